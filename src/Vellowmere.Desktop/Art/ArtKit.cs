using System.Numerics;

namespace Vellowmere.Desktop.Art;

/// <summary>Four related colours of one material: lit side, body, shadow side and the outline ink.</summary>
public readonly record struct Tone(Rgba Light, Rgba Base, Rgba Dark, Rgba Ink)
{
    /// <summary>Builds a tone from hex values.</summary>
    public static Tone Of(uint light, uint body, uint dark, uint ink) =>
        new(Rgba.Hex(light), Rgba.Hex(body), Rgba.Hex(dark), Rgba.Hex(ink));
}

/// <summary>
/// The shared look of our art: soft lit bodies, coloured outlines, glossy highlights, leaves and stems.
/// Everything works in design units through the canvas transform.
/// </summary>
public static class ArtKit
{
    /// <summary>Standard outline width at 256 design units.</summary>
    public const float InkWidth = 6f;

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Paints a lit, glossy body: a radial fill lit from the upper left, a soft core shadow on the lower right,
    /// a thin rim light, the outline and (when <paramref name="gloss"/> &gt; 0) a highlight.
    /// </summary>
    public static void Body(Canvas c, Shape body, Tone tone, float ink = InkWidth, float gloss = 1f, RectF? frame = null)
    {
        var b = frame ?? body.Bounds;
        float w = b.Width, h = b.Height, size = MathF.Max(w, h);
        var lightPos = new Vector2(b.MinX + w * 0.36f, b.MinY + h * 0.30f);
        c.Fill(body, new RadialGradient(lightPos, size * 0.80f,
            new Gradient((0f, tone.Light), (0.40f, tone.Base), (0.85f, Rgba.Lerp(tone.Base, tone.Dark, 0.75f)), (1.1f, tone.Dark))));
        c.InnerShade(body, new Vector2(-w * 0.09f, -h * 0.10f), size * 0.12f, tone.Dark.Fade(0.55f));
        c.InnerShade(body, new Vector2(w * 0.025f, h * 0.03f), size * 0.03f, tone.Light.Fade(0.45f));
        if (ink > 0) c.Stroke(body, ink, tone.Ink);
        if (gloss > 0) Gloss(c, body, gloss, b);
    }

    /// <summary>
    /// A glossy highlight on the upper left of a body: a bright crescent that follows the contour and fades
    /// toward the middle, a soft sheen blob and a small sharp glint.
    /// </summary>
    public static void Gloss(Canvas c, Shape body, float strength = 1f, RectF? frame = null)
    {
        var b = frame ?? body.Bounds;
        float w = b.Width, h = b.Height, size = MathF.Max(w, h);
        var inner = body.Grow(-size * 0.045f);
        var crescent = inner.Subtract(inner.Translate(size * 0.045f, size * 0.06f));
        var tl = new Vector2(b.MinX + w * 0.12f, b.MinY + h * 0.10f);
        var fadeTo = new Vector2(b.MinX + w * 0.62f, b.MinY + h * 0.62f);
        c.Fill(crescent, new LinearGradient(tl, fadeTo, new Gradient(
            (0f, Rgba.White.WithAlpha(0.9f * strength)), (0.45f, Rgba.White.WithAlpha(0.55f * strength)), (0.8f, Rgba.White.WithAlpha(0)))),
            1f, Blend.Normal, size * 0.008f, inner);
        c.Highlight(new Vector2(b.MinX + w * 0.34f, b.MinY + h * 0.27f), w * 0.22f, h * 0.13f, -0.7f,
            Rgba.White.WithAlpha(0.45f * strength), 0.9f, inner);
        c.Fill(Shape.Ellipse(b.MinX + w * 0.24f, b.MinY + h * 0.30f, size * 0.028f, size * 0.042f, 0.6f),
            Rgba.White.WithAlpha(0.95f * strength), 1f, Blend.Normal, 0f, inner);
    }

    /// <summary>A leaf from base <paramref name="a"/> to tip <paramref name="b"/>, shaded across, with a midrib and outline.</summary>
    public static void Leaf(Canvas c, Vector2 a, Vector2 b, float width, Tone tone, float bend = 0, float ink = InkWidth * 0.8f)
    {
        var shape = Shape.Leaf(a, b, width, bend);
        var d = b - a;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var mid = (a + b) * 0.5f + n * bend * 0.5f;
        c.Fill(shape, new LinearGradient(mid - n * width * 0.55f, mid + n * width * 0.55f, tone.Light, tone.Base, tone.Dark));
        c.Fill(Shape.Quad(a, mid + n * bend * 0.5f, a + d * 0.88f, width * 0.11f, width * 0.03f), tone.Light.Fade(0.8f), 1f, Blend.Normal, 0, shape);
        if (ink > 0) c.Stroke(shape, ink, tone.Ink);
    }

    /// <summary>A tapered curved stem with outline.</summary>
    public static void Stem(Canvas c, Vector2 p0, Vector2 p1, Vector2 p2, float w0, float w1, Tone tone, float ink = InkWidth * 0.8f)
    {
        var s = Shape.Quad(p0, p1, p2, w0, w1);
        var d = Vector2.Normalize(p2 - p0);
        var n = new Vector2(-d.Y, d.X);
        var m = (p0 + p2) * 0.5f;
        if (ink > 0) c.Fill(s.Grow(ink * 0.5f), tone.Ink);
        c.Fill(s, new LinearGradient(m + n * w0 * 0.5f, m - n * w0 * 0.5f, tone.Light, tone.Base, tone.Dark));
    }

    /// <summary>Scatters small marks over a region on a jittered grid; <paramref name="mark"/> paints one at a position with a random 0..1.</summary>
    public static void Scatter(Shape region, float spacing, int seed, Action<Vector2, float> mark)
    {
        var b = region.Bounds;
        int gx = 0;
        for (float y = b.MinY; y <= b.MaxY; y += spacing, gx++)
        {
            int gy = 0;
            for (float x = b.MinX + (gx % 2) * spacing * 0.5f; x <= b.MaxX; x += spacing, gy++)
            {
                float r1 = Noise.Cell(gx, gy, seed), r2 = Noise.Cell(gx, gy, seed + 1), r3 = Noise.Cell(gx, gy, seed + 2);
                var p = new Vector2(x + (r1 - 0.5f) * spacing * 0.7f, y + (r2 - 0.5f) * spacing * 0.7f);
                if (region.Distance(p) < 0) mark(p, r3);
            }
        }
    }

    /// <summary>A soft ground shadow ellipse, for objects standing on something.</summary>
    public static void GroundShadow(Canvas c, Vector2 centre, float rx, float ry, float alpha = 0.25f) =>
        c.Fill(Shape.Ellipse(centre, rx, ry), Rgba.Black.WithAlpha(alpha), 1f, Blend.Normal, ry * 0.8f);

    /// <summary>
    /// Paints <paramref name="paint"/> into a fresh layer and composites it onto <paramref name="target"/> with a soft drop shadow
    /// (offset and blur in design units). The layer shares the target's size and transform.
    /// </summary>
    public static void WithDropShadow(Canvas target, Action<Canvas> paint, Vector2 offset, float blur, float alpha = 0.3f)
    {
        var layer = new Canvas(target.Width, target.Height) { Transform = target.Transform };
        paint(layer);
        float s = target.Transform.ScaleFactor;
        target.DropShadow(layer, offset * s, blur * s, new Rgba(0.10f, 0.06f, 0.12f, alpha));
        target.Draw(layer);
    }
}
