using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Raylib_cs;
using Vellowmere.Desktop.Art;
using Vellowmere.Engine;

namespace Vellowmere.Desktop;

/// <summary>
/// A face's rasterised glyph atlas and metrics kept in the user's cache folder, so a start reads them instead
/// of rasterising every glyph again. One file per face: a key (code version, face, size, characters), the
/// metrics, the atlas pixels with their mip chain and a SHA-256 of all of it; anything that does not match is
/// rebuilt and replaced. The library paints every glyph white, so the atlas is kept as its coverage alone (one
/// byte a pixel) and drawn through an alpha-only texture: the same samples as white grey-and-alpha at half
/// the memory. The file is read into one native buffer, checked and uploaded from there.
/// </summary>
public static class FontCache
{
    private const uint Magic = 0x544E4F46; // "FONT"
    private const int FormatVersion = 3;
    private const int HeaderLength = 4 + 4 + 32 + 32;
    private const int GlyphLength = 8 * 4;

    /// <summary>Larger than any atlas of the game's characters; a header claiming more is damage, not a font.</summary>
    private const long MaxBodyLength = 64L << 20;

    /// <summary>Coverage only (white glyphs), or grey and coverage.</summary>
    public const int CoverageOnly = 1, GrayAndCoverage = 2;

    /// <summary>
    /// The face from the cache when it holds a sound copy, else rasterised from the face's file and stored; the face with its atlas uploaded from mip level <paramref name="firstLevel"/> on when it comes from the cache (the
    /// glyphs' rectangles stay in the full atlas's texels); <paramref name="level"/> is the level it got (0 for a face
    /// that could not be stored and read back).
    /// </summary>
    public static unsafe Font? Load(string folder, string face, Func<byte[]> ttf, int baseSize, int[] codepoints, int firstLevel, out int level)
    {
        var path = PathOf(folder, face, baseSize);
        var key = Key(face, baseSize, codepoints);
        if (Upload(Read(path, key), firstLevel, out level) is { } cached) return cached;
        if (Rasterise(ttf(), baseSize, codepoints) is not { } font) return null;
        Store(path, key, font);
        // Read back what was stored, so a first start draws exactly what every later start will.
        if (Upload(Read(path, key), firstLevel, out level) is { } stored)
        {
            Raylib.UnloadFont(font);
            return stored;
        }
        level = 0;
        return font;
    }

    /// <summary>The face's atlas alone from mip level <paramref name="level"/> on, read from the cache; null when the file is not sound.</summary>
    public static unsafe Texture2D? LoadTexture(string folder, string face, int baseSize, int[] codepoints, int level)
    {
        using var file = Read(PathOf(folder, face, baseSize), Key(face, baseSize, codepoints));
        if (file == null) return null;
        var texture = UploadAtlas(file, level, out _);
        return texture.Id != 0 ? texture : null;
    }

    public static string PathOf(string folder, string face, int baseSize) =>
        Path.Combine(folder, SpriteCache.FileName("font_" + face + "_" + baseSize).Replace(".sprite", ".font", StringComparison.Ordinal));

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

    public static byte[] Key(string face, int baseSize, int[] codepoints)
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
            var level0 = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2);
            var glyphs = new FontGlyph[font.GlyphCount];
            for (var i = 0; i < glyphs.Length; i++) glyphs[i] = new FontGlyph(font.Glyphs[i], font.Recs[i]);
            Write(path, key, font.BaseSize, font.GlyphPadding, glyphs, image.Width, image.Height, level0);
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

    /// <summary>One glyph's metrics and its place in the atlas.</summary>
    public readonly record struct FontGlyph(GlyphInfo Info, Rectangle Rec);

    /// <summary>
    /// Writes a face's file from its grey-and-alpha atlas (level 0): coverage only when every pixel is white, as the
    /// library paints glyphs, else grey and coverage; the mip chain is averaged here. Atomic: temporary file, then a rename.
    /// </summary>
    public static void Write(string path, byte[] key, int baseSize, int padding, FontGlyph[] glyphs, int width, int height, ReadOnlySpan<byte> grayAlpha)
    {
        var chain = GrayAlphaChain(grayAlpha, width, height);
        var white = true;
        for (var i = 0; i < chain.Length && white; i += 2) white = chain[i] == 255;
        var channels = white ? CoverageOnly : GrayAndCoverage;
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(baseSize);
            w.Write(padding);
            w.Write(glyphs.Length);
            foreach (var (g, r) in glyphs)
            {
                w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
                w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
            }
            w.Write(width);
            w.Write(height);
            w.Write(channels);
            if (white)
                for (var i = 1; i < chain.Length; i += 2) w.Write(chain[i]);
            else
                w.Write(chain);
        }
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        Span<byte> header = stackalloc byte[HeaderLength];
        BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
        key.CopyTo(header[8..]);
        SHA256.HashData(bytes, header[40..]);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        using (var file = File.Create(temp))
        {
            file.Write(header);
            file.Write(bytes);
            file.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>A face's file as read and checked: metrics and the atlas's pixel chain in one native buffer. Dispose frees it.</summary>
    public sealed unsafe class FontFile : IDisposable
    {
        private byte* body;

        internal FontFile(byte* body, int baseSize, int padding, FontGlyph[] glyphs, int width, int height, int channels, int mips, int pixelsOffset, int pixelsLength)
        {
            this.body = body;
            BaseSize = baseSize;
            Padding = padding;
            Glyphs = glyphs;
            Width = width;
            Height = height;
            Channels = channels;
            Mips = mips;
            PixelsOffset = pixelsOffset;
            PixelsLength = pixelsLength;
        }

        public int BaseSize { get; }
        public int Padding { get; }
        public FontGlyph[] Glyphs { get; }
        public int Width { get; }
        public int Height { get; }
        public int Channels { get; }
        public int Mips { get; }
        private int PixelsOffset { get; }
        private int PixelsLength { get; }

        public byte* Pixels => body != null ? body + PixelsOffset : throw new ObjectDisposedException(nameof(FontFile));

        public ReadOnlySpan<byte> PixelSpan => new(Pixels, PixelsLength);

        public void Dispose()
        {
            if (body == null) return;
            NativeMemory.Free(body);
            body = null;
        }
    }

    /// <summary>Reads and checks a face's file; null when it is missing, of another version or key, damaged or truncated.</summary>
    public static unsafe FontFile? Read(string path, byte[] key)
    {
        byte* body = null;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var length = RandomAccess.GetLength(handle) - HeaderLength;
            Span<byte> header = stackalloc byte[HeaderLength];
            if (length < 16 || length > MaxBodyLength || RandomAccess.Read(handle, header, 0) != HeaderLength ||
                BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion ||
                !header.Slice(8, 32).SequenceEqual(key))
                return null;
            body = (byte*)NativeMemory.Alloc((nuint)length);
            var span = new Span<byte>(body, (int)length);
            if (RandomAccess.Read(handle, span, HeaderLength) != span.Length) return Damaged(path);
            Span<byte> sum = stackalloc byte[32];
            SHA256.HashData(span, sum);
            if (!sum.SequenceEqual(header.Slice(40, 32))) return Damaged(path);
            var file = Parse(body, span);
            if (file == null) return Damaged(path);
            body = null;
            return file;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write("font cache: " + Path.GetFileName(path) + " not read: " + ex.Message);
            return null;
        }
        finally
        {
            if (body != null) NativeMemory.Free(body);
        }
    }

    private static FontFile? Damaged(string path)
    {
        Log.Write("font cache: " + Path.GetFileName(path) + " is damaged, rasterising the face again");
        return null;
    }

    /// <summary>The metrics and the place of the pixels; null when the sizes do not add up (the checksum matched, so only a bug gets here).</summary>
    private static unsafe FontFile? Parse(byte* body, ReadOnlySpan<byte> span)
    {
        int at = 0;
        int baseSize = Int(span, ref at), padding = Int(span, ref at), n = Int(span, ref at);
        if (n <= 0 || n > 65536 || span.Length < 12 + (long)n * GlyphLength + 12) return null;
        var glyphs = new FontGlyph[n];
        for (var i = 0; i < n; i++)
        {
            var info = new GlyphInfo { Value = Int(span, ref at), OffsetX = Int(span, ref at), OffsetY = Int(span, ref at), AdvanceX = Int(span, ref at) };
            glyphs[i] = new FontGlyph(info, new Rectangle(Float(span, ref at), Float(span, ref at), Float(span, ref at), Float(span, ref at)));
        }
        int width = Int(span, ref at), height = Int(span, ref at), channels = Int(span, ref at);
        if (width < 1 || height < 1 || width > 16384 || height > 16384 || channels is not (CoverageOnly or GrayAndCoverage)) return null;
        var (length, mips) = ChainSize(width, height, channels);
        if (span.Length - at != length) return null;
        return new FontFile(body, baseSize, padding, glyphs, width, height, channels, mips, at, (int)length);
    }

    private static int Int(ReadOnlySpan<byte> span, ref int at)
    {
        var v = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        at += 4;
        return v;
    }

    private static float Float(ReadOnlySpan<byte> span, ref int at)
    {
        var v = BinaryPrimitives.ReadSingleLittleEndian(span[at..]);
        at += 4;
        return v;
    }

    /// <summary>The atlas from mip level <paramref name="level"/> on (at most the last), uploaded. Needs the window.</summary>
    private static unsafe Texture2D UploadAtlas(FontFile file, int level, out int uploaded)
    {
        level = Math.Clamp(level, 0, file.Mips - 1);
        int width = file.Width, height = file.Height;
        long offset = 0;
        for (var i = 0; i < level; i++)
        {
            offset += (long)width * height * file.Channels;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        uploaded = level;
        return AlphaTexture.Load(file.Pixels + offset, width, height, file.Mips - level, file.Channels == CoverageOnly);
    }

    /// <summary>The face as the library's font, its atlas on the GPU from <paramref name="firstLevel"/> on; the file is freed. Needs the window.</summary>
    private static unsafe Font? Upload(FontFile? file, int firstLevel, out int level)
    {
        level = 0;
        if (file == null) return null;
        using (file)
        {
            var texture = UploadAtlas(file, firstLevel, out level);
            if (texture.Id == 0) return null;
            var n = file.Glyphs.Length;
            // Allocated by the library, so its UnloadFont frees them as it frees its own.
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * n));
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * n));
            for (var i = 0; i < n; i++)
            {
                glyphs[i] = file.Glyphs[i].Info;
                recs[i] = file.Glyphs[i].Rec;
            }
            return new Font { BaseSize = file.BaseSize, GlyphCount = n, GlyphPadding = file.Padding, Glyphs = glyphs, Recs = recs, Texture = texture };
        }
    }

    private static (long Length, int Mips) ChainSize(int width, int height, int channels)
    {
        long length = (long)width * height * channels;
        var mips = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            length += (long)width * height * channels;
            mips++;
        }
        return (length, mips);
    }

    /// <summary>The atlas with its whole mip chain, each level averaged from the one above with the grey weighted by coverage.</summary>
    private static byte[] GrayAlphaChain(ReadOnlySpan<byte> level0, int width, int height)
    {
        var (length, _) = ChainSize(width, height, 2);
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
