/*
 * Draws a whale, a dolphin, a seal, a fish and a shark with the tail at the left and the head at
 * the right. Tails and back fins are painted first so that the body hides their roots, then come
 * the body, its pale underside, the near flipper and the face. Underside works on the body shape
 * that Part returns, so it has to follow that call. FinRays adds detail to the fish's fins, and
 * Curve places the shark's teeth. Coordinates are fixed numbers, so moving a body means moving its
 * fins and face too.
 */
using System.Numerics;
using Vellowmere.Game.Bestiary;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

// Swimmers: fins, flukes, flippers and sleek wet bodies.
public static partial class PortraitArt
{
    /// <summary>The lower band of a body seen from the side: what is left when the body is lifted by <paramref name="depth"/>.</summary>
    private static Shape Underside(Shape body, float depth) => body.Subtract(body.Translate(0, -depth));

    /// <summary>
    /// Narwhal also calls this, shifted and scaled to 0.82, and then adds a tusk at a fixed point.
    /// Moving the snout here would part it from the tusk.
    /// </summary>
    private static void Whale(Kit k)
    {
        var fin = k.MainShifted(-0.12f);
        // The Patches marking turns off the general marks below and gets two hand-placed patches
        // instead.
        bool orca = k.Is(TypeMarking.Patches);
        // A spout of water over the blowhole.
        var water = ToneOf(Rgba.Hex(0xBFE8FF));
        // Three jets share the root (186, 96) and are merged into one shape, so the blue rim runs
        // around the whole spout and not between the jets.
        var spout = Quad(V(186, 96), V(178, 64), V(158, 44), 10, 5).SmoothUnion(Quad(V(186, 96), V(194, 64), V(214, 44), 10, 5), 6)
            .SmoothUnion(Shape.Line(V(186, 96), V(186, 48), 10, 6), 6);
        k.C.Fill(spout.Grow(3f), Rgba.Hex(0x3A7AA8));
        k.C.Fill(spout, new LinearGradient(V(0, 40), V(0, 96), water.Light, water.Base));
        foreach (var (x, y, r) in new[] { (150f, 40f, 6f), (222f, 40f, 6f), (186f, 30f, 7f), (166f, 24f, 4f), (206f, 24f, 4f) })
        {
            k.C.Fill(Shape.Circle(x, y, r + 2.5f), Rgba.Hex(0x3A7AA8));
            k.C.Fill(Shape.Circle(x, y, r), water.Light);
        }
        var flukes = Leaf(V(34, 118), V(6, 72), 15, 5).SmoothUnion(Leaf(V(34, 118), V(66, 78), 15, -5), 6);
        flukes = k.Part(flukes, fin, 0.3f);
        // A stalk tapering from 46 to 16 ends at (34, 116), beside the flukes' root at (34, 118).
        // The wide blend of 24 hides the joint with the ellipse.
        var body = Shape.Ellipse(144, 160, 94, 60).SmoothUnion(Shape.Line(V(76, 150), V(34, 116), 46, 16), 24);
        body = k.Part(body, k.Main, 0.45f, orca ? null : new Marks(V(40, 156), V(238, 156), 60), Shape.Rect(40, 96, 240, 222).Bounds);
        // At x = 144 the body spans about y = 100 to 220; taking away a copy lifted by 26 leaves
        // 194 to 220. The cut at x = 96 keeps the pale band off the tail stalk.
        var belly = Underside(body, 26).Intersect(Shape.Rect(96, 0, 256, 256));
        k.Patch(belly, k.Under, body, 0.6f);
        var grooves = k.Under.Dark.Fade(0.5f);
        // Four throat grooves are held inside the belly, so their ends stop at its edge.
        for (int i = 0; i < 4; i++)
            k.C.Fill(Quad(V(132, 196 + i * 7), V(184, 204 + i * 6), V(230, 180 + i * 7), 2f), grooves, 1f, Blend.Normal, 0f, belly);
        if (orca)
        {
            // The bold white eye patch.
            k.C.Fill(Shape.Ellipse(178, 130, 20, 10, -0.25f), k.Mark.Base, 1f, Blend.Normal, 0.5f, body);
            k.C.Fill(Shape.Ellipse(112, 112, 30, 10, 0.1f), k.Mark.Base.Fade(0.35f), 1f, Blend.Normal, 4f, body);
        }
        // The flipper follows the belly patch so that it lies over the pale area.
        var flipper = Leaf(V(150, 184), V(116, 232), 13, -4);
        flipper = k.Part(flipper, fin, 0.3f);
        k.Eye(V(200, 150), 10, 1.1f, false, k.Main);
        var mouth = Kit.LineOn(k.Main);
        k.C.Fill(Quad(V(236, 162), V(214, 180), V(170, 172), 3.2f, 2.4f), mouth, 1f, Blend.Normal, 0f, body);
        k.Blush(V(216, 168), 10, body);
    }

    private static void Dolphin(Kit k)
    {
        var fin = k.MainShifted(-0.15f);
        var path = new PathBuilder(V(40, 200)).CubicTo(V(60, 116), V(146, 66), V(200, 118), 12);
        // Stroking one curve from width 22 at the tail to 68 at the head gives the arched trunk;
        // the melon and beak are then blended in to make a single outline.
        var trunk = path.ToStroke(22, 68);
        var melon = Shape.Circle(200, 112, 36);
        var beak = Shape.Line(V(214, 128), V(246, 150), 20, 13);
        var body = trunk.SmoothUnion(melon, 16).SmoothUnion(beak, 12);
        var flukes = Leaf(V(42, 198), V(8, 210), 12, 3).SmoothUnion(Leaf(V(42, 198), V(30, 240), 12, -3), 5);
        flukes = k.Part(flukes, fin, 0.35f);
        // The fin's base reaches down into the trunk, so this has to be drawn before the body.
        var dorsal = new PathBuilder(V(96, 100)).QuadTo(V(104, 56), V(92, 42), 10).QuadTo(V(130, 60), V(140, 84), 10).ToShape().Grow(2);
        dorsal = k.Part(dorsal, fin, 0.35f);
        body = k.Part(body, k.Main, 0.55f, new Marks(V(40, 190), V(230, 130), 30), Shape.Rect(30, 60, 246, 210).Bounds);
        var belly = Underside(body, 18);
        k.Patch(belly, k.Under, body, k.Is(TypeMarking.Belly) ? 0.6f : 2f);
        // The mask goes under the eye, so it comes after the belly and before the Eye call.
        k.Mask(V(200, 112), V(214, 112), 9, body);
        var flipper = Leaf(V(170, 140), V(146, 182), 12, 3);
        flipper = k.Part(flipper, fin, 0.35f);
        k.Eye(V(206, 114), 10, 1.1f, false, k.Main);
        k.Grin(V(212, 138), V(242, 150), 4, Kit.LineOn(k.Main), 3f);
        k.Blush(V(220, 130), 8, body);
    }

    private static void Seal(Kit k)
    {
        var pale = PaleOf(k, 0.35f);
        var flipperTone = k.MainShifted(-0.15f);
        var tail = Leaf(V(44, 196), V(6, 170), 14, 3).SmoothUnion(Leaf(V(44, 200), V(10, 228), 14, -3), 5);
        tail = k.Part(tail, flipperTone, 0.35f);
        // A blend as wide as 44 turns the lying ellipse and the head circle into one body with a
        // thick neck. The face is laid out around the circle's centre at x = 178: eyes 24,
        // whiskers 20 and cheeks 32 to either side.
        var body = Shape.Ellipse(118, 190, 88, 44, -0.08f).SmoothUnion(Shape.Circle(178, 112, 52), 44);
        body = k.Part(body, k.Main, 0.5f, new Marks(V(30, 196), V(222, 150), 48, 0.8f), body.Bounds);
        k.Belly(Underside(body, 22), body);
        var flipper = Leaf(V(150, 196), V(126, 240), 15, 4);
        flipper = k.Part(flipper, flipperTone, 0.4f);
        var pads = Shape.Circle(166, 136, 17).SmoothUnion(Shape.Circle(190, 136, 17), 8);
        k.Patch(pads, pale, body);
        var line = Kit.LineOn(pale);
        // Shrinking the pads by 4 keeps the freckles off their rim, and k.Seed drives the layout.
        Scatter(pads.Grow(-4), 7, k.Seed, (p, r) => k.C.Fill(Shape.Circle(p, 1.4f), line.Fade(0.7f)));
        k.Mask(V(154, 104), V(202, 104), 13, body);
        k.Eye(V(154, 104), 15, 1.05f, false, k.Main);
        k.Eye(V(202, 104), 15, 1.05f, false, k.Main);
        k.BigNose(V(178, 126), 9, 6, NoseDark);
        k.Smile(V(178, 136), 9, line, 2.8f);
        k.Whiskers(V(158, 140), -1, 34, Rgba.White.WithAlpha(0.85f));
        k.Whiskers(V(198, 140), 1, 34, Rgba.White.WithAlpha(0.85f));
        k.Blush(V(146, 128), 10, body);
        k.Blush(V(210, 128), 10, body);
    }

    private static void Fish(Kit k)
    {
        var fin = k.Second(-0.2f);
        // The third point, (34, 128), lies inward of the two tips at x = 10 and cuts the fork into
        // the tail.
        var tail = Shape.Polygon(V(64, 128), V(10, 74), V(34, 128), V(10, 182)).Grow(6);
        tail = k.Part(tail, fin, 0.35f);
        // Rays are added straight after their fin and before the body, which then covers the ends
        // near the root.
        FinRays(k, tail, V(60, 128), V(14, 80), V(14, 176), 5, fin);
        var dorsal = new PathBuilder(V(92, 80)).QuadTo(V(108, 42), V(140, 30), 10).QuadTo(V(170, 40), V(186, 74), 10).ToShape().Grow(3);
        dorsal = k.Part(dorsal, fin, 0.3f);
        FinRays(k, dorsal, V(140, 80), V(100, 52), V(180, 52), 5, fin);
        var anal = new PathBuilder(V(104, 176)).QuadTo(V(116, 210), V(140, 214), 10).QuadTo(V(150, 196), V(160, 180), 10).ToShape().Grow(3);
        anal = k.Part(anal, fin, 0.3f);
        var body = Shape.Ellipse(140, 128, 94, 64);
        body = k.Part(body, k.Main, 0.6f, new Marks(V(50, 128), V(230, 128), 64, 0.8f, true));
        // With the Belly marking the last Patch argument falls from 8 to 0.6; the whale uses 0.6
        // throughout, and the dolphin and shark switch between 2 and 0.6.
        k.Patch(Underside(body, 30), k.Under, body, k.Is(TypeMarking.Belly) ? 0.6f : 8f);
        // Scales behind the gill, then the gill cover.
        var scaleArea = body.Intersect(Shape.Rect(40, 0, 176, 256)).Grow(-4);
        var scale = k.Main.Dark.Fade(0.35f);
        for (int row = 0; row < 8; row++)
            for (int col = 0; col < 9; col++)
            {
                // Odd rows shift by 7, half the column step of 14, so the scales interlock. Row 1,
                // column 2 lands at (95, 92).
                var p = V(60 + col * 14 + (row % 2) * 7, 78 + row * 14);
                // A positive distance means the point is outside the area. The first grid point,
                // (60, 78), is skipped this way; scales nearer the edge are drawn and trimmed by
                // scaleArea.
                if (scaleArea.Distance(p) > 0) continue;
                k.C.Fill(Quad(p + V(-2, -7), p + V(8, 0), p + V(-2, 7), 2f), scale, 1f, Blend.Normal, 0f, scaleArea);
            }
        k.C.Fill(Quad(V(176, 80), V(198, 128), V(176, 176), 3.2f, 2.4f), k.Main.Dark.Fade(0.7f), 1f, Blend.Normal, 0f, body);
        var pectoral = Leaf(V(176, 140), V(144, 166), 12, 3);
        // The side fin comes after the scales and the gill line because it lies on top of both.
        pectoral = k.Part(pectoral, fin, 0.3f, null, null, Kit.W * 0.8f);
        k.Eye(V(204, 110), 15, 1.0f, true, k.Main);
        var lips = Shape.Ellipse(232, 140, 7, 5);
        // The lips straddle the front edge of the body, so they are not clipped to it and carry
        // their own ink rim.
        k.C.Fill(lips.Grow(Kit.W * 0.3f), k.Ink);
        k.C.Fill(lips, k.Pink);
        k.Blush(V(212, 138), 9, body);
    }

    /// <summary>Thin rays fanning from a fin's root toward its edge.</summary>
    private static void FinRays(Kit k, Shape fin, Vector2 root, Vector2 edgeA, Vector2 edgeB, int count, Tone t)
    {
        for (int i = 0; i < count; i++)
        {
            // The half step centres each ray in its share of the edge: five rays sit at 0.1, 0.3,
            // 0.5, 0.7 and 0.9, so none runs along a corner. A count of zero draws nothing.
            var tip = Vector2.Lerp(edgeA, edgeB, (i + 0.5f) / count);
            // Rays start 15% of the way out so they don't bunch at the root, and the fin shrunk by
            // 3 keeps them clear of its outline.
            k.C.Fill(Shape.Line(Vector2.Lerp(root, tip, 0.15f), tip, 2.2f, 1.2f), t.Dark.Fade(0.5f), 1f, Blend.Normal, 0f, fin.Grow(-3));
        }
    }

    private static void Shark(Kit k)
    {
        var fin = k.MainShifted(-0.1f);
        // The upper lobe rises 72 units and the lower drops 50, which gives the uneven shark tail.
        var tail = Leaf(V(50, 128), V(8, 56), 16, -8).SmoothUnion(Leaf(V(50, 134), V(20, 184), 12, 4), 6);
        tail = k.Part(tail, fin, 0.35f);
        var dorsal = new PathBuilder(V(96, 102)).QuadTo(V(112, 60), V(122, 26), 10).QuadTo(V(134, 70), V(158, 96), 10).ToShape().Grow(3);
        dorsal = k.Part(dorsal, fin, 0.35f);
        // Three shapes are blended: the main ellipse, a stalk widening from 16 to 64 away from the
        // tail, and a slightly tilted snout.
        var body = Shape.Ellipse(136, 132, 98, 44).SmoothUnion(Shape.Line(V(48, 130), V(100, 132), 16, 64), 20)
            .SmoothUnion(Shape.Ellipse(206, 128, 40, 34, 0.1f), 20);
        body = k.Part(body, k.Main, 0.5f, new Marks(V(40, 132), V(240, 132), 46, 0.8f, true), Shape.Rect(40, 88, 246, 176).Bounds);
        k.Patch(Underside(body, 24), k.Under, body, k.Is(TypeMarking.Belly) ? 0.6f : 2f);
        var gill = k.Main.Dark.Fade(0.75f);
        // Four gill slits stand 8 units apart, each bulging toward the head.
        for (int i = 0; i < 4; i++)
            k.C.Fill(Quad(V(154 + i * 8, 112), V(160 + i * 8, 128), V(154 + i * 8, 144), 2.6f, 1.8f), gill, 1f, Blend.Normal, 0f, body);
        var pectoral = Shape.Polygon(V(140, 156), V(118, 206), V(172, 160)).Grow(3);
        pectoral = k.Part(pectoral, fin, 0.35f);
        // A toothy grin, all friendliness.
        var mouth = Quad(V(180, 148), V(212, 172), V(240, 142), 10, 6);
        k.C.Fill(mouth.Grow(Kit.W * 0.35f), k.Ink);
        k.C.Fill(mouth, Rgba.Hex(0x8A2A3A));
        k.C.Fill(Shape.Ellipse(212, 162, 12, 4), k.Pink, 1f, Blend.Normal, 1f, mouth);
        for (int i = 0; i < 7; i++)
        {
            float t = (i + 0.5f) / 7f;
            // The teeth follow a curve 4 to 6 units above the mouth's own, so the mouth clips
            // their flat tops and they seem to grow from the lip. The middle tooth, t = 0.5, is
            // placed at (211, 153.5).
            var top = Curve(V(180, 144), V(212, 166), V(240, 138), t);
            k.C.Fill(Shape.Polygon(top + V(-3.5f, -1), top + V(3.5f, -1), top + V(0, 7)).Grow(0.6f), Kit.Tooth, 1f, Blend.Normal, 0f, mouth);
        }
        k.Eye(V(204, 116), 11, 1.05f, false, k.Main);
        k.Blush(V(222, 132), 8, body);
    }

    /// <summary>
    /// Quadratic Bezier point: t = 0 gives a, t = 1 gives c, and b only pulls the curve toward
    /// itself. The three weights add up to 1.
    /// </summary>
    private static Vector2 Curve(Vector2 a, Vector2 b, Vector2 c, float t) =>
        (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
}
