using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// Flowers and potted plants of each fruit kind (256-unit design square).
/// A flower wears petals in its fruit's colour with the fruit itself in the heart;
/// a plant is a potted bush bearing three of its fruit, so the two never look alike.
/// </summary>
public static class FlowerArt
{
    private static readonly Tone PotTone = Tone.Of(0xF1A27A, 0xD0683E, 0x8E3A1E, 0x4E1D0C);
    private static readonly Tone BushTone = Tone.Of(0x9CE27A, 0x4BAE4B, 0x23752F, 0x113A18);
    private static readonly Tone BushBack = Tone.Of(0x6FC766, 0x338F3C, 0x1A5E27, 0x0E3216);
    // Green fruits sit on a deeper blue-green bush so they do not melt into it.
    private static readonly Tone TealTone = Tone.Of(0x7FD6B4, 0x2E9A7C, 0x17614D, 0x0A3328);
    private static readonly Tone TealBack = Tone.Of(0x5DB99A, 0x217D64, 0x12503F, 0x082A21);

    /// <summary>Paints the flower of <paramref name="kind"/>.</summary>
    public static void PaintFlower(Canvas c, int kind)
    {
        var t = FruitArt.Skin[kind];
        var ctr = V(128, 128);
        // Petal colours: brighter than the skin so the flower reads as a bloom, the dark fruits stay rich.
        var front = new Tone(t.Light.Lighter(0.25f), Rgba.Lerp(t.Light, t.Base, 0.35f), t.Base, t.Ink);
        var back = new Tone(Rgba.Lerp(t.Light, t.Base, 0.5f), t.Base, t.Dark, t.Ink);
        const int n = 6;
        for (int layer = 0; layer < 2; layer++)
        {
            var tone = layer == 0 ? back : front;
            float reach = layer == 0 ? 112 : 104, width = layer == 0 ? 36 : 38;
            float offset = layer == 0 ? MathF.PI / n : 0;
            for (int i = 0; i < n; i++)
            {
                float a = -MathF.PI / 2 + offset + i * MathF.Tau / n;
                var dir = V(MathF.Cos(a), MathF.Sin(a));
                var petal = Petal(ctr, dir, reach, width);
                c.Fill(petal, new RadialGradient(ctr, reach, new Gradient((0.35f, tone.Dark), (0.7f, tone.Base), (1f, tone.Light))));
                // A soft crease down the middle of each petal.
                c.Fill(Shape.Line(ctr + dir * 44, ctr + dir * (reach - 20), 4, 1.5f), tone.Dark.Fade(0.35f), 1, Blend.Normal, 2, petal);
                c.InnerShade(petal, dir * -9, 8, tone.Dark.Fade(0.35f));
                c.Stroke(petal, InkWidth * 0.85f, tone.Ink);
                c.Highlight(ctr + dir * (reach - 34) + V(-6, -6), 11, 6, a, Rgba.White.WithAlpha(0.55f), 0.8f, petal);
            }
        }
        // Cream heart with the fruit sitting in it.
        var heart = Shape.Circle(ctr, 58);
        Body(c, heart, Tone.Of(0xFFFBE6, 0xFFE9A8, 0xE5B85A, 0x8A5E1A), InkWidth * 0.85f, 0f);
        Scatter(Shape.Circle(ctr, 52).Subtract(Shape.Circle(ctr, 40)), 9, kind + 40, (p, r) =>
            c.Fill(Shape.Circle(p, 2.2f), Rgba.Hex(0xD39A3A, 0.7f)));
        c.Fill(Shape.Circle(ctr + V(0, 6), 40), Rgba.Black.WithAlpha(0.22f), 1, Blend.Normal, 10, heart);
        MiniFruit(c, kind, ctr, 0.40f);
    }

    /// <summary>Paints the potted plant of <paramref name="kind"/>.</summary>
    public static void PaintPlant(Canvas c, int kind)
    {
        // Pot.
        var pot = Shape.Polygon(V(82, 182), V(174, 182), V(163, 236), V(93, 236)).Grow(4);
        var rim = Shape.RoundRect(128, 184, 58, 13, 7);
        Body(c, pot, PotTone, InkWidth, 0.5f);
        // Bush: round leaf clumps, back row darker, each with its own outline so the clumps read.
        (float x, float y, float r)[] backRow = { (58, 112, 42), (98, 70, 44), (158, 66, 44), (198, 110, 42), (128, 104, 56) };
        (float x, float y, float r)[] frontRow = { (72, 148, 38), (184, 146, 38), (128, 154, 44) };
        bool greenFruit = kind == 3;
        var bushTone = greenFruit ? TealTone : BushTone;
        var bushBack = greenFruit ? TealBack : BushBack;
        foreach (var (x, y, r) in backRow) Body(c, Shape.Circle(x, y, r), bushBack, InkWidth, 0f);
        Leaf(c, V(60, 96), V(20, 70), 16, bushTone, 4);
        Leaf(c, V(196, 92), V(236, 64), 16, bushTone, -4);
        Leaf(c, V(126, 40), V(120, 12), 14, bushTone, 3);
        foreach (var (x, y, r) in frontRow)
        {
            var clump = Shape.Circle(x, y, r);
            Body(c, clump, bushTone, InkWidth, 0f);
            c.Highlight(V(x - r * 0.3f, y - r * 0.45f), r * 0.4f, r * 0.2f, -0.4f, Rgba.White.WithAlpha(0.35f), 0.9f, clump);
        }
        // The rim goes over the foot of the bush.
        Body(c, rim, PotTone, InkWidth, 0.5f);
        // Three fruits hanging on the bush, each with a soft contact shadow.
        MiniFruitOnBush(c, kind, V(78, 96), 0.34f);
        MiniFruitOnBush(c, kind, V(178, 92), 0.34f);
        MiniFruitOnBush(c, kind, V(128, 140), 0.38f);
    }

    private static void MiniFruitOnBush(Canvas c, int kind, Vector2 at, float scale)
    {
        c.Fill(Shape.Ellipse(at + V(4, 92 * scale), 80 * scale, 30 * scale), Rgba.Black.WithAlpha(0.3f), 1, Blend.Normal, 14);
        MiniFruit(c, kind, at, scale);
    }

    /// <summary>Paints a fruit scaled about its design centre onto <paramref name="at"/>.</summary>
    public static void MiniFruit(Canvas c, int kind, Vector2 at, float scale)
    {
        c.Push(Affine.Translate(at) * Affine.Scale(scale) * Affine.Translate(-128, -128));
        FruitArt.Paint(c, kind);
        c.Pop();
    }

    /// <summary>A petal from the centre outward along <paramref name="dir"/>: an elongated oval with a small notch at its tip.</summary>
    public static Shape Petal(Vector2 centre, Vector2 dir, float reach, float width)
    {
        float len = reach * 0.5f;
        var mid = centre + dir * (reach - len);
        float angle = MathF.Atan2(dir.Y, dir.X);
        return Shape.Ellipse(mid, len, width * 0.8f, angle)
            .SmoothSubtract(Shape.Circle(centre + dir * (reach + 5), 9), 6);
    }
}
