namespace Vellowmere.Engine;

/// <summary>One key of a curve: a value at a time with the slopes on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>A keyframed curve evaluated at a fraction with cubic Hermite segments.</summary>
public sealed class Curve
{
    private readonly Keyframe[] keys;

    public Curve(params Keyframe[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>The value at time t; outside the keys the end values hold.</summary>
    public float Evaluate(float t)
    {
        if (float.IsNaN(t)) t = 0f;
        var first = keys[0];
        if (t <= first.Time || keys.Length == 1) return first.Value;
        var last = keys[^1];
        if (t >= last.Time) return last.Value;
        var i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        var s = (t - a.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>Builds a curve by sampling a function at evenly spaced points, with matching slopes.</summary>
    public static Curve Sample(Func<float, float> f, int samples = 24)
    {
        var ks = new Keyframe[samples + 1];
        const float h = 1e-3f;
        for (var i = 0; i <= samples; i++)
        {
            var t = i / (float)samples;
            var lo = MathF.Max(0f, t - h);
            var hi = MathF.Min(1f, t + h);
            var slope = (f(hi) - f(lo)) / (hi - lo);
            ks[i] = new Keyframe(t, f(t), slope, slope);
        }
        return new Curve(ks);
    }
}

/// <summary>Classic easing functions on [0, 1].</summary>
public static class Ease
{
    public static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float LerpClamped(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float ExpoOut(float t) => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);

    public static float ExpoIn(float t) => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));

    public static float BackOut(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>Rounds to the nearest whole number, halves to the even one.</summary>
    public static int RoundToEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    public static int RoundToEven(double v) => (int)Math.Round(v, MidpointRounding.ToEven);
}
