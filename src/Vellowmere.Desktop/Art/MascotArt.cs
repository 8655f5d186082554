using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// The game's mascot: a round-cheeked young ranger in a sun hat with a leaf badge, waving hello.
/// Painted full length in a 256-unit design square, in the manner of the animal portraits.
/// </summary>
public static class MascotArt
{
    private static readonly Rgba Ink = Rgba.Hex(0x24140E);
    private static readonly Tone SkinTone = Tone.Of(0xFFE8D2, 0xF8C9A2, 0xD6946A, 0x24140E);
    private static readonly Tone Shirt = Tone.Of(0xFFF1C4, 0xE8C77A, 0xB08E44, 0x24140E);
    private static readonly Tone Shorts = Tone.Of(0xA8C86A, 0x6E9240, 0x42621E, 0x24140E);
    private static readonly Tone Boot = Tone.Of(0xC08A5E, 0x7E5230, 0x4A2C14, 0x24140E);
    private static readonly Tone Hat = Tone.Of(0xFFF4C4, 0xF4D27A, 0xC29440, 0x24140E);
    private static readonly Tone Band = Tone.Of(0x9AE07A, 0x3E9E44, 0x1E6A2A, 0x24140E);
    private static readonly Tone Hair = Tone.Of(0xB07A4E, 0x7A4A26, 0x4A2A12, 0x24140E);
    private static readonly Tone Scarf = Tone.Of(0xFFB08A, 0xF2683E, 0xB8381C, 0x24140E);
    private static readonly Tone Badge = Tone.Of(0xFFF6B8, 0xFFC532, 0xCC8400, 0x24140E);

    /// <summary>Paints the mascot in the 256-unit design square of the canvas transform.</summary>
    public static void Paint(Canvas c)
    {
        GroundShadow(c, V(128, 242), 62, 9, 0.22f);

        // Legs and boots.
        foreach (float x in new[] { 108f, 148f })
        {
            Body(c, Shape.RoundRect(x, 214, 10, 18, 8), SkinTone, InkWidth, 0f);
            var boot = Shape.RoundRect(x + (x < 128 ? -4 : 4), 234, 17, 9, 8).Union(Shape.RoundRect(x, 224, 12, 12, 5));
            Body(c, boot, Boot, InkWidth, 0.5f);
        }
        // Shorts.
        var shorts = Shape.RoundRect(128, 196, 42, 16, 10).Union(Shape.RoundRect(108, 204, 16, 12, 6)).Union(Shape.RoundRect(148, 204, 16, 12, 6));
        Body(c, shorts, Shorts, InkWidth, 0.2f);
        c.Fill(Shape.Line(V(128, 188), V(128, 212), 3), Shorts.Dark);

        // Arm hanging at the side (drawn before the shirt so the shoulder tucks in).
        var armL = Shape.Line(V(90, 156), V(78, 192), 17);
        Body(c, armL, SkinTone, InkWidth, 0f);
        Body(c, Shape.Circle(77, 196, 11), SkinTone, InkWidth, 0.3f);

        // Shirt: a round body with short sleeves.
        var torso = Shape.RoundRect(128, 170, 40, 34, 22);
        var sleeveL = Shape.Ellipse(90, 156, 15, 13, 0.5f);
        var sleeveR = Shape.Ellipse(166, 152, 15, 13, -0.7f);
        Body(c, sleeveL, Shirt, InkWidth, 0f);
        Body(c, torso, Shirt, InkWidth, 0.3f);
        // Button placket and a pocket.
        c.Fill(Shape.Line(V(128, 150), V(128, 192), 2.5f), Shirt.Dark);
        foreach (float y in new[] { 162f, 178f }) c.Fill(Shape.Circle(123, y, 2.6f), Shirt.Dark.Darker(0.2f));
        var pocket = Shape.RoundRect(106, 170, 10, 9, 3);
        c.Stroke(pocket, 2.5f, Shirt.Dark);
        // Leaf badge on the chest.
        var badge = Shape.Circle(150, 166, 11);
        Body(c, badge, Badge, InkWidth * 0.7f, 0.8f);
        Leaf(c, V(145, 171), V(156, 160), 5, Band, 0, 2.2f);
        // Neckerchief.
        var scarf = Shape.Polygon(V(106, 140), V(150, 140), V(128, 162)).Grow(3);
        Body(c, scarf, Scarf, InkWidth * 0.8f, 0.4f);

        // Waving arm: sleeve, forearm, open hand and a couple of wave marks.
        var forearm = Shape.Line(V(170, 148), V(200, 110), 17);
        Body(c, forearm, SkinTone, InkWidth, 0f);
        Body(c, sleeveR, Shirt, InkWidth, 0f);
        Hand(c, V(206, 96));
        c.Fill(Shape.Quad(V(224, 74), V(236, 86), V(234, 104), 4.5f, 2.5f), Ink);
        c.Fill(Shape.Quad(V(186, 70), V(196, 62), V(208, 62), 4.5f, 2.5f), Ink);

        Head(c, V(124, 98));
    }

    private static void Hand(Canvas c, Vector2 p)
    {
        var palm = Shape.Circle(p, 12)
            .SmoothUnion(Shape.Line(p + V(-8, -6), p + V(-12, -19), 7.5f), 3)
            .SmoothUnion(Shape.Line(p + V(-2, -8), p + V(-2, -23), 7.5f), 3)
            .SmoothUnion(Shape.Line(p + V(5, -7), p + V(8, -21), 7.5f), 3)
            .SmoothUnion(Shape.Line(p + V(9, 0), p + V(19, -6), 7.5f), 3);
        Body(c, palm, SkinTone, InkWidth * 0.85f, 0.3f);
    }

    private static void Head(Canvas c, Vector2 h)
    {
        const float r = 54;
        // Hair behind the head, then ears, then the face.
        var hairBack = Shape.Ellipse(h.X, h.Y - 4, r * 1.06f, r * 0.96f);
        Body(c, hairBack, Hair, InkWidth, 0f);
        foreach (int s in new[] { -1, 1 })
        {
            var ear = Shape.Ellipse(h.X + s * r * 0.98f, h.Y + 8, 11, 14);
            Body(c, ear, SkinTone, InkWidth, 0f);
            c.Fill(Shape.Ellipse(h.X + s * r * 0.98f, h.Y + 9, 5, 8), SkinTone.Dark.Fade(0.6f));
        }
        var face = Shape.Ellipse(h.X, h.Y + 6, r, r * 0.9f);
        Body(c, face, SkinTone, InkWidth, 0.35f);
        // Fringe under the brim.
        var fringe = Shape.Ellipse(h.X, h.Y - 32, r * 0.92f, 22).Intersect(face.Grow(3))
            .Union(Shape.Ellipse(h.X - 30, h.Y - 20, 14, 12, 0.6f).Intersect(face.Grow(3)))
            .Union(Shape.Ellipse(h.X + 28, h.Y - 22, 13, 11, -0.6f).Intersect(face.Grow(3)));
        Body(c, fringe, Hair, InkWidth * 0.8f, 0.4f, face.Bounds);

        // Eyes, brows, cheeks, an open smile.
        Eye(c, h + V(-20, 8), 9.5f);
        Eye(c, h + V(20, 8), 9.5f);
        c.Fill(Shape.Quad(h + V(-30, -8), h + V(-21, -13), h + V(-12, -9), 3.6f, 2.6f), Hair.Dark);
        c.Fill(Shape.Quad(h + V(12, -9), h + V(21, -13), h + V(30, -8), 2.6f, 3.6f), Hair.Dark);
        foreach (int s in new[] { -1, 1 })
            c.Fill(Shape.Ellipse(h + V(s * 34, 26), 11, 7), Rgba.Hex(0xFF6A7A, 0.5f), 1f, Blend.Normal, 6, face);
        var mouth = Shape.Ellipse(h.X, h.Y + 30, 13, 11).Intersect(Shape.Rect(h.X - 20, h.Y + 29, h.X + 20, h.Y + 50));
        c.Fill(mouth.Grow(2.2f), Ink);
        c.Fill(mouth, Rgba.Hex(0x8A2A2A));
        c.Fill(Shape.Ellipse(h.X, h.Y + 40, 8, 5), Rgba.Hex(0xFF8A8A), 1f, Blend.Normal, 0, mouth);
        c.Fill(Shape.Circle(h + V(0, 20), 3.2f), SkinTone.Dark.Fade(0.7f));

        // Sun hat: wide brim over the brow, round crown, green band with a leaf tucked in.
        var crown = Shape.Ellipse(h.X, h.Y - 46, r * 0.78f, 34).Intersect(Shape.Rect(0, 0, 256, h.Y - 40));
        Body(c, crown, Hat, InkWidth, 0.6f, Shape.Ellipse(h.X, h.Y - 46, r * 0.78f, 34).Bounds);
        var band = Shape.RoundRect(h.X, h.Y - 45, r * 0.78f, 7, 3).Intersect(Shape.Ellipse(h.X, h.Y - 46, r * 0.78f + 1, 40));
        Body(c, band, Band, InkWidth * 0.7f, 0.3f);
        var brim = Shape.Ellipse(h.X, h.Y - 38, r * 1.52f, 17, -0.04f);
        Body(c, brim, Hat, InkWidth, 0.4f);
        c.Stroke(Shape.Ellipse(h.X, h.Y - 40, r * 1.3f, 11, -0.04f), 2.2f, Hat.Dark.Fade(0.6f), 1f, Blend.Normal, brim);
        // Redraw the crown's lower edge over the brim so the hat sits on the head.
        var crownFront = Shape.Ellipse(h.X, h.Y - 46, r * 0.78f, 34).Intersect(Shape.Rect(0, h.Y - 48, 256, h.Y - 40));
        c.Fill(crownFront, Band.Base);
        c.Stroke(crownFront, InkWidth * 0.7f, Ink);
        Leaf(c, h + V(24, -52), h + V(46, -84), 11, Band, -3, 4.5f);
        Leaf(c, h + V(22, -52), h + V(18, -88), 9, Band, 3, 4.5f);
    }

    private static void Eye(Canvas c, Vector2 p, float r)
    {
        var outer = Shape.Ellipse(p, r, r * 1.18f);
        c.Fill(outer.Grow(1.8f), Ink);
        c.Fill(outer, new RadialGradient(p + V(0, r * 0.45f), r * 1.2f, Rgba.Hex(0x6A4A34), Rgba.Hex(0x2A1810), Rgba.Hex(0x140A08)));
        c.Fill(Shape.Ellipse(p + V(-r * 0.3f, -r * 0.4f), r * 0.38f, r * 0.34f, -0.5f), Rgba.White.WithAlpha(0.97f), 1f, Blend.Normal, 0f, outer);
        c.Fill(Shape.Circle(p + V(r * 0.34f, r * 0.42f), r * 0.16f), Rgba.White.WithAlpha(0.85f), 1f, Blend.Normal, 0f, outer);
    }
}
