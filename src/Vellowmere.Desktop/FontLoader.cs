using System.Diagnostics;
using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>Finds a good anti-aliased system font; the library's own font is the last resort.</summary>
public static class FontLoader
{
    private static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/opentype/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
    };

    /// <summary>Characters the game's texts use: Latin letters, digits, punctuation and a few symbols.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2022, 0x00D7, 0x2605, 0x2665 });
        return list.ToArray();
    }

    public static Font Load(int baseSize = 96)
    {
        var path = Candidates.FirstOrDefault(File.Exists) ?? AskFontconfig();
        if (path == null)
        {
            Console.Error.WriteLine("No TrueType font found; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0) return Raylib.GetFontDefault();
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static string? AskFontconfig()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", "-f %{file} sans:bold") { RedirectStandardOutput = true, UseShellExecute = false });
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            return File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception)
        {
            return null;
        }
    }
}
