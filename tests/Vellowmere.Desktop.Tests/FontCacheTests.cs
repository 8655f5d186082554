/*
 * Writes a small two-glyph face with FontCache, then reads it back whole, damaged or not written
 * at all. The key given to Write must be given to Read as well, and Read answers null for whatever
 * it does not accept. The atlas is small enough for its mip chain and averaged coverage to be
 * worked out by hand.
 */
using Raylib_cs;

namespace Vellowmere.Desktop.Tests;

/// <summary>The font cache's files: white glyphs are kept as coverage alone, and anything damaged or stale is not read.</summary>
public sealed class FontCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has its own folder and none
    /// sees another's file.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vellowmere-font-cache-" + Guid.NewGuid().ToString("N"));
    private readonly byte[] key = FontCache.Key("Test", 16, [65, 66]);

    public void Dispose()
    {
        // The missing-file test never writes, and deleting a folder that does not exist would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    private static readonly FontCache.FontGlyph[] Glyphs =
    [
        new(new GlyphInfo { Value = 65, OffsetX = 1, OffsetY = 2, AdvanceX = 9 }, new Rectangle(0, 0, 4, 2)),
        new(new GlyphInfo { Value = 66, OffsetX = 0, OffsetY = 3, AdvanceX = 8 }, new Rectangle(4, 0, 4, 2)),
    ];

    /// <summary>An 8 × 2 grey-and-alpha atlas: white everywhere, or with one grey pixel.</summary>
    private static byte[] Atlas(bool white)
    {
        var pixels = new byte[8 * 2 * 2];
        for (var i = 0; i < 16; i++)
        {
            pixels[i * 2] = 255;
            // Coverage runs from 0 to 240 in steps of 16, so each pixel has its own value and a
            // misplaced one shows.
            pixels[i * 2 + 1] = (byte)(i * 16);
        }
        // Byte 6 is the grey of pixel 3. One pixel that is not white is enough to make the file
        // keep both channels.
        if (!white) pixels[6] = 100;
        return pixels;
    }

    private string Written(bool white = true)
    {
        var path = FontCache.PathOf(folder, "Test", 16);
        FontCache.Write(path, key, 16, 10, Glyphs, 8, 2, Atlas(white));
        return path;
    }

    [Theory]
    [InlineData(true, FontCache.CoverageOnly)]
    [InlineData(false, FontCache.GrayAndCoverage)]
    public void A_written_face_reads_back_with_its_metrics_and_chain(bool white, int channels)
    {
        using var file = FontCache.Read(Written(white), key);
        Assert.NotNull(file);
        Assert.Equal(channels, file.Channels);
        Assert.Equal((16, 10, 8, 2), (file.BaseSize, file.Padding, file.Width, file.Height));
        Assert.Equal(Glyphs, file.Glyphs);
        // 8 × 2, 4 × 1, 2 × 1, 1 × 1.
        Assert.Equal(4, file.Mips);
        // The four levels hold 23 pixels: 23 bytes with coverage alone, 46 with grey as well.
        Assert.Equal((16 + 4 + 2 + 1) * channels, file.PixelSpan.Length);
        // Level 0 as given; level 1 averages each 2 × 2 block's coverage.
        var coverage = channels == 1 ? file.PixelSpan.ToArray() : file.PixelSpan.ToArray().Where((_, i) => i % 2 == 1).ToArray();
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)(i * 16)), coverage[..16]);
        // The first block is pixels 0 and 1 with 8 and 9 below them; the added 2 rounds to
        // nearest, and 290 / 4 gives 72.
        Assert.Equal((byte)((0 + 16 + 128 + 144 + 2) / 4), coverage[16]);
    }

    /// <summary>
    /// Each name must match a case in the switch below; an unmatched one would leave the file
    /// intact, and the test would fail because it reads back.
    /// </summary>
    public static TheoryData<string> Damages => new() { "flipped pixel", "flipped metric", "truncated", "grown", "empty", "garbage", "other key", "old version" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_stale_file_is_not_read(string damage)
    {
        var path = Written();
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "flipped pixel": bytes[^3] ^= 0x10; break;
            case "flipped metric": bytes[72 + 12 + 4] ^= 1; break;
            case "truncated": bytes = bytes[..^5]; break;
            case "grown": bytes = [.. bytes, 0]; break;
            case "empty": bytes = []; break;
            // Keeps the length, so the content alone must give the file away.
            case "garbage": new Random(5).NextBytes(bytes); break;
            case "other key": bytes[9] ^= 1; break;
            case "old version": bytes[4] = 2; break;
        }
        File.WriteAllBytes(path, bytes);
        Assert.Null(FontCache.Read(path, key));
    }

    [Fact]
    public void A_missing_file_is_not_read()
    {
        Assert.Null(FontCache.Read(FontCache.PathOf(folder, "Test", 16), key));
    }
}
