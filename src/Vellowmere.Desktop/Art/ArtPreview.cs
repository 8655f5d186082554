using System.Numerics;
using Raylib_cs;

namespace Vellowmere.Desktop.Art;

/// <summary>Debug views of the painted art.</summary>
public static class ArtPreview
{
    private const int Cell = 176, Label = 20, Columns = 10;

    /// <summary>
    /// Draws every sprite of <paramref name="atlas"/> in a labelled grid over a checkerboard and writes it to a PNG.
    /// Needs a window (for the render texture); call between frames, not inside BeginDrawing.
    /// </summary>
    public static void WriteContactSheet(SpriteAtlas atlas, string pngPath) => WriteSheet(atlas, new List<string>(atlas.Names), pngPath);

    /// <summary>
    /// Draws every animal portrait of <paramref name="atlas"/> ("animal_{id}", in id order) in a labelled grid and
    /// writes it to a PNG. Needs a window, like <see cref="WriteContactSheet"/>.
    /// </summary>
    public static void WriteAnimalSheet(SpriteAtlas atlas, string pngPath)
    {
        var names = new List<string>();
        foreach (var n in atlas.Names)
            if (n.StartsWith(SpriteNames.AnimalPrefix, StringComparison.Ordinal)) names.Add(n);
        names.Sort(CompareIds);
        WriteSheet(atlas, names, pngPath);
    }

    // Numeric ids sort as numbers ("animal_9" before "animal_10"), the rest by text.
    private static int CompareIds(string a, string b)
    {
        bool na = int.TryParse(a.AsSpan(SpriteNames.AnimalPrefix.Length), out int ia);
        bool nb = int.TryParse(b.AsSpan(SpriteNames.AnimalPrefix.Length), out int ib);
        if (na && nb) return ia.CompareTo(ib);
        if (na != nb) return na ? -1 : 1;
        return string.CompareOrdinal(a, b);
    }

    private static unsafe void WriteSheet(SpriteAtlas atlas, List<string> names, string pngPath)
    {
        int rows = Math.Max(1, (names.Count + Columns - 1) / Columns);
        int w = Columns * Cell, h = rows * (Cell + Label);
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(new Color(52, 58, 70, 255));
        for (int i = 0; i < names.Count; i++)
        {
            int x = (i % Columns) * Cell, y = (i / Columns) * (Cell + Label);
            // Checkerboard shows both transparency and the white particles.
            const int sq = 16;
            for (int cy = 0; cy < Cell; cy += sq)
                for (int cx = 0; cx < Cell; cx += sq)
                {
                    bool dark = ((cx + cy) / sq) % 2 == 0;
                    Raylib.DrawRectangle(x + cx, y + cy, sq, sq, dark ? new Color(96, 104, 118, 255) : new Color(120, 128, 142, 255));
                }
            if (atlas.TryGet(names[i], out var tex))
            {
                float pad = 6, box = Cell - pad * 2;
                float s = MathF.Min(box / tex.Width, box / tex.Height);
                var dst = new Rectangle(x + Cell * 0.5f - tex.Width * s * 0.5f, y + Cell * 0.5f - tex.Height * s * 0.5f, tex.Width * s, tex.Height * s);
                Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0, Color.White);
            }
            Raylib.DrawRectangle(x, y + Cell, Cell, Label, new Color(30, 34, 42, 255));
            Raylib.DrawText(names[i], x + 6, y + Cell + 4, 14, new Color(235, 238, 245, 255));
        }
        Raylib.EndTextureMode();
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        Raylib.ImageFlipVertical(ref img);
        // Blending leaves partial alpha in the render target; the sheet itself is opaque.
        if (img.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            var px = (byte*)img.Data;
            for (int i = 0, n = img.Width * img.Height; i < n; i++) px[i * 4 + 3] = 255;
        }
        Raylib.ExportImage(img, pngPath);
        Raylib.UnloadImage(img);
        Raylib.UnloadRenderTexture(rt);
    }
}
