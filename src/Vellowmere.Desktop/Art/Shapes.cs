/*
 * Describes 2D shapes as functions that return a signed distance for a point, so shapes are
 * combined with arithmetic on distances rather than on outlines. Callers start from a primitive or
 * a traced path, then wrap it in combinators; the result is a tree whose root asks its children
 * for their distances and adjusts the answers. Curves are flattened to points first, so filled
 * paths end up as polygons and stroked ones as polylines. Nodes change nothing after construction,
 * and bounding boxes are built from the children's boxes. Point arrays are kept by reference, so
 * an array handed to a shape must not be altered afterwards.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// A 2D shape described by its signed distance: negative inside, positive outside, in the shape's own units.
/// Shapes are immutable and thread-safe, so one shape may be painted from several threads.
/// Combinators (union, subtract, grow, outline ...) return new shapes.
/// </summary>
public abstract class Shape
{
    /// <summary>Signed distance from <paramref name="p"/> to the edge.</summary>
    public abstract float Distance(Vector2 p);

    /// <summary>A rectangle that contains every point with distance ≤ 0.</summary>
    public abstract RectF Bounds { get; }

    /// <summary>
    /// A blend width of 0 selects the plain minimum in UnionShape, which leaves a sharp seam.
    /// </summary>
    public Shape Union(Shape other) => new UnionShape(this, other, 0);

    /// <summary>Union that blends the seam over <paramref name="k"/> units, for organic joins.</summary>
    public Shape SmoothUnion(Shape other, float k) => new UnionShape(this, other, k);

    public Shape Intersect(Shape other) => new IntersectShape(this, other);
    public Shape Subtract(Shape other) => new SubtractShape(this, other, 0);

    /// <summary>Subtraction with a rounded seam of <paramref name="k"/> units.</summary>
    public Shape SmoothSubtract(Shape other, float k) => new SubtractShape(this, other, k);

    /// <summary>Grows (positive) or shrinks (negative) the shape; growing rounds convex corners.</summary>
    public Shape Grow(float r) => new GrowShape(this, r);

    /// <summary>A band of <paramref name="width"/> centred on the edge (the stroke of the shape).</summary>
    public Shape Outline(float width) => new OutlineShape(this, width * 0.5f);

    /// <summary>
    /// Every call wraps the shape in one more node, so in a chain the later call acts on the
    /// already transformed result: Translate then Rotate also swings the moved shape around the
    /// pivot.
    /// </summary>
    public Shape Transform(Affine t) => new TransformedShape(this, t);
    public Shape Translate(float dx, float dy) => new TransformedShape(this, Affine.Translate(dx, dy));
    public Shape Translate(Vector2 d) => new TransformedShape(this, Affine.Translate(d));
    public Shape Rotate(float radians, Vector2 about) => new TransformedShape(this, Affine.Rotate(radians, about));
    public Shape Scale(float s, Vector2 about) =>
        new TransformedShape(this, Affine.Translate(about) * Affine.Scale(s) * Affine.Translate(-about));

    /// <summary>Wraps the edge in a wave of <paramref name="count"/> bumps of height <paramref name="amplitude"/> around <paramref name="centre"/>.</summary>
    /// <paramref name="sharpness"/> above 1 narrows the bumps into soft points.
    public Shape Wavy(Vector2 centre, int count, float amplitude, float phase = 0, float sharpness = 1) =>
        new WavyShape(this, centre, count, amplitude, phase, sharpness);

    // Common primitives, so painters read naturally.
    public static Shape Circle(float cx, float cy, float r) => new CircleShape(new Vector2(cx, cy), r);
    public static Shape Circle(Vector2 c, float r) => new CircleShape(c, r);
    public static Shape Ellipse(float cx, float cy, float rx, float ry, float angle = 0) =>
        new EllipseShape(new Vector2(cx, cy), rx, ry, angle);
    public static Shape Ellipse(Vector2 c, float rx, float ry, float angle = 0) => new EllipseShape(c, rx, ry, angle);
    /// <summary>
    /// Takes half extents, not full sizes; a radius larger than the shorter half side is cut down
    /// to it.
    /// </summary>
    public static Shape RoundRect(float cx, float cy, float halfW, float halfH, float radius, float angle = 0) =>
        new RoundRectShape(new Vector2(cx, cy), halfW, halfH, radius, angle);
    /// <summary>
    /// Turns corners into a centre and half sizes, so (10, 20) to (30, 60) becomes centre (20, 40)
    /// with halves 10 and 20. Expects x0 ≤ x1 and y0 ≤ y1, as swapped corners give negative halves.
    /// </summary>
    public static Shape Rect(float x0, float y0, float x1, float y1) =>
        new RoundRectShape(new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f), (x1 - x0) * 0.5f, (y1 - y0) * 0.5f, 0, 0);
    public static Shape Polygon(params Vector2[] pts) => new PolygonShape(pts);

    /// <summary>A star of <paramref name="points"/> tips; <paramref name="roundness"/> rounds the tips.</summary>
    public static Shape Star(Vector2 c, int points, float outer, float inner, float angle = -MathF.PI / 2, float roundness = 0)
    {
        // Two vertices per tip: even indices lie on the outer radius, odd ones on the inner, half
        // a tip's angle apart. Five tips give ten vertices 36° apart.
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = angle + i * MathF.PI / points;
            // Pulled in by the roundness because Grow pushes the edge out again: outer 10 with
            // roundness 1 places the vertex at 9, and the rounded tip still reaches 10. Keep
            // roundness below the inner radius, or r turns negative and the vertex lands on the
            // far side of the centre.
            float r = (i % 2 == 0 ? outer : inner) - roundness;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Shape s = new PolygonShape(pts);
        return roundness > 0 ? s.Grow(roundness) : s;
    }

    /// <summary>A regular polygon with <paramref name="sides"/> corners on radius <paramref name="r"/>.</summary>
    public static Shape RegularPolygon(Vector2 c, int sides, float r, float angle = -MathF.PI / 2, float roundness = 0)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = angle + i * MathF.Tau / sides;
            // Same compensation as in Star: corners are set in by the roundness, so after Grow
            // they touch radius r again.
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - roundness);
        }
        Shape s = new PolygonShape(pts);
        return roundness > 0 ? s.Grow(roundness) : s;
    }

    /// <summary>A thick straight line with round caps, optionally tapering from <paramref name="w0"/> to <paramref name="w1"/>.</summary>
    public static Shape Line(Vector2 a, Vector2 b, float w0, float? w1 = null) =>
        new StrokeShape(new[] { a, b }, w0, w1 ?? w0);

    /// <summary>A stroked quadratic Bézier with round caps; width may taper.</summary>
    public static Shape Quad(Vector2 p0, Vector2 p1, Vector2 p2, float w0, float? w1 = null, int segments = 24) =>
        new StrokeShape(Curves.Quad(p0, p1, p2, segments), w0, w1 ?? w0);

    /// <summary>A stroked cubic Bézier with round caps; width may taper.</summary>
    public static Shape Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float w0, float? w1 = null, int segments = 32) =>
        new StrokeShape(Curves.Cubic(p0, p1, p2, p3, segments), w0, w1 ?? w0);

    /// <summary>A leaf (pointed at both ends) from <paramref name="a"/> to <paramref name="b"/>; <paramref name="width"/> is its widest span.</summary>
    public static Shape Leaf(Vector2 a, Vector2 b, float width, float bend = 0)
    {
        var d = b - a;
        // Unit normal of the axis, which gives width and bend their scale. The two ends must
        // differ: normalising a zero vector gives NaN, which would spread to every curve point.
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var mid = (a + b) * 0.5f + n * bend;
        // A quadratic curve reaches only halfway to its control point, so offsets of a full width
        // give half a width on each side: width 8 puts the controls 8 from the middle and the
        // edges 4 from it. The second curve ends on the start point again, leaving a zero-length
        // closing edge that PolygonShape tolerates.
        var path = new PathBuilder(a)
            .QuadTo(mid + n * width, b)
            .QuadTo(mid - n * width, a);
        return path.ToShape();
    }

    /// <summary>A shape that covers everything (for full-canvas fills).</summary>
    public static readonly Shape Everything = new EverythingShape();
}

/// <summary>Samples Bézier curves into points.</summary>
public static class Curves
{
    /// <summary>
    /// Returns segments + 1 points, both ends included, evenly spaced in t and not in length.
    /// Segments must be at least 1, since 0 would make t = 0/0, which is NaN.
    /// </summary>
    public static Vector2[] Quad(Vector2 p0, Vector2 p1, Vector2 p2, int segments)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, u = 1 - t;
            pts[i] = u * u * p0 + 2 * u * t * p1 + t * t * p2;
        }
        return pts;
    }

    public static Vector2[] Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, int segments)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            // The cast keeps the division from truncating to 0 or 1. At t = 0.5 the four weights
            // are 0.125, 0.375, 0.375 and 0.125, which sum to 1.
            float t = i / (float)segments, u = 1 - t;
            pts[i] = u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
        }
        return pts;
    }
}

/// <summary>Builds a closed outline from lines and Bézier curves; <see cref="ToShape"/> fills it, <see cref="ToStroke"/> strokes it open.</summary>
public sealed class PathBuilder
{
    /// <summary>
    /// Holds at least one point from construction on, which is what lets Last index from the end
    /// without a check.
    /// </summary>
    private readonly List<Vector2> _pts = new();

    public PathBuilder(Vector2 start) => _pts.Add(start);
    public PathBuilder(float x, float y) => _pts.Add(new Vector2(x, y));

    private Vector2 Last => _pts[^1];

    public PathBuilder LineTo(Vector2 p) { _pts.Add(p); return this; }
    public PathBuilder LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public PathBuilder QuadTo(Vector2 c, Vector2 p, int segments = 16)
    {
        var s = Curves.Quad(Last, c, p, segments);
        // Starts at 1 because sample 0 is the current last point; adding it would duplicate the
        // joint. A default call therefore adds 16 points.
        for (int i = 1; i < s.Length; i++) _pts.Add(s[i]);
        return this;
    }

    public PathBuilder CubicTo(Vector2 c1, Vector2 c2, Vector2 p, int segments = 20)
    {
        var s = Curves.Cubic(Last, c1, c2, p, segments);
        for (int i = 1; i < s.Length; i++) _pts.Add(s[i]);
        return this;
    }

    public PathBuilder CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y, int segments = 20) =>
        CubicTo(new Vector2(c1x, c1y), new Vector2(c2x, c2y), new Vector2(x, y), segments);

    /// <summary>
    /// Copies on each access, so keep the result when looping. ToShape and ToStroke copy as well,
    /// which lets the builder be extended afterwards without disturbing shapes already made.
    /// </summary>
    public Vector2[] Points => _pts.ToArray();

    /// <summary>The filled, closed outline.</summary>
    public Shape ToShape() => new PolygonShape(_pts.ToArray());

    /// <summary>The path as an open stroke of the given width.</summary>
    public Shape ToStroke(float w0, float? w1 = null) => new StrokeShape(_pts.ToArray(), w0, w1 ?? w0);
}

internal sealed class EverythingShape : Shape
{
    /// <summary>
    /// A large but finite depth: an infinity would turn the smooth combinators' differences and
    /// products into NaN. The attribute makes the JIT compile the method fully optimised at once,
    /// skipping tiered compilation.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => -1e6f;
    public override RectF Bounds => RectF.Everything;
}

internal sealed class CircleShape : Shape
{
    private readonly Vector2 _c;
    private readonly float _r;
    public CircleShape(Vector2 c, float r) { _c = c; _r = r; }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => Vector2.Distance(p, _c) - _r;
    public override RectF Bounds => RectF.Around(_c, _r, _r);
}

internal sealed class EllipseShape : Shape
{
    private readonly Vector2 _c;
    private readonly float _rx, _ry, _cos, _sin;
    private readonly RectF _bounds;

    public EllipseShape(Vector2 c, float rx, float ry, float angle)
    {
        _c = c; _rx = rx; _ry = ry; _cos = MathF.Cos(angle); _sin = MathF.Sin(angle);
        // Exact half extents of the rotated ellipse, tighter than a rotated box: radii 10 and 5
        // turned by 90° give ex = 5 and ey = 10.
        float ex = MathF.Sqrt(rx * rx * _cos * _cos + ry * ry * _sin * _sin);
        float ey = MathF.Sqrt(rx * rx * _sin * _sin + ry * ry * _cos * _cos);
        _bounds = RectF.Around(c, ex, ey);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var d = p - _c;
        // Rotates the offset by minus the angle, so the rest works in the ellipse's own axes. Both
        // radii must be non-zero, as they are divisors below.
        float x = d.X * _cos + d.Y * _sin, y = -d.X * _sin + d.Y * _cos;
        // Good first-order approximation of the true distance; exact on the edge.
        float k0 = MathF.Sqrt(x * x / (_rx * _rx) + y * y / (_ry * _ry));
        // k0 is 1 on the edge, and k1 measures how fast it changes, which converts k0 - 1 into
        // units. With radii 10 and 5, the point (20, 0) gives k0 = 2, k1 = 0.2 and a distance of
        // 10.
        float k1 = MathF.Sqrt(x * x / (_rx * _rx * _rx * _rx) + y * y / (_ry * _ry * _ry * _ry));
        // At the centre both terms vanish and the quotient would be 0/0; the nearest edge there is
        // the smaller radius away.
        if (k1 < 1e-6f) return -MathF.Min(_rx, _ry);
        return k0 * (k0 - 1f) / k1;
    }

    public override RectF Bounds => _bounds;
}

internal sealed class RoundRectShape : Shape
{
    private readonly Vector2 _c;
    private readonly float _hw, _hh, _r, _cos, _sin;
    private readonly RectF _bounds;

    public RoundRectShape(Vector2 c, float hw, float hh, float r, float angle)
    {
        // Capping the radius keeps the inner box from getting a negative size: halves 10 and 4
        // with radius 6 use 4, which makes a pill.
        _c = c; _hw = hw; _hh = hh; _r = MathF.Min(r, MathF.Min(hw, hh));
        _cos = MathF.Cos(angle); _sin = MathF.Sin(angle);
        float ex = MathF.Abs(hw * _cos) + MathF.Abs(hh * _sin);
        float ey = MathF.Abs(hw * _sin) + MathF.Abs(hh * _cos);
        _bounds = RectF.Around(c, ex, ey);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var d = p - _c;
        // The absolute values fold all four quadrants into one, and x and y are then measured from
        // a box shrunk by the corner radius.
        float x = MathF.Abs(d.X * _cos + d.Y * _sin) - (_hw - _r);
        float y = MathF.Abs(-d.X * _sin + d.Y * _cos) - (_hh - _r);
        float ox = MathF.Max(x, 0), oy = MathF.Max(y, 0);
        // The root covers points outside the inner box, the Min term points within it; at most one
        // is non-zero. With halves 10 and 4 and radius 1, local point (12, 7) gives x = 3, y = 4
        // and 5 - 1 = 4, while the centre gives -3 - 1 = -4.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(x, y), 0) - _r;
    }

    public override RectF Bounds => _bounds;
}

internal sealed class PolygonShape : Shape
{
    private readonly Vector2[] _v;
    private readonly Vector2[] _e;
    private readonly float[] _invLen2;
    private readonly RectF _bounds;

    public PolygonShape(Vector2[] v)
    {
        _v = v;
        int n = v.Length;
        _e = new Vector2[n];
        _invLen2 = new float[n];
        // j trails i by one and starts at the last vertex, so the closing edge is included without
        // repeating the first point. Distance walks the edges in this same order.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            _e[i] = v[j] - v[i];
            float l2 = _e[i].LengthSquared();
            // A zero inverse for coincident points makes the projection 0, so such an edge acts as
            // a single point instead of dividing by zero.
            _invLen2[i] = l2 > 1e-12f ? 1f / l2 : 0f;
        }
        _bounds = RectF.Of(v);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var v = _v;
        // Squared distances are compared throughout so that one square root at the end is enough.
        // At least one vertex is required.
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        int n = v.Length;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            var e = _e[i];
            var w = p - v[i];
            float t = Math.Clamp(Vector2.Dot(w, e) * _invLen2[i], 0f, 1f);
            var b = w - e * t;
            float bb = b.X * b.X + b.Y * b.Y;
            if (bb < d) d = bb;
            // Even-odd crossing test, so winding direction does not matter and doubly covered
            // areas become holes. The vertical range includes its lower end but not its upper, so
            // a ray through a shared vertex is not counted twice. In a 10 by 10 square, the centre
            // toggles on one side only and yields -5.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    public override RectF Bounds => _bounds;
}

/// <summary>An open polyline stroked with round caps and a width that varies linearly along its length.</summary>
internal sealed class StrokeShape : Shape
{
    private readonly Vector2[] _p;
    private readonly float[] _t;
    private readonly float _w0, _w1;
    private readonly RectF _bounds;

    public StrokeShape(Vector2[] pts, float w0, float w1)
    {
        _p = pts; _w0 = w0 * 0.5f; _w1 = w1 * 0.5f;
        _t = new float[pts.Length];
        float total = 0;
        for (int i = 1; i < pts.Length; i++) { total += Vector2.Distance(pts[i - 1], pts[i]); _t[i] = total; }
        // Turns running lengths into fractions of the whole: points at 0, 3 and 10 become 0, 0.3
        // and 1, so the taper follows length rather than point count. A path of zero length keeps
        // zeros and the starting width.
        if (total > 0) for (int i = 1; i < pts.Length; i++) _t[i] /= total;
        _bounds = RectF.Of(pts).Expand(MathF.Max(_w0, _w1));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        float best = float.MaxValue;
        var pts = _p;
        // A lone point has no segment for the loop to visit, so it is handled as a dot of the
        // starting width.
        if (pts.Length == 1) return Vector2.Distance(p, pts[0]) - _w0;
        for (int i = 1; i < pts.Length; i++)
        {
            var a = pts[i - 1];
            var ab = pts[i] - a;
            float l2 = ab.LengthSquared();
            float h = l2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / l2, 0f, 1f) : 0f;
            float t = _t[i - 1] + (_t[i] - _t[i - 1]) * h;
            // The local half width is subtracted before comparing segments, because on a tapered
            // stroke the nearest centre line need not belong to the nearest edge. Widths 8 to 4
            // give a radius of 3 halfway.
            float d = Vector2.Distance(p, a + ab * h) - (_w0 + (_w1 - _w0) * t);
            if (d < best) best = d;
        }
        return best;
    }

    public override RectF Bounds => _bounds;
}

internal sealed class UnionShape : Shape
{
    private readonly Shape _a, _b;
    private readonly float _k;
    private readonly RectF _bounds;
    /// <summary>
    /// The blend lowers the distance by at most k/4, reached where both are equal, so the seam can
    /// bulge past the two boxes by that much.
    /// </summary>
    public UnionShape(Shape a, Shape b, float k) { _a = a; _b = b; _k = k; _bounds = RectF.Union(a.Bounds, b.Bounds).Expand(k * 0.25f); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        float a = _a.Distance(p), b = _b.Distance(p);
        if (_k <= 0) return MathF.Min(a, b);
        // h is the weight of a: 1 once a is smaller by k or more, 0 in the opposite case. With a =
        // b = 2 and k = 4, h is 0.5 and the result 2 - 1 = 1. The early return above also keeps k
        // = 0 out of this division.
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / _k, 0f, 1f);
        return b + (a - b) * h - _k * h * (1 - h);
    }

    public override RectF Bounds => _bounds;
}

/// <summary>
/// The larger distance is negative only where both are. Past a corner it can understate the true
/// distance, so growing an intersection does not always round its corners.
/// </summary>
internal sealed class IntersectShape : Shape
{
    private readonly Shape _a, _b;
    private readonly RectF _bounds;
    public IntersectShape(Shape a, Shape b) { _a = a; _b = b; _bounds = RectF.Intersect(a.Bounds, b.Bounds); }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Max(_a.Distance(p), _b.Distance(p));
    public override RectF Bounds => _bounds;
}

internal sealed class SubtractShape : Shape
{
    private readonly Shape _a, _b;
    private readonly float _k;
    public SubtractShape(Shape a, Shape b, float k) { _a = a; _b = b; _k = k; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        // Negating b turns the cutter inside out, which makes subtraction an intersection with
        // everything outside it.
        float a = _a.Distance(p), b = -_b.Distance(p);
        if (_k <= 0) return MathF.Max(a, b);
        float h = Math.Clamp(0.5f - 0.5f * (a - b) / _k, 0f, 1f);
        return a + (b - a) * h + _k * h * (1 - h);
    }

    /// <summary>
    /// Carving only removes area, and the smooth seam only raises the distance, so the first
    /// shape's box still holds, if loosely.
    /// </summary>
    public override RectF Bounds => _a.Bounds;
}

internal sealed class GrowShape : Shape
{
    private readonly Shape _s;
    private readonly float _r;
    public GrowShape(Shape s, float r) { _s = s; _r = r; }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => _s.Distance(p) - _r;
    /// <summary>
    /// A negative radius leaves the box unshrunk, which is looser but still contains the shape.
    /// </summary>
    public override RectF Bounds => _s.Bounds.Expand(MathF.Max(_r, 0));
}

/// <summary>
/// The absolute value makes depth inside count like distance outside, hollowing the shape. At width
/// 4, a point 1 deep gives 1 - 2 = -1 and is painted, while one 5 deep gives 3 and is not.
/// </summary>
internal sealed class OutlineShape : Shape
{
    private readonly Shape _s;
    private readonly float _hw;
    public OutlineShape(Shape s, float hw) { _s = s; _hw = hw; }
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(Vector2 p) => MathF.Abs(_s.Distance(p)) - _hw;
    public override RectF Bounds => _s.Bounds.Expand(_hw);
}

internal sealed class TransformedShape : Shape
{
    private readonly Shape _s;
    private readonly Affine _inv;
    private readonly float _scale;
    private readonly RectF _bounds;

    public TransformedShape(Shape s, Affine t)
    {
        // The inverse is kept because queries map the point back into the child's space and then
        // scale the distance out again. A circle of radius 5 at the origin, doubled, sees (14, 0)
        // as (7, 0) and returns 2 * 2 = 4. The transform must be invertible, so a scale of 0 will
        // not do.
        _s = s; _inv = t.Inverse(); _scale = t.ScaleFactor;
        _bounds = t.Apply(s.Bounds);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p) => _s.Distance(_inv.Apply(p)) * _scale;
    public override RectF Bounds => _bounds;
}

internal sealed class WavyShape : Shape
{
    private readonly Shape _s;
    private readonly Vector2 _c;
    private readonly int _n;
    private readonly float _amp, _phase, _sharp;

    public WavyShape(Shape s, Vector2 c, int n, float amp, float phase, float sharp) { _s = s; _c = c; _n = n; _amp = amp; _phase = phase; _sharp = sharp; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override float Distance(Vector2 p)
    {
        var d = p - _c;
        float a = MathF.Atan2(d.Y, d.X);
        // Runs from 0 to 1, so bumps only push the edge outward. The whole-number count makes the
        // wave meet itself where Atan2 jumps from π to -π.
        float w = 0.5f + 0.5f * MathF.Cos(a * _n + _phase);
        // Powers above 1 keep the peaks at 1 and lower what lies between: 0.5 squared is 0.25.
        if (_sharp != 1) w = MathF.Pow(w, _sharp);
        return _s.Distance(p) - _amp * w;
    }

    /// <summary>
    /// The full amplitude is the furthest a peak can reach, given an amplitude of 0 or more.
    /// </summary>
    public override RectF Bounds => _s.Bounds.Expand(_amp);
}
