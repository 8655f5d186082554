using System.Numerics;

namespace Vellowmere.Desktop.Art;

/// <summary>An axis-aligned rectangle given by its corners.</summary>
public readonly struct RectF
{
    public readonly float MinX, MinY, MaxX, MaxY;

    public RectF(float minX, float minY, float maxX, float maxY)
    {
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
    }

    public static RectF Around(Vector2 c, float rx, float ry) => new(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry);

    /// <summary>Infinite extent, for shapes that cover everything.</summary>
    public static readonly RectF Everything = new(-1e9f, -1e9f, 1e9f, 1e9f);

    public bool IsEmpty => MaxX <= MinX || MaxY <= MinY;
    public float Width => MaxX - MinX;
    public float Height => MaxY - MinY;
    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinY + MaxY) * 0.5f);

    public RectF Expand(float d) => new(MinX - d, MinY - d, MaxX + d, MaxY + d);
    public RectF Offset(Vector2 d) => new(MinX + d.X, MinY + d.Y, MaxX + d.X, MaxY + d.Y);

    public static RectF Union(RectF a, RectF b) =>
        new(MathF.Min(a.MinX, b.MinX), MathF.Min(a.MinY, b.MinY), MathF.Max(a.MaxX, b.MaxX), MathF.Max(a.MaxY, b.MaxY));

    public static RectF Intersect(RectF a, RectF b) =>
        new(MathF.Max(a.MinX, b.MinX), MathF.Max(a.MinY, b.MinY), MathF.Min(a.MaxX, b.MaxX), MathF.Min(a.MaxY, b.MaxY));

    /// <summary>Bounds of a set of points.</summary>
    public static RectF Of(ReadOnlySpan<Vector2> pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new RectF(x0, y0, x1, y1);
    }
}

/// <summary>
/// A 2D affine map: x' = M11·x + M21·y + Tx, y' = M12·x + M22·y + Ty.
/// Canvas transforms are composed so that the last pushed one applies first (like nested drawing frames).
/// </summary>
public readonly struct Affine
{
    public readonly float M11, M12, M21, M22, Tx, Ty;

    public Affine(float m11, float m12, float m21, float m22, float tx, float ty)
    {
        M11 = m11; M12 = m12; M21 = m21; M22 = m22; Tx = tx; Ty = ty;
    }

    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Translate(float x, float y) => new(1, 0, 0, 1, x, y);
    public static Affine Translate(Vector2 v) => new(1, 0, 0, 1, v.X, v.Y);
    public static Affine Scale(float s) => new(s, 0, 0, s, 0, 0);
    public static Affine Scale(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);

    /// <summary>Rotation by radians (clockwise on screen, since y points down).</summary>
    public static Affine Rotate(float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new(c, s, -s, c, 0, 0);
    }

    /// <summary>Rotation about a point.</summary>
    public static Affine Rotate(float radians, Vector2 about) =>
        Translate(about) * Rotate(radians) * Translate(-about);

    /// <summary>Maps the square [0,size]² of a design onto a square of side <paramref name="side"/> centred at <paramref name="centre"/>.</summary>
    public static Affine Fit(float size, Vector2 centre, float side) =>
        Translate(centre) * Scale(side / size) * Translate(-size * 0.5f, -size * 0.5f);

    /// <summary>a * b applies b first, then a.</summary>
    public static Affine operator *(Affine a, Affine b) => new(
        a.M11 * b.M11 + a.M21 * b.M12,
        a.M12 * b.M11 + a.M22 * b.M12,
        a.M11 * b.M21 + a.M21 * b.M22,
        a.M12 * b.M21 + a.M22 * b.M22,
        a.M11 * b.Tx + a.M21 * b.Ty + a.Tx,
        a.M12 * b.Tx + a.M22 * b.Ty + a.Ty);

    public Vector2 Apply(Vector2 p) => new(M11 * p.X + M21 * p.Y + Tx, M12 * p.X + M22 * p.Y + Ty);

    public Affine Inverse()
    {
        float det = M11 * M22 - M21 * M12;
        float id = 1f / det;
        float a = M22 * id, b = -M12 * id, c = -M21 * id, d = M11 * id;
        return new(a, b, c, d, -(a * Tx + c * Ty), -(b * Tx + d * Ty));
    }

    /// <summary>Mean linear scale, used to convert distances between spaces.</summary>
    public float ScaleFactor => MathF.Sqrt(MathF.Abs(M11 * M22 - M21 * M12));

    public RectF Apply(RectF r)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Apply(new Vector2(r.MinX, r.MinY));
        c[1] = Apply(new Vector2(r.MaxX, r.MinY));
        c[2] = Apply(new Vector2(r.MinX, r.MaxY));
        c[3] = Apply(new Vector2(r.MaxX, r.MaxY));
        return RectF.Of(c);
    }
}
