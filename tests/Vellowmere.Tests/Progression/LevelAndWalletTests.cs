/*
 * Checks the decor level curve, the step from the decor track to the extra track, the gold cost of
 * extra levels, loading, the monthly fruit pop reset and the events behind the gold display. The
 * tests take a ManagerGlobal with new saves from NewGlobal, set its fields directly and then call
 * the method under test. ManualTime replaces the system clock where the calendar matters, and is
 * shared with the queue tests.
 */
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Progression;

/// <summary>A clock the test moves by hand, in UTC.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;

    public override DateTimeOffset GetUtcNow() => Now;

    /// <summary>
    /// Fixing the zone to UTC keeps month boundaries the same on machines in different time zones.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}

public class LevelAndWalletTests
{
    private static ManagerGlobal NewGlobal()
    {
        // The managers are built for the effect of their constructors: the UI and the gifts are
        // then found through their static Instance, so no reference is kept here.
        new ManagerShop();
        new ManagerUI();
        new ManagerGift();
        var global = new ManagerGlobal(new HolderData());
        global.CreateNewSave_Triggered();
        global.CreateNewSave_Continuous();
        return global;
    }

    [Theory]
    [InlineData(0, 0f, 0f, 14f)]
    [InlineData(1, 14f, 14f, 407.85306f)]
    [InlineData(7, 13868.466f, 13868.466f, 20811.057f)]
    [InlineData(8, 41622.113f, 41622.113f, 59583.598f)]
    public void The_level_curve_begins_and_completes_each_level(int level, float begins, float _, float completes)
    {
        Assert.Equal(begins, ManagerGlobal.DecorProgressForLevel(level), 2);
        Assert.Equal(completes, ManagerGlobal.DecorProgressForNextLevel(level), 2);
        Assert.Equal(completes - begins, ManagerGlobal.DecorProgressBetweenNextLevelAndLevel(level), 2);
    }

    /// <summary>
    /// The second argument is a level to start from, and the search can go down as well as up: 501
    /// from level 4 gives 2, since level 2 begins at about 407.85. A level's first value belongs to
    /// it, so 14 is already level 1.
    /// </summary>
    [Theory]
    [InlineData(13.9f, 0, 0)]
    [InlineData(14f, 0, 1)]
    [InlineData(407.9f, 1, 2)]
    [InlineData(501f, 4, 2)]
    [InlineData(20811f, 8, 7)]
    [InlineData(59584f, 9, 9)]
    public void A_progress_lies_in_its_level(float progress, int level, int expected) =>
        Assert.Equal(expected, ManagerGlobal.LevelAtProgress(progress, level));

    [Fact]
    public void Progress_stops_at_level_7s_target_and_level_8_starts_the_extra_track()
    {
        var global = NewGlobal();
        global.dl = 7;
        global.progress_decorLevel = 20000f;
        global.DecorProgressRate = 1000;
        var ready = 0;
        global.LevelUpReady += onDecorTrack => { if (onDecorTrack) ready++; };
        // One second at a rate of 1000 would take 20000 to 21000, past the target of about
        // 20811.06, so the progress is held there. The second call finds it full and must not
        // raise LevelUpReady again.
        global.AccrueDecorProgress(1f);
        global.AccrueDecorProgress(1f);
        Assert.Equal(ManagerGlobal.DecorProgressForNextLevel(7), global.progress_decorLevel);
        Assert.Equal(1, ready);
        Assert.True(global.WillGoToDecors());

        global.LevelUp();

        Assert.Equal(8, global.dl);
        Assert.True(global.progress_extraLevel >= 2 * ManagerGlobal.Calc_DecorProgress(8, 0));
        Assert.Equal(2 * ManagerGlobal.Calc_DecorProgress(9, 0), ManagerGlobal.DecorProgressForNextLevel(global.ExtraLevel), 1);
        Assert.Equal(TypeReward.PlayTimeBonus, ManagerGift.Instance!.Rewards[0].typeReward);
    }

    [Fact]
    public void An_extra_level_costs_two_leading_digits_of_a_third_of_its_span()
    {
        var global = NewGlobal();
        global.dl = 8;
        // Level 8 spans 59583.6 - 41622.1, about 17961.5; a third is about 5987, which keeps its
        // two leading digits as 5900, and the cost is one less.
        Assert.Equal(5899, global.CalcLevelUpCost());

        global.UpdateGold(5898, false);
        global.LevelUp_Extra();
        Assert.Equal(StateMenu.NotEnoughGold, ManagerUI.Instance!.StateMenu);
        Assert.Equal(0, global.pl);

        ManagerUI.Instance.Set_StateMenu(StateMenu.Game);
        // With false as its second argument UpdateGold sets the amount instead of adding to it, so
        // the purse holds exactly the cost and ends at 0.
        global.UpdateGold(5899, false);
        var announced = 0;
        global.AnimalQueueMaxIncreased += max => announced = max;
        global.LevelUp_Extra();
        Assert.Equal(0, global.Gold);
        Assert.Equal(1, global.pl);
        Assert.Equal(8, announced);
    }

    [Fact]
    public void Loading_lowers_a_level_its_progress_does_not_support()
    {
        var global = NewGlobal();
        global.dl = 4;
        // A progress of 500 lies in level 2, so the saved level 4 is brought down to 2 while the
        // progress itself is kept.
        global.DataSave_Continuous.pd = 500;
        global.LoadOldSave_Continuous();
        Assert.Equal(2, global.dl);
        Assert.Equal(500f, global.progress_decorLevel);

        global.dl = 8;
        global.DataSave_Continuous.pd = 20811; // just below level 7's completion at 20811.06
        global.LoadOldSave_Continuous();
        // LevelAtProgress gives 7 for 20811 even when started from 8, so loading has to keep level
        // 8 against that answer; otherwise a finished decor track would reopen over a lost
        // fraction.
        Assert.Equal(8, global.dl);
    }

    [Fact]
    public void Fruit_pops_reset_on_a_new_saves_first_frame_and_each_new_month()
    {
        var global = NewGlobal();
        var clock = new ManualTime(new DateTimeOffset(2026, 1, 31, 23, 59, 0, TimeSpan.Zero));
        global.Time = clock;
        // The save is made again because NewGlobal made its own before the manual clock was set.
        global.CreateNewSave_Triggered();
        global.UpdateFruitPops(40, false);

        // The first check clears the 40 pops although January has not ended, and sets the next
        // refresh to the start of February.
        global.CheckMonthlyReset();
        Assert.Equal(0, global.FruitPops);
        Assert.Equal(new DateTime(2026, 2, 1), global.nextRefresh_fruitPops);
        Assert.Equal(new DateTime(2026, 2, 1).ToFileTimeUtc(), global.DataSave_Triggered.nrfp);

        global.UpdateFruitPops(25, false);
        // This reaches 23:59:59, still January; the two seconds added later cross into February.
        clock.Now = clock.Now.AddSeconds(59);
        global.CheckMonthlyReset();
        Assert.Equal(25, global.FruitPops);
        var saves = global.SaveRequests["triggered"];

        clock.Now = clock.Now.AddSeconds(2);
        global.CheckMonthlyReset();
        // The repeated check must find the new refresh date and do nothing, which the single extra
        // save request proves.
        global.CheckMonthlyReset();
        Assert.Equal(0, global.FruitPops);
        Assert.Equal(saves + 1, global.SaveRequests["triggered"]);
        Assert.Equal(new DateTime(2026, 3, 1), global.nextRefresh_fruitPops);
    }

    [Fact]
    public void Gains_go_to_the_buffer_and_other_changes_set_the_counter()
    {
        var global = NewGlobal();
        var shown = new List<(int, bool)>();
        global.GoldDisplay += (amount, buffered) => shown.Add((amount, buffered));
        global.UpdateGold(1000, false);
        global.UpdateGold(50, true);
        global.UpdateGold(-300, true);
        global.UpdateGold(20, true, isSilent: true);
        // The loss of 300 is reported as the new total, 1050 - 300 = 750, while the gain is
        // reported as the bare 50. The silent gain changes the gold to 770 but raises no event.
        Assert.Equal(new[] { (1000, false), (50, true), (750, false) }, shown);
        Assert.Equal(770, global.Gold);
    }
}
