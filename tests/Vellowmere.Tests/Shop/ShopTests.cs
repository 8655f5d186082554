/*
 * Checks the shop's boosts and freebies: how long they run or cool down, when they are locked,
 * what they grant and what outlives a restart. A boost is added to the stock with UpdateBoosts and
 * started by SimulateUseBoost or the Use button, while ActivateBoost starts one for a given number
 * of seconds without touching the stock here. Time is read from a clock the tests set by hand, so
 * ends can be checked to the second. Icons, titles and buttons are checked after a frame or more
 * has run. A restart is a second game started on the first one's DataDir.
 */
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Shop;

public class ShopTests
{
    [Fact]
    public void A_new_shop_has_every_freebie_ready_and_no_boost_running()
    {
        var host = Clocked.Start(Clocked.At(12));
        var shop = host.Game.Shop;
        Assert.True(shop.hasLoaded_shop);
        // A time left of zero or less means ready; a positive one is a cool-down still running.
        foreach (var f in Enum.GetValues<TypeFreebie>()) Assert.True(shop.FreeTime(f) <= TimeSpan.Zero);
        foreach (var b in Enum.GetValues<TypeBoost>())
        {
            Assert.False(shop.IsBoosted(b));
            Assert.False(host.Game.ShopView.Icon(b).ActiveSelf);
        }
    }

    [Fact]
    public void Match2_used_at_noon_runs_until_ten_past_and_not_at_ten_past_exactly()
    {
        var clock = Clocked.At(12);
        var host = Clocked.Start(clock);
        // Put one in stock first: using it must bring the count back to 0.
        host.Game.Global.UpdateBoosts(TypeBoost.Match2, 1, true);
        host.Game.Shop.SimulateUseBoost(TypeBoost.Match2);
        Assert.Equal(0, host.Game.Global.BoostCount(TypeBoost.Match2));
        // Noon plus 600 seconds.
        Assert.Equal(new DateTime(2027, 5, 14, 12, 10, 0, DateTimeKind.Utc), host.Game.Shop.BoostEndTime(TypeBoost.Match2));
        Assert.True(host.Game.ShopView.Icon(TypeBoost.Match2).ActiveSelf);
        Assert.Equal(2, host.Board.MinFruitsForMatch);

        // The end itself is excluded: at 599 seconds the boost still runs, at 600 it doesn't.
        // IsBoosted follows the clock with no frame run in between.
        clock.Now = clock.Now.AddSeconds(599);
        Assert.True(host.Game.Shop.IsBoosted(TypeBoost.Match2));
        clock.Now = clock.Now.AddSeconds(1);
        Assert.False(host.Game.Shop.IsBoosted(TypeBoost.Match2));
        // The icon is checked only after a frame, since the view has to catch up with the clock.
        host.RunFrames(1);
        Assert.False(host.Game.ShopView.Icon(TypeBoost.Match2).ActiveSelf);
        Assert.Equal(3, host.Board.MinFruitsForMatch);
    }

    [Fact]
    public void Use_shows_only_for_an_owned_boost_that_is_not_running_and_counts_show_from_two()
    {
        var host = Clocked.Start(Clocked.At(12));
        host.Game.Ui.Set_StateMenu(StateMenu.Shop);
        host.RunSeconds(0.5f);
        // The controls are indexed by the value of TypeBoost, so their order has to match the
        // enum.
        var control = host.Game.ShopView.Boosts[(int)TypeBoost.DoubleFruits];
        Assert.False(control.Use.ActiveSelf);
        Assert.Equal("x2 Fruits", control.Title.Text);

        host.Game.Global.UpdateBoosts(TypeBoost.DoubleFruits, 2, true);
        host.RunFrames(1);
        Assert.Equal("x2 Fruits (2)", control.Title.Text);
        Assert.True(control.Use.ActiveSelf);

        host.Click(control.Use.Name);
        Assert.True(host.Game.Shop.IsBoosted(TypeBoost.DoubleFruits));
        host.RunFrames(1);
        Assert.False(control.Use.ActiveSelf);
        // The timer may already have lost its first second, so both readings of the 900 seconds
        // are accepted.
        Assert.Equal("15m 0s", control.Timer.Text.Replace("14m 59s", "15m 0s"));
        // One boost is left in stock, and a count of one isn't written in the title.
        Assert.Equal("x2 Fruits", control.Title.Text);
        Assert.Equal(1, host.Game.Global.DataSave_Triggered.bdf);
    }

    [Fact]
    public void The_boost_freebie_never_gives_double_gold_or_no_ads()
    {
        var host = Clocked.Start(Clocked.At(12));
        var seen = new HashSet<TypeReward>();
        // The reward is drawn at random. With few rounds an allowed reward might not turn up, and
        // the comparison with the full list below would fail.
        for (var i = 0; i < 300; i++)
        {
            // Starts the round with fbe at 0 rather than with what the previous claim left in it.
            host.Game.Shop.DataSave_Shop.fbe = 0;
            seen.Add(host.Game.Shop.ClaimFree(TypeFreebie.Boost).typeReward);
        }
        // The set is sorted by enum value, so the expected list must be in the order of TypeReward
        // too.
        Assert.Equal(new[] { TypeReward.Boost_Match2, TypeReward.Boost_x2Fruits, TypeReward.Boost_FlowerUp, TypeReward.Boost_Equalizer }, seen.OrderBy(t => t));
        Assert.Equal(0, host.Game.Global.BoostCount(TypeBoost.DoubleGold) + host.Game.Global.BoostCount(TypeBoost.NoAds));
    }

    [Theory]
    [InlineData(TypeFreebie.Gold, 400, 800, 7)]
    [InlineData(TypeFreebie.Diamonds, 30, 60, 14)]
    [InlineData(TypeFreebie.Flute, 1, 3, 28)]
    public void A_freebie_grants_its_range_and_cools_down(TypeFreebie freebie, int min, int max, int minutes)
    {
        var clock = Clocked.At(12);
        var host = Clocked.Start(clock);
        var reward = host.Game.Shop.ClaimFree(freebie);
        Assert.InRange(reward.quantity, min, max);
        Assert.Equal(StateMenu.Gift, host.Game.Ui.StateMenu);
        // The cool-down counts from the claim at noon: gold, with 7 minutes, is ready again at
        // 12:07.
        Assert.Equal(new DateTime(2027, 5, 14, 12, minutes, 0, DateTimeKind.Utc), host.Game.Shop.FreeEndTime(freebie));
        // One second before the end the freebie is still closed; at the end itself it is ready,
        // the same boundary as for boosts.
        clock.Now = clock.Now.AddMinutes(minutes).AddSeconds(-1);
        Assert.True(host.Game.Shop.FreeTime(freebie) > TimeSpan.Zero);
        clock.Now = clock.Now.AddSeconds(1);
        Assert.True(host.Game.Shop.FreeTime(freebie) <= TimeSpan.Zero);
    }

    [Fact]
    public void Under_no_ads_a_ready_freebie_is_granted_without_an_advert()
    {
        var host = Clocked.Start(Clocked.At(12));
        // Started directly, so the click below meets a running no-ads boost and must pay at once
        // instead of opening a card.
        host.Game.Shop.ActivateBoost(TypeBoost.NoAds, 3600f);
        var gold = host.Game.Global.Gold;
        host.Game.Ui.Set_StateMenu(StateMenu.Shop);
        host.RunSeconds(0.5f);
        host.Click("shop_free_gold");
        Assert.False(host.Game.AdProvider.IsShowing);
        Assert.InRange(host.Game.Global.Gold - gold, 400, 800);
        Assert.Equal(StateMenu.Gift, host.Game.Ui.StateMenu);
    }

    /// <summary>
    /// The stored level is one below the level shown to the player: gold and diamonds open at 2,
    /// shown as Level 3, and the flute at 5, shown as Level 6. The boost freebie is open in all
    /// four cases.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(5, false, false)]
    public void Freebies_unlock_by_decor_level(int level, bool goldLocked, bool fluteLocked)
    {
        var host = Clocked.Start(Clocked.At(12), decorLevel: level);
        host.Game.Ui.Set_StateMenu(StateMenu.Shop);
        host.RunSeconds(0.5f);
        var view = host.Game.ShopView;
        Assert.Equal(goldLocked, view.IsLocked(TypeFreebie.Gold));
        Assert.Equal(goldLocked, view.IsLocked(TypeFreebie.Diamonds));
        Assert.Equal(fluteLocked, view.IsLocked(TypeFreebie.Flute));
        Assert.False(view.IsLocked(TypeFreebie.Boost));
        Assert.Equal(goldLocked ? "Unlocks at Decor Level 3" : null, host.ReadText("shop_free_gold_lock_text"));
        Assert.Equal(fluteLocked ? "Unlocks at Decor Level 6" : null, host.ReadText("shop_free_flute_lock_text"));
    }

    [Fact]
    public void A_clock_set_back_never_leaves_a_boost_or_cool_down_running_longer_than_its_whole_length()
    {
        var clock = Clocked.At(12);
        var host = Clocked.Start(clock);
        var shop = host.Game.Shop;
        shop.ActivateBoost(TypeBoost.Match2, 600f);
        shop.ClaimFree(TypeFreebie.Gold);
        // Written out by hand so that the ends computed from the later clock are what the second
        // game loads.
        shop.SaveJsonData();

        // Set back a year: the stored ends now lie a year ahead.
        clock.Now = clock.Now.AddYears(-1);
        var again = Clocked.Start(clock, host.DataDir);
        // Without a limit a year and ten minutes would be left. The time is cut to the boost's
        // whole 600 seconds, and below to gold's 7 minutes, 420 seconds.
        Assert.InRange(again.Game.Shop.BoostTime(TypeBoost.Match2).TotalSeconds, 599, 600);
        Assert.InRange(again.Game.Shop.FreeTime(TypeFreebie.Gold).TotalSeconds, 419, 420);
        Assert.True(again.Game.ShopView.Icon(TypeBoost.Match2).ActiveSelf);
    }

    [Fact]
    public void Boost_ends_and_cool_downs_survive_a_restart()
    {
        var clock = Clocked.At(12);
        var host = Clocked.Start(clock);
        host.Game.Global.UpdateBoosts(TypeBoost.DoubleGold, 1, true);
        host.Game.Shop.SimulateUseBoost(TypeBoost.DoubleGold);
        host.Game.Shop.ClaimFree(TypeFreebie.Diamonds);
        // No save is asked for, so what the second game loads must have been written by the calls
        // above.
        clock.Now = clock.Now.AddMinutes(5);
        var again = Clocked.Start(clock, host.DataDir);
        Assert.True(again.Game.Shop.IsBoosted(TypeBoost.DoubleGold));
        Assert.True(again.Game.ShopView.Icon(TypeBoost.DoubleGold).ActiveSelf);
        // 14 minutes less the 5 that passed while the game was closed; time away counts.
        Assert.InRange(again.Game.Shop.FreeTime(TypeFreebie.Diamonds).TotalMinutes, 8.9, 9.1);
    }
}
