/*
 * Paints a turtle, lizard, snake, crocodile and frog, each by one method that draws straight onto
 * the canvas of the Kit it is given and returns nothing. Later shapes cover earlier ones, so the
 * order of statements is the depth order: far limbs first, then the body, then near limbs and the
 * face. A shape returned by k.Part is often kept and used as the clip for markings, which stops
 * them spilling past the animal. Coordinates sit in a 256-unit square with y growing downward.
 * Lizard and Crocodile also push a transform, which has to be popped before the method ends or
 * later drawing would inherit it.
 */
using System.Numerics;
using Vellowmere.Game.Bestiary;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

// Scaly and slippery: shells, coils, long jaws and bulging eyes.
public static partial class PortraitArt
{
    private static void Turtle(Kit k)
    {
        // Just over halfway from the main to the under colour, so head and legs stand apart from
        // the shell, which uses the main colour itself.
        var skin = ToneOf(Rgba.Lerp(k.Main.Base, k.Under.Base, 0.55f));
        var rim = k.Second(-0.25f);
        var back = ToneOf(skin.Base.Darker(0.12f));
        // The far legs go down first in the darker tone. The near pair is drawn later, 28 units to
        // the right, and overlaps them.
        foreach (float x in stackalloc[] { 62f, 168f })
            k.Part(Shape.RoundRect(x, 200, 17, 22, 12), back, 0.1f);
        k.Part(Quad(V(40, 180), V(24, 186), V(16, 196), 12, 4), skin, 0.1f);
        // Neck and head reaching out to the right.
        var head = Shape.Line(V(184, 176), V(212, 130), 34, 30).SmoothUnion(Shape.Ellipse(222, 120, 30, 25, -0.2f), 14);
        head = k.Part(head, skin, 0.35f, null, Shape.Rect(170, 90, 252, 200).Bounds);
        foreach (float x in stackalloc[] { 90f, 196f })
        {
            var leg = Shape.RoundRect(x, 206, 19, 24, 12);
            leg = k.Part(leg, skin, 0.1f);
            for (int i = -1; i <= 1; i++) k.C.Fill(Shape.Ellipse(x + i * 9, 226, 4, 3), Rgba.Hex(0xF0E8D0, 0.9f), 1f, Blend.Normal, 0f, leg);
        }
        // The dome of the shell with its plates, over a rim.
        var dome = Shape.Ellipse(122, 168, 96, 94).Intersect(Shape.Rect(0, 0, 256, 180)).Grow(5);
        // The rim spans y 173 to 199 and is drawn before the dome, whose flat lower edge ends near
        // 185. The dome hides the top of the rim and leaves a band of about 14 units showing.
        k.Part(Shape.RoundRect(122, 186, 104, 13, 12), rim, 0.2f);
        dome = k.Part(dome, k.Main, 0.55f, new Marks(V(30, 130), V(214, 130), 60, 1.2f));
        var plate = k.Main.Dark.Fade(0.9f);
        var plateFill = k.Main.Light.Fade(0.3f);
        // Each entry is a plate's centre and radius. The lowest plates reach to about y 192, past
        // the dome's edge, and only the clip to the dome trims them.
        foreach (var (x, y, r) in new[] { (122f, 118f, 24f), (80f, 134f, 22f), (164f, 134f, 22f), (122f, 164f, 20f), (50f, 170f, 16f), (194f, 170f, 16f), (86f, 176f, 16f), (158f, 176f, 16f) })
        {
            var hex = Shape.RegularPolygon(V(x, y), 6, r, -MathF.PI / 2, r * 0.18f);
            k.C.Fill(hex.Grow(-4), plateFill, 1f, Blend.Normal, 3f, dome);
            k.C.Fill(hex.Outline(3.2f), plate, 1f, Blend.Normal, 0f, dome);
        }
        // Comes after the plates so that the shine lies over them as well as the shell.
        Gloss(k.C, dome, 0.4f);
        k.Eye(V(226, 114), 10, 1.1f, false, skin);
        k.Grin(V(220, 134), V(246, 126), 3, Kit.LineOn(skin), 2.8f);
        k.Blush(V(214, 130), 8, head);
    }

    private static void Lizard(Kit k)
    {
        // The detail colour is used only when its luma is above 0.25; a darker one gives way to a
        // shifted main colour.
        var crest = k.Detail.Base.Luma > 0.25f ? k.Detail : k.MainShifted(-0.3f);
        var c = k.C;
        // Climbing up a slope, so the long body fills the square.
        c.Push(Affine.Rotate(-0.38f, V(128, 128)) * Affine.Translate(4, -4));
        var tailPath = new PathBuilder(V(84, 150)).CubicTo(V(30, 150), V(4, 200), V(40, 222), 12).CubicTo(V(62, 234), V(78, 214), V(62, 202), 12);
        var tail = tailPath.ToStroke(30, 6);
        var legTone = k.MainShifted(-0.08f);
        // Each leg is hip, knee and foot. The foot point also anchors the toes, so moving it moves
        // them too.
        foreach (var (a, m, e) in new[] { (V(96, 160), V(78, 186), V(92, 200)), (V(166, 160), V(182, 186), V(198, 194)) })
        {
            var leg = new PathBuilder(a).LineTo(m).LineTo(e).ToStroke(16, 11);
            leg = k.Part(leg, legTone, 0.15f, null, null, Kit.W * 0.9f);
            for (int i = -1; i <= 1; i++)
            {
                // The toes fan out from the foot: i of -1, 0 and 1 gives offsets (8, -5), (10, 2)
                // and (12, 9).
                var toe = Shape.Line(e, e + V(10 + i * 2, i * 7 + 2), 5, 3);
                c.Fill(toe.Grow(Kit.W * 0.35f), k.Ink);
                c.Fill(toe, legTone.Base);
            }
        }
        var body = Shape.Ellipse(132, 150, 62, 28, -0.05f);
        var head = Shape.Ellipse(200, 128, 36, 25, -0.3f).SmoothUnion(Shape.Circle(200, 112, 16), 10);
        var spikes = Shape.Polygon(V(84, 126), V(92, 112), V(100, 124)).Grow(1.5f);
        // Adds five spikes to the first, each 16 units further right and slightly higher; i = 5
        // puts its peak at (172, 102). They are drawn before the body, which covers whatever part
        // of them it overlaps.
        for (int i = 1; i < 6; i++) spikes = spikes.Union(Shape.Polygon(V(84 + i * 16, 124 - i * 0.8f), V(92 + i * 16, 108 - i * 1.2f), V(100 + i * 16, 122 - i * 0.8f)).Grow(1.5f));
        spikes = k.Part(spikes, crest, 0.2f, null, null, Kit.W * 0.8f);
        // Body, tail and head are merged before painting so they read as one skin, with no seam at
        // the joints and markings that run across all three.
        var whole = body.SmoothUnion(tail, 16).SmoothUnion(head, 14);
        whole = k.Part(whole, k.Main, 0.45f, new Marks(V(40, 150), V(226, 130), 26, 0.9f), Shape.Rect(20, 90, 240, 230).Bounds);
        // The underside is taken from body and head without the tail, so the tail keeps the main
        // colour.
        k.Patch(Underside(body.SmoothUnion(head, 14), 12), k.Under, whole, k.Is(TypeMarking.Belly) ? 0.6f : 3f);
        k.Eye(V(202, 112), 12, 1.0f, true, k.Main);
        k.Grin(V(204, 140), V(234, 128), 5, Kit.LineOn(k.Main), 3f);
        c.Fill(Shape.Circle(230, 118, 2.2f), Kit.LineOn(k.Main));
        k.Blush(V(212, 136), 8, head);
        c.Pop();
    }

    private static void Snake(Kit k)
    {
        var belly = k.Under;
        // Detail serves as the tongue colour only if it is strong in red and low in green. A
        // yellow one fails the green test and falls back to the fixed red.
        var tongueCol = k.Detail.Base.R > 0.55f && k.Detail.Base.G < 0.45f ? k.Detail.Base : Rgba.Hex(0xE23A52);
        // Three coils piled up, the bottom one widest.
        var coils = new[] { (214f, 102f, 24f), (182f, 84f, 22f), (152f, 64f, 20f) };
        // Drawn before the coils so that the bottom one covers its root.
        var tailTip = Quad(V(214, 226), V(244, 224), V(248, 200), 18, 3);
        tailTip = k.Part(tailTip, k.Main, 0.3f, new Marks(V(210, 226), V(248, 200), 9));
        // Each entry is centre height, half width and half height, listed from the bottom up so
        // that every coil rests on the one below. The first spans y 190 to 238 and the second 160
        // to 204, an overlap of 14; changing a height without its neighbours can open a gap.
        foreach (var (y, hw, hh) in coils)
        {
            var coil = Shape.RoundRect(128, y, hw, hh, hh);
            coil = k.Part(coil, k.Main, 0.45f, new Marks(V(128 - hw, y), V(128 + hw, y), hh, 0.9f, true));
            // The pale strip sags past the coil's lower edge, and the clip cuts it there.
            k.C.Fill(Quad(V(128 - hw + 10, y + hh - 4), V(128, y + hh + 4), V(128 + hw - 10, y + hh - 4), 6f), belly.Base.Fade(0.6f), 1f, Blend.Normal, 2f, coil);
        }
        // Neck rising from the top coil into the head.
        var neckPath = new PathBuilder(V(118, 150)).CubicTo(V(82, 120), V(156, 112), V(128, 76), 12);
        var neck = neckPath.ToStroke(34, 28);
        var head = Shape.Ellipse(128, 58, 44, 30).SmoothUnion(Shape.Ellipse(128, 74, 32, 20), 12);
        var upper = neck.SmoothUnion(head, 12);
        upper = k.Part(upper, k.Main, 0.45f, new Marks(V(124, 150), V(124, 50), 16, 1f, true), Shape.Rect(80, 26, 176, 160).Bounds);
        var pts = neckPath.Points;
        // Lays a belly band at every second point of the neck. Starting at 2 and stopping early
        // keeps i - 1 and i + 1 in range and leaves both ends bare.
        for (int i = 2; i < pts.Length - 3; i += 2)
        {
            // The neighbours on either side give the neck's direction here, and a quarter turn of
            // it gives the line across. The two points must differ, since normalizing a zero
            // vector yields NaN.
            var d = Vector2.Normalize(pts[i + 1] - pts[i - 1]);
            var n = new Vector2(-d.Y, d.X);
            k.C.Fill(Shape.Line(pts[i] - n * 8, pts[i] + n * 8, 7), belly.Base.Fade(0.85f), 1f, Blend.Normal, 0.5f, neck.Grow(-6));
        }
        k.Eye(V(106, 50), 13, 1.0f, true, k.Main);
        k.Eye(V(150, 50), 13, 1.0f, true, k.Main);
        k.Blush(V(96, 70), 9, head);
        k.Blush(V(160, 70), 9, head);
        k.Grin(V(108, 78), V(148, 78), 6, Kit.LineOn(k.Main), 3f);
        // The fork starts at y 103, one unit above the end of the stem, so the pieces join without
        // a gap.
        var tongue = Shape.Line(V(128, 84), V(128, 104), 4.5f).Union(Shape.Line(V(128, 103), V(120, 114), 4f, 2.5f)).Union(Shape.Line(V(128, 103), V(136, 114), 4f, 2.5f));
        k.C.Fill(tongue.Grow(Kit.W * 0.3f), k.Ink);
        k.C.Fill(tongue, tongueCol);
    }

    /// <summary>
    /// The pushed transform lifts the drawing by roughly 24 units and scales it to 98 percent, so
    /// the coordinates below are not final positions.
    /// </summary>
    private static void Crocodile(Kit k)
    {
        // Long and low: drawn higher so it sits in the middle of the square.
        k.C.Push(Affine.Translate(128, 126) * Affine.Scale(0.98f) * Affine.Translate(-128, -150));
        var back = k.MainShifted(-0.12f);
        var ridge = k.Main.Dark;
        var tailPath = new PathBuilder(V(64, 170)).CubicTo(V(24, 176), V(6, 150), V(22, 112), 12);
        var tail = tailPath.ToStroke(42, 8);
        foreach (float x in stackalloc[] { 70f, 146f })
        {
            var leg = new PathBuilder(V(x, 176)).LineTo(V(x - 12, 204)).LineTo(V(x + 4, 212)).ToStroke(20, 16);
            leg = k.Part(leg, back, 0.1f);
        }
        var body = Shape.Ellipse(110, 166, 66, 32).SmoothUnion(tail, 16);
        body = k.Part(body, k.Main, 0.4f, new Marks(V(20, 150), V(176, 166), 32), Shape.Rect(10, 100, 190, 210).Bounds);
        // Uses the trunk ellipse alone, because body now includes the tail, which should stay in
        // the main colour.
        k.Patch(Underside(Shape.Ellipse(110, 166, 66, 32), 12), k.Under, body, 2f);
        // Bumpy ridge along the back and tail.
        var pts = Curves.Cubic(V(160, 136), V(110, 126), V(50, 134), V(26, 118), 12);
        // One triangle per point, with its tip 7 above and its base 5 below. The last point, at
        // the tail end, gets none.
        for (int i = 0; i < pts.Length - 1; i++)
        {
            var p = pts[i];
            var bump = Shape.Polygon(p + V(-5, 5), p + V(0, -7), p + V(5, 5)).Grow(1.5f);
            k.C.Fill(bump.Grow(Kit.W * 0.3f), k.Ink);
            k.C.Fill(bump, ridge);
        }
        foreach (float x in stackalloc[] { 92f, 168f })
        {
            var leg = new PathBuilder(V(x, 180)).LineTo(V(x - 10, 208)).LineTo(V(x + 8, 216)).ToStroke(22, 18);
            leg = k.Part(leg, k.Main, 0.15f);
            for (int i = -1; i <= 1; i++) k.C.Fill(Shape.Circle(x + 12 + i * 6, 220, 3.2f), Rgba.Hex(0xF0E8D0));
        }
        // The long jaws, slightly open to show the teeth.
        var lower = Shape.Line(V(166, 170), V(240, 172), 24, 16);
        var mouth = Shape.Polygon(V(170, 156), V(246, 154), V(246, 166), V(170, 168)).Grow(2);
        // The jaws depend on this order: lower jaw, mouth lining, lower teeth pointing up, then
        // the upper jaw over them, and last the upper teeth pointing down across the gap.
        lower = k.Part(lower, k.Main, 0.3f);
        k.C.Fill(mouth, Rgba.Hex(0xB0404E));
        k.Teeth(V(178, 164), V(240, 165), 7, 7, V(0, -1));
        var skull = Shape.Ellipse(168, 144, 34, 26);
        var snout = Shape.Line(V(170, 146), V(240, 150), 34, 22);
        // The two circles are the mounds for eye and nostril. The eye is drawn at the first one's
        // centre, (170, 120), so the two must move together.
        var upper = skull.SmoothUnion(snout, 12).SmoothUnion(Shape.Circle(170, 120, 17), 10).SmoothUnion(Shape.Circle(234, 138, 9), 6);
        upper = k.Part(upper, k.Main, 0.4f, null, Shape.Rect(130, 100, 250, 170).Bounds);
        k.Teeth(V(180, 160), V(244, 160), 8, 7, V(0, 1));
        k.C.Fill(Shape.Ellipse(238, 136, 3, 2), Kit.LineOn(k.Main));
        k.Eye(V(170, 120), 12, 1.0f, true, k.Main);
        // Drawn after the eye so that this brow line crosses its upper edge.
        k.C.Fill(Quad(V(156, 110), V(170, 104), V(184, 110), 3, 2), k.Main.Dark, 1f, Blend.Normal, 0f, upper);
        k.Blush(V(196, 148), 9, upper);
        k.C.Pop();
    }

    private static void Frog(Kit k)
    {
        var legTone = k.MainShifted(-0.1f);
        foreach (int s in stackalloc[] { -1, 1 })
        {
            // Multiplying offsets and tilt by s mirrors the limb about x = 128, putting the thighs
            // at 50 and 206.
            var thigh = Shape.Ellipse(128 + s * 78, 196, 36, 28, s * 0.4f);
            thigh = k.Part(thigh, legTone, 0.3f, new Marks(V(128 + s * 50, 196), V(128 + s * 110, 196), 26));
            var foot = Shape.Ellipse(128 + s * 84, 234, 30, 9);
            foot = k.Part(foot, legTone, 0.2f);
            // The extra s * 10 pushes the toes outward from the foot's centre: 208, 222 and 236 on
            // one side, 48, 34 and 20 on the other.
            for (int i = -1; i <= 1; i++) k.Part(Shape.Circle(128 + s * (84 + i * 14) + s * 10, 236, 5), legTone, 0f, null, null, 3f);
        }
        var body = Shape.Ellipse(128, 170, 80, 60).SmoothUnion(Shape.Ellipse(128, 122, 92, 52), 30)
            .SmoothUnion(Shape.Circle(80, 78, 34), 16).SmoothUnion(Shape.Circle(176, 78, 34), 16);
        body = k.Part(body, k.Main, 0.5f, new Marks(V(128, 44), V(128, 230), 80, 0.8f));
        // The belly as its own rounded surface, so a dark one never reads as a hole.
        var belly = Shape.Ellipse(128, 190, 54, 40).Intersect(body.Grow(-2));
        // The belly ellipse and the body both end at y 230. Cutting it with the body shrunk by 2
        // keeps it inside the body's edge.
        k.Part(belly, k.Under, 0.35f, null, Shape.Ellipse(128, 190, 54, 40).Bounds, 3f);
        // The arms follow the belly so that they rest on top of it.
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var arm = Quad(V(128 + s * 46, 176), V(128 + s * 50, 210), V(128 + s * 36, 228), 18, 14);
            arm = k.Part(arm, k.Main, 0.2f);
            for (int i = -1; i <= 1; i++) k.Part(Shape.Circle(128 + s * 36 + i * 10, 232, 5), k.Main, 0f, null, null, 3f);
        }
        // The eyes, radius 22, sit in the body's two mounds of radius 34, leaving a ring of skin
        // around them.
        k.Eye(V(80, 80), 22, 1.0f, true, k.Main);
        k.Eye(V(176, 80), 22, 1.0f, true, k.Main);
        var line = Kit.LineOn(k.Main);
        k.C.Fill(Shape.Circle(120, 118, 2.6f), line);
        k.C.Fill(Shape.Circle(136, 118, 2.6f), line);
        k.Grin(V(72, 134), V(184, 134), 22, line, 4f);
        k.Blush(V(66, 140), 14, body);
        k.Blush(V(190, 140), 14, body);
    }
}
