/*
 * Checks how a visit to the board begins and ends: which animal and quotas come up, what a feeding
 * credits, and what a loss costs and prepares. Each test builds its own host through BoardFixture,
 * and where it needs a certain situation it sets feeds, gold, streaks or cells by hand instead of
 * playing moves. The board's own methods, such as InitFruitQuotas, OnFinishFeeding and GameOver,
 * are then called directly, and the results are read from the board, the global state, the
 * bestiary and the visible labels. Only the goodbye test goes on through clicks and elapsed time.
 */
using Vellowmere.Game;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Board;
using Vellowmere.Game.Decor;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Visit;

public class VisitTests
{
    [Fact]
    public void The_first_board_is_animal_4_with_every_slot_shown()
    {
        var host = BoardFixture.NewHost(seed: 21);
        var board = host.Board;
        Assert.Equal("4", board.CurrentAnimalId);
        Assert.All(board.fruitQuotas, q => Assert.True(q.IsShown));
        // Four distinct kinds means that no two of the shown quotas ask for the same fruit.
        Assert.Equal(4, board.fruitQuotas.Select(q => q.typeFruit).Distinct().Count());
        Assert.Equal(TypeConservation.LeastConcern, board.DataAnimal_Current!.typeConservation);
        Assert.Equal("This \"Least Concern\" animal is about to leave...", host.ReadText("leave_label"));
        Assert.Equal(board.DataAnimal_Current.name, host.ReadText("animal_name"));
    }

    /// <summary>
    /// fewest and most are exact ends, not loose limits: over the 40 seeds both counts must turn up
    /// and nothing outside them. A streak of 8 must therefore give 5 kinds for every seed, while 12
    /// must give 5 for some and 6 for others.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(8, 5, 5)]
    [InlineData(12, 5, 6)]
    public void Longer_streaks_bring_more_kinds(int streak, int fewest, int most)
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            var host = BoardFixture.NewHost(seed);
            BoardFixture.SetFeeds(host.Game.Bestiary, 10);
            for (var i = 0; i < streak; i++) host.Game.Global.winStreak_temp.Add("4");
            // The kinds must be drawn first, because the quotas pick from typeFruits.
            // InitFruitQuotas can also change that list, so the count is read only after both
            // calls.
            host.Board.InitTypeFruits();
            host.Board.InitFruitQuotas();
            seen.Add(host.Board.typeFruits.Count);
            var shown = host.Board.fruitQuotas.Where(q => q.IsShown).ToList();
            Assert.Equal(shown.Count, shown.Select(q => q.typeFruit).Distinct().Count());
            Assert.All(shown, q => Assert.Contains(q.typeFruit, host.Board.typeFruits));
            Assert.True(host.Board.fruitQuotas[0].IsShown);
        }
        Assert.Equal(fewest, seen.Min());
        Assert.Equal(most, seen.Max());
    }

    [Fact]
    public void Five_or_more_kinds_keep_the_first_three_and_the_last_before_growing()
    {
        var host = BoardFixture.NewHost();
        var board = host.Board;
        board.typeFruits.Clear();
        // Filling the list by hand bypasses the random draw. Of these six, the entries at index 3
        // and 4 (Srsp and Blbr) must go, and the other four keep their order.
        board.typeFruits.AddRange(new[] { TypeFruit.Apl, TypeFruit.Orng, TypeFruit.Mng, TypeFruit.Srsp, TypeFruit.Blbr, TypeFruit.Cmt });
        board.InitFruitQuotas();
        Assert.Equal(new[] { TypeFruit.Apl, TypeFruit.Orng, TypeFruit.Mng, TypeFruit.Cmt }, board.typeFruits);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void The_sixth_feed_tops_up_a_poor_players_gold_for_a_first_decor(int feeds, bool toppedUp)
    {
        var host = BoardFixture.NewHost();
        BoardFixture.SetFeeds(host.Game.Bestiary, feeds);
        host.Game.Global.UpdateGold(100, false);
        host.Board.isQuotaMet = true;

        host.Board.OnFinishFeeding();

        var price = ManagerDecors.CalcDecorCost(0);
        Assert.Equal(899, price);
        // With a price of 899 the topped-up gold must lie from 900 to 998, so at least one coin is
        // left after buying. In the other cases the 100 must stay untouched.
        if (toppedUp) Assert.InRange(host.Game.Global.Gold, price + 1, price + 99);
        else Assert.Equal(100, host.Game.Global.Gold);
    }

    [Fact]
    public void Feeding_credits_the_streak_the_bestiary_and_the_queue_then_brings_another_animal()
    {
        var host = BoardFixture.NewHost();
        var board = host.Board;
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        // Read before feeding, since OnFinishFeeding takes one from the queue and replaces the
        // current animal.
        var queue = host.Game.Global.aq;
        var fed = board.CurrentAnimalId;
        var dm = host.Game.Global.dm;

        board.OnFinishFeeding();

        Assert.Equal(new[] { fed }, host.Game.Global.ws);
        Assert.Equal(1, host.Game.Bestiary.GetTimesFed(fed));
        Assert.Equal(queue - 1, host.Game.Global.aq);
        Assert.NotEqual(fed, board.CurrentAnimalId);
        Assert.Equal(0, host.Game.Bestiary.GetTimesAttract(board.CurrentAnimalId));
        Assert.True(host.Game.Global.dm > dm);
        Assert.False(board.isQuotaMet);
        Assert.True(board.IsBoardValid(3, 2));
        Assert.Equal(1, host.Game.Global.InterstitialOffers);
    }

    [Fact]
    public void A_loss_writes_the_next_board_ahead_and_forgives_a_beginner()
    {
        var host = BoardFixture.NewHost();
        var board = host.Board;
        BoardFixture.Set(host, BoardFixture.Checker());
        BoardFixture.Quotas(host, (TypeFruit.Apl, 30, 3), (TypeFruit.Orng, 25, 0));
        host.Game.Global.ws.AddRange(new[] { "1", "2" });
        host.Game.Global.dm = 25;

        board.GameOver();

        Assert.Equal(55, board.retryCost);
        Assert.Equal("<sprite name=\"diamond\"> 55", board.RetryPriceText);
        Assert.Empty(host.Game.Global.ws);
        // The streak is moved, not dropped: ws is emptied while winStreak_temp holds the same ids
        // in the same order.
        Assert.Equal(new[] { "1", "2" }, host.Game.Global.winStreak_temp);
        Assert.Equal(2, host.Game.Global.wsp);
        Assert.Equal(12, host.Game.Global.dm);
        Assert.True(board.ForgiveLoss);
        Assert.True(board.isAwaitingTap_outOfMoves);
        // The record describes a fresh board: every quota starts at 0, although the live apple
        // quota stood at 3, and 25 cells cover the 5 by 5 board.
        var ahead = board.DataSave_Game_AfterLoss!;
        Assert.Equal("4", ahead.iac);
        Assert.Equal(4, ahead.tf.Distinct().Count());
        Assert.All(ahead.dfq, q => Assert.Contains(q.tf, ahead.tf));
        Assert.All(ahead.dfq, q => Assert.Equal(0, q.v));
        Assert.Equal(25, ahead.dt.Length);
        // The live board keeps its own record.
        Assert.NotSame(ahead, board.DataSave_Game);
    }

    [Fact]
    public void Saying_goodbye_starts_a_new_visit_when_the_board_shows_again()
    {
        var host = BoardFixture.NewHost();
        var board = host.Board;
        // Without this, the loss test gets animal "4" for the next board; with ten feeds the next
        // animal must differ from the last.
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        BoardFixture.Set(host, BoardFixture.Checker());
        board.GameOver();
        // Taken after GameOver, so the change checked below has to come from saying goodbye and
        // not from the loss itself.
        var before = board.CurrentAnimalId;

        // GameOver leaves the board waiting for a tap, so the panel is tapped before the goodbye
        // button, with time run ahead of each click.
        host.RunSeconds(0.5f);
        host.Click("oom_panel");
        host.RunSeconds(0.5f);
        host.Click("button_goodbye");

        Assert.False(host.Find("game_over")!.ActiveSelf);
        Assert.NotEqual(before, board.CurrentAnimalId);
        Assert.True(board.IsBoardValid(3, 2));
        Assert.False(board.createNewBoard);
        Assert.False(board.ForgiveLoss);
        Assert.All(board.fruitQuotas.Where(q => q.IsShown), q => Assert.Equal(0, q.value));
    }
}
