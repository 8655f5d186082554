using System.Numerics;
using Vellowmere.Engine;

namespace Vellowmere.Game.Decor;

/// <summary>
/// The decor controller. For the board it owns the screen shake (a decaying kick) and the
/// screen offset (a steady tremble) that the front end applies to the whole picture.
/// </summary>
public sealed class ManagerDecors : IUpdatable
{
    private float shakeDuration;
    private float shakeLeft;
    private float shakeIntensity;
    private float offsetIntensity;

    public ManagerDecors() => Instance = this;

    public static ManagerDecors? Instance { get; private set; }

    /// <summary>Current displacement of the picture in canvas units.</summary>
    public Vector2 ScreenOffset { get; private set; }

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
    }
}
