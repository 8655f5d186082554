/*
 * Drives a headless game through its adverts: the interstitial break offered after feeding, the
 * rewarded cards, and the no-ads boost that does away with both. An offered break sets
 * PendInterstitial and opens the Got notice, and closing that notice turns the owed break into a
 * card shown by AdProvider. For a rewarded card, AwaitedOffer names what is paid when the card is
 * collected. Two kinds of time are moved separately: clock.Now for the waits between adverts and
 * cool-downs, RunSeconds for card countdowns and menus.
 */
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Shop;

public class AdsTests
{
    /// <summary>
    /// Makes only the call that offers a break, with no board played, so a game started at 13 feeds
    /// is still refused on the second call.
    /// </summary>
    private static void Feed(HeadlessHost host) => host.Game.Global.OfferInterstitial();

    [Theory]
    [InlineData(13, false)]
    [InlineData(14, true)]
    public void A_break_is_announced_only_past_13_feeds_and_never_on_the_first_feed_of_a_run(int feeds, bool announced)
    {
        var clock = Clocked.At(12);
        var host = Clocked.Start(clock, feeds: feeds);
        var ads = host.Game.Ads;
        // Ten minutes rule out the wait between breaks as the reason for the refusal below; being
        // the first feed of the run is what is left.
        clock.Now = clock.Now.AddMinutes(10);
        Feed(host);
        Assert.False(ads.PendInterstitial);
        Assert.NotEqual(StateMenu.Got, host.Game.Ui.StateMenu);

        Feed(host);
        Assert.Equal(announced, ads.PendInterstitial);
        Assert.Equal(announced, host.Game.Ui.StateMenu == StateMenu.Got);
        if (announced) Assert.Equal("Take a Break", host.Game.Announcements.txt_got.Text);
    }

    [Fact]
    public void Two_feeds_within_a_minute_and_a_half_announce_one_break_and_the_card_follows_the_notice()
    {
        var clock = Clocked.At(12);
        var host = Clocked.Start(clock, feeds: 20);
        var ads = host.Game.Ads;
        Feed(host);
        // The first feed never announces, so it only opens the run; two minutes later the second
        // one is far enough on to announce.
        clock.Now = clock.Now.AddMinutes(2);
        Feed(host);
        Assert.True(ads.PendInterstitial);
        host.RunSeconds(1.2f);
        host.Click("panel_Got_close");
        // Closing the notice settles the debt: the flag falls and the card is counted as shown in
        // the same step.
        Assert.False(ads.PendInterstitial);
        Assert.Equal(1, ads.InterstitialsShown);
        Assert.True(host.Game.AdProvider.IsShowing);
        Assert.False(host.Game.AdProvider.IsRewardedCard);

        // The interstitial closes only after its five seconds.
        host.Click("ad_card_close");
        Assert.True(host.Game.AdProvider.IsShowing);
        host.RunSeconds(HouseAdProvider.SECONDS_INTERSTITIAL + 0.1f);
        host.Click("ad_card_close");
        Assert.False(host.Game.AdProvider.IsShowing);

        // Only 60 seconds are added since the last break, which is under the minute and a half, so
        // nothing new is owed.
        clock.Now = clock.Now.AddSeconds(60);
        Feed(host);
        Assert.False(ads.PendInterstitial);
    }

    [Fact]
    public void Under_no_ads_an_owed_interstitial_stays_owed()
    {
        var clock = Clocked.At(12);
        var host = Clocked.Start(clock, feeds: 20);
        var ads = host.Game.Ads;
        host.RunSeconds(1.2f);
        Feed(host);
        clock.Now = clock.Now.AddMinutes(2);
        Feed(host);
        // The boost starts after the break was announced, so this covers a debt that already
        // exists, not an offer refused from the outset.
        host.Game.Shop.ActivateBoost(TypeBoost.NoAds, 3600f);
        host.RunSeconds(0.5f);
        host.Click("panel_Got_close");
        Assert.True(ads.PendInterstitial);
        Assert.Equal(0, ads.InterstitialsShown);
        // Asking for the card directly must change nothing either: no card opens and the debt is
        // kept.
        ads.ShowAd_Interstitial();
        Assert.True(ads.PendInterstitial);
        Assert.False(host.Game.AdProvider.IsShowing);
    }

    [Fact]
    public void Under_no_ads_remove_trash_is_instant_and_still_cools_down_for_a_minute()
    {
        var clock = Clocked.At(12);
        var host = Clocked.Start(clock);
        host.Game.Shop.ActivateBoost(TypeBoost.NoAds, 3600f);
        // A checkered board with "#2" in one cell, which is what HasTrash finds.
        BoardFixture.Set(host, BoardFixture.Checker((0, 0, "#2")));
        Assert.True(host.Board.HasTrash());
        host.Board.WatchAdRemoveTrash();
        // No frame is run after the call, so the trash has to be gone by the time it returns.
        Assert.False(host.Board.HasTrash());
        Assert.False(host.Game.AdProvider.IsShowing);
        Assert.Equal(60.0, host.Game.Global.WatchAdRemoveTrashTime.TotalSeconds, 3);
    }

    [Fact]
    public void A_freebie_advert_then_a_double_points_advert_before_it_pays_grant_only_the_double_points()
    {
        var host = Clocked.Start(Clocked.At(12));
        host.RunSeconds(1.2f);
        var ads = host.Game.Ads;
        var gold = host.Game.Global.Gold;
        host.Game.Ui.Set_StateMenu(StateMenu.Shop);
        host.RunSeconds(0.5f);
        host.Click("shop_free_gold");
        Assert.True(host.Game.AdProvider.IsRewardedCard);

        // Asked for while the gold card is still open. It takes over AwaitedOffer, so collecting
        // that card pays this offer instead.
        ads.ShowAd_WinStreak_DoublePoints();
        Assert.Equal(nameof(ManagerAds.ShowAd_WinStreak_DoublePoints), ads.AwaitedOffer);
        host.RunSeconds(HouseAdProvider.SECONDS_REWARDED + 0.1f);
        host.Click("ad_card_collect");

        Assert.True(Manager_WinStreakExchange.Instance!.IsDoubled);
        // The replaced freebie is neither paid nor used up: the gold is unchanged and no cool-down
        // has begun.
        Assert.Equal(gold, host.Game.Global.Gold);
        Assert.True(host.Game.Shop.FreeTime(TypeFreebie.Gold) <= TimeSpan.Zero);
    }

    [Fact]
    public void A_rewarded_card_pays_only_after_its_countdown_and_closing_early_pays_nothing()
    {
        var host = Clocked.Start(Clocked.At(12));
        host.RunSeconds(1.2f);
        var provider = host.Game.AdProvider;
        var gold = host.Game.Global.Gold;
        host.Game.Ui.Set_StateMenu(StateMenu.Shop);
        host.RunSeconds(0.5f);

        host.Click("shop_free_gold");
        Assert.True(provider.IsRewardedCard);
        Assert.NotNull(host.ReadText("ad_card_name"));
        Assert.Equal("15", host.ReadText("ad_card_countdown"));
        // ReadText gives null for a text that isn't showing, so collecting isn't offered while the
        // countdown runs.
        Assert.Null(host.ReadText("ad_card_collect_text"));
        host.Click("ad_card_close");
        Assert.False(provider.IsShowing);
        Assert.Equal(gold, host.Game.Global.Gold);
        // Closing early must not start the cool-down, or the player would lose the freebie for
        // nothing.
        Assert.True(host.Game.Shop.FreeTime(TypeFreebie.Gold) <= TimeSpan.Zero);

        // The next one loads a moment later and pays when collected.
        host.RunSeconds(HouseAdProvider.SECONDS_LOAD + 0.1f);
        host.Click("shop_free_gold");
        host.RunSeconds(HouseAdProvider.SECONDS_REWARDED + 0.1f);
        // Countdown and collect swap places once the time is up.
        Assert.Null(host.ReadText("ad_card_countdown"));
        host.Click("ad_card_collect");
        Assert.False(provider.IsShowing);
        // The amount is drawn from a range, so the test checks the difference against both ends,
        // 400 and 800 included.
        Assert.InRange(host.Game.Global.Gold - gold, 400, 800);
        Assert.Equal(StateMenu.Gift, host.Game.Ui.StateMenu);
        Assert.True(host.Game.Shop.FreeTime(TypeFreebie.Gold) > TimeSpan.Zero);
    }

    [Fact]
    public void With_adverts_off_every_offer_reports_the_advert_unavailable()
    {
        var host = BoardFixture.NewHost(adverts: false);
        // Opens the gold freebie, which is locked at low decor levels; otherwise the click would
        // meet the lock and not the missing advert.
        host.Game.Global.dl = 5;
        host.RunSeconds(1.2f);
        host.Game.Ui.Set_StateMenu(StateMenu.Shop);
        host.RunSeconds(0.5f);
        host.Click("shop_free_gold");
        Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
        Assert.Equal("Video Ad Unavailable", host.Game.Announcements.txt_got.Text);
        Assert.True(host.Game.Shop.FreeTime(TypeFreebie.Gold) <= TimeSpan.Zero);
    }

    /// <summary>
    /// The refused keys differ in what is wrong: capitals, five characters, ten characters, a
    /// hyphen in a key of the right length, and nothing at all.
    /// </summary>
    [Theory]
    [InlineData("vlwmr2026", true)]
    [InlineData("abc123xyz", true)]
    [InlineData("ABC123xyz", false)]
    [InlineData("short", false)]
    [InlineData("toolong123", false)]
    [InlineData("abc-23xyz", false)]
    [InlineData("", false)]
    public void An_advert_key_is_nine_lowercase_letters_or_digits(string key, bool valid) => Assert.Equal(valid, ManagerAds.IsValidKey(key));

    [Fact]
    public void A_house_advert_sentence_is_the_first_of_the_description()
    {
        // The full stop stays with the sentence, and a text without one comes back whole.
        Assert.Equal("It swims.", HouseAdProvider.FirstSentence("It swims. It also flies."));
        Assert.Equal("No stop here", HouseAdProvider.FirstSentence("No stop here"));
    }
}
