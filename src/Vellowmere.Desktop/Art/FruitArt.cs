using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// The twelve fruits, painted in a 256-unit design square (centre 128,128, about 220 units tall or wide).
/// Kinds are indexed in board order: Apl, Orng, Mng, Srsp, Blbr, Psnfrt, Pmgrnt, Aprct, Pnpl, Hnydw, Mngstn, Cmt.
/// Each fruit has its own colour family and silhouette so they stay apart even without colour.
/// </summary>
public static class FruitArt
{
    public const int KindCount = 12;

    /// <summary>Kind names as used in sprite names, in board order.</summary>
    public static readonly string[] Kinds = { "Apl", "Orng", "Mng", "Srsp", "Blbr", "Psnfrt", "Pmgrnt", "Aprct", "Pnpl", "Hnydw", "Mngstn", "Cmt" };

    /// <summary>The main tone of each fruit's skin; also what its flower petals and effects are tinted with.</summary>
    public static readonly Tone[] Skin =
    {
        Tone.Of(0xFF7A6B, 0xE8322E, 0xA5121C, 0x5E0A12), // apple: bright red
        Tone.Of(0xFFC45C, 0xFF8A1A, 0xD35400, 0x7A3000), // orange
        Tone.Of(0xF6F78A, 0xB8D93A, 0x6E9A1E, 0x385410), // mango: chartreuse with a blush
        Tone.Of(0x9BE58A, 0x3DAE4E, 0x1D6C30, 0x0D3B18), // soursop: leaf green
        Tone.Of(0x9DBBFF, 0x4069D8, 0x1F3584, 0x101C4E), // blueberry: blue
        Tone.Of(0xCB8BEA, 0x8A44BC, 0x4B1B78, 0x270A44), // passion fruit: violet
        Tone.Of(0xFF7BA6, 0xD81E5F, 0x8E0C3C, 0x500622), // pomegranate: ruby pink
        Tone.Of(0xFFE2B8, 0xFFB27A, 0xE27D45, 0x8A4318), // apricot: peach
        Tone.Of(0xFFDD78, 0xE8A52C, 0xA8660F, 0x573006), // pineapple: amber
        Tone.Of(0xF6FFE8, 0xD2EFAE, 0x93C26E, 0x4A7330), // honeydew: pale mint
        Tone.Of(0xB36BAA, 0x5E2056, 0x2E0A2A, 0x170414), // mangosteen: deep aubergine
        Tone.Of(0xFFF58A, 0xFFD21F, 0xD99C00, 0x734D00), // kumquat: gold yellow
    };

    internal static readonly Tone LeafGreen = Tone.Of(0xA8EB7E, 0x48B04A, 0x23762F, 0x123F1A);
    internal static readonly Tone StemBrown = Tone.Of(0xB98A5E, 0x7B5230, 0x4E3119, 0x2E1A0B);

    /// <summary>Paints fruit <paramref name="kind"/> in the 256-unit design square of the canvas transform.</summary>
    public static void Paint(Canvas c, int kind)
    {
        switch (kind)
        {
            case 0: Apple(c); break;
            case 1: Orange(c); break;
            case 2: Mango(c); break;
            case 3: Soursop(c); break;
            case 4: Blueberry(c); break;
            case 5: PassionFruit(c); break;
            case 6: Pomegranate(c); break;
            case 7: Apricot(c); break;
            case 8: Pineapple(c); break;
            case 9: Honeydew(c); break;
            case 10: Mangosteen(c); break;
            case 11: Kumquat(c); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>The fruit with its soft drop shadow, as used for the board sprite.</summary>
    public static void PaintSprite(Canvas c, int kind) =>
        WithDropShadow(c, l => Paint(l, kind), new Vector2(0, 6), 6f, 0.32f);

    private static void Apple(Canvas c)
    {
        var t = Skin[0];
        // Broad shoulders tapering to a narrow base, with a deep dip at the stem.
        var body = Shape.Circle(92, 116, 76).SmoothUnion(Shape.Circle(164, 116, 76), 20)
            .SmoothUnion(Shape.Circle(108, 180, 44).SmoothUnion(Shape.Circle(148, 180, 44), 16), 36)
            .SmoothSubtract(Shape.Circle(128, 30, 32), 20)
            .SmoothSubtract(Shape.Circle(128, 238, 12), 10);
        Stem(c, V(126, 74), V(122, 40), V(138, 16), 13, 9, StemBrown);
        Body(c, body, t);
        // A few pale pores give the skin texture.
        Scatter(body.Grow(-22), 26, 3, (p, r) =>
            c.Fill(Shape.Ellipse(p, 2.2f + r, 1.6f + r * 0.6f, r * 3), t.Light.Fade(0.45f)));
        // Darker dip where the stem enters.
        c.Fill(Shape.Ellipse(127, 70, 18, 7), t.Dark.Fade(0.55f), 1, Blend.Normal, 5, body);
        Leaf(c, V(134, 40), V(210, 22), 24, LeafGreen, -8);
    }

    private static void Orange(Canvas c)
    {
        var t = Skin[1];
        var body = Shape.Circle(128, 140, 96);
        Body(c, body, t, InkWidth, 0f);
        // Dimpled peel: each pore a dark dot with a light lower rim.
        Scatter(body.Grow(-8), 11, 7, (p, r) =>
        {
            float s = 1.6f + r * 1.0f;
            c.Fill(Shape.Circle(p + V(0.8f, 1f), s), t.Light.Fade(0.35f), 1, Blend.Normal, 0, body);
            c.Fill(Shape.Circle(p, s), t.Dark.Fade(0.30f), 1, Blend.Normal, 0, body);
        });
        Gloss(c, body, 0.9f);
        // Navel with a small calyx and leaf.
        var calyx = Shape.Star(V(128, 48), 5, 15, 7, -MathF.PI / 2, 2);
        Leaf(c, V(132, 46), V(200, 18), 24, LeafGreen, 6);
        c.Fill(calyx.Grow(2.5f), LeafGreen.Ink);
        c.Fill(calyx, new RadialGradient(V(124, 44), 16, LeafGreen.Light, LeafGreen.Base, LeafGreen.Dark));
        c.Fill(Shape.Circle(128, 48, 3.5f), StemBrown.Base);
    }

    private static void Mango(Canvas c)
    {
        var t = Skin[2];
        const float ang = -0.62f;
        var ctr = V(126, 138);
        var major = V(MathF.Cos(ang), MathF.Sin(ang));
        var up = V(major.Y, -major.X); // perpendicular toward the upper left
        var body = Shape.Ellipse(ctr, 112, 74, ang)
            .SmoothUnion(Shape.Circle(ctr - major * 42 - up * 8, 70), 30)
            .SmoothSubtract(Shape.Circle(ctr + up * 134 + major * 10, 72), 24);
        Body(c, body, t, InkWidth, 0f);
        // Rosy blush toward the stem end.
        var stemEnd = ctr + major * 96 + up * 8;
        c.Fill(body, new RadialGradient(stemEnd - major * 6, 110, (Rgba.Hex(0xF2564E, 0.85f)), Rgba.Hex(0xFF8A52, 0.35f), Rgba.Hex(0xFF8A52, 0f)), 1, Blend.Atop);
        c.Stroke(body, InkWidth, t.Ink);
        Gloss(c, body, 1f);
        Stem(c, stemEnd - major * 6, stemEnd + major * 10 + up * 4, stemEnd + major * 16 + up * 16, 11, 8, StemBrown);
    }

    private static void Soursop(Canvas c)
    {
        var t = Skin[3];
        c.Push(Affine.Rotate(-0.42f, V(128, 128)));
        var heart = Shape.Circle(96, 104, 62).SmoothUnion(Shape.Circle(162, 102, 60), 26)
            .SmoothUnion(Shape.Polygon(V(50, 120), V(210, 116), V(134, 234)).Grow(12), 30)
            .SmoothSubtract(Shape.Circle(128, 30, 22), 14);
        var body = heart.Wavy(V(128, 136), 24, 7f, 0, 2.5f);
        Body(c, body, t, InkWidth, 0f, heart.Bounds);
        // Soft thorns all over, leaning outward and down: a lit side, then the dark thorn.
        Scatter(heart.Grow(-14), 23, 11, (p, r) =>
        {
            var dir = Vector2.Normalize(Vector2.Normalize(p - V(128, 110) + V(0.01f, 0.01f)) + V(0, 0.6f));
            var side = V(-dir.Y, dir.X);
            var tip = p + dir * 12 + side * 2.5f;
            var thorn = Shape.Quad(p - dir * 4, p + dir * 5, tip, 10, 1.2f);
            c.Fill(thorn.Translate(-1.6f, -1.8f), t.Light.Fade(0.8f), 1, Blend.Normal, 0, body);
            c.Fill(thorn, new LinearGradient(p - dir * 4, tip, t.Base.Darker(0.1f), t.Dark.Darker(0.25f)), 1, Blend.Normal, 0, body);
        });
        Gloss(c, body, 0.85f, heart.Bounds);
        Stem(c, V(128, 58), V(124, 40), V(134, 26), 14, 11, StemBrown);
        c.Pop();
    }

    private static void Blueberry(Canvas c)
    {
        var t = Skin[4];
        // Back berry first, then the two in front.
        Leaf(c, V(122, 40), V(52, 20), 22, LeafGreen, 6);
        Berry(c, t, V(132, 80), 58, 0.2f);
        Berry(c, t, V(78, 174), 58, -0.3f);
        Berry(c, t, V(180, 170), 56, 0.5f);
    }

    private static void Berry(Canvas c, Tone t, Vector2 ctr, float r, float spin)
    {
        var body = Shape.Circle(ctr, r);
        Body(c, body, t, InkWidth, 0f);
        // Dusty bloom.
        c.Fill(body, new RadialGradient(ctr + V(-r * 0.2f, -r * 0.3f), r * 1.1f, Rgba.Hex(0xDCE6FF, 0.35f), Rgba.Hex(0xDCE6FF, 0f)), 1, Blend.Normal);
        // Star crown on top.
        var crownC = ctr + V(r * 0.12f, -r * 0.42f);
        var crown = Shape.Star(crownC, 5, r * 0.32f, r * 0.13f, -MathF.PI / 2 + spin, 2.5f);
        c.Fill(crown.Grow(2.5f), t.Ink);
        c.Fill(crown, new RadialGradient(crownC, r * 0.32f, t.Dark.Darker(0.3f), t.Dark, t.Base));
        c.Fill(Shape.Circle(crownC, r * 0.09f), t.Ink);
        Gloss(c, body, 0.9f);
    }

    private static void PassionFruit(Canvas c)
    {
        var t = Skin[5];
        var body = Shape.Ellipse(124, 146, 80, 98, 0.38f);
        Body(c, body, t, InkWidth, 0f);
        Scatter(body.Grow(-10), 17, 5, (p, r) =>
            c.Fill(Shape.Ellipse(p, 2.4f + r * 1.8f, 1.8f + r * 1.2f, r * 6), Rgba.Hex(0xF0D2FF, 0.55f + r * 0.3f)));
        Gloss(c, body, 1f);
        // Dry stem with a curling tendril, at the top of the tilted oval.
        var top = V(124 + 0.371f * 96, 146 - 0.929f * 96);
        Stem(c, top + V(0, 4), top + V(8, -14), top + V(2, -32), 12, 8, Tone.Of(0xB7C27A, 0x7E8B3E, 0x505A22, 0x2C3210));
        var tendril = Shape.Cubic(top + V(2, -26), top + V(-26, -44), top + V(-52, -26), top + V(-40, -8), 5, 4);
        c.Fill(tendril.Grow(2.5f), LeafGreen.Ink);
        c.Fill(tendril, LeafGreen.Base);
        var calyx = Shape.Star(top + V(0, 2), 5, 16, 7, -1.2f, 2);
        c.Fill(calyx.Grow(2.5f), LeafGreen.Ink);
        c.Fill(calyx, new RadialGradient(top - V(6, 4), 16, LeafGreen.Light, LeafGreen.Base));
    }

    private static void Pomegranate(Canvas c)
    {
        var t = Skin[6];
        var body = Shape.Ellipse(128, 160, 104, 78);
        // Crown: a short neck flaring into pointed sepals.
        var crown = Shape.Polygon(V(104, 92), V(96, 60), V(80, 30), V(108, 50), V(118, 18), V(128, 44), V(138, 18), V(148, 50), V(176, 30), V(160, 60), V(152, 92)).Grow(3);
        Body(c, crown, Tone.Of(0xF0608E, 0xB8174F, 0x760A31, 0x500622), InkWidth, 0f);
        c.Fill(Shape.Ellipse(128, 52, 16, 6), t.Dark.Darker(0.4f));
        Body(c, body, t, InkWidth, 0f);
        // Faint ribs.
        c.Fill(Shape.Quad(V(74, 100), V(52, 160), V(84, 222), 5, 3), t.Dark.Fade(0.25f), 1, Blend.Normal, 3, body);
        c.Fill(Shape.Quad(V(182, 100), V(204, 160), V(172, 222), 5, 3), t.Dark.Fade(0.25f), 1, Blend.Normal, 3, body);
        Gloss(c, body, 1f);
    }

    private static void Apricot(Canvas c)
    {
        var t = Skin[7];
        var body = Shape.Circle(114, 160, 72).SmoothUnion(Shape.Circle(146, 156, 68), 24)
            .SmoothSubtract(Shape.Circle(146, 76, 18), 16);
        Body(c, body, t, InkWidth, 0f);
        // Rosy blush on the sunny side.
        c.Fill(body, new RadialGradient(V(86, 176), 96, Rgba.Hex(0xF2645A, 0.55f), Rgba.Hex(0xF2645A, 0f)), 1, Blend.Atop);
        // The side crease: a shaded groove with a lit edge beside it.
        var groove = Shape.Cubic(V(146, 94), V(184, 126), V(188, 184), V(160, 226), 7, 3);
        c.Fill(groove.Translate(-4, 1), t.Light.Fade(0.8f), 1, Blend.Normal, 2, body);
        c.Fill(groove, t.Dark.Fade(0.85f), 1, Blend.Normal, 1.5f, body);
        c.Stroke(body, InkWidth, t.Ink);
        Gloss(c, body, 1f);
        Stem(c, V(146, 94), V(144, 74), V(152, 58), 10, 8, StemBrown);
        Leaf(c, V(148, 66), V(90, 42), 22, LeafGreen, -6);
    }

    private static void Pineapple(Canvas c)
    {
        var t = Skin[8];
        var crownTone = Tone.Of(0x9EE07C, 0x3EA04C, 0x1D6A2C, 0x0E3A17);
        // Crown leaves fan out behind the body.
        Leaf(c, V(128, 108), V(54, 44), 22, crownTone, 8);
        Leaf(c, V(128, 108), V(202, 44), 22, crownTone, -8);
        Leaf(c, V(128, 104), V(84, 14), 24, crownTone, 6);
        Leaf(c, V(128, 104), V(172, 14), 24, crownTone, -6);
        Leaf(c, V(128, 104), V(128, 4), 26, crownTone, 0);
        var body = Shape.Ellipse(128, 162, 80, 74);
        Body(c, body, t, InkWidth, 0f);
        // Diamond grid of scales, each with a small spike dot.
        for (int i = -8; i <= 8; i++)
        {
            float o = i * 24;
            c.Fill(Shape.Line(V(128 + o - 90, 80), V(128 + o + 90, 260), 3.2f), t.Dark.Fade(0.75f), 1, Blend.Normal, 0, body.Grow(-2));
            c.Fill(Shape.Line(V(128 + o + 90, 80), V(128 + o - 90, 260), 3.2f), t.Dark.Fade(0.75f), 1, Blend.Normal, 0, body.Grow(-2));
        }
        for (int gy = 0; gy < 10; gy++)
            for (int gx = -6; gx <= 6; gx++)
            {
                var p = V(128 + gx * 24 + (gy % 2) * 12, 92 + gy * 18);
                if (body.Distance(p) < -6)
                    c.Fill(Shape.Circle(p + V(0, -1), 3.2f), t.Light.Fade(0.9f));
            }
        c.Stroke(body, InkWidth, t.Ink);
        Gloss(c, body, 0.9f);
        // Front crown leaves overlap the top.
        Leaf(c, V(122, 112), V(94, 70), 18, crownTone, 4);
        Leaf(c, V(134, 112), V(162, 70), 18, crownTone, -4);
    }

    private static void Honeydew(Canvas c)
    {
        var t = Skin[9];
        var body = Shape.Ellipse(128, 140, 114, 82);
        Body(c, body, t, InkWidth, 0f);
        // A band of tan netting around the middle.
        var band = Shape.Quad(V(0, 122), V(128, 178), V(256, 122), 40).Intersect(body.Grow(-3));
        c.Fill(band, Rgba.Hex(0xE3E7B8, 0.55f), 1, Blend.Normal, 2);
        var net = Rgba.Hex(0xC9B57A, 0.95f);
        for (int i = -12; i <= 12; i++)
        {
            float o = i * 14;
            c.Fill(Shape.Quad(V(128 + o - 40, 100), V(128 + o, 150), V(128 + o + 30, 200), 2.6f), net, 1, Blend.Normal, 0, band);
            c.Fill(Shape.Quad(V(128 + o + 40, 100), V(128 + o + 4, 150), V(128 + o - 30, 200), 2.6f), net, 1, Blend.Normal, 0, band);
        }
        c.Fill(band, new LinearGradient(V(0, 0), V(256, 0), Rgba.White.WithAlpha(0.25f), Rgba.White.WithAlpha(0), t.Dark.WithAlpha(0.35f)), 1, Blend.Atop);
        c.Stroke(body, InkWidth, t.Ink);
        Gloss(c, body, 1f);
        // Little stem scar on top.
        c.Fill(Shape.Ellipse(128, 64, 11, 5).Grow(2), t.Ink);
        c.Fill(Shape.Ellipse(128, 64, 11, 5), Rgba.Hex(0xB59B62));
    }

    private static void Mangosteen(Canvas c)
    {
        var t = Skin[10];
        var cap = Tone.Of(0xB0E08A, 0x63A043, 0x356722, 0x1A3A10);
        var body = Shape.Circle(128, 156, 80);
        Body(c, body, t, InkWidth, 1.3f);
        // Fat rounded sepals seen from slightly above.
        var back = Shape.Ellipse(128, 68, 34, 16);
        var sepals = Shape.Ellipse(80, 80, 46, 22, 0.16f)
            .SmoothUnion(Shape.Ellipse(176, 80, 46, 22, -0.16f), 8)
            .SmoothUnion(Shape.Ellipse(128, 94, 28, 22), 8);
        Body(c, back, cap, InkWidth, 0f);
        Body(c, sepals, cap, InkWidth, 0.7f);
        c.Fill(Shape.Line(V(128, 84), V(128, 102), 3), cap.Dark.Fade(0.6f), 1, Blend.Normal, 0, sepals);
        Stem(c, V(128, 76), V(124, 50), V(134, 26), 18, 13, Tone.Of(0x9DBB6A, 0x6B8A3C, 0x435A22, 0x22300E));
    }

    private static void Kumquat(Canvas c)
    {
        var t = Skin[11];
        var body = Shape.Ellipse(118, 150, 84, 58, -0.42f);
        Body(c, body, t, InkWidth, 0f);
        Scatter(body.Grow(-8), 12, 9, (p, r) =>
            c.Fill(Shape.Circle(p, 1.4f + r * 0.8f), t.Dark.Fade(0.25f)));
        Gloss(c, body, 1.1f);
        Leaf(c, V(186, 110), V(232, 42), 28, LeafGreen, 8);
        Leaf(c, V(184, 112), V(124, 50), 26, LeafGreen, -6);
        c.Fill(Shape.Circle(186, 112, 7).Grow(2), StemBrown.Ink);
        c.Fill(Shape.Circle(186, 112, 7), StemBrown.Base);
    }
}
