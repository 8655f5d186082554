/*
 * Checks what a tap on the fruit board does: which groups pop, what they leave behind, where their
 * credit goes and when a tap is refused. Apart from the theory on CellOf, the tests start a
 * HeadlessHost through BoardFixture, lay out a known board, set the quotas and then tap a cell.
 * The quotas matter in that setup, because a piece's credit goes to an open quota of its own kind
 * before it becomes gold. Tests that need the aftermath then run the host for some frames or
 * seconds, or until it is idle.
 */
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Board;

public class TapTests
{
    /// <summary>
    /// A group of 3 pops without leaving a flower, with or without Match2. FlowerUp adds one rank
    /// up to the top one: 13 pieces earn rank 1 and end at 2, while 21 pieces stay at 3.
    /// </summary>
    public static TheoryData<int, bool, bool, StateFruit?, int> GroupCases => new()
    {
        // size, Match2, FlowerUp, what the group leaves, its rank
        { 3, false, false, null, 0 },
        { 4, false, false, StateFruit.Flwr, 0 },
        { 8, false, false, StateFruit.Flwr, 1 },
        { 14, false, false, StateFruit.Flwr, 2 },
        { 21, false, false, StateFruit.Flwr, 3 },
        { 3, true, false, null, 0 },
        { 4, false, true, StateFruit.Flwr, 1 },
        { 21, false, true, StateFruit.Flwr, 3 },
        { 13, true, true, StateFruit.Flwr, 2 },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void A_tapped_group_pops_and_leaves_a_flower_by_its_size(int size, bool match2, bool flowerUp, StateFruit? leaves, int rank)
    {
        var host = BoardFixture.NewHost();
        if (match2) host.Game.Shop.ActivateBoost(TypeBoost.Match2, 600f);
        if (flowerUp) host.Game.Shop.ActivateBoost(TypeBoost.FlowerUp, 600f);
        BoardFixture.Set(host, BoardFixture.SnakeGroup(size));
        // The group is made of Apl, so a quota for another kind sends its credit to gold, one per
        // piece.
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        // Held from before the tap, so the checks below show that the tapped piece itself turns
        // into the flower and keeps its kind.
        var special = host.Board.FruitAt(0, 0)!;

        host.TapCell(0, 0);

        // The whole move is paid at the tap; the counter shows the group's credits as it pops.
        Assert.Equal(size, host.Game.Global.GoldShown);
        var flowers = BoardFixture.Count(host, f => f.stateFruit == StateFruit.Flwr);
        if (leaves == null)
        {
            Assert.Equal(0, flowers);
            return;
        }
        Assert.Equal(1, flowers);
        Assert.Equal(StateFruit.Flwr, special.stateFruit);
        Assert.Equal(TypeFruit.Apl, special.typeFruit);
        Assert.Equal(rank, special.rank);
        Assert.Equal(rank > 0, special.RankLabel.ActiveSelf);
    }

    [Fact]
    public void The_whole_board_as_one_group_gives_an_Allfruit_and_holds_the_refill_until_collected()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.SnakeGroup(25));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        // Four kinds in a known order, so that the count of the fourth, Srsp, shows where the
        // refill stops drawing.
        host.Board.typeFruits.Clear();
        host.Board.typeFruits.AddRange(new[] { TypeFruit.Orng, TypeFruit.Mng, TypeFruit.Blbr, TypeFruit.Srsp });

        host.TapCell(2, 2);

        Assert.Equal(1, host.Game.Global.Allfruits);
        Assert.True(host.Board.isAwaitingTap_allfruit);
        Assert.Equal(25, host.Board.pool_fruits.Count);
        // Eight seconds change nothing: the 25 popped pieces stay in the pool and the board counts
        // as shifting until the popup is closed.
        host.RunSeconds(8f);
        Assert.Equal(25, host.Board.pool_fruits.Count);
        Assert.True(host.Board.isShifting);
        Assert.Equal(Vellowmere.Game.Ui.StateMenu.Got, host.Game.Ui.StateMenu);
        Assert.Equal("You got", host.ReadText("txt_got"));

        host.Game.Ui.TapPopupBlocker();
        host.RunFrames(1);

        Assert.False(host.Board.isAwaitingTap_allfruit);
        Assert.Empty(host.Board.pool_fruits);
        // The refill after an Allfruit draws only from the first three base kinds.
        Assert.Equal(0, BoardFixture.Count(host, f => f.typeFruit == TypeFruit.Srsp));
        // The list still holds four kinds, so the limit to three does not come from shortening it
        // for good.
        Assert.Equal(4, host.Board.typeFruits.Count);
    }

    [Fact]
    public void A_pair_pops_only_under_Match2()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.SnakeGroup(2));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        host.TapCell(0, 0);
        Assert.Equal(0, host.Game.Global.Gold);
        Assert.Empty(host.Board.pool_fruits);

        // The refused tap left the pair on the board, so the same two pieces can be tapped again
        // once Match2 runs.
        host.Game.Shop.ActivateBoost(TypeBoost.Match2, 60f);
        host.TapCell(0, 0);
        Assert.Equal(2, host.Game.Global.Gold);
    }

    [Fact]
    public void Credit_goes_to_the_quota_first_then_to_gold()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.SnakeGroup(5));
        // Five apples meet a quota that lacks three: it goes from 7 to 10 and the other two become
        // gold. The Orng quota stands first to show that credit goes by kind and not by position.
        BoardFixture.Quotas(host, (TypeFruit.Orng, 40, 0), (TypeFruit.Apl, 10, 7));
        var gold = host.Game.Global.Gold;
        var pops = host.Game.Global.fp;

        host.TapCell(0, 0);

        var appleQuota = host.Board.fruitQuotas[1];
        Assert.Equal(10, appleQuota.value);
        // The completing pop adds nothing to the buffer; what was buffered before drains at once.
        Assert.Equal(2, appleQuota.buffer);
        host.RunSeconds(1.05f);
        Assert.True(host.Board.isShifting);
        Assert.Equal(0, appleQuota.buffer);
        Assert.False(appleQuota.BufferLabel.ActiveSelf);
        Assert.Equal(gold + 2, host.Game.Global.Gold);
        Assert.Equal(pops + 5, host.Game.Global.fp);
        Assert.Equal(0, host.Board.fruitQuotas[0].value);
    }

    /// <summary>
    /// Both boosts run together, yet three pieces earn 6 in either half and not 12: one boost acts
    /// on quota credit, the other on gold.
    /// </summary>
    [Fact]
    public void DoubleFruits_and_DoubleGold_double_their_credit()
    {
        var host = BoardFixture.NewHost();
        host.Game.Shop.ActivateBoost(TypeBoost.DoubleFruits, 60f);
        host.Game.Shop.ActivateBoost(TypeBoost.DoubleGold, 60f);
        // A flower out of the way keeps a move on the board whatever the refill, so the visit goes on after each tap.
        var board = BoardFixture.Checker((0, 0, "A"), (1, 0, "A"), (2, 0, "A"), (0, 4, "H"), (1, 4, "H"), (2, 4, "H"), (4, 0, "*G0"));
        BoardFixture.Set(host, board);
        BoardFixture.Quotas(host, (TypeFruit.Apl, 30, 0));
        host.TapCell(0, 0);
        Assert.Equal(6, host.Board.fruitQuotas[0].value);

        host.WaitForIdle();
        BoardFixture.Set(host, BoardFixture.Checker((0, 0, "H"), (1, 0, "H"), (2, 0, "H"), (0, 4, "A"), (1, 4, "A"), (2, 4, "A")));
        // Read after the first board has settled, so that only the gold of the next tap is
        // compared.
        var gold = host.Game.Global.Gold;
        host.TapCell(0, 0);
        Assert.Equal(gold + 6, host.Game.Global.Gold);
    }

    [Fact]
    public void A_busy_board_refuses_taps_with_the_cascading_notice()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.SnakeGroup(3));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        var piece = host.Board.FruitAt(4, 4)!;
        // An ordered fall counts as moving at once, even before its delay runs out.
        piece.FallTo(ManagerGame.CellCentre(4, 4) with { Z = 0.5f }, 5f, false);
        host.RunFrames(1);
        Assert.True(host.Board.isShifting);

        host.TapCell(0, 0);

        Assert.Equal(0, host.Game.Global.Gold);
        Assert.True(host.Board.IsCascadingNoticeShown);
        // The fall was ordered with 5 seconds, so after 3.6 the notice has gone by its own time
        // and not because the board settled.
        host.RunSeconds(3.6f);
        Assert.False(host.Board.IsCascadingNoticeShown);
    }

    [Fact]
    public void The_notice_goes_as_soon_as_the_board_settles()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.SnakeGroup(3));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        host.TapCell(0, 0);
        // The first tap set the board moving, so this one is refused and brings up the notice.
        host.TapCell(4, 4);
        Assert.True(host.Board.IsCascadingNoticeShown);
        Assert.True(host.WaitForIdle());
        host.RunFrames(2);
        Assert.False(host.Board.IsCascadingNoticeShown);
    }

    /// <summary>
    /// Cell centres lie 0.5 apart from -1 to 1, so the column is (x + 1) * 2, rounded with halves
    /// to even: -0.75 gives 0.5 and goes to 0, -0.25 gives 1.5 and goes to 2. Rows follow from y in
    /// the same way.
    /// </summary>
    [Theory]
    [InlineData(-0.75f, -0.25f, 0, 2)]
    [InlineData(-0.25f, 0.25f, 2, 2)]
    [InlineData(0.25f, 0.75f, 2, 4)]
    [InlineData(-1f, 1f, 0, 4)]
    public void A_piece_halfway_between_cells_belongs_to_the_even_one(float x, float y, int column, int row)
    {
        Assert.Equal((column, row), Fruit.CellOf(new System.Numerics.Vector3(x, y, 0f)));
    }
}
