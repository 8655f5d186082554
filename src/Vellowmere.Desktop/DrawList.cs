using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Desktop;

/// <summary>
/// The frame's drawing, written down before anything is drawn. The picture is kept in a render
/// texture; each frame's list is compared with the last one and only the boxes where they differ
/// are drawn again (every command touching a box, clipped to it), then the picture is copied to the
/// screen. A resting board therefore costs one copy instead of a full software rasterisation, and a
/// change is still on screen the frame it happens. Outside <see cref="BeginFrame"/> and
/// <see cref="Present"/> the same calls draw at once (the cached layers are painted that way).
/// Between <see cref="BeginShaken"/> and <see cref="EndShaken"/> the calls go to the shaken picture's
/// own list, kept and compared the same way in shake space (see <see cref="ShakeSpace"/>).
/// </summary>
public sealed class DrawList : IDisposable
{
    // Room for the busiest frames (a gift's burst passes a thousand commands), so no frame of play grows the lists.
    private const int InitialCapacity = 4096;
    private DrawCommand[] commands = new DrawCommand[InitialCapacity];
    private Box[] bounds = new Box[InitialCapacity];
    private DrawCommand[] previous = new DrawCommand[InitialCapacity];
    private Box[] previousBounds = new Box[InitialCapacity];
    private int[] keys = new int[InitialCapacity];
    private int[] previousKeys = new int[InitialCapacity];
    private int count;
    private int previousCount;
    private bool recording;
    private bool shaderOn;
    private Box clip = NoClip;
    private readonly Box[] clipStack = new Box[8];
    private int clipDepth;
    private bool redrawAll = true;
    private int width, height, pixelWidth, pixelHeight;
    private RenderTexture2D picture;
    private readonly Box[] damage;
    private readonly Box[] pixelDamage;
    private readonly DamageHistory history = new();
    /// <summary>Whether the window is the kept picture (its back buffer keeps its pixels).</summary>
    private bool intoWindow;
    /// <summary>What was drawn over the window after the last frame (in window units), drawn again in the next.</summary>
    private Box drawnOver = Box.Empty;
    private bool windowLost = true;
    private readonly List<Font> fonts;
    private readonly List<Dictionary<int, Box>> glyphBoxes;
    private readonly List<BlurredBackdropNode> blurNodes = new();
    private readonly Art.PieceShader shader;
    private readonly BackdropBlur blur;
    // The shaken picture (see ShakeSpace): a list of its own, drawn in shake space with a margin round the window.
    private readonly bool isShaken;
    private int margin;
    private readonly DrawList? shaken;
    /// <summary>For the shaken picture's list: the frame's list, whose sprite levels and fonts it shares.</summary>
    private readonly DrawList? frame;
    private bool inShaken;
    private long shakenTicks;
    private readonly CopyShaders copyShaders = new();
    // A shaking frame is put together only where anything lies over the backdrop (see ShakenRegion); elsewhere it
    // is the backdrop's kept picture with the vignette already in it ("vignetted").
    private readonly ShakenRegion region = new();
    private Box[] regionBoxes = [];
    /// <summary>The region's boxes this frame, or -1 when the frame is drawn whole.</summary>
    private int regionCount = -1;
    private RenderTexture2D vignetted;
    private (uint Layer, int Version, int Alpha, int Band, int Width, int Height) vignettedKey;
    private static readonly Func<DrawCommand, DrawCommand, bool> Same = DrawCommand.Same;

    private static readonly Box NoClip = new(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);

    public DrawList(Art.PieceShader shader, BackdropBlur blur)
    {
        this.shader = shader;
        this.blur = blur;
        fonts = new List<Font>();
        glyphBoxes = new List<Dictionary<int, Box>>();
        fontLevels = new List<int>();
        fontReloads = new List<Func<int, Texture2D?>?>();
        retiredFonts = new List<Texture2D>();
        damage = new Box[DamageRegions.MaxBoxes];
        pixelDamage = new Box[DamageRegions.MaxBoxes];
        // Made now, so the first shake of a session allocates nothing.
        shaken = new DrawList(this);
    }

    /// <summary>The shaken picture's list: the frame's fonts, its own commands and picture.</summary>
    private DrawList(DrawList frame)
    {
        shader = frame.shader;
        blur = frame.blur;
        fonts = frame.fonts;
        glyphBoxes = frame.glyphBoxes;
        fontLevels = frame.fontLevels;
        fontReloads = frame.fontReloads;
        retiredFonts = frame.retiredFonts;
        this.frame = frame;
        isShaken = true;
        damage = new Box[DamageRegions.MaxShakenBoxes];
        pixelDamage = new Box[DamageRegions.MaxShakenBoxes];
    }

    /// <summary>Counts the kept picture's repaints, so the frame knows when the shaken picture changed.</summary>
    public int Generation { get; private set; }

    /// <summary>Commands in the last frame (for the measuring script and tests).</summary>
    public int CommandCount => previousCount;

    /// <summary>Running totals for the measuring script: pixels drawn again, frames with anything drawn again, and the main thread's time writing the list down and drawing it.</summary>
    public long RedrawnPixels { get; private set; }

    public int RedrawnFrames { get; private set; }

    public long RecordTicks { get; private set; }

    public long DrawTicks { get; private set; }

    /// <summary>Runs of commands of one batch drawn again (each a draw the renderer sets up), a running total.</summary>
    public long Batches { get; private set; }

    private long frameStart;

    /// <summary>The figures a <c>measure</c> line adds for the drawing, over <paramref name="frames"/> frames since <see cref="ResetFigures"/>.</summary>
    public string Figures(int frames)
    {
        frames = Math.Max(1, frames);
        var ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"record_ms_per_frame={RecordTicks * ms:0.000} draw_ms_per_frame={DrawTicks * ms:0.000} redrawn_frames={RedrawnFrames} batches_per_frame={Batches / (double)frames:0.0} redrawn_share={RedrawnPixels / ((double)frames * Math.Max(1, pixelWidth * pixelHeight)):0.000} shaken_redrawn_share={(shaken?.RedrawnPixels ?? 0) / ((double)frames * Math.Max(1, pixelWidth * pixelHeight)):0.000}");
    }

    public void ResetFigures()
    {
        shaken?.ResetFigures();
        RedrawnPixels = 0;
        RedrawnFrames = 0;
        Batches = 0;
        RecordTicks = 0;
        DrawTicks = 0;
    }

    /// <summary>
    /// The window may have lost its pixels (it was minimised, say) or someone else drew all over it: the next frame
    /// puts the whole picture back.
    /// </summary>
    public void WindowContentsLost() => windowLost = true;

    /// <summary>Something was drawn into the window over a box (in window units) after the frame: the next frame draws the box again.</summary>
    public void WindowDrawnOver(Box box) => drawnOver = drawnOver.Union(box);

    /// <summary>The next frame is drawn whole (a texture changed under the same name, say).</summary>
    public void InvalidateAll()
    {
        redrawAll = true;
        shaken?.InvalidateAll();
    }

    // Shared with the shaken picture's list, like the fonts.
    private readonly List<int> fontLevels;
    private readonly List<Func<int, Texture2D?>?> fontReloads;
    private readonly List<Texture2D> retiredFonts;

    /// <summary>
    /// A face for <see cref="Glyph"/>: its atlas on the GPU from mip level <paramref name="level"/> on (the glyph
    /// rectangles in the full atlas's texels), and how to read it again from an earlier level when a glyph is drawn
    /// large enough to sample one.
    /// </summary>
    public int AddFont(Font font, int level = 0, Func<int, Texture2D?>? reload = null)
    {
        fonts.Add(font);
        glyphBoxes.Add(new Dictionary<int, Box>());
        fontLevels.Add(reload == null ? 0 : level);
        fontReloads.Add(reload);
        return fonts.Count - 1;
    }

    /// <summary>A face's atlas now, and what its glyph rectangles (in the full atlas's texels) are multiplied by to be in its texels.</summary>
    public Texture2D FontTexture(int font, out float texelScale)
    {
        texelScale = 1f / (1 << fontLevels[font]);
        return fonts[font].Texture;
    }

    /// <summary>Gives a face the mip levels a glyph of <paramref name="fontPx"/> pixels (turned or not) samples, reading it again if needed.</summary>
    public void EnsureFontLevel(int font, float fontPx, bool turned)
    {
        var level = fontLevels[font];
        if (level == 0) return;
        var texelsPerPixel = fonts[font].BaseSize / MathF.Max(fontPx, 1e-3f) / (1 << level) * (turned ? 0.7071f : 1f);
        var needed = Art.SpriteAtlas.LevelNeeded(texelsPerPixel, level);
        if (needed < level) SetFontLevel(font, needed);
    }

    /// <summary>A face with its whole atlas (for drawing with the library's own text calls).</summary>
    public Font FullFont(int font)
    {
        if (fontLevels[font] > 0) SetFontLevel(font, 0);
        return fonts[font];
    }

    private void SetFontLevel(int font, int level)
    {
        if (fontReloads[font]?.Invoke(level) is not { Id: not 0 } texture)
        {
            // Kept as it is (drawn a little softer when large) rather than tried again every glyph.
            fontReloads[font] = null;
            fontLevels[font] = 0;
            return;
        }
        var face = fonts[font];
        // Commands written down this frame may still name the old atlas: it goes once the frame is drawn.
        retiredFonts.Add(face.Texture);
        face.Texture = texture;
        fonts[font] = face;
        fontLevels[font] = level;
        (frame ?? this).InvalidateAll();
        Vellowmere.Engine.Log.Write("font: face " + font + " is drawn larger than its levels; read again from level " + level);
    }

    /// <summary>Starts writing down a frame of <paramref name="w"/> × <paramref name="h"/> window units.</summary>
    public void BeginFrame(int w, int h)
    {
        // Compiled with the first frame, so the first shake of a session allocates nothing.
        copyShaders.Load();
        BeginFrame(w, h, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), 0);
    }

    private void BeginFrame(int w, int h, int pw, int ph, int marginPx)
    {
        if (w != width || h != height || pw != pixelWidth || ph != pixelHeight || marginPx != margin) redrawAll = true;
        margin = marginPx;
        inShaken = false;
        shakenTicks = 0;
        width = w;
        height = h;
        pixelWidth = pw;
        pixelHeight = ph;
        count = 0;
        shaderOn = false;
        clip = NoClip;
        clipDepth = 0;
        blurNodes.Clear();
        recording = true;
        frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>Whether the calls after this are drawn with the frame's shader.</summary>
    public bool Shader
    {
        get => inShaken ? shaken!.Shader : shaderOn;
        set
        {
            if (inShaken)
            {
                shaken!.Shader = value;
                return;
            }
            if (value == shaderOn) return;
            shaderOn = value;
            if (recording) return;
            if (value) shader.Begin(); else shader.End();
        }
    }

    /// <summary>Clips what follows to a box (inside any clip already set) until <see cref="PopClip"/>.</summary>
    public bool PushClip(Box box)
    {
        if (inShaken) return shaken!.PushClip(box);
        if (clipDepth >= clipStack.Length) return false;
        clipStack[clipDepth++] = clip;
        clip = clip.Intersect(box);
        return true;
    }

    /// <summary>Whether the clip now set leaves less than a pixel.</summary>
    public bool ClipIsEmpty => inShaken ? shaken!.ClipIsEmpty : clip.X1 - clip.X0 < 1f || clip.Y1 - clip.Y0 < 1f;

    /// <summary>The whole picture being written down, in window units: the window, or the shaken picture with its margin.</summary>
    public Rectangle Extent
    {
        get
        {
            if (inShaken) return shaken!.Extent;
            var e = ExtentBox;
            return new Rectangle(e.X0, e.Y0, e.X1 - e.X0, e.Y1 - e.Y0);
        }
    }

    private Box ExtentBox => isShaken ? ShakeSpace.Extent(width, height, Kx, Ky, margin) : new Box(0f, 0f, width, height);

    private float Kx => pixelWidth / (float)Math.Max(1, width);

    private float Ky => pixelHeight / (float)Math.Max(1, height);

    /// <summary>
    /// Until <see cref="EndShaken"/>, what is written down goes into the shaken picture, unshaken; the picture is
    /// then copied into the frame <paramref name="offsetX"/>, <paramref name="offsetY"/> pixels away, over what came
    /// before. <paramref name="marginPx"/> (at least the offset) is how far the picture reaches past the window.
    /// </summary>
    public void BeginShaken(int offsetX, int offsetY, int marginPx)
    {
        if (!recording || inShaken || isShaken) throw new InvalidOperationException("The shaken picture opens once, inside a frame being written down.");
        shaken!.BeginFrame(width, height, pixelWidth, pixelHeight, marginPx);
        shakenOffset = (offsetX, offsetY);
        inShaken = true;
    }

    private (int X, int Y) shakenOffset;

    /// <summary>
    /// Draws what changed in the shaken picture (in shake space) and writes down that picture at its offset, blended
    /// over what came before (the backdrop's kept picture); the vignette and flash are drawn over it after.
    /// </summary>
    public void EndShaken(int vignetteAlpha, int band, int flashAlpha)
    {
        if (!inShaken) return;
        inShaken = false;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var child = shaken!;
        child.recording = false;
        child.shaderOn = false;
        child.PaintShaken();
        shakenTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        var picture = child.picture;
        Push(new DrawCommand
        {
            Op = DrawOp.Shaken, Texture = picture.Texture, Extra = child.Generation,
            A = shakenOffset.X, B = shakenOffset.Y, C = child.margin, G = vignetteAlpha, H = band, I = flashAlpha,
        }, new Box(0f, 0f, width, height));
    }

    /// <summary>Until disposed, the calls draw at once (into whatever target is bound) instead of being written down.</summary>
    public AtOnce DrawingAtOnce()
    {
        var was = recording;
        recording = false;
        return new AtOnce(this, was);
    }

    public readonly struct AtOnce(DrawList list, bool wasRecording) : IDisposable
    {
        public void Dispose() => list.recording = wasRecording;
    }

    public void PopClip()
    {
        if (inShaken)
        {
            shaken!.PopClip();
            return;
        }
        if (clipDepth > 0) clip = clipStack[--clipDepth];
    }

    public void Sprite(Texture2D tex, Rectangle src, Vector2 centre, Vector2 size, float degrees, Color tint, float flash = 0f, float brightness = 1f)
    {
        float hw = MathF.Abs(size.X) * 0.5f, hh = MathF.Abs(size.Y) * 0.5f;
        float ex = hw, ey = hh;
        if (degrees != 0f)
        {
            var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
            ex = MathF.Abs(cos) * hw + MathF.Abs(sin) * hh;
            ey = MathF.Abs(sin) * hw + MathF.Abs(cos) * hh;
        }
        Push(new DrawCommand
        {
            Op = DrawOp.Sprite, Texture = tex, Tint = tint,
            A = src.X, B = src.Y, C = src.Width, D = src.Height, E = centre.X, F = centre.Y, G = size.X, H = size.Y, I = degrees, J = flash, K = brightness,
        }, new Box(centre.X - ex, centre.Y - ey, centre.X + ex, centre.Y + ey));
    }

    /// <summary>A texture region on four corners (top left, bottom left, bottom right, top right), with a flash and a brightness.</summary>
    public void Corners(Texture2D tex, Rectangle src, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Color tint, float flash = 0f, float brightness = 1f) =>
        Push(new DrawCommand
        {
            Op = DrawOp.Corners, Texture = tex, Tint = tint,
            A = src.X, B = src.Y, C = src.Width, D = src.Height, E = tl.X, F = tl.Y, G = bl.X, H = bl.Y, I = br.X, J = br.Y, K = tr.X, L = tr.Y, M = flash, N = brightness,
        }, new Box(MathF.Min(MathF.Min(tl.X, bl.X), MathF.Min(br.X, tr.X)), MathF.Min(MathF.Min(tl.Y, bl.Y), MathF.Min(br.Y, tr.Y)),
            MathF.Max(MathF.Max(tl.X, bl.X), MathF.Max(br.X, tr.X)), MathF.Max(MathF.Max(tl.Y, bl.Y), MathF.Max(br.Y, tr.Y))));

    public void RoundedRect(Texture2D disc, Rectangle r, float radius, Color tint) =>
        Push(new DrawCommand { Op = DrawOp.DiscRoundedRect, Texture = disc, Tint = tint, A = r.X, B = r.Y, C = r.Width, D = r.Height, E = radius }, Of(r));

    public void Ellipse(Texture2D disc, Vector2 centre, float rx, float ry, Color tint) =>
        Sprite(disc, new Rectangle(0, 0, disc.Width, disc.Height), centre, new Vector2(rx * 2f, ry * 2f), 0f, tint);

    /// <summary>An ellipse of the library's own (when the disc picture is missing).</summary>
    public void PlainEllipse(int x, int y, float rx, float ry, Color tint) =>
        Push(new DrawCommand { Op = DrawOp.PlainEllipse, Tint = tint, A = x, B = y, C = rx, D = ry }, new Box(x - rx, y - ry, x + rx, y + ry));

    public void Texture(Texture2D tex, Rectangle src, Rectangle dest, Color tint) =>
        Push(new DrawCommand { Op = DrawOp.Texture, Texture = tex, Tint = tint, A = src.X, B = src.Y, C = src.Width, D = src.Height, E = dest.X, F = dest.Y, G = dest.Width, H = dest.Height }, Of(dest));

    public void Glyph(int font, int codepoint, Vector2 position, float fontPx, Color tint)
    {
        if (fontLevels[font] > 0) EnsureFontLevel(font, fontPx, false);
        var f = fonts[font];
        var boxes = glyphBoxes[font];
        if (!boxes.TryGetValue(codepoint, out var unit))
        {
            // The library's placement of the glyph, at its base size.
            var info = Raylib.GetGlyphInfo(f, codepoint);
            var rec = Raylib.GetGlyphAtlasRec(f, codepoint);
            float pad = f.GlyphPadding;
            unit = new Box(info.OffsetX - pad, info.OffsetY - pad, info.OffsetX + rec.Width + pad, info.OffsetY + rec.Height + pad);
            boxes[codepoint] = unit;
        }
        var k = fontPx / f.BaseSize;
        Push(new DrawCommand { Op = DrawOp.Glyph, Extra = codepoint, Extra2 = font, Tint = tint, A = position.X, B = position.Y, C = fontPx },
            new Box(position.X + unit.X0 * k, position.Y + unit.Y0 * k, position.X + unit.X1 * k, position.Y + unit.Y1 * k));
    }

    public void Rect(Rectangle r, Color tint) =>
        Push(new DrawCommand { Op = DrawOp.Rect, Tint = tint, A = r.X, B = r.Y, C = r.Width, D = r.Height }, Of(r));

    public void Gradient(int x, int y, int w, int h, Color from, Color to, bool vertical) =>
        Push(new DrawCommand { Op = vertical ? DrawOp.GradientV : DrawOp.GradientH, Tint = from, Tint2 = to, A = x, B = y, C = w, D = h }, new Box(x, y, x + w, y + h));

    public void Sector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Color tint) =>
        Push(new DrawCommand { Op = DrawOp.Sector, Extra = segments, Tint = tint, A = centre.X, B = centre.Y, C = radius, D = startDegrees, E = endDegrees },
            new Box(centre.X - radius, centre.Y - radius, centre.X + radius, centre.Y + radius));

    public void RoundedRectPlain(Rectangle r, float roundness, int segments, Color tint) =>
        Push(new DrawCommand { Op = DrawOp.RoundedRect, Extra = segments, Tint = tint, A = r.X, B = r.Y, C = r.Width, D = r.Height, E = roundness }, Of(r));

    public void RoundedRectLines(Rectangle r, float roundness, int segments, float thickness, Color tint) =>
        Push(new DrawCommand { Op = DrawOp.RoundedLines, Extra = segments, Tint = tint, A = r.X, B = r.Y, C = r.Width, D = r.Height, E = roundness, F = thickness },
            new Box(r.X - thickness, r.Y - thickness, r.X + r.Width + thickness, r.Y + r.Height + thickness));

    /// <summary>A triangle, corners in the library's counter-clockwise order.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color tint) =>
        Push(new DrawCommand { Op = DrawOp.Triangle, Tint = tint, A = a.X, B = a.Y, C = b.X, D = b.Y, E = c.X, F = c.Y },
            new Box(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), MathF.Max(a.X, MathF.Max(b.X, c.X)), MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));

    /// <summary>A whole picture on four corners (far left, near left, near right, far right).</summary>
    public void Plane(Texture2D tex, Vector2 farLeft, Vector2 nearLeft, Vector2 nearRight, Vector2 farRight, Color tint) =>
        Push(new DrawCommand
        {
            Op = DrawOp.Plane, Texture = tex, Tint = tint,
            A = farLeft.X, B = farLeft.Y, C = nearLeft.X, D = nearLeft.Y, E = nearRight.X, F = nearRight.Y, G = farRight.X, H = farRight.Y,
        }, Box.Around(farLeft, nearLeft, nearRight, farRight));

    /// <summary>The blurred backdrop behind a popup; a pending grab reads the frame drawn so far, so that frame is drawn whole.</summary>
    public void Blur(BlurredBackdropNode node, Rectangle rect, float alpha)
    {
        if (inShaken)
        {
            shaken!.Blur(node, rect, alpha);
            return;
        }
        if (!node.IsGrabRequested && !(node.HasGrab && blur.HasTexture)) return;
        if (!recording)
        {
            blur.Draw(node, rect, alpha);
            return;
        }
        blurNodes.Add(node);
        // A pending grab redraws the whole frame, with the grab in it wherever the backdrop lies.
        if (node.IsGrabRequested) redrawAll = true;
        Push(new DrawCommand { Op = DrawOp.Blur, Extra = blurNodes.Count - 1, Extra2 = blur.Generation, Tint = TextDrawer.ToColor(node.Color, alpha), A = rect.X, B = rect.Y, C = rect.Width, D = rect.Height, E = alpha },
            node.IsGrabRequested ? ExtentBox : Of(rect), keepClipped: node.IsGrabRequested);
    }

    /// <summary>A cached layer of the whole window, copied in as pixels; <paramref name="version"/> changes whenever it is painted again.</summary>
    public void Layer(RenderTexture2D layer, int version) =>
        Push(new DrawCommand { Op = DrawOp.Layer, Texture = layer.Texture, Extra = (int)layer.Id, Extra2 = version }, new Box(0f, 0f, width, height));

    /// <summary>
    /// A kept picture of the window a margin larger on every side (premultiplied, like the shaken picture), drawn
    /// texel for texel <paramref name="offset"/> pixels away where it has anything (<paramref name="drawn"/>, window
    /// units before the offset); <paramref name="version"/> changes whenever it is painted again.
    /// </summary>
    public void Picture(RenderTexture2D kept, int version, (int X, int Y) offset, int margin, Box drawn)
    {
        float kx = Kx, ky = Ky;
        // Whole pixels of the picture, grown to hold every soft edge.
        var px = new Box(MathF.Floor(drawn.X0 * kx) - 1f, MathF.Floor(drawn.Y0 * ky) - 1f, MathF.Ceiling(drawn.X1 * kx) + 1f, MathF.Ceiling(drawn.Y1 * ky) + 1f)
            .Intersect(new Box(-margin, -margin, pixelWidth + margin, pixelHeight + margin));
        if (px.IsEmpty) return;
        Push(new DrawCommand
        {
            Op = DrawOp.Picture, Texture = kept.Texture, Extra = version, A = offset.X, B = offset.Y, C = margin,
            D = px.X0, E = px.Y0, F = px.X1, G = px.Y1,
        }, new Box((px.X0 + offset.X) / kx, (px.Y0 + offset.Y) / ky, (px.X1 + offset.X) / kx, (px.Y1 + offset.Y) / ky));
    }

    /// <summary>The sprites' mip levels: a picture uploaded without its finest levels is given them before it is drawn larger.</summary>
    public ITextureLevels? Levels
    {
        get => frame != null ? frame.Levels : levels;
        set => levels = value;
    }

    private ITextureLevels? levels;

    /// <summary>
    /// Texels of the command's texture per window pixel along the picture's most magnified direction, or less (never
    /// more), allowing for the rasteriser's estimate of turned and slanted pictures; 0 when it cannot be told.
    /// </summary>
    internal static float TexelsPerPixel(in DrawCommand c)
    {
        const float turned = 0.7071f;
        switch (c.Op)
        {
            case DrawOp.Sprite:
            {
                var k = MathF.Min(Ratio(c.C, c.G), Ratio(c.D, c.H));
                return c.I != 0f ? k * turned : k;
            }
            case DrawOp.Texture:
                return MathF.Min(Ratio(c.C, c.G), Ratio(c.D, c.H));
            case DrawOp.Corners:
            {
                // Top left (E, F), bottom left (G, H), bottom right (I, J), top right (K, L).
                var across = MathF.Max(Distance(c.E, c.F, c.K, c.L), Distance(c.G, c.H, c.I, c.J));
                var down = MathF.Max(Distance(c.E, c.F, c.G, c.H), Distance(c.K, c.L, c.I, c.J));
                return MathF.Min(Ratio(c.C, across), Ratio(c.D, down)) * turned;
            }
            case DrawOp.Plane:
            {
                // Far left (A, B), near left (C, D), near right (E, F), far right (G, H), the whole picture: in perspective
                // the near end is magnified most, by about the ratio of the two ends' widths.
                float near = Distance(c.C, c.D, c.E, c.F), far = Distance(c.A, c.B, c.G, c.H);
                var sides = MathF.Max(Distance(c.A, c.B, c.C, c.D), Distance(c.G, c.H, c.E, c.F));
                var depth = MathF.Min(near, far) / MathF.Max(MathF.Max(near, far), 1e-6f);
                return MathF.Min(Ratio(c.Texture.Width, MathF.Max(near, far)), Ratio(c.Texture.Height, sides) * depth) * 0.9f;
            }
            default:
                return 0f;
        }
    }

    private static float Ratio(float texels, float pixels) => MathF.Abs(pixels) < 1e-6f ? float.PositiveInfinity : MathF.Abs(texels) / MathF.Abs(pixels);

    private static float Distance(float x0, float y0, float x1, float y1) => MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));

    private static Box Of(Rectangle r) => new(MathF.Min(r.X, r.X + r.Width), MathF.Min(r.Y, r.Y + r.Height), MathF.Max(r.X, r.X + r.Width), MathF.Max(r.Y, r.Y + r.Height));

    private void Push(in DrawCommand command, Box box, bool keepClipped = false)
    {
        if (Levels != null && command.Texture.Id != 0 && command.Op != DrawOp.Layer && Levels.IsReduced(command.Texture.Id))
        {
            var refined = command;
            if (Levels.Refine(ref refined.Texture, TexelsPerPixel(refined), out var k) && refined.Op is DrawOp.Sprite or DrawOp.Corners or DrawOp.Texture)
            {
                // The region, in texels of the new texture.
                refined.A *= k;
                refined.B *= k;
                refined.C *= k;
                refined.D *= k;
            }
            Store(refined, box, keepClipped);
            return;
        }
        Store(command, box, keepClipped);
    }

    private void Store(in DrawCommand command, Box box, bool keepClipped)
    {
        if (inShaken)
        {
            shaken!.Store(command, box, keepClipped);
            return;
        }
        if (!recording)
        {
            Emit(command);
            return;
        }
        if (!float.IsFinite(box.X0) || !float.IsFinite(box.Y0) || !float.IsFinite(box.X1) || !float.IsFinite(box.Y1))
            box = ExtentBox;
        box = keepClipped ? box : box.Intersect(clip);
        if (box.IsEmpty) return;
        if (count == commands.Length)
        {
            Array.Resize(ref commands, count * 2);
            Array.Resize(ref bounds, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        ref var slot = ref commands[count];
        slot = command;
        slot.Flags = shaderOn && Lit(command) ? 1 : 0;
        slot.Clip = clip;
        // A quick key, so that searching for where two lists agree again compares whole commands rarely.
        var key = new HashCode();
        key.AddBytes(MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(ref slot)));
        keys[count] = key.ToHashCode();
        bounds[count++] = box;
    }

    /// <summary>
    /// Draws what changed since the last frame into the kept picture and copies the picture to the screen. Where the
    /// window's back buffer is known to keep its pixels between frames (<see cref="WindowBuffer"/>), the window is the
    /// kept picture: what changed is drawn straight into it, with nothing to copy and nothing to wait for.
    /// </summary>
    public void Present()
    {
        var presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        // The shaken picture was drawn while the frame was written down: drawing time, not recording time.
        RecordTicks += presentStart - frameStart - shakenTicks;
        recording = false;
        inShaken = false;
        shaderOn = false;
        var age = WindowBuffer.Age();
        // The frenzy's shaking frame (the shaken picture put in last) is drawn again whole, so it goes into the kept
        // picture, then to the window in one copy: llvmpipe takes its 8-bit linear path only into a target without
        // a depth buffer, which the window has (a quarter less CPU a frame). The cascade's shakes stay in the
        // window: 5 % less for them was not worth the picture's 2 MB at the cascade's peak of memory.
        var direct = age >= 1 && !(count > 0 && commands[count - 1].Op == DrawOp.Shaken);
        if (direct != intoWindow)
        {
            intoWindow = direct;
            redrawAll = true;
        }
        if (direct)
        {
            // A window buffer older than the frames remembered, or drawn over by someone else: all of it again.
            if (windowLost || !history.Covers(age)) redrawAll = true;
            if (picture.Id != 0)
            {
                RenderTargets.Unload(picture);
                picture = default;
            }
        }
        else if (picture.Id == 0 || picture.Texture.Width != pixelWidth || picture.Texture.Height != pixelHeight)
        {
            RenderTargets.Unload(picture);
            picture = RenderTargets.Load(pixelWidth, pixelHeight);
            redrawAll = true;
        }
        windowLost = false;
        var found = redrawAll
            ? DamageRegions.Add(damage, 0, new Box(0f, 0f, width, height))
            : DamageRegions.Find<DrawCommand>(previous.AsSpan(0, previousCount), previousBounds.AsSpan(0, previousCount), previousKeys.AsSpan(0, previousCount),
                commands.AsSpan(0, count), bounds.AsSpan(0, count), keys.AsSpan(0, count), Same, damage);
        if (!drawnOver.IsEmpty)
        {
            found = DamageRegions.Add(damage, found, drawnOver.Intersect(new Box(0f, 0f, width, height)));
            drawnOver = Box.Empty;
        }
        float kx = pixelWidth / (float)Math.Max(1, width), ky = pixelHeight / (float)Math.Max(1, height);
        // In whole pixels, merged again: boxes drawn one after another must not share a pixel.
        var boxes = 0;
        for (var b = 0; b < found; b++)
            boxes = DamageRegions.Add(pixelDamage, boxes, new Box(damage[b].X0 * kx, damage[b].Y0 * ky, damage[b].X1 * kx, damage[b].Y1 * ky).Snapped(1f, pixelWidth, pixelHeight));
        history.Remember(pixelDamage.AsSpan(0, boxes));
        // A window buffer a few frames old also lacks what the frames since then changed.
        if (direct && !redrawAll) boxes = history.AddOlder(age, pixelDamage, boxes);
        redrawAll = false;
        Rlgl.DrawRenderBatchActive();
        if (boxes > 0)
        {
            RedrawnFrames++;
            PrepareRegion(kx, ky);
            // Drawn in window units like the rest of the frame, at the framebuffer's pixel density.
            if (direct) RenderTargets.BeginWindow(pixelWidth, pixelHeight, kx, ky);
            else RenderTargets.BeginUpsideDown(picture, kx, ky);
            // The cached layer under everything is copied into every box first: copies after drawing would make a
            // software renderer finish the drawing each time, and its threads meet once a frame instead.
            var layered = count > 0 && commands[0].Op == DrawOp.Layer && commands[0].Clip == NoClip;
            if (layered && vignetted.Id != 0)
            {
                // The backdrop with the vignette in it everywhere, the bare backdrop where the region is.
                for (var b = 0; b < boxes; b++) CopyIn(vignetted.Id, pixelDamage[b]);
                for (var b = 0; b < boxes; b++)
                    for (var r = 0; r < regionCount; r++) CopyIn((uint)commands[0].Extra, pixelDamage[b].Intersect(regionBoxes[r]));
            }
            else if (layered)
                for (var b = 0; b < boxes; b++) CopyIn((uint)commands[0].Extra, pixelDamage[b]);
            for (var b = 0; b < boxes; b++) Redraw(pixelDamage[b], kx, ky, layered ? 1 : 0);
            if (direct) RenderTargets.EndWindow();
            else RenderTargets.EndUpsideDown();
        }
        if (!direct) RenderTargets.CopyToWindow(picture);
        if (retiredFonts.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            foreach (var t in retiredFonts) Raylib.UnloadTexture(t);
            retiredFonts.Clear();
        }
        DrawTicks += System.Diagnostics.Stopwatch.GetTimestamp() - presentStart + shakenTicks;
        shakenTicks = 0;
        (previous, commands) = (commands, previous);
        (previousBounds, bounds) = (bounds, previousBounds);
        (previousKeys, keys) = (keys, previousKeys);
        previousCount = count;
        count = 0;
    }

    /// <summary>
    /// For a shaking frame (the backdrop's kept picture first, the shaken picture last): marks where anything lies
    /// over the backdrop (the shaken picture's drawings at the frame's offset, and what the frame draws between the
    /// two) and has the backdrop with the vignette in it ready. Any other frame is drawn whole.
    /// </summary>
    private void PrepareRegion(float kx, float ky)
    {
        regionCount = -1;
        if (isShaken || count < 2 || commands[0].Op != DrawOp.Layer || commands[0].Clip != NoClip || commands[count - 1].Op != DrawOp.Shaken)
        {
            ReleaseVignetted();
            return;
        }
        ref readonly var picture = ref commands[count - 1];
        region.Begin(pixelWidth, pixelHeight);
        var child = shaken!;
        for (var i = 0; i < child.previousCount; i++)
            region.Mark(InPixels(child.previousBounds[i].Intersect(child.previous[i].Clip), kx, ky, picture.A, picture.B));
        for (var i = 1; i < count - 1; i++) region.Mark(InPixels(bounds[i].Intersect(commands[i].Clip), kx, ky, 0f, 0f));
        var found = region.Boxes();
        if (regionBoxes.Length < found.Length) regionBoxes = new Box[region.Capacity];
        found.CopyTo(regionBoxes);
        regionCount = found.Length;
        if (picture.G < 0)
        {
            ReleaseVignetted();
            return;
        }
        var key = ((uint)commands[0].Extra, commands[0].Extra2, (int)picture.G, (int)picture.H, pixelWidth, pixelHeight);
        if (vignetted.Id != 0 && key == vignettedKey) return;
        if (vignetted.Id == 0 || vignetted.Texture.Width != pixelWidth || vignetted.Texture.Height != pixelHeight)
        {
            RenderTargets.Unload(vignetted);
            vignetted = RenderTargets.Load(pixelWidth, pixelHeight);
        }
        RenderTargets.Copy((uint)commands[0].Extra, vignetted.Id, new Box(0f, 0f, pixelWidth, pixelHeight));
        RenderTargets.BeginUpsideDown(vignetted, kx, ky);
        Raylib.BeginShaderMode(copyShaders.Colour);
        DrawVignetteBands((int)picture.G, (int)picture.H, -1);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        RenderTargets.EndUpsideDown();
        vignettedKey = key;
    }

    private static Box InPixels(Box units, float kx, float ky, float offsetX, float offsetY) =>
        new(units.X0 * kx + offsetX, units.Y0 * ky + offsetY, units.X1 * kx + offsetX, units.Y1 * ky + offsetY);

    private void ReleaseVignetted()
    {
        if (vignetted.Id == 0) return;
        RenderTargets.Unload(vignetted);
        vignetted = default;
    }

    /// <summary>
    /// The vignette's bands (as <see cref="SceneRenderer"/> draws them, in its order) over the whole window, or, with
    /// <paramref name="boxCount"/> ≥ 0, only inside that many of the region's boxes: there each band's part is its
    /// own gradient, its ends at the band's alpha there.
    /// </summary>
    private void DrawVignetteBands(int alpha, int band, int boxCount)
    {
        Color edge = VignetteBands.Edge(alpha), none = VignetteBands.Edge(0);
        if (boxCount < 0)
        {
            for (var i = 0; i < VignetteBands.Count; i++)
            {
                var (x, y, w, h, vertical, edgeFirst) = VignetteBands.Band(i, width, height, band);
                Color from = edgeFirst ? edge : none, to = edgeFirst ? none : edge;
                if (vertical) Raylib.DrawRectangleGradientV(x, y, w, h, from, to);
                else Raylib.DrawRectangleGradientH(x, y, w, h, from, to);
            }
            return;
        }
        float kx = Kx, ky = Ky;
        for (var r = 0; r < boxCount; r++)
        {
            var px = regionBoxes[r];
            var units = new Box(px.X0 / kx, px.Y0 / ky, px.X1 / kx, px.Y1 / ky);
            for (var i = 0; i < VignetteBands.Count; i++)
            {
                if (!VignetteBands.Part(i, width, height, band, alpha, units, out var part, out var first, out var last)) continue;
                Color from = VignetteBands.Edge((int)MathF.Round(first)), to = VignetteBands.Edge((int)MathF.Round(last));
                var vertical = VignetteBands.Band(i, width, height, band).Vertical;
                // Corners from the top left, anticlockwise, as the library draws its own gradients.
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Normal3f(0f, 0f, 1f);
                Rlgl.Color4ub(from.R, from.G, from.B, from.A);
                Rlgl.Vertex2f(part.X0, part.Y0);
                if (vertical) Rlgl.Color4ub(to.R, to.G, to.B, to.A);
                Rlgl.Vertex2f(part.X0, part.Y1);
                Rlgl.Color4ub(to.R, to.G, to.B, to.A);
                Rlgl.Vertex2f(part.X1, part.Y1);
                if (vertical) Rlgl.Color4ub(from.R, from.G, from.B, from.A);
                Rlgl.Vertex2f(part.X1, part.Y0);
                Rlgl.End();
            }
        }
    }

    /// <summary>
    /// Whether a command needs the frame's shader: only a flash or a darkening does. Without them the shader's sums
    /// are the library's own, so the others stay in the library's batches.
    /// </summary>
    private static bool Lit(in DrawCommand c) => c.Op switch
    {
        DrawOp.Sprite => c.J != 0f || c.K != 1f,
        DrawOp.Corners => c.M != 0f || c.N != 1f,
        _ => false,
    };

    /// <summary>The shaken picture's drawing: what changed since its last frame, in shake space, premultiplied.</summary>
    private void PaintShaken()
    {
        int pictureWidth = pixelWidth + 2 * margin, pictureHeight = pixelHeight + 2 * margin;
        if (picture.Id == 0 || picture.Texture.Width != pictureWidth || picture.Texture.Height != pictureHeight)
        {
            RenderTargets.Unload(picture);
            picture = RenderTargets.Load(pictureWidth, pictureHeight);
            redrawAll = true;
        }
        var found = redrawAll
            ? DamageRegions.Add(damage, 0, ExtentBox)
            : DamageRegions.Find<DrawCommand>(previous.AsSpan(0, previousCount), previousBounds.AsSpan(0, previousCount), previousKeys.AsSpan(0, previousCount),
                commands.AsSpan(0, count), bounds.AsSpan(0, count), keys.AsSpan(0, count), Same, damage);
        redrawAll = false;
        float kx = Kx, ky = Ky;
        var boxes = 0;
        for (var b = 0; b < found; b++)
            boxes = DamageRegions.Add(pixelDamage, boxes, ShakeSpace.ToPicture(damage[b], kx, ky, margin).Snapped(1f, pictureWidth, pictureHeight));
        Rlgl.DrawRenderBatchActive();
        if (boxes > 0)
        {
            RedrawnFrames++;
            Generation++;
            RenderTargets.BeginUpsideDown(picture, kx, ky);
            Rlgl.Translatef(margin / kx, margin / ky, 0f);
            // Colours blended as usual, coverage added up: the picture holds premultiplied colour, ready to go over the backdrop.
            RenderTargets.BeginPremultiplied();
            for (var b = 0; b < boxes; b++) Redraw(pixelDamage[b], kx, ky, 0);
            RenderTargets.EndPremultiplied();
            RenderTargets.EndUpsideDown();
        }
        (previous, commands) = (commands, previous);
        (previousBounds, bounds) = (bounds, previousBounds);
        (previousKeys, keys) = (keys, previousKeys);
        previousCount = count;
        count = 0;
    }

    /// <summary>Copies a box of a cached layer into the picture being drawn (the window or the kept picture).</summary>
    private void CopyIn(uint layer, Box px)
    {
        if (intoWindow) RenderTargets.CopyToWindow(layer, pixelHeight, px);
        else RenderTargets.Copy(layer, picture.Id, px);
    }

    private void Scissor(Box px)
    {
        if (intoWindow) RenderTargets.ScissorWindow(px, pixelHeight);
        else RenderTargets.Scissor(px);
    }

    /// <summary>Everything from command <paramref name="from"/> on that touches a box of whole pixels, drawn again inside it.</summary>
    private void Redraw(Box px, float kx, float ky, int from)
    {
        RedrawnPixels += (long)px.Area;
        // Back in window units for the overlap tests.
        var units = ShakeSpace.FromPicture(px, kx, ky, margin);
        Rlgl.EnableScissorTest();
        Scissor(px);
        // Without a cached layer under everything, the box starts on black (the shaken picture on nothing at all).
        if (from == 0) Raylib.ClearBackground(isShaken ? Color.Blank : Color.Black);
        var on = false;
        var currentClip = NoClip;
        // The commands touching the box, then the order to draw them in: batches of one texture together where they do not overlap.
        if (inBox.Length < count)
        {
            inBox = new int[commands.Length];
            inBoxKeys = new int[commands.Length];
            inBoxBounds = new Box[commands.Length];
            inBoxOrder = new int[commands.Length];
            inBoxTaken = new bool[commands.Length];
        }
        var n = 0;
        for (var i = from; i < count; i++)
        {
            if (!bounds[i].Overlaps(units)) continue;
            inBox[n] = i;
            inBoxKeys[n] = BatchKey(commands[i]);
            inBoxBounds[n++] = bounds[i];
        }
        BatchOrder.Order(inBoxKeys.AsSpan(0, n), inBoxBounds.AsSpan(0, n), inBoxOrder, inBoxTaken);
        var lastKey = BatchOrder.Barrier;
        for (var k = 0; k < n; k++)
        {
            var key = inBoxKeys[inBoxOrder[k]];
            if (key != lastKey || key == BatchOrder.Barrier) Batches++;
            lastKey = key;
            ref readonly var c = ref commands[inBox[inBoxOrder[k]]];
            // A picture put in draws through its own shader, from the library's state.
            var wantShader = (c.Flags & 1) != 0 && c.Op is not (DrawOp.Picture or DrawOp.Shaken);
            if (wantShader != on)
            {
                if (wantShader) shader.Begin(); else shader.End();
                on = wantShader;
            }
            if (c.Clip != currentClip)
            {
                Rlgl.DrawRenderBatchActive();
                currentClip = c.Clip;
                var clipped = ShakeSpace.ToPicture(c.Clip, kx, ky, margin).Intersect(px);
                Scissor(clipped.IsEmpty ? new Box(0f, 0f, 0f, 0f) : clipped);
            }
            if (c.Op == DrawOp.Layer)
            {
                // Outside the scissor test, a copy between targets of one layout is a plain memory copy.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
                var inside = ShakeSpace.ToPicture(c.Clip, kx, ky, margin).Intersect(px);
                if (!inside.IsEmpty) CopyIn((uint)c.Extra, new Box(MathF.Ceiling(inside.X0), MathF.Ceiling(inside.Y0), MathF.Floor(inside.X1), MathF.Floor(inside.Y1)));
                Rlgl.EnableScissorTest();
                continue;
            }
            Emit(c);
        }
        Rlgl.DrawRenderBatchActive();
        if (on) shader.End();
        Rlgl.DisableScissorTest();
    }

    private int[] inBox = [], inBoxKeys = [], inBoxOrder = [];
    private Box[] inBoxBounds = [];
    private bool[] inBoxTaken = [];

    /// <summary>Commands of one key draw in one batch: the same texture, shader and clip. Copies and reads of the picture are never moved.</summary>
    private int BatchKey(in DrawCommand c)
    {
        uint texture;
        switch (c.Op)
        {
            case DrawOp.Sprite or DrawOp.Corners or DrawOp.DiscRoundedRect or DrawOp.Texture or DrawOp.Plane:
                texture = c.Texture.Id;
                break;
            case DrawOp.Glyph:
                texture = fonts[c.Extra2].Texture.Id;
                break;
            case DrawOp.PlainEllipse or DrawOp.Rect or DrawOp.GradientV or DrawOp.GradientH or DrawOp.Sector or DrawOp.RoundedRect or DrawOp.RoundedLines or DrawOp.Triangle:
                // The library's shapes share its own texture.
                texture = 0;
                break;
            default:
                return BatchOrder.Barrier;
        }
        var key = HashCode.Combine(texture, c.Flags, c.Clip);
        return key == BatchOrder.Barrier ? key + 1 : key;
    }

    private void Emit(in DrawCommand c)
    {
        switch (c.Op)
        {
            case DrawOp.Sprite:
                Quads.Sprite(c.Texture, new Rectangle(c.A, c.B, c.C, c.D), new Vector2(c.E, c.F), new Vector2(c.G, c.H), c.I, c.Tint, c.J, c.K);
                break;
            case DrawOp.Corners:
                Quads.Corners(c.Texture, new Rectangle(c.A, c.B, c.C, c.D), new Vector2(c.E, c.F), new Vector2(c.G, c.H), new Vector2(c.I, c.J), new Vector2(c.K, c.L), c.Tint, c.M, c.N);
                break;
            case DrawOp.DiscRoundedRect:
                Quads.RoundedRect(c.Texture, new Rectangle(c.A, c.B, c.C, c.D), c.E, c.Tint);
                break;
            case DrawOp.PlainEllipse:
                Raylib.DrawEllipse((int)c.A, (int)c.B, c.C, c.D, c.Tint);
                break;
            case DrawOp.Texture:
                Raylib.DrawTexturePro(c.Texture, new Rectangle(c.A, c.B, c.C, c.D), new Rectangle(c.E, c.F, c.G, c.H), Vector2.Zero, 0f, c.Tint);
                break;
            case DrawOp.Glyph:
                if (fontLevels[c.Extra2] == 0) Raylib.DrawTextCodepoint(fonts[c.Extra2], c.Extra, new Vector2(c.A, c.B), c.C, c.Tint);
                else DrawGlyphFromLevel(fonts[c.Extra2], 1f / (1 << fontLevels[c.Extra2]), c.Extra, new Vector2(c.A, c.B), c.C, c.Tint);
                break;
            case DrawOp.Rect:
                Raylib.DrawRectangleRec(new Rectangle(c.A, c.B, c.C, c.D), c.Tint);
                break;
            case DrawOp.GradientV:
                Raylib.DrawRectangleGradientV((int)c.A, (int)c.B, (int)c.C, (int)c.D, c.Tint, c.Tint2);
                break;
            case DrawOp.GradientH:
                Raylib.DrawRectangleGradientH((int)c.A, (int)c.B, (int)c.C, (int)c.D, c.Tint, c.Tint2);
                break;
            case DrawOp.Sector:
                Raylib.DrawCircleSector(new Vector2(c.A, c.B), c.C, c.D, c.E, c.Extra, c.Tint);
                break;
            case DrawOp.RoundedRect:
                Raylib.DrawRectangleRounded(new Rectangle(c.A, c.B, c.C, c.D), c.E, c.Extra, c.Tint);
                break;
            case DrawOp.RoundedLines:
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(c.A, c.B, c.C, c.D), c.E, c.Extra, c.F, c.Tint);
                break;
            case DrawOp.Triangle:
                Raylib.DrawTriangle(new Vector2(c.A, c.B), new Vector2(c.C, c.D), new Vector2(c.E, c.F), c.Tint);
                break;
            case DrawOp.Plane:
                Rlgl.SetTexture(c.Texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.Tint.R, c.Tint.G, c.Tint.B, c.Tint.A);
                Rlgl.Normal3f(0f, 0f, 1f);
                Rlgl.TexCoord2f(0f, 0f);
                Rlgl.Vertex2f(c.A, c.B);
                Rlgl.TexCoord2f(0f, 1f);
                Rlgl.Vertex2f(c.C, c.D);
                Rlgl.TexCoord2f(1f, 1f);
                Rlgl.Vertex2f(c.E, c.F);
                Rlgl.TexCoord2f(1f, 0f);
                Rlgl.Vertex2f(c.G, c.H);
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            case DrawOp.Blur:
                blur.Draw(blurNodes[c.Extra], new Rectangle(c.A, c.B, c.C, c.D), c.E, upsideDown: !intoWindow);
                break;
            case DrawOp.Picture:
                BeginPutting();
                PutPart(c.Texture, new Box(c.D + c.A, c.E + c.B, c.F + c.A, c.G + c.B), c);
                EndPutting();
                break;
            case DrawOp.Shaken:
                // Premultiplied, texel for texel at the offset, then the window-fixed vignette and flash: plain quads
                // through the plainest shaders, which a software renderer draws on its fastest path.
                BeginPutting();
                if (regionCount < 0) PutPart(c.Texture, new Box(0f, 0f, pixelWidth, pixelHeight), c);
                // Only where it has anything, the rest being the backdrop already.
                for (var r = 0; r < regionCount; r++) PutPart(c.Texture, regionBoxes[r], c);
                EndPutting();
                Raylib.BeginShaderMode(copyShaders.Colour);
                // Outside the region the vignette is in the backdrop's picture already.
                if (c.G >= 0) DrawVignetteBands((int)c.G, (int)c.H, vignetted.Id != 0 ? regionCount : -1);
                if (c.I > 0) Raylib.DrawRectangleRec(new Rectangle(0, 0, width, height), new Color(255, 255, 255, (int)c.I));
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
                break;
        }
    }

    // A picture a margin larger than the window, premultiplied, put in texel for texel: the shaken picture, or a kept
    // one drawn like it (A, B: the offset in pixels; C: the margin).
    private void BeginPutting()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
        Raylib.BeginShaderMode(copyShaders.Picture);
    }

    /// <summary>The part of such a picture that lands on a box of window pixels.</summary>
    private void PutPart(Texture2D texture, Box px, in DrawCommand c) =>
        Raylib.DrawTexturePro(texture, new Rectangle(px.X0 + c.C - c.A, px.Y0 + c.C - c.B, px.X1 - px.X0, px.Y1 - px.Y0),
            new Rectangle(px.X0 / Kx, px.Y0 / Ky, (px.X1 - px.X0) / Kx, (px.Y1 - px.Y0) / Ky), Vector2.Zero, 0f, Color.White);

    private void EndPutting()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// The library's own placement and drawing of one glyph (the same sums in the same order), with the atlas region
    /// taken in the texels of an atlas uploaded from a later mip level.
    /// </summary>
    private static unsafe void DrawGlyphFromLevel(Font font, float texelScale, int codepoint, Vector2 position, float fontSize, Color tint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var scaleFactor = fontSize / font.BaseSize;
        var rec = font.Recs[index];
        var glyph = font.Glyphs[index];
        float pad = font.GlyphPadding;
        var dest = new Rectangle(position.X + glyph.OffsetX * scaleFactor - pad * scaleFactor, position.Y + glyph.OffsetY * scaleFactor - pad * scaleFactor,
            (rec.Width + 2f * pad) * scaleFactor, (rec.Height + 2f * pad) * scaleFactor);
        var src = new Rectangle((rec.X - pad) * texelScale, (rec.Y - pad) * texelScale, (rec.Width + 2f * pad) * texelScale, (rec.Height + 2f * pad) * texelScale);
        Raylib.DrawTexturePro(font.Texture, src, dest, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        shaken?.Dispose();
        if (!isShaken) copyShaders.Dispose();
        if (Raylib.IsWindowReady()) RenderTargets.Unload(picture);
        picture = default;
        if (Raylib.IsWindowReady()) RenderTargets.Unload(vignetted);
        vignetted = default;
    }
}

internal enum DrawOp
{
    Sprite = 1, Corners, DiscRoundedRect, PlainEllipse, Texture, Glyph, Rect, GradientV, GradientH, Sector, RoundedRect, RoundedLines, Triangle, Plane, Blur, Layer, Shaken, Picture,
}

/// <summary>One drawing call and its arguments, compared byte for byte between frames.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct DrawCommand
{
    public DrawOp Op;
    /// <summary>Bit 0: drawn with the frame's shader.</summary>
    public int Flags;
    public int Extra;
    public int Extra2;
    public Texture2D Texture;
    public Color Tint;
    public Color Tint2;
    public float A, B, C, D, E, F, G, H, I, J, K, L, M, N;
    public Box Clip;

    public static bool Same(DrawCommand a, DrawCommand b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(ref a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<DrawCommand>(ref b)));
}

/// <summary>Pictures kept without their finest mip levels, and the way to get those levels back before a larger draw.</summary>
public interface ITextureLevels
{
    /// <summary>Whether the texture was uploaded from a later level of its chain.</summary>
    bool IsReduced(uint texture);

    /// <summary>
    /// Gives <paramref name="texture"/> the levels a draw at <paramref name="texelsPerPixel"/> samples, replacing it when
    /// it must be read again; <paramref name="scale"/> is then the new texture's size over the old one's.
    /// </summary>
    bool Refine(ref Texture2D texture, float texelsPerPixel, out float scale);
}
