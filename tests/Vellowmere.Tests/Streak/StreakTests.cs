/*
 * Checks a win streak from its growth by feeding to its loss and the exchange of its points for
 * gifts. LostStreak builds the usual start: a game over and a goodbye that leave the exchange open
 * with one point per win. Rows are then set through Allocate or a real drag, and DoneAllocating or
 * the Done button pays out, drops the unspent points and moves on to the gift or straight to
 * decorating. Exchange and ManagerGift are reached through static instances, so a host must be
 * built before either is used.
 */
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Streak;

public class StreakTests
{
    /// <summary>
    /// Positions in Exchange.Items, also used as the row number in the names of the row texts. The
    /// flute rows are the run from Wooden to Golden, which a loop below relies on.
    /// </summary>
    private const int Diamonds = 0, Wooden = 1, Silver = 2, Golden = 3;

    /// <summary>A game whose player lost a streak of the given length and said goodbye: the exchange is open.</summary>
    private static HeadlessHost LostStreak(int length, int decorLevel = 6, bool adverts = true)
    {
        var host = BoardFixture.NewHost(adverts: adverts);
        var global = host.Game.Global;
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        global.dl = decorLevel;
        // Passing true adds to the streak instead of replacing it, and the same animal may be
        // repeated, so the streak ends up exactly length wins long.
        for (var i = 0; i < length; i++) global.SetWinStreak_Actual(new[] { "4" }, true);
        // Brings WinStreak_Temp level with the streak before the loss, as it is after a feed made
        // through the board.
        global.Update_WinStreak_Temp();
        BoardFixture.Set(host, BoardFixture.Checker());
        host.Board.GameOver();
        host.Board.Goodbye();
        return host;
    }

    /// <summary>
    /// Looked up on each use rather than kept, because a test may build more than one game.
    /// </summary>
    private static Manager_WinStreakExchange Exchange => Manager_WinStreakExchange.Instance!;

    /// <summary>Commits units on a row the way a drag does: start, move, end.</summary>
    private static void Allocate(int row, int units)
    {
        var item = Exchange.Items[row];
        item.BeginSlider();
        item.Slider.Value = units;
        // Setting the slider is only a request; this step commits it. On a locked row it leaves
        // PointsAllocated at 0.
        item.AllocatePoints();
    }

    /// <summary>
    /// Five diamond units are 10 plus 15%, which is 11.5 and rounds to 12. At two a unit, ten units
    /// come to 20, so the 26 expected here means about 30%: the bonus share grows with the units.
    /// </summary>
    [Theory]
    [InlineData(Diamonds, 10, 26)]
    [InlineData(Diamonds, 5, 12)]
    [InlineData(Diamonds, 1, 2)]
    [InlineData(Wooden, 3, 4)]
    [InlineData(Wooden, 1, 1)]
    [InlineData(Silver, 2, 3)]
    [InlineData(Golden, 1, 1)]
    [InlineData(Golden, 0, 0)]
    public void Units_give_their_quantity_grown_by_the_bonus_share_rounded_half_to_even(int row, int units, int quantity)
    {
        // The host is built only so that the rows and their data exist. CalcQtyFinal takes the
        // units as given and isn't held to the points, so a streak of 0 will do.
        var host = LostStreak(0);
        _ = host;
        Assert.Equal(quantity, Item_WinStreakExchange.CalcQtyFinal(Exchange.Items[row].Data, units));
    }

    [Fact]
    public void A_lost_streak_of_five_opens_the_exchange_and_doubling_makes_ten()
    {
        var host = LostStreak(5, adverts: false);
        Assert.Equal(StateMenu.WinStreak, host.Game.Ui.StateMenu);
        Assert.True(Exchange.IsOpen);
        Assert.True(Exchange.IsInMenuPanel);
        Assert.Equal("5 Win Streak!", host.ReadText("panel_WinStreak_title"));
        Assert.Equal("You have 5 points to spend", host.ReadText("winstreak_points"));
        Assert.Equal("you'll lose 5 unspent points", host.ReadText("winstreak_unspent"));
        // Done is red as long as points would be lost; it stops being red once they are all
        // allocated.
        Assert.True(Exchange.View.IsDoneRed);
        Assert.NotNull(host.ReadText("winstreak_share_text"));

        // Adverts off: the popup says so and the points stay.
        host.Click("winstreak_double");
        Assert.Equal("Video Ad Unavailable", host.ReadText("winstreak_notice"));
        Assert.Equal(5, Exchange.Points);

        // Grants the doubling directly, as no advert can be watched here. It works once: the
        // button is switched off and a second call leaves the points at 10.
        Exchange.DoublePoints();
        Assert.Equal("You have 10 points to spend", host.ReadText("winstreak_points"));
        Assert.Equal(10, Exchange.Points);
        Assert.False(Exchange.View.DoubleButton.Interactable);
        Exchange.DoublePoints();
        Assert.Equal(10, Exchange.Points);
    }

    [Fact]
    public void Five_diamond_units_give_twelve_diamonds_as_a_gift()
    {
        var host = LostStreak(5);
        var global = host.Game.Global;
        var diamonds = global.Diamonds;

        Allocate(Diamonds, 5);
        Assert.Equal(0, Exchange.Points);
        Assert.Equal(12, Exchange.Items[Diamonds].QtyFinal);
        // Some cultures write a space before the percent sign, so it is taken out before
        // comparing.
        Assert.Equal("10 + 15% free", host.ReadText("winstreak_row_0_amount")!.Replace(" %", "%"));
        Assert.Equal("5 pts", host.ReadText("winstreak_row_0_allocation"));
        Assert.Equal("[diamond] 12", host.ReadText("winstreak_row_0_total"));
        Assert.Equal(string.Empty, host.ReadText("winstreak_unspent"));
        Assert.False(Exchange.View.IsDoneRed);

        host.Click("winstreak_done");

        // The diamonds are credited by Done itself, before the gift is opened. The gift shows the
        // reward and must not add it a second time.
        Assert.Equal(diamonds + 12, global.Diamonds);
        Assert.Equal(0, global.WinStreakPoints);
        Assert.Empty(global.WinStreak_Temp);
        var gift = ManagerGift.Instance!;
        Assert.Equal(StateMenu.Gift, host.Game.Ui.StateMenu);
        var reward = Assert.Single(gift.Rewards);
        Assert.Equal((12, TypeReward.Diamonds), (reward.quantity, reward.typeReward));

        GiftSteps.OpenAndCollect(host);
        // Collecting empties the queue, and only then does the game go on to decorating and ask
        // for the decor tutorial.
        Assert.Equal(0, gift.PendingCount);
        Assert.Equal(StateMenu.Decorating, host.Game.Ui.StateMenu);
        Assert.False(Exchange.IsOpen);
        Assert.Equal(1, host.Game.Tutorial.AskCount(TypeTutorial.DECOR));
    }

    [Fact]
    public void One_wooden_flute_unit_and_one_diamond_unit_give_a_flute_and_two_diamonds()
    {
        var host = LostStreak(5);
        var global = host.Game.Global;
        var diamonds = global.Diamonds;

        Allocate(Wooden, 1);
        // A wooden flute costs 4 points a unit, so 1 of the 5 is left, just enough for one diamond
        // unit.
        Assert.Equal(1, Exchange.Points);
        Assert.Equal("you'll lose 1 unspent point", host.ReadText("winstreak_unspent"));
        Allocate(Diamonds, 1);
        Assert.Equal(0, Exchange.Points);
        Exchange.DoneAllocating();

        Assert.Equal(1, global.FluteCount(0));
        Assert.Equal(diamonds + 2, global.Diamonds);
        var rewards = ManagerGift.Instance!.Rewards;
        // The gifts follow the order of the rows, diamonds first, although the flute was allocated
        // first.
        Assert.Equal(new[] { (2, TypeReward.Diamonds), (1, TypeReward.Flute1) }, rewards.Select(r => (r.quantity, r.typeReward)));
    }

    [Fact]
    public void Dragging_past_the_points_left_snaps_back_to_what_is_affordable()
    {
        var host = LostStreak(10);
        // Two flutes take 8 of the 10 points, leaving 2 for a diamond slider that reaches to 10.
        Allocate(Wooden, 2);
        Assert.Equal(2, Exchange.Points);

        // A real drag along the diamond slider, to its far end.
        var slider = Exchange.Items[Diamonds].Slider;
        var (min, size) = slider.LocalRect;
        // The pointer works in canvas coordinates, so points in the slider's own rectangle are
        // transformed. Both lie 2 units inside the ends at half height, to be sure of hitting the
        // slider.
        var left = Vector2.Transform(min + new Vector2(2f, size.Y * 0.5f), slider.LocalToCanvas);
        var right = Vector2.Transform(min + new Vector2(size.X - 2f, size.Y * 0.5f), slider.LocalToCanvas);
        host.Loop.Pointer.Down(left);
        host.Loop.Pointer.Move((left + right) * 0.5f);
        host.Loop.Pointer.Up(right);

        // The range isn't shortened to the points left; the value is brought back to 2 once the
        // drag ends.
        Assert.Equal(10, slider.MaxValue);
        Assert.Equal(2, slider.Value);
        Assert.Equal(2, Exchange.Items[Diamonds].PointsAllocated);
        Assert.Equal(0, Exchange.Points);
        Assert.Equal("2 pts", host.ReadText("winstreak_row_0_allocation"));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void Flute_rows_open_at_decor_level_6(int decorLevel, bool locked)
    {
        // Nine points are enough for one golden unit, so in the locked case the lock is the reason
        // for the refusal and not the price.
        var host = LostStreak(9, decorLevel);
        for (var row = Wooden; row <= Golden; row++)
        {
            Assert.Equal(locked, Exchange.Items[row].IsLocked);
            Assert.Equal(!locked, Exchange.Items[row].Slider.Interactable);
        }
        Assert.False(Exchange.Items[Diamonds].IsLocked);
        // The text shows the stored level plus one, so rows that open at 6 are announced as Level
        // 7.
        Assert.Equal(locked ? "Unlocks at Decor Level 7" : null, host.ReadText("winstreak_row_1_lock_text"));

        // Sets the value in code, which goes past the disabled slider, so AllocatePoints itself
        // has to refuse a locked row.
        Exchange.Items[Golden].BeginSlider();
        Exchange.Items[Golden].Slider.Value = 1;
        Exchange.Items[Golden].AllocatePoints();
        Assert.Equal(locked ? 0 : 1, Exchange.Items[Golden].PointsAllocated);
    }

    [Fact]
    public void Done_with_nothing_allocated_goes_to_decorate_without_a_gift()
    {
        var host = LostStreak(3);
        host.Click("winstreak_done");
        Assert.Equal(StateMenu.Decorating, host.Game.Ui.StateMenu);
        // The three unspent points are given up, not kept for later.
        Assert.Equal(0, host.Game.Global.WinStreakPoints);
        Assert.Equal(0, ManagerGift.Instance!.PendingCount);
        Assert.NotEqual(StateMenu.Gift, host.Game.Ui.StateMenu);
        Assert.False(Exchange.IsOpen);
        Assert.Equal(1, host.Game.Tutorial.AskCount(TypeTutorial.DECOR));
    }

    [Fact]
    public void Feeding_grows_the_highest_streak_as_soon_as_the_streak_passes_it()
    {
        var host = BoardFixture.NewHost();
        var global = host.Game.Global;
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        global.SetWinStreak_Actual(new[] { "1", "2" });
        // The current streak goes back to zero while the highest stays at 2, so the feeds below
        // must first catch up with it.
        global.ResetWinStreakInSaveFile();
        Assert.Equal(2, global.WinStreakHighest.Count);

        // The streak is now 1 and the second feed only equals the record. The third passes it, and
        // the highest then holds the same animals as the current streak.
        host.Board.OnFinishFeeding();
        Assert.Equal(2, global.WinStreakHighest.Count);
        host.Board.OnFinishFeeding();
        host.Board.OnFinishFeeding();
        Assert.Equal(3, global.WinStreak.Count);
        Assert.Equal(global.WinStreak, global.WinStreakHighest);
        Assert.Equal(global.WinStreak, global.WinStreak_Temp);
        Assert.Equal("3", host.ReadText("win_streak_count"));

        // An empty streak at load keeps the record it never reached.
        global.SetWinStreak_Actual(Array.Empty<string>());
        Assert.Equal(3, global.WinStreakHighest.Count);
    }

    [Fact]
    public void Points_left_when_the_game_closed_are_offered_again_at_start()
    {
        var first = LostStreak(4);
        Assert.Equal(4, first.Game.Global.WinStreakPoints);

        // Same data folder, another seed: the points can only come from what the first game had
        // saved.
        var second = new HeadlessHost(seed: 8, dataDir: first.DataDir);
        Assert.True(second.WaitForIdle(10f));

        Assert.Equal(StateMenu.WinStreak, second.Game.Ui.StateMenu);
        Assert.Equal("4 Win Streak!", second.ReadText("panel_WinStreak_title"));
        Assert.Equal("You have 4 points to spend", second.ReadText("winstreak_points"));
        // Right after a loss the share text is shown; when the points are offered again at start
        // it isn't.
        Assert.Null(second.ReadText("winstreak_share_text"));
    }

    [Fact]
    public void Sharing_writes_the_wins_and_one_emoji_per_animal_with_a_mark_for_unfed_ones()
    {
        var host = BoardFixture.NewHost();
        var global = host.Game.Global;
        var animals = DBAnimals.Instance!.Dict_DataAnimals.Values.Take(3).ToArray();
        // Enters two of the three animals in the bestiary, so the third counts as unfed.
        host.Game.Bestiary.AddBestiaryEntry(animals[0].id, false);
        host.Game.Bestiary.AddBestiaryEntry(animals[1].id, false);
        var copied = 0;
        global.WinStreakCopied += () => copied++;

        // A marker text: with no streak to share, the call must leave the clipboard as it was.
        Clipboard.SetText("before");
        global.ClipboardWinStreak();
        Assert.Equal("before", Clipboard.LastText);

        global.SetWinStreak_Actual(new[] { animals[0].id, animals[1].id });
        global.Update_WinStreak_Temp();
        global.ClipboardWinStreak();
        Assert.Equal(string.Format("Vellowmere\nWins: {0}\n", 2) + animals[0].EmojiString() + animals[1].EmojiString(), Clipboard.LastText);

        // Adds the unfed animal to the two already there, so the current streak and the highest
        // both reach three.
        global.SetWinStreak_Actual(new[] { animals[2].id }, true);
        global.ClipboardWinStreakHighest();
        Assert.Equal("Vellowmere\nWins: 3\n" + animals[0].EmojiString() + animals[1].EmojiString() + "\u2754", Clipboard.LastText);
        // Only the two calls that copied something raise the event; the first, with an empty
        // streak, must not.
        Assert.Equal(2, copied);
        Assert.Equal("your win streak has been copied to the clipboard", ManagerGlobal.TEXT_SHARE_WIN_STREAK);
    }
}
