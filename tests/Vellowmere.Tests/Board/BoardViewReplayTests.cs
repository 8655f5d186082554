/*
 * Plays a real game through the host and checks that the view and the rules agree after each move,
 * then repeats the accepted taps without animation. The view is driven by HeadlessHost, and its
 * pieces, quotas and pattern arms are compared with board.Model. The second run applies the same
 * start record to a BoardVisit, keeps its saves in memory, and must end in the same JSON text.
 */
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Save;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Board;

public class BoardViewReplayTests
{
    /// <summary>What the view shows must be what the rules decided, once a move has been played.</summary>
    private static void AssertViewShowsModel(ManagerGame board)
    {
        var model = board.Model;
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                ref var p = ref model.Cell(x, y);
                var f = board.FruitAt(x, y);
                Assert.NotNull(f);
                Assert.Equal((p.Kind, p.State, p.Rank, p.Health), (f!.typeFruit, f.stateFruit, f.rank, f.healthTrash));
            }
        }
        for (var i = 0; i < board.fruitQuotas.Count; i++)
        {
            var shown = board.fruitQuotas[i];
            var q = model.Quotas[i];
            Assert.Equal(q.Shown, shown.IsShown);
            // The contents of a hidden slot are not compared, since only the fact that it is
            // hidden matters to the player.
            if (!q.Shown) continue;
            Assert.Equal((q.Kind, q.Value, q.Max), (shown.typeFruit, shown.value, shown.valueMax));
        }
        for (var arm = 0; arm < 4; arm++) Assert.Equal(model.shapeBools[arm], board.Layout.PatternArms[arm].ActiveSelf);
    }

    private static (int X, int Y) AnyMove(ManagerGame board, System.Random pick)
    {
        var moves = new List<(int, int)>();
        var group = new int[25];
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                ref var p = ref board.Model.Cell(x, y);
                if (p.State is StateFruit.Flwr or StateFruit.Plnt) moves.Add((x, y));
                else if (p.State == StateFruit.Frt && board.Model.GetGroup(x, y, group) >= board.MinFruitsForMatch) moves.Add((x, y));
            }
        }
        // The caller stops once the game is out of moves, so an empty list here means that the
        // board and that flag disagree.
        Assert.NotEmpty(moves);
        return moves[pick.Next(moves.Count)];
    }

    [Fact]
    public void The_view_ends_every_move_showing_what_the_rules_decided_and_an_instant_replay_gives_the_same_record()
    {
        var host = BoardFixture.NewHost(seed: 23);
        var board = host.Board;
        // Quotas of only 6 let the animal be fed within the 12 moves, which the check on
        // TimesFedTotal depends on.
        BoardFixture.Quotas(host, (board.typeFruits[0], 6, 0), (board.typeFruits[1], 6, 0));
        board.SaveJsonDataGame();
        // Taken before the first tap, because the replay needs the exact starting board and random
        // stream.
        var start = board.Model.ToRecord().ToJson();
        var taps = new List<(int, int)>();
        // Records only the taps that the board accepted, in order, so the replay gets exactly the
        // moves that were played.
        board.TapAccepted += (x, y) => taps.Add((x, y));
        var pick = new System.Random(23);
        var fedBefore = host.Game.Bestiary.TimesFedTotal;
        for (var move = 0; move < 12 && !board.isAwaitingTap_outOfMoves; move++)
        {
            var (x, y) = AnyMove(board, pick);
            host.TapCell(x, y);
            // A move can end in three ways: at rest, out of moves, or waiting for a tap on an
            // Allfruit. Without the last two the wait would run into its limit.
            Assert.True(host.RunUntil(() => (host.IsIdle && !board.isAwaitingTap_allfruit) || board.isAwaitingTap_outOfMoves || board.isAwaitingTap_allfruit, 300f));
            if (board.isAwaitingTap_allfruit)
            {
                // The popup has to reach the Got state before its blocker is tapped; the tap then
                // lets the move go on, so a second wait is needed.
                host.RunUntil(() => host.Game.Ui.StateMenu == StateMenu.Got, 10f);
                host.Game.Ui.TapPopupBlocker();
                Assert.True(host.RunUntil(() => host.IsIdle || board.isAwaitingTap_outOfMoves, 300f));
            }
            // Pieces may still be sliding when the move itself is over, so the comparison waits
            // for them to stop.
            host.RunUntil(() => board.AllFruits.All(f => !f.IsMoving()), 30f);
            AssertViewShowsModel(board);
            // The feed opens the book on the fed animal; back to the board to play on.
            if (host.Game.Ui.StateMenu == StateMenu.Bestiary) host.Game.Ui.Set_StateMenu(StateMenu.PreviousDepth);
        }
        // The small quotas are filled and the animal fed on the way.
        Assert.True(host.Game.Bestiary.TimesFedTotal > fedBefore);
        Assert.True(taps.Count >= 3);
        var final = board.Model.ToRecord().ToJson();
        var tapText = string.Join(';', taps.Select(t => $"{t.Item1},{t.Item2}"));

        // The same start, the same taps, played at once with the records in memory.
        var startRecord = new DataSave_Game();
        startRecord.LoadFromJson(start);
        var memory = new Dictionary<string, object>(StringComparer.Ordinal);
        // Memory is static, so the finally block must set it back to null, or later tests would go
        // on using this dictionary.
        ManagerSave.Memory = memory;
        try
        {
            var again = new HeadlessHost(seed: 5, startRecord);
            Assert.True(again.WaitForIdle());
            // The host is built first because the visit takes its progression values from that
            // game's Global.
            var visit = new BoardVisit(new BoardModel(Vellowmere.Engine.GameRandom.Shared, new GameBoardContext(again.Game.Global), ShopBoosts.Instance), again.Game.Global);
            visit.Apply(startRecord);
            foreach (var (x, y) in taps) visit.PlayInstantly(x, y);
            // Compares the full record texts and lists the taps on failure, so that the game can
            // be replayed by hand.
            Assert.True(final == visit.Model.ToRecord().ToJson(), $"taps {tapText} gave another board");
        }
        finally
        {
            ManagerSave.Memory = null;
        }
    }
}
