/*
 * Paints the portraits of furry animals, one method per body type, on a canvas about 256 units
 * square with y running downwards. A portrait method receives a Kit, which carries the canvas, the
 * coat tones and the markings, and paints strictly from back to front, so moving a call changes
 * what hides what. The shape returned by k.Part is usually kept and passed on as the clip for the
 * details laid over it. Marsupial paints nothing itself and hands over to Koala or Kangaroo.
 * PaleOf picks the light muzzle tone for the portraits, and RingsAlong bands the curled tails of
 * Bear and Primate.
 */
using System.Numerics;
using Vellowmere.Game.Bestiary;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

// Furry faces: sitting little bodies with big heads, seen from the front.
public static partial class PortraitArt
{
    /// <summary>The underside tone when it is lighter than the coat, else a pale coat: muzzles and chests.</summary>
    private static Tone PaleOf(Kit k, float fallback = 0.5f) =>
        !k.DarkUnder && ColourDistance(k.Under.Base, k.Main.Base) > 0.08f ? k.Under : k.MainShifted(fallback);

    /// <summary>
    /// Fixed instead of taken from the kit, so these noses stay dark whatever the coat colour.
    /// Kangaroo also uses it for the joey's eyes.
    /// </summary>
    private static readonly Rgba NoseDark = Rgba.Hex(0x2A1C24);

    /// <summary>
    /// Lays down body, optional mane, ears, head and then face, each covering the joints of the one
    /// before. Without a mane the under tone can reach the muzzle through PaleOf; with one it goes
    /// to the mane instead.
    /// </summary>
    private static void BigCat(Kit k)
    {
        var pale = PaleOf(k, 0.55f);
        // A dark under tone is read as a mane. The same flag makes PaleOf turn that tone down, so
        // the muzzle uses a shifted coat colour and stays distinct from the mane.
        bool mane = k.DarkUnder;
        var body = Shape.Ellipse(128, 196, 72, 50);
        body = k.Part(body, k.Main, 0.15f, new Marks(V(56, 196), V(200, 196), 50, 0.9f));
        k.Belly(Shape.Ellipse(128, 200, 34, 42), body);
        if (mane)
        {
            // The mane has to come before the ears and head, because it is a disc of radius 110
            // that would otherwise cover the whole face.
            var maneShape = Shape.Circle(128, 116, 110).Wavy(V(128, 116), 15, 9f, 0.3f, 1.6f);
            maneShape = k.Part(maneShape, k.Under, 0.15f);
            for (int i = 0; i < 15; i++)
            {
                // Fifteen strands sit 24 degrees apart, turned by 0.5 radians. Each runs from 84
                // to 104 units out from the mane's centre, and the mane clip trims any that
                // overrun its waved edge.
                float a = i * MathF.Tau / 15 + 0.5f;
                var dir = V(MathF.Cos(a), MathF.Sin(a));
                k.C.Fill(Shape.Line(V(128, 116) + dir * 84, V(128, 116) + dir * 104, 3f, 1f), k.Under.Dark.Fade(0.6f), 1f, Blend.Normal, 0f, maneShape);
            }
        }
        var earTone = k.Main;
        var inner = Rgba.Lerp(k.Pink, pale.Base, 0.5f);
        // The sign s mirrors one set of numbers about the centre line x = 128: -1 puts the ear at
        // x 68 and 1 puts it at x 188. The other paired limbs and ears drawn in such loops work
        // the same way.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var ec = V(128 + s * 60, 56);
            var ear = Shape.Ellipse(ec, 25, 27, s * 0.5f).SmoothUnion(Shape.Circle(ec + V(s * 4, -14), 10), 14);
            ear = k.Part(ear, earTone, 0.2f);
            k.C.Fill(Shape.Ellipse(ec + V(-s * 3, 5), 13, 15, s * 0.5f), inner, 1f, Blend.Normal, 2f, ear);
        }
        var head = Shape.Ellipse(128, 106, 80, 68).SmoothUnion(Shape.Ellipse(128, 138, 92, 38), 34);
        // From here on head is the clip for the patches, bars, mask and blush, so they can't spill
        // on to the mane or ears.
        head = k.Part(head, k.Main, 0.18f, new Marks(V(128, 36), V(128, 178), 90, 0.85f));
        // Pale brows and whisker pads.
        k.Patch(Shape.Ellipse(98, 88, 16, 8, -0.2f), pale, head, 3f);
        k.Patch(Shape.Ellipse(158, 88, 16, 8, 0.2f), pale, head, 3f);
        var pads = Shape.Circle(113, 148, 21).SmoothUnion(Shape.Circle(143, 148, 21), 10).SmoothUnion(Shape.Ellipse(128, 168, 16, 10), 10);
        k.Patch(pads, pale, head);
        var line = Kit.LineOn(pale);
        k.C.Fill(pads.Outline(2f), line.Fade(0.35f), 1f, Blend.Normal, 0f, head);
        Scatter(Shape.Circle(113, 148, 14).Union(Shape.Circle(143, 148, 14)), 7, k.Seed, (p, r) =>
        {
            // Dots within 6 units of the centre line are dropped to keep the groove under the nose
            // clear. The two scatter circles reach x 127 and x 129, so a dot at x 125 is skipped
            // while one at x 120 is drawn.
            if (MathF.Abs(p.X - 128) > 6) k.C.Fill(Shape.Circle(p, 1.6f), line.Fade(0.7f));
        });
        // The middle bar is 30 long and straight, since its offset from 128 is zero. The side bars
        // are 22 long and bow outwards: at x 144 the offset of 16 moves the control point by 3.2
        // and the end by 1.6.
        if (k.Is(TypeMarking.Stripes))
        {
            // The forehead bars of a striped cat.
            foreach (var (x, len) in new[] { (128f, 30f), (112f, 22f), (144f, 22f) })
                k.C.Fill(Quad(V(x, 42), V(x + (x - 128) * 0.2f, 42 + len * 0.5f), V(x + (x - 128) * 0.1f, 42 + len), 9f, 2f), k.Mark.Base.Fade(0.9f), 1f, Blend.Normal, 0.4f, head);
        }
        // The mask shares its centres with the eyes and must be painted first, or it would cover
        // them.
        k.Mask(V(96, 110), V(160, 110), 15, head);
        k.Eye(V(96, 110), 15, 1.02f, true, k.Main, -0.2f);
        k.Eye(V(160, 110), 15, 1.02f, true, k.Main, 0.2f);
        k.Blush(V(84, 140), 14, head);
        k.Blush(V(172, 140), 14, head);
        k.Nose(V(128, 132), 11, 9, Rgba.Lerp(k.Pink, k.Main.Dark, 0.35f));
        k.Smile(V(128, 145), 12, line);
        k.Whiskers(V(100, 152), -1, 44, Rgba.White.WithAlpha(0.9f));
        k.Whiskers(V(156, 152), 1, 44, Rgba.White.WithAlpha(0.9f));
        k.Paw(V(98, 226), 22, 16, k.Main);
        k.Paw(V(158, 226), 22, 16, k.Main);
    }

    /// <summary>
    /// The ears go down before the head and the tongue before the mouth and nose, so each joint is
    /// hidden by the next layer. The muzzle patch includes both cheek tufts, which is why it is
    /// built from three blended pieces.
    /// </summary>
    private static void Canine(Kit k)
    {
        var pale = PaleOf(k, 0.55f);
        var body = Shape.Ellipse(128, 198, 66, 48);
        body = k.Part(body, k.Main, 0.15f, new Marks(V(62, 198), V(194, 198), 48, 0.9f));
        k.Belly(Shape.Ellipse(128, 196, 30, 46).Wavy(V(128, 150), 9, 4f), body);
        var inner = Rgba.Lerp(k.Pink, pale.Base, 0.45f);
        // Both base points of each ear fall inside the head shape painted afterwards, so the head
        // hides the open base and only the tip stands clear.
        k.PointedEar(V(62, 82), V(104, 58), V(54, 12), k.Main, inner);
        k.PointedEar(V(152, 58), V(194, 82), V(202, 12), k.Main, inner);
        // A round crown narrowing to the snout, with fluffy cheek tufts.
        var head = Shape.Ellipse(128, 98, 70, 56)
            .SmoothUnion(Shape.Polygon(V(62, 104), V(194, 104), V(128, 170)).Grow(12), 26)
            .SmoothUnion(Shape.Polygon(V(40, 126), V(70, 100), V(84, 150)).Grow(3), 10)
            .SmoothUnion(Shape.Polygon(V(216, 126), V(186, 100), V(172, 150)).Grow(3), 10);
        head = k.Part(head, k.Main, 0.18f, new Marks(V(128, 42), V(128, 176), 80, 0.85f));
        var muzzle = Shape.Ellipse(128, 152, 30, 30)
            .SmoothUnion(Shape.Polygon(V(44, 128), V(98, 128), V(118, 162), V(78, 156)).Grow(4), 12)
            .SmoothUnion(Shape.Polygon(V(212, 128), V(158, 128), V(138, 162), V(178, 156)).Grow(4), 12);
        k.Patch(muzzle, pale, head);
        // The bridge of the snout.
        k.C.Fill(Shape.Line(V(128, 116), V(128, 146), 20, 26), k.Main.Light.Fade(0.35f), 1f, Blend.Normal, 6f, head);
        k.Mask(V(100, 106), V(156, 106), 13, head);
        k.Eye(V(100, 106), 13, 1.05f, true, k.Main, -0.15f);
        k.Eye(V(156, 106), 13, 1.05f, true, k.Main, 0.15f);
        // Tongue peeking out of a happy mouth.
        var tongue = Shape.Ellipse(128, 180, 9, 11);
        // The outline is made by filling a slightly grown copy in ink and then the true shape on
        // top, so the order of these two fills matters. Neither is clipped to the head, which lets
        // the tongue hang below the chin.
        k.C.Fill(tongue.Grow(Kit.W * 0.3f), k.Ink);
        k.C.Fill(tongue, new LinearGradient(V(128, 170), V(128, 190), k.Pink.Lighter(0.2f), k.Pink, k.Pink.Darker(0.25f)));
        k.C.Fill(Shape.Line(V(128, 172), V(128, 184), 1.6f), k.Pink.Darker(0.35f));
        var line = Kit.LineOn(pale);
        // Drawn after the tongue so that the mouth line crosses its top edge and the tongue seems
        // to come out from behind it.
        k.Smile(V(128, 168), 14, line);
        k.BigNose(V(128, 154), 14, 9, NoseDark);
        k.Paw(V(100, 228), 20, 15, k.Main);
        k.Paw(V(156, 228), 20, 15, k.Main);
    }

    /// <summary>
    /// One build serves three looks, chosen by the marking: Patches gives a panda, Rings gives a
    /// ringed tail and pale face patches, and anything else gives a plain bear with its marks on
    /// body and head.
    /// </summary>
    private static void Bear(Kit k)
    {
        var pale = PaleOf(k, 0.45f);
        bool panda = k.Is(TypeMarking.Patches);
        bool ringed = k.Is(TypeMarking.Rings);
        var patchTone = k.Mark;
        if (ringed)
        {
            // A ringed bushy tail curls up behind.
            var path = Curves.Cubic(V(170, 214), V(232, 220), V(246, 150), V(214, 110), 24);
            // The tail curve is given twice, once as sampled points for the rings and once as a
            // stroked shape. Change the control points in both places, or the rings will drift off
            // the tail.
            var tail = new PathBuilder(path[0]).CubicTo(V(232, 220), V(246, 150), V(214, 110), 12).ToStroke(36, 26).Grow(2);
            tail = k.Part(tail, k.Main, 0.2f);
            RingsAlong(k, path, 40, tail, k.Mark);
        }
        var body = Shape.Ellipse(128, 200, 80, 50);
        // A panda passes no marks here because its dark areas are painted by hand, starting with
        // the shoulder band below. A ringed bear keeps its marks on the body and only goes without
        // them on the head.
        body = k.Part(body, k.Main, 0.15f, panda ? null : new Marks(V(52, 200), V(204, 200), 50));
        // The band spans y 138 to 186, but the clip cuts it off at the body's top edge, y 150. The
        // head later covers its middle, leaving dark shoulders on either side.
        if (panda) k.C.Fill(Shape.Ellipse(128, 162, 96, 24), patchTone.Base, 1f, Blend.Normal, 1f, body);
        k.Belly(Shape.Ellipse(128, 208, 40, 34), body);
        var earTone = panda ? patchTone : k.Main;
        var inner = panda ? patchTone.Dark : pale.Base;
        k.RoundEar(V(64, 56), 26, earTone, inner, V(0.5f, 0.5f));
        k.RoundEar(V(192, 56), 26, earTone, inner, V(-0.5f, 0.5f));
        var head = Shape.Ellipse(128, 114, 86, 74);
        head = k.Part(head, k.Main, 0.18f, panda || ringed ? null : new Marks(V(128, 44), V(128, 186), 86));
        if (panda)
        {
            k.C.Fill(Shape.Ellipse(96, 112, 20, 27, 0.55f), patchTone.Base, 1f, Blend.Normal, 1f, head);
            k.C.Fill(Shape.Ellipse(160, 112, 20, 27, -0.55f), patchTone.Base, 1f, Blend.Normal, 1f, head);
        }
        if (ringed)
        {
            // The detail tone is used only when it is lighter than the under tone; otherwise the
            // patches fall back to pale.
            var face = k.Detail.Base.Luma > k.Under.Base.Luma ? k.Detail : pale;
            k.Patch(Shape.Ellipse(88, 84, 14, 9, -0.3f), face, head, 2f);
            k.Patch(Shape.Ellipse(168, 84, 14, 9, 0.3f), face, head, 2f);
            k.Patch(Shape.Ellipse(70, 136, 18, 20).Union(Shape.Ellipse(186, 136, 18, 20)), face, head, 2f);
        }
        var muzzle = Shape.Ellipse(128, 148, 42, 32);
        // Repeats the choice made for face above, which is out of scope here. Keep the two
        // conditions alike, or the muzzle and the cheek patches will stop matching.
        k.Patch(muzzle, ringed ? (k.Detail.Base.Luma > k.Under.Base.Luma ? k.Detail : pale) : pale, head);
        k.Mask(V(96, 108), V(160, 108), 12, head);
        // The tone passed to the eye is that of the fur around it, which on a panda is the dark
        // patch and not the coat.
        k.Eye(V(96, 110), 12, 1.08f, false, panda ? patchTone : k.Main);
        k.Eye(V(160, 110), 12, 1.08f, false, panda ? patchTone : k.Main);
        k.Blush(V(78, 144), 13, head);
        k.Blush(V(178, 144), 13, head);
        k.BigNose(V(128, 136), 16, 11, NoseDark);
        k.Smile(V(128, 150), 13, Kit.LineOn(pale));
        var pawTone = panda ? patchTone : k.Main;
        k.Paw(V(92, 228), 26, 18, pawTone);
        k.Paw(V(164, 228), 26, 18, pawTone);
    }

    private static void Primate(Kit k)
    {
        // This tone is mixed with the mask colour further down, after the hands and inner ears
        // have been painted. They keep the plain tone, while the face, brows and eyes take the
        // mixed one, so the place of that reassignment matters.
        var face = PaleOf(k, 0.5f);
        // The tail curls up beside the body.
        var path = Curves.Cubic(V(170, 214), V(244, 226), V(246, 120), V(206, 100), 24);
        bool ringed = k.Is(TypeMarking.Rings);
        // A ringed tail is drawn thicker, tapering from 24 to 20 instead of 16 to 10, which gives
        // the bands room to show. The control points must match those of path above.
        var tail = new PathBuilder(path[0]).CubicTo(V(244, 226), V(246, 120), V(206, 100), 12).ToStroke(ringed ? 24 : 16, ringed ? 20 : 10);
        tail = k.Part(tail, k.Main, 0.2f);
        if (ringed) RingsAlong(k, path, 24, tail, k.Mark);
        var body = Shape.Ellipse(128, 196, 60, 48);
        body = k.Part(body, k.Main, 0.15f, ringed ? null : new Marks(V(68, 196), V(188, 196), 48));
        k.Belly(Shape.Ellipse(128, 200, 34, 36), body);
        // Arms hugging the knees.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var arm = Quad(V(128 + s * 54, 170), V(128 + s * 64, 214), V(128 + s * 24, 226), 24, 20);
            arm = k.Part(arm, k.Main, 0.15f);
            // The hand is painted after its arm so that it covers the arm's end, and it takes the
            // bare face tone instead of the coat.
            k.Part(Shape.Ellipse(128 + s * 18, 226, 15, 12), face, 0.2f);
        }
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var ear = Shape.Circle(128 + s * 76, 112, 24);
            ear = k.Part(ear, k.Main, 0.2f);
            k.C.Fill(Shape.Circle(128 + s * 79, 112, 14), new RadialGradient(V(128 + s * 79, 108), 16, face.Base, face.Dark), 1f, Blend.Normal, 1.5f, ear);
        }
        var head = Shape.Circle(128, 110, 74).SmoothUnion(Shape.Ellipse(128, 42, 26, 14, 0f), 16);
        // With Rings the marks are left off both body and head, so the pattern shows on the tail
        // alone.
        head = k.Part(head, k.Main, 0.18f, ringed ? null : new Marks(V(128, 36), V(128, 184), 74));
        // A heart-shaped bare face.
        var faceShape = Shape.Circle(104, 104, 31).SmoothUnion(Shape.Circle(152, 104, 31), 14)
            .SmoothUnion(Shape.Ellipse(128, 146, 46, 32), 18);
        // A masked monkey wears the mask colour over its whole bare face.
        if (k.Is(TypeMarking.Mask)) face = ToneOf(Rgba.Lerp(face.Base, k.Mark.Base, 0.7f));
        faceShape = k.Part(faceShape, face, 0.2f, null, null, 2.5f);
        // Brows give the face its thoughtful look.
        var brow = Kit.LineOn(face);
        k.C.Fill(Quad(V(86, 84), V(104, 76), V(120, 84), 4, 2.5f), brow.Fade(0.6f), 1f, Blend.Normal, 0f, faceShape);
        k.C.Fill(Quad(V(136, 84), V(152, 76), V(170, 84), 4, 2.5f), brow.Fade(0.6f), 1f, Blend.Normal, 0f, faceShape);
        k.Eye(V(104, 106), 13, 1.08f, true, face);
        k.Eye(V(152, 106), 13, 1.08f, true, face);
        k.C.Fill(Shape.Ellipse(122, 134, 3.2f, 2.4f, 0.4f), brow);
        k.C.Fill(Shape.Ellipse(134, 134, 3.2f, 2.4f, -0.4f), brow);
        k.Grin(V(108, 150), V(148, 150), 12, brow);
        // Clipped to the bare face and not the head, so the colour never tints the surrounding
        // fur.
        k.Blush(V(90, 140), 12, faceShape);
        k.Blush(V(166, 140), 12, faceShape);
    }

    private static void Rodent(Kit k)
    {
        var pale = PaleOf(k, 0.5f);
        // The tail is the coat moved 35% of the way towards pink, so it looks barer than the fur
        // but still follows the coat colour.
        var tailTone = ToneOf(Rgba.Lerp(k.Main.Base, k.Pink, 0.35f));
        var tail = new PathBuilder(V(168, 222)).CubicTo(V(228, 240), V(250, 190), V(222, 160), 12).ToStroke(11, 4);
        tail = k.Part(tail, tailTone, 0.2f);
        var inner = k.Pink;
        k.RoundEar(V(66, 56), 32, k.Main, inner, V(0.45f, 0.45f));
        k.RoundEar(V(190, 56), 32, k.Main, inner, V(-0.45f, 0.45f));
        // Head and body in one round lump, as rodents are.
        var body = Shape.Ellipse(128, 170, 86, 72).SmoothUnion(Shape.Ellipse(128, 108, 72, 62), 40);
        // Head and body are one shape, so body also serves as the clip for the cheeks, mask and
        // blush that other portraits clip to head.
        body = k.Part(body, k.Main, 0.18f, new Marks(V(128, 46), V(128, 240), 86, 0.8f));
        k.Belly(Shape.Ellipse(128, 198, 54, 44), body);
        k.Patch(Shape.Circle(86, 136, 30).Union(Shape.Circle(170, 136, 30)), pale, body, 3f);
        k.Patch(Shape.Ellipse(128, 134, 24, 18), pale, body, 2f);
        k.Mask(V(100, 104), V(156, 104), 12, body);
        k.Eye(V(100, 104), 13, 1.1f, false, k.Main);
        k.Eye(V(156, 104), 13, 1.1f, false, k.Main);
        k.Blush(V(82, 138), 13, body);
        k.Blush(V(174, 138), 13, body);
        var line = Kit.LineOn(pale);
        k.Smile(V(128, 136), 10, line);
        // The big front teeth.
        var teeth = Shape.RoundRect(128, 151, 11, 12, 3);
        // The teeth cover y 139 to 163 and are painted after the smile, so they hide the middle of
        // the mouth line. The ink underlay gives the rim, and the thin line painted last splits
        // the block into two teeth.
        k.C.Fill(teeth.Grow(Kit.W * 0.35f), k.Ink);
        k.C.Fill(teeth, new LinearGradient(V(0, 140), V(0, 163), Kit.Tooth, Rgba.Hex(0xF1E6CC)));
        k.C.Fill(Shape.Line(V(128, 141), V(128, 162), 2f), k.Ink);
        k.Nose(V(128, 126), 7, 6, k.Pink);
        k.Whiskers(V(108, 134), -1, 40, Kit.LineOn(k.Main).Fade(0.8f));
        k.Whiskers(V(148, 134), 1, 40, Kit.LineOn(k.Main).Fade(0.8f));
        // The first pair are hands held at chest height and tilted in opposite directions; the
        // second pair are the feet at the bottom edge.
        k.Paw(V(108, 180), 12, 10, k.Main, 0.3f);
        k.Paw(V(148, 180), 12, 10, k.Main, -0.3f);
        k.Paw(V(96, 234), 20, 11, k.Main);
        k.Paw(V(160, 234), 20, 11, k.Main);
    }

    private static void Rabbit(Kit k)
    {
        var pale = PaleOf(k, 0.5f);
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // An upright ear reaches from y 12 to y 120 while the head starts at y 84, so painting
            // the head later buries the roots. Raising the centre much would leave the ears
            // floating.
            var c = V(128 + s * 26, 66);
            var ear = Shape.Ellipse(c, 19, 54, s * 0.14f);
            ear = k.Part(ear, k.Main, 0.2f);
            k.C.Fill(Shape.Ellipse(c + V(0, 6), 10, 42, s * 0.14f), new LinearGradient(c - V(0, 40), c + V(0, 40), k.Pink.Lighter(0.3f), k.Pink), 1f, Blend.Normal, 2f, ear);
        }
        var body = Shape.Ellipse(128, 204, 72, 44);
        body = k.Part(body, k.Main, 0.15f, new Marks(V(56, 204), V(200, 204), 44));
        k.Belly(Shape.Ellipse(128, 206, 36, 32), body);
        var head = Shape.Ellipse(128, 140, 70, 56).SmoothUnion(Shape.Ellipse(128, 162, 80, 30), 24);
        head = k.Part(head, k.Main, 0.18f, new Marks(V(128, 84), V(128, 196), 70));
        var muzzle = Shape.Circle(117, 162, 16).SmoothUnion(Shape.Circle(139, 162, 16), 8);
        k.Patch(muzzle, pale, head);
        k.Mask(V(102, 136), V(154, 136), 12, head);
        k.Eye(V(102, 136), 13, 1.1f, false, k.Main);
        k.Eye(V(154, 136), 13, 1.1f, false, k.Main);
        k.Blush(V(86, 162), 13, head);
        k.Blush(V(170, 162), 13, head);
        var line = Kit.LineOn(pale);
        var teeth = Shape.RoundRect(128, 174, 8, 7, 2);
        k.C.Fill(teeth.Grow(Kit.W * 0.3f), k.Ink);
        k.C.Fill(teeth, Kit.Tooth);
        k.C.Fill(Shape.Line(V(128, 168), V(128, 180), 1.6f), k.Ink);
        // Here the smile comes after the teeth, the reverse of Rodent, so the mouth line stays
        // whole and the teeth hang from beneath it.
        k.Smile(V(128, 162), 11, line);
        k.Nose(V(128, 154), 7, 5, k.Pink);
        k.Whiskers(V(108, 164), -1, 40, Kit.LineOn(k.Main).Fade(0.8f));
        k.Whiskers(V(148, 164), 1, 40, Kit.LineOn(k.Main).Fade(0.8f));
        k.Paw(V(104, 234), 20, 13, k.Main);
        k.Paw(V(152, 234), 20, 13, k.Main);
    }

    /// <summary>
    /// Picks the animal from the coat colour alone. A mid grey with saturation near 0 and luma 0.5
    /// becomes a koala; a brown with saturation 0.4, or a grey as dark as luma 0.2, becomes a
    /// kangaroo. Recolouring a creature across these limits therefore changes its whole body.
    /// </summary>
    private static void Marsupial(Kit k)
    {
        Hue(k.Main.Base, out float sat);
        if (sat < 0.12f && k.Main.Base.Luma > 0.3f) Koala(k);
        else Kangaroo(k);
    }

    private static void Koala(Kit k)
    {
        var pale = PaleOf(k, 0.6f);
        // Hugging a trunk.
        var trunk = Shape.RoundRect(128, 200, 22, 60, 12);
        trunk = k.Part(trunk, Kit.Wood, 0.1f);
        var body = Shape.Ellipse(128, 196, 70, 50);
        body = k.Part(body, k.Main, 0.15f, new Marks(V(58, 196), V(198, 196), 50));
        k.Belly(Shape.Ellipse(128, 206, 36, 32), body);
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var ear = Shape.Circle(128 + s * 76, 80, 38).Wavy(V(128 + s * 76, 80), 11, 5f, 0.5f, 1.5f);
            ear = k.Part(ear, k.Main, 0.2f);
            // The pale inner ear sits 4 units further out and 4 lower than the ear itself, because
            // the head will cover the ear's inner side.
            k.Patch(Shape.Circle(128 + s * 80, 84, 24).Wavy(V(128 + s * 80, 84), 9, 4f, 0, 1.5f), pale, ear);
        }
        var head = Shape.Ellipse(128, 120, 76, 66);
        head = k.Part(head, k.Main, 0.18f, new Marks(V(128, 56), V(128, 186), 76));
        k.Patch(Shape.Ellipse(128, 160, 34, 18), pale, head, 4f);
        k.Mask(V(94, 114), V(162, 114), 11, head);
        k.Eye(V(94, 114), 11, 1.1f, false, k.Main);
        k.Eye(V(162, 114), 11, 1.1f, false, k.Main);
        k.Blush(V(80, 148), 12, head);
        k.Blush(V(176, 148), 12, head);
        // The big spoon-shaped nose.
        var nose = Shape.Ellipse(128, 136, 19, 26).SmoothUnion(Shape.Ellipse(128, 150, 22, 14), 8);
        // Built by hand as a tall oval blended into a wider base: ink underlay first, then the
        // shaded fill, then a highlight clipped to the nose.
        k.C.Fill(nose.Grow(Kit.W * 0.3f), k.Ink);
        k.C.Fill(nose, new RadialGradient(V(122, 124), 30, Rgba.Hex(0x5E5058), Rgba.Hex(0x2E242A), Rgba.Hex(0x160E12)));
        k.C.Fill(Shape.Ellipse(121, 126, 6, 9, 0.2f), Rgba.White.WithAlpha(0.6f), 1f, Blend.Normal, 0f, nose);
        k.Grin(V(116, 170), V(140, 170), 5, Kit.LineOn(pale));
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // The arms come last so that they cross in front of the belly, ending 12 units either
            // side of the centre line.
            var arm = Quad(V(128 + s * 56, 176), V(128 + s * 40, 222), V(128 + s * 12, 214), 24, 20);
            arm = k.Part(arm, k.Main, 0.15f);
        }
    }

    /// <summary>
    /// Shows the whole animal, so the head is about half the usual width. Everything but the tail
    /// is centred on x 124 instead of 128, which leaves space for the tail running out to x 246 on
    /// the right.
    /// </summary>
    private static void Kangaroo(Kit k)
    {
        var pale = PaleOf(k, 0.5f);
        var tail = new PathBuilder(V(150, 214)).QuadTo(V(210, 236), V(246, 236), 10).ToStroke(30, 8);
        tail = k.Part(tail, k.Main, 0.15f);
        foreach (int s in stackalloc[] { -1, 1 })
            k.Part(Shape.Ellipse(124 + s * 34, 236, 32, 10, s * 0.08f), k.MainShifted(-0.12f), 0.15f);
        var body = Shape.Ellipse(124, 170, 54, 60).SmoothUnion(Shape.Ellipse(124, 206, 68, 30), 30);
        body = k.Part(body, k.Main, 0.2f, new Marks(V(124, 112), V(124, 236), 60));
        k.Patch(Shape.Ellipse(124, 180, 36, 48), pale, body, 3f);
        // The pouch, with a little one peeking out.
        var joey = Shape.Circle(124, 178, 15);
        foreach (int s in stackalloc[] { -1, 1 })
            k.Part(Shape.Ellipse(124 + s * 10, 160, 5, 10, s * 0.4f), k.Main, 0f, null, null, 3f);
        // The joey's ears are already down, so its head covers their roots. The pouch is painted
        // after the joey's face and covers its chin.
        joey = k.Part(joey, k.Main, 0.2f, null, null, 3.5f);
        k.C.Fill(Shape.Circle(119, 177, 3), NoseDark);
        k.C.Fill(Shape.Circle(129, 177, 3), NoseDark);
        k.C.Fill(Shape.Circle(118, 176, 1), Rgba.White);
        k.C.Fill(Shape.Circle(128, 176, 1), Rgba.White);
        // The rectangle is given as left, top, right, bottom and cuts away everything above y 188,
        // leaving a straight lip. The joey's head reaches y 193, so its lowest 5 units are tucked
        // behind the pouch.
        var pouch = Shape.Ellipse(124, 204, 38, 22).Subtract(Shape.Rect(60, 150, 190, 188));
        pouch = k.Part(pouch, pale, 0.15f, null, null, 3.5f);
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var arm = Quad(V(124 + s * 36, 128), V(124 + s * 40, 150), V(124 + s * 22, 156), 16, 12);
            arm = k.Part(arm, k.Main, 0.15f);
        }
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var c = V(124 + s * 24, 36);
            var ear = Shape.Ellipse(c, 12, 30, s * 0.32f);
            ear = k.Part(ear, k.Main, 0.2f);
            k.C.Fill(Shape.Ellipse(c + V(0, 4), 6, 21, s * 0.32f), k.Pink, 1f, Blend.Normal, 2f, ear);
        }
        var head = Shape.Ellipse(124, 76, 38, 32).SmoothUnion(Shape.Ellipse(124, 100, 22, 20), 18);
        head = k.Part(head, k.Main, 0.18f, new Marks(V(124, 44), V(124, 120), 38));
        k.Patch(Shape.Ellipse(124, 104, 18, 13), pale, head, 2f);
        k.Mask(V(108, 74), V(140, 74), 9, head);
        k.Eye(V(108, 74), 9, 1.12f, false, k.Main);
        k.Eye(V(140, 74), 9, 1.12f, false, k.Main);
        k.BigNose(V(124, 99), 9, 6, NoseDark);
        k.Smile(V(124, 108), 7, Kit.LineOn(pale), 2.6f);
    }

    private static void Sloth(Kit k)
    {
        var pale = PaleOf(k, 0.5f);
        // The detail tone is used for the claws only when its luma is below 0.5; a lighter one is
        // replaced by a fixed dark brown.
        var claw = k.Detail.Base.Luma < 0.5f ? k.Detail : ToneOf(Rgba.Hex(0x3A3028));
        var branch = Shape.RoundRect(128, 36, 126, 13, 13, -0.06f);
        branch = k.Part(branch, Kit.Wood, 0.2f);
        // This call, given a canvas, paints the leaf directly. The Leaf call used for the eye
        // stripes below returns a shape that still has to be filled.
        ArtKit.Leaf(k.C, V(40, 34), V(14, 6), 12, Kit.Leafy, 3, InkWidth * 0.7f);
        ArtKit.Leaf(k.C, V(212, 30), V(246, 54), 12, Kit.Leafy, -3, InkWidth * 0.7f);
        // Long arms reaching up to the branch, claws hooked over it.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var arm = Quad(V(128 + s * 52, 150), V(128 + s * 72, 90), V(128 + s * 62, 44), 30, 24).Wavy(V(128 + s * 64, 100), 14, 2.5f);
            arm = k.Part(arm, k.Main, 0.15f);
            for (int i = -1; i <= 1; i++)
            {
                // Three claws per hand, 8 units apart: the left hand's sit at x 58, 66 and 74.
                // Each starts at y 46, bends over the branch and comes down to y 38, so moving the
                // branch means moving these too.
                var at = V(128 + s * 62 + i * 8, 34);
                var hook = Quad(at + V(-4, 12), at + V(0, -10), at + V(8, 4), 5, 2.5f);
                k.C.Fill(hook.Grow(Kit.W * 0.3f), k.Ink);
                k.C.Fill(hook, claw.Base);
            }
        }
        var legs = Quad(V(92, 200), V(84, 228), V(100, 240), 24, 18).Union(Quad(V(164, 200), V(172, 228), V(156, 240), 24, 18));
        legs = k.Part(legs, k.Main, 0.15f);
        var body = Shape.Ellipse(128, 186, 64, 54).Wavy(V(128, 186), 22, 3f);
        body = k.Part(body, k.Main, 0.15f, new Marks(V(64, 186), V(192, 186), 54));
        k.Belly(Shape.Ellipse(128, 196, 32, 34), body);
        var head = Shape.Ellipse(128, 130, 60, 52).Wavy(V(128, 130), 20, 3f);
        head = k.Part(head, k.Main, 0.2f);
        var faceDisc = Shape.Ellipse(128, 136, 48, 38);
        k.Patch(faceDisc, pale, head, 2f);
        // The dark stripes that run back from the eyes give sloths their sleepy smile.
        var stripeTone = k.Mark.Base.Luma < pale.Base.Luma - 0.15f ? k.Mark : ToneOf(Rgba.Hex(0x4A3A2C));
        // A mask lengthens each stripe from 52 to 62.4 units off the centre line. That is past the
        // head's half-width of 60, so the head clip trims the ends.
        float reach = k.Is(TypeMarking.Mask) ? 1.2f : 1f;
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var stripe = Leaf(V(128 + s * 8, 128), V(128 + s * 52 * reach, 140), 10, 4);
            k.C.Fill(stripe, stripeTone.Base, 1f, Blend.Normal, 1f, head);
        }
        // The eyes sit on the stripes, 18 units from the centre, so they are given the stripe
        // tone. That is the mark tone only when it is more than 0.15 luma darker than the face,
        // and a fixed brown otherwise.
        k.Eye(V(110, 132), 8, 1.0f, false, stripeTone);
        k.Eye(V(146, 132), 8, 1.0f, false, stripeTone);
        k.BigNose(V(128, 148), 9, 6, NoseDark);
        k.Grin(V(112, 158), V(144, 158), 8, Kit.LineOn(pale));
        k.Blush(V(96, 154), 10, faceDisc);
        k.Blush(V(160, 154), 10, faceDisc);
    }

    /// <summary>
    /// Unlike the other portraits this one is turned to the right, so it has a single eye and ear
    /// and isn't mirrored about the centre. Tail and legs go down first, then the body over their
    /// joints, then the head.
    /// </summary>
    private static void Anteater(Kit k)
    {
        var pale = PaleOf(k, 0.4f);
        var claw = ToneOf(Rgba.Hex(0x3A3028));
        // Bushy plume of a tail.
        var tail = Leaf(V(70, 150), V(16, 34), 36, 14).Wavy(V(40, 92), 16, 4f, 0, 1.4f);
        tail = k.Part(tail, k.MainShifted(-0.15f), 0.15f);
        foreach (var (x, y) in new[] { (72f, 190f), (150f, 190f) })
        {
            var leg = Shape.RoundRect(x, y + 18, 15, 26, 12);
            leg = k.Part(leg, k.MainShifted(-0.1f), 0.1f);
            for (int i = -1; i <= 1; i++)
                k.C.Fill(Quad(V(x + i * 7, y + 40), V(x + i * 7 + 4, y + 48), V(x + i * 7 + 8, y + 46), 3.5f, 2f), claw.Base);
        }
        var body = Shape.Ellipse(108, 148, 78, 50, -0.05f);
        // Striped coats get no general marks because the sash below is painted by hand in their
        // place.
        body = k.Part(body, k.Main, 0.2f, k.Is(TypeMarking.Stripes) ? null : new Marks(V(36, 148), V(184, 148), 50));
        if (k.Is(TypeMarking.Stripes))
        {
            // The bold shoulder sash, edged in pale fur.
            var sash = Quad(V(190, 182), V(136, 150), V(60, 108), 20, 8);
            var edgeTone = k.Detail.Base.Luma > k.Main.Base.Luma + 0.2f ? k.Detail : pale;
            // The sash is first painted 6 units larger in the edge tone and then at its true size
            // in the mark tone, which leaves a pale border. The detail tone serves as the edge
            // only if it is over 0.2 luma lighter than the coat.
            k.C.Fill(sash.Grow(6), edgeTone.Base, 1f, Blend.Normal, 0.5f, body);
            k.C.Fill(sash, k.Mark.Base, 1f, Blend.Normal, 0.5f, body);
        }
        k.Belly(Shape.Ellipse(108, 190, 64, 20), body);
        // Long tube of a snout.
        var head = Shape.Ellipse(170, 124, 32, 28).SmoothUnion(Shape.Line(V(176, 130), V(240, 170), 30, 11), 14);
        head = k.Part(head, k.Main, 0.18f, null, Shape.Ellipse(190, 140, 56, 40).Bounds);
        k.C.Fill(Shape.Line(V(188, 146), V(240, 172), 3f, 1.5f), k.Main.Light.Fade(0.35f), 1f, Blend.Normal, 2f, head);
        var ear = Shape.Ellipse(156, 100, 11, 13, -0.3f);
        ear = k.Part(ear, k.Main, 0.1f);
        k.C.Fill(Shape.Ellipse(157, 102, 5, 7, -0.3f), k.Pink.Darker(0.2f), 1f, Blend.Normal, 1f, ear);
        k.Eye(V(180, 120), 9, 1.1f, false, k.Main);
        k.Blush(V(190, 138), 9, head);
        k.C.Fill(Shape.Circle(240, 171, 6).Grow(Kit.W * 0.25f), k.Ink);
        k.C.Fill(Shape.Circle(240, 171, 6), NoseDark);
        k.C.Fill(Quad(V(224, 172), V(230, 178), V(236, 176), 2.6f), Kit.LineOn(k.Main));
    }

    private static void Bat(Kit k)
    {
        var membrane = k.Second(-0.25f);
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // Measures outwards from the centre line, so one set of wing numbers serves both
            // sides: X(22) is 106 on the left and 150 on the right.
            float X(float x) => 128 + s * x;
            var wrist = V(X(82), 66);
            var tips = new[] { V(X(124), 100), V(X(120), 168), V(X(84), 190), V(X(50), 184) };
            var wing = Shape.Polygon(V(X(22), 130), wrist, tips[0], tips[1], tips[2], tips[3], V(X(24), 178));
            // Four wing tips leave three gaps, and each gap gets a scalloped bite.
            for (int i = 0; i < 3; i++)
            {
                var mid = (tips[i] + tips[i + 1]) * 0.5f;
                // Despite its name the vector points away from the inner anchor, out past the wing
                // edge. The biting circle sits 19.8 units beyond the midpoint with radius 24, so
                // it cuts about 4.2 units back past that midpoint. A smaller radius would soon
                // miss the wing altogether.
                var inward = Vector2.Normalize(mid - V(X(60), 110)) * 22f;
                wing = wing.SmoothSubtract(Shape.Circle(mid + inward * 0.9f, 24), 4);
            }
            // X(128) is 0 for the left wing and 256 for the right, so the test simply picks the
            // matching half of the canvas as bounds.
            wing = k.Part(wing, membrane, 0.25f, null, Shape.Rect(X(128) < 128 ? 0 : 128, 40, X(128) < 128 ? 128 : 256, 200).Bounds);
            var bone = k.Main.Dark;
            // This bone runs along the wing's upper edge, so the clip is grown by 3 to keep its
            // outer side from being shaved off. The finger bones lie within the membrane and use
            // the plain wing clip.
            k.C.Fill(Shape.Line(V(X(24), 130), wrist, 6, 5), bone, 1f, Blend.Normal, 0f, wing.Grow(3));
            foreach (var t in tips) k.C.Fill(Quad(wrist, (wrist + t) * 0.5f + V(0, -6), t, 4, 2), bone.Fade(0.85f), 1f, Blend.Normal, 0f, wing);
            // The ink dot goes on last to cover the point where all the bones meet.
            k.C.Fill(Shape.Circle(wrist, 4.5f), k.Ink);
        }
        var pale = PaleOf(k, 0.3f);
        var body = Shape.Ellipse(128, 150, 40, 52);
        body = k.Part(body, k.Main, 0.2f, new Marks(V(128, 100), V(128, 202), 40));
        k.Belly(Shape.Ellipse(128, 160, 24, 36), body, true);
        k.Part(Shape.Ellipse(116, 206, 8, 10), k.Main, 0.1f);
        k.Part(Shape.Ellipse(140, 206, 8, 10), k.Main, 0.1f);
        k.PointedEar(V(96, 84), V(118, 68), V(82, 18), k.Main, k.Pink);
        k.PointedEar(V(138, 68), V(160, 84), V(174, 18), k.Main, k.Pink);
        var head = Shape.Ellipse(128, 98, 44, 38);
        head = k.Part(head, k.Main, 0.18f);
        k.Patch(Shape.Ellipse(128, 112, 18, 13), pale, head, 2f);
        k.Mask(V(112, 94), V(144, 94), 10, head);
        k.Eye(V(111, 94), 10, 1.1f, false, k.Main);
        k.Eye(V(145, 94), 10, 1.1f, false, k.Main);
        k.Nose(V(128, 108), 6, 4, k.Pink.Darker(0.2f));
        k.Grin(V(118, 118), V(138, 118), 4, Kit.LineOn(pale), 2.6f);
        // The teeth are set in two separate spans, mirrored about x 128, so the middle of the grin
        // from x 123 to 133 stays clear.
        k.Teeth(V(119, 119), V(123, 119), 1, 6, V(0, 1));
        k.Teeth(V(133, 119), V(137, 119), 1, 6, V(0, 1));
    }

    /// <summary>Bands across a curved tail or body, perpendicular to the path, clipped to <paramref name="clip"/>.</summary>
    private static void RingsAlong(Kit k, Vector2[] path, float width, Shape clip, Tone tone, int skipStart = 1)
    {
        // The path is a list of points, so its length is the sum of the straight pieces between
        // them. An empty or single-point path gives 0 and ends up with no rings.
        float total = 0;
        for (int i = 1; i < path.Length; i++) total += Vector2.Distance(path[i - 1], path[i]);
        // Spacing follows the width but never drops below 12, which also keeps the loop below
        // moving forward. Width 40 gives 36, width 24 gives 21.6 and width 10 gives 12.
        float step = MathF.Max(width * 0.9f, 12f);
        // Used only as a gate: a path shorter than one step gives 0 and is left bare. The number
        // of rings drawn is decided by the walk along the path.
        int count = (int)(total / step);
        // With skipStart at 1 the first ring falls one full step along, at 36 for width 40, clear
        // of the root hidden by the body. With 0 it would fall at half a step.
        float walked = 0, next = step * 0.5f + step * skipStart * 0.5f;
        for (int i = 1; i < path.Length && count > 0; i++)
        {
            float seg = Vector2.Distance(path[i - 1], path[i]);
            // A loop and not a plain test, since one long segment can hold several rings. After it
            // walked is still short of next, so with skipStart at 0 or more a zero-length segment
            // never gets in and the division by seg holds.
            while (walked + seg >= next)
            {
                var at = Vector2.Lerp(path[i - 1], path[i], (next - walked) / seg);
                var d = Vector2.Normalize(path[i] - path[i - 1]);
                var n = new Vector2(-d.Y, d.X);
                // The band reaches a full width to each side of the path, twice as wide as asked,
                // and relies on the clip to trim it to the outline. Its middle is pushed forward
                // along the path so that it curves as if wrapped around something round.
                k.C.Fill(Quad(at - n * width, at + d * width * 0.25f, at + n * width, step * 0.45f), tone.Base.Fade(0.92f), 1f, Blend.Normal, 0.4f, clip);
                next += step;
            }
            walked += seg;
        }
    }
}
