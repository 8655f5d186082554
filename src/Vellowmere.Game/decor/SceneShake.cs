using System.Numerics;
using Vellowmere.Engine;

namespace Vellowmere.Game.Decor;

/// <summary>
/// The small shakes the board and the gifts give the player's scene: a shake moves and turns the
/// landscape layers and the decoration layer together, fading out over its duration; the frenzy's
/// offset moves only the decoration layer, and only while no shake runs. Views apply the two
/// displacements; nothing here touches a node.
/// </summary>
public sealed class SceneShake
{
    /// <summary>Degrees of turn for one unit of intensity.</summary>
    public const float DEGREES_PER_UNIT = 0.703125f;

    /// <summary>Canvas units of offset for one unit of intensity.</summary>
    public const float CANVAS_UNITS_PER_UNIT = 24f;

    /// <summary>How far a layer is moved (canvas units) and turned (degrees, counter-clockwise).</summary>
    public readonly record struct Displacement(Vector2 Offset, float Degrees)
    {
        public static readonly Displacement None = default;
    }

    private readonly GameRandom random;
    private float initial;
    private float maxDuration;
    private float remaining;

    public SceneShake(GameRandom random) => this.random = random;

    /// <summary>The intensity of the last shake as it stood on its last frame; a new shake must be stronger.</summary>
    public float Intensity { get; private set; }

    public bool IsShaking { get; private set; }

    public Displacement Landscapes { get; private set; }

    public Displacement Decorations { get; private set; }

    /// <summary>
    /// Starts a shake, replacing a running one, unless it is not stronger than the last shake's
    /// present intensity. True when it started.
    /// </summary>
    public bool Shake(float duration, float intensity)
    {
        if (!(intensity > Intensity)) return false;
        Intensity = intensity;
        initial = intensity;
        maxDuration = duration;
        remaining = duration;
        IsShaking = true;
        return true;
    }

    /// <summary>A frame of the frenzy's restlessness: the decoration layer alone, while no shake runs.</summary>
    public void Offset(float intensity)
    {
        if (IsShaking) return;
        Decorations = intensity > 0f ? Pick(intensity) : Displacement.None;
    }

    /// <summary>One frame of a running shake: both layers move by the fading intensity; after the last, both rest.</summary>
    public void Step(float deltaTime)
    {
        if (!IsShaking) return;
        if (remaining > 0f)
        {
            Intensity = maxDuration > 0f ? initial * remaining / maxDuration : 0f;
            var d = Pick(Intensity);
            Landscapes = d;
            Decorations = d;
            remaining -= deltaTime;
            return;
        }
        IsShaking = false;
        Landscapes = Displacement.None;
        Decorations = Displacement.None;
    }

    private Displacement Pick(float intensity)
    {
        var x = random.Range(-intensity, intensity);
        var y = random.Range(-intensity, intensity);
        var a = random.Range(-intensity, intensity);
        return new Displacement(new Vector2(x, y) * CANVAS_UNITS_PER_UNIT, a * DEGREES_PER_UNIT);
    }
}
