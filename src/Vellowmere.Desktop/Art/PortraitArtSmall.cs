/*
 * Paints a bee, a beetle with or without great jaws, and a butterfly onto the canvas held by a
 * Kit, working from back to front so that later shapes hide the roots of earlier ones. The figures
 * are built around x = 128, and loops over s = -1 and 1 draw the left side and then the right. The
 * shape returned by Part bounds the fills that lie on it, so seams, veins and patches have to
 * follow their part. DarkPart supplies the limb colour, and Antennae serves the bee, the jawless
 * beetle and the butterfly.
 */
using System.Numerics;
using Vellowmere.Game.Bestiary;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

// The small ones: bees, beetles and butterflies.
public static partial class PortraitArt
{
    private static readonly Rgba WingGlass = Rgba.Hex(0xEAF6FF, 0.62f);
    private static readonly Rgba WingEdge = Rgba.Hex(0x5A7890);

    /// <summary>
    /// Stripes and rings give a bee; every other marking falls through to the jawless beetle.
    /// </summary>
    private static void Insect(Kit k)
    {
        if (k.Marking is TypeMarking.Stripes or TypeMarking.Rings) Bee(k);
        else Beetle(k);
    }

    /// <summary>A dark part colour for heads, legs and feelers: the darkest of the look's colours, deepened.</summary>
    private static Tone DarkPart(Kit k)
    {
        // Takes the darker of the two, a tie going to Detail, and keeps it only below a luma of
        // 0.3. Lumas of 0.6 and 0.2 give the 0.2 tone as it is; 0.6 and 0.5 are both too light, so
        // the main colour is darkened instead.
        var d = k.Under.Base.Luma < k.Detail.Base.Luma ? k.Under : k.Detail;
        return d.Base.Luma < 0.3f ? d : ToneOf(k.Main.Base.Darker(0.7f));
    }

    /// <summary>
    /// Call this before drawing the head: the callers put both roots inside the head's outline, and
    /// the head then covers the blunt ends.
    /// </summary>
    private static void Antennae(Kit k, Vector2 left, Vector2 right, float reach, Tone t)
    {
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var root = s < 0 ? left : right;
            // The tip leans outward by 0.55 of the reach and rises by all of it: root (110, 64)
            // with reach 44 ends at (85.8, 20).
            var tip = root + V(s * reach * 0.55f, -reach);
            var feeler = Quad(root, root + V(s * reach * 0.1f, -reach * 0.7f), tip, 4.5f, 3.5f);
            // The wider ink shape goes down first and the tone on top, leaving a thin rim as the
            // outline. Swapping the two would bury the tone.
            k.C.Fill(feeler.Grow(Kit.W * 0.35f), k.Ink);
            k.C.Fill(feeler, t.Base);
            k.Part(Shape.Circle(tip, 7), t, 0.5f, null, null, 3.5f);
        }
    }

    private static void Bee(Kit k)
    {
        var dark = DarkPart(k);
        // Two pairs of glassy wings.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // Each tuple is an offset from the centre line, a height, two radii and a tilt; s
            // mirrors the offset and the tilt. The smaller lower wing comes second and overlaps
            // the upper one.
            foreach (var (dx, dy, rx, ry, a) in new[] { (62f, 70f, 34f, 50f, 0.55f), (76f, 118f, 24f, 34f, 1.0f) })
            {
                var wing = Shape.Ellipse(128 + s * dx, dy, rx, ry, s * a);
                // This fills the whole wing, not only its rim, so the translucent gradient above
                // it is tinted by the edge colour.
                k.C.Fill(wing.Grow(3f), WingEdge);
                k.C.Fill(wing, new LinearGradient(V(128, 20), V(128 + s * 100, 140), Rgba.Hex(0xFFFFFF, 0.85f), WingGlass));
                k.C.Fill(Quad(V(128 + s * (dx - rx * 0.4f), dy + ry * 0.6f), V(128 + s * dx, dy), V(128 + s * (dx + rx * 0.2f), dy - ry * 0.7f), 2f), WingEdge.Fade(0.5f), 1f, Blend.Normal, 0f, wing);
            }
        }
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // The legs start inside the abdomen, which is painted later and leaves only the lower
            // ends showing.
            var leg = Quad(V(128 + s * 22, 200), V(128 + s * 30, 224), V(128 + s * 22, 238), 7, 5);
            k.C.Fill(leg.Grow(Kit.W * 0.35f), k.Ink);
            k.C.Fill(leg, dark.Base);
        }
        // The abdomen ends at y = 228, so it hides the sting's base at 222 and leaves the point at
        // 244 sticking out.
        var sting = Shape.Polygon(V(120, 222), V(136, 222), V(128, 244)).Grow(2);
        sting = k.Part(sting, dark, 0.3f, null, null, 3.5f);
        var abdomen = Shape.Ellipse(128, 166, 60, 62);
        abdomen = k.Part(abdomen, k.Main, 0.4f, new Marks(V(128, 110), V(128, 232), 60, 0.9f, true));
        // Fluffy edge of the thorax over the abdomen.
        var fluff = Shape.Ellipse(128, 122, 50, 18).Wavy(V(128, 122), 16, 3f);
        // A main colour above 0.5 luma is lightened for the fluff; a darker one goes through
        // MainShifted. The head is painted next and covers the middle, so the fluff shows mostly
        // at the sides.
        k.Patch(fluff, k.Main.Base.Luma > 0.5f ? ToneOf(k.Main.Base.Lighter(0.3f)) : k.MainShifted(0.2f), abdomen, 1f);
        Antennae(k, V(110, 64), V(146, 64), 44, dark);
        var head = Shape.Circle(128, 92, 44);
        head = k.Part(head, k.Main, 0.45f);
        k.Eye(V(110, 92), 13, 1.12f, false, k.Main);
        k.Eye(V(146, 92), 13, 1.12f, false, k.Main);
        k.Grin(V(118, 112), V(138, 112), 5, Kit.LineOn(k.Main), 3f);
        k.Blush(V(96, 110), 10, head);
        k.Blush(V(160, 110), 10, head);
    }

    /// <summary>A stag beetle: the beetle with the male's great antler-like jaws, reddish brown.</summary>
    private static void StagBeetle(Kit k) => Beetle(k, jaws: true);

    private static void Beetle(Kit k) => Beetle(k, jaws: false);

    /// <summary>
    /// The jaws replace the antennae; the rest of the beetle is the same for both kinds.
    /// </summary>
    private static void Beetle(Kit k, bool jaws)
    {
        var dark = DarkPart(k);
        // Three legs a side, bent at the knee.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // Each tuple holds the root height, then the knee and the foot as offsets from x =
            // 128. The first left leg runs (88, 112), (58, 100), (72, 70), so the front feet point
            // up. The roots end up under the shell.
            foreach (var (y0, kx, ky, fx, fy) in new[] { (112f, 70f, 100f, 56f, 70f), (146f, 64f, 150f, 36f, 158f), (176f, 72f, 200f, 50f, 232f) })
            {
                var leg = new PathBuilder(V(128 + s * 40, y0)).LineTo(V(128 + s * kx, ky)).LineTo(V(128 + s * fx, fy)).ToStroke(8, 5);
                k.C.Fill(leg.Grow(Kit.W * 0.35f), k.Ink);
                k.C.Fill(leg, dark.Base);
            }
        }
        if (jaws)
        {
            // Long jaws curving out and in again, each with a tooth on its inner edge.
            var jawTone = ToneOf(Rgba.Lerp(k.Under.Base, k.Main.Base, 0.3f));
            foreach (int s in stackalloc[] { -1, 1 })
            {
                // Mirrors a distance from the centre line: X(14) is 114 on the left and 142 on the
                // right.
                float X(float x) => 128 + s * x;
                var jaw = Cubic(V(X(14), 48), V(X(66), 40), V(X(70), 2), V(X(26), 6), 15, 6)
                    .SmoothUnion(Shape.Line(V(X(58), 22), V(X(42), 22), 8, 3), 3);
                k.Part(jaw, jawTone, 0.5f, null, null, Kit.W * 0.7f);
            }
        }
        else Antennae(k, V(116, 48), V(140, 48), 36, dark);
        // The shell later overlaps the lower part of this plate and the head its upper part, so
        // the order pronotum, shell, head matters.
        var pronotum = Shape.Ellipse(128, 88, 48, 26);
        pronotum = k.Part(pronotum, dark, 0.6f);
        // Shiny wing cases, split down the back.
        var shell = Shape.Ellipse(128, 160, 74, 76).SmoothSubtract(Shape.Polygon(V(120, 240), V(136, 240), V(128, 226)).Grow(2), 4);
        shell = k.Part(shell, k.Main, 0.9f, new Marks(V(128, 96), V(128, 232), 74, k.Is(TypeMarking.Spots) ? 1.5f : 1f));
        // The seam follows the shell's fill and marks, which would otherwise cover it, and runs
        // down into the notch cut at the bottom.
        k.C.Fill(Shape.Line(V(128, 92), V(128, 234), 3.2f), k.Ink, 1f, Blend.Normal, 0f, shell);
        var head = Shape.Ellipse(128, 56, 32, 24);
        head = k.Part(head, dark, 0.5f);
        k.Eye(V(116, 56), 9, 1.1f, false, dark);
        k.Eye(V(140, 56), 9, 1.1f, false, dark);
        k.Grin(V(122, 70), V(134, 70), 3, Kit.LineOn(dark), 2.4f);
    }

    private static void Butterfly(Kit k)
    {
        var edge = k.Second(-0.45f);
        // The dots sit on the dark border, so a detail colour that is not light enough gives way
        // to white.
        var dots = k.Detail.Base.Luma > 0.5f ? k.Detail.Base : Rgba.White;
        var bodyTone = DarkPart(k);
        foreach (int s in stackalloc[] { -1, 1 })
        {
            float X(float x) => 128 + s * x;
            var fore = Shape.Ellipse(X(62), 82, 60, 44, s * -0.55f).SmoothUnion(Shape.Circle(X(20), 104, 14), 10);
            var hind = Shape.Ellipse(X(52), 166, 42, 48, s * 0.45f);
            // The hind wing comes first so that the fore wing overlaps it. In each tuple, from
            // lies near the body and to lies far out; marks, veins and eye spots are placed along
            // that line.
            foreach (var (wing, from, to) in new[] { (hind, V(X(16), 130), V(X(84), 204)), (fore, V(X(14), 104), V(X(112), 48)) })
            {
                // A foreach variable cannot be reassigned, so w takes Part's result while wing
                // stays comparable with fore further down.
                var w = wing;
                var b = w.Bounds;
                float size = MathF.Max(b.Width, b.Height);
                k.C.Fill(w, new RadialGradient(V(X(14), 120), size * 1.1f, k.Main.Light, k.Main.Base, k.Main.Dark));
                if (k.Marking is not TypeMarking.Spots)
                    w = k.Part(w, k.Main, 0f, new Marks(from, to, 40), null, 0f);
                // Dark veins and a dark border studded with pale dots.
                for (int i = 0; i < 4; i++)
                {
                    // Tips step along the wing at 0.15, 0.43, 0.71 and 0.99, then go 30 units
                    // further. On the right fore wing the first lands near (183, 81); any excess
                    // is cut off by w.
                    var tip = Vector2.Lerp(from, to, 0.15f + i * 0.28f) + Vector2.Normalize(to - from) * 30;
                    k.C.Fill(Quad(V(X(12), (from.Y + to.Y) * 0.5f), (V(X(12), (from.Y + to.Y) * 0.5f) + tip) * 0.5f + V(0, -6), tip, 3f, 1.5f), edge.Base.Fade(0.85f), 1f, Blend.Normal, 0f, w);
                }
                // Subtracting a copy shrunk by 13 leaves a band 13 wide just inside the wing's
                // edge.
                var border = w.Subtract(w.Grow(-13));
                k.C.Fill(border, edge.Base, 1f, Blend.Normal, 0.5f, w);
                // Adding from.Y gives the hind and fore wings different seeds, 130 and 104 above
                // k.Seed. Shrinking the band by 4 keeps dot centres off its edges.
                Scatter(border.Grow(-4), 11, k.Seed + (int)from.Y, (p, r) => k.C.Fill(Shape.Circle(p, 2.4f + r), dots, 1f, Blend.Normal, 0f, border));
                if (k.Is(TypeMarking.Spots))
                {
                    // Eye spots stare back at whoever would eat it.
                    var c = Vector2.Lerp(from, to, 0.55f);
                    float r = wing == fore ? 17 : 14;
                    k.C.Fill(Shape.Circle(c, r + 3), edge.Base, 1f, Blend.Normal, 0f, w);
                    // The eye spot is stacked from large to small. For the fore wing the radii are
                    // 20, 17, 7.65 and 2.72, so each disc leaves a ring of the one below.
                    k.C.Fill(Shape.Circle(c, r), new RadialGradient(c, r, k.Mark.Dark, k.Mark.Base, dots), 1f, Blend.Normal, 0f, w);
                    k.C.Fill(Shape.Circle(c, r * 0.45f), edge.Base, 1f, Blend.Normal, 0f, w);
                    k.C.Fill(Shape.Circle(c + V(-r * 0.15f, -r * 0.15f), r * 0.16f), Rgba.White, 1f, Blend.Normal, 0f, w);
                }
                k.C.InnerShade(w, V(s * -6, -6), 10, k.Main.Dark.Fade(0.35f));
                // The outline waits until veins, border and spots are done, as they would paint
                // over its inner half.
                k.C.Stroke(w, Kit.W, k.Ink);
                Gloss(k.C, w, 0.35f);
            }
        }
        // Painted after the wings to cover the inner ends where the two sides meet.
        var body = Shape.Ellipse(128, 146, 13, 64);
        body = k.Part(body, bodyTone, 0.5f);
        for (int i = 0; i < 5; i++) k.C.Fill(Shape.Line(V(118, 150 + i * 12), V(138, 150 + i * 12), 2f), Kit.LineOn(bodyTone).Fade(0.6f), 1f, Blend.Normal, 0f, body);
        Antennae(k, V(122, 70), V(134, 70), 52, bodyTone);
        var head = Shape.Circle(128, 78, 20);
        head = k.Part(head, bodyTone, 0.5f);
        k.Eye(V(120, 78), 7, 1.1f, false, bodyTone);
        k.Eye(V(136, 78), 7, 1.1f, false, bodyTone);
        k.Grin(V(124, 88), V(132, 88), 2, Kit.LineOn(bodyTone), 2f);
    }
}
