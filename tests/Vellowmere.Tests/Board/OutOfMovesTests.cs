/*
 * Covers what happens when the board has no move left, and the paid remedies offered to the
 * player. LostBoard or a test itself builds a board through BoardFixture, sets the wallet and
 * levels straight on Global, and calls GameOver; the tests then click through the panel and
 * compare menus, prices and balances. Other tests cover trash removal and the flower pattern
 * remake, first by direct calls on the board and then through their popups. Short runs of host
 * time between clicks let the panels settle before they are read.
 */
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Board;

public class OutOfMovesTests
{
    /// <summary>
    /// Builds a board without a move and ends the game on it. The default quota is 30 apples with
    /// 10 collected. Levels and Allfruits must be set before GameOver, so that the panel is built
    /// from them, and the half second lets it appear.
    /// </summary>
    private static HeadlessHost LostBoard(int decorLevel, int allfruits, params (TypeFruit, int, int)[] quotas)
    {
        var host = BoardFixture.NewHost(seed: 41);
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        host.Game.Global.dl = decorLevel;
        host.Game.Global.UpdateAllfruits(allfruits, false);
        BoardFixture.Set(host, BoardFixture.Checker());
        BoardFixture.Quotas(host, quotas.Length > 0 ? quotas : new[] { (TypeFruit.Apl, 30, 10) });
        host.Board.GameOver();
        host.RunSeconds(0.5f);
        return host;
    }

    // The shown options stack from the bottom with no gap where a hidden one would be.
    [Theory]
    [InlineData(0, 0, 632f, false, false)]
    [InlineData(1, 0, 912f, false, false)]
    [InlineData(2, 0, 912f, false, true)]
    [InlineData(0, 1, 912f, true, false)]
    [InlineData(2, 2, 912f, true, true)]
    public void The_first_tap_expands_the_panel_with_the_options_the_player_has(int level, int allfruits, float height, bool allfruitShown, bool retryShown)
    {
        var host = LostBoard(level, allfruits);
        var layout = host.Game.Layout;
        Assert.Equal(ManagerGame.HEIGHT_OUT_OF_MOVES_COLLAPSED, layout.OutOfMovesPanel.SizeDelta.Y);
        Assert.False(layout.OutOfMovesOptions.ActiveSelf);

        host.Click("oom_panel");
        host.RunSeconds(0.5f);

        Assert.Equal(height, layout.OutOfMovesPanel.SizeDelta.Y);
        // The position rises by half the height from 256 - 960 = -704: a height of 632 gives -388
        // and 912 gives -248. A centred panel thus grows upwards while its bottom edge stays put.
        Assert.Equal(256f - 960f + height / 2f, layout.OutOfMovesPanel.AnchoredPosition.Y, 2);
        Assert.Equal(allfruitShown, layout.AllfruitButton.ActiveSelf);
        Assert.Equal(retryShown, layout.RetryButton.ActiveSelf);
        Assert.True(layout.GoodbyeButton.ActiveInHierarchy);
        Assert.False(host.Board.isAwaitingTap_outOfMoves);
        // Listed from bottom to top, so the index gives the slot: 60, 220, 380. With Retry hidden,
        // the Allfruit button moves down to 220.
        var shown = new[] { layout.GoodbyeButton, layout.RetryButton, layout.AllfruitButton }.Where(b => b.ActiveSelf).ToArray();
        for (var i = 0; i < shown.Length; i++) Assert.Equal(60f + 160f * i, shown[i].AnchoredPosition.Y);
    }

    [Fact]
    public void The_Allfruit_label_counts_two_or_more()
    {
        var host = LostBoard(0, 3);
        host.Click("oom_panel");
        Assert.Equal("Use an <sprite name=\"allfruit\"> Allfruit (3)", host.Game.Layout.AllfruitLabel.Text);
    }

    [Fact]
    public void Retry_costs_the_quotas_in_diamonds_and_empties_them()
    {
        var host = LostBoard(2, 0, (TypeFruit.Apl, 30, 10), (TypeFruit.Orng, 25, 5));
        // The price is the sum of the quota targets, 30 + 25, whatever has been collected so far.
        Assert.Equal(55, host.Board.retryCost);
        Assert.Equal("<sprite name=\"diamond\"> 55", host.Game.Layout.RetryPrice.Text);
        host.Click("oom_panel");
        // One diamond short of the price: the click must open the shortage popup and spend
        // nothing.
        host.Game.Global.Update_Diamonds(54, false);
        host.Click("button_retry");
        Assert.Equal(StateMenu.NotEnoughDiamonds, host.Game.Ui.StateMenu);
        Assert.Equal(54, host.Game.Global.Diamonds);

        // Leaves the shortage popup for the menu before it, so that the retry button can be
        // clicked again.
        host.Game.Ui.Set_StateMenu(StateMenu.Previous);
        host.Game.Global.Update_Diamonds(55, false);
        // Read before the purchase, because a paid retry raises dm by half.
        var dm = host.Game.Global.dm;
        host.Click("button_retry");
        host.RunSeconds(1.2f);

        Assert.Equal(0, host.Game.Global.Diamonds);
        Assert.Equal(Vellowmere.Engine.Ease.RoundToEven(dm * 1.5f), host.Game.Global.dm);
        Assert.All(host.Board.fruitQuotas.Where(q => q.IsShown), q => Assert.Equal(0, q.value));
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);
        // A retry must also hand over a board that passes the stricter playability test, as the
        // lost one had no move.
        Assert.True(host.Board.IsBoardValid(3, 2));
    }

    [Fact]
    public void Continuing_with_an_Allfruit_keeps_the_quotas_and_gives_the_streak_back()
    {
        var host = BoardFixture.NewHost(seed: 42);
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        host.Game.Global.ws.AddRange(new[] { "1", "2", "3" });
        host.Game.Global.UpdateAllfruits(1, false);
        BoardFixture.Set(host, BoardFixture.Checker());
        BoardFixture.Quotas(host, (TypeFruit.Apl, 30, 10));
        host.Board.GameOver();
        // GameOver empties the list and leaves its count, 3, in wsp. Continuing must bring the
        // same entries back and set wsp to 0 again.
        Assert.Empty(host.Game.Global.ws);
        Assert.Equal(3, host.Game.Global.wsp);
        host.Click("oom_panel");

        host.Click("button_allfruit");

        Assert.Equal(0, host.Game.Global.Allfruits);
        Assert.Equal(new[] { "1", "2", "3" }, host.Game.Global.ws);
        Assert.Equal(0, host.Game.Global.wsp);
        // Unlike a paid retry, an Allfruit leaves the collected 10 in place.
        Assert.Equal(10, host.Board.fruitQuotas[0].value);
        Assert.False(host.Find("game_over")!.ActiveSelf);
    }

    [Fact]
    public void Goodbye_with_a_streak_opens_the_exchange_instead_of_the_board()
    {
        var host = BoardFixture.NewHost(seed: 43);
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        host.Game.Global.ws.Add("1");
        BoardFixture.Set(host, BoardFixture.Checker());
        var opened = 0;
        // A counter stands in for the exchange, so the test sees that it was opened, and just
        // once.
        host.Board.OpenWinStreakExchange = () => opened++;
        host.Board.GameOver();
        host.Click("oom_panel");
        host.Click("button_goodbye");
        Assert.Equal(1, opened);
        Assert.True(host.Board.createNewBoard);
    }

    [Theory]
    [InlineData(0, 199)]
    [InlineData(3, 799)]
    public void Removing_trash_costs_more_with_the_streak(int streak, int price)
    {
        var host = BoardFixture.NewHost(seed: 44);
        for (var i = 0; i < streak; i++) host.Game.Global.ws.Add("1");
        // The two cases fit a step of 200 gold per entry: 199 + 3 × 200 = 799.
        Assert.Equal(price, host.Board.CostRemoveTrash);
    }

    [Fact]
    public void Paid_trash_removal_turns_trash_back_into_fruit()
    {
        var host = BoardFixture.NewHost(seed: 45);
        // The two trash pieces differ in hits left, so one purchase has to clear both whatever
        // their health. The three apples in the bottom row give the board a move.
        BoardFixture.Set(host, BoardFixture.Checker((1, 1, "#2"), (3, 3, "#1"), (0, 0, "A"), (1, 0, "A"), (2, 0, "A")));
        host.Game.Global.UpdateGold(150, false);
        host.Board.RemoveTrash();
        Assert.Equal(StateMenu.NotEnoughGold, host.Game.Ui.StateMenu);
        // A refused purchase leaves the trash where it was.
        Assert.Equal(2, host.Board.CountTrash());

        host.Game.Ui.Set_StateMenu(StateMenu.Game);
        // UpdateGold sets the balance and does not add to it: 250 - 199 leaves the 51 checked
        // below.
        host.Game.Global.UpdateGold(250, false);
        host.Board.RemoveTrash();
        Assert.Equal(51, host.Game.Global.Gold);
        Assert.False(host.Board.HasTrash());
    }

    [Fact]
    public void Each_remake_costs_ten_diamonds_more_until_a_flower_is_used()
    {
        // With adverts off the free remake says so and changes nothing.
        var host = BoardFixture.NewHost(seed: 46, adverts: false);
        host.Game.Global.ws.AddRange(new[] { "1", "2" });
        host.Game.Global.Update_Diamonds(100, false);
        Assert.Equal(11, host.Board.CostRemakeFlowerPattern);
        // Copied before the remake, so that the old pattern can be compared with the new one.
        var before = (bool[])host.Board.shapeBools.Clone();
        host.Board.RemakeFlowerPattern();
        Assert.Equal(89, host.Game.Global.Diamonds);
        Assert.NotEqual(before, host.Board.shapeBools);
        // The next remake costs 10 more than the 11 just paid.
        Assert.Equal(21, host.Board.CostRemakeFlowerPattern);

        // The advert route must take no diamonds and must not raise the price either.
        host.Board.WatchAd_RemakeFlowerPattern();
        Assert.Equal(89, host.Game.Global.Diamonds);
        Assert.Equal(21, host.Board.CostRemakeFlowerPattern);
        Assert.Equal(StateMenu.Got, host.Game.Ui.StateMenu);
        host.RunSeconds(0.5f);
        Assert.Equal("Video Ad Unavailable", host.ReadText("txt_got"));
        host.Game.Ui.Set_StateMenu(StateMenu.Game);

        // The flower to be used sits in the centre. The rows of H and G are spare groups of three,
        // which give the board other moves.
        BoardFixture.Set(host, BoardFixture.Checker((2, 2, "*A0"), (0, 4, "H"), (1, 4, "H"), (2, 4, "H"), (4, 0, "G"), (4, 1, "G"), (4, 2, "G")));
        host.TapCell(2, 2);
        host.WaitForIdle();
        // Using the flower drops the extra 10, and the price is back at 11 for the same two
        // entries.
        Assert.Equal(11, host.Board.CostRemakeFlowerPattern);
    }

    [Fact]
    public void The_remake_popup_opens_only_on_a_resting_board_from_decor_level_3()
    {
        var host = BoardFixture.NewHost(seed: 47);
        host.Game.Global.dl = 2;
        // Below level 3 the request is ignored and the menu does not change.
        host.Board.OpenPopup_RemakeFlowerPattern();
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);

        host.Game.Global.dl = 3;
        // The apples are there to be tapped. The flower and the plant lie outside that group, so
        // the board still has something to play afterwards.
        BoardFixture.Set(host, BoardFixture.Checker((0, 0, "A"), (1, 0, "A"), (2, 0, "A"), (0, 4, "*H0"), (4, 2, "%G0")));
        host.TapCell(0, 0);
        // The tap has just started a move, so even at level 3 the popup must stay shut until the
        // board is idle.
        host.Board.OpenPopup_RemakeFlowerPattern();
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);

        host.WaitForIdle();
        host.Board.OpenPopup_RemakeFlowerPattern();
        Assert.Equal(StateMenu.RemakeFlowerPattern, host.Game.Ui.StateMenu);
    }
}

/// <summary>
/// Reaches the trash and remake remedies the way a player does, by tapping a piece or clicking a
/// button, and checks the price on the popup.
/// </summary>
public class RemedyPopupTests
{
    [Fact]
    public void Tapping_trash_opens_its_removal_with_the_price_and_buying_cleans_the_board()
    {
        var host = BoardFixture.NewHost(seed: 48);
        BoardFixture.Set(host, BoardFixture.Checker((2, 2, "#2"), (0, 0, "A"), (1, 0, "A"), (2, 0, "A")));
        host.Game.Global.UpdateGold(500, false);

        host.TapCell(2, 2);
        host.RunSeconds(0.5f);

        Assert.Equal(StateMenu.RemoveTrash, host.Game.Ui.StateMenu);
        Assert.Equal("[gold] 199", host.ReadText("remove_trash_price"));
        host.Click("remove_trash_buy");
        // 500 gold less the price of 199.
        Assert.Equal(301, host.Game.Global.Gold);
        Assert.False(host.Board.HasTrash());
        Assert.Equal(StateMenu.Game, host.Game.Ui.StateMenu);
    }

    [Fact]
    public void The_remake_button_shows_from_decor_level_3_and_opens_the_priced_popup()
    {
        var host = BoardFixture.NewHost(seed: 49);
        Assert.False(host.Find("button_remake")!.ActiveInHierarchy);
        host.Game.Global.dl = 3;
        // The level is written directly here, so the test leaves the game menu and comes back
        // before it expects the button.
        host.Game.Ui.Set_StateMenu(StateMenu.Decorating);
        host.Game.Ui.Set_StateMenu(StateMenu.Game);
        host.RunSeconds(0.5f);
        Assert.True(host.Find("button_remake")!.ActiveInHierarchy);

        host.Click("button_remake");
        host.RunSeconds(0.5f);

        Assert.Equal(StateMenu.RemakeFlowerPattern, host.Game.Ui.StateMenu);
        Assert.Equal("[diamond] 9", host.ReadText("remake_pattern_price"));
    }
}

/// <summary>
/// Follows a purchase the player cannot pay for, from the offer to the explanation and back.
/// </summary>
public class ShortagePopupTests
{
    [Fact]
    public void Buying_without_the_gold_explains_the_shortage_and_OK_goes_back_to_the_offer()
    {
        var host = BoardFixture.NewHost(seed: 50);
        BoardFixture.Set(host, BoardFixture.Checker((2, 2, "#2"), (0, 0, "A"), (1, 0, "A"), (2, 0, "A")));
        host.TapCell(2, 2);
        host.RunSeconds(0.5f);
        // The test grants no gold, so the balance does not cover the price.
        host.Click("remove_trash_buy");
        host.RunSeconds(0.5f);

        Assert.Equal(StateMenu.NotEnoughGold, host.Game.Ui.StateMenu);
        Assert.Equal("You need more [gold] gold for that. Feed animals and the frenzy pays out more!", host.ReadText("panel_NotEnoughGold_text"));
        Assert.Equal("Oh no!", host.Game.Menus.MascotText.Text);

        host.Click("panel_NotEnoughGold_ok");
        // OK leads back to the offer rather than to the board, and the trash is still there to be
        // bought off.
        Assert.Equal(StateMenu.RemoveTrash, host.Game.Ui.StateMenu);
        Assert.True(host.Board.HasTrash());
    }
}
