using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Ui;

/// <summary>
/// The blurred backdrop behind popups. Every time a popup comes up (the popup blocker appears, or
/// a new menu state takes the blocker), the screen behind it is grabbed once, scaled to 400 pixels
/// high, blurred, and shown under the popup until it closes. The grab itself is the front end's:
/// it fills <see cref="imgBlur"/> when it draws it.
/// </summary>
public sealed class Popup : ILateUpdatable
{
    public const int SCALED_HEIGHT = 400;
    public const int BLUR_ITERATIONS = 1;
    public const int FRAMES_BETWEEN_LOOKUPS = 30;

    private readonly GameLoop loop;
    private RectNode? blocker;
    private bool wasShown;
    private StateMenu shownFor;
    private int framesToLookup;

    public Popup(GameLoop loop)
    {
        this.loop = loop;
        Instance = this;
        FindBlocker();
        loop.Register(this);
    }

    public static Popup? Instance { get; private set; }

    /// <summary>The backdrop picture, a child of the popup blocker once the blocker exists.</summary>
    public BlurredBackdropNode? imgBlur { get; private set; }

    /// <summary>Whether a grab is waiting for the next drawing.</summary>
    public bool grab => imgBlur is { IsGrabRequested: true };

    public bool hasInitalized { get; private set; }

    public int scaledWidth { get; private set; }

    public int scaledHeight { get; private set; }

    public int blurSize { get; private set; }

    // After the frame's updates and sequences, so a popup opened by either is grabbed in the same frame.
    public void LateUpdate()
    {
        if (blocker == null || blocker.Parent == null)
        {
            if (--framesToLookup > 0) return;
            if (!FindBlocker()) return;
        }
        var shown = blocker!.ActiveInHierarchy;
        var state = ManagerUI.Instance?.StateMenu ?? StateMenu.Game;
        if (shown && (!wasShown || state != shownFor)) OnShown();
        else if (!shown && wasShown) imgBlur?.ClearGrab();
        wasShown = shown;
        shownFor = state;
    }

    /// <summary>One grab per showing; the sizes are worked out the first time.</summary>
    public void OnShown()
    {
        if (imgBlur == null) return;
        if (!hasInitalized)
        {
            scaledHeight = SCALED_HEIGHT;
            scaledWidth = Ease.RoundToEven(Scene.CanvasWidth * SCALED_HEIGHT / Scene.CanvasHeight);
            blurSize = 1;
            hasInitalized = true;
        }
        imgBlur.RequestGrab(scaledWidth, scaledHeight, blurSize, BLUR_ITERATIONS);
    }

    /// <summary>Stops following the blocker and removes the backdrop.</summary>
    public void Destroy()
    {
        loop.Unregister(this);
        imgBlur?.SetParent(null);
        imgBlur = null;
        if (Instance == this) Instance = null;
    }

    private bool FindBlocker()
    {
        framesToLookup = FRAMES_BETWEEN_LOOKUPS;
        blocker = loop.Scene.Canvas.Find<RectNode>("popup_blocker");
        if (blocker == null) return false;
        imgBlur ??= new BlurredBackdropNode("popup_backdrop");
        imgBlur.SetParent(blocker);
        // First under the blocker: drawn over the blocker's shade, under anything the blocker holds.
        imgBlur.SetAsFirstSibling();
        imgBlur.Stretch();
        wasShown = false;
        return true;
    }
}
