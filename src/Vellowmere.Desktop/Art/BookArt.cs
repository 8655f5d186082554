using System.Numerics;
using static Vellowmere.Desktop.Art.ArtKit;

namespace Vellowmere.Desktop.Art;

/// <summary>The bestiary's paper page, its tabs (plain and notched) and the flute's music note.</summary>
public static class BookArt
{
    public const int PaperW = 512, PaperH = 768;

    /// <summary>A sheet of old paper: warm fibres, faint ruled lines, a red margin and the shade of the spine.</summary>
    public static void Paper(Canvas c)
    {
        var sheet = Shape.RoundRect(PaperW / 2f, PaperH / 2f, PaperW / 2f - 4, PaperH / 2f - 4, 18);
        c.Fill(sheet, new LinearGradient(V(0, 0), V(PaperW, PaperH), Rgba.Hex(0xFFF8E7), Rgba.Hex(0xF6EAD0)));
        // Fibres and specks from a fixed sequence, so the sheet is the same every time it is painted.
        var seed = 0x2545F491u;
        for (var i = 0; i < 420; i++)
        {
            var x = Next(ref seed) * PaperW;
            var y = Next(ref seed) * PaperH;
            var len = 3f + Next(ref seed) * 9f;
            var angle = Next(ref seed) * MathF.PI;
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * len;
            c.Fill(Shape.Line(V(x, y), V(x, y) + d, 0.9f), Rgba.Hex(0xB89A6A, 0.09f + Next(ref seed) * 0.08f), 1f, Blend.Normal, 0f, sheet);
        }
        for (var y = 96f; y < PaperH - 30; y += 34f)
            c.Fill(Shape.Line(V(22, y), V(PaperW - 18, y), 1.1f), Rgba.Hex(0x90A4AE, 0.16f), 1f, Blend.Normal, 0f, sheet);
        c.Fill(Shape.Line(V(58, 10), V(58, PaperH - 10), 1.4f), Rgba.Hex(0xE57373, 0.28f), 1f, Blend.Normal, 0f, sheet);
        // The spine on the left, a little wear along the edges.
        c.Fill(Shape.Rect(0, 0, 46, PaperH), new LinearGradient(V(0, 0), V(46, 0), Rgba.Hex(0x8D6E63, 0.30f), Rgba.Hex(0x8D6E63, 0f)), 1f, Blend.Normal, 0f, sheet);
        c.InnerShade(sheet, V(6, 8), 14, Rgba.Hex(0xA1887F, 0.28f));
        c.Stroke(sheet, 3, Rgba.Hex(0xC8B48F));
    }

    /// <summary>A pale tab with a soft top light; the node's colour tints it white (open) or closed.</summary>
    public static void Tab(Canvas c, bool notched)
    {
        var tab = Shape.RoundRect(128, 128, 120, 118, 26);
        c.Shadow(tab, V(0, 5), 6, Rgba.Hex(0x4E342E, 0.25f));
        c.Fill(tab, new LinearGradient(V(0, 10), V(0, 246), Rgba.Hex(0xFFFFFF), Rgba.Hex(0xEFE7DA)));
        c.Highlight(V(110, 40), 96, 22, 0, Rgba.White.WithAlpha(0.7f), 0.7f, tab);
        c.Stroke(tab, 4, Rgba.Hex(0xB7A38A));
        if (!notched) return;
        // The notch: a gold ribbon folded over the top right corner with a star on it.
        var ribbon = Shape.Polygon(V(170, 10), V(228, 10), V(228, 104), V(199, 84), V(170, 104));
        c.Shadow(ribbon, V(2, 3), 3, Rgba.Hex(0x5D4037, 0.3f), tab);
        c.Fill(ribbon, new LinearGradient(V(170, 0), V(228, 0), Rgba.Hex(0xFFCA28), Rgba.Hex(0xF9A825)), 1f, Blend.Normal, 0f, tab);
        c.Stroke(ribbon, 2.5f, Rgba.Hex(0xC17900));
        c.Fill(Shape.Star(V(199, 44), 5, 17, 7.5f, -MathF.PI / 2, 1), Rgba.Hex(0xFFFDE7));
    }

    /// <summary>A white eighth note, tinted by each flute's colour.</summary>
    public static void Note(Canvas c)
    {
        c.Fill(Shape.Ellipse(24, 47, 12, 9, -0.45f), Rgba.White);
        c.Fill(Shape.Rect(32, 10, 37, 46), Rgba.White);
        c.Fill(Shape.Cubic(V(35, 11), V(48, 16), V(54, 26), V(47, 38), 5f, 2.5f), Rgba.White);
    }

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x1000000;
    }
}
