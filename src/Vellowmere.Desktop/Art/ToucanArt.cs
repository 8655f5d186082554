using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// Zorer, the toco toucan who gives the talks: a round black bird with a white bib, a blue eye
/// ring and the great orange bill, perched on a leafy branch. A 256-unit design square.
/// </summary>
public static class ToucanArt
{
    private static readonly Rgba Ink = Rgba.Hex(0x1A100C);
    private static readonly Tone Plumage = Tone.Of(0x5A5A66, 0x26262E, 0x101014, 0x0A0A0C);
    private static readonly Tone Bib = Tone.Of(0xFFFFFF, 0xF4F1E8, 0xCFC8B8, 0x1A100C);
    private static readonly Tone Bill = Tone.Of(0xFFE08A, 0xFF9E2C, 0xE0601A, 0x1A100C);
    private static readonly Tone Ring = Tone.Of(0xB8E6FF, 0x58B8F0, 0x2A78B8, 0x1A100C);
    private static readonly Tone Wood = Tone.Of(0xC69A6A, 0x8A5E38, 0x5A381C, 0x1A100C);
    private static readonly Tone LeafTone = Tone.Of(0xB6E67E, 0x5EAA3E, 0x2E6E24, 0x1A100C);
    private static readonly Tone Red = Tone.Of(0xFF8A7A, 0xE53935, 0xA11A14, 0x1A100C);

    public static void Paint(Canvas c)
    {
        GroundShadow(c, V(122, 244), 70, 8, 0.2f);
        // The branch with a couple of leaves.
        var branch = Shape.Line(V(30, 222), V(226, 212), 14, 11);
        Body(c, branch, Wood, InkWidth, 0.3f);
        Leaf(c, V(40, 220), V(18, 196), 16, LeafTone, 0.3f);
        Leaf(c, V(210, 214), V(240, 194), 15, LeafTone, -0.3f);

        // Tail behind the body.
        var tail = Shape.Polygon(V(96, 200), V(120, 196), V(104, 244), V(84, 240)).Grow(4);
        Body(c, tail, Plumage, InkWidth, 0.2f);
        // Body and the red patch under the tail.
        var body = Shape.Ellipse(118, 158, 50, 60, 0.12f);
        Body(c, body, Plumage, InkWidth, 0.5f);
        c.Fill(Shape.Ellipse(132, 208, 18, 9, 0.2f), Red.Base, 1f, Blend.Normal, 2f, body);
        // White bib and throat.
        var bib = Shape.Ellipse(134, 122, 30, 34, -0.2f);
        Body(c, bib.Intersect(body.Grow(2)), Bib, InkWidth * 0.8f, 0.4f);
        c.Fill(Shape.Ellipse(136, 148, 24, 7, 0.1f), Rgba.Hex(0xFFD54F, 0.55f), 1f, Blend.Normal, 4f, bib);
        // Wing folded over the body.
        var wing = Shape.Ellipse(100, 164, 24, 40, 0.35f);
        Body(c, wing, Plumage, InkWidth * 0.8f, 0.3f);
        c.Fill(Shape.Quad(V(86, 152), V(98, 178), V(104, 198), 2.5f), Plumage.Light.Fade(0.5f));
        // Feet gripping the branch.
        foreach (float x in new[] { 110f, 132f })
            Body(c, Shape.RoundRect(x, 214, 9, 6, 4), Ring, InkWidth * 0.7f, 0.2f);

        // Head, eye ring, eye and the great bill.
        var head = Shape.Circle(128, 96, 36);
        Body(c, head, Plumage, InkWidth, 0.6f);
        var bill = Shape.Cubic(V(146, 88), V(190, 70), V(222, 88), V(240, 118), 30, 6);
        var lower = Shape.Cubic(V(148, 104), V(184, 106), V(214, 112), V(236, 122), 14, 4);
        Body(c, lower, Bill, InkWidth * 0.9f, 0.3f);
        Body(c, bill, Bill, InkWidth, 0.8f);
        // The black tip and the red ridge along the top.
        c.Fill(Shape.Circle(238, 118, 13), Ink, 1f, Blend.Normal, 1f, bill.Union(lower));
        c.Fill(Shape.Cubic(V(150, 80), V(186, 66), V(214, 78), V(232, 100), 4, 2), Red.Base.Fade(0.8f), 1f, Blend.Normal, 1.5f, bill);
        var ring = Shape.Ellipse(134, 90, 15, 14);
        Body(c, ring, Ring, InkWidth * 0.7f, 0.4f);
        Eye(c, V(135, 90), 7.5f);
        // A cheerful cheek.
        c.Fill(Shape.Ellipse(146, 110, 8, 5), Rgba.Hex(0xFF8A80, 0.45f), 1f, Blend.Normal, 3f);
    }

    private static void Eye(Canvas c, Vector2 p, float r)
    {
        var outer = Shape.Ellipse(p, r, r * 1.1f);
        c.Fill(outer.Grow(1.5f), Ink);
        c.Fill(outer, new RadialGradient(p + V(0, r * 0.4f), r * 1.2f, Rgba.Hex(0x5A3A24), Rgba.Hex(0x1E120A)));
        c.Fill(Shape.Ellipse(p + V(-r * 0.3f, -r * 0.4f), r * 0.4f, r * 0.36f, -0.5f), Rgba.White.WithAlpha(0.97f), 1f, Blend.Normal, 0f, outer);
        c.Fill(Shape.Circle(p + V(r * 0.35f, r * 0.4f), r * 0.17f), Rgba.White.WithAlpha(0.85f), 1f, Blend.Normal, 0f, outer);
    }
}
