/*
 * Checks how the difficulty value dm changes and what depends on it: fruit quota sizes follow dm,
 * while the odds table is swapped by a boost. The theories get a fresh ManagerGlobal from
 * NewGlobal, and the random results are sampled many times and judged by their smallest and
 * largest value.
 */
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;

namespace Vellowmere.Tests.Progression;

public class DifficultyTests
{
    private static ManagerGlobal NewGlobal(int dm, int streak)
    {
        new ManagerShop();
        var global = new ManagerGlobal(new HolderData()) { dm = dm };
        for (var i = 0; i < streak; i++) global.winStreak_temp.Add("4");
        return global;
    }

    /// <summary>
    /// With dm 8 and a streak of 1 the result is 9 or 10 depending on the draw, so 200 seeds are
    /// tried and both ends must turn up. Results are held to 1 to 30: 45 falls to 30 and 0 rises to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(8, 1, 9, 10)]
    [InlineData(8, 4, 10, 10)]
    [InlineData(29, 7, 30, 30)]
    [InlineData(45, 0, 30, 30)]
    [InlineData(0, 0, 1, 1)]
    public void A_feed_raises_the_difficulty_by_the_streak(int dm, int streak, int low, int high)
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 200; seed++)
        {
            GameRandom.Reseed(seed);
            var global = NewGlobal(dm, streak);
            global.AdjustDiffMod(ModeDiffAdjust.Increase);
            seen.Add(global.dm);
        }
        Assert.Equal(low, seen.Min());
        Assert.Equal(high, seen.Max());
    }

    /// <summary>
    /// Halving 25 gives 12.5, which goes to the even 12, while 11 gives 5.5 and goes to 6; 40 gives
    /// 20 but stops at 15. Multiplying 30 by 1.5 gives 45, so the feed's limit of 30 does not hold
    /// here.
    /// </summary>
    [Theory]
    [InlineData(ModeDiffAdjust.Halve, 25, 12)]
    [InlineData(ModeDiffAdjust.Halve, 9, 4)]
    [InlineData(ModeDiffAdjust.Halve, 40, 15)]
    [InlineData(ModeDiffAdjust.Halve, 11, 6)]
    [InlineData(ModeDiffAdjust.Mult15, 30, 45)]
    [InlineData(ModeDiffAdjust.Mult15, 5, 8)]
    [InlineData(ModeDiffAdjust.Mult15, 3, 4)]
    public void Losses_halve_and_continues_multiply_with_ties_to_even(ModeDiffAdjust mode, int dm, int expected)
    {
        var global = NewGlobal(dm, 0);
        var saves = global.SaveRequests.GetValueOrDefault("triggered");
        global.AdjustDiffMod(mode);
        Assert.Equal(expected, global.dm);
        Assert.Equal(saves + 1, global.SaveRequests["triggered"]);
    }

    [Theory]
    [InlineData(0, false, 10, 12)]
    [InlineData(8, false, 28, 36)]
    [InlineData(30, false, 78, 100)]
    [InlineData(45, false, 78, 100)]
    [InlineData(-3, false, 10, 12)]
    [InlineData(8, true, 5, 6)]
    public void Quota_sizes_follow_the_difficulty(int dm, bool forgiven, int min, int max)
    {
        var global = NewGlobal(dm, 0);
        var seen = new List<int>();
        // Both bounds are inclusive and must be drawn within 3000 tries; dm -3 and 45 give the
        // same ranges as 0 and 30.
        for (var i = 0; i < 3000; i++) seen.Add(global.GenerateFruitQuotaMax(forgiven));
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }

    [Fact]
    public void The_Equalizer_makes_every_status_as_likely()
    {
        var shop = new ManagerShop();
        var global = new ManagerGlobal(new HolderData());
        Assert.Same(ManagerGlobal.ODDS_ANIMAL, global.AnimalOdds);
        shop.ActivateBoost(TypeBoost.Equalizer, 60f);
        Assert.Same(ManagerGlobal.ODDS_EQUALIZER, global.AnimalOdds);
        Assert.Equal(1f, ManagerGlobal.ODDS_ANIMAL.Sum(), 3);
        Assert.Equal(1f, ManagerGlobal.ODDS_EQUALIZER.Sum(), 3);
    }
}
