/*
 * Paints menu pictures as layered vector shapes on a canvas laid out in 256 units, with y growing
 * downwards. Each public method takes the canvas and draws back to front, so the order of
 * statements is the stacking order, and moving a call changes what covers what. Shapes are built
 * first, then filled, shaded and inked, often with a larger shape passed as a clip so that details
 * stay inside it. The tones at the top are the only shared state and are never changed, so the
 * pictures can be drawn in any order.
 */
using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

public static partial class IconArt2
{
    private static readonly Tone Paper = Tone.Of(0xFFFFFF, 0xFFF6E2, 0xE2CBA2, 0x5A3E1C);
    private static readonly Tone Parchment = Tone.Of(0xFFF4D2, 0xF3D9A0, 0xC99A56, 0x5A3410);
    private static readonly Tone Wood = Tone.Of(0xE4AE72, 0xB57640, 0x7A461E, 0x3A1E08);
    private static readonly Tone Grass = Tone.Of(0xB8F08A, 0x5DBE4A, 0x2E8230, 0x123F16);
    private static readonly Tone Canopy = Tone.Of(0x9CE27A, 0x3FA646, 0x1F6E2C, 0x0E3616);
    /// <summary>
    /// Colours the calendar header, the stall's awning and roof, and the clock's hub; the gift's
    /// ribbon takes the golden Ribbon tone instead.
    /// </summary>
    private static readonly Tone RibbonRed = Tone.Of(0xFF9A8C, 0xEE4538, 0xA81E16, 0x500806);
    private static readonly Tone Ribbon = Tone.Of(0xFFF6B0, 0xFFCF3A, 0xD68E00, 0x6A3A00);
    private static readonly Tone GiftPurple = Tone.Of(0xD6A8FF, 0x9B5CE8, 0x5E2CB0, 0x2A0E5C);
    /// <summary>
    /// Used for the turning arrows and the clock's rim. The sky in the landscape card has its own
    /// literal colours, so a change here doesn't reach it.
    /// </summary>
    private static readonly Tone Sky = Tone.Of(0xA6E9FF, 0x2EA8F0, 0x1466B8, 0x0A2E5C);
    private static readonly Tone Teal = Tone.Of(0x8FF0DA, 0x22B89A, 0x10735E, 0x06332A);
    private static readonly Tone Coral = Tone.Of(0xFFB4A0, 0xFF6F55, 0xC23A26, 0x5A1408);
    private static readonly Tone Skin = Tone.Of(0xFFE6CF, 0xF6C29C, 0xD08E62, 0x5A2E16);
    private static readonly Tone SkinDeep = Tone.Of(0xE8B48A, 0xB87A4E, 0x7E4A28, 0x3A1E0C);
    private static readonly Tone HairDark = Tone.Of(0x7A5A48, 0x3E2A20, 0x22140E, 0x160C08);
    private static readonly Tone HairBlond = Tone.Of(0xFFE9A0, 0xF2BE48, 0xBC7E18, 0x5A3606);
    private static readonly Tone FlameOuter = Tone.Of(0xFFD060, 0xFF7A1E, 0xD83A0C, 0x6A1404);

    /// <summary>Decor set: a little landscape card with hills, the sun and a round tree.</summary>
    public static void DecorSet(Canvas c)
    {
        // Tilts everything up to the matching Pop about the canvas centre. A return added in
        // between would leave the canvas rotated for whatever is drawn next.
        c.Push(Affine.Rotate(-0.09f, V(128, 128)));
        var card = Shape.RoundRect(128, 128, 108, 90, 20);
        Body(c, card, Paper, InkWidth, 0f);
        // Spans y 52 to 196, the same range as the sky gradient below. It also serves as the clip
        // for sun, cloud and hills, whose shapes run past the picture's edge.
        var pic = Shape.RoundRect(128, 124, 92, 72, 12);
        c.Fill(pic, new LinearGradient(V(0, 52), V(0, 196), Rgba.Hex(0x6CC8FF), Rgba.Hex(0xC6F0FF), Rgba.Hex(0xEFFBFF)));
        c.Fill(Shape.Circle(184, 84, 30), Rgba.Hex(0xFFF2A0, 0.7f), 1f, Blend.Normal, 16, pic);
        c.Fill(Shape.Circle(184, 84, 17), new RadialGradient(V(178, 78), 20, Rgba.Hex(0xFFFBD0), Rgba.Hex(0xFFD23A)), 1f, Blend.Normal, 0, pic);
        var cloud = Shape.Circle(82, 84, 12).Union(Shape.Circle(98, 78, 15)).Union(Shape.Circle(114, 86, 11)).Union(Shape.RoundRect(98, 90, 24, 7, 7));
        c.Fill(cloud, Rgba.White.WithAlpha(0.95f), 1f, Blend.Normal, 0, pic);
        var back = Shape.Ellipse(186, 210, 120, 70);
        c.Fill(back, new LinearGradient(V(0, 140), V(0, 200), Grass.Light.Lighter(0.2f), Grass.Base), 1f, Blend.Normal, 0, pic);
        c.Stroke(back, 3, Grass.Dark, 1f, Blend.Normal, pic);
        // The crest is at 222 - 66 = 156, where the fill's gradient starts; move the ellipse and
        // the gradient's ends need to move too.
        var front = Shape.Ellipse(64, 222, 136, 66);
        c.Fill(front, new LinearGradient(V(0, 156), V(0, 210), Grass.Light, Grass.Base, Grass.Dark), 1f, Blend.Normal, 0, pic);
        c.Stroke(front, 3, Grass.Dark, 1f, Blend.Normal, pic);
        // The tree stands on the front hill.
        var trunk = Shape.RoundRect(100, 152, 8, 22, 3);
        // Trunk and crown are drawn without the picture clip, so they must fit inside it by their
        // own coordinates. The trunk ends at y = 174, about 16 below the hill's edge at x = 100,
        // which plants it in the grass.
        Body(c, trunk, Wood, InkWidth * 0.7f, 0f);
        var crown = Shape.Circle(100, 112, 30).Union(Shape.Circle(78, 128, 21)).Union(Shape.Circle(122, 128, 21));
        Body(c, crown, Canopy, InkWidth * 0.8f, 0.7f);
        // The frame is inked last so that it covers the cut edges of the hills.
        c.Stroke(pic, InkWidth * 0.7f, Paper.Ink);
        Gloss(c, card, 0.35f);
        c.Pop();
    }

    /// <summary>Rewards: a calendar page with a gift on it.</summary>
    public static void Rewards(Canvas c)
    {
        var page = Shape.RoundRect(128, 144, 96, 88, 20);
        Body(c, page, Paper, InkWidth, 0f);
        // Cutting the header out of the page gives it the page's rounded top corners and a
        // straight lower edge at y = 100.
        var header = page.Intersect(Shape.Rect(0, 0, 256, 100));
        c.Fill(header, new LinearGradient(V(0, 56), V(0, 100), RibbonRed.Light, RibbonRed.Base, RibbonRed.Dark));
        c.Fill(Shape.Rect(30, 98, 226, 103), RibbonRed.Ink, 1f, Blend.Normal, 0, page);
        // The header and its dividing line are painted over the inner half of the page's outline,
        // so the outline is drawn again.
        c.Stroke(page, InkWidth, Paper.Ink);
        // Binder rings through the header.
        foreach (float x in new[] { 88f, 168f })
        {
            c.Fill(Shape.Circle(x, 78, 7), RibbonRed.Ink);
            var loop = Shape.RoundRect(x, 62, 7, 22, 7);
            Body(c, loop, Tone.Of(0xF2F6FA, 0xB8C2CE, 0x6C7888, 0x262E3A), InkWidth * 0.7f, 0.6f);
        }
        // The gift: box, lid, ribbon and bow.
        var box = Shape.RoundRect(128, 188, 46, 30, 6);
        var lid = Shape.RoundRect(128, 152, 54, 12, 6);
        Body(c, box, GiftPurple, InkWidth, 0f);
        // The band is clipped to the box, then the box is inked again because the band crosses its
        // outline. The lid covers the box from y = 158 to 164 and so needs its own piece of band,
        // with the same x range to keep the two aligned.
        c.Fill(Shape.Rect(117, 150, 139, 220), new LinearGradient(V(117, 0), V(139, 0), Ribbon.Light, Ribbon.Base, Ribbon.Dark), 1f, Blend.Normal, 0, box);
        c.Stroke(box, InkWidth, GiftPurple.Ink);
        Body(c, lid, GiftPurple, InkWidth, 0f);
        c.Fill(Shape.Rect(117, 130, 139, 170), new LinearGradient(V(117, 0), V(139, 0), Ribbon.Light, Ribbon.Base, Ribbon.Dark), 1f, Blend.Normal, 0, lid);
        c.Stroke(lid, InkWidth, GiftPurple.Ink);
        // The loops mirror each other about x = 128 with opposite tilts; the round knot drawn
        // afterwards hides where they meet.
        var bow = Shape.Ellipse(108, 128, 22, 12, 0.45f).Union(Shape.Ellipse(148, 128, 22, 12, -0.45f));
        Body(c, bow, Ribbon, InkWidth * 0.85f, 0.8f);
        Body(c, Shape.Circle(128, 136, 10), Ribbon, InkWidth * 0.85f, 0f);
    }

    /// <summary>Friends: two smiling heads, one behind the other.</summary>
    public static void Social(Canvas c)
    {
        // Both figures are cut off at y = 228, which gives them a common flat base although their
        // heads differ in height and size.
        var clip = Shape.Rect(0, 0, 256, 228);
        Person(c, V(170, 88), 44, SkinDeep, HairDark, Teal, clip);
        Person(c, V(96, 118), 50, Skin, HairBlond, Coral, clip);
    }

    /// <summary>
    /// Draws one head and shoulders, with every offset a multiple of the head radius r, so a figure
    /// can be moved or resized by its arguments alone. For r = 50 at y = 118 the shoulders are
    /// centred at 230.5 and rise to 170.5, and the clip removes what lies below its edge.
    /// </summary>
    private static void Person(Canvas c, Vector2 head, float r, Tone skin, Tone hair, Tone shirt, Shape clip)
    {
        var shoulders = Shape.Ellipse(head.X, head.Y + r * 2.25f, r * 1.55f, r * 1.2f).Intersect(clip);
        Body(c, shoulders, shirt, InkWidth, 0.5f);
        c.Fill(Shape.Ellipse(head.X, head.Y + r * 1.1f, r * 0.45f, r * 0.25f), shirt.Dark.Fade(0.7f), 1f, Blend.Normal, 4, shoulders);
        var face = Shape.Circle(head, r);
        // Hair behind the head peeks out at the sides.
        Body(c, Shape.Circle(head + V(0, -r * 0.08f), r * 1.08f).Intersect(Shape.Rect(head.X - r * 2, head.Y - r * 2, head.X + r * 2, head.Y + r * 0.35f)), hair, InkWidth, 0f);
        Body(c, face, skin, InkWidth, 0.3f);
        // The fringe is the overlap of a raised head circle and a tilted ellipse, so it follows
        // the skull above and sweeps across the forehead below.
        var fringe = Shape.Circle(head + V(0, -r * 0.12f), r * 1.0f).Intersect(Shape.Ellipse(head.X + r * 0.1f, head.Y - r * 0.95f, r * 1.25f, r * 0.62f, -0.12f));
        Body(c, fringe, hair, InkWidth * 0.8f, 0.8f, face.Bounds);
        var ink = Rgba.Hex(0x2A140C);
        c.Fill(Shape.Ellipse(head + V(-r * 0.34f, r * 0.12f), r * 0.1f, r * 0.14f), ink);
        c.Fill(Shape.Ellipse(head + V(r * 0.34f, r * 0.12f), r * 0.1f, r * 0.14f), ink);
        // Both glints sit 0.03 r left of their eye's centre, not mirrored, so the light seems to
        // come from one side.
        c.Fill(Shape.Circle(head + V(-r * 0.37f, r * 0.06f), r * 0.04f), Rgba.White);
        c.Fill(Shape.Circle(head + V(r * 0.31f, r * 0.06f), r * 0.04f), Rgba.White);
        c.Fill(Shape.Quad(head + V(-r * 0.3f, r * 0.42f), head + V(0, r * 0.72f), head + V(r * 0.3f, r * 0.42f), r * 0.09f), ink);
        c.Fill(Shape.Ellipse(head + V(-r * 0.56f, r * 0.4f), r * 0.16f, r * 0.1f), Rgba.Hex(0xFF6A7A, 0.45f), 1f, Blend.Normal, r * 0.1f, face);
        c.Fill(Shape.Ellipse(head + V(r * 0.56f, r * 0.4f), r * 0.16f, r * 0.1f), Rgba.Hex(0xFF6A7A, 0.45f), 1f, Blend.Normal, r * 0.1f, face);
    }

    /// <summary>Shop: a market stall with a striped awning and fruit on the counter.</summary>
    public static void Shop(Canvas c)
    {
        foreach (float x in new[] { 52f, 204f }) Body(c, Shape.RoundRect(x, 150, 9, 72, 4), Wood, InkWidth, 0f);
        var counter = Shape.RoundRect(128, 198, 92, 30, 8);
        Body(c, counter, Wood, InkWidth, 0f);
        // Three plank seams split the counter, 184 units wide, into four boards of 46: x = 82, 128
        // and 174.
        for (int i = 1; i < 4; i++)
            c.Fill(Shape.Line(V(36 + i * 46, 176), V(36 + i * 46, 222), 3), Wood.Dark.Fade(0.6f), 1f, Blend.Normal, 0, counter);
        Inset(c, V(90, 146), 0.24f, k => FruitArt.Paint(k, Apple));
        Inset(c, V(166, 146), 0.24f, k => FruitArt.Paint(k, Orange));
        Inset(c, V(128, 142), 0.26f, k => FruitArt.Paint(k, 4));
        // The board comes after the fruits, so whatever part of them reaches below y = 159 is
        // hidden and they seem to stand behind its edge.
        var top = Shape.RoundRect(128, 168, 106, 9, 5);
        Body(c, top, Wood, InkWidth, 0.5f);
        // Awning: a band with a scalloped hem, striped red and cream.
        Shape awning = Shape.Rect(26, 48, 230, 96);
        // Six circles of radius 17 sit 34 apart, so they touch and fill the band's width from 26
        // to 230 exactly. The stripes below use the same step of 34, which keeps each one over a
        // single scallop.
        for (int i = 0; i < 6; i++) awning = awning.Union(Shape.Circle(43 + i * 34, 96, 17));
        var cream = Tone.Of(0xFFFFFF, 0xFFF4DE, 0xE6C8A0, 0x500806);
        // Painted with no outline, since the stripes would cover part of it; the ink follows once
        // they are in place.
        Body(c, awning, cream, 0f, 0f);
        for (int i = 0; i < 6; i += 2)
            c.Fill(Shape.Rect(26 + i * 34, 0, 60 + i * 34, 256), new LinearGradient(V(0, 48), V(0, 116), RibbonRed.Light, RibbonRed.Base, RibbonRed.Dark), 1f, Blend.Normal, 0, awning);
        c.InnerShade(awning, V(0, -8), 6, RibbonRed.Dark.Fade(0.5f));
        c.Stroke(awning, InkWidth, RibbonRed.Ink);
        var roof = Shape.RoundRect(128, 46, 110, 16, 12);
        Body(c, roof, RibbonRed, InkWidth, 0.8f);
    }

    /// <summary>Quests: a parchment scroll stamped with a paw print.</summary>
    public static void Quests(Canvas c)
    {
        c.Push(Affine.Rotate(-0.12f, V(128, 128)));
        var sheet = Shape.Rect(58, 56, 198, 204).Grow(2);
        Body(c, sheet, Parchment, InkWidth, 0f);
        foreach (float y in new[] { 50f, 208f })
        {
            var roll = Shape.RoundRect(128, y, 88, 17, 17);
            // Going base, light, base, dark across the roll's height makes the flat bar look like
            // a cylinder lit from above.
            c.Fill(roll, new LinearGradient(V(0, y - 17), V(0, y + 17), Parchment.Base, Parchment.Light, Parchment.Base, Parchment.Dark));
            c.Stroke(roll, InkWidth, Parchment.Ink);
            foreach (float x in new[] { 46f, 210f })
            {
                c.Fill(Shape.Ellipse(x, y, 7, 12), Parchment.Dark);
                c.Stroke(Shape.Ellipse(x, y, 7, 12), InkWidth * 0.6f, Parchment.Ink);
            }
        }
        // Paw: a big pad and four toes.
        var brown = Tone.Of(0xC0825A, 0x8A4E2A, 0x5A2E14, 0x3A1A08);
        // The two pad ellipses blend into one soft form, while the toes are joined by plain unions
        // and keep their own edges.
        Shape paw = Shape.Ellipse(128, 148, 30, 24).SmoothUnion(Shape.Ellipse(128, 136, 20, 16), 10);
        paw = paw.Union(Shape.Ellipse(94, 118, 10, 13, -0.4f)).Union(Shape.Ellipse(114, 100, 10, 14, -0.12f))
            .Union(Shape.Ellipse(142, 100, 10, 14, 0.12f)).Union(Shape.Ellipse(162, 118, 10, 13, 0.4f));
        c.Fill(paw, new RadialGradient(V(116, 104), 70, brown.Light, brown.Base, brown.Dark), 0.95f);
        c.Pop();
    }

    /// <summary>Remake the pattern: a flower circled by two turning arrows.</summary>
    public static void RemakeFlowerPattern(Canvas c)
    {
        Inset(c, V(128, 128), 0.58f, k => FlowerArt.PaintFlower(k, 6));
        var ctr = V(128, 128);
        const float r = 100, w = 20;
        // Each arc sweeps 2.2 radians and the second is the first turned by half a circle (-2.75 +
        // 3.14 = 0.39). The gaps of about 0.94 radians leave room for the arrowheads.
        Shape arrows = Arc(ctr, r, -2.75f, -0.55f, w).Union(Arc(ctr, r, 0.39f, 2.59f, w));
        // These angles must equal the arcs' end angles above, or the heads come loose from their
        // shafts.
        foreach (float end in new[] { -0.55f, 2.59f })
        {
            var p = ctr + V(MathF.Cos(end), MathF.Sin(end)) * r;
            // The tangent in the direction of growing angle, which is clockwise on screen as y
            // points down. The head's tip lies 28 units along it.
            var along = V(-MathF.Sin(end), MathF.Cos(end));
            var across = V(MathF.Cos(end), MathF.Sin(end));
            arrows = arrows.Union(Shape.Polygon(p + along * 28, p + across * 24, p - across * 24).Grow(3));
        }
        arrows = Bake(c, arrows);
        c.Shadow(arrows, V(0, 4), 5, Rgba.Black.WithAlpha(0.3f));
        Body(c, arrows, Sky, InkWidth, 0.8f);
    }

    /// <summary>Win streak rewards: a flame with a star in its heart.</summary>
    public static void WinStreakRewards(Canvas c)
    {
        var outer = Shape.Circle(128, 164, 70)
            .SmoothUnion(Shape.Leaf(V(128, 150), V(140, 14), 44, -10), 26)
            .SmoothUnion(Shape.Leaf(V(80, 150), V(54, 66), 22, 6), 22)
            .SmoothUnion(Shape.Leaf(V(178, 150), V(206, 80), 20, -6), 22);
        // The baked shape replaces the union for the fill, shade, stroke and gloss that follow.
        outer = Bake(c, outer);
        c.Fill(outer, new LinearGradient(V(0, 20), V(0, 234), FlameOuter.Light, FlameOuter.Base, FlameOuter.Dark));
        c.InnerShade(outer, V(-10, -8), 14, FlameOuter.Dark.Fade(0.5f));
        c.Stroke(outer, InkWidth, FlameOuter.Ink);
        var inner = Shape.Circle(128, 180, 46).SmoothUnion(Shape.Leaf(V(128, 170), V(122, 76), 26, 4), 20);
        c.Fill(inner, new LinearGradient(V(0, 76), V(0, 226), Rgba.Hex(0xFFF6C0), Rgba.Hex(0xFFD23A), Rgba.Hex(0xFFB020)), 1f, Blend.Normal, 2);
        var star = Bake(c, Shape.Star(V(128, 178), 5, 40, 18, -MathF.PI / 2, 4));
        Body(c, star, Tone.Of(0xFFFFFF, 0xFFF0A0, 0xFFB21E, 0x8A3000), InkWidth * 0.9f, 0.8f);
        Gloss(c, outer, 0.6f);
    }

    /// <summary>Win point bonus: a clock with a green plus.</summary>
    public static void WinPointBonus(Canvas c)
    {
        // Set up and to the left of the canvas centre to leave room for the badge at the lower
        // right.
        var ctr = V(118, 122);
        var rim = Shape.Circle(ctr, 96);
        Body(c, rim, Sky, InkWidth, 0.7f);
        var face = Shape.Circle(ctr, 74);
        c.Fill(face, new RadialGradient(ctr + V(-20, -24), 110, Rgba.White, Rgba.Hex(0xFFF8E6), Rgba.Hex(0xE6D6B4)));
        c.InnerShade(face, V(6, 8), 8, Rgba.Hex(0x0A2E5C, 0.35f));
        c.Stroke(face, InkWidth * 0.8f, Sky.Ink);
        var ink = Rgba.Hex(0x1E2A3A);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            // Zero points up and angles run clockwise: i = 0 gives (0, -1), twelve o'clock, and i
            // = 3 gives (1, 0), three o'clock.
            var d = V(MathF.Sin(a), -MathF.Cos(a));
            bool major = i % 3 == 0;
            c.Fill(Shape.Line(ctr + d * (major ? 54 : 60), ctr + d * 66, major ? 7 : 4), ink);
        }
        // The short, thick hand points to ten and the long one to twelve, so the clock reads ten
        // o'clock.
        c.Fill(Shape.Line(ctr, ctr + V(-34, -20), 11), ink);
        c.Fill(Shape.Line(ctr, ctr + V(0, -52), 7), ink);
        c.Fill(Shape.Circle(ctr, 9), RibbonRed.Base);
        c.Stroke(Shape.Circle(ctr, 9), 3, ink);
        var badge = Shape.Circle(194, 190, 48);
        c.Shadow(badge, V(0, 4), 6, Rgba.Black.WithAlpha(0.3f));
        Body(c, badge, ArrowGreen, InkWidth, 0.8f);
        Lettering(c, Plus(V(194, 190), 28, 16), Rgba.White, Rgba.Hex(0xE8FFE0), ArrowGreen.Ink, 4f);
    }
}
