using System.Numerics;
using Vellowmere.Game.Bestiary;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

// Animals no shared plan draws well: each is known by one odd feature (palm antlers, a drooping nose,
// a hooked beak, a twig of a body, pine-cone scales, a body with no tail, a paddle of a snout).
public static partial class PortraitArt
{
    /// <summary>A moose: broad palm antlers fringed with tines, a long face with an overhanging nose, the bell under the chin.</summary>
    private static void Moose(Kit k)
    {
        var antlerTone = k.Detail.Base.Luma > 0.35f ? k.Detail : ToneOf(Rgba.Hex(0xCDB48A));
        var back = k.MainShifted(-0.12f);
        // The high shoulder hump behind the head, front legs under it.
        foreach (float x in stackalloc[] { 100f, 156f })
        {
            k.Part(Shape.RoundRect(x, 228, 12, 18, 8), back, 0.1f, null, null, Kit.W * 0.85f);
            k.Part(Shape.RoundRect(x, 244, 13, 6, 4), HoofTone, 0.3f, null, null, Kit.W * 0.7f);
        }
        var body = Shape.Ellipse(128, 200, 76, 40).SmoothUnion(Shape.Ellipse(128, 166, 58, 26), 20);
        k.Part(body, back, 0.15f);
        // Palm antlers: a flat plate on each side, its outer edge fringed with short tines.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            float X(float x) => 128 + s * x;
            var beam = Shape.Line(V(X(22), 66), V(X(50), 54), 14, 12);
            var palm = Shape.Ellipse(X(78), 48, 40, 21, s * -0.22f).SmoothUnion(beam, 10);
            for (int i = 0; i < 5; i++)
            {
                float t = i / 4f;
                var root = V(X(50 + 62 * t), 46 - 14 * MathF.Sin(t * 2.4f) + 10 * t);
                var tip = root + V(s * (4 + 10 * t), -15 + 8 * t * t);
                palm = palm.SmoothUnion(Shape.Line(root, tip, 11, 5), 5);
            }
            // A brow tine forward of the palm.
            palm = palm.SmoothUnion(Shape.Line(V(X(40), 60), V(X(46), 80), 9, 4), 5);
            palm = k.Part(palm, antlerTone, 0.35f, null, null, Kit.W * 0.85f);
            k.C.Fill(Quad(V(X(50), 56), V(X(76), 50), V(X(104), 52), 2.4f, 1.4f), antlerTone.Dark.Fade(0.6f), 1f, Blend.Normal, 0f, palm);
        }
        // Ears out to the sides under the antlers.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var ear = Leaf(V(128 + s * 30, 80), V(128 + s * 78, 92), 14, s * 4);
            ear = k.Part(ear, k.Main, 0.2f);
            k.C.Fill(Leaf(V(128 + s * 36, 82), V(128 + s * 72, 91), 7, s * 3), Rgba.Lerp(k.Pink, k.Main.Base, 0.5f), 1f, Blend.Normal, 1.5f, ear);
        }
        // A long face whose broad nose overhangs the mouth.
        var head = Shape.Ellipse(128, 96, 38, 36)
            .SmoothUnion(Shape.Line(V(128, 110), V(128, 170), 30, 36), 20)
            .SmoothUnion(Shape.Ellipse(128, 184, 44, 30), 18);
        head = k.Part(head, k.Main, 0.2f, null);
        var nose = Shape.Ellipse(128, 186, 42, 27);
        var noseTone = k.MainShifted(-0.3f);
        k.Patch(nose, noseTone, head, 3f);
        k.C.Fill(Quad(V(100, 206), V(128, 214), V(156, 206), 3f, 3f), k.Ink.Fade(0.8f), 1f, Blend.Normal, 0f, head);
        var nostril = Kit.LineOn(noseTone);
        k.C.Fill(Shape.Ellipse(110, 188, 6, 9, 0.5f), nostril);
        k.C.Fill(Shape.Ellipse(146, 188, 6, 9, -0.5f), nostril);
        // The bell: a flap of skin and hair hanging from the throat below the chin.
        var bell = Leaf(V(130, 204), V(122, 252), 12, -5).SmoothUnion(Shape.Circle(121, 246, 7), 4);
        k.Part(bell, k.MainShifted(-0.25f), 0.15f, null, null, Kit.W * 0.8f);
        k.Eye(V(104, 104), 11, 1.1f, false, k.Main);
        k.Eye(V(152, 104), 11, 1.1f, false, k.Main);
        k.Blush(V(98, 134), 10, head);
        k.Blush(V(158, 134), 10, head);
    }

    /// <summary>A saiga: pale coat, the big drooping bulb of a nose, upright amber horns ringed with ridges.</summary>
    private static void Saiga(Kit k)
    {
        var horn = ToneOf(k.Detail.Base.Luma > 0.35f ? k.Detail.Base : Rgba.Hex(0xE0B060));
        var pale = PaleOf(k, 0.45f);
        foreach (float x in stackalloc[] { 106f, 150f })
        {
            k.Part(Shape.RoundRect(x, 230, 10, 16, 7), k.MainShifted(-0.1f), 0.1f, null, null, Kit.W * 0.85f);
            k.Part(Shape.RoundRect(x, 244, 11, 6, 4), HoofTone, 0.3f, null, null, Kit.W * 0.7f);
        }
        var body = Shape.Ellipse(128, 206, 60, 32);
        body = k.Part(body, k.Main, 0.15f);
        k.Patch(Shape.Ellipse(128, 214, 30, 22), pale, body, 2f);
        // Translucent amber horns, nearly upright with a slight lyre, ringed on their lower part.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            float X(float x) => 128 + s * x;
            RingedHorn(k, horn, V(X(18), 62), V(X(24), 36), V(X(14), 22), V(X(22), 4), 16, 13, 0.5f, Kit.W * 0.75f,
                new Ridges(2, 5, 8f, 2.5f, 2.2f, 0.75f));
        }
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var ear = Leaf(V(128 + s * 32, 70), V(128 + s * 70, 58), 11, s * -3);
            ear = k.Part(ear, k.Main, 0.2f);
            k.C.Fill(Leaf(V(128 + s * 36, 70), V(128 + s * 64, 60), 5, s * -2), Rgba.Lerp(k.Pink, pale.Base, 0.4f), 1f, Blend.Normal, 1.5f, ear);
        }
        var head = Shape.Ellipse(128, 98, 42, 38).SmoothUnion(Shape.Ellipse(128, 146, 30, 26), 24);
        head = k.Part(head, k.Main, 0.2f, null);
        // The small chin tucked under the overhang.
        k.Part(Shape.Ellipse(128, 208, 18, 10), k.MainShifted(0.15f), 0f, null, null, Kit.W * 0.7f);
        // The nose: a soft bulb swelling from between the eyes and drooping over the mouth.
        var bulb = Shape.Ellipse(128, 160, 46, 34).SmoothUnion(Shape.Ellipse(128, 124, 20, 18), 18)
            .SmoothUnion(Shape.Ellipse(128, 188, 36, 18), 12);
        var bulbTone = k.MainShifted(-0.08f);
        bulb = k.Part(bulb, bulbTone, 0.35f, null, null, Kit.W * 0.85f);
        foreach (int i in stackalloc[] { 0, 1 })
            k.C.Fill(Quad(V(98, 142 + i * 12), V(128, 134 + i * 12), V(158, 142 + i * 12), 2.2f, 1.6f), bulbTone.Dark.Fade(0.55f), 1f, Blend.Normal, 0f, bulb);
        var nostril = Kit.LineOn(bulbTone);
        k.C.Fill(Shape.Ellipse(112, 196, 7, 5, 0.2f), nostril);
        k.C.Fill(Shape.Ellipse(144, 196, 7, 5, -0.2f), nostril);
        k.Grin(V(120, 212), V(136, 212), 2, Kit.LineOn(k.Main), 2.4f);
        // Pale brows over eyes set wide and high.
        foreach (int s in stackalloc[] { -1, 1 })
            k.C.Fill(Shape.Ellipse(128 + s * 26, 94, 15, 13), pale.Base.Fade(0.8f), 1f, Blend.Normal, 4f, head);
        k.Eye(V(102, 96), 10, 1.1f, false, k.Main);
        k.Eye(V(154, 96), 10, 1.1f, false, k.Main);
        k.Blush(V(96, 124), 9, head);
        k.Blush(V(160, 124), 9, head);
    }

    /// <summary>A dodo: a stout grey body, a big hooked beak, a curly tuft of tail feathers, stubby wings and yellow legs.</summary>
    private static void Dodo(Kit k)
    {
        var legTone = ToneOf(Rgba.Hex(0xF2C23A));
        var beakTone = ToneOf(k.Detail.Base.Luma > 0.4f ? k.Detail.Base : Rgba.Hex(0xD8CC9A));
        var tuft = ToneOf(Rgba.Lerp(k.Under.Base, Rgba.White, 0.55f));
        // Short thick yellow legs with spread toes.
        foreach (float x in stackalloc[] { 98f, 136f })
        {
            var leg = Shape.Line(V(x, 196), V(x - 2, 232), 14f, 11f);
            k.Part(leg, legTone, 0.3f, null, null, Kit.W * 0.7f);
            foreach (float dx in stackalloc[] { -14f, 0f, 14f })
                k.Part(Shape.Line(V(x - 2, 234), V(x - 2 + dx, 244), 7f, 5f), legTone, 0f, null, null, Kit.W * 0.55f);
        }
        // The tuft: a few curled pale feathers standing up at the rear.
        foreach (var (bx, by, tx, ty, bend) in new[] { (52f, 128f, 14f, 84f, -10f), (56f, 118f, 34f, 66f, -8f), (62f, 112f, 58f, 58f, -6f) })
        {
            var feather = Leaf(V(bx, by), V(tx, ty), 11, bend);
            k.Part(feather, tuft, 0.2f, null, null, Kit.W * 0.7f);
        }
        var body = Shape.Ellipse(110, 158, 78, 62).SmoothUnion(Shape.Ellipse(170, 96, 34, 38), 34);
        body = k.Part(body, k.Main, 0.3f, null);
        k.Patch(Shape.Ellipse(140, 176, 46, 40), k.Under, body, 8f);
        // A stubby wing with a few pale plumes at its tip.
        var wing = Shape.Ellipse(96, 150, 34, 24, 0.45f);
        wing = k.Part(wing, k.MainShifted(-0.15f), 0.2f);
        foreach (var (tx, ty) in new[] { (60f, 176f), (68f, 184f) })
            k.Part(Leaf(V(82, 166), V(tx, ty), 7, 3), tuft, 0.1f, null, null, Kit.W * 0.5f);
        // The beak: long and deep, its tip hooked down, the bare face in front of the eye.
        var beak = new PathBuilder(V(184, 70)).QuadTo(V(224, 66), V(240, 86), 10).QuadTo(V(252, 104), V(238, 118), 10)
            .QuadTo(V(238, 104), V(228, 102), 8).QuadTo(V(206, 114), V(184, 114), 10).ToShape().Grow(2);
        beak = k.Part(beak, beakTone, 0.45f);
        var hook = beak.Intersect(Shape.Rect(222, 60, 256, 130));
        k.C.Fill(hook, new LinearGradient(V(222, 80), V(250, 110), Rgba.Hex(0xE8B030), Rgba.Hex(0xC88A20)), 1f, Blend.Normal, 1f, beak);
        k.C.Stroke(Shape.Line(V(223, 78), V(224, 108), 1f), 2.2f, beakTone.Ink.Fade(0.6f), 1f, Blend.Normal, beak);
        k.C.Fill(Quad(V(188, 96), V(212, 100), V(232, 100), 2.2f, 1.6f), beakTone.Ink.Fade(0.7f), 1f, Blend.Normal, 0f, beak);
        k.C.Fill(Shape.Ellipse(214, 82, 4, 2.5f, 0.2f), beakTone.Ink.Fade(0.8f));
        var face = Shape.Ellipse(178, 86, 18, 16);
        k.Patch(face, ToneOf(Rgba.Lerp(beakTone.Base, k.Main.Base, 0.4f)), body, 4f);
        k.Eye(V(176, 84), 11, 1.1f, false, k.Main);
        k.Blush(V(170, 110), 10, body);
    }

    /// <summary>A stick insect: a long thin twig of a body and long jointed legs, clinging to a leafy sprig.</summary>
    private static void StickInsect(Kit k)
    {
        var stick = ToneOf(k.Main.Base.Luma < 0.12f ? Rgba.Lerp(k.Main.Base, k.Detail.Base, 0.5f) : k.Main.Base);
        var leg = ToneOf(stick.Base.Darker(0.15f));
        // The sprig it holds on to, across the bottom.
        Stem(k.C, V(8, 214), V(128, 196), V(250, 226), 9, 6, Kit.Wood);
        foreach (var (a, b, bend) in new[] { (V(40, 208), V(14, 176), 6f), (V(96, 200), V(80, 236), -6f), (V(176, 204), V(196, 240), 6f), (V(222, 216), V(246, 190), -6f) })
            ArtKit.Leaf(k.C, a, b, 11, Kit.Leafy, bend);
        // The twig: it runs up from the lower left, head at the upper right.
        var from = V(30, 170);
        var to = V(200, 64);
        var along = Vector2.Normalize(to - from);
        var side = new Vector2(-along.Y, along.X);
        Vector2 At(float t, float off = 0) => Vector2.Lerp(from, to, t) + side * off;
        // Three legs a side, long and kinked at the knee; drawn behind the body.
        foreach (var (t, knee, foot) in new[]
        {
            (0.78f, V(226, 116), V(236, 196)), (0.58f, V(150, 140), V(150, 198)), (0.40f, V(84, 154), V(60, 206)),
            (0.84f, V(214, 38), V(248, 60)), (0.60f, V(140, 44), V(170, 14)), (0.42f, V(84, 72), V(50, 50)),
        })
        {
            var hip = At(t);
            var limb = Shape.Line(hip, knee, 9f, 7f).SmoothUnion(Shape.Line(knee, foot, 7f, 5f), 3);
            k.Part(limb, leg, 0f, null, null, Kit.W * 0.55f);
        }
        var body = Shape.Line(from, At(0.55f), 18f, 14f).SmoothUnion(Shape.Line(At(0.55f), At(0.86f), 14f, 15f), 6)
            .SmoothUnion(Shape.Ellipse(At(0.9f), 16, 13, MathF.Atan2(along.Y, along.X)), 6);
        body = k.Part(body, stick, 0.35f, null, null, Kit.W * 0.8f);
        // Segment joints and a bark-like ridge, so it reads as a living twig.
        for (int i = 1; i < 8; i++)
        {
            var p = At(i * 0.09f);
            k.C.Fill(Shape.Line(p - side * 10, p + side * 10, 2.2f), stick.Dark.Fade(0.7f), 1f, Blend.Normal, 0f, body);
        }
        k.C.Fill(Shape.Line(At(0.05f, -3), At(0.8f, -3), 2f), stick.Light.Fade(0.5f), 1f, Blend.Normal, 0f, body);
        // Head with two long feelers.
        var headAt = At(1.0f) + along * 6;
        var head = Shape.Ellipse(headAt, 18, 16, MathF.Atan2(along.Y, along.X));
        head = k.Part(head, stick, 0.35f, null, null, Kit.W * 0.8f);
        foreach (var tip in new[] { V(252, 18), V(244, 4) })
        {
            var feeler = Quad(headAt + along * 10, (headAt + tip) * 0.5f + side * 4, tip, 3.5f, 2f);
            k.C.Fill(feeler.Grow(Kit.W * 0.3f), k.Ink);
            k.C.Fill(feeler, leg.Base);
        }
        k.Eye(headAt + side * 2 + along * 2, 8, 1.05f, false, stick);
        k.Blush(headAt + side * 10 - along * 4, 6, head);
    }

    /// <summary>A pangolin: overlapping scales like a pine cone from nape to tail, a small pointed head, the tail curled round.</summary>
    private static void Pangolin(Kit k)
    {
        var scaleTone = k.Main;
        var skin = PaleOf(k, 0.4f);
        var claw = ToneOf(Rgba.Hex(0x3A3028));
        // The tail curls down and round under the body.
        var tailPath = new PathBuilder(V(60, 150)).CubicTo(V(16, 170), V(14, 236), V(70, 240), 16).CubicTo(V(104, 242), V(118, 222), V(104, 206), 10);
        var tail = tailPath.ToStroke(44, 14);
        tail = k.Part(tail, scaleTone, 0.2f, null);
        foreach (var (x, y) in new[] { (88f, 196f), (160f, 196f) })
        {
            var limb = Shape.RoundRect(x, y + 12, 13, 20, 10);
            k.Part(limb, skin, 0.1f);
            for (int i = -1; i <= 1; i++)
                k.C.Fill(Quad(V(x + i * 7, y + 28), V(x + i * 7 + 6, y + 38), V(x + i * 7 + 12, y + 34), 4f, 2f), claw.Base);
        }
        // The arched back.
        var body = Shape.Ellipse(120, 140, 80, 58, -0.08f);
        body = k.Part(body, scaleTone, 0.15f, null);
        var belly = body.Intersect(Shape.Ellipse(130, 196, 70, 26));
        k.C.Fill(belly, skin.Base, 1f, Blend.Normal, 1f);
        // Scales laid like roof tiles: tail first, so each row toward the head overlaps the one behind it.
        var scaled = body.Subtract(belly).Grow(-1f);
        ScaleRows(k, scaled, V(40, 90), V(196, 90), 90, 15f, 12f, scaleTone);
        var tailPts = tailPath.Points;
        for (int i = tailPts.Length - 2; i >= 1; i -= 2)
        {
            var d = Vector2.Normalize(tailPts[i + 1] - tailPts[i - 1]);
            float w = 16 - i * 0.35f;
            if (w < 6) w = 6;
            OneScale(k, tailPts[i], -d, w, w * 0.85f, scaleTone, tail);
        }
        // A small pointed head with a pale face.
        var head = Shape.Ellipse(192, 150, 30, 24, 0.25f).SmoothUnion(Shape.Line(V(200, 156), V(246, 182), 22, 8), 12);
        head = k.Part(head, skin, 0.2f, null);
        // The scaly cap reaches down onto the brow.
        k.C.Fill(Shape.Ellipse(180, 134, 24, 16, 0.3f), scaleTone.Base, 1f, Blend.Normal, 1.5f, head);
        OneScale(k, V(190, 136), V(-1, -0.2f), 12, 10, scaleTone, head);
        OneScale(k, V(176, 130), V(-1, -0.2f), 13, 11, scaleTone, head);
        k.C.Fill(Shape.Circle(246, 182, 4.5f), NoseDark);
        k.Eye(V(204, 156), 8, 1.1f, false, skin);
        k.Blush(V(214, 170), 7, head);
    }

    /// <summary>Rows of overlapping scales across a region, laid from <paramref name="tailEnd"/> toward <paramref name="headEnd"/>.</summary>
    private static void ScaleRows(Kit k, Shape region, Vector2 tailEnd, Vector2 headEnd, float height, float step, float size, Tone t)
    {
        var along = Vector2.Normalize(headEnd - tailEnd);
        var down = new Vector2(-along.Y, along.X);
        float len = Vector2.Distance(tailEnd, headEnd);
        int cols = (int)(len / step) + 2;
        int rows = (int)(height / (size * 1.3f)) + 2;
        for (int c = 0; c < cols; c++)
            for (int r = 0; r < rows; r++)
            {
                var p = tailEnd + along * (c * step) + down * (r * size * 1.3f + (c % 2) * size * 0.65f);
                if (region.Distance(p) > size * 0.2f) continue;
                OneScale(k, p, -along, size, size * 0.92f, t, region);
            }
    }

    /// <summary>One scale: a rounded shield whose point faces <paramref name="back"/>, with a dark rim and a lit middle.</summary>
    private static void OneScale(Kit k, Vector2 p, Vector2 back, float length, float width, Tone t, Shape clip)
    {
        var side = new Vector2(-back.Y, back.X);
        var scale = Shape.Polygon(p - back * length * 0.4f - side * width * 0.6f, p + back * length * 0.9f, p - back * length * 0.4f + side * width * 0.6f)
            .SmoothUnion(Shape.Circle(p - back * length * 0.25f, width * 0.62f), width * 0.4f);
        k.C.Fill(scale.Grow(1.6f), t.Ink.Fade(0.85f), 1f, Blend.Normal, 0f, clip);
        k.C.Fill(scale, new RadialGradient(p - back * length * 0.3f - side * width * 0.2f, length * 1.1f, t.Light, t.Base, t.Dark), 1f, Blend.Normal, 0f, clip);
        k.C.Fill(Shape.Line(p - back * length * 0.2f, p + back * length * 0.55f, 2f, 1f), t.Dark.Fade(0.6f), 1f, Blend.Normal, 0f, clip);
    }

    /// <summary>An ocean sunfish: a tall flat disc with a tall fin above and below and, instead of a tail, a rippled frill.</summary>
    private static void Sunfish(Kit k)
    {
        var fin = k.MainShifted(-0.15f);
        var dorsal = new PathBuilder(V(118, 74)).QuadTo(V(120, 34), V(106, 10), 10).QuadTo(V(140, 28), V(160, 70), 10).ToShape().Grow(3);
        k.Part(dorsal, fin, 0.3f);
        var anal = new PathBuilder(V(118, 182)).QuadTo(V(120, 222), V(106, 246), 10).QuadTo(V(140, 228), V(160, 186), 10).ToShape().Grow(3);
        k.Part(anal, fin, 0.3f);
        // The clavus: the rippled back edge where a tail would be.
        var clavus = Shape.Ellipse(52, 128, 26, 70).Wavy(V(52, 128), 14, 4f, 0.3f, 1.2f);
        clavus = k.Part(clavus, fin, 0.25f);
        for (int i = 0; i < 7; i++)
        {
            float y = 76 + i * 17.3f;
            k.C.Fill(Shape.Line(V(62, y), V(32, y + (y - 128) * 0.18f), 2.4f, 1.4f), fin.Dark.Fade(0.55f), 1f, Blend.Normal, 0f, clavus.Grow(-3));
        }
        var body = Shape.Ellipse(140, 128, 92, 78).Intersect(Shape.Rect(58, 0, 256, 256)).SmoothUnion(Shape.Ellipse(70, 128, 18, 64), 10);
        body = k.Part(body, k.Main, 0.5f, null, Shape.Rect(48, 50, 232, 206).Bounds);
        k.Patch(Underside(body, 40), k.Under, body, 10f);
        // Mottling on the flank.
        for (int i = 0; i < 9; i++)
        {
            float r1 = Noise.Cell(i, 3, k.Seed), r2 = Noise.Cell(i, 4, k.Seed);
            var p = V(90 + r1 * 110, 86 + r2 * 90);
            k.C.Fill(Shape.Ellipse(p, 8 + r2 * 6, 6 + r1 * 4, r1 * 3f), k.Main.Light.Fade(0.35f), 1f, Blend.Normal, 3f, body);
        }
        var pectoral = Leaf(V(180, 134), V(160, 150), 8, 2);
        k.Part(pectoral, fin, 0.2f, null, null, Kit.W * 0.7f);
        k.C.Fill(Quad(V(196, 100), V(206, 128), V(194, 154), 2.8f, 2f), k.Main.Dark.Fade(0.6f), 1f, Blend.Normal, 0f, body);
        k.Eye(V(208, 112), 13, 1.0f, false, k.Main);
        // A small round beak of a mouth at the front.
        var mouth = Shape.Ellipse(230, 136, 6, 7);
        k.C.Fill(mouth.Grow(Kit.W * 0.3f), k.Ink);
        k.C.Fill(mouth, k.Pink);
        k.Blush(V(214, 140), 9, body);
    }

    /// <summary>A paddlefish: a long flat paddle of a snout dotted with sense pores, on a shark-like body with a forked tail.</summary>
    private static void Paddlefish(Kit k)
    {
        var fin = k.MainShifted(-0.12f);
        // Slanted up to the right so the long snout fits.
        k.C.Push(Affine.Translate(8, -6) * Affine.Rotate(-0.6f, V(128, 128)) * Affine.Translate(-18, -16) * Affine.Scale(1.13f, 1.13f));
        var tail = Leaf(V(36, 134), V(4, 92), 13, -6).SmoothUnion(Leaf(V(36, 138), V(14, 170), 10, 4), 6);
        k.Part(tail, fin, 0.35f);
        var dorsal = new PathBuilder(V(66, 112)).QuadTo(V(76, 88), V(84, 76), 10).QuadTo(V(94, 96), V(106, 110), 10).ToShape().Grow(3);
        k.Part(dorsal, fin, 0.35f);
        var pelvic = Shape.Polygon(V(86, 150), V(76, 174), V(106, 152)).Grow(3);
        k.Part(pelvic, fin, 0.3f);
        // The paddle: long, flat, widening a little toward its rounded tip.
        var paddle = Shape.Line(V(150, 126), V(226, 122), 14, 22).SmoothUnion(Shape.Ellipse(228, 122, 18, 12), 8);
        paddle = k.Part(paddle, k.MainShifted(0.05f), 0.4f, null, null, Kit.W * 0.8f);
        for (int i = 0; i < 14; i++)
        {
            float r1 = Noise.Cell(i, 5, k.Seed), r2 = Noise.Cell(i, 6, k.Seed);
            var p = V(162 + r1 * 76, 116 + r2 * 14);
            k.C.Fill(Shape.Circle(p, 1.8f), k.Main.Dark.Fade(0.6f), 1f, Blend.Normal, 0f, paddle);
        }
        var body = Shape.Ellipse(96, 132, 66, 28).SmoothUnion(Shape.Ellipse(150, 132, 28, 25), 16).SmoothUnion(Shape.Line(V(30, 134), V(60, 132), 10, 30), 10);
        body = k.Part(body, k.Main, 0.5f, null, Shape.Rect(28, 106, 178, 158).Bounds);
        k.Patch(Underside(body, 16), k.Under, body, 3f);
        // The long gill cover and the wide mouth under the snout.
        k.C.Fill(Quad(V(136, 110), V(122, 134), V(138, 156), 3f, 2.2f), k.Main.Dark.Fade(0.7f), 1f, Blend.Normal, 0f, body);
        k.C.Fill(Quad(V(150, 146), V(160, 150), V(174, 144), 3f, 2f), k.Ink.Fade(0.8f), 1f, Blend.Normal, 0f, body);
        var pectoral = Leaf(V(128, 150), V(110, 170), 7, 2);
        k.Part(pectoral, fin, 0.25f, null, null, Kit.W * 0.7f);
        k.Eye(V(160, 124), 7, 1.0f, false, k.Main);
        k.Blush(V(150, 140), 6, body);
        k.C.Pop();
    }
}
