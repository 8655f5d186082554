using System.Runtime.CompilerServices;
using System.Numerics;

namespace Vellowmere.Desktop.Art;

/// <summary>What fills a shape: a colour that may vary with position (in the shape's units). Immutable.</summary>
public abstract class Paint
{
    public abstract Rgba At(Vector2 p);

    public static implicit operator Paint(Rgba c) => new SolidPaint(c);

    /// <summary>A paint computed by a function, for textures such as grain or speckles.</summary>
    public static Paint From(Func<Vector2, Rgba> f) => new FuncPaint(f);
}

public sealed class SolidPaint : Paint
{
    public readonly Rgba Colour;
    public SolidPaint(Rgba c) => Colour = c;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Rgba At(Vector2 p) => Colour;
}

public sealed class FuncPaint : Paint
{
    private readonly Func<Vector2, Rgba> _f;
    public FuncPaint(Func<Vector2, Rgba> f) => _f = f;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override Rgba At(Vector2 p) => _f(p);
}

/// <summary>Colour stops along 0..1, sampled with linear blending.</summary>
public sealed class Gradient
{
    private readonly float[] _t;
    private readonly Rgba[] _c;

    /// <summary>Evenly spaced stops.</summary>
    public Gradient(params Rgba[] colours)
    {
        _c = colours;
        _t = new float[colours.Length];
        for (int i = 0; i < colours.Length; i++) _t[i] = colours.Length == 1 ? 0 : i / (float)(colours.Length - 1);
    }

    /// <summary>Stops at given positions (ascending).</summary>
    public Gradient(params (float t, Rgba c)[] stops)
    {
        _t = new float[stops.Length];
        _c = new Rgba[stops.Length];
        for (int i = 0; i < stops.Length; i++) { _t[i] = stops[i].t; _c[i] = stops[i].c; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Rgba Sample(float t)
    {
        if (t <= _t[0]) return _c[0];
        int n = _t.Length;
        if (t >= _t[n - 1]) return _c[n - 1];
        int i = 1;
        while (_t[i] < t) i++;
        float u = (t - _t[i - 1]) / MathF.Max(_t[i] - _t[i - 1], 1e-6f);
        return Rgba.Lerp(_c[i - 1], _c[i], u);
    }
}

/// <summary>Gradient along the line from <c>From</c> (t=0) to <c>To</c> (t=1).</summary>
public sealed class LinearGradient : Paint
{
    private readonly Vector2 _a, _d;
    private readonly Gradient _g;

    public LinearGradient(Vector2 from, Vector2 to, Gradient g)
    {
        _a = from; _g = g;
        var d = to - from;
        _d = d / MathF.Max(d.LengthSquared(), 1e-6f);
    }

    public LinearGradient(Vector2 from, Vector2 to, params Rgba[] colours) : this(from, to, new Gradient(colours)) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override Rgba At(Vector2 p) => _g.Sample(Vector2.Dot(p - _a, _d));
}

/// <summary>
/// Gradient by distance from a centre (t=0) to a radius (t=1); an aspect and angle stretch it into an ellipse.
/// Put the centre toward the light to get the soft "lit ball" look.
/// </summary>
public sealed class RadialGradient : Paint
{
    private readonly Vector2 _c;
    private readonly float _invR, _aspect, _cos, _sin;
    private readonly Gradient _g;

    public RadialGradient(Vector2 centre, float radius, Gradient g, float aspect = 1, float angle = 0)
    {
        _c = centre; _invR = 1f / radius; _g = g; _aspect = aspect;
        _cos = MathF.Cos(angle); _sin = MathF.Sin(angle);
    }

    public RadialGradient(Vector2 centre, float radius, params Rgba[] colours) : this(centre, radius, new Gradient(colours)) { }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override Rgba At(Vector2 p)
    {
        var d = p - _c;
        float x = d.X * _cos + d.Y * _sin, y = (-d.X * _sin + d.Y * _cos) / _aspect;
        return _g.Sample(MathF.Sqrt(x * x + y * y) * _invR);
    }
}

/// <summary>Gradient by angle around a centre, starting at <c>startAngle</c> and going clockwise on screen; wraps at 1.</summary>
public sealed class ConicGradient : Paint
{
    private readonly Vector2 _c;
    private readonly float _start;
    private readonly Gradient _g;

    public ConicGradient(Vector2 centre, float startAngle, Gradient g) { _c = centre; _start = startAngle; _g = g; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override Rgba At(Vector2 p)
    {
        var d = p - _c;
        float a = (MathF.Atan2(d.Y, d.X) - _start) / MathF.Tau;
        a -= MathF.Floor(a);
        return _g.Sample(a);
    }
}

/// <summary>Deterministic smooth value noise in 0..1, for organic textures.</summary>
public static class Noise
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Random 0..1 for an integer cell, for scattering details.</summary>
    public static float Cell(int x, int y, int seed = 0) => Hash(x, y, seed);

    /// <summary>Smooth noise with features about one unit apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(float x, float y, int seed = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi, seed), b = Hash(xi + 1, yi, seed), c = Hash(xi, yi + 1, seed), d = Hash(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fbm(float x, float y, int octaves = 4, int seed = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + i * 31) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }
}
