/*
 * Paints the six bird portraits, each called by PaintAnimal with a fresh Kit that carries the
 * canvas and the colours of the look. A painter works from back to front, so the order of its
 * statements is the stacking order: what should be tucked behind the body is painted before it,
 * and eyes and beak come late. The shape that Part returns is kept and used to clip the details
 * laid on it afterwards. HornOf chooses the beak colour and Feathers draws the plumage rows for
 * the painters that need them.
 */
using System.Numerics;
using Vellowmere.Game.Bestiary;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

// Birds: beaks, wings and feathers.
public static partial class PortraitArt
{
    /// <summary>The beak, feet and legs colour: the detail colour, unless it is too dark to read as horn.</summary>
    private static Tone HornOf(Kit k, uint fallback) =>
        k.Detail.Base.Luma > 0.3f ? k.Detail : ToneOf(Rgba.Hex(fallback));

    /// <summary>Rows of soft feather scallops across a wing or chest, clipped to it.</summary>
    private static void Feathers(Kit k, Shape clip, Vector2 from, Vector2 to, int rows, float size, Rgba col)
    {
        // The direction from start to end sets which way the feathers point, and n runs across it.
        // The two points must differ, since normalising a zero vector gives NaN coordinates.
        var d = to - from;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        for (int r = 0; r < rows; r++)
        {
            // Rows sit in the middle of equal slices, so two rows fall at 0.25 and 0.75 of the way
            // and none lands on an end point.
            var at = from + d * ((r + 0.5f) / rows);
            // Seven scallops a row, three to each side of the centre line; at size 9 they reach
            // about 35 units out, and the clip cuts off what overshoots the wing.
            for (int i = -3; i <= 3; i++)
            {
                // Neighbours are 1.3 sizes apart and odd rows shift by 0.65, half that step, so
                // the scallops interlock like roof tiles.
                var p = at + n * (i * size * 1.3f + (r % 2) * size * 0.65f);
                k.C.Fill(Quad(p - n * size * 0.6f, p + Vector2.Normalize(d) * size * 0.55f, p + n * size * 0.6f, 2.4f, 2.4f), col, 1f, Blend.Normal, 0f, clip);
            }
        }
    }

    private static void Bird(Kit k)
    {
        var horn = HornOf(k, 0xF2A531);
        var wingTone = k.MainShifted(-0.2f);
        // Both feathers start near (96, 170), inside the body ellipse painted later, which hides
        // their roots.
        var tail = Leaf(V(96, 168), V(18, 196), 17, -4).Union(Leaf(V(96, 176), V(30, 224), 17, 4));
        tail = k.Part(tail, wingTone, 0.15f);
        // The legs start at y = 200, above the body's lower edge at about 212, so they must be
        // painted before the body to seem to grow out of it.
        foreach (float x in stackalloc[] { 116f, 142f })
        {
            // These thin strokes get their outline by filling a slightly grown copy in ink first
            // and the coloured one over it.
            k.C.Fill(Shape.Line(V(x, 200), V(x - 2, 232), 6f).Grow(Kit.W * 0.4f), k.Ink);
            k.C.Fill(Shape.Line(V(x, 200), V(x - 2, 232), 6f), horn.Base);
            foreach (float dx in stackalloc[] { -12f, 0f, 12f })
            {
                var toe = Shape.Line(V(x - 2, 232), V(x - 2 + dx, 240), 5f);
                k.C.Fill(toe.Grow(Kit.W * 0.4f), k.Ink);
                k.C.Fill(toe, horn.Base);
            }
        }
        // Trunk and head are melted into one shape, so a single outline and marking run over both
        // with no seam at the neck.
        var body = Shape.Ellipse(122, 150, 78, 64).SmoothUnion(Shape.Circle(150, 92, 52), 34);
        body = k.Part(body, k.Main, 0.35f, new Marks(V(52, 150), V(200, 150), 66, 0.8f));
        k.Patch(Shape.Ellipse(154, 164, 52, 50), k.Under, body, k.Is(TypeMarking.Belly) ? 0.6f : 6f);
        var wing = Leaf(V(118, 116), V(38, 196), 30, 14);
        wing = k.Part(wing, wingTone, 0.25f, null);
        // Shrinking the wing by 4 before using it as the clip keeps the scallops off its ink
        // outline.
        Feathers(k, wing.Grow(-4), V(80, 150), V(50, 186), 2, 9, wingTone.Dark.Fade(0.8f));
        // The mask goes under the eye, so it has to be painted first.
        k.Mask(V(164, 88), V(186, 88), 11, body);
        k.Eye(V(166, 86), 13, 1.1f, false, k.Main);
        k.Blush(V(176, 112), 11, body);
        // The base at x = 194 overlaps the head, whose circle ends at x = 202; painting the beak
        // after the body makes it sit on the face without a gap.
        var beak = Shape.Polygon(V(194, 80), V(236, 96), V(194, 110)).Grow(3);
        beak = k.Part(beak, horn, 0.5f);
        k.C.Fill(Shape.Line(V(198, 96), V(228, 97), 2f), horn.Ink.Fade(0.7f));
    }

    private static void Raptor(Kit k)
    {
        var horn = HornOf(k, 0xF2B531);
        var wingTone = k.MainShifted(-0.15f);
        var chestTone = PaleOf(k, 0.55f);
        var talon = ToneOf(Rgba.Hex(0xF2C040));
        // Three toes per foot, 9 units apart, painted before the body so that just their lower
        // ends show beneath it.
        foreach (float x in stackalloc[] { 108f, 148f })
            for (int i = -1; i <= 1; i++)
                k.Part(Shape.Ellipse(x + i * 9, 238, 5.5f, 9), talon, 0.2f, null, null, 3f);
        // Long folded wings down the sides, tips crossing at the bottom.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // s mirrors the wing about x = 128, tilt included: the centres fall at 70 and 186. The
            // body comes next and covers the inner edges.
            var wing = Shape.Ellipse(128 + s * 58, 170, 34, 66, s * 0.12f)
                .SmoothUnion(Shape.Polygon(V(128 + s * 36, 200), V(128 + s * 76, 200), V(128 + s * 40, 246)).Grow(3), 16);
            wing = k.Part(wing, wingTone, 0.2f);
            Feathers(k, wing.Grow(-4), V(128 + s * 60, 150), V(128 + s * 54, 226), 4, 9, wingTone.Dark.Fade(0.85f));
        }
        var body = Shape.Ellipse(128, 176, 54, 66);
        body = k.Part(body, k.Main, 0.2f);
        var chest = Shape.Ellipse(128, 186, 40, 52);
        k.Patch(chest, chestTone, body, k.Is(TypeMarking.Belly) ? 0.6f : 4f);
        // The centres are scattered in a chest shrunk by 6, while the flecks themselves are
        // clipped to the full chest.
        Scatter(chest.Grow(-6), 13, k.Seed + 5, (p, r) =>
            k.C.Fill(Shape.Line(p + V(0, -4), p + V(0, 4), 3f, 1.5f), chestTone.Dark.Fade(0.55f), 1f, Blend.Normal, 0f, chest));
        // The body was painted without marks, so for these markings the chest is painted again
        // with them, over the patch and flecks. The ink width of 0 keeps it from gaining an
        // outline of its own.
        if (k.Marking is TypeMarking.Spots or TypeMarking.Stripes or TypeMarking.Rings)
            chest = k.Part(chest, chestTone, 0f, new Marks(V(128, 136), V(128, 238), 40, 0.7f), null, 0f);
        // Head in three-quarter view, looking to the left; ruffled nape on the right.
        var head = Shape.Ellipse(138, 92, 62, 54)
            .SmoothUnion(Shape.Polygon(V(178, 112), V(216, 128), V(194, 94)).Grow(3), 10)
            .SmoothUnion(Shape.Polygon(V(170, 132), V(204, 152), V(186, 114)).Grow(3), 10);
        head = k.Part(head, k.Main, 0.25f, new Marks(V(138, 40), V(138, 146), 62));
        k.Mask(V(114, 90), V(150, 90), 12, head);
        k.Eye(V(116, 92), 15, 1.0f, true, k.Main);
        // The heavy brow shelf that makes a raptor look keen.
        var brow = Shape.Polygon(V(94, 80), V(112, 70), V(150, 74), V(120, 84)).Grow(4);
        // A copy moved down by 2 lies under the brow as its shadow. The brow is painted after the
        // eye because it must overlap the top of it: the eye reaches up to y = 77 and the brow
        // down to about 84.
        k.C.Fill(brow.Translate(0, 2), k.Main.Dark.Fade(0.6f), 1f, Blend.Normal, 2f, head);
        k.C.Fill(brow, new LinearGradient(V(0, 70), V(0, 88), k.Main.Light, k.Main.Base), 1f, Blend.Normal, 0f, head);
        k.C.Fill(Quad(V(94, 84), V(112, 80), V(130, 84), 2.4f), k.Ink.Fade(0.8f), 1f, Blend.Normal, 0f, head);
        // Hooked beak with its fleshy cere.
        var cere = Shape.Ellipse(98, 106, 13, 13);
        // The first curve sweeps over the top to the hook's tip at (48, 146), the second comes
        // back beneath it, and the third runs to the corner of the mouth; closing the shape draws
        // the root.
        var beak = new PathBuilder(V(102, 94))
            .CubicTo(V(76, 90), V(44, 106), V(48, 146), 12)
            .CubicTo(V(56, 134), V(66, 128), V(78, 126), 12)
            .CubicTo(V(90, 126), V(100, 122), V(106, 118), 12)
            .ToShape().Grow(2);
        beak = k.Part(beak, horn, 0.6f, null, beak.Bounds);
        // Painted after the beak so that it covers the beak's root, in a colour halfway between
        // the horn and yellow.
        cere = k.Part(cere, ToneOf(Rgba.Lerp(horn.Base, Rgba.Hex(0xF6D040), 0.5f)), 0f, null, null, 3f);
        k.C.Fill(Shape.Ellipse(92, 106, 3, 2), horn.Ink);
        k.C.Fill(Quad(V(106, 119), V(88, 128), V(72, 127), 2.4f, 1.6f), horn.Ink.Fade(0.8f));
    }

    private static void Owl(Kit k)
    {
        var horn = HornOf(k, 0x5A4A40);
        var wingTone = k.MainShifted(-0.18f);
        var talon = ToneOf(Rgba.Hex(0xE8C060));
        foreach (float x in stackalloc[] { 104f, 152f })
            for (int i = -1; i <= 1; i++)
                k.Part(Shape.Ellipse(x + i * 9, 238, 5.5f, 8), talon, 0.2f, null, null, 3f);
        // The two ear tufts mirror each other about x = 128 (56 and 200, 66 and 190) and are
        // melted into the body, so they share its outline and marking.
        var body = Shape.Ellipse(128, 146, 84, 94)
            .SmoothUnion(Shape.Polygon(V(56, 70), V(66, 10), V(106, 50)).Grow(3), 16)
            .SmoothUnion(Shape.Polygon(V(200, 70), V(190, 10), V(150, 50)).Grow(3), 16);
        body = k.Part(body, k.Main, 0.2f, new Marks(V(128, 40), V(128, 236), 84, 0.7f));
        var chest = Shape.Ellipse(128, 190, 52, 46);
        k.Patch(chest, k.Under, body, 4f);
        // Little chevrons on the breast.
        Scatter(chest.Grow(-8), 15, k.Seed + 3, (p, r) =>
            k.C.Fill(Quad(p + V(-5, -3), p + V(0, 4), p + V(5, -3), 2.4f, 2.4f), k.Main.Dark.Fade(0.7f), 1f, Blend.Normal, 0f, chest));
        // Unlike the raptor's, these wings are painted after the body and lie over its flanks.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var wing = Shape.Ellipse(128 + s * 74, 164, 26, 62, -s * 0.16f);
            wing = k.Part(wing, wingTone, 0.2f);
            Feathers(k, wing.Grow(-3), V(128 + s * 76, 150), V(128 + s * 70, 220), 3, 8, wingTone.Dark.Fade(0.8f));
        }
        // The facial disc: two rings meeting over the beak.
        var discTone = PaleOf(k, 0.4f);
        var disc = Shape.Circle(98, 102, 40).SmoothUnion(Shape.Circle(158, 102, 40), 16);
        disc = k.Part(disc, discTone, 0.15f, null, null, 3.5f);
        // Joining the circles before taking the outline gives one line round the pair; outlining
        // them separately would leave two arcs crossing over the beak.
        k.C.Fill(Shape.Circle(98, 102, 34).Union(Shape.Circle(158, 102, 34)).Outline(2f), discTone.Dark.Fade(0.5f), 1f, Blend.Normal, 0f, disc);
        // The eyes sit on the disc, so they are given the disc's tone and not the body's.
        k.Eye(V(98, 104), 23, 1.0f, true, discTone);
        k.Eye(V(158, 104), 23, 1.0f, true, discTone);
        var beak = Shape.Polygon(V(118, 124), V(138, 124), V(128, 150)).Grow(3);
        beak = k.Part(beak, horn, 0.5f, null, null, 3.5f);
    }

    private static void Waterbird(Kit k)
    {
        var bill = HornOf(k, 0xE8B030);
        // With a detail colour too dark for horn, the bill takes its yellow fallback but the legs
        // take a shifted body colour.
        var legs = k.Detail.Base.Luma > 0.3f ? k.Detail : k.MainShifted(-0.25f);
        // Each pair holds the x of hip and foot. The hips at y = 170 lie inside the body, which is
        // painted over them.
        foreach (var (x0, x1) in new[] { (106f, 100f), (126f, 132f) })
        {
            var leg = new PathBuilder(V(x0, 170)).LineTo(V(x0 + 4, 208)).LineTo(V(x1, 240)).ToStroke(6f);
            k.C.Fill(leg.Grow(Kit.W * 0.4f), k.Ink);
            k.C.Fill(leg, legs.Base);
            foreach (float dx in stackalloc[] { -12f, 12f })
            {
                var toe = Shape.Line(V(x1, 240), V(x1 + dx, 244), 4.5f);
                k.C.Fill(toe.Grow(Kit.W * 0.4f), k.Ink);
                k.C.Fill(toe, legs.Base);
            }
        }
        var body = Shape.Ellipse(104, 146, 72, 42, -0.18f).SmoothUnion(Shape.Polygon(V(40, 150), V(8, 176), V(56, 172)).Grow(4), 12);
        // The long S of the neck rising to the head.
        var neckPath = new PathBuilder(V(150, 140)).CubicTo(V(196, 110), V(124, 88), V(170, 56), 12);
        var neck = neckPath.ToStroke(30, 20);
        var head = Shape.Circle(174, 52, 22);
        // Body, neck and head become one shape before painting, so the outline has no joints and
        // the marking can run from the back up the neck.
        var all = body.SmoothUnion(neck, 14).SmoothUnion(head, 8);
        all = k.Part(all, k.Main, 0.3f, new Marks(V(30, 150), V(176, 150), 42, 0.8f), all.Bounds);
        k.Patch(Shape.Ellipse(116, 172, 60, 22, -0.18f), k.Under, all, k.Is(TypeMarking.Belly) ? 0.6f : 5f);
        var wing = Leaf(V(138, 128), V(32, 160), 26, -10);
        var wingTone = k.Second(-0.2f);
        wing = k.Part(wing, wingTone, 0.25f);
        Feathers(k, wing.Grow(-3), V(110, 134), V(54, 156), 2, 8, wingTone.Dark.Fade(0.7f));
        var beak = Shape.Polygon(V(188, 42), V(246, 64), V(186, 62)).Grow(3);
        beak = k.Part(beak, bill, 0.5f, null, null, Kit.W * 0.9f);
        k.C.Fill(Shape.Line(V(192, 54), V(238, 63), 1.8f), bill.Ink.Fade(0.6f));
        k.Mask(V(170, 48), V(186, 48), 8, head.Grow(2));
        k.Eye(V(176, 46), 9, 1.1f, false, k.Main);
        k.Blush(V(170, 64), 7, all);
    }

    private static void Penguin(Kit k)
    {
        var horn = HornOf(k, 0xF29A2E);
        foreach (int s in stackalloc[] { -1, 1 })
            k.Part(Shape.Ellipse(128 + s * 26, 236, 22, 9, s * 0.15f), horn, 0.3f);
        foreach (int s in stackalloc[] { -1, 1 })
            k.Part(Shape.Ellipse(128 + s * 72, 150, 17, 54, -s * 0.4f), k.Main, 0.25f);
        var body = Shape.Ellipse(128, 136, 72, 100);
        body = k.Part(body, k.Main, 0.35f, new Marks(V(128, 36), V(128, 236), 72, 0.7f));
        // The two circles of radius 24 are centred on the eyes and joined to the belly, so the
        // white of the breast climbs into a face patch.
        var belly = Shape.Ellipse(128, 166, 56, 70).SmoothUnion(Shape.Circle(108, 96, 24).SmoothUnion(Shape.Circle(148, 96, 24), 8), 20);
        // The eyes, mask and blush below rely on this patch being down already, since they are
        // drawn on it or clipped to the same shape.
        k.Patch(belly, k.Under, body, 0.6f);
        k.Mask(V(108, 96), V(148, 96), 11, belly);
        k.Eye(V(108, 96), 11, 1.1f, false, k.Under);
        k.Eye(V(148, 96), 11, 1.1f, false, k.Under);
        k.Blush(V(96, 118), 10, belly);
        k.Blush(V(160, 118), 10, belly);
        var beak = Shape.Polygon(V(116, 110), V(140, 110), V(128, 132)).Grow(3);
        beak = k.Part(beak, horn, 0.5f, null, null, 3.5f);
    }

    private static void Parrot(Kit k)
    {
        // The upper bill needs a detail colour brighter than 0.45, stricter than HornOf's 0.3;
        // otherwise it shares the fixed dark tone of the lower one.
        var upper = k.Detail.Base.Luma > 0.45f ? k.Detail : ToneOf(Rgba.Hex(0x3A3234));
        var lower = ToneOf(Rgba.Hex(0x3A3234));
        var wingTone = k.Second(-0.2f);
        var tailTone = wingTone;
        // Long tail hanging below the perch.
        var tail = Leaf(V(148, 170), V(186, 252), 16, -4).Union(Leaf(V(140, 172), V(158, 252), 15, 2));
        tail = k.Part(tail, tailTone, 0.2f);
        // The perch crosses the tail at about y = 204, so it is painted after the tail and before
        // the body.
        var branch = Shape.RoundRect(128, 204, 122, 11, 11, -0.04f);
        branch = k.Part(branch, Kit.Wood, 0.2f);
        ArtKit.Leaf(k.C, V(28, 206), V(6, 176), 12, Kit.Leafy, 3, InkWidth * 0.7f);
        var body = Shape.Ellipse(136, 140, 54, 62, 0.12f).SmoothUnion(Shape.Circle(120, 72, 46), 30);
        body = k.Part(body, k.Main, 0.35f, new Marks(V(120, 30), V(140, 200), 54, 0.8f));
        k.Belly(Shape.Ellipse(122, 156, 36, 44, 0.12f), body);
        var wing = Leaf(V(150, 98), V(176, 206), 32, -8);
        wing = k.Part(wing, wingTone, 0.3f);
        // The detail colour is used if it is bright enough and more than 0.25 away from the wing.
        // Failing that, the tips take the wing's dark shade, unless its luma is below 0.2, where
        // they would sink into the wing, and then the main colour shifted by 0.3.
        var tips = k.Detail.Base.Luma > 0.3f && ColourDistance(k.Detail.Base, wingTone.Base) > 0.25f ? k.Detail : wingTone.Dark.Luma < 0.2f ? k.MainShifted(0.3f) : ToneOf(wingTone.Dark);
        k.C.Fill(Leaf(V(156, 160), V(176, 206), 18, -4), tips.Base, 1f, Blend.Normal, 1f, wing);
        Feathers(k, wing.Grow(-3), V(160, 112), V(166, 156), 3, 7, wingTone.Dark.Fade(0.6f));
        // Toes gripping the perch.
        foreach (float x in stackalloc[] { 118f, 142f })
        {
            // The toes come after both perch and body so that they wrap over the wood.
            var toe = Quad(V(x - 6, 194), V(x, 188), V(x + 6, 200), 8, 6);
            k.C.Fill(toe.Grow(Kit.W * 0.4f), k.Ink);
            k.C.Fill(toe, Rgba.Hex(0x8A7E80));
        }
        // Bare cheek patch round the eye.
        var cheek = Shape.Ellipse(112, 78, 24, 20, -0.2f);
        k.C.Fill(cheek, Rgba.Hex(0xF7F2EA), 1f, Blend.Normal, 1.5f, body);
        for (int i = 0; i < 3; i++)
            k.C.Fill(Quad(V(96, 86 + i * 5), V(104, 84 + i * 5), V(112, 88 + i * 5), 1.6f), Rgba.Hex(0x6A5A60, 0.7f), 1f, Blend.Normal, 0f, cheek);
        k.Eye(V(116, 72), 10, 1.1f, true, k.Main);
        // The great curved beak: a hooked upper bill over a small dark lower one.
        var lowerBill = Shape.Ellipse(86, 100, 15, 12, 0.4f);
        lowerBill = k.Part(lowerBill, lower, 0.3f);
        var upperBill = new PathBuilder(V(100, 60))
            .CubicTo(V(72, 54), V(52, 76), V(62, 118), 12)
            .CubicTo(V(68, 106), V(76, 96), V(88, 94), 12)
            .CubicTo(V(96, 94), V(100, 92), V(104, 86), 12)
            .ToShape().Grow(2);
        upperBill = k.Part(upperBill, upper, 0.6f, null, upperBill.Bounds);
    }
}
