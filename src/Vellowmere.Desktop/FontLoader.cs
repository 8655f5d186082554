using System.Reflection;
using Raylib_cs;

namespace Vellowmere.Desktop;

/// <summary>
/// The game's two faces: upright for every text, italic for <c>&lt;i&gt;</c> runs. A face's level is the first mip level
/// of its atlas on the GPU (its glyph rectangles stay in the full atlas's texels).
/// </summary>
public readonly record struct GameFonts(Font Regular, Font Italic, int RegularLevel = 0, int ItalicLevel = 0);

/// <summary>
/// Loads the font shipped inside the game (Nunito ExtraBold and its italic, SIL Open Font License 1.1,
/// in assets/fonts with the licence), so every machine draws the same letters whatever fonts it has.
/// </summary>
public static class FontLoader
{
    public const string RegularFile = "Nunito-ExtraBold.ttf";
    public const string ItalicFile = "Nunito-ExtraBoldItalic.ttf";

    /// <summary>Characters the game's texts use: Latin letters, digits, punctuation and a few symbols.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2026, 0x2018, 0x2019, 0x201C, 0x201D, 0x2013, 0x2014, 0x2022, 0x00D7, 0x2605, 0x2665 });
        return list.ToArray();
    }

    /// <summary>The bytes of a shipped font file.</summary>
    public static byte[] ReadShipped(string file)
    {
        using var stream = typeof(FontLoader).Assembly.GetManifestResourceStream("fonts/" + file)
                           ?? throw new FileNotFoundException("The game's font is missing from its build: " + file);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    private static int loadedBaseSize = 96;

    /// <summary>
    /// Both faces, their atlases from mip level <paramref name="firstLevel"/> on where the cache has them (texts of the
    /// usual window are drawn at well under the atlas's size); a face that cannot be read falls back to the other, and
    /// both to the library's own font.
    /// </summary>
    public static GameFonts Load(int baseSize = 96, int firstLevel = 0)
    {
        loadedBaseSize = baseSize;
        var codepoints = Codepoints();
        var regular = LoadFace(RegularFile, baseSize, codepoints, firstLevel, out var regularLevel);
        var italic = LoadFace(ItalicFile, baseSize, codepoints, firstLevel, out var italicLevel);
        if (regular is null && italic is null)
        {
            Console.Error.WriteLine("The game's font could not be read; using the built-in font.");
            var builtIn = Raylib.GetFontDefault();
            return new GameFonts(builtIn, builtIn);
        }
        if (regular is null) return new GameFonts(italic!.Value, italic.Value, italicLevel, italicLevel);
        if (italic is null) return new GameFonts(regular.Value, regular.Value, regularLevel, regularLevel);
        return new GameFonts(regular.Value, italic.Value, regularLevel, italicLevel);
    }

    /// <summary>A face's atlas alone, read again from the cache from mip level <paramref name="level"/> on; null when that fails.</summary>
    public static Texture2D? Texture(bool italic, int level)
    {
        var file = italic ? ItalicFile : RegularFile;
        if (FontCache.LoadTexture(Art.SpriteCache.DefaultFolder(), Path.GetFileNameWithoutExtension(file), loadedBaseSize, Codepoints(), level) is not { } texture)
            return null;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public static void Unload(GameFonts fonts)
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        if (fonts.Regular.Texture.Id != builtIn) Raylib.UnloadFont(fonts.Regular);
        if (fonts.Italic.Texture.Id != builtIn && fonts.Italic.Texture.Id != fonts.Regular.Texture.Id) Raylib.UnloadFont(fonts.Italic);
    }

    private static Font? LoadFace(string file, int baseSize, int[] codepoints, int firstLevel, out int level)
    {
        level = 0;
        // Rasterised once per version of the game and kept in the cache folder, like the art; the face's file is
        // only read when it has to be rasterised.
        Font? font;
        try
        {
            font = FontCache.Load(Art.SpriteCache.DefaultFolder(), Path.GetFileNameWithoutExtension(file), () => ReadShipped(file), baseSize, codepoints, firstLevel, out level);
        }
        catch (FileNotFoundException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return null;
        }
        if (font is not { } face) return null;
        // A face read from the cache brings its mip chain; one just rasterised gets it from the library.
        if (face.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref face.Texture);
        Raylib.SetTextureFilter(face.Texture, TextureFilter.Bilinear);
        return face;
    }
}
