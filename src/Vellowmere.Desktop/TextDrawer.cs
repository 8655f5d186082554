using System.Numerics;
using System.Text;
using Raylib_cs;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Desktop;

/// <summary>
/// Lays out rich text once per change (glyphs and inline sprites on lines) and draws it glyph by
/// glyph, so steady frames allocate nothing and per-character visibility is exact.
/// </summary>
public sealed class TextDrawer
{
    private const float LayoutSize = 100f;

    private readonly Font font;
    private readonly Font italic;
    private readonly Func<string, Texture2D?> sprites;
    private readonly DrawList list;
    private readonly int fontIndex;
    private readonly int italicIndex;
    private readonly Dictionary<TextNode, Layout> layouts = new();
    private readonly Dictionary<string, Layout> plainLayouts = new(StringComparer.Ordinal);

    public TextDrawer(GameFonts fonts, Func<string, Texture2D?> sprites, DrawList list)
    {
        font = fonts.Regular;
        italic = fonts.Italic;
        this.sprites = sprites;
        this.list = list;
        fontIndex = list.AddFont(font, fonts.RegularLevel, level => FontLoader.Texture(false, level));
        // One face standing in for both (the other could not be read) is one atlas: it must change in one place.
        italicIndex = italic.Texture.Id == font.Texture.Id ? fontIndex : list.AddFont(italic, fonts.ItalicLevel, level => FontLoader.Texture(true, level));
    }

    private readonly struct Glyph(int codepoint, string? sprite, float x, int line, float width, bool italic = false)
    {
        public int Codepoint { get; } = codepoint;
        public bool Italic { get; } = italic;
        public string? Sprite { get; } = sprite;
        public float X { get; } = x;
        public int Line { get; } = line;
        public float Width { get; } = width;
    }

    private sealed class Layout(int glyphs = 0)
    {
        public int Version = -1;
        public float Width;
        public readonly List<Glyph> Glyphs = new(glyphs);
        public readonly List<float> LineWidths = new(glyphs > 0 ? 4 : 0);
    }

    private bool prepared;

    /// <summary>
    /// Once, ahead of play: a layout with room for its text for every label of the canvases (laid out
    /// on its first draw), and the small numbers and ranks that float over the board laid out, so a
    /// label first shown mid-play (a first gain, a first floating number) allocates nothing.
    /// </summary>
    public void Prepare(Scene scene)
    {
        if (prepared) return;
        prepared = true;
        PrepareLabels(scene.BackCanvas);
        PrepareLabels(scene.Canvas);
        for (var n = 0; n < 100; n++) PreparePlain(n.ToString(System.Globalization.CultureInfo.CurrentCulture));
        foreach (var rank in new[] { "I", "II", "III" }) PreparePlain(rank);
    }

    private void PrepareLabels(Node node)
    {
        if (node is TextNode label && !layouts.ContainsKey(label)) layouts[label] = new Layout(Math.Max(16, label.CharacterCount + 8));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) PrepareLabels(children[i]);
    }

    private void PreparePlain(string text)
    {
        if (plainLayouts.ContainsKey(text)) return;
        var layout = new Layout(8);
        Build(layout, RichText.Parse(text), float.MaxValue);
        plainLayouts[text] = layout;
    }

    /// <summary>Draws a label inside its rectangle (screen space, y down), wrapping to its width.</summary>
    public void Draw(TextNode node, Rectangle rect, float screenScale, float alpha)
    {
        if (!layouts.TryGetValue(node, out var layout))
        {
            layout = new Layout();
            layouts[node] = layout;
        }
        var fontPx = node.FontSize * screenScale;
        var wrapWidth = rect.Width / fontPx * LayoutSize;
        if (layout.Version != node.Version || MathF.Abs(layout.Width - wrapWidth) > 0.5f)
        {
            Build(layout, node.Runs, wrapWidth);
            layout.Version = node.Version;
            layout.Width = wrapWidth;
        }
        DrawLayout(layout, rect, fontPx, node.Align, node.MaxVisibleCharacters, node.Color, node.OutlineColor, alpha, node.CharacterLooks, screenScale, node.VerticalAlignTop);
    }

    /// <summary>Draws a single-line plain label centred on a point (world labels, floating numbers).</summary>
    public void DrawCentred(string text, Vector2 centre, float fontPx, Rgba color, Rgba outline)
    {
        if (text.Length == 0) return;
        if (!plainLayouts.TryGetValue(text, out var layout))
        {
            layout = new Layout();
            Build(layout, RichText.Parse(text), float.MaxValue);
            plainLayouts[text] = layout;
        }
        var rect = new Rectangle(centre.X - 2000f, centre.Y - fontPx * 0.6f, 4000f, fontPx * 1.2f);
        DrawLayout(layout, rect, fontPx, TextAlign.Center, int.MaxValue, color, outline, 1f, null, 0f);
    }

    private void Build(Layout layout, IReadOnlyList<TextRun> runs, float wrapWidth)
    {
        layout.Glyphs.Clear();
        layout.LineWidths.Clear();
        var line = 0;
        var x = 0f;
        var lastSpaceIndex = -1;
        // By index: a foreach over the interface would box the list's enumerator at every change of text.
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.Sprite != null)
            {
                var w = LayoutSize * 1.05f;
                layout.Glyphs.Add(new Glyph(0, run.Sprite, x, line, w));
                x += w + LayoutSize * 0.08f;
                continue;
            }
            foreach (var rune in run.Chars.Span.EnumerateRunes())
            {
                if (rune.Value == '\n')
                {
                    layout.LineWidths.Add(x);
                    line++;
                    x = 0f;
                    lastSpaceIndex = -1;
                    layout.Glyphs.Add(new Glyph('\n', null, 0f, line, 0f));
                    continue;
                }
                var advance = Advance(run.Italic ? italic : font, rune.Value) * LayoutSize / (run.Italic ? italic : font).BaseSize;
                if (rune.Value == ' ') lastSpaceIndex = layout.Glyphs.Count;
                layout.Glyphs.Add(new Glyph(rune.Value, null, x, line, advance, run.Italic));
                x += advance;
                if (x > wrapWidth && lastSpaceIndex >= 0)
                {
                    // Move the word after the last space to a new line.
                    var space = layout.Glyphs[lastSpaceIndex];
                    layout.LineWidths.Add(space.X);
                    line++;
                    var shift = space.X + space.Width;
                    for (var i = lastSpaceIndex + 1; i < layout.Glyphs.Count; i++)
                    {
                        var g = layout.Glyphs[i];
                        layout.Glyphs[i] = new Glyph(g.Codepoint, g.Sprite, g.X - shift, line, g.Width, g.Italic);
                    }
                    x -= shift;
                    lastSpaceIndex = -1;
                }
            }
        }
        layout.LineWidths.Add(x);
    }

    /// <summary>Width of one line of plain text at a font size, in the same units as the size.</summary>
    public float Measure(string plain, float fontSize)
    {
        var width = 0f;
        foreach (var rune in plain.EnumerateRunes()) width += Advance(font, rune.Value);
        return width * fontSize / font.BaseSize;
    }

    /// <summary>
    /// Draws one line of plain text from a left edge, vertically centred in a band, skipping glyphs
    /// that do not lie wholly between the clip edges (a text field scrolled sideways).
    /// </summary>
    public void DrawPlainLine(string plain, float left, float top, float fontPx, float clipLeft, float clipRight, Rgba color, float alpha)
    {
        var tint = ToColor(color, alpha);
        var k = fontPx / font.BaseSize;
        var x = left;
        foreach (var rune in plain.EnumerateRunes())
        {
            var advance = Advance(font, rune.Value) * k;
            if (x >= clipLeft - 0.5f && x + advance <= clipRight + 0.5f && rune.Value != ' ')
                list.Glyph(fontIndex, rune.Value, new Vector2(x, top), fontPx, tint);
            x += advance;
        }
    }

    private static float Advance(Font font, int codepoint)
    {
        var info = Raylib.GetGlyphInfo(font, codepoint);
        if (info.AdvanceX > 0) return info.AdvanceX;
        return Raylib.GetGlyphAtlasRec(font, codepoint).Width;
    }

    private void DrawLayout(Layout layout, Rectangle rect, float fontPx, TextAlign align, int maxVisible, Rgba color, Rgba outline, float alpha,
        CharacterLook[]? looks, float unitScale, bool alignTop = false)
    {
        var k = fontPx / LayoutSize;
        var lines = layout.LineWidths.Count;
        var lineHeight = fontPx * 1.18f;
        var top = (alignTop ? rect.Y : rect.Y + (rect.Height - lines * lineHeight) * 0.5f) + (lineHeight - fontPx) * 0.5f;
        var tint = ToColor(color, alpha);
        var rim = ToColor(outline, alpha * outline.A);
        var drawOutline = outline.A > 0.01f;
        var visible = 0;
        for (var i = 0; i < layout.Glyphs.Count; i++)
        {
            var g = layout.Glyphs[i];
            // A line break counts as a character, as the game counts visible characters.
            if (visible++ >= maxVisible) break;
            if (g.Codepoint == '\n') continue;
            var lineWidth = layout.LineWidths[g.Line] * k;
            var left = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - lineWidth,
                _ => rect.X + (rect.Width - lineWidth) * 0.5f,
            };
            var pos = new Vector2(left + g.X * k, top + g.Line * lineHeight);
            if (g.Sprite != null)
            {
                var tex = sprites(g.Sprite);
                if (tex is { } t)
                {
                    var size = fontPx * 1.05f;
                    var dest = new Rectangle(pos.X, pos.Y - fontPx * 0.02f, size, size);
                    list.Texture(t, new Rectangle(0, 0, t.Width, t.Height), dest, ToColor(Rgba.White, alpha));
                }
                continue;
            }
            if (g.Codepoint == ' ') continue;
            var face = g.Italic ? italicIndex : fontIndex;
            // A text effect may move, turn or recolour this character.
            var turn = 0f;
            var glyphTint = tint;
            if (looks != null && visible - 1 < looks.Length)
            {
                ref readonly var look = ref looks[visible - 1];
                pos += look.Offset * unitScale;
                turn = look.Rotation;
                if (look.Recoloured) glyphTint = ToColor(look.Color with { A = color.A }, alpha);
            }
            if (drawOutline)
            {
                var o = MathF.Max(1.5f, fontPx * 0.06f);
                for (var dx = -1; dx <= 1; dx++)
                    for (var dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) DrawGlyph(face, g.Codepoint, pos + new Vector2(dx * o, dy * o), fontPx, rim, turn);
            }
            else
            {
                // A soft drop shadow keeps light text legible on light art.
                DrawGlyph(face, g.Codepoint, pos + new Vector2(0f, fontPx * 0.05f), fontPx, new Color(0, 0, 0, (int)(70 * alpha * color.A)), turn);
            }
            DrawGlyph(face, g.Codepoint, pos, fontPx, glyphTint, turn);
        }
    }

    /// <summary>One glyph at its pen position; turned about its own centre when <paramref name="degrees"/> is not 0.</summary>
    private void DrawGlyph(int faceIndex, int codepoint, Vector2 pos, float fontPx, Color tint, float degrees)
    {
        if (degrees == 0f)
        {
            list.Glyph(faceIndex, codepoint, pos, fontPx, tint);
            return;
        }
        var face = faceIndex == italicIndex ? italic : font;
        // The library's own placement of a glyph, drawn as a turned quad.
        var rec = Raylib.GetGlyphAtlasRec(face, codepoint);
        var info = Raylib.GetGlyphInfo(face, codepoint);
        var scale = fontPx / face.BaseSize;
        float pad = face.GlyphPadding;
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        var size = new Vector2(src.Width * scale, src.Height * scale);
        var corner = new Vector2(pos.X + (info.OffsetX - pad) * scale, pos.Y + (info.OffsetY - pad) * scale);
        list.EnsureFontLevel(faceIndex, fontPx, turned: true);
        var atlas = list.FontTexture(faceIndex, out var k);
        list.Sprite(atlas, new Rectangle(src.X * k, src.Y * k, src.Width * k, src.Height * k), corner + size * 0.5f, size, degrees, tint);
    }

    /// <summary>The upright face with its whole atlas, for the library's own text calls.</summary>
    public Font FullRegular => list.FullFont(fontIndex);

    public static Color ToColor(Rgba c, float alpha = 1f) => new(
        (int)(Math.Clamp(c.R, 0f, 1f) * 255f), (int)(Math.Clamp(c.G, 0f, 1f) * 255f),
        (int)(Math.Clamp(c.B, 0f, 1f) * 255f), (int)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    /// <summary>Forgets layouts of labels no longer drawn (kept small by the game's fixed node set).</summary>
    public int CachedLayouts => layouts.Count + plainLayouts.Count;

}
