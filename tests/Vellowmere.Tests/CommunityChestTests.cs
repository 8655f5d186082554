/*
 * Checks the rules of the community chest through static members that take the time, the points or
 * the player rows as arguments, so no game has to be started. The tests cover levels from points,
 * the monthly calendar with its progress, waiting and claim views, the bonus by rank and the
 * rewards a claim pays. ManagerSocial supplies what is listed for the player, the reward rows and
 * the bonus text.
 */
using Vellowmere.Game.Shop;
using Vellowmere.Game.Social;

namespace Vellowmere.Tests;

public class CommunityChestTests
{
    /// <summary>
    /// A threshold is tested with the last value below it and the first value on it: 1263 is level
    /// 0 and 1264 is level 1. The largest int checks that the level stops at 27.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1263, 0)]
    [InlineData(1264, 1)]
    [InlineData(4135, 1)]
    [InlineData(4136, 2)]
    [InlineData(int.MaxValue, 27)]
    public void Levels_follow_the_float_thresholds(int points, int level) =>
        Assert.Equal(level, CommunityChest.ChestLevel(points));

    /// <summary>
    /// Progress runs through the 28th, and the days after it wait for the next month. Days are cut
    /// to whole ones: from noon on the 26th to the end of the 28th is 2.5 days, shown as 2. Under
    /// one day the text turns to hours and minutes.
    /// </summary>
    [Theory]
    // A 31-day month.
    [InlineData(2027, 1, 26, 12, ChestView.Progress, "ends in 2 days")]
    [InlineData(2027, 1, 27, 12, ChestView.Progress, "ends in 1 day")]
    [InlineData(2027, 1, 28, 18, ChestView.Progress, "ends in 6h 0m")]
    [InlineData(2027, 1, 29, 12, ChestView.Waiting, "starts in 2 days")]
    [InlineData(2027, 1, 30, 12, ChestView.Waiting, "starts in 1 day")]
    [InlineData(2027, 1, 31, 21, ChestView.Waiting, "starts in 3h 0m")]
    // A 28-day month has no closed days.
    [InlineData(2027, 2, 28, 23, ChestView.Progress, "ends in 1h 0m")]
    public void The_period_reads_the_local_calendar(int year, int month, int day, int hour, ChestView view, string text)
    {
        // With -1 for both records nothing is claimable, so the date alone picks the view.
        var (shown, said) = CommunityChest.Period(new DateTime(year, month, day, hour, 0, 0), cc: -1, cp: -1);
        Assert.Equal(view, shown);
        Assert.Equal(text, said);
    }

    [Fact]
    public void A_recorded_level_is_claimable()
    {
        Assert.Equal(ChestView.Claim, CommunityChest.Period(new DateTime(2027, 1, 10), cc: -1, cp: 3).View);
        Assert.Equal(ChestView.Claim, CommunityChest.Period(new DateTime(2027, 1, 30), cc: 4, cp: -1).View);
        // The record that could be claimed on the 30th leaves the 10th in Progress, so the date
        // decides whether it counts yet.
        Assert.Equal(ChestView.Progress, CommunityChest.Period(new DateTime(2027, 1, 10), cc: 4, cp: -1).View);
    }

    [Theory]
    [InlineData(3, 0, 3)] // first of three: (3-0-1)(3-0)/2 = 3 %
    [InlineData(3, 2, 0)]
    [InlineData(5, 0, 10)]
    [InlineData(5, 1, 6)]
    [InlineData(4, 0, 6)]
    public void The_rank_bonus_counts_the_players_ranked_below(int players, int ownIndex, int percent)
    {
        // A row holds the place, the points and whether it is the player's own. These rows have
        // points above zero; the one added below has none and must not raise the bonus, though it
        // ranks last.
        var rows = Enumerable.Range(0, players).Select(i => (i, 100 - i, i == ownIndex)).ToList();
        Assert.Equal(percent, (int)MathF.Round(CommunityChest.RankBonus(rows) * 100f));
        rows.Add((players, 0, false));
        Assert.Equal(percent, (int)MathF.Round(CommunityChest.RankBonus(rows) * 100f));
    }

    [Fact]
    public void A_claim_raises_only_gold_diamonds_and_flutes_and_leaves_the_table_alone()
    {
        // A bonus of 0.8 multiplies by 1.8, so 1440 comes from 800 in the table.
        Assert.Equal(1440, CommunityChest.ClaimRewards(0, 0.8f)[0].quantity);
        var top = CommunityChest.ClaimRewards(27, 0.5f);
        Assert.Equal(67200, top.Single(r => r.typeReward == TypeReward.Gold).quantity);
        Assert.Equal(63, top.Single(r => r.typeReward == TypeReward.Flute1).quantity);
        Assert.Equal(12, top.Single(r => r.typeReward == TypeReward.Boost_Match2).quantity);
        Assert.Equal(2, top.Single(r => r.typeReward == TypeReward.DecorSet).quantity);
        // Read after the claim above, which paid 44800 * 1.5 = 67200: the table must still hold
        // the plain amount, or the next claim would start from a raised one.
        Assert.Equal(44800, CommunityChest.RewardGroups[27][0].quantity);
        Assert.Equal(CommunityChest.ClaimRewards(5, 0f).Select(r => r.quantity), CommunityChest.RewardGroups[5].Select(r => r.quantity));
    }

    /// <summary>
    /// The text uses the largest unit reached and the next one down, so 10920 seconds read as 3h
    /// 2m. A negative span gives a fixed text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(-1, "time data corrupted")]
    [InlineData(0, "0s")]
    [InlineData(59, "59s")]
    [InlineData(61, "1m 1s")]
    [InlineData(3 * 3600 + 120, "3h 2m")]
    [InlineData(2 * 86400 + 5 * 3600, "2d 5h")]
    public void Durations_read_in_their_largest_units(int seconds, string text) =>
        Assert.Equal(text, CommunityChest.Get_Text_DiffDuration(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// View and Period are separate calls that must give the same answer. The dates lie on both
    /// sides of the 28th, with and without a record, to catch a change made to only one of them.
    /// </summary>
    [Theory]
    [InlineData(2027, 1, 10, -1, -1)]
    [InlineData(2027, 1, 28, 3, -1)]
    [InlineData(2027, 1, 29, -1, -1)]
    [InlineData(2027, 1, 29, 3, -1)]
    [InlineData(2027, 1, 31, -1, 2)]
    [InlineData(2027, 2, 28, -1, -1)]
    public void The_view_without_its_text_agrees_with_the_period(int year, int month, int day, int cc, int cp)
    {
        var at = new DateTime(year, month, day, 15, 0, 0);
        Assert.Equal(CommunityChest.Period(at, cc, cp).View, CommunityChest.View(at, cc, cp));
    }

    /// <summary>
    /// The list runs from the given level to 27, so level 2 gives 27 - 2 + 1 = 26 rows. A level
    /// past the end is held at 27 and still gives one row.
    /// </summary>
    [Theory]
    [InlineData(0, 28)]
    [InlineData(2, 26)]
    [InlineData(27, 1)]
    [InlineData(40, 1)]
    public void The_reward_list_starts_at_the_level_reached_and_highlights_only_it(int level, int rows)
    {
        var shown = ManagerSocial.RewardRowsFrom(level).ToList();
        Assert.Equal(rows, shown.Count);
        Assert.Equal(Math.Min(level, CommunityChest.LEVEL_MAX), shown[0].Level);
        Assert.Equal(CommunityChest.LEVEL_MAX, shown[^1].Level);
        Assert.Equal(new[] { shown[0].Level }, shown.Where(r => r.IsCurrent).Select(r => r.Level));
    }

    [Theory]
    [InlineData(0f, "+0%")]
    [InlineData(0.5f, "+50%")]
    [InlineData(0.3f, "+30%")]
    [InlineData(0.06f, "+6%")]
    public void Bonus_texts_read_in_whole_percents(float fraction, string text) =>
        Assert.Equal(text, ManagerSocial.TextBonus(fraction));

    [Fact]
    public void Tied_players_take_the_rank_bonus_of_the_places_they_were_given()
    {
        // Equal points, positions 0 and 1: the one placed first counts the other below it.
        Assert.Equal(0.01f, CommunityChest.RankBonus([(0, 500, true), (1, 500, false)]), 4);
        // The second of two has nobody below: (2-1-1)(2-1)/2 = 0, where the first gets
        // (2-0-1)(2-0)/2 = 1 %.
        Assert.Equal(0f, CommunityChest.RankBonus([(0, 500, false), (1, 500, true)]), 4);
    }
}
