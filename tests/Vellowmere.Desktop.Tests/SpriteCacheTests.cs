/*
 * Runs SpriteCache against a temporary folder and counts how often the sprite's paint callback is
 * called. A load that leaves the count alone came from disk; one that raises it was painted. Tests
 * usually open a second SpriteCache on the same folder, so what it returns cannot come from the
 * first object's memory. They cover damaged files, partial chains, changed cache keys and an
 * unusable folder, and the last ones check mip averaging and file naming on their own.
 */
using Vellowmere.Desktop.Art;

namespace Vellowmere.Desktop.Tests;

/// <summary>The sprite cache on disk: a sound file is read back as painted, anything else is painted again and replaced.</summary>
public sealed class SpriteCacheTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so parallel or earlier runs never share files. The folder
    /// is not created here, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vellowmere-sprite-cache-" + Guid.NewGuid().ToString("N"));
    private int paints;

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// The callback only counts and draws one disc, so two entries with equal arguments give equal
    /// pixels. The name and inputs can be varied to test what the cache tells apart.
    /// </summary>
    private SpriteCatalog.Entry Entry(string name = "test_disc", string inputs = "") =>
        new(name, 24, 12, 24, 12, c =>
        {
            Interlocked.Increment(ref paints);
            c.Fill(Shape.Circle(12, 6, 5), new Rgba(0.9f, 0.4f, 0.1f));
        }, inputs, Lazy: true);

    /// <summary>
    /// Copies the bytes out before the chain is disposed, so results can be compared afterwards.
    /// </summary>
    private static byte[] Pixels(PixelChain chain)
    {
        using (chain) return chain.Bytes.ToArray();
    }

    [Fact]
    public void A_warm_cache_reads_the_sprite_back_without_painting()
    {
        var cache = new SpriteCache(folder, "art-1");
        var entry = Entry();
        var painted = Pixels(cache.Load(entry));
        var read = Pixels(new SpriteCache(folder, "art-1").Load(entry));
        Assert.Equal(1, paints);
        Assert.Equal(painted, read);
        // 24 × 12, 12 × 6, 6 × 3, 3 × 1, 1 × 1.
        Assert.Equal((24 * 12 + 12 * 6 + 6 * 3 + 3 + 1) * 4, read.Length);
    }

    public static TheoryData<string> Damages => new() { "flipped pixel", "truncated", "flipped header", "empty", "garbage" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_painted_again_and_replaced(string damage)
    {
        var cache = new SpriteCache(folder, "art-1");
        var entry = Entry();
        var good = Pixels(cache.Load(entry));
        var path = cache.PathOf(entry);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // XOR with a nonzero mask always changes the byte, so the damage is real whatever
            // value was there.
            case "flipped pixel": bytes[^7] ^= 0x40; break;
            case "truncated": bytes = bytes[..^10]; break;
            case "flipped header": bytes[42] ^= 1; break; // the width
            case "empty": bytes = Array.Empty<byte>(); break;
            // The fixed seed gives the same garbage on each run, and the file keeps its length, so
            // size alone cannot reveal it.
            case "garbage": new Random(3).NextBytes(bytes); break;
        }
        File.WriteAllBytes(path, bytes);

        var again = Pixels(new SpriteCache(folder, "art-1").Load(entry));
        // One paint for the first load and one for the damaged file.
        Assert.Equal(2, paints);
        Assert.Equal(good, again);
        // The replaced file is sound again: the next start reads it without painting.
        Assert.Equal(good, Pixels(new SpriteCache(folder, "art-1").Load(entry)));
        Assert.Equal(2, paints);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_chain_read_from_a_later_level_is_the_full_chain_from_there_on(int level)
    {
        var entry = Entry();
        var full = Pixels(new SpriteCache(folder, "art-1").Load(entry));
        // For level 1 this is 12 × 6 at byte 1152 (24 × 12 × 4); for level 3 it is 3 × 1 at byte
        // 1512, leaving 16 bytes of the 1528.
        var (width, height, offset) = PixelChain.Level(24, 12, level);
        using var tail = new SpriteCache(folder, "art-1").Load(entry, level);
        Assert.Equal((width, height), (tail.Width, tail.Height));
        Assert.Equal(full[(int)offset..], tail.Bytes.ToArray());
        Assert.Equal(1, paints);
        // Straight after painting (no file yet), the same levels.
        File.Delete(new SpriteCache(folder, "art-1").PathOf(entry));
        Assert.Equal(full[(int)offset..], Pixels(new SpriteCache(folder, "art-1").Load(entry, level)));
        Assert.Equal(2, paints);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Damage_in_a_level_that_is_not_kept_is_still_found(int level)
    {
        var cache = new SpriteCache(folder, "art-1");
        var entry = Entry();
        var full = Pixels(cache.Load(entry));
        var path = cache.PathOf(entry);
        var bytes = File.ReadAllBytes(path);
        bytes[100] ^= 0x40; // a pixel of level 0, only hashed when reading from a later level
        File.WriteAllBytes(path, bytes);

        var (_, _, offset) = PixelChain.Level(24, 12, level);
        // Only later levels are returned here, yet the changed byte in level 0 must still cause a
        // repaint. The full load below then reads the replaced file, so the count stays at 2.
        Assert.Equal(full[(int)offset..], Pixels(new SpriteCache(folder, "art-1").Load(entry, level)));
        Assert.Equal(2, paints);
        Assert.Equal(full, Pixels(new SpriteCache(folder, "art-1").Load(entry)));
        Assert.Equal(2, paints);
    }

    [Fact]
    public void New_art_code_or_new_inputs_repaint_once()
    {
        Pixels(new SpriteCache(folder, "art-1").Load(Entry()));
        Pixels(new SpriteCache(folder, "art-2").Load(Entry()));
        Pixels(new SpriteCache(folder, "art-2").Load(Entry()));
        // The first load for each version paints; the third finds the art-2 file and does not.
        Assert.Equal(2, paints);
        Pixels(new SpriteCache(folder, "art-2").Load(Entry(inputs: "other colours")));
        Assert.Equal(3, paints);
    }

    [Fact]
    public void An_unwritable_folder_still_gives_the_sprite()
    {
        // A plain file at the folder's path makes creating or writing the cache there fail,
        // without depending on permissions.
        var blocker = Path.Combine(Path.GetTempPath(), "vellowmere-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the cache folder should be");
        try
        {
            var chain = Pixels(new SpriteCache(blocker, "art-1").Load(Entry()));
            Assert.NotEmpty(chain);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void Mip_levels_average_in_premultiplied_colour()
    {
        // Half opaque red beside clear pixels: the level below keeps the red, only its coverage halves.
        var canvas = new Canvas(2, 2);
        // Four floats per pixel, row by row: pixel (0,0) starts at index 0 and (0,1) at index 8.
        canvas.Pixels[0] = 0.5f; canvas.Pixels[3] = 0.5f; // (0,0): red at alpha 0.5, premultiplied
        canvas.Pixels[8] = 0.5f; canvas.Pixels[11] = 0.5f; // (0,1)
        using var chain = PixelChain.FromCanvas(canvas);
        var last = chain.Bytes[^4..].ToArray();
        // Red and alpha both average to (0.5 + 0 + 0.5 + 0) / 4 = 0.25. Dividing red by alpha
        // gives 1, so 255, and alpha 0.25 × 255 = 63.75 rounds to 64.
        Assert.Equal(new byte[] { 255, 0, 0, 64 }, last);
    }

    [Theory]
    [InlineData("fruit_Apl", "fruit_Apl.sprite")]
    [InlineData("decor/tree 1", "decor~002ftree~00201.sprite")]
    public void File_names_are_safe_for_any_sprite_name(string name, string file) =>
        Assert.Equal(file, SpriteCache.FileName(name));
}
