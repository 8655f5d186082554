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
        // Neckerchief.
        var scarf = Shape.Polygon(V(106, 140), V(150, 140), V(128, 162)).Grow(3);
        Body(c, scarf, Scarf, InkWidth * 0.8f, 0.4f);

        // Waving arm: sleeve, forearm, open hand and a couple of wave marks.
        var forearm = Shape.Line(V(170, 148), V(200, 110), 17);
        Body(c, forearm, SkinTone, InkWidth, 0f);
        Body(c, sleeveR, Shirt, InkWidth, 0f);
        // Leaf badge on the chest.
        var badge = Shape.Circle(146, 172, 11);
        Body(c, badge, Badge, InkWidth * 0.7f, 0.8f);
        Leaf(c, V(140, 178), V(152, 166), 5.5f, Band, 0, 2.2f);
        Hand(c, V(206, 96));
        c.Fill(Shape.Quad(V(228, 76), V(238, 88), V(236, 106), 4.5f, 2.5f), Ink);
        c.Fill(Shape.Quad(V(238, 64), V(252, 82), V(248, 108), 4f, 2f), Ink);

        Head(c, V(124, 98));
    }

    private static void Hand(Canvas c, Vector2 p)
    {
        // An open palm with four spread fingers and the thumb out to the side.
        Shape palm = Shape.Ellipse(p, 13, 14);
        float[] angles = { -0.78f, -0.27f, 0.24f, 0.72f };
        float[] lengths = { 20f, 25f, 24f, 19f };
        for (int i = 0; i < 4; i++)
        {
            var d = V(MathF.Sin(angles[i]), -MathF.Cos(angles[i]));
            palm = palm.SmoothUnion(Shape.Line(p + d * 6, p + d * lengths[i], 8.5f), 2.5f);
        }
        palm = palm.SmoothUnion(Shape.Line(p + V(6, 4), p + V(21, 2), 9.5f), 4);
        palm = IconArt2.Bake(c, palm);
        Body(c, palm, SkinTone, InkWidth * 0.8f, 0.3f);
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

        // Sun hat: a wide brim over the brow and a round crown sitting on it, with a green band and a leaf tucked in.
        float brimY = h.Y - 38, crownR = r * 0.8f;
        var brim = Shape.Ellipse(h.X, brimY, r * 1.52f, 17, -0.04f);
        Body(c, brim, Hat, InkWidth, 0.4f);
        c.Stroke(Shape.Ellipse(h.X, brimY - 1, r * 1.3f, 11, -0.04f), 2.2f, Hat.Dark.Fade(0.6f), 1f, Blend.Normal, brim);
        var dome = Shape.Ellipse(h.X, brimY - 12, crownR, 34);
        var crown = IconArt2.Bake(c, dome.Intersect(Shape.Rect(0, 0, 256, brimY)).Union(Shape.Ellipse(h.X, brimY, crownR, 8)));
        c.Fill(Shape.Ellipse(h.X, brimY + 4, crownR + 6, 10), Hat.Dark.Fade(0.5f), 1f, Blend.Normal, 6, brim);
        Body(c, crown, Hat, InkWidth, 0.6f, dome.Bounds);
        var band = Shape.Rect(0, brimY - 14, 256, brimY + 12);
        c.Fill(band, new LinearGradient(V(0, brimY - 14), V(0, brimY + 8), Band.Light, Band.Base, Band.Dark), 1f, Blend.Normal, 0, crown.Grow(-InkWidth * 0.5f));
        c.Fill(Shape.Rect(0, brimY - 16, 256, brimY - 13), Ink, 1f, Blend.Normal, 0, crown);
        Leaf(c, V(h.X + 26, brimY - 8), V(h.X + 48, brimY - 42), 11, Band, -3, 4.5f);
        Leaf(c, V(h.X + 24, brimY - 8), V(h.X + 20, brimY - 48), 9, Band, 3, 4.5f);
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
