using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Decor;

/// <summary>
/// The decor controller: the catalogue and its stock (the "decors" record), the decor sets with
/// their landscapes (the "scenes" record), the arranging of decorations, and the screen shake and
/// offset the board applies to the picture. Views follow its events; every rule lives here or in
/// <see cref="DecorEditMath"/>.
/// </summary>
public sealed partial class ManagerDecors : IUpdatable
{
    private float shakeDuration;
    private float shakeLeft;
    private float shakeIntensity;
    private float offsetIntensity;

    public ManagerDecors()
    {
        Instance = this;
        BuildLandscapeRows();
        BuildCatalogueEntries();
        DecorationContainer = new RectNode("decorations") { SizeDelta = DECORATION_AREA };
    }

    public static ManagerDecors? Instance { get; private set; }

    /// <summary>Current displacement of the picture in canvas units.</summary>
    public Vector2 ScreenOffset { get; private set; }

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

    public void ShakeScreen(float duration, float intensity)
    {
        shakeDuration = duration;
        shakeLeft = duration;
        shakeIntensity = intensity;
    }

    public void OffsetScreen(float intensity) => offsetIntensity = intensity;

    public void Update()
    {
        var dt = GameLoop.Current.Clock.DeltaTime;
        var rng = GameRandom.Presentation;
        var offset = Vector2.Zero;
        if (shakeLeft > 0f)
        {
            shakeLeft -= dt;
            var f = shakeDuration > 0f ? Math.Clamp(shakeLeft / shakeDuration, 0f, 1f) : 0f;
            offset += new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f)) * (shakeIntensity * 24f * f);
        }
        if (offsetIntensity > 0f) offset += new Vector2(rng.Range(-1f, 1f), rng.Range(-1f, 1f)) * (offsetIntensity * 24f);
        ScreenOffset = offset;
        UpdateHint(GameLoop.Current.Clock.UnscaledDeltaTime);
    }
}
