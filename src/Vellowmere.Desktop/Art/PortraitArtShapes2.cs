using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>Hyenas, auks and puffins, hedgehogs and dragonflies: plans none of the others could stand in for.</summary>
public static partial class PortraitArt
{
    /// <summary>
    /// A hyena: shoulders higher than the hips, a bristling dark mane from the crown down the back,
    /// big upright ears, a broad head with a dark muzzle and a dark throat, stripes on the flanks.
    /// </summary>
    private static void Hyena(Kit k)
    {
        var dark = k.DarkUnder ? k.Under : ToneOf(k.Detail.Base.Luma < 0.3f ? k.Detail.Base : k.Main.Base.Darker(0.55f));
        // The body slopes down from the shoulders to the hips.
        var body = Shape.Ellipse(132, 200, 78, 44, -0.22f);
        body = k.Part(body, k.Main, 0.12f, new Marks(V(60, 200), V(204, 214), 46, 0.9f, true));
        foreach (var x in stackalloc[] { 92f, 164f })
        {
            var leg = Shape.RoundRect(x, 228, 14, 22, 10);
            k.Part(leg, k.Main, 0.1f, new Marks(V(x, 206), V(x, 250), 14, 0.7f, true));
        }
        // The mane: a crest of dark spikes from the head down over the back.
        Shape mane = Shape.Ellipse(150, 150, 44, 16, -0.5f);
        for (var i = 0; i < 7; i++)
        {
            var t = i / 6f;
            var at = Vector2.Lerp(V(112, 44), V(204, 176), t);
            mane = mane.Union(Shape.Polygon(at + V(-10, 8), at + V(12, -16), at + V(14, 12)).Grow(3));
        }
        k.Part(mane, dark, 0.1f);
        // Large, broad ears with rounded tips.
        k.PointedEar(V(58, 84), V(100, 56), V(50, 14), k.Main, k.Pink.Lighter(0.2f));
        k.PointedEar(V(156, 56), V(198, 84), V(206, 14), k.Main, k.Pink.Lighter(0.2f));
        var head = Shape.Ellipse(128, 100, 68, 56).SmoothUnion(Shape.RoundRect(128, 146, 40, 30, 26), 22);
        head = k.Part(head, k.Main, 0.15f, new Marks(V(128, 46), V(128, 176), 70, 0.8f));
        // A dark muzzle and throat, the look of the animal at a glance.
        var muzzle = Shape.Ellipse(128, 152, 34, 28);
        k.Patch(muzzle, dark, head, 1f);
        k.Patch(Shape.Ellipse(128, 182, 30, 12), dark, head, 2f);
        k.Eye(V(98, 106), 12, 1.05f, true, k.Main, -0.1f);
        k.Eye(V(158, 106), 12, 1.05f, true, k.Main, 0.1f);
        k.BigNose(V(128, 142), 16, 10, NoseDark);
        k.Smile(V(128, 158), 14, dark.Light.Lighter(0.3f));
        k.Paw(V(92, 246), 18, 11, k.Main);
        k.Paw(V(164, 246), 18, 11, k.Main);
    }

    /// <summary>
    /// An auk standing upright: a dark back and head, a white front, the big face, and a tall, flat bill
    /// that is the bird's sign: banded in colour for a puffin, black with white grooves for the great auk.
    /// </summary>
    private static void Auk(Kit k)
    {
        var colourful = k.Detail.Base.Luma > 0.3f;
        var feet = colourful ? k.Detail : ToneOf(Rgba.Hex(0x2A2A2E));
        foreach (int s in stackalloc[] { -1, 1 })
            k.Part(Shape.Ellipse(128 + s * 24, 238, 24, 9, s * 0.12f), feet, 0.3f);
        foreach (int s in stackalloc[] { -1, 1 })
            k.Part(Shape.Ellipse(128 + s * 70, 168, 18, 50, -s * 0.35f), k.Main, 0.2f);
        var body = Shape.Ellipse(128, 170, 70, 70);
        body = k.Part(body, k.Main, 0.3f);
        k.Patch(Shape.Ellipse(128, 190, 52, 52), k.Under, body, 0.8f);
        // A round head with a dark cap and collar.
        var head = Shape.Circle(128, 92, 60);
        head = k.Part(head, k.Main, 0.3f);
        var face = colourful
            ? Shape.Ellipse(118, 98, 44, 40)
            : Shape.Ellipse(96, 90, 16, 12, -0.3f);
        k.Patch(face, ToneOf(Rgba.Hex(0xF6F4EE)), head, 1f);
        k.Eye(V(100, 88), 10, 1.05f, false, k.Under);
        if (colourful)
        {
            // The puffin's eye: a red ring and the little grey mark above and below it.
            k.C.Stroke(Shape.Circle(100, 88, 12), 2.4f, Rgba.Hex(0xD8432A));
            k.C.Fill(Shape.Polygon(V(94, 72), V(106, 72), V(100, 60)), Rgba.Hex(0x5A6470, 0.9f));
            k.C.Fill(Shape.Polygon(V(92, 102), V(108, 102), V(100, 112)), Rgba.Hex(0x5A6470, 0.7f));
        }
        // The bill: tall at the base, flattened sideways, pointing to the right.
        var bill = Shape.Polygon(V(148, 66), V(214, 100), V(148, 126)).Grow(5);
        if (colourful)
        {
            var orange = k.Detail;
            var bluegrey = ToneOf(Rgba.Hex(0x6C7C92));
            var yellow = ToneOf(Rgba.Hex(0xF2C93A));
            bill = k.Part(bill, orange, 0.5f, null, null, 3.5f);
            k.Patch(Shape.Rect(140, 50, 168, 140), bluegrey, bill);
            k.C.Fill(Shape.Line(V(170, 70), V(170, 126), 4), yellow.Base, 1f, Blend.Normal, 0f, bill);
            k.C.Fill(Shape.Line(V(186, 82), V(186, 116), 3), orange.Dark.Fade(0.7f), 1f, Blend.Normal, 0f, bill);
            k.C.Fill(Shape.Ellipse(144, 96, 6, 16), yellow.Base, 1f, Blend.Normal, 1f, head);
        }
        else
        {
            bill = k.Part(bill, ToneOf(Rgba.Hex(0x24242A)), 0.4f, null, null, 3.5f);
            foreach (var x in stackalloc[] { 168f, 182f, 196f })
                k.C.Fill(Shape.Line(V(x, 74 + (x - 148) * 0.45f), V(x, 126 - (x - 148) * 0.5f), 2.4f), Rgba.Hex(0xE8E6E0), 1f, Blend.Normal, 0f, bill);
        }
        k.C.Fill(Shape.Line(V(152, 98), V(208, 100), 2f), k.Ink.Fade(0.7f), 1f, Blend.Normal, 0f, bill);
    }

    /// <summary>A hedgehog: a round ball of spines with a pale, pointed face, a black button nose and small round ears.</summary>
    private static void Hedgehog(Kit k)
    {
        var spines = Shape.Star(V(128, 142), 26, 106, 82, -MathF.PI / 2, 0.25f);
        spines = k.Part(spines, k.Main.Base.Luma > 0.25f ? k.Main : k.MainShifted(0.2f), 0.1f);
        // Spine tips: pale flecks around the rim.
        for (var i = 0; i < 26; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI * 2f / 26f;
            var tip = V(128, 142) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 94f;
            k.C.Fill(Shape.Line(tip, V(128, 142) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 70f, 3f, 1.5f), k.Main.Light.Lighter(0.35f).Fade(0.8f), 1f, Blend.Normal, 0f, spines);
        }
        var pale = PaleOf(k, 0.5f);
        k.RoundEar(V(84, 116), 14, pale, k.Pink, V(-1, -1));
        k.RoundEar(V(172, 116), 14, pale, k.Pink, V(1, -1));
        var face = Shape.Ellipse(128, 160, 62, 52).SmoothUnion(Shape.Ellipse(128, 206, 22, 18), 24);
        face = k.Part(face, pale, 0.25f);
        k.Eye(V(104, 152), 10, 1.1f, false, pale);
        k.Eye(V(152, 152), 10, 1.1f, false, pale);
        k.Blush(V(90, 180), 10, face);
        k.Blush(V(166, 180), 10, face);
        k.BigNose(V(128, 214), 12, 9, NoseDark);
        k.Paw(V(98, 240), 14, 9, pale);
        k.Paw(V(158, 240), 14, 9, pale);
    }

    /// <summary>A dragonfly seen from above: four long clear wings, a long segmented tail and big round eyes.</summary>
    private static void Dragonfly(Kit k)
    {
        var wingTint = k.Under.Base.WithAlpha(0.45f);
        foreach (int s in stackalloc[] { -1, 1 })
        {
            foreach (var (y, len, tilt) in new[] { (92f, 104f, -0.2f), (116f, 96f, 0.22f) })
            {
                var tip = V(128 + s * len, y + tilt * 90f);
                var wing = Shape.Leaf(V(128 + s * 10, y), tip, 34f, s * 0.1f);
                k.C.Fill(wing, wingTint);
                k.C.Stroke(wing, 2.4f, k.Ink.Fade(0.6f));
                k.C.Fill(Shape.Line(V(128 + s * 12, y), tip, 1.4f), k.Ink.Fade(0.35f), 1f, Blend.Normal, 0f, wing);
                k.C.Fill(Shape.Ellipse(tip - (tip - V(128, y)) * 0.1f, 6, 3, MathF.Atan2(tip.Y - y, tip.X - 128)), k.Detail.Base.WithAlpha(0.85f), 1f, Blend.Normal, 0f, wing);
            }
        }
        // The tail: a row of segments.
        for (var i = 7; i >= 0; i--)
        {
            var y = 146 + i * 13f;
            var seg = Shape.Ellipse(128, y, 9 - i * 0.4f, 9);
            k.Part(seg, i % 2 == 0 ? k.Main : k.MainShifted(-0.15f), 0.2f, null, null, Kit.W * 0.6f);
        }
        var thorax = Shape.Ellipse(128, 112, 20, 28);
        k.Part(thorax, k.Main, 0.35f);
        var eyes = ToneOf(k.Detail.Base.Luma > 0.2f ? k.Detail.Base : k.Main.Base.Darker(0.3f));
        foreach (int s in stackalloc[] { -1, 1 })
        {
            var eye = Shape.Circle(128 + s * 18, 76, 20);
            k.Part(eye, eyes, 0.7f);
            k.C.Fill(Shape.Circle(128 + s * 18 - 6, 70, 5), Rgba.White.WithAlpha(0.9f));
        }
        k.Smile(V(128, 96), 8, k.Ink);
    }

    /// <summary>A narwhal: the whale a little smaller, with its long spiral tusk pointing ahead.</summary>
    private static void Narwhal(Kit k)
    {
        k.C.Push(Affine.Translate(-26, 18) * Affine.Scale(0.82f));
        Whale(k);
        k.C.Pop();
        var ivory = ToneOf(Rgba.Hex(0xF2EAD2));
        var from = V(166, 150);
        var to = V(250, 122);
        var tusk = Shape.Line(from, to, 9f, 3f);
        k.Part(tusk, ivory, 0.4f, null, null, Kit.W * 0.6f);
        for (var i = 1; i < 7; i++)
        {
            var t = i / 7f;
            var p = Vector2.Lerp(from, to, t);
            var across = Vector2.Normalize(new Vector2(to.Y - from.Y, from.X - to.X)) * (4.5f * (1f - t) + 1.5f);
            k.C.Fill(Shape.Line(p - across, p + across + (to - from) * 0.03f, 1.6f), ivory.Dark.Darker(0.2f), 1f, Blend.Normal, 0f, tusk);
        }
    }

    /// <summary>An ostrich: a round feathered body with pale plumes, a long bare neck, a small head with big eyes, and long legs.</summary>
    private static void Ratite(Kit k)
    {
        var skin = ToneOf(Rgba.Lerp(k.Detail.Base, Rgba.Hex(0xE8B4A0), 0.5f));
        foreach (var x in stackalloc[] { 112f, 144f })
        {
            var leg = Shape.Line(V(x, 178), V(x + (x < 128 ? -6 : 6), 238), 10f, 8f);
            k.Part(leg, skin, 0.2f, null, null, Kit.W * 0.6f);
            k.Part(Shape.Ellipse(x + (x < 128 ? -12 : 12), 240, 14, 6), skin, 0.2f, null, null, Kit.W * 0.6f);
        }
        var body = Shape.Ellipse(124, 160, 74, 46);
        body = k.Part(body, k.Main, 0.3f);
        // White plumes on the wing and tail.
        var plumes = Shape.Ellipse(64, 150, 22, 30, 0.4f).Union(Shape.Ellipse(190, 158, 26, 20, -0.3f));
        k.Part(plumes.Intersect(body.Grow(14)), k.Under, 0.2f);
        var neck = Shape.Cubic(V(150, 128), V(160, 96), V(134, 70), V(146, 44), 18f, 12f);
        k.Part(neck, skin, 0.25f);
        var head = Shape.Ellipse(150, 40, 24, 20);
        head = k.Part(head, skin, 0.3f);
        k.Eye(V(146, 36), 9, 1.15f, false, skin);
        k.C.Stroke(Shape.Circle(146, 36, 10.5f), 1.6f, k.Ink.Fade(0.8f));
        var beak = Shape.Polygon(V(166, 36), V(196, 44), V(166, 52)).Grow(3);
        k.Part(beak, ToneOf(Rgba.Hex(0xE8A888)), 0.4f, null, null, 3.2f);
        k.Blush(V(158, 50), 6, head);
    }
}
