using Vellowmere.Desktop.Art;

namespace Vellowmere.Desktop.Tests;

/// <summary>
/// Which first mip level a picture needs for a draw: the nearest-level choice reads level round(log2 of texels per
/// pixel), so a chain from level b draws what the full chain draws only while that level is b or later.
/// </summary>
public sealed class MipLevelTests
{
    [Theory]
    // A 256-pixel piece at base 1 (128 texels): drawn at 100 pixels the full chain reads level 1, so base 1 holds.
    [InlineData(128f / 100f, 1, 1)]
    // At 170 pixels the full chain still reads level 1 (log2 1.51 = 0.59), but within the margin: read level 0 again.
    [InlineData(128f / 170f, 1, 0)]
    // At 190 pixels the full chain reads level 0.
    [InlineData(128f / 190f, 1, 0)]
    // Magnified twice over a chain from level 2: the full chain reads level 1; more than that, level 0.
    [InlineData(0.5f, 2, 1)]
    [InlineData(0.2f, 2, 0)]
    // A quarter-size draw of a chain from level 2 needs level 2 still; an eighth-size draw of a full chain could start at 3.
    [InlineData(1f, 2, 2)]
    [InlineData(8f, 0, 0)]
    [InlineData(1.2f, 2, 2)]
    [InlineData(0.75f, 2, 1)]
    // A draw whose size cannot be told needs the whole chain.
    [InlineData(0f, 1, 0)]
    [InlineData(float.NaN, 1, 0)]
    public void The_level_needed_follows_the_nearest_level_the_full_chain_reads(float texelsPerPixel, int firstLevel, int needed) =>
        Assert.Equal(needed, SpriteAtlas.LevelNeeded(texelsPerPixel, firstLevel));
}
