/*
 * Paints the coin, gem, rainbow orb and star icons, each as layers laid from back to front at
 * fixed coordinates, so the order of the calls decides what stays visible. The canvas transform
 * sets the final place and size. Diamond and Allfruit end with calls to Sparkle, which takes its
 * position, size and colour as arguments and so also serves other icons. Nothing is kept between
 * calls except the shared gold tones.
 */
using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>Currency and reward icons, painted in a 256-unit design square.</summary>
public static class IconArt
{
    private static readonly Tone Gold = Tone.Of(0xFFF3A6, 0xFFC62E, 0xD88A00, 0x6E4200);
    private static readonly Tone GoldRim = Tone.Of(0xFFE070, 0xF0A810, 0xB06A00, 0x6E4200);

    /// <summary>A thick gold coin with an embossed blossom.</summary>
    public static void Coin(Canvas c)
    {
        // Edge thickness under the face.
        var edge = Shape.Circle(128, 134, 100);
        // The edge has the same radius as the face but sits 12 units lower, so only a crescent
        // along the bottom stays visible as the coin's thickness.
        c.Fill(edge, new LinearGradient(V(24, 0), V(232, 0), GoldRim.Dark, GoldRim.Base, GoldRim.Dark));
        c.Stroke(edge, InkWidth, Gold.Ink);
        var face = Shape.Circle(128, 122, 100);
        Body(c, face, Gold, InkWidth, 0f);
        // Raised inner ring.
        var ring = Shape.Circle(128, 122, 76).Outline(7);
        // The relief comes from three copies: a dark one shifted down and right, a light one
        // shifted up and left, and the base on top, which leaves only thin slivers of the other
        // two. The blossom below uses the same trick.
        c.Fill(ring.Translate(2, 3), Gold.Dark.Fade(0.8f));
        c.Fill(ring.Translate(-1.5f, -2), Gold.Light);
        c.Fill(ring, Gold.Base);
        // Embossed five-petal blossom.
        Shape bloom = Shape.Circle(128, 122, 14);
        for (int i = 0; i < 5; i++)
        {
            // Starts straight up, since y points down, and steps by 72 degrees. The first petal is
            // centred at (128, 95). Neighbouring petal centres are about 32 units apart with a
            // radius of 20, so the petals overlap and blend.
            float a = -MathF.PI / 2 + i * MathF.Tau / 5;
            bloom = bloom.SmoothUnion(Shape.Circle(V(128, 122) + V(MathF.Cos(a), MathF.Sin(a)) * 27, 20), 6);
        }
        c.Fill(bloom.Translate(3, 4), Gold.Dark.Fade(0.85f));
        c.Fill(bloom.Translate(-2, -2), Gold.Light);
        c.Fill(bloom, new RadialGradient(V(116, 108), 60, Gold.Light, Gold.Base, Gold.Dark));
        c.Fill(Shape.Circle(128, 122, 10), Gold.Dark.Fade(0.5f));
        Gloss(c, face, 1f);
    }

    /// <summary>A cut blue gem with bright facets.</summary>
    public static void Diamond(Canvas c)
    {
        var ink = Rgba.Hex(0x0F2A5C);
        // Neighbouring facets share these corner points, so they meet without gaps. Moving one
        // point reshapes the facets and edge lines that use it together.
        Vector2 l = V(22, 100), tl = V(72, 42), tr = V(184, 42), r = V(234, 100), bottom = V(128, 232);
        Vector2 m1 = V(96, 100), m2 = V(160, 100), t1 = V(110, 42), t2 = V(146, 42), crownMid = V(128, 72);
        var gem = Shape.Polygon(l, tl, tr, r, bottom).Grow(3);
        // Facets, lit from the upper left.
        void Facet(Rgba col, params Vector2[] p) => c.Fill(Shape.Polygon(p), col, 1, Blend.Normal, 0, gem);
        Facet(Rgba.Hex(0x8FD8FF), l, tl, t1, m1);
        Facet(Rgba.Hex(0xC9F0FF), t1, t2, crownMid);
        Facet(Rgba.Hex(0x6CC4FF), t1, crownMid, m1);
        Facet(Rgba.Hex(0x4AA8F2), crownMid, t2, m2);
        Facet(Rgba.Hex(0x5AB4FA), m1, crownMid, m2);
        Facet(Rgba.Hex(0x2F86E0), t2, tr, r, m2);
        Facet(Rgba.Hex(0x54B0F5), l, m1, bottom);
        Facet(Rgba.Hex(0x3C93E8), m1, m2, bottom);
        Facet(Rgba.Hex(0x1F5FC4), m2, r, bottom);
        // Facet edges.
        var edge = Rgba.Hex(0xE8F8FF, 0.75f);
        // The pair (l, r) draws the whole line across the widest part in one stroke, passing
        // through m1 and m2. The outer sides are left out because the ink stroke covers them.
        foreach (var (a, b) in new[] { (l, r), (t1, m1), (t2, m2), (t1, crownMid), (t2, crownMid), (m1, crownMid), (m2, crownMid), (m1, bottom), (m2, bottom) })
            c.Fill(Shape.Line(a, b, 2.5f), edge, 1, Blend.Normal, 0, gem);
        c.Fill(gem, new RadialGradient(V(80, 70), 220, Rgba.White.WithAlpha(0.25f), Rgba.White.WithAlpha(0), Rgba.Hex(0x0A2A6A, 0.35f)), 1, Blend.Atop);
        c.Stroke(gem, InkWidth, ink);
        Sparkle(c, V(84, 72), 30, Rgba.White);
        Sparkle(c, V(176, 156), 16, Rgba.White.WithAlpha(0.85f));
    }

    /// <summary>The "every fruit" token: a glowing rainbow orb with a sparkle.</summary>
    public static void Allfruit(Canvas c)
    {
        var ctr = V(128, 128);
        // The first and last colours are the same red, so the sweep closes without a visible seam.
        var rainbow = new Gradient(
            Rgba.Hex(0xFF5A5A), Rgba.Hex(0xFFA43A), Rgba.Hex(0xFFE14A), Rgba.Hex(0x6EDB5A),
            Rgba.Hex(0x4AC8F0), Rgba.Hex(0x6A7BFF), Rgba.Hex(0xC46AF0), Rgba.Hex(0xFF5A5A));
        // Outer glow.
        c.Fill(Shape.Circle(ctr, 100), new ConicGradient(ctr, 0, rainbow), 0.7f, Blend.Normal, 50);
        c.Fill(Shape.Circle(ctr, 100), Rgba.White.WithAlpha(0.4f), 1, Blend.Add, 60);
        var orb = Shape.Circle(ctr, 90);
        // The start angle differs from the glow's by 0.6 radians, about 34 degrees, so the colours
        // of the orb and its halo do not line up.
        c.Fill(orb, new ConicGradient(ctr, -0.6f, rainbow));
        // White core light so the colours glow from inside.
        c.Fill(orb, new RadialGradient(ctr + V(-10, -12), 96, new Gradient(
            (0f, Rgba.White.WithAlpha(0.95f)), (0.35f, Rgba.White.WithAlpha(0.45f)), (0.8f, Rgba.White.WithAlpha(0)), (1f, Rgba.Hex(0x3A1A6A, 0.3f)))));
        // Drawn after the core light so that the white does not wash out the shading at the rim.
        c.InnerShade(orb, V(-12, -14), 14, Rgba.Hex(0x4A2A8A, 0.4f));
        c.Stroke(orb, InkWidth, Rgba.Hex(0x4A2A7A));
        Gloss(c, orb, 1f);
        Sparkle(c, ctr + V(4, 6), 54, Rgba.White);
        Sparkle(c, V(196, 62), 22, Rgba.White);
        Sparkle(c, V(58, 196), 14, Rgba.White.WithAlpha(0.9f));
    }

    /// <summary>A chunky golden combo star.</summary>
    public static void ComboStar(Canvas c)
    {
        var tone = Tone.Of(0xFFF6A0, 0xFFC21E, 0xF07A00, 0x7A3A00);
        // A five-pointed star reaches 118 units up but only about 95 down, so its centre sits at y
        // 136 to balance it. Before rounding it spans y 18 to about 231.
        var star = Shape.Star(V(128, 136), 5, 118, 56, -MathF.PI / 2, 16);
        Body(c, star, tone, InkWidth, 0f);
        var inner = Shape.Star(V(128, 140), 5, 70, 34, -MathF.PI / 2, 10);
        c.Fill(inner.Translate(2, 3), tone.Dark.Fade(0.5f), 1, Blend.Normal, 2);
        c.Fill(inner, new RadialGradient(V(112, 116), 80, tone.Light, tone.Base));
        Gloss(c, star, 1.1f);
    }

    /// <summary>A four-pointed twinkle with a soft glow.</summary>
    public static void Sparkle(Canvas c, Vector2 at, float size, Rgba colour)
    {
        // The glow goes down first so the arms stay crisp over it. Its radius and softness scale
        // with the size, as do the arms: size 30 gives a glow of radius 15 and arms 30 long with
        // an inner radius of 5.4.
        c.Fill(Shape.Circle(at, size * 0.5f), colour.Fade(0.45f), 1, Blend.Normal, size * 0.6f);
        var arms = Shape.Star(at, 4, size, size * 0.18f, -MathF.PI / 2, size * 0.04f);
        c.Fill(arms, colour);
    }
}
