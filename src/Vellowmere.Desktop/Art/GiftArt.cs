/*
 * Paints a ribboned gift box and a green tick badge onto the caller's canvas, using fixed
 * coordinates centred near (128, 128). Box works from back to front, with ground shadow, box, lid
 * and then bow, so reordering its calls changes which part covers which. Neither method keeps
 * state between calls.
 */
using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>The wrapped gift box that bursts into rewards.</summary>
public static class GiftArt
{
    private static readonly Tone Wrap = Tone.Of(0xFF9EC4, 0xE84A8A, 0xA8205A, 0x4A0624);
    private static readonly Tone Band = Tone.Of(0xFFF6B0, 0xFFCF3A, 0xD68E00, 0x6A3A00);

    public static void Box(Canvas c)
    {
        GroundShadow(c, V(128, 236), 96, 12, 0.28f);
        // The box spans y 112 to 232 and the lid y 82 to 126, so the lid overlaps the box by 14
        // units and hides its top edge.
        var box = Shape.RoundRect(128, 172, 84, 60, 12);
        var lid = Shape.RoundRect(128, 104, 98, 22, 12);
        Body(c, box, Wrap, InkWidth, 0f);
        // Dots printed on the paper.
        Scatter(box, 30, 5, (p, _) => c.Fill(Shape.Circle(p.X, p.Y, 5), Wrap.Light.WithAlpha(0.7f), 1f, Blend.Normal, 0, box));
        c.Fill(Shape.Rect(112, 100, 144, 240), new LinearGradient(V(112, 0), V(144, 0), Band.Light, Band.Base, Band.Dark), 1f, Blend.Normal, 0, box);
        c.InnerShade(box, V(0, 10), 10, Wrap.Ink.WithAlpha(0.3f));
        // Stroked after the ribbon and shade, which reach the edge of the box, so the ink line
        // lies on top of them.
        c.Stroke(box, InkWidth, Wrap.Ink);
        Body(c, lid, Wrap, InkWidth, 0f);
        // At 40 units wide against 32 on the box, this ribbon steps out by 4 on each side, as if
        // wrapped over the lid.
        c.Fill(Shape.Rect(108, 70, 148, 130), new LinearGradient(V(108, 0), V(148, 0), Band.Light, Band.Base, Band.Dark), 1f, Blend.Normal, 0, lid);
        c.Stroke(lid, InkWidth, Wrap.Ink);
        Gloss(c, lid, 0.5f);
        // The bow: two loops, two tails and a knot.
        var tails = Shape.Polygon(V(120, 84), V(84, 124), V(98, 128), V(124, 96))
            .Union(Shape.Polygon(V(136, 84), V(172, 124), V(158, 128), V(132, 96)));
        Body(c, tails, Band, InkWidth * 0.85f, 0.4f);
        var loops = Shape.Ellipse(94, 62, 38, 22, 0.42f).Union(Shape.Ellipse(162, 62, 38, 22, -0.42f));
        Body(c, loops, Band, InkWidth * 0.9f, 0.9f);
        c.Fill(Shape.Ellipse(100, 64, 16, 8, 0.42f), Band.Dark.WithAlpha(0.55f));
        c.Fill(Shape.Ellipse(156, 64, 16, 8, -0.42f), Band.Dark.WithAlpha(0.55f));
        Body(c, Shape.RoundRect(128, 74, 18, 16, 8), Band, InkWidth * 0.85f, 0.6f);
        Gloss(c, box, 0.3f);
    }

    /// <summary>A green round badge with a white tick, for rewards already taken.</summary>
    public static void Check(Canvas c)
    {
        var disc = Shape.Circle(128, 128, 96);
        Body(c, disc, Tone.Of(0xB9F6A0, 0x43A047, 0x1B5E20, 0x0B3010), InkWidth, 0.6f);
        // Both strokes share the point (112, 166), so their union is one tick without a gap at the
        // bend.
        var tick = Shape.Line(V(78, 132), V(112, 166), 26).Union(Shape.Line(V(112, 166), V(182, 90), 26));
        c.Fill(tick, Rgba.White);
    }
}
