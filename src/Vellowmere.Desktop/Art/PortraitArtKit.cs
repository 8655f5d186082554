using System.Numerics;
using System.Runtime.CompilerServices;
using Vellowmere.Game.Bestiary;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

public static partial class PortraitArt
{
    /// <summary>
    /// Where a marking runs on one body part: along the axis <c>From → To</c>, <c>Half</c> units to each side of it.
    /// <c>Scale</c> sizes spots and patches; <c>Bands</c> makes stripes run right across instead of in from the edges.
    /// </summary>
    private readonly record struct Marks(Vector2 From, Vector2 To, float Half, float Scale = 1f, bool Bands = false);

    /// <summary>The colours and brushes of one portrait, worked out once from its look.</summary>
    private sealed class Kit
    {
        public const float W = InkWidth;

        public readonly Canvas C;
        public readonly TypeMarking Marking;
        /// <summary>Body, underside and detail tones, and the tone the marking is painted in.</summary>
        public readonly Tone Main, Under, Detail, Mark;
        /// <summary>The outline of every part.</summary>
        public readonly Rgba Ink;
        /// <summary>Noses, inner ears, tongues.</summary>
        public readonly Rgba Pink;
        public readonly int Seed;
        /// <summary>The underside is clearly darker than the body, so it reads as a mane or cape rather than a pale belly.</summary>
        public readonly bool DarkUnder;
        /// <summary>The detail colour is bright and warm or cool enough to tint an iris.</summary>
        public readonly bool EyeDetail;

        public static readonly Tone Wood = Tone.Of(0xB48A62, 0x7E5736, 0x4E3320, 0x2A1A0E);
        public static readonly Tone Leafy = Tone.Of(0xA8EB7E, 0x48B04A, 0x23762F, 0x123F1A);
        public static readonly Rgba Tooth = Rgba.Hex(0xFFFDF4);

        public Kit(Canvas c, AnimalLook look)
        {
            C = c;
            Marking = look.marking;
            Rgba p = ToRgba(look.primary), s = ToRgba(look.secondary), a = ToRgba(look.accent);
            Main = ToneOf(p);
            Under = ToneOf(s);
            Detail = ToneOf(a);
            Mark = ToneOf(MarkColour(p, s, a));
            Ink = Rgba.Lerp(p, Rgba.Hex(0x170D16), 0.82f);
            Pink = Rgba.Lerp(Rgba.Hex(0xF28C9C), s, 0.2f);
            DarkUnder = s.Luma < p.Luma - 0.15f;
            float hue = Hue(a, out float sat);
            EyeDetail = a.Luma > 0.28f && sat > 0.3f && (hue is >= 22f and <= 170f || hue is >= 185f and <= 235f);
            Seed = StableHash(look.id);
        }

        public bool Is(TypeMarking m) => Marking == m;

        /// <summary>A lighter or darker variant of the body tone, for wings, backs and undersides that are not the belly.</summary>
        public Tone MainShifted(float t) => ToneOf(t >= 0 ? Main.Base.Lighter(t) : Main.Base.Darker(-t));

        /// <summary>A colour that shows as a thin line on top of <paramref name="on"/>: darker on light coats, lighter on dark ones.</summary>
        public static Rgba LineOn(Tone on) =>
            on.Base.Luma < 0.22f ? Rgba.Lerp(on.Base, Rgba.White, 0.38f) : Rgba.Lerp(on.Base, on.Ink, 0.7f);

        /// <summary>
        /// One lit body part: soft radial light from the upper left, the marking laid in, inner shading over it,
        /// the outline and a sheen. <paramref name="frame"/> sets the light's frame when the part is a piece of a bigger form.
        /// </summary>
        public Shape Part(Shape s, Tone t, float gloss = 0.3f, Marks? marks = null, RectF? frame = null, float ink = W)
        {
            var b = frame ?? s.Bounds;
            s = Bake(s, MathF.Max(b.Width, b.Height) * 0.14f + W);
            float w = b.Width, h = b.Height, size = MathF.Max(w, h);
            var lightPos = new Vector2(b.MinX + w * 0.36f, b.MinY + h * 0.30f);
            var light = new RadialGradient(lightPos, size * 0.82f,
                new Gradient((0f, t.Light), (0.42f, t.Base), (0.86f, Rgba.Lerp(t.Base, t.Dark, 0.7f)), (1.1f, t.Dark)));
            // Core shadow on the lower right and a thin rim light on the upper left, as one overlay.
            var shade = new ShadePaint(s, new Vector2(-w * 0.08f, -h * 0.09f), size * 0.11f, t.Dark.Fade(0.5f),
                new Vector2(w * 0.025f, h * 0.03f), size * 0.03f, t.Light.Fade(0.4f));
            if (marks is { } m && Marking is TypeMarking.Spots or TypeMarking.Stripes or TypeMarking.Rings or TypeMarking.Patches)
            {
                C.Fill(s, light);
                LayMarking(s, m);
                C.Fill(s, shade);
            }
            else
            {
                C.Fill(s, new ShadedPaint(light, shade));
            }
            if (ink > 0) C.Stroke(s, ink, Ink);
            // Tiny parts (toes, knobs) get no sheen: it would be a speck.
            if (gloss > 0 && size > 26f) Gloss(C, s, gloss, b);
            return s;
        }

        /// <summary>
        /// The shape's distances sampled once on a pixel grid: a part is filled, shaded, clipped to and outlined
        /// a dozen times, and a composite outline is costly to measure at every pixel of every pass.
        /// </summary>
        public Shape Bake(Shape s, float margin)
        {
            // Plain circles, ellipses and boxes are measured as fast as a grid is read.
            if (s is BakedShape or CircleShape or EllipseShape or RoundRectShape) return s;
            float step = 1f / MathF.Max(C.Transform.ScaleFactor, 1e-3f);
            var b = s.Bounds;
            if (b.Width > 4096 || b.Height > 4096) return s;
            return new BakedShape(s, b.Expand(margin), step);
        }

        /// <summary>A patch of colour inside a part (a muzzle, a belly), shaded softly, without its own outline.</summary>
        public void Patch(Shape s, Tone t, Shape clip, float feather = 0f)
        {
            var b = s.Bounds;
            float size = MathF.Max(b.Width, b.Height);
            C.Fill(s, new RadialGradient(new Vector2(b.MinX + b.Width * 0.4f, b.MinY + b.Height * 0.3f), size * 0.8f,
                new Gradient((0f, t.Light), (0.5f, t.Base), (1.1f, Rgba.Lerp(t.Base, t.Dark, 0.6f)))), 1f, Blend.Normal, feather, clip);
        }

        /// <summary>The underside patch: crisp and clear with a Belly marking, otherwise only when the plan always has one.</summary>
        public void Belly(Shape belly, Shape clip, bool always = false)
        {
            if (!always && Marking != TypeMarking.Belly) return;
            Patch(belly, Under, clip, 0.6f);
        }

        /// <summary>A bandit mask across the eyes, when the look has one.</summary>
        public void Mask(Vector2 left, Vector2 right, float r, Shape clip)
        {
            if (Marking != TypeMarking.Mask) return;
            var mid = (left + right) * 0.5f;
            // A mask reads only when darker than the face around it.
            var tone = Mark.Base.Luma < Main.Base.Luma - 0.12f ? Mark : ToneOf(Main.Base.Darker(0.6f));
            var band = Shape.Ellipse(left + new Vector2(-r * 0.3f, r * 0.15f), r * 1.9f, r * 1.45f, -0.25f)
                .SmoothUnion(Shape.Ellipse(right + new Vector2(r * 0.3f, r * 0.15f), r * 1.9f, r * 1.45f, 0.25f), r * 0.6f)
                .SmoothUnion(Shape.Ellipse(mid + new Vector2(0, -r * 0.1f), (right.X - left.X) * 0.4f, r * 0.7f), r * 0.8f);
            C.Fill(band, new RadialGradient(mid, (right.X - left.X) * 0.9f, tone.Base, tone.Dark), 1f, Blend.Normal, 1.5f, clip);
        }

        /// <summary>Lays the look's marking over a freshly filled part, clipped to it.</summary>
        private void LayMarking(Shape region, Marks m)
        {
            var axis = m.To - m.From;
            float len = axis.Length();
            if (len < 1e-3f) return;
            var d = axis / len;
            var n = new Vector2(-d.Y, d.X);
            var col = Mark.Base.Fade(0.92f);
            switch (Marking)
            {
                case TypeMarking.Spots:
                {
                    float sp = MathF.Max(9f, m.Half * 0.5f * m.Scale);
                    var inner = region.Grow(-sp * 0.15f);
                    int seed = Seed;
                    ArtKit.Scatter(inner, sp, seed, (p, r) =>
                    {
                        float rad = sp * (0.2f + 0.14f * r);
                        var spot = Shape.Ellipse(p, rad * 1.1f, rad * 0.85f, r * 6f).Wavy(p, 5, rad * 0.14f, r * 9f);
                        C.Fill(spot, col, 1f, Blend.Normal, 0.4f, region);
                    });
                    break;
                }
                case TypeMarking.Stripes:
                {
                    float sp = m.Half * (m.Bands ? 0.42f : 0.55f) * m.Scale;
                    int count = Math.Max(3, (int)MathF.Round(len / sp));
                    sp = len / count;
                    for (int i = 0; i < count; i++)
                    {
                        float r1 = Noise.Cell(i, 1, Seed), r2 = Noise.Cell(i, 2, Seed);
                        var at = m.From + d * (sp * (i + 0.5f));
                        if (m.Bands)
                        {
                            var a = at - n * m.Half * 1.4f + d * (r1 - 0.5f) * sp * 0.3f;
                            var b = at + n * m.Half * 1.4f + d * (r2 - 0.5f) * sp * 0.3f;
                            C.Fill(Quad(a, at + d * sp * 0.25f, b, sp * 0.46f, sp * 0.34f), col, 1f, Blend.Normal, 0.4f, region);
                        }
                        else
                        {
                            for (int side = -1; side <= 1; side += 2)
                            {
                                float reach = 0.35f + 0.45f * (side < 0 ? r1 : r2);
                                var a = at + n * side * m.Half * 1.3f;
                                var b = at + n * side * m.Half * (1f - reach) + d * sp * 0.12f;
                                C.Fill(Quad(a, (a + b) * 0.5f + d * sp * 0.22f, b, sp * 0.42f, 1.2f), col, 1f, Blend.Normal, 0.4f, region);
                            }
                        }
                    }
                    break;
                }
                case TypeMarking.Rings:
                {
                    float sp = MathF.Max(m.Half * 1.05f * m.Scale, 10f);
                    int count = Math.Max(2, (int)MathF.Round(len / sp));
                    sp = len / count;
                    for (int i = 0; i < count; i++)
                    {
                        var at = m.From + d * (sp * (i + 0.55f));
                        var a = at - n * m.Half * 1.5f;
                        var b = at + n * m.Half * 1.5f;
                        C.Fill(Quad(a, at + d * m.Half * 0.5f, b, sp * 0.45f), col, 1f, Blend.Normal, 0.4f, region);
                    }
                    break;
                }
                case TypeMarking.Patches:
                {
                    int count = 3 + (Seed & 1);
                    for (int i = 0; i < count; i++)
                    {
                        float r1 = Noise.Cell(i, 11, Seed), r2 = Noise.Cell(i, 12, Seed), r3 = Noise.Cell(i, 13, Seed);
                        float t = (i + 0.25f + r1 * 0.5f) / count;
                        var p = m.From + axis * t + n * (r2 - 0.5f) * m.Half * 1.5f;
                        float rad = m.Half * (0.34f + 0.2f * r3) * m.Scale;
                        var blob = Shape.Circle(p, rad)
                            .SmoothUnion(Shape.Circle(p + new Vector2(rad * 0.6f, rad * (r2 - 0.3f)), rad * 0.62f), rad * 0.4f)
                            .SmoothUnion(Shape.Circle(p + new Vector2(-rad * 0.5f, rad * 0.5f), rad * 0.55f), rad * 0.4f)
                            .Wavy(p, 7, rad * 0.1f, r1 * 6f);
                        C.Fill(blob, col, 1f, Blend.Normal, 0.6f, region);
                    }
                    break;
                }
            }
        }

        /// <summary>
        /// A big friendly eye: glossy dark bead (with a coloured iris when <paramref name="iris"/> and the look has one),
        /// a large catch-light and a small one. On dark coats it gets a pale rim so it never disappears.
        /// </summary>
        public void Eye(Vector2 p, float r, float aspect = 1.12f, bool iris = false, Tone? on = null, float tilt = 0f)
        {
            var outer = Shape.Ellipse(p, r, r * aspect, tilt);
            bool darkCoat = on is { } t0 && t0.Base.Luma < 0.2f;
            if (darkCoat) C.Fill(outer.Grow(r * 0.22f + W * 0.3f), Rgba.Lerp(on!.Value.Base, Rgba.White, 0.55f));
            C.Fill(outer.Grow(W * 0.3f), Ink);
            var pupilCol = Rgba.Hex(0x140A12);
            if (iris && EyeDetail)
            {
                C.Fill(outer, new RadialGradient(p + new Vector2(0, r * 0.35f), r * 1.2f, Detail.Light, Detail.Base, Detail.Dark));
                C.Fill(Shape.Ellipse(p + new Vector2(r * 0.05f, r * 0.04f), r * 0.56f, r * 0.62f * aspect, tilt), pupilCol);
            }
            else
            {
                C.Fill(outer, new RadialGradient(p + new Vector2(0, r * 0.45f), r * 1.2f, Rgba.Hex(0x4A3440), Rgba.Hex(0x22141E), pupilCol));
            }
            C.Fill(Shape.Ellipse(p + new Vector2(-r * 0.32f, -r * 0.36f * aspect), r * 0.34f, r * 0.3f, -0.5f), Rgba.White.WithAlpha(0.97f), 1f, Blend.Normal, 0f, outer);
            C.Fill(Shape.Circle(p + new Vector2(r * 0.34f, r * 0.34f * aspect), r * 0.14f), Rgba.White.WithAlpha(0.85f), 1f, Blend.Normal, 0f, outer);
        }

        /// <summary>A rounded, downward-pointing nose with a glint.</summary>
        public void Nose(Vector2 p, float w, float h, Rgba col)
        {
            var nose = Shape.Polygon(p + new Vector2(-w, -h * 0.45f), p + new Vector2(w, -h * 0.45f), p + new Vector2(0, h * 0.55f))
                .Grow(MathF.Min(w, h) * 0.35f);
            C.Fill(nose.Grow(W * 0.25f), Ink);
            C.Fill(nose, new RadialGradient(p + new Vector2(-w * 0.3f, -h * 0.4f), w * 1.6f, col.Lighter(0.3f), col, col.Darker(0.35f)));
            C.Fill(Shape.Ellipse(p + new Vector2(-w * 0.35f, -h * 0.25f), w * 0.32f, h * 0.16f, -0.2f), Rgba.White.WithAlpha(0.7f), 1f, Blend.Normal, 0f, nose);
        }

        /// <summary>A wide oval nose (bears, dogs, koalas).</summary>
        public void BigNose(Vector2 p, float w, float h, Rgba col)
        {
            var nose = Shape.Ellipse(p, w, h).SmoothUnion(Shape.Ellipse(p + new Vector2(0, h * 0.45f), w * 0.45f, h * 0.55f), h * 0.5f);
            C.Fill(nose.Grow(W * 0.25f), Ink);
            C.Fill(nose, new RadialGradient(p + new Vector2(-w * 0.3f, -h * 0.4f), w * 1.6f, col.Lighter(0.3f), col, col.Darker(0.4f)));
            C.Fill(Shape.Ellipse(p + new Vector2(-w * 0.32f, -h * 0.38f), w * 0.34f, h * 0.2f, -0.2f), Rgba.White.WithAlpha(0.75f), 1f, Blend.Normal, 0f, nose);
        }

        /// <summary>A small smile of two arcs meeting under the nose.</summary>
        public void Smile(Vector2 p, float w, Rgba col, float thick = 3.2f)
        {
            C.Fill(Shape.Line(p + new Vector2(0, -w * 0.35f), p, thick), col);
            C.Fill(Quad(p, p + new Vector2(-w * 0.5f, w * 0.55f), p + new Vector2(-w, w * 0.05f), thick, thick * 0.7f), col);
            C.Fill(Quad(p, p + new Vector2(w * 0.5f, w * 0.55f), p + new Vector2(w, w * 0.05f), thick, thick * 0.7f), col);
        }

        /// <summary>A plain curved grin from <paramref name="a"/> to <paramref name="b"/> sagging by <paramref name="sag"/>.</summary>
        public void Grin(Vector2 a, Vector2 b, float sag, Rgba col, float thick = 3.2f) =>
            C.Fill(Quad(a, (a + b) * 0.5f + new Vector2(0, sag), b, thick * 0.7f, thick * 0.7f).Union(Quad(a, (a + b) * 0.5f + new Vector2(0, sag), b, thick)), col);

        /// <summary>Three whiskers fanning out from a point, to the left (side -1) or right (side 1).</summary>
        public void Whiskers(Vector2 p, int side, float len, Rgba col)
        {
            for (int i = -1; i <= 1; i++)
            {
                var tip = p + new Vector2(side * len, i * len * 0.22f - len * 0.04f);
                C.Fill(Quad(p, p + new Vector2(side * len * 0.5f, i * len * 0.08f - len * 0.06f), tip, 2.2f, 0.8f), col);
            }
        }

        /// <summary>Soft pink cheeks.</summary>
        public void Blush(Vector2 p, float rx, Shape clip) =>
            C.Fill(Shape.Ellipse(p, rx, rx * 0.62f), Rgba.Hex(0xFF7A8A, 0.38f), 1f, Blend.Normal, rx * 0.7f, clip);

        /// <summary>A pointed ear from base to tip, with a pink or pale inner ear.</summary>
        public void PointedEar(Vector2 baseL, Vector2 baseR, Vector2 tip, Tone t, Rgba inner, Marks? marks = null)
        {
            var ear = Shape.Polygon(baseL, tip, baseR).Grow(5f);
            Part(ear, t, 0.2f, marks);
            var c = (baseL + baseR) * 0.5f;
            var inEar = Shape.Polygon(Vector2.Lerp(baseL, c, 0.3f), Vector2.Lerp(c, tip, 0.8f), Vector2.Lerp(baseR, c, 0.3f)).Grow(3f);
            C.Fill(inEar, new LinearGradient(tip, c, inner.Lighter(0.2f), inner, inner.Darker(0.25f)), 1f, Blend.Normal, 1.5f, ear);
        }

        /// <summary>A round ear with a pink or pale inner ear.</summary>
        public void RoundEar(Vector2 c, float r, Tone t, Rgba inner, Vector2 toward)
        {
            var ear = Shape.Circle(c, r);
            Part(ear, t, 0.2f);
            C.Fill(Shape.Circle(c + toward * r * 0.18f, r * 0.58f), new RadialGradient(c, r * 0.7f, inner, inner.Darker(0.2f)), 1f, Blend.Normal, 1.5f, ear);
        }

        /// <summary>A paw with three toe creases.</summary>
        public void Paw(Vector2 c, float rx, float ry, Tone t, float angle = 0f)
        {
            var paw = Shape.Ellipse(c, rx, ry, angle);
            Part(paw, t, 0.25f);
            var line = LineOn(t);
            for (int i = -1; i <= 1; i += 2)
                C.Fill(Shape.Line(c + new Vector2(i * rx * 0.3f, ry * 0.2f), c + new Vector2(i * rx * 0.3f, ry * 0.85f), 2.4f, 1.4f), line, 1f, Blend.Normal, 0f, paw);
        }

        /// <summary>Sharp white teeth in a row along a line, pointing along <paramref name="down"/>.</summary>
        public void Teeth(Vector2 from, Vector2 to, int count, float size, Vector2 down)
        {
            for (int i = 0; i < count; i++)
            {
                var at = Vector2.Lerp(from, to, (i + 0.5f) / count);
                var along = Vector2.Normalize(to - from) * size * 0.55f;
                var tooth = Shape.Polygon(at - along, at + along, at + down * size).Grow(0.8f);
                C.Fill(tooth.Grow(W * 0.22f), Ink);
                C.Fill(tooth, Tooth);
            }
        }

        /// <summary>A colour for fins, wings or membranes: the underside tone when it differs from the body, else a darker body.</summary>
        public Tone Second(float shift = -0.22f) =>
            MathF.Abs(Under.Base.Luma - Main.Base.Luma) > 0.08f || ColourDistance(Under.Base, Main.Base) > 0.15f ? Under : MainShifted(shift);
    }


    /// <summary>
    /// The inner shading of a part as one overlay: a dark band where the part, shifted by <c>darkOffset</c>, no longer
    /// covers it (softened over <c>darkBlur</c>), and a light band likewise; both read from the part's own distances.
    /// </summary>
    private sealed class ShadePaint : Paint
    {
        private readonly Shape _s;
        private readonly Vector2 _do, _lo;
        private readonly float _db, _lb;
        private readonly Rgba _dark, _light;

        public ShadePaint(Shape s, Vector2 darkOffset, float darkBlur, Rgba dark, Vector2 lightOffset, float lightBlur, Rgba light)
        {
            _s = s; _do = darkOffset; _db = darkBlur; _dark = dark; _lo = lightOffset; _lb = lightBlur; _light = light;
        }

        private static float Band(float inside, float shifted, float blur)
        {
            float d = MathF.Max(inside, -shifted);
            float t = Math.Clamp(0.5f - d / blur, 0f, 1f);
            return t * t * (3 - 2 * t);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(Vector2 p)
        {
            float inside = _s.Distance(p);
            float ad = _dark.A * Band(inside, _s.Distance(p - _do), _db);
            float al = _light.A * Band(inside, _s.Distance(p - _lo), _lb);
            // The light band composited over the dark one, folded into a single colour and alpha.
            float a = 1 - (1 - al) * (1 - ad);
            if (a <= 1e-5f) return Rgba.Transparent;
            float k = (1 - al) * ad;
            return new Rgba((_light.R * al + _dark.R * k) / a, (_light.G * al + _dark.G * k) / a, (_light.B * al + _dark.B * k) / a, a);
        }

        /// <summary>The overlay laid on an opaque colour.</summary>
        public Rgba Over(Rgba under, Vector2 p)
        {
            var o = At(p);
            return new Rgba(under.R + (o.R - under.R) * o.A, under.G + (o.G - under.G) * o.A, under.B + (o.B - under.B) * o.A, under.A);
        }
    }

    /// <summary>A part's light and its inner shading in one pass, for parts without a marking between them.</summary>
    private sealed class ShadedPaint : Paint
    {
        private readonly Paint _base;
        private readonly ShadePaint _shade;
        public ShadedPaint(Paint basePaint, ShadePaint shade) { _base = basePaint; _shade = shade; }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override Rgba At(Vector2 p) => _shade.Over(_base.At(p), p);
    }

    // Details are short strokes: a dozen segments follow their curves closely enough and keep them cheap to paint.
    private static Shape Quad(Vector2 p0, Vector2 p1, Vector2 p2, float w0, float? w1 = null) => Shape.Quad(p0, p1, p2, w0, w1, 10);

    /// <summary>A leaf or feather shape (pointed at both ends), drawn with fewer points than the general one.</summary>
    private static Shape Leaf(Vector2 a, Vector2 b, float width, float bend = 0)
    {
        var d = b - a;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
        var mid = (a + b) * 0.5f + n * bend;
        return new PathBuilder(a).QuadTo(mid + n * width, b, 10).QuadTo(mid - n * width, a, 10).ToShape();
    }

    private static Shape Cubic(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float w0, float? w1 = null) => Shape.Cubic(p0, p1, p2, p3, w0, w1, 14);

    // ---- colour helpers ----

    private static Rgba ToRgba(LookColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>Light, body, shadow and outline of one colour. Very dark and very light coats keep visible shading.</summary>
    private static Tone ToneOf(Rgba c)
    {
        float l = c.Luma;
        var light = l < 0.16f ? Rgba.Lerp(c, Rgba.Hex(0x9AA0B8), 0.3f) : Rgba.Lerp(c, Rgba.Hex(0xFFF9EE), 0.38f);
        var dark = l > 0.78f ? Rgba.Lerp(c, Rgba.Hex(0x7880A0), 0.4f)
            : Rgba.Lerp(c, Rgba.Hex(0x1E1030), l < 0.16f ? 0.55f : 0.36f);
        var ink = Rgba.Lerp(c, Rgba.Hex(0x170D16), 0.8f);
        return new Tone(light, c, dark, ink);
    }

    /// <summary>
    /// Markings are usually darker than the coat: take the underside colour when it is clearly darker and deep,
    /// then the detail colour; a pale coat otherwise gets a deep shade of itself (a bright detail is more often an
    /// eye or a beak than a pattern), and a dark coat whichever of the two stands out lighter.
    /// </summary>
    private static Rgba MarkColour(Rgba p, Rgba s, Rgba a)
    {
        float lp = p.Luma;
        if (DeepAgainst(s, lp)) return s;
        if (DeepAgainst(a, lp)) return a;
        if (lp > 0.5f) return p.Darker(0.55f);
        var best = s.Luma >= a.Luma ? s : a;
        return best.Luma - lp > 0.15f ? best : p.Lighter(0.5f);
    }

    private static bool DeepAgainst(Rgba c, float coatLuma) =>
        c.Luma < coatLuma - 0.18f && (c.Luma < 0.45f || c.Luma < coatLuma - 0.3f);

    private static float ColourDistance(Rgba a, Rgba b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>Hue in degrees and HSV saturation.</summary>
    private static float Hue(Rgba c, out float saturation)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B)), d = max - min;
        saturation = max > 0 ? d / max : 0;
        if (d < 1e-5f) return 0;
        float h = max == c.R ? (c.G - c.B) / d % 6f : max == c.G ? (c.B - c.R) / d + 2f : (c.R - c.G) / d + 4f;
        h *= 60f;
        return h < 0 ? h + 360f : h;
    }

    /// <summary>A hash of the id that is the same on every run, for the small per-animal variations.</summary>
    private static int StableHash(string id)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in id) { h ^= ch; h *= 16777619; }
            return (int)(h & 0x7FFFFFFF);
        }
    }
}
