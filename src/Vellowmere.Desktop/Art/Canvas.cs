using System.Runtime.CompilerServices;
using System.Numerics;

namespace Vellowmere.Desktop.Art;

/// <summary>How a fill combines with what is already on the canvas.</summary>
public enum Blend
{
    /// <summary>Paint over (source-over).</summary>
    Normal,
    /// <summary>Paint only where the canvas already has paint, keeping its alpha (source-atop); for shading inside a body.</summary>
    Atop,
    /// <summary>Multiply the colours; for coloured shadows.</summary>
    Multiply,
    /// <summary>Add light; for glows.</summary>
    Add,
    /// <summary>Remove paint where the shape covers (destination-out); for cutting holes.</summary>
    Erase,
    /// <summary>Paint only under what is already there (destination-over); for backing layers.</summary>
    Behind,
}

/// <summary>
/// A CPU pixel buffer (premultiplied RGBA floats) with anti-aliased drawing of signed-distance shapes.
/// Drawing calls take shapes in "design units" mapped to pixels through the current <see cref="Transform"/>,
/// so a painter written for a 256-unit design paints at any resolution or as a small inset.
/// Not thread-safe per canvas; separate canvases can be painted in parallel.
/// </summary>
public sealed class Canvas
{
    public readonly int Width, Height;

    /// <summary>Premultiplied RGBA, row-major, top row first.</summary>
    public readonly float[] Pixels;

    private readonly Stack<Affine> _stack = new();

    /// <summary>Design units to pixels. Keep it a similarity (uniform scale, rotation, translation) so edge distances stay true.</summary>
    public Affine Transform { get; set; } = Affine.Identity;

    public Canvas(int width, int height)
    {
        Width = width; Height = height;
        Pixels = new float[width * height * 4];
    }

    /// <summary>Converts design units to pixels under the current transform.</summary>
    public float Px(float units) => units * Transform.ScaleFactor;

    /// <summary>Saves the transform and composes <paramref name="t"/> in front of it (t applies to shapes first).</summary>
    public void Push(Affine t)
    {
        _stack.Push(Transform);
        Transform = Transform * t;
    }

    /// <summary>Restores the transform saved by the matching <see cref="Push"/>.</summary>
    public void Pop() => Transform = _stack.Pop();

    public void Clear(Rgba c)
    {
        float a = c.A, r = c.R * a, g = c.G * a, b = c.B * a;
        var px = Pixels;
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
    }

    /// <summary>Straight-alpha colour of a pixel.</summary>
    public Rgba GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = Pixels[i + 3];
        if (a <= 1e-6f) return Rgba.Transparent;
        return new Rgba(Pixels[i] / a, Pixels[i + 1] / a, Pixels[i + 2] / a, a);
    }

    public float AlphaAt(int x, int y) => Pixels[(y * Width + x) * 4 + 3];

    /// <summary>
    /// Fills <paramref name="shape"/> with <paramref name="paint"/>.
    /// <paramref name="feather"/> is the edge softness in design units (0 = crisp one-pixel anti-aliasing, larger = soft glow or shadow);
    /// <paramref name="clip"/>, when given, limits the fill to inside another shape (also anti-aliased).
    /// </summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f, Blend blend = Blend.Normal, float feather = 0f, Shape? clip = null)
    {
        var t = Transform;
        float scale = t.ScaleFactor;
        feather = MathF.Max(1f, feather * scale);
        var box = t.Apply(shape.Bounds).Expand(feather + 1);
        if (clip != null) box = RectF.Intersect(box, t.Apply(clip.Bounds).Expand(2));
        int x0 = Math.Max(0, (int)MathF.Floor(box.MinX)), y0 = Math.Max(0, (int)MathF.Floor(box.MinY));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(box.MaxX)), y1 = Math.Min(Height, (int)MathF.Ceiling(box.MaxY));
        if (x1 <= x0 || y1 <= y0) return;
        var job = new FillJob(this, shape, paint, opacity, blend, feather, clip, t.Inverse(), scale, x0, x1, y0, y1);
        int bands = (y1 - y0 + FillJob.Tile - 1) / FillJob.Tile;
        if ((long)(x1 - x0) * (y1 - y0) >= 1 << 15)
            Parallel.For(0, bands, job.Band);
        else
            for (int b = 0; b < bands; b++) job.Band(b);
    }

    /// <summary>Strokes the edge of <paramref name="shape"/> with a band <paramref name="width"/> units wide, centred on the edge.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f, Blend blend = Blend.Normal, Shape? clip = null) =>
        Fill(shape.Outline(width), paint, opacity, blend, 0f, clip);

    /// <summary>A cheap soft shadow of a shape: the shape offset and feathered over <paramref name="blur"/> units.</summary>
    public void Shadow(Shape shape, Vector2 offset, float blur, Rgba colour, Shape? clip = null) =>
        Fill(shape.Translate(offset), colour, 1f, Blend.Normal, blur, clip);

    /// <summary>
    /// A glossy highlight blob: an ellipse fading from <paramref name="colour"/> at its centre to clear at its edge,
    /// painted only inside <paramref name="clip"/> when given.
    /// </summary>
    public void Highlight(Vector2 centre, float rx, float ry, float angle, Rgba colour, float softness = 0.6f, Shape? clip = null)
    {
        var g = new Gradient((0f, colour), (1f - softness, colour.Fade(0.75f)), (1f, colour.WithAlpha(0)));
        Fill(Shape.Ellipse(centre, rx, ry, angle), new EllipsePaint(centre, rx, ry, angle, g), 1f, Blend.Normal, 0f, clip);
    }

    /// <summary>An inner shade along one side of a body: darkens the band the body loses when shifted by <paramref name="offset"/>.</summary>
    public void InnerShade(Shape body, Vector2 offset, float blur, Rgba colour, Blend blend = Blend.Normal)
    {
        var band = body.Subtract(body.Translate(offset));
        Fill(band, colour, 1f, blend, blur, body);
    }

    /// <summary>Composites another canvas of the same size over this one.</summary>
    public void Draw(Canvas src, float opacity = 1f, Blend blend = Blend.Normal)
    {
        if (src.Width != Width || src.Height != Height) throw new ArgumentException("Canvas sizes differ.");
        var s = src.Pixels;
        var d = Pixels;
        for (int i = 0; i < d.Length; i += 4)
        {
            float sa = s[i + 3] * opacity;
            if (sa <= 0 && blend != Blend.Atop) continue;
            BlendPremul(d, i, s[i] * opacity, s[i + 1] * opacity, s[i + 2] * opacity, sa, blend);
        }
    }

    /// <summary>Composites another canvas at a pixel offset (any size), clipped to this canvas.</summary>
    public void DrawAt(Canvas src, int dx, int dy, float opacity = 1f)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + dy;
            if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + dx;
                if (tx < 0 || tx >= Width) continue;
                int si = (y * src.Width + x) * 4, di = (ty * Width + tx) * 4;
                float sa = src.Pixels[si + 3] * opacity;
                if (sa <= 0) continue;
                BlendPremul(Pixels, di, src.Pixels[si] * opacity, src.Pixels[si + 1] * opacity, src.Pixels[si + 2] * opacity, sa, Blend.Normal);
            }
        }
    }

    /// <summary>
    /// Paints a soft drop shadow of everything on <paramref name="layer"/> (same size): its alpha blurred by
    /// <paramref name="radius"/> pixels, offset by <paramref name="offset"/> pixels, in <paramref name="colour"/>.
    /// Paint the shadow first, then <see cref="Draw"/> the layer on top.
    /// </summary>
    public void DropShadow(Canvas layer, Vector2 offset, float radius, Rgba colour)
    {
        var mask = layer.AlphaChannel();
        BoxBlur(mask, Width, Height, radius);
        int ox = (int)MathF.Round(offset.X), oy = (int)MathF.Round(offset.Y);
        var d = Pixels;
        for (int y = 0; y < Height; y++)
        {
            int sy = y - oy;
            if (sy < 0 || sy >= Height) continue;
            for (int x = 0; x < Width; x++)
            {
                int sx = x - ox;
                if (sx < 0 || sx >= Width) continue;
                float a = mask[sy * Width + sx] * colour.A;
                if (a <= 0) continue;
                BlendPremul(d, (y * Width + x) * 4, colour.R * a, colour.G * a, colour.B * a, a, Blend.Normal);
            }
        }
    }

    /// <summary>
    /// Paints a solid outline <paramref name="width"/> pixels thick around everything on <paramref name="layer"/> (same size),
    /// as a backing: draw the layer on top afterwards. Gives one clean silhouette edge to a composed picture.
    /// </summary>
    public void OutlineBehind(Canvas layer, float width, Rgba colour)
    {
        var src = layer.AlphaChannel();
        var grown = new float[src.Length];
        int r = (int)MathF.Ceiling(width + 0.5f);
        var offsets = new List<(int dx, int dy, float w)>();
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                float w = Math.Clamp(width + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (w > 0) offsets.Add((dx, dy, w));
            }
        var offs = offsets.ToArray();
        int W = Width, H = Height;
        Parallel.For(0, H, y =>
        {
            for (int x = 0; x < W; x++)
            {
                float m = 0;
                foreach (var (dx, dy, w) in offs)
                {
                    int sx = x + dx, sy = y + dy;
                    if ((uint)sx >= (uint)W || (uint)sy >= (uint)H) continue;
                    float v = src[sy * W + sx] * w;
                    if (v > m) { m = v; if (m >= 1) break; }
                }
                grown[y * W + x] = m;
            }
        });
        var d = Pixels;
        for (int i = 0; i < grown.Length; i++)
        {
            float a = grown[i] * colour.A;
            if (a <= 0) continue;
            BlendPremul(d, i * 4, colour.R * a, colour.G * a, colour.B * a, a, Blend.Normal);
        }
    }

    /// <summary>Copy of the alpha channel.</summary>
    public float[] AlphaChannel()
    {
        var a = new float[Width * Height];
        for (int i = 0; i < a.Length; i++) a[i] = Pixels[i * 4 + 3];
        return a;
    }

    /// <summary>Blurs the whole canvas (all channels) by about <paramref name="radius"/> pixels.</summary>
    public void Blur(float radius)
    {
        var ch = new float[Width * Height];
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i < ch.Length; i++) ch[i] = Pixels[i * 4 + c];
            BoxBlur(ch, Width, Height, radius);
            for (int i = 0; i < ch.Length; i++) Pixels[i * 4 + c] = ch[i];
        }
    }

    /// <summary>
    /// Straight-alpha RGBA bytes, ready for a GPU texture. Fully transparent pixels take the colour of the
    /// nearby paint so that filtering and mipmaps never pull dark fringes into the edges.
    /// </summary>
    public byte[] ToRgba8()
    {
        var outp = new byte[Width * Height * 4];
        ToRgba8(outp);
        return outp;
    }

    /// <summary>Writes the straight-alpha RGBA bytes of <see cref="ToRgba8()"/> into <paramref name="outp"/> (Width × Height × 4 bytes).</summary>
    public void ToRgba8(Span<byte> outp)
    {
        int n = Width * Height;
        if (outp.Length < n * 4) throw new ArgumentException("The destination is smaller than the canvas.", nameof(outp));
        var px = Pixels;
        BleedGrid? grid = null;
        for (int i = 0; i < n; i++)
        {
            int j = i * 4;
            float a = Math.Clamp(px[j + 3], 0f, 1f);
            float r, g, b;
            if (a >= 0.5f / 255f) { r = px[j] / a; g = px[j + 1] / a; b = px[j + 2] / a; }
            else
            {
                grid ??= new BleedGrid(this);
                grid.Sample(i % Width, i / Width, out r, out g, out b);
                a = 0;
            }
            outp[j] = ToByte(r); outp[j + 1] = ToByte(g); outp[j + 2] = ToByte(b); outp[j + 3] = ToByte(a);
        }
    }

    /// <summary>
    /// A canvas half the size (rounded down, at least 1 × 1), each pixel the average of the 2 × 2 it covers.
    /// Averaging premultiplied colour keeps soft edges free of dark or light fringes.
    /// </summary>
    public Canvas HalfSize()
    {
        int w = Math.Max(1, Width / 2), h = Math.Max(1, Height / 2);
        var half = new Canvas(w, h);
        var src = Pixels;
        var dst = half.Pixels;
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(y * 2, Height - 1), y1 = Math.Min(y * 2 + 1, Height - 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(x * 2, Width - 1), x1 = Math.Min(x * 2 + 1, Width - 1);
                int a = (y0 * Width + x0) * 4, b = (y0 * Width + x1) * 4, c = (y1 * Width + x0) * 4, d = (y1 * Width + x1) * 4;
                int o = (y * w + x) * 4;
                for (int k = 0; k < 4; k++) dst[o + k] = (src[a + k] + src[b + k] + src[c + k] + src[d + k]) * 0.25f;
            }
        }
        return half;
    }

    /// <summary>Coarse colour map (one cell per 8 × 8 pixels) spread outward from painted cells into empty ones.</summary>
    private sealed class BleedGrid
    {
        private const int Cell = 8;
        private readonly int _gw, _gh;
        private readonly float[] _rgb;

        public BleedGrid(Canvas c)
        {
            _gw = (c.Width + Cell - 1) / Cell; _gh = (c.Height + Cell - 1) / Cell;
            var sum = new float[_gw * _gh * 4];
            var px = c.Pixels;
            for (int y = 0; y < c.Height; y++)
                for (int x = 0; x < c.Width; x++)
                {
                    int j = (y * c.Width + x) * 4, k = ((y / Cell) * _gw + x / Cell) * 4;
                    sum[k] += px[j]; sum[k + 1] += px[j + 1]; sum[k + 2] += px[j + 2]; sum[k + 3] += px[j + 3];
                }
            _rgb = new float[_gw * _gh * 3];
            var known = new bool[_gw * _gh];
            int left = 0;
            for (int i = 0; i < known.Length; i++)
            {
                float a = sum[i * 4 + 3];
                if (a > 1e-4f) { _rgb[i * 3] = sum[i * 4] / a; _rgb[i * 3 + 1] = sum[i * 4 + 1] / a; _rgb[i * 3 + 2] = sum[i * 4 + 2] / a; known[i] = true; }
                else left++;
            }
            // Grow the known region one ring at a time, averaging known neighbours.
            var next = new bool[known.Length];
            while (left > 0)
            {
                Array.Copy(known, next, known.Length);
                int filled = 0;
                for (int y = 0; y < _gh; y++)
                    for (int x = 0; x < _gw; x++)
                    {
                        int i = y * _gw + x;
                        if (known[i]) continue;
                        float r = 0, g = 0, b = 0; int cnt = 0;
                        for (int dy = -1; dy <= 1; dy++)
                            for (int dx = -1; dx <= 1; dx++)
                            {
                                int nx = x + dx, ny = y + dy;
                                if ((uint)nx >= (uint)_gw || (uint)ny >= (uint)_gh) continue;
                                int ni = ny * _gw + nx;
                                if (!known[ni]) continue;
                                r += _rgb[ni * 3]; g += _rgb[ni * 3 + 1]; b += _rgb[ni * 3 + 2]; cnt++;
                            }
                        if (cnt == 0) continue;
                        _rgb[i * 3] = r / cnt; _rgb[i * 3 + 1] = g / cnt; _rgb[i * 3 + 2] = b / cnt;
                        next[i] = true; filled++;
                    }
                if (filled == 0) break; // nothing painted at all
                left -= filled;
                Array.Copy(next, known, known.Length);
            }
        }

        public void Sample(int x, int y, out float r, out float g, out float b)
        {
            float fx = Math.Clamp((x + 0.5f) / Cell - 0.5f, 0, _gw - 1), fy = Math.Clamp((y + 0.5f) / Cell - 0.5f, 0, _gh - 1);
            int x0 = (int)fx, y0 = (int)fy, x1 = Math.Min(x0 + 1, _gw - 1), y1 = Math.Min(y0 + 1, _gh - 1);
            float tx = fx - x0, ty = fy - y0;
            int a = (y0 * _gw + x0) * 3, bb = (y0 * _gw + x1) * 3, c = (y1 * _gw + x0) * 3, d = (y1 * _gw + x1) * 3;
            r = Bi(_rgb[a], _rgb[bb], _rgb[c], _rgb[d], tx, ty);
            g = Bi(_rgb[a + 1], _rgb[bb + 1], _rgb[c + 1], _rgb[d + 1], tx, ty);
            b = Bi(_rgb[a + 2], _rgb[bb + 2], _rgb[c + 2], _rgb[d + 2], tx, ty);
        }

        private static float Bi(float a, float b, float c, float d, float tx, float ty) =>
            (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Three passes of a running-sum box blur: close to a Gaussian of about the given radius.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BoxBlur(float[] data, int w, int h, float radius)
    {
        int r = Math.Max(1, (int)MathF.Round(radius / 1.7f));
        var tmp = new float[data.Length];
        for (int pass = 0; pass < 3; pass++)
        {
            BlurRows(data, tmp, w, h, r);
            BlurCols(tmp, data, w, h, r);
        }
    }

    private static void BlurRows(float[] src, float[] dst, int w, int h, int r)
    {
        float inv = 1f / (2 * r + 1);
        Parallel.For(0, h, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            int row = y * w;
            float sum = 0;
            for (int k = 0; k <= r && k < w; k++) sum += src[row + k];
            for (int x = 0; x < w; x++)
            {
                dst[row + x] = sum * inv;
                int add = x + r + 1, rem = x - r;
                if (add < w) sum += src[row + add];
                if (rem >= 0) sum -= src[row + rem];
            }
        });
    }

    private static void BlurCols(float[] src, float[] dst, int w, int h, int r)
    {
        float inv = 1f / (2 * r + 1);
        Parallel.For(0, w, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x) =>
        {
            float sum = 0;
            for (int k = 0; k <= r && k < h; k++) sum += src[k * w + x];
            for (int y = 0; y < h; y++)
            {
                dst[y * w + x] = sum * inv;
                int add = y + r + 1, rem = y - r;
                if (add < h) sum += src[add * w + x];
                if (rem >= 0) sum -= src[rem * w + x];
            }
        });
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void BlendPremul(float[] d, int i, float sr, float sg, float sb, float sa, Blend blend)
    {
        float da = d[i + 3];
        switch (blend)
        {
            case Blend.Normal:
            {
                float k = 1 - sa;
                d[i] = sr + d[i] * k; d[i + 1] = sg + d[i + 1] * k; d[i + 2] = sb + d[i + 2] * k; d[i + 3] = sa + da * k;
                break;
            }
            case Blend.Atop:
            {
                float k = 1 - sa;
                d[i] = sr * da + d[i] * k; d[i + 1] = sg * da + d[i + 1] * k; d[i + 2] = sb * da + d[i + 2] * k;
                break;
            }
            case Blend.Multiply:
            {
                float k = 1 - sa, kd = 1 - da;
                d[i] = sr * d[i] + sr * kd + d[i] * k;
                d[i + 1] = sg * d[i + 1] + sg * kd + d[i + 1] * k;
                d[i + 2] = sb * d[i + 2] + sb * kd + d[i + 2] * k;
                d[i + 3] = sa + da * k;
                break;
            }
            case Blend.Add:
            {
                float na = sa + da * (1 - sa);
                d[i] = MathF.Min(d[i] + sr, na); d[i + 1] = MathF.Min(d[i + 1] + sg, na); d[i + 2] = MathF.Min(d[i + 2] + sb, na);
                d[i + 3] = na;
                break;
            }
            case Blend.Erase:
            {
                float k = 1 - sa;
                d[i] *= k; d[i + 1] *= k; d[i + 2] *= k; d[i + 3] *= k;
                break;
            }
            case Blend.Behind:
            {
                float k = 1 - da;
                d[i] += sr * k; d[i + 1] += sg * k; d[i + 2] += sb * k; d[i + 3] = da + sa * k;
                break;
            }
        }
    }

    /// <summary>Coverage of a pixel whose centre lies <paramref name="d"/> pixels from the edge, softened over <paramref name="feather"/> pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float Coverage(float d, float feather)
    {
        float t = Math.Clamp(0.5f - d / feather, 0f, 1f);
        return feather <= 1.01f ? t : t * t * (3 - 2 * t);
    }

    /// <summary>
    /// One fill, processed in 8 × 8 pixel tiles: the distance at a tile's centre tells whether the whole tile
    /// is outside (skipped) or deep inside (no per-pixel distance needed), which makes big shapes cheap.
    /// </summary>
    private sealed class FillJob
    {
        public const int Tile = 8;
        private readonly Canvas _c;
        private readonly Shape _shape;
        private readonly Shape? _clip;
        private readonly Paint _paint;
        private readonly float _opacity, _feather, _scale, _margin;
        private readonly Blend _blend;
        private readonly Affine _inv;
        private readonly int _x0, _x1, _y0, _y1;
        private readonly Rgba _solid;
        private readonly bool _isSolid;
        public readonly Action<int> Band;

        public FillJob(Canvas c, Shape shape, Paint paint, float opacity, Blend blend, float feather, Shape? clip, Affine inv, float scale, int x0, int x1, int y0, int y1)
        {
            _c = c; _shape = shape; _paint = paint; _opacity = opacity; _blend = blend; _feather = feather;
            _clip = clip; _inv = inv; _scale = scale; _x0 = x0; _x1 = x1; _y0 = y0; _y1 = y1;
            // Twice the tile's half diagonal keeps the test safe for our approximate distances.
            _margin = Tile * 1.4143f + feather * 0.5f + 1f;
            if (paint is SolidPaint sp) { _isSolid = true; _solid = sp.Colour; }
            Band = DoBand;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void DoBand(int band)
        {
            int ty0 = _y0 + band * Tile, ty1 = Math.Min(_y1, ty0 + Tile);
            for (int tx0 = _x0; tx0 < _x1; tx0 += Tile)
            {
                int tx1 = Math.Min(_x1, tx0 + Tile);
                var centre = _inv.Apply(new Vector2((tx0 + tx1) * 0.5f, (ty0 + ty1) * 0.5f));
                float d = _shape.Distance(centre) * _scale;
                if (d > _margin) continue;
                bool inside = d < -_margin;
                bool clipInside = true;
                if (_clip != null)
                {
                    float dc = _clip.Distance(centre) * _scale;
                    if (dc > _margin) continue;
                    clipInside = dc < -_margin;
                }
                for (int y = ty0; y < ty1; y++) Span(y, tx0, tx1, inside, clipInside);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Span(int y, int xa, int xb, bool inside, bool clipInside)
        {
            var px = _c.Pixels;
            int w = _c.Width;
            float cutoff = _feather * 0.5f + 0.5f;
            for (int x = xa; x < xb; x++)
            {
                var p = _inv.Apply(new Vector2(x + 0.5f, y + 0.5f));
                float cov = 1f;
                if (!inside)
                {
                    float d = _shape.Distance(p) * _scale;
                    if (d >= cutoff) continue;
                    cov = Coverage(d, _feather);
                }
                if (!clipInside)
                {
                    float dc = _clip!.Distance(p) * _scale;
                    if (dc >= 0.5f) continue;
                    cov *= Math.Clamp(0.5f - dc, 0f, 1f);
                }
                if (cov <= 0) continue;
                var col = _isSolid ? _solid : _paint.At(p);
                float a = col.A * cov * _opacity;
                if (a <= 0) continue;
                BlendPremul(px, (y * w + x) * 4, col.R * a, col.G * a, col.B * a, a, _blend);
            }
        }
    }
}

/// <summary>A paint that fades by normalised distance inside a rotated ellipse; used for highlight blobs.</summary>
public sealed class EllipsePaint : Paint
{
    private readonly Vector2 _c;
    private readonly float _rx, _ry, _cos, _sin;
    private readonly Gradient _g;

    public EllipsePaint(Vector2 c, float rx, float ry, float angle, Gradient g)
    {
        _c = c; _rx = rx; _ry = ry; _cos = MathF.Cos(angle); _sin = MathF.Sin(angle); _g = g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]

    public override Rgba At(Vector2 p)
    {
        var d = p - _c;
        float x = (d.X * _cos + d.Y * _sin) / _rx, y = (-d.X * _sin + d.Y * _cos) / _ry;
        return _g.Sample(MathF.Sqrt(x * x + y * y));
    }
}
