using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Decor;

/// <summary>
/// The decor controller: the catalogue and its stock (the "decors" record), the decor sets with
/// their landscapes (the "scenes" record), the arranging of decorations, and the screen shake and
/// offset the board applies to the picture. Views follow its events; every rule lives here or in
/// <see cref="DecorEditMath"/>.
/// </summary>
public sealed partial class ManagerDecors : IUpdatable
{
    public ManagerDecors()
    {
        Instance = this;
        BuildLandscapeRows();
        BuildCatalogueEntries();
        DecorationContainer = new RectNode("decorations") { SizeDelta = DECORATION_AREA };
    }

    public static ManagerDecors? Instance { get; private set; }

    /// <summary>The shakes and the frenzy's offset of the scene's two layers.</summary>
    public SceneShake Shake { get; } = new(GameRandom.Presentation);

    /// <summary>
    /// Displacement of the whole picture in canvas units: while the scene is not on screen (the board),
    /// the decoration layer's shake moves everything drawn instead; the scene shakes its own layers.
    /// </summary>
    public Vector2 ScreenOffset => DecorSceneView.IsSceneOpen(ManagerUI.Instance) ? Vector2.Zero : Shake.Decorations.Offset;

    /// <summary>The screen's safe area in canvas units; the desktop keeps it current.</summary>
    public Vector2 SafeArea { get; set; } = new(Scene.CanvasWidth, Scene.CanvasHeight);

    /// <summary>The screen's dots per inch; 96 when the monitor does not say.</summary>
    public float Dpi { get; set; } = DecorEditMath.DPI_UNKNOWN;

    /// <summary>Window pixels per canvas unit, so drags measured on the canvas become inches.</summary>
    public float PixelsPerCanvasUnit { get; set; } = 1f;

    /// <summary>Dots per inch expressed in canvas units.</summary>
    public float DpiCanvas => Dpi / (PixelsPerCanvasUnit > 0f ? PixelsPerCanvasUnit : 1f);

    /// <summary>Gold price of a decor of the grade (grade 0 is the cheapest: 899).</summary>
    public static int CalcDecorCost(int grade)
    {
        var baseCost = 45.278f - 37.4396f * MathF.Pow(0.802528f, grade);
        return Ease.RoundToEven(baseCost) * 100 + 99;
    }

    /// <summary>Shakes the scene unless a stronger shake is still running (the board's pops, the gifts).</summary>
    public void ShakeScreen(float maxDuration, float intensity) => Shake.Shake(maxDuration, intensity);

    /// <summary>One frame of the frenzy's offset of the decoration layer.</summary>
    public void OffsetScreen(float intensity) => Shake.Offset(intensity);

    public void Update()
    {
        Shake.Step(GameLoop.Current.Clock.DeltaTime);
        UpdateHint(GameLoop.Current.Clock.UnscaledDeltaTime);
    }
}
