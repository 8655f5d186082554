/*
 * Paints the pictures for a bar of buttons, a focus frame and a check mark, as vector shapes in a
 * 256-unit space with y growing downwards. Each method builds its shapes and draws them back to
 * front, so later calls cover earlier ones. Nothing is kept between calls except the fixed tones.
 * The two button pictures that take a pressed flag move the canvas while drawing and must restore
 * it before they return.
 */
using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>The bottom bar's own pictures (bestiary, decorate, back) and the quota's tick.</summary>
public static class IconArt3
{
    private static readonly Tone Leather = Tone.Of(0x9BE07A, 0x3E9B43, 0x1E6A26, 0x0C3412);
    private static readonly Tone Pages = Tone.Of(0xFFFFFF, 0xFFF6E2, 0xE2CBA2, 0x5A3E1C);
    private static readonly Tone Paw = Tone.Of(0xA07A5A, 0x6A4A30, 0x44301E, 0x2A1A0C);
    /// <summary>
    /// Also colours the flower's centre, so a new pot colour changes the bloom too.
    /// </summary>
    private static readonly Tone Pot = Tone.Of(0xFFB08A, 0xE0683C, 0xA8401E, 0x4A1A08);
    private static readonly Tone Leafy = Tone.Of(0xB8F08A, 0x5DBE4A, 0x2E8230, 0x123F16);
    private static readonly Tone Petal = Tone.Of(0xFFF0A0, 0xFFC83A, 0xD68E00, 0x6A3A00);
    private static readonly Tone ArrowTone = Tone.Of(0xFFFFFF, 0xFFF4DE, 0xE6C8A0, 0x3A2A1A);
    private static readonly Tone TickTone = Tone.Of(0xE6FFB0, 0x8CE03A, 0x3E9A16, 0x1A4A06);

    /// <summary>Bestiary: a green book with a paw print on its cover.</summary>
    public static void Bestiary(Canvas c)
    {
        var pages = Shape.RoundRect(136, 136, 86, 96, 14);
        Body(c, pages, Pages, InkWidth, 0f);
        // Shifted 14 left and 8 up from the pages, so the paper shows as a strip along the right
        // and bottom.
        var cover = Shape.RoundRect(122, 128, 84, 96, 16);
        Body(c, cover, Leather, InkWidth, 0.6f);
        c.Fill(Shape.Rect(44, 36, 60, 222), Leather.Dark.Fade(0.55f), 1f, Blend.Normal, 2f, cover);
        var toe = 15f;
        Shape paw = Shape.Ellipse(128, 150, 30, 25);
        // Pad and toes become one shape, so a single Body call shades and inks all five with the
        // same settings.
        paw = paw.Union(Shape.Ellipse(96, 112, toe * 0.8f, toe)).Union(Shape.Ellipse(116, 96, toe * 0.8f, toe))
            .Union(Shape.Ellipse(140, 96, toe * 0.8f, toe)).Union(Shape.Ellipse(160, 112, toe * 0.8f, toe));
        Body(c, paw, Paw, InkWidth * 0.6f, 0.3f);
    }

    /// <summary>Decorate: a flower pot with a blooming plant, pressed a little darker.</summary>
    public static void Decorate(Canvas c, bool pressed)
    {
        // The pressed picture sits 6 units lower in the same tones. This Push needs the Pop under
        // the same condition at the end, so don't return in between.
        if (pressed) c.Push(Affine.Translate(0, 6));
        Stem(c, V(128, 176), V(124, 130), V(128, 96), 10, 7, Leafy);
        Leaf(c, V(124, 150), V(78, 120), 30, Leafy, 0.3f);
        Leaf(c, V(130, 140), V(182, 112), 30, Leafy, -0.3f);
        var bloom = Shape.Star(V(128, 78), 6, 44, 24, -MathF.PI / 2, 0.7f);
        Body(c, bloom, Petal, InkWidth, 0.7f);
        Body(c, Shape.Circle(128, 78, 16), Pot, InkWidth * 0.7f, 0.6f);
        // Drawn after the stem, whose foot at y = 176 disappears behind the pot and its rim.
        var pot = Shape.Polygon(V(78, 172), V(178, 172), V(162, 234), V(94, 234)).Grow(4f);
        Body(c, pot, Pot, InkWidth, 0.6f);
        Body(c, Shape.RoundRect(128, 172, 58, 12, 8), Pot, InkWidth, 0.5f);
        if (pressed) c.Pop();
    }

    /// <summary>Back: a rounded arrow pointing left.</summary>
    public static void Back(Canvas c, bool pressed)
    {
        if (pressed) c.Push(Affine.Translate(0, 6));
        var head = Shape.Polygon(V(40, 128), V(120, 56), V(120, 200)).Grow(10f);
        var shaft = Shape.RoundRect(160, 128, 62, 30, 24);
        // The shaft starts at x = 98, inside the head, and the union is inked as one, so no line
        // shows at the joint.
        Body(c, head.Union(shaft), ArrowTone, InkWidth, 0.6f);
        if (pressed) c.Pop();
    }

    /// <summary>The keyboard's cursor and focus ring: a bright rounded frame with a dark rim, clear inside.</summary>
    public static void FocusFrame(Canvas c)
    {
        var outer = Shape.RoundRect(128, 128, 120, 120, 44);
        var inner = Shape.RoundRect(128, 128, 100, 100, 30);
        // Subtracting leaves a band 20 units wide and an empty middle through which the framed
        // item stays visible.
        var ring = outer.Subtract(inner);
        // Growing the band by 3 widens it both outwards and into the hole, so the dark rim shows
        // along both edges.
        c.Fill(ring.Grow(3), Rgba.Hex(0x3A2400, 0.85f));
        c.Fill(ring, new LinearGradient(V(0, 8), V(0, 248), Rgba.Hex(0xFFF6B0), Rgba.Hex(0xFFC83A), Rgba.Hex(0xF29A1E)));
    }

    /// <summary>Tick: a green check mark for a full quota.</summary>
    public static void Tick(Canvas c)
    {
        // Both strokes share the point (108, 186) and the same width, which makes the corner join
        // cleanly.
        var tick = Shape.Line(V(54, 132), V(108, 186), 34).Union(Shape.Line(V(108, 186), V(204, 72), 34));
        Body(c, tick, TickTone, InkWidth, 0.6f);
    }
}
