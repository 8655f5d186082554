/*
 * Paints the hoofed and heavy animals: the horned or antlered plan, horse, elephant, rhino and
 * giraffe. PaintAnimal calls one painter per portrait, and Deer and the one-argument Hoofed both
 * lead to the same painter with a flag for antlers. Layers go down from back to front, so horns,
 * ears and far legs come before the head or body that hides their roots. Shapes returned by Part
 * serve as clips for later details. RingedHorn draws ridged horns, and Reticulate lays the
 * giraffe's net over a finished coat.
 */
using System.Numerics;
using Vellowmere.Game.Bestiary;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

// Hoofed and heavy animals: horns, manes, trunks and long necks.
public static partial class PortraitArt
{
    /// <summary>
    /// A fixed colour that does not depend on the look, so the hooves that use it match from animal
    /// to animal.
    /// </summary>
    private static Tone HoofTone => ToneOf(Rgba.Hex(0x3A2E2A));

    private static void Hoofed(Kit k) => Hoofed(k, antlers: false);

    /// <summary>A deer: the hoofed plan with branching antlers (Père David's deer).</summary>
    private static void Deer(Kit k) => Hoofed(k, antlers: true);

    /// <summary>Cattle, antelopes and goats carry horns; only deer carry antlers.</summary>
    private static void Hoofed(Kit k, bool antlers)
    {
        // The detail colour serves as horn if its luma is above 0.35; a darker one is replaced by
        // a fixed pale horn colour.
        var horn = k.Detail.Base.Luma > 0.35f ? k.Detail : ToneOf(Rgba.Hex(0xD8C8A8));
        var pale = PaleOf(k, 0.45f);
        // Front legs on neat hooves under the chest.
        foreach (float x in stackalloc[] { 106f, 150f })
        {
            // The leg spans y = 214 to 246 and the hoof 238 to 250, so the hoof must follow to
            // cover the leg's end. The body comes later and hides the top.
            k.Part(Shape.RoundRect(x, 230, 12, 16, 8), k.MainShifted(-0.1f), 0.1f, null, null, Kit.W * 0.85f);
            k.Part(Shape.RoundRect(x, 244, 13, 6, 4), HoofTone, 0.3f, null, null, Kit.W * 0.7f);
        }
        var body = Shape.Ellipse(128, 204, 62, 34);
        body = k.Part(body, k.Main, 0.15f, new Marks(V(66, 204), V(190, 204), 34));
        k.Belly(Shape.Ellipse(128, 208, 30, 30), body);
        // Antlers for deer; otherwise one of two kinds of horn per animal.
        switch (antlers ? 0 : 1 + k.Seed % 2)
        {
            // Reached through the antlers flag. Without it the seed picks the horns, so an animal
            // keeps its kind: seed 6 gives 1 + 0 and the ringed horns, seed 7 gives 1 + 1 and the
            // default.
            case 0:
                foreach (int s in stackalloc[] { -1, 1 })
                {
                    // Mirrors an offset about the centre line: X(26) is 102 for the left antler
                    // and 154 for the right.
                    float X(float x) => 128 + s * x;
                    var beam = Cubic(V(X(26), 62), V(X(40), 30), V(X(72), 28), V(X(84), 6), 11, 5);
                    var tine1 = Quad(V(X(38), 40), V(X(34), 24), V(X(30), 10), 7, 3);
                    var tine2 = Quad(V(X(62), 30), V(X(60), 16), V(X(58), 4), 7, 3);
                    var tine3 = Quad(V(X(52), 34), V(X(74), 42), V(X(94), 36), 7, 3);
                    // Beam and tines are merged before painting; painted one by one they would
                    // show ink lines where they meet.
                    var antler = beam.SmoothUnion(tine1, 4).SmoothUnion(tine2, 4).SmoothUnion(tine3, 4);
                    antler = k.Part(antler, horn, 0.3f, null, null, Kit.W * 0.85f);
                }
                break;
            case 1:
                foreach (int s in stackalloc[] { -1, 1 })
                {
                    float X(float x) => 128 + s * x;
                    // Ridges fall on curve points 3, 6, 9 and 12 of 20. They reach 10 units to
                    // each side, more than half the root width of 18, so they cross the whole horn
                    // and the clip trims the ends.
                    RingedHorn(k, horn, V(X(22), 64), V(X(20), 30), V(X(40), 8), V(X(66), 6), 20, 18, 0.4f, Kit.W * 0.85f,
                        new Ridges(3, 4, 10f, 0f, 2f, 0.7f));
                }
                break;
            default:
                foreach (int s in stackalloc[] { -1, 1 })
                {
                    float X(float x) => 128 + s * x;
                    // The smooth horn leaves the head sideways and turns up at the tip. Its root
                    // at y = 64 lies inside the head, which is painted later.
                    var h = Cubic(V(X(30), 64), V(X(64), 66), V(X(92), 56), V(X(92), 20), 20, 5);
                    h = k.Part(h, horn, 0.4f, null, null, Kit.W * 0.85f);
                }
                break;
        }
        // Ears stick out to the sides.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // The bend is multiplied by s as well, so the two ears curve as mirror images.
            var ear = Leaf(V(128 + s * 38, 80), V(128 + s * 96, 96), 17, s * 4);
            ear = k.Part(ear, k.Main, 0.2f);
            k.C.Fill(Leaf(V(128 + s * 44, 82), V(128 + s * 88, 95), 9, s * 3), Rgba.Lerp(k.Pink, pale.Base, 0.4f), 1f, Blend.Normal, 1.5f, ear);
        }
        // A long face: broad brow narrowing to the muzzle.
        var head = Shape.Ellipse(128, 100, 50, 50).SmoothUnion(Shape.Ellipse(128, 164, 34, 30), 44);
        head = k.Part(head, k.Main, 0.2f, new Marks(V(128, 52), V(128, 192), 50));
        var muzzle = Shape.Ellipse(128, 170, 32, 24);
        // A dark underside colour is carried onto the muzzle; otherwise the muzzle is a paler
        // version of the coat.
        var muzzleTone = k.DarkUnder ? k.Under : pale;
        k.Patch(muzzle, muzzleTone, head, 2f);
        k.Mask(V(100, 108), V(156, 108), 12, head);
        k.Eye(V(100, 108), 12, 1.1f, false, k.Main);
        k.Eye(V(156, 108), 12, 1.1f, false, k.Main);
        // The line colour is taken from the muzzle's tone, not the coat's, because nostrils and
        // mouth are drawn on the patch.
        var nostril = Kit.LineOn(muzzleTone);
        k.C.Fill(Shape.Ellipse(116, 168, 4, 6, 0.5f), nostril);
        k.C.Fill(Shape.Ellipse(140, 168, 4, 6, -0.5f), nostril);
        k.Grin(V(116, 184), V(140, 184), 5, nostril, 2.8f);
        k.Blush(V(94, 140), 11, head);
        k.Blush(V(162, 140), 11, head);
    }

    /// <summary>Ridges across a horn: at every <c>Every</c>-th point of its curve, <c>Count</c> of them, <c>Half</c> units to each side.</summary>
    private readonly record struct Ridges(int Every, int Count, float Half, float Bulge, float Width, float Fade);

    /// <summary>A horn swept along a cubic from root to tip (its curve sampled in <paramref name="segments"/>), ridged across.</summary>
    private static void RingedHorn(Kit k, Tone horn, Vector2 root, Vector2 c1, Vector2 c2, Vector2 tip, int segments, float rootWidth, float gloss, float ink, Ridges ridges)
    {
        // These samples only place the ridges; the horn itself is built from the same control
        // points on the next line. Count × Every + 1 must remain a valid index, which holds for 4
        // × 3 + 1 = 13 with 20 segments.
        var path = Curves.Cubic(root, c1, c2, tip, segments);
        var h = new PathBuilder(root).CubicTo(c1, c2, tip, 12).ToStroke(rootWidth, 4);
        h = k.Part(h, horn, gloss, null, null, ink);
        for (int r = 1; r <= ridges.Count; r++)
        {
            int i = r * ridges.Every;
            // The direction at a point is taken from its two neighbours, which is why a ridge
            // cannot sit on the first or last sample.
            var d = Vector2.Normalize(path[i + 1] - path[i - 1]);
            var n = new Vector2(-d.Y, d.X);
            // Bulge moves the middle of the ridge along the horn towards the tip; 0 leaves it
            // straight.
            k.C.Fill(Quad(path[i] - n * ridges.Half, path[i] + d * ridges.Bulge, path[i] + n * ridges.Half, ridges.Width), horn.Dark.Fade(ridges.Fade), 1f, Blend.Normal, 0f, h);
        }
    }

    private static void Horse(Kit k)
    {
        // The underside colour becomes the mane if it is flagged dark or differs from the coat by
        // more than 0.2. Otherwise the mane would vanish against the neck, so a shifted coat
        // colour is used.
        var mane = k.DarkUnder || ColourDistance(k.Under.Base, k.Main.Base) > 0.2f ? k.Under : k.MainShifted(-0.35f);
        bool zebra = k.Is(TypeMarking.Stripes);
        // Neck rising into the head; the mane runs down its back.
        var neck = Shape.Line(V(102, 196), V(124, 96), 92, 58);
        neck = k.Part(neck, k.Main, 0.2f, new Marks(V(122, 96), V(100, 244), 46, 1f, true), Shape.Rect(40, 60, 170, 246).Bounds);
        k.Belly(Shape.Ellipse(130, 220, 34, 34), neck);
        var maneShape = new PathBuilder(V(114, 50)).CubicTo(V(80, 64), V(58, 110), V(52, 200), 12).ToStroke(26, 20)
            .Wavy(V(150, 120), 30, 4f, 0, 1.5f);
        maneShape = k.Part(maneShape, mane, 0.25f);
        for (int i = 0; i < 6; i++)
        {
            float t = 0.1f + i * 0.15f;
            // The strands follow the straight line from (114, 50) to (52, 200), the mane's two
            // ends, from t = 0.1 to 0.85. The mane itself curves, so the clip removes whatever
            // falls outside it.
            var p = V(114 - 62 * t, 50 + 150 * t);
            k.C.Fill(Shape.Line(p + V(8, -4), p + V(-8, 8), 2f), mane.Dark.Fade(0.7f), 1f, Blend.Normal, 0f, maneShape);
        }
        // The pairs are the x of base and tip. The bases at y = 64 disappear under the head
        // painted below.
        foreach (var (bx, tx) in new[] { (138f, 146f), (116f, 110f) })
        {
            var ear = Leaf(V(bx, 64), V(tx, 12), 12, 0);
            ear = k.Part(ear, k.Main, 0.2f);
            k.C.Fill(Leaf(V(bx, 60), V(tx, 22), 6, 0), k.Main.Dark.Fade(0.7f), 1f, Blend.Normal, 1f, ear);
        }
        var head = Shape.Line(V(134, 84), V(204, 154), 60, 44).SmoothUnion(Shape.Circle(140, 104, 36), 16);
        head = k.Part(head, k.Main, 0.25f, new Marks(V(118, 70), V(222, 170), 34, 1f, true), Shape.Rect(96, 50, 236, 182).Bounds);
        // A striped horse gets its muzzle in the marking colour, with a larger patch and a last
        // argument of 10 instead of 2.
        var muzzleTone = zebra ? k.Mark : k.MainShifted(0.25f);
        k.Patch(Shape.Ellipse(210, 160, zebra ? 34 : 26, zebra ? 28 : 22, 0.7f), muzzleTone, head, zebra ? 10f : 2f);
        // Forelock over the brow.
        var forelock = Leaf(V(126, 58), V(160, 86), 11, -3);
        // Painted after the head, since it hangs over the brow, and before the eye, which stays on
        // top.
        forelock = k.Part(forelock, mane, 0.2f, null, null, Kit.W * 0.8f);
        k.Eye(V(152, 96), 12, 1.1f, false, k.Main);
        var line = Kit.LineOn(muzzleTone);
        k.C.Fill(Shape.Ellipse(216, 150, 4, 6, 0.5f), line);
        k.Grin(V(196, 170), V(214, 174), 3, line, 2.8f);
        k.Blush(V(170, 124), 11, head);
    }

    private static void Elephant(Kit k)
    {
        // Tusks need a bright colour: a detail luma of 0.6 or less gives way to ivory.
        var tusk = k.Detail.Base.Luma > 0.6f ? k.Detail : ToneOf(Rgba.Hex(0xF4ECD8));
        var inner = ToneOf(Rgba.Lerp(k.Main.Base, k.Pink, 0.35f));
        var body = Shape.Ellipse(128, 204, 70, 42);
        body = k.Part(body, k.Main, 0.15f, new Marks(V(58, 204), V(198, 204), 42));
        k.Belly(Shape.Ellipse(128, 210, 36, 30), body);
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var foot = Shape.RoundRect(128 + s * 30, 228, 20, 16, 10);
            foot = k.Part(foot, k.Main, 0.15f);
            for (int i = -1; i <= 1; i++) k.C.Fill(Shape.Ellipse(128 + s * 30 + i * 9, 241, 4, 3), Rgba.Hex(0xF4ECD8));
        }
        // The ears reach in to about x = 104 and 152, well inside the head, so they have to be
        // painted before it.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var ear = Shape.Ellipse(128 + s * 76, 108, 52, 66, s * 0.12f).Wavy(V(128 + s * 76, 108), 9, 2.5f);
            ear = k.Part(ear, k.Main, 0.2f);
            k.Patch(Shape.Ellipse(128 + s * 80, 112, 34, 48, s * 0.12f), inner, ear, 4f);
        }
        var head = Shape.Circle(128, 100, 62).SmoothUnion(Shape.Ellipse(128, 54, 40, 22), 16);
        // The trunk: hanging down, the tip curling up.
        var trunkPath = new PathBuilder(V(128, 118)).CubicTo(V(124, 176), V(134, 224), V(162, 200), 12);
        var trunk = trunkPath.ToStroke(40, 16);
        // Head and trunk are one shape, so no outline cuts across the trunk's root. Both parts are
        // kept apart too, as clips for the wrinkles and blushes.
        var face = head.SmoothUnion(trunk, 14);
        face = k.Part(face, k.Main, 0.2f, new Marks(V(128, 40), V(128, 150), 62), head.Bounds);
        var pts = trunkPath.Points;
        // The wrinkles start halfway down, and stopping 3 short of the end keeps pts[i + 1] in
        // range and the curled tip clear. Their half-width shrinks with the trunk: 14 - 6 × 0.35 =
        // 11.9 at the first.
        for (int i = 6; i < pts.Length - 3; i += 3)
        {
            var d = Vector2.Normalize(pts[i + 1] - pts[i - 1]);
            var n = new Vector2(-d.Y, d.X);
            float w = 14 - i * 0.35f;
            k.C.Fill(Quad(pts[i] - n * w, pts[i] + d * 3, pts[i] + n * w, 2f), k.Main.Dark.Fade(0.6f), 1f, Blend.Normal, 0f, trunk);
        }
        k.C.Fill(Shape.Circle(pts[^1], 5), k.Main.Dark, 1f, Blend.Normal, 1f, trunk);
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // The tusks are painted after the face and without a clip, so they stand out over the
            // trunk's sides.
            var t = Quad(V(128 + s * 24, 140), V(128 + s * 34, 170), V(128 + s * 26, 188), 13, 5);
            t = k.Part(t, tusk, 0.5f, null, null, Kit.W * 0.8f);
        }
        k.Mask(V(98, 100), V(158, 100), 11, head);
        k.Eye(V(98, 100), 11, 1.12f, false, k.Main);
        k.Eye(V(158, 100), 11, 1.12f, false, k.Main);
        k.Blush(V(88, 126), 11, head);
        k.Blush(V(168, 126), 11, head);
    }

    private static void Rhino(Kit k)
    {
        // A detail colour that is very dark or nearly the same as the hide is dropped for the hide
        // colour. Either way the next line lightens the result by 35 % towards ivory, so the horns
        // still stand out.
        var hornBase = k.Detail.Base.Luma > 0.2f && ColourDistance(k.Detail.Base, k.Main.Base) > 0.06f ? k.Detail.Base : k.Main.Base;
        var horn = ToneOf(Rgba.Lerp(hornBase, Rgba.Hex(0xEADFC8), 0.35f));
        var back = k.MainShifted(-0.12f);
        // The far pair of legs: shifted in tone, ending 4 units higher than the near pair (238
        // against 242) and painted before the body, which together give depth.
        foreach (float x in stackalloc[] { 60f, 148f })
        {
            var leg = Shape.RoundRect(x, 210, 18, 28, 12);
            leg = k.Part(leg, back, 0.1f);
        }
        k.Part(Quad(V(22, 140), V(12, 156), V(16, 172), 5, 3), back, 0f, null, null, 3.5f);
        var body = Shape.Ellipse(100, 156, 86, 60);
        body = k.Part(body, k.Main, 0.2f, new Marks(V(20, 156), V(180, 156), 58));
        k.Belly(Shape.Ellipse(100, 196, 66, 22), body);
        foreach (float x in stackalloc[] { 84f, 168f })
        {
            var leg = Shape.RoundRect(x, 214, 20, 28, 12);
            leg = k.Part(leg, k.Main, 0.1f);
            for (int i = -1; i <= 1; i++) k.C.Fill(Shape.Ellipse(x + i * 9, 238, 4, 3), Rgba.Hex(0xE8DFD0, 0.9f), 1f, Blend.Normal, 0f, leg);
        }
        // Skin folds at shoulder and hip.
        var fold = k.Main.Dark.Fade(0.55f);
        k.C.Fill(Quad(V(136, 110), V(126, 150), V(138, 196), 3.5f, 2f), fold, 1f, Blend.Normal, 0f, body);
        k.C.Fill(Quad(V(52, 112), V(62, 150), V(50, 190), 3.5f, 2f), fold, 1f, Blend.Normal, 0f, body);
        foreach (var (bx, tx) in new[] { (150f, 142f), (166f, 166f) })
        {
            var ear = Leaf(V(bx, 110), V(tx, 78), 10, 0);
            ear = k.Part(ear, k.Main, 0.15f);
        }
        var head = Shape.Ellipse(180, 142, 48, 40, 0.35f).SmoothUnion(Shape.Ellipse(214, 174, 32, 26, 0.2f), 24);
        // Two horns on the snout, the front one big.
        var big = Quad(V(216, 162), V(238, 132), V(228, 74), 36, 3);
        var small = Quad(V(190, 136), V(200, 120), V(194, 100), 22, 3);
        small = k.Part(small, horn, 0.4f);
        big = k.Part(big, horn, 0.45f);
        head = k.Part(head, k.Main, 0.25f, null, Shape.Rect(136, 100, 246, 196).Bounds);
        k.Eye(V(182, 142), 10, 1.12f, false, k.Main);
        var line = Kit.LineOn(k.Main);
        k.C.Fill(Shape.Ellipse(236, 166, 3, 5, 0.4f), line);
        k.Grin(V(210, 186), V(234, 184), 4, line, 2.8f);
        k.Blush(V(196, 160), 10, head);
    }

    private static void Giraffe(Kit k)
    {
        // The detail colour is used for the knobs only if its luma is more than 0.2 below the
        // coat's: a coat of 0.7 needs a detail under 0.5.
        var knob = k.Detail.Base.Luma < k.Main.Base.Luma - 0.2f ? k.Detail : k.MainShifted(-0.5f);
        var maneTone = k.Second(-0.35f);
        var back = k.MainShifted(-0.1f);
        foreach (float x in stackalloc[] { 78f, 150f })
        {
            var leg = Shape.RoundRect(x, 222, 9, 22, 8);
            leg = k.Part(leg, back, 0.1f, null, null, Kit.W * 0.85f);
            k.Part(Shape.RoundRect(x, 242, 10, 5, 3), HoofTone, 0f, null, null, 3.5f);
        }
        var tail = Quad(V(64, 176), V(48, 190), V(44, 214), 5, 3);
        tail = k.Part(tail, k.Main, 0f, null, null, 3.5f);
        k.Part(Shape.Ellipse(44, 218, 6, 9), knob, 0f, null, null, 3.5f);
        foreach (float x in stackalloc[] { 96f, 168f })
        {
            var leg = Shape.RoundRect(x, 224, 10, 22, 8);
            leg = k.Part(leg, k.Main, 0.1f, null, null, Kit.W * 0.85f);
            k.Part(Shape.RoundRect(x, 244, 11, 5, 3), HoofTone, 0f, null, null, 3.5f);
        }
        var body = Shape.Ellipse(122, 186, 64, 34);
        var neck = Shape.Line(V(156, 176), V(172, 70), 44, 28);
        // The mane lies along the back of the neck and is painted before it, so just the wavy
        // fringe remains visible.
        var mane = new PathBuilder(V(146, 156)).QuadTo(V(150, 100), V(162, 54), 10).ToStroke(12, 8).Wavy(V(200, 110), 24, 2f);
        mane = k.Part(mane, maneTone, 0.2f, null, null, Kit.W * 0.85f);
        var whole = body.SmoothUnion(neck, 18);
        // Patches and spots are both drawn as the net. In that case Part gets no marks, or the
        // marking would be painted twice.
        bool net = k.Marking is TypeMarking.Patches or TypeMarking.Spots;
        whole = k.Part(whole, k.Main, 0.2f, net ? null : new Marks(V(60, 186), V(180, 186), 34), whole.Bounds);
        if (net) Reticulate(k, whole, 19f);
        k.Belly(Shape.Ellipse(120, 210, 50, 12), body);
        // Ossicones: two furry knobs on top of the head.
        foreach (float x in stackalloc[] { 174f, 190f })
        {
            var stalk = Shape.Line(V(x, 36), V(x - 4, 14), 7, 6);
            stalk = k.Part(stalk, k.Main, 0f, null, null, 3.5f);
            k.Part(Shape.Circle(x - 4, 12, 6.5f), knob, 0.3f, null, null, 3.5f);
        }
        var ear = Leaf(V(166, 42), V(136, 32), 9, -2);
        ear = k.Part(ear, k.Main, 0.15f, null, null, Kit.W * 0.85f);
        var head = Shape.Ellipse(186, 46, 32, 22, 0.35f).SmoothUnion(Shape.Ellipse(212, 62, 20, 16, 0.35f), 16);
        head = k.Part(head, k.Main, 0.25f, null);
        // The net is clipped to body and neck and the head is painted after it, so the head gets
        // one patch of its own to tie in with the coat.
        if (net)
        {
            k.C.Fill(Shape.Circle(182, 34, 6), k.Mark.Base.Fade(0.85f), 1f, Blend.Normal, 0.5f, head);
        }
        k.Patch(Shape.Ellipse(214, 64, 18, 14, 0.35f), k.MainShifted(0.3f), head, 2f);
        k.Eye(V(188, 44), 9, 1.12f, false, k.Main);
        var line = Kit.LineOn(k.Main);
        k.C.Fill(Shape.Ellipse(224, 58, 2.5f, 4, 0.5f), line);
        k.Grin(V(206, 74), V(222, 76), 2, line, 2.6f);
        k.Blush(V(196, 60), 8, head);
    }

    /// <summary>A giraffe's net: close-set rounded patches with thin pale gaps between.</summary>
    private static void Reticulate(Kit k, Shape region, float cell)
    {
        var b = region.Bounds;
        var col = k.Mark.Base.Fade(0.92f);
        int row = 0;
        // Rows are 0.87 cells apart, close to the √3/2 of a honeycomb, and odd rows start half a
        // cell in. Running one cell past the bounds keeps the far edges covered.
        for (float y = b.MinY; y <= b.MaxY + cell; y += cell * 0.87f, row++)
        {
            int colIx = 0;
            for (float x = b.MinX + (row % 2) * cell * 0.5f; x <= b.MaxX + cell; x += cell, colIx++)
            {
                // Three neighbouring seeds give x, y and rotation separate noise values, so the
                // patches do not shift and turn in step.
                var p = V(x + (Noise.Cell(colIx, row, k.Seed) - 0.5f) * cell * 0.25f, y + (Noise.Cell(colIx, row, k.Seed + 1) - 0.5f) * cell * 0.25f);
                // Centres a little outside are kept, because a patch of radius 9.5 (for a cell of
                // 19) can still reach in from up to 11.4 away; the clip trims it at the edge.
                if (region.Distance(p) > cell * 0.6f) continue;
                var patch = Shape.RegularPolygon(p, 6, cell * 0.5f, Noise.Cell(colIx, row, k.Seed + 2), cell * 0.12f);
                k.C.Fill(patch, col, 1f, Blend.Normal, 0.5f, region);
            }
        }
    }
}
