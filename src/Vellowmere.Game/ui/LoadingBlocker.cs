using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Ui;

/// <summary>
/// A dark layer over everything with a turning spinner, shown while the game waits on the network
/// (signing in, the friends list). It swallows every tap.
/// </summary>
public sealed class LoadingBlocker
{
    /// <summary>Clockwise on screen: the canvas turns counter-clockwise for positive angles.</summary>
    public const float DEGREES_PER_FRAME = -5f;

    private const int DOTS = 8;

    private readonly GameLoop loop;
    private Sequence? seqSpin;

    public LoadingBlocker(GameLoop loop)
    {
        this.loop = loop;
        Instance = this;
        blocker_loading = loop.Scene.Canvas.Add(new ImageNode("blocker_loading") { Color = new Rgba(0.05f, 0.03f, 0.02f, 0.55f), RaycastTarget = true });
        blocker_loading.Stretch();
        loading = blocker_loading.Add(new ImageNode("loading", "loading"));
        loading.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
        // A ring of fading dots, so the spinner shows even without its picture.
        for (var i = 0; i < DOTS; i++)
        {
            var angle = i * MathF.PI * 2f / DOTS;
            var dot = loading.Add(new ImageNode("loading_dot_" + i) { Color = new Rgba(1f, 1f, 1f, 1f - i * 0.1f), CornerRadius = 12f });
            dot.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 58f, new Vector2(24f, 24f));
        }
        blocker_loading.SetActive(false);
    }

    public static LoadingBlocker? Instance { get; private set; }

    public ImageNode blocker_loading { get; }

    /// <summary>The turning icon.</summary>
    public ImageNode loading { get; }

    public bool IsShown => blocker_loading.ActiveSelf;

    /// <summary>Shows or hides the blocker and restarts its spinner.</summary>
    public void Toggle_Blocker_Loading(bool b)
    {
        blocker_loading.SetActive(b);
        // Over whatever was added since, menus and HUD included.
        if (b) blocker_loading.SetAsLastSibling();
        seqSpin?.Stop();
        seqSpin = loop.Scheduler.Start(IE_Spin(), this);
    }

    private IEnumerator IE_Spin()
    {
        while (blocker_loading.ActiveInHierarchy)
        {
            var r = loading.LocalRotation + DEGREES_PER_FRAME;
            loading.LocalRotation = r <= -360f ? r + 360f : r;
            yield return null;
        }
    }
}
