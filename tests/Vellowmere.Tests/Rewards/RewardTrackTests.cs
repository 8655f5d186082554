/*
 * Tests the monthly reward track of 28 days, where a day has a fruit-pop quota and two rewards
 * that open once both quota and date are reached. Start builds a game on a ZonedTime, swapping the
 * static ManagerGlobal.DefaultTime just while the host is made. The tests then read the track
 * through its rows, its manager and its named controls, and restart on the same data folder to see
 * which claims survive a new month or time zone. Row and claim indexes begin at 0, so day n is row
 * n - 1.
 */
using System.Globalization;
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Rewards;

/// <summary>A hand-moved clock in a chosen time zone.</summary>
public sealed class ZonedTime(DateTimeOffset start, TimeZoneInfo zone) : TimeProvider
{
    /// <summary>
    /// The instant stands still until a test sets it.
    /// </summary>
    public DateTimeOffset Now { get; set; } = start;

    /// <summary>
    /// Kept apart from Now, because one instant can fall on different local dates, and even in
    /// different months, depending on the zone.
    /// </summary>
    public TimeZoneInfo Zone { get; set; } = zone;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>
    /// The base class works out GetLocalNow from this and GetUtcNow, so these two overrides settle
    /// the local date as well.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => Zone;
}

public class RewardTrackTests
{
    private static readonly TimeZoneInfo Utc = TimeZoneInfo.Utc;

    /// <summary>A started game on a crafted clock with the month's fruit pops; optionally on an existing save folder.</summary>
    private static HeadlessHost Start(ZonedTime clock, int fruitPops, string? dataDir = null)
    {
        // DefaultTime is static, so it must be set before the host is built. The finally puts the
        // system clock back even when the idle check fails; otherwise later games in this process
        // would start on the crafted clock.
        ManagerGlobal.DefaultTime = clock;
        try
        {
            var host = new HeadlessHost(7, dataDir: dataDir);
            Assert.True(host.WaitForIdle(10f));
            host.Board.StopHint();
            host.Game.Global.dl = 1;
            host.Game.Global.UpdateFruitPops(fruitPops, false);
            return host;
        }
        finally
        {
            ManagerGlobal.DefaultTime = TimeProvider.System;
        }
    }

    /// <summary>
    /// Noon keeps the chosen day well away from midnight on both sides.
    /// </summary>
    private static ZonedTime On(int day, int month = 3, int hour = 12) => new(new DateTimeOffset(2027, month, day, hour, 0, 0, TimeSpan.Zero), Utc);

    /// <summary>
    /// The 0.4 seconds give the track time to open before its rows are read or clicked.
    /// </summary>
    private static void OpenTrack(HeadlessHost host)
    {
        host.Game.Ui.Set_StateMenu(StateMenu.Rewards);
        host.RunSeconds(0.4f);
    }

    /// <summary>
    /// Quotas are running totals for the month, not amounts per day: day 3 stands at 5447, of which
    /// 5447 - 3177 = 2270 come after day 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1264)]
    [InlineData(2, 3177)]
    [InlineData(3, 5447)]
    [InlineData(28, 106178)]
    public void Days_need_their_quota_of_fruit_pops(int day, int quota) => Assert.Equal(quota, ManagerRewards.DayQuota(day));

    /// <summary>
    /// The totals from DayQuota are not always enough to reach a day: 1264 gives day 1, but 3177
    /// still gives 1 and 3200 gives 2. Exact integer comparison in MaxDayFromPoints would break the
    /// 3177 row. Very large totals stop at 28.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1263, 0)]
    [InlineData(1264, 1)]
    [InlineData(3177, 1)]
    [InlineData(3200, 2)]
    [InlineData(10_000_000, 28)]
    public void Points_reach_a_day_in_single_precision(int points, int day) => Assert.Equal(day, ManagerRewards.MaxDayFromPoints(points));

    [Fact]
    public void One_short_of_day_one_on_the_twentieth_claims_nothing()
    {
        var host = Start(On(20), 1263);
        OpenTrack(host);
        var rows = host.Game.RewardTrack.Rows;
        // The fill is a float quotient, about 0.99921 here, so it is compared to five decimals.
        Assert.Equal(1263f / 1264f, rows[0].Fill.FillAmount, 5);
        // A later bar shows nothing until the day before is reached: day 2 stands at 0, not at
        // 1263 / 3177.
        Assert.All(rows.Skip(1), r => Assert.Equal(0f, r.Fill.FillAmount));
        Assert.All(rows, r => Assert.False(r.First.Button.Interactable || r.Second.Button.Interactable));
        Assert.False(host.Game.Rewards.IsNotifOn);
        // Expected texts are built with the current culture, because digit grouping and month
        // names differ between machines. Row 4 is day 5 of the month.
        Assert.Equal(1263.ToString("n0", CultureInfo.CurrentCulture), host.ReadText("rewards_points"));
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, "{0} 5", new DateTime(2027, 3, 1).ToString("MMM", CultureInfo.CurrentCulture)), host.ReadText("reward_row_4_label"));
        Assert.Equal(1264.ToString("n0", CultureInfo.CurrentCulture), host.ReadText("reward_row_0_points"));
    }

    [Fact]
    public void On_the_second_days_one_and_two_open_and_day_three_waits_for_its_date()
    {
        // 5447 is the full quota of day 3, but the date is 2 March. Points and date therefore
        // disagree for row 2: its bar is filled while its rewards stay shut.
        var host = Start(On(2), 5447);
        Assert.True(host.Game.Rewards.IsNotifOn);
        Assert.True(host.Game.Announcements.IsNotifShown_Rewards);
        OpenTrack(host);
        var rows = host.Game.RewardTrack.Rows;
        for (var i = 0; i < 2; i++)
        {
            Assert.True(rows[i].First.Button.Interactable);
            Assert.True(rows[i].Second.Button.Interactable);
            Assert.True(rows[i].First.Plate.ActiveSelf);
        }
        Assert.Equal(1f, rows[2].Fill.FillAmount);
        Assert.False(rows[2].First.Button.Interactable);
        Assert.False(rows[2].Second.Button.Interactable);
        Assert.False(rows[2].Bar.ActiveSelf);
        Assert.False(rows[2].First.Plate.ActiveSelf);
        // The manager refuses day 3 too, so the date rule does not rest on disabled buttons alone.
        Assert.False(host.Game.Rewards.CanClaim(2, false));
    }

    [Fact]
    public void Both_rewards_of_day_one_give_1600_gold_in_two_gifts_one_after_the_other()
    {
        var host = Start(On(5), 1300);
        var gold = host.Game.Global.Gold;
        OpenTrack(host);
        host.Click("reward_row_0_first");
        Assert.Equal(StateMenu.Gift, host.Game.Ui.StateMenu);
        // The gold is credited by the click itself; opening and collecting the gift afterwards
        // adds nothing, as the total of 1600 below shows.
        Assert.Equal(gold + 800, host.Game.Global.Gold);
        Assert.False(host.Game.RewardTrack.Rows[0].First.Button.Interactable);
        Assert.True(host.Game.RewardTrack.Rows[0].First.Check.ActiveSelf);
        GiftSteps.OpenAndCollect(host);
        Assert.Equal(StateMenu.Rewards, host.Game.Ui.StateMenu);
        // The second reward of day 1 is still waiting, so the notice stays on until that one is
        // claimed too.
        Assert.True(host.Game.Rewards.IsNotifOn);

        host.Click("reward_row_0_second");
        Assert.Equal(gold + 1600, host.Game.Global.Gold);
        GiftSteps.OpenAndCollect(host);
        Assert.Equal(StateMenu.Rewards, host.Game.Ui.StateMenu);
        Assert.False(host.Game.Rewards.IsNotifOn);
        Assert.True(host.Game.Rewards.IsClaimed(0, false) && host.Game.Rewards.IsClaimed(0, true));
        // Clicking a claimed reward again must credit nothing.
        host.Click("reward_row_0_second");
        Assert.Equal(gold + 1600, host.Game.Global.Gold);
    }

    /// <summary>
    /// A case holds a restart instant, a zone and whether the claim is kept. The track's start is
    /// 22:30 UTC on 28 February, which is 17:30 that day in New York, so turning the stored start
    /// into the new local time would give the wrong month. Noon UTC on 31 March is 21:00 in Tokyo,
    /// still March. A clock set back to February drops the claim just as April does.
    /// </summary>
    public static TheoryData<string, DateTimeOffset, string, bool> Restarts => new()
    {
        { "same month", new DateTimeOffset(2027, 3, 28, 12, 0, 0, TimeSpan.Zero), "UTC", true },
        { "next month", new DateTimeOffset(2027, 4, 1, 0, 5, 0, TimeSpan.Zero), "UTC", false },
        { "clock set back", new DateTimeOffset(2027, 2, 27, 12, 0, 0, TimeSpan.Zero), "UTC", false },
        { "flown west over the month start", new DateTimeOffset(2027, 3, 10, 12, 0, 0, TimeSpan.Zero), "America/New_York", true },
        { "flown east over the month end", new DateTimeOffset(2027, 3, 31, 12, 0, 0, TimeSpan.Zero), "Asia/Tokyo", true },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_claimed_day_lasts_the_month_and_only_the_month(string when, DateTimeOffset restartAt, string zone, bool kept)
    {
        // The text just names the case in the test report; the discard marks the parameter as
        // used.
        _ = when;
        // The track began at local midnight on the first, in a zone east of the one the player restarts in.
        var first = new ZonedTime(new DateTimeOffset(2027, 3, 1, 0, 30, 0, TimeSpan.FromHours(2)), TimeZoneInfo.FindSystemTimeZoneById("Europe/Athens"));
        var host = Start(first, 1300);
        host.Game.Rewards.Claim(0, false);
        Assert.True(host.Game.Rewards.IsClaimed(0, false));

        var later = new ZonedTime(restartAt, TimeZoneInfo.FindSystemTimeZoneById(zone));
        // Reuses the first game's folder, so the claim must have reached the disk without the test
        // asking for a save.
        var again = Start(later, 1300, host.DataDir);
        Assert.Equal(kept, again.Game.Rewards.IsClaimed(0, false));
        Assert.False(again.Game.Rewards.IsClaimed(0, true));
    }

    [Fact]
    public void A_damaged_claim_list_is_repaired_to_28_days()
    {
        var host = Start(On(3), 0);
        var record = host.Game.Rewards.DataSave_Rewards;
        // Carries the record's own ps over, so that just the two lists are damaged: one entry in
        // cf and null for cp.
        record.LoadFromJson("{\"ps\":" + record.ps + ",\"cf\":[{\"v\":true}],\"cp\":null}");
        host.Game.Rewards.LoadOldSave_Rewards();
        Assert.Equal(28, host.Game.Rewards.DataSave_Rewards.cf.Length);
        Assert.Equal(28, host.Game.Rewards.DataSave_Rewards.cp.Length);
        // The repair must lengthen the list and keep its entries; a fresh list of 28 would lose
        // this claim.
        Assert.True(host.Game.Rewards.IsClaimed(0, false));
    }
}
