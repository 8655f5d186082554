using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// Menu, boost and flute icons, painted in a 256-unit design square and meant to read at 64 pixels:
/// one big subject, at most one small badge, thick outlines. Numbers are drawn from strokes.
/// </summary>
public static partial class IconArt2
{
    // ---- flutes ----

    private static readonly Tone[] FluteBody =
    {
        Tone.Of(0xF0C088, 0xC0803F, 0x83491E, 0x3E1F0A), // wood
        Tone.Of(0xFFFFFF, 0xC6D1DD, 0x7D8A9B, 0x2B3443), // silver
        Tone.Of(0xFFF6B8, 0xFFC532, 0xCC8400, 0x643A00), // gold
    };

    private static readonly Tone[] FluteRing =
    {
        Tone.Of(0xB07A48, 0x7B4A24, 0x4E2A10, 0x3E1F0A),
        Tone.Of(0xE6F2FF, 0x8FA6C4, 0x4F6381, 0x2B3443),
        Tone.Of(0xFFE39A, 0xE49A12, 0xA05C00, 0x643A00),
    };

    /// <summary>
    /// Flute of tier <paramref name="tier"/> (0 wooden, 1 silver, 2 golden): the same recorder-like pipe lying
    /// from lower left to upper right, with a note rising from it; the better tiers shine with one or two sparkles.
    /// </summary>
    public static void Flute(Canvas c, int tier)
    {
        if ((uint)tier > 2) throw new ArgumentOutOfRangeException(nameof(tier));
        var body = FluteBody[tier];
        var ring = FluteRing[tier];
        bool metal = tier > 0;
        const float cy = 128;

        // The pipe is drawn lying flat along x and turned, so its light runs along the tube.
        c.Push(Affine.Rotate(-0.74f, V(128, 128)));
        var pipe = Shape.RoundRect(124, cy, 84, 17, 17);
        var bell = Shape.Polygon(V(22, cy - 27), V(62, cy - 17), V(62, cy + 17), V(22, cy + 27)).Grow(4);
        var head = Shape.RoundRect(204, cy, 28, 21, 10);
        var beak = Shape.RoundRect(238, cy, 12, 14, 7);
        Tube(c, pipe, cy, 17, body, metal);
        if (!metal) Grain(c, pipe, cy, 17, body);
        Tube(c, bell, cy, 31, body, metal);
        if (!metal) Grain(c, bell, cy, 27, body);
        Tube(c, beak, cy, 14, body, metal);
        Tube(c, head, cy, 21, body, metal);
        if (!metal) Grain(c, head, cy, 21, body);
        // Joint rings.
        Tube(c, Shape.RoundRect(64, cy, 7, 21, 4), cy, 21, ring, true);
        Tube(c, Shape.RoundRect(176, cy, 7, 23, 4), cy, 23, ring, true);
        // The window under the mouthpiece.
        var window = Shape.Polygon(V(200, cy - 9), V(214, cy - 9), V(214, cy + 2), V(196, cy + 2)).Grow(1.5f);
        c.Fill(window, body.Ink);
        c.Fill(Shape.Rect(194, cy + 1, 216, cy + 4), body.Light.Fade(0.8f), 1f, Blend.Normal, 0, window.Grow(2.5f));
        // Finger holes, with a bright lower lip; metal flutes get key rings.
        for (int i = 0; i < 5; i++)
        {
            var at = V(82 + i * 18, cy - 1);
            if (metal) c.Fill(Shape.Circle(at, 8.5f), new LinearGradient(at - V(0, 8), at + V(0, 8), ring.Light, ring.Base, ring.Dark));
            var hole = Shape.Ellipse(at, 5.2f, 6f);
            c.Fill(hole.Translate(0, 1.6f), body.Light.Fade(0.9f));
            c.Fill(hole, Rgba.Lerp(body.Ink, body.Dark, 0.25f));
        }
        c.Pop();

        // A note drifting up from the mouthpiece side.
        var noteTone = tier == 0 ? Tone.Of(0xFFE0A0, 0xF49A2E, 0xB85C0C, 0x4A2406) : body;
        Note(c, V(74, 82), 1.05f, noteTone);
        if (tier >= 1) IconArt.Sparkle(c, V(196, 178), 26, Rgba.White);
        if (tier >= 2)
        {
            IconArt.Sparkle(c, V(150, 214), 17, Rgba.White);
            IconArt.Sparkle(c, V(40, 150), 14, Rgba.White.WithAlpha(0.9f));
        }
    }

    /// <summary>A lit cylinder: a band of light along its upper side, shadow along the lower, then the outline.</summary>
    private static void Tube(Canvas c, Shape s, float cy, float r, Tone t, bool metal)
    {
        var g = metal
            ? new Gradient((0f, t.Base), (0.12f, t.Light), (0.26f, Rgba.White), (0.4f, t.Light), (0.62f, t.Base), (0.9f, t.Dark), (1f, t.Base))
            : new Gradient((0f, t.Base), (0.2f, t.Light), (0.45f, t.Base), (0.85f, t.Dark), (1f, t.Dark));
        c.Fill(s, new LinearGradient(V(0, cy - r), V(0, cy + r), g));
        c.Stroke(s, InkWidth * 0.9f, t.Ink);
    }

    /// <summary>A few thin wavy grain lines along a wooden part.</summary>
    private static void Grain(Canvas c, Shape s, float cy, float r, Tone t)
    {
        var b = s.Bounds;
        var inner = s.Grow(-3f);
        for (int i = 0; i < 3; i++)
        {
            float y = cy - r * 0.1f + i * r * 0.32f;
            float w = (i - 1) * 2.5f;
            c.Fill(Shape.Cubic(V(b.MinX, y), V(b.MinX + b.Width * 0.35f, y - 3 + w), V(b.MinX + b.Width * 0.65f, y + 3 - w), V(b.MaxX, y), 1.6f),
                t.Dark.Fade(0.45f), 1f, Blend.Normal, 0, inner);
        }
    }

    /// <summary>An eighth note (head, stem, flag) with an outline; <paramref name="s"/> = 1 is about 80 units tall.</summary>
    private static void Note(Canvas c, Vector2 at, float s, Tone t)
    {
        var headC = at + V(-10, 26) * s;
        var head = Shape.Ellipse(headC, 16 * s, 12 * s, -0.45f);
        var stemTop = at + V(4, -36) * s;
        var stem = Shape.Line(V(headC.X + 13 * s, headC.Y - 4 * s), stemTop, 7 * s);
        var flag = Shape.Cubic(stemTop, stemTop + V(18, 8) * s, stemTop + V(22, 18) * s, stemTop + V(16, 38) * s, 9 * s, 5 * s);
        var note = head.Union(stem).Union(flag);
        Body(c, note, t, InkWidth * 0.85f, 0.8f, head.Bounds);
    }

    // ---- screens ----

    private static readonly Tone ScreenFrame = Tone.Of(0x9A9CFF, 0x6664E0, 0x3C38A8, 0x1A1650);
    private static readonly Tone PlayTone = Tone.Of(0xFF9E8A, 0xF2503E, 0xB42418, 0x5A0C06);

    /// <summary>A small screen on a stand, lit and glossy; returns the glass so callers can paint on it.</summary>
    private static Shape Screen(Canvas c, Vector2 ctr, float hw, float hh)
    {
        // Stand first so the frame sits over it.
        var neck = Shape.RoundRect(ctr.X, ctr.Y + hh + 8, 12, 14, 4);
        var foot = Shape.RoundRect(ctr.X, ctr.Y + hh + 22, hw * 0.42f, 9, 9);
        Body(c, neck.Union(foot), ScreenFrame, InkWidth, 0.4f);
        var frame = Shape.RoundRect(ctr.X, ctr.Y, hw, hh, 24);
        Body(c, frame, ScreenFrame, InkWidth, 0f);
        var glass = Shape.RoundRect(ctr.X, ctr.Y - 3, hw - 16, hh - 16, 12);
        c.Fill(glass, new LinearGradient(ctr - V(0, hh), ctr + V(0, hh), Rgba.Hex(0x9BE7FF), Rgba.Hex(0x4FB4F2), Rgba.Hex(0x2D78D6)));
        c.InnerShade(glass, V(-5, -7), 6, Rgba.Hex(0x0E2A6A, 0.6f));
        c.Stroke(glass, InkWidth * 0.7f, ScreenFrame.Ink);
        // A diagonal glare stripe across the glass.
        c.Fill(Shape.Polygon(ctr + V(-hw * 0.15f, -hh), ctr + V(hw * 0.12f, -hh), ctr + V(-hw * 0.55f, hh), ctr + V(-hw * 0.82f, hh)),
            Rgba.White.WithAlpha(0.18f), 1f, Blend.Normal, 0, glass);
        Gloss(c, frame, 0.6f);
        return glass;
    }

    /// <summary>The advert icon: a play button on a little screen.</summary>
    public static void WatchAd(Canvas c)
    {
        var ctr = V(128, 112);
        Screen(c, ctr, 108, 82);
        var disc = Shape.Circle(ctr + V(0, -3), 42);
        c.Shadow(disc, V(0, 4), 6, Rgba.Hex(0x0E2A6A, 0.35f));
        Body(c, disc, PlayTone, InkWidth, 0.9f);
        var tri = Shape.Polygon(ctr + V(-12, -25), ctr + V(24, -3), ctr + V(-12, 19)).Grow(4);
        c.Fill(tri.Translate(1.5f, 2.5f), PlayTone.Dark.Fade(0.6f));
        c.Fill(tri, new LinearGradient(ctr - V(0, 26), ctr + V(0, 20), Rgba.White, Rgba.Hex(0xFFE9E4)));
    }

    /// <summary>The no-adverts boost: a screen showing the letters AD under a red no-entry ring.</summary>
    public static void NoAds(Canvas c)
    {
        var ctr = V(128, 114);
        var glass = Screen(c, ctr, 92, 70);
        var letters = LetterA(ctr + V(-24, -3), 52).Union(LetterD(ctr + V(24, -3), 52));
        c.Fill(letters.Grow(4.5f), ScreenFrame.Ink.Fade(0.9f), 1f, Blend.Normal, 0, glass);
        c.Fill(letters, Rgba.White, 1f, Blend.Normal, 0, glass);
        NoEntry(c, V(128, 124), 106, 18);
    }

    /// <summary>A red ring with a diagonal bar, the universal "not allowed".</summary>
    private static void NoEntry(Canvas c, Vector2 ctr, float r, float w)
    {
        var red = Tone.Of(0xFF8A7A, 0xEE3626, 0xA8150C, 0x4A0604);
        var ringS = Shape.Circle(ctr, r - w * 0.5f).Outline(w);
        var d = V(MathF.Cos(MathF.PI * 0.25f), MathF.Sin(MathF.PI * 0.25f)) * (r - w * 0.6f);
        var bar = Shape.Line(ctr - d, ctr + d, w * 0.95f).Intersect(Shape.Circle(ctr, r - w * 0.5f));
        var sign = ringS.Union(bar);
        c.Shadow(sign, V(0, 4), 5, Rgba.Black.WithAlpha(0.3f));
        c.Fill(sign.Grow(InkWidth * 0.5f), red.Ink);
        c.Fill(sign, new RadialGradient(ctr + V(-r * 0.4f, -r * 0.5f), r * 2f, red.Light, red.Base, red.Dark));
        c.Highlight(ctr + V(-r * 0.55f, -r * 0.55f), r * 0.28f, w * 0.3f, -MathF.PI * 0.25f, Rgba.White.WithAlpha(0.8f), 0.7f, sign);
    }

    // ---- glyphs drawn from strokes ----

    /// <summary>A rounded "2" of height <paramref name="h"/> centred on <paramref name="ctr"/>.</summary>
    private static Shape Two(Vector2 ctr, float h)
    {
        float u = h / 2f, w = h * 0.2f;
        var p = new PathBuilder(ctr + V(-0.5f, -0.42f) * u)
            .CubicTo(ctr + V(-0.42f, -1.06f) * u, ctr + V(0.62f, -1.08f) * u, ctr + V(0.56f, -0.4f) * u, 12)
            .CubicTo(ctr + V(0.52f, -0.02f) * u, ctr + V(0.05f, 0.28f) * u, ctr + V(-0.56f, 0.8f) * u, 12)
            .LineTo(ctr + V(0.6f, 0.8f) * u);
        return p.ToStroke(w);
    }

    /// <summary>A multiplication cross of height <paramref name="h"/>.</summary>
    private static Shape Cross(Vector2 ctr, float h)
    {
        float e = h * 0.5f, w = h * 0.3f;
        return Shape.Line(ctr + V(-e, -e), ctr + V(e, e), w).Union(Shape.Line(ctr + V(e, -e), ctr + V(-e, e), w));
    }

    private static Shape LetterA(Vector2 ctr, float h)
    {
        float u = h / 2f, w = h * 0.2f;
        return new PathBuilder(ctr + V(-0.62f, 1f) * u).LineTo(ctr + V(0, -1f) * u).LineTo(ctr + V(0.62f, 1f) * u).ToStroke(w)
            .Union(Shape.Line(ctr + V(-0.34f, 0.38f) * u, ctr + V(0.34f, 0.38f) * u, w * 0.85f));
    }

    private static Shape LetterD(Vector2 ctr, float h)
    {
        float u = h / 2f, w = h * 0.2f;
        return new PathBuilder(ctr + V(-0.5f, -1f) * u).LineTo(ctr + V(-0.5f, 1f) * u).LineTo(ctr + V(-0.1f, 1f) * u)
            .CubicTo(ctr + V(0.78f, 1f) * u, ctr + V(0.78f, -1f) * u, ctr + V(-0.1f, -1f) * u, 14).LineTo(ctr + V(-0.5f, -1f) * u).ToStroke(w);
    }

    /// <summary>
    /// Raised lettering: a soft shadow, a thick dark rim and a top-lit fill, so the glyphs hold up over busy art.
    /// </summary>
    private static void Lettering(Canvas c, Shape glyphs, Rgba top, Rgba bottom, Rgba ink, float rim = 6f)
    {
        var b = glyphs.Bounds;
        c.Shadow(glyphs.Grow(rim), V(0, 4), 5, Rgba.Black.WithAlpha(0.35f));
        c.Fill(glyphs.Grow(rim), ink);
        c.Fill(glyphs, new LinearGradient(V(0, b.MinY), V(0, b.MaxY), top, bottom));
        c.Fill(glyphs.Intersect(Shape.Rect(b.MinX - 4, b.MinY - 4, b.MaxX + 4, b.MinY + b.Height * 0.3f)), Rgba.White.WithAlpha(0.5f));
    }

    /// <summary>"x2" in bold white-gold lettering, the cross smaller than the two, at <paramref name="ctr"/>.</summary>
    private static void TimesTwo(Canvas c, Vector2 ctr, float h)
    {
        var glyphs = Cross(ctr + V(-h * 0.36f, h * 0.16f), h * 0.4f).Union(Two(ctr + V(h * 0.3f, 0), h));
        Lettering(c, glyphs, Rgba.White, Rgba.Hex(0xFFE27A), Rgba.Hex(0x5A2A08), h * 0.1f);
    }

    /// <summary>A chunky up arrow with its tip at <paramref name="tip"/>.</summary>
    private static Shape UpArrow(Vector2 tip, float h, float w)
    {
        var head = Shape.Polygon(tip, tip + V(w * 0.5f, h * 0.5f), tip + V(-w * 0.5f, h * 0.5f)).Grow(5);
        var shaft = Shape.RoundRect(tip.X, tip.Y + h * 0.66f, w * 0.2f, h * 0.34f, 6);
        return head.Translate(0, 5).Union(shaft);
    }

    /// <summary>A rounded plus sign.</summary>
    private static Shape Plus(Vector2 ctr, float r, float w) =>
        Shape.RoundRect(ctr.X, ctr.Y, r, w * 0.5f, w * 0.3f).Union(Shape.RoundRect(ctr.X, ctr.Y, w * 0.5f, r, w * 0.3f));

    /// <summary>An open arc from angle <paramref name="a0"/> to <paramref name="a1"/> (radians, clockwise on screen) as a stroke.</summary>
    private static Shape Arc(Vector2 ctr, float r, float a0, float a1, float w, int segments = 24)
    {
        var p = new PathBuilder(ctr + V(MathF.Cos(a0), MathF.Sin(a0)) * r);
        for (int i = 1; i <= segments; i++)
        {
            float a = a0 + (a1 - a0) * i / segments;
            p.LineTo(ctr + V(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        return p.ToStroke(w);
    }

    /// <summary>
    /// A composite shape (many strokes, smooth unions) with its distances sampled once per pixel of
    /// <paramref name="c"/>: a part is filled, shaded, outlined and glossed a dozen times, and measuring the
    /// composite afresh at every pixel of every pass is what makes an icon slow.
    /// </summary>
    internal static Shape Bake(Canvas c, Shape s, float margin = 24f) => new BakedShape(s, s.Bounds.Expand(margin), 1f / c.Transform.ScaleFactor);


    /// <summary>Paints a sub-picture drawn for the 256-unit square, scaled about its centre onto <paramref name="at"/>.</summary>
    private static void Inset(Canvas c, Vector2 at, float scale, Action<Canvas> paint)
    {
        c.Push(Affine.Translate(at) * Affine.Scale(scale) * Affine.Translate(-128, -128));
        paint(c);
        c.Pop();
    }
}
