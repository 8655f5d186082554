using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>Board furniture: cells, the wooden frame, and the pattern panel parts.</summary>
public static class BoardArt
{
    /// <summary>Side of the frame sprite in pixels.</summary>
    public const int FrameSize = 1024;

    /// <summary>Side of the frame's transparent opening in pixels; the 5 × 5 cells fill it exactly.</summary>
    public const int FrameOpening = 840;

    private static readonly Tone Wood = Tone.Of(0xE2A872, 0xB97942, 0x7E4A22, 0x3E2110);

    /// <summary>A soft rounded board cell (256-unit design) with a small front lip.</summary>
    public static void Tile(Canvas c, bool alt)
    {
        var top = alt ? Rgba.Hex(0xF2F8DC) : Rgba.Hex(0xFFF8E4);
        var bottom = alt ? Rgba.Hex(0xDCEBBE) : Rgba.Hex(0xF4E6C4);
        var lip = alt ? Rgba.Hex(0xB9CF94) : Rgba.Hex(0xDCC79A);
        var face = Shape.RoundRect(128, 124, 118, 116, 40);
        c.Fill(Shape.RoundRect(128, 132, 118, 116, 40), lip);
        c.Fill(face, new LinearGradient(V(0, 8), V(0, 240), top, bottom));
        // Soft bevel: light along the top, a gentle hollow in the middle.
        c.InnerShade(face, V(0, 10), 10, Rgba.White.WithAlpha(0.7f));
        c.Fill(face, new RadialGradient(V(128, 118), 150, lip.WithAlpha(0), lip.WithAlpha(0.22f)), 1, Blend.Normal);
        c.Stroke(Shape.RoundRect(128, 128, 118, 120, 40), 3, lip.Darker(0.15f).WithAlpha(0.6f));
    }

    /// <summary>The wooden 5 × 5 board frame (1024-unit design) with leafy corners and a transparent centre.</summary>
    public static void Frame(Canvas c)
    {
        float half = FrameSize * 0.5f, open = FrameOpening * 0.5f, edge = 18;
        var ctr = V(half, half);
        var outer = Shape.RoundRect(half, half, half - edge, half - edge, 110);
        var inner = Shape.RoundRect(half, half, open, open, 36);
        var ring = outer.Subtract(inner);
        // Soft inner shadow falling onto the board.
        c.Fill(inner.Subtract(inner.Grow(-26).Translate(0, 14)), Rgba.Hex(0x3A2410, 0.35f), 1, Blend.Normal, 22, inner);
        c.Shadow(ring, V(0, 6), 10, Rgba.Hex(0x2A1808, 0.35f));
        var grain = Paint.From(p =>
        {
            var d = p - ctr;
            bool horizontal = MathF.Abs(d.Y) > MathF.Abs(d.X);
            float along = horizontal ? p.X : p.Y, across = horizontal ? p.Y : p.X;
            float g = Noise.Fbm(along * 0.006f, across * 0.07f, 3, horizontal ? 1 : 2);
            float streak = MathF.Abs(MathF.Sin(across * 0.22f + g * 9f));
            float k = Math.Clamp(g * 0.9f + streak * 0.25f, 0, 1);
            return Rgba.Lerp(Wood.Light, Wood.Base, k);
        });
        c.Fill(ring, grain);
        // Mitre joints at the corners.
        foreach (var (a, b) in new[] { (V(edge + 30, edge + 30), V(half - open, half - open)), (V(FrameSize - edge - 30, edge + 30), V(half + open, half - open)),
                     (V(edge + 30, FrameSize - edge - 30), V(half - open, half + open)), (V(FrameSize - edge - 30, FrameSize - edge - 30), V(half + open, half + open)) })
            c.Fill(Shape.Line(a, b, 4), Wood.Dark.Fade(0.6f), 1, Blend.Normal, 0, ring);
        c.InnerShade(ring, V(-10, -12), 18, Wood.Dark.Fade(0.65f));
        c.InnerShade(ring, V(6, 8), 6, Rgba.White.WithAlpha(0.4f));
        // Bevel line that runs round the middle of the rim.
        float midHalf = (half - edge + open) * 0.5f;
        var mid = Shape.RoundRect(half, half, midHalf, midHalf, 70);
        c.Fill(mid.Outline(5).Translate(0, 2), Wood.Dark.Fade(0.45f), 1, Blend.Normal, 0, ring);
        c.Fill(mid.Outline(3).Translate(0, -1), Wood.Light.Fade(0.5f), 1, Blend.Normal, 0, ring);
        c.Stroke(outer, 10, Wood.Ink);
        c.Stroke(inner, 8, Wood.Ink);
        // Leafy corners with a few blossoms, kept on the rim so no cell is covered.
        var leaf = FruitArt.LeafGreen;
        float k0 = edge + 40;
        var corners = new[] { V(k0, k0), V(FrameSize - k0, k0), V(k0, FrameSize - k0), V(FrameSize - k0, FrameSize - k0) };
        for (int k = 0; k < 4; k++)
        {
            var p = corners[k];
            float sx = k % 2 == 0 ? 1 : -1, sy = k < 2 ? 1 : -1;
            Leaf(c, p + V(10 * sx, -4 * sy), p + V(190 * sx, -16 * sy), 34, leaf, 10 * sx * sy, 8);
            Leaf(c, p + V(-4 * sx, 10 * sy), p + V(-16 * sx, 190 * sy), 34, leaf, -10 * sx * sy, 8);
            Leaf(c, p + V(6 * sx, 0), p + V(120 * sx, 22 * sy), 26, leaf, -6 * sx * sy, 7);
            Leaf(c, p + V(0, 6 * sy), p + V(22 * sx, 120 * sy), 26, leaf, 6 * sx * sy, 7);
            Blossom(c, p, 46, k == 1 || k == 2 ? Tone.Of(0xFFE3EE, 0xFF9EC0, 0xE2588A, 0x7A1E44) : Tone.Of(0xFFFBEA, 0xFFE9A0, 0xF0B63A, 0x7A5200));
            Blossom(c, p + V(150 * sx, -6 * sy), 20, Tone.Of(0xFFFFFF, 0xF3F0FF, 0xC8C0F0, 0x4A3E80));
            Blossom(c, p + V(-6 * sx, 150 * sy), 20, Tone.Of(0xFFFFFF, 0xF3F0FF, 0xC8C0F0, 0x4A3E80));
        }
    }

    /// <summary>
    /// A soft rounded backing for the board's opening (1024-unit design, same size as the frame):
    /// drawn under the cells so the meadow does not show between them.
    /// </summary>
    public static void Backing(Canvas c)
    {
        float half = FrameSize * 0.5f, open = FrameOpening * 0.5f;
        var panel = Shape.RoundRect(half, half, open + 12, open + 12, 48);
        c.Fill(panel, new LinearGradient(V(0, half - open), V(0, half + open), Rgba.Hex(0xC9DDA0), Rgba.Hex(0xA9C886)));
        c.InnerShade(panel, V(0, 24), 30, Rgba.Hex(0x5E7A3A, 0.45f));
    }

    /// <summary>A five-petal blossom with a golden heart.</summary>
    public static void Blossom(Canvas c, Vector2 at, float r, Tone petals)
    {
        Shape bloom = Shape.Circle(at, r * 0.4f);
        for (int i = 0; i < 5; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            bloom = bloom.Union(Shape.Circle(at + V(MathF.Cos(a), MathF.Sin(a)) * r * 0.55f, r * 0.45f));
        }
        Body(c, bloom, petals, MathF.Max(3, r * 0.12f), 0f);
        Body(c, Shape.Circle(at, r * 0.28f), Tone.Of(0xFFF3A0, 0xFFC83A, 0xD98A00, 0x7A4A00), MathF.Max(2, r * 0.08f), 0.8f);
    }

    /// <summary>One arm of the pattern panel (128-unit design): a petal-shaped arrow from the left-centre edge pointing right.</summary>
    public static void ArmRight(Canvas c)
    {
        var tone = Tone.Of(0xFFFDF2, 0xFFEAB0, 0xE8B860, 0x8A5A14);
        // Rounded petal shaft swelling into an arrow head; it starts flush with the left edge.
        var shaft = Shape.Leaf(V(-30, 64), V(84, 64), 24, 0).Intersect(Shape.Rect(3, 0, 128, 128));
        var head = Shape.Polygon(V(66, 30), V(112, 64), V(66, 98)).Grow(6);
        var arm = shaft.SmoothUnion(head, 12);
        Body(c, arm, tone, 5, 0.8f);
        c.Fill(Shape.Line(V(12, 64), V(92, 64), 5, 2), tone.Dark.Fade(0.45f), 1, Blend.Normal, 0, arm);
    }

    /// <summary>The centre of the pattern panel (128-unit design): a round golden flower heart.</summary>
    public static void PatternCentre(Canvas c)
    {
        var tone = Tone.Of(0xFFF3A8, 0xFFC93A, 0xDB8A06, 0x6E4200);
        var disc = Shape.Circle(64, 64, 52);
        Body(c, disc, tone, 5, 0f);
        Scatter(Shape.Circle(64, 64, 40), 11, 17, (p, r) =>
        {
            c.Fill(Shape.Circle(p + V(0.8f, 1f), 3.2f), tone.Light.Fade(0.7f));
            c.Fill(Shape.Circle(p, 3f), tone.Dark.Fade(0.75f));
        });
        Gloss(c, disc, 1f);
    }
}
