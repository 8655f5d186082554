using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Raylib_cs;
using Vellowmere.Desktop.Art;
using Vellowmere.Engine;

namespace Vellowmere.Desktop;

/// <summary>
/// A face's rasterised glyph atlas and metrics kept in the user's cache folder, so a start reads them instead
/// of rasterising every glyph again. One file per face: a key (code version, face, size, characters), the
/// metrics, the atlas pixels and a SHA-256 of all of it; anything that does not match is rebuilt and replaced.
/// </summary>
public static class FontCache
{
    private const uint Magic = 0x544E4F46; // "FONT"
    private const int FormatVersion = 2;

    /// <summary>The face from the cache when it holds a sound copy; else rasterised from <paramref name="ttf"/> and stored.</summary>
    public static unsafe Font? Load(string folder, string face, byte[] ttf, int baseSize, int[] codepoints)
    {
        var path = Path.Combine(folder, SpriteCache.FileName("font_" + face + "_" + baseSize).Replace(".sprite", ".font", StringComparison.Ordinal));
        var key = Key(face, baseSize, codepoints);
        if (TryRead(path, key, out var cached)) return cached;
        if (Rasterise(ttf, baseSize, codepoints) is not { } font) return null;
        Store(path, key, font);
        // Read back what was stored, so a first start draws exactly what every later start will.
        if (TryRead(path, key, out cached))
        {
            Raylib.UnloadFont(font);
            return cached;
        }
        return font;
    }

    /// <summary>
    /// Glyphs are packed with a wide gap: small labels sample the atlas's smaller mip levels, where the library's
    /// usual 4 pixels shrink below a texel and the neighbouring glyph shows as a faint mark beside the letter.
    /// </summary>
    public const int GlyphPadding = 10;

    private static unsafe Font? Rasterise(byte[] ttf, int baseSize, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, ttf.Length, baseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
        var font = new Font
        {
            BaseSize = baseSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding,
            Glyphs = glyphs, Recs = recs, Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        if (!Raylib.IsFontValid(font))
        {
            Raylib.UnloadFont(font);
            return null;
        }
        return font;
    }

    private static byte[] Key(string face, int baseSize, int[] codepoints)
    {
        var sb = new StringBuilder(SpriteCache.CodeVersion).Append('|').Append(face).Append('|').Append(baseSize);
        foreach (var c in codepoints) sb.Append(',').Append(c);
        return SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    private static unsafe void Store(string path, byte[] key, Font font)
    {
        var image = Raylib.LoadImageFromTexture(font.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
            var pixels = image.Width * image.Height * 2;
            var n = font.GlyphCount;
            using var body = new MemoryStream();
            using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
            {
                w.Write(font.BaseSize);
                w.Write(font.GlyphPadding);
                w.Write(n);
                for (var i = 0; i < n; i++)
                {
                    var g = font.Glyphs[i];
                    var r = font.Recs[i];
                    w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
                    w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
                }
                w.Write(image.Width);
                w.Write(image.Height);
                w.Write(GrayAlphaChain(new ReadOnlySpan<byte>(image.Data, pixels), image.Width, image.Height));
            }
            var bytes = body.ToArray();
            var header = new byte[4 + 4 + 32 + 32];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), FormatVersion);
            key.CopyTo(header, 8);
            SHA256.HashData(bytes).CopyTo(header, 40);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + "." + Environment.ProcessId + ".tmp";
            using (var file = File.Create(temp))
            {
                file.Write(header);
                file.Write(bytes);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write("font cache: not stored: " + ex.Message);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe bool TryRead(string path, byte[] key, out Font font)
    {
        font = default;
        byte[] all;
        try
        {
            if (!File.Exists(path)) return false;
            all = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (all.Length < 72 || BinaryPrimitives.ReadUInt32LittleEndian(all) != Magic ||
            BinaryPrimitives.ReadInt32LittleEndian(all.AsSpan(4)) != FormatVersion || !all.AsSpan(8, 32).SequenceEqual(key))
            return false;
        var body = all.AsSpan(72);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(all.AsSpan(40, 32)))
        {
            Log.Write("font cache: " + Path.GetFileName(path) + " is damaged, rasterising the face again");
            return false;
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(all, 72, all.Length - 72));
            var baseSize = r.ReadInt32();
            var padding = r.ReadInt32();
            var n = r.ReadInt32();
            if (n <= 0 || n > 65536) return false;
            // Allocated by the library, so its UnloadFont frees them as it frees its own.
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * n));
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * n));
            for (var i = 0; i < n; i++)
            {
                glyphs[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
                recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            }
            var width = r.ReadInt32();
            var height = r.ReadInt32();
            var (length, mips) = ChainSize(width, height);
            var pixels = r.ReadBytes(length);
            if (pixels.Length != length) return false;
            Texture2D texture;
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = mips, Format = PixelFormat.UncompressedGrayAlpha };
                texture = Raylib.LoadTextureFromImage(image);
            }
            font = new Font { BaseSize = baseSize, GlyphCount = n, GlyphPadding = padding, Glyphs = glyphs, Recs = recs, Texture = texture };
            return texture.Id != 0;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    private static (int Length, int Mips) ChainSize(int width, int height)
    {
        int length = width * height * 2, mips = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            length += width * height * 2;
            mips++;
        }
        return (length, mips);
    }

    /// <summary>The atlas with its whole mip chain, each level averaged from the one above with the grey weighted by coverage.</summary>
    private static byte[] GrayAlphaChain(ReadOnlySpan<byte> level0, int width, int height)
    {
        var (length, _) = ChainSize(width, height);
        var chain = new byte[length];
        level0.CopyTo(chain);
        int src = 0, dst = level0.Length, w = width, h = height;
        while (w > 1 || h > 1)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (var y = 0; y < nh; y++)
                for (var x = 0; x < nw; x++)
                {
                    int gray = 0, alpha = 0;
                    for (var dy = 0; dy < 2; dy++)
                        for (var dx = 0; dx < 2; dx++)
                        {
                            var i = src + ((Math.Min(y * 2 + dy, h - 1) * w) + Math.Min(x * 2 + dx, w - 1)) * 2;
                            gray += chain[i] * chain[i + 1];
                            alpha += chain[i + 1];
                        }
                    var o = dst + (y * nw + x) * 2;
                    chain[o] = (byte)(alpha > 0 ? (gray + alpha / 2) / alpha : chain[src]);
                    chain[o + 1] = (byte)((alpha + 2) / 4);
                }
            src = dst;
            dst += nw * nh * 2;
            w = nw;
            h = nh;
        }
        return chain;
    }
}
