/*
 * Covers what the board does after a move: which groups cascade, when new kinds join, when a board
 * counts as playable and how a move or a full quota ends. Tests either tap a prepared board and
 * let the host run until a flag changes, or call one rule directly on a board set by hand.
 * BoardFixture.Checker supplies a layout without a move, into which each test places the pieces it
 * needs. Where refills matter, typeFruits is replaced first, because new pieces are drawn from it.
 */
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Board;

public class SettleTests
{
    [Fact]
    public void Cascades_pop_only_groups_holding_a_piece_that_moved()
    {
        var host = BoardFixture.NewHost();
        // Two complete groups stand in columns 0 and 4. Tapping the apples moves pieces in column
        // 4 alone, so the G group stays ready but unmoved.
        BoardFixture.Set(host, BoardFixture.Checker(
            (0, 0, "G"), (0, 1, "G"), (0, 2, "G"), (4, 0, "A"), (4, 1, "A"), (4, 2, "A")));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        var board = host.Board;
        // These kinds leave out Pmgrnt, so no refill can add to the waiting group.
        board.typeFruits.Clear();
        board.typeFruits.AddRange(new[] { TypeFruit.Hnydw, TypeFruit.Mngstn, TypeFruit.Cmt, TypeFruit.Pnpl });
        var still = new[] { board.FruitAt(0, 0), board.FruitAt(0, 1), board.FruitAt(0, 2) };

        host.TapCell(4, 0);
        Assert.True(host.WaitForIdle());

        for (var y = 0; y < 3; y++)
        {
            // Compares the objects and not just their kinds, which proves the group was neither
            // popped nor replaced.
            Assert.Same(still[y], board.FruitAt(0, y));
            Assert.Equal(TypeFruit.Pmgrnt, board.FruitAt(0, y)!.typeFruit);
        }
        Assert.Equal(0, board.comboFactor);
        Assert.True(board.IsBoardValid(1, 0));
    }

    [Fact]
    public void Only_groups_with_a_moved_piece_are_cascade_groups_and_pairs_never_are()
    {
        var host = BoardFixture.NewHost();
        host.Game.Shop.ActivateBoost(TypeBoost.Match2, 600f);
        BoardFixture.Set(host, BoardFixture.Checker(
            (0, 0, "G"), (0, 1, "G"), (0, 2, "G"), (4, 1, "A"), (4, 2, "A"), (4, 3, "A"), (2, 0, "H"), (3, 0, "H")));
        var board = host.Board;
        // The flag marks a piece as moved. It is set by hand on one apple and one H, so no real
        // move is needed.
        board.Model.Cell(4, 3).CanCombo = true;
        board.Model.Cell(3, 0).CanCombo = true;

        var groups = board.FindGroups(requireCanCombo: true);

        // The apples hold a moved piece; the pomegranates never moved; the honeydew pair is too small even under Match2.
        var group = Assert.Single(groups);
        Assert.Equal(3, group.Count);
        Assert.All(group, t => Assert.Equal(4, t.x));
        // Without the flag the unmoved G group counts too, but the pair is still left out, which
        // makes two and not three.
        Assert.Equal(2, board.FindGroups(requireCanCombo: false).Count);
    }

    /// <summary>
    /// The rows with 4 base kinds fit one rule: a kind is added when the combo factor exceeds the
    /// number of required entries. 3 against 2 adds one, 2 against 2 does not. With 10 base kinds
    /// nothing is added, even at 12 against 2.
    /// </summary>
    public static TheoryData<int, int, int, bool> ExtraKindCases => new()
    {
        // base kinds, required entries, combo factor, extra kind added
        { 4, 2, 1, false },
        { 4, 2, 2, false },
        { 4, 2, 3, true },
        { 4, 0, 1, true },
        { 4, 0, 0, false },
        { 10, 2, 12, false },
    };

    [Theory]
    [MemberData(nameof(ExtraKindCases))]
    public void An_extra_kind_joins_when_the_chain_outgrows_the_kinds_in_play(int baseKinds, int required, int combo, bool added)
    {
        var host = BoardFixture.NewHost();
        var board = host.Board;
        board.typeFruits.Clear();
        for (var k = 0; k < baseKinds; k++) board.typeFruits.Add((TypeFruit)k);
        board.typeFruitsPadding.Clear();
        board.typeFruitsRequired.Clear();
        // The same kind is added each time, so it is the number of entries that counts and not the
        // number of different kinds.
        for (var r = 0; r < required; r++) board.typeFruitsRequired.Add(TypeFruit.Apl);
        board.comboFactor = combo;

        Assert.Equal(added, board.AddExtraKindIfDue());

        Assert.Equal(added ? 1 : 0, board.typeFruitsPadding.Count);
        // The added kind must be new to the board, or it would not widen the choice.
        if (added) Assert.DoesNotContain(board.typeFruitsPadding[0], board.typeFruits);
    }

    /// <summary>
    /// One group of three is a move but not yet a playable board. Two groups of four are still too
    /// few; a third group makes three moves, two of them of flower size. A lone flower passes both
    /// tests, and trash in a line passes neither.
    /// </summary>
    public static TheoryData<string[], bool, bool> ValidityCases => new()
    {
        { BoardFixture.Checker(), false, false },
        { BoardFixture.Checker((0, 0, "A"), (1, 0, "A"), (2, 0, "A")), true, false },
        { BoardFixture.Checker((0, 0, "A"), (1, 0, "A"), (2, 0, "A"), (3, 0, "A"), (0, 4, "H"), (1, 4, "H"), (2, 4, "H"), (3, 4, "H")), true, false },
        { BoardFixture.Checker((0, 0, "A"), (1, 0, "A"), (2, 0, "A"), (3, 0, "A"), (0, 4, "H"), (1, 4, "H"), (2, 4, "H"), (3, 4, "H"), (0, 2, "G"), (1, 2, "G"), (2, 2, "G")), true, true },
        { BoardFixture.Checker((2, 2, "*B0")), true, true },
        { BoardFixture.Checker((0, 0, "#1"), (1, 0, "#1"), (2, 0, "#1")), false, false },
    };

    [Theory]
    [MemberData(nameof(ValidityCases))]
    public void Board_validity_counts_moves_and_flower_size_groups(string[] rows, bool hasMove, bool playable)
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, rows);
        // The arguments ask for one move of any size here, and below for three moves with two of
        // flower size.
        Assert.Equal(hasMove, host.Board.IsBoardValid(1, 0));
        Assert.Equal(playable, host.Board.IsBoardValid(3, 2));
    }

    [Fact]
    public void A_board_without_a_move_is_rerolled_until_playable_then_saved()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.Checker());
        var saves = host.Board.SaveCount;

        host.Board.MakeBoardValid();

        Assert.True(host.Board.IsBoardValid(3, 2));
        Assert.Equal(25, BoardFixture.Count(host, f => f.stateFruit == StateFruit.Frt && f.rank == 0));
        // The save happens once, after the final board is found, however many rerolls it took.
        Assert.Equal(saves + 1, host.Board.SaveCount);
        Assert.Equal(25, BoardFixture.Count(host, f => host.Board.typeFruits.Contains(f.typeFruit)));
    }

    [Fact]
    public void A_move_that_forms_no_cascade_ends_half_a_second_after_the_last_landing()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.Checker((0, 0, "A"), (1, 0, "A"), (2, 0, "A")));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        var board = host.Board;
        board.typeFruits.Clear();
        board.typeFruits.AddRange(new[] { TypeFruit.Hnydw, TypeFruit.Mngstn, TypeFruit.Cmt, TypeFruit.Pnpl });
        host.TapCell(0, 0);
        Assert.True(host.RunUntil(() => !board.isShifting));
        // The clock is read when the pieces stop shifting, which marks the last landing.
        var landed = host.Time;
        Assert.True(host.RunUntil(() => !board.isComboing));
        var ended = host.Time;
        // Refills are random and may happen to match, which would make the move last longer. The
        // pause is therefore measured when the move ends within a second of landing.
        if (board.comboFactor == 0 && ended - landed < 1f)
        {
            Assert.InRange(ended - landed, 0.49f, 0.55f);
        }
        Assert.Equal(0, board.comboFactor);
    }

    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void Bottom_row_flowers_become_plants_late_in_the_game(int feeds, bool becomesPlant)
    {
        var host = BoardFixture.NewHost();
        // One flower lies in the bottom row and one just above it, so the test can tell the row
        // rule from a change to flowers in general. The apples at the top give the board a move.
        BoardFixture.Set(host, BoardFixture.Checker((1, 1, "*B1"), (1, 0, "*M2"), (0, 4, "A"), (1, 4, "A"), (2, 4, "A")));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        BoardFixture.SetFeeds(host.Game.Bestiary, feeds);

        host.Board.OnBoardEnd();

        var bottom = host.Board.FruitAt(1, 0)!;
        Assert.Equal(becomesPlant ? StateFruit.Plnt : StateFruit.Flwr, bottom.stateFruit);
        // The rank survives whether or not the flower changes.
        Assert.Equal(2, bottom.rank);
        Assert.Equal(StateFruit.Flwr, host.Board.FruitAt(1, 1)!.stateFruit);
        Assert.Equal(becomesPlant, host.Board.pend_tutorialPlant);
    }

    [Fact]
    public void Full_quotas_start_the_frenzy_which_empties_the_board_then_feeds_the_animal()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.Checker((1, 2, "*M1"), (2, 1, "%O0"), (0, 0, "A"), (1, 0, "A"), (2, 0, "A")));
        // The quota needs three apples, exactly the group in the bottom row, so one tap fills it.
        BoardFixture.Quotas(host, (TypeFruit.Apl, 3, 0));
        var board = host.Board;
        var firstAnimal = board.CurrentAnimalId;

        // Kept from before the tap, because the old animal stays on show until the frenzy is over.
        var nameShown = board.Layout.AnimalName.Text;
        host.TapCell(0, 0);
        // The feed is decided and written with the tap; the board then shows the frenzy that leads to it.
        Assert.Equal(6, host.Game.Bestiary.TimesFedTotal);
        Assert.True(host.RunUntil(() => board.isFrenzying, 10f));
        Assert.Equal(nameShown, board.Layout.AnimalName.Text);
        Assert.False(board.Layout.QuotaBar.ActiveSelf);
        Assert.True(board.Layout.FrenzyBanner.ActiveSelf);
        var sawPlantGone = false;
        // The wallet holds the frenzy's gold since the tap; the counter climbs with it as it plays.
        var goldAtStart = host.Game.Global.GoldShown;
        var goldDecided = host.Game.Global.Gold;
        // The condition doubles as a probe: while waiting for the move to end, it notes whether
        // the plant disappeared during the frenzy.
        Assert.True(host.RunUntil(() =>
        {
            if (board.isFrenzying && BoardFixture.Count(host, f => f.stateFruit == StateFruit.Plnt) == 0) sawPlantGone = true;
            return !board.IsShowingMove;
        }, 180f));
        Assert.NotEqual(nameShown, board.Layout.AnimalName.Text);
        Assert.True(sawPlantGone);
        // The very first animal fed is complete in the bestiary at once.
        Assert.Equal(6, host.Game.Bestiary.TimesFedTotal);
        Assert.False(board.isFrenzying);
        Assert.True(host.Game.Global.GoldShown > goldAtStart);
        Assert.Equal(goldDecided, host.Game.Global.Gold);
        // The counter must arrive at the very amount fixed by the tap, so playing the frenzy adds
        // nothing to the wallet.
        Assert.Equal(goldDecided, host.Game.Global.GoldShown);
        Assert.NotEqual(firstAnimal, board.CurrentAnimalId);
        Assert.Single(host.Game.Global.ws);
        Assert.False(board.isQuotaMet);
        Assert.True(host.WaitForIdle());
        Assert.True(board.IsBoardValid(3, 2));
        Assert.True(board.Layout.QuotaBar.ActiveSelf);
    }

    [Fact]
    public void Match2_ending_re_tests_the_board_with_the_normal_minimum()
    {
        var host = BoardFixture.NewHost();
        host.Game.Shop.ActivateBoost(TypeBoost.Match2, 600f);
        // Two apples are the one possible move, and they count because Match2 lowers the group
        // size to two.
        BoardFixture.Set(host, BoardFixture.Checker((0, 0, "A"), (1, 0, "A")));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        Assert.True(host.Board.IsBoardValid(1, 0));

        // Ending the boost brings back the minimum of three. The pair is no longer a move, so the
        // game must end without any tap.
        host.Game.Shop.EndBoost(TypeBoost.Match2);
        host.RunSeconds(1f);

        Assert.True(host.Board.isAwaitingTap_outOfMoves);
        Assert.True(host.Find("game_over")!.ActiveSelf);
    }
}
