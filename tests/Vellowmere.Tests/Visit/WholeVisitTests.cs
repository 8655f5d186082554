using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Visit;

public class WholeVisitTests
{
    /// <summary>
    /// A seeded bot plays visit after visit through the real input path; after every move the board
    /// must hold its 25 pieces once each, at rest on their cells, with nothing left in the pool.
    /// The bot takes turns at feeding an animal and at losing a visit, so whatever the seed it goes
    /// through both paths again and again.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(505)]
    [InlineData(808)]
    public void A_bot_plays_whole_visits_to_feeds_and_losses_and_the_board_stays_whole(int seed)
    {
        var host = BoardFixture.NewHost(seed);
        var board = host.Board;
        var bot = new System.Random(seed);
        var feeds = 0;
        var losses = 0;
        var moves = 0;
        var lastFed = 0;
        // Feeds with gold lead through the decor shop, after which the bot sees fewer losses: it may play longer.
        while ((feeds < 3 || losses < 2) && moves < 1000)
        {
            Assert.True(host.RunUntil(() => host.IsIdle || board.isAwaitingTap_outOfMoves || board.isAwaitingTap_allfruit, 300f), "the board never came to rest");
            if (board.isAwaitingTap_allfruit)
            {
                // The Allfruit is announced once it has flown; a tap on the blocker collects it.
                host.RunUntil(() => host.Game.Ui.StateMenu == StateMenu.Got, 10f);
                host.RunSeconds(1.1f);
                host.Game.Ui.TapPopupBlocker();
                continue;
            }
            // A fed animal with gold to spend sends the player to decorate: the bot spends it all and goes back to the board.
            if (host.Game.Ui.StateMenu == StateMenu.Decorating)
            {
                host.Game.Global.UpdateGold(0, false);
                if (host.Game.Global.AnimalQueue < 1) host.Game.Global.UpdateAnimalQueue(ManagerGlobal.BASE_ANIMAL_QUEUE, false);
                host.Game.Ui.Set_StateMenu(StateMenu.Game);
                continue;
            }
            Assert.True(host.RunUntil(() => board.AllFruits.All(f => !f.IsMoving()), 30f));
            AssertBoardWhole(board);
            if (board.isAwaitingTap_outOfMoves)
            {
                losses++;
                host.RunSeconds(0.5f);
                host.Click("oom_panel");
                host.RunSeconds(0.5f);
                host.Click("button_goodbye");
                // A lost streak goes to the exchange first; the bot takes nothing and plays on with animals waiting.
                if (Manager_WinStreakExchange.Instance is { IsOpen: true }) host.Click("winstreak_done");
                if (host.Game.Global.AnimalQueue < 1) host.Game.Global.UpdateAnimalQueue(ManagerGlobal.BASE_ANIMAL_QUEUE, false);
                host.Game.Ui.Set_StateMenu(StateMenu.Game);
                continue;
            }
            if (host.Game.Bestiary.TimesFedTotal != lastFed)
            {
                feeds++;
                lastFed = host.Game.Bestiary.TimesFedTotal;
            }
            // Every feed opens the book on the fed animal; the bot closes it and plays on.
            if (host.Game.Ui.StateMenu == StateMenu.Bestiary)
            {
                // Back on the board with animals waiting, as after a loss.
                if (host.Game.Global.AnimalQueue < 1) host.Game.Global.UpdateAnimalQueue(ManagerGlobal.BASE_ANIMAL_QUEUE, false);
                host.Game.Ui.Set_StateMenu(StateMenu.PreviousDepth);
            }
            // Feed first, then lose, and so on, until both have happened often enough.
            var toLose = losses < 2 && (feeds >= 3 || losses < feeds);
            var (x, y) = toLose ? ChooseLosingMove(board) : ChooseMove(board, bot);
            host.TapCell(x, y);
            moves++;
        }
        Assert.True(feeds >= 3, $"only {feeds} feeds in {moves} moves");
        Assert.True(losses >= 2, $"only {losses} losses in {moves} moves");
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("Sequence failed", StringComparison.Ordinal));
        Assert.InRange(host.Game.Global.ws.Count, 0, feeds);
    }

    private static void AssertBoardWhole(ManagerGame board)
    {
        Assert.Empty(board.pool_fruits);
        Assert.Equal(25, board.AllFruits.Count);
        var seen = new HashSet<Fruit>();
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                var f = board.FruitAt(x, y);
                Assert.NotNull(f);
                Assert.True(seen.Add(f!), "a piece stands in two cells");
                Assert.True(f!.Node.ActiveSelf);
                Assert.Equal((x, y), Fruit.CellOf(f.pos_stable));
                Assert.False(f.IsMoving(), $"piece at ({x}, {y}) moving: falling {f.isFalling} animating {f.isAnimating} stable {f.pos_stable} target {f.pos_fallTo} shifting {board.isShifting}");
            }
        }
    }

    /// <summary>
    /// The move that brings the board nearest to running out: each candidate is played on a copy of the
    /// rules (its own random stream, so the game's draws stay as they are) and judged by what is left.
    /// A move that ends the visit wins; one that fills the quotas is the last choice.
    /// </summary>
    private static (int, int) ChooseLosingMove(ManagerGame board)
    {
        var record = board.Model.ToRecord();
        var best = (X: -1, Y: -1, Score: int.MaxValue);
        var probe = new BoardModel(board.Model.Random.Clone(), new QuotaFree(board.Model.Context), board.Model.Boosts);
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                probe.Load(record);
                if (probe.Tap(x, y) is TapOutcome.Nothing or TapOutcome.Refused) continue;
                var ended = false;
                var fed = false;
                foreach (var e in probe.Events)
                {
                    ended |= e.Kind == BoardEventKind.GameOver;
                    fed |= e.Kind == BoardEventKind.QuotaMet;
                }
                // Flowers and plants are moves too: a board holding one never runs out.
                var score = ended ? -1 : fed ? 1000 : probe.FindGroups(false) + 2 * Specials(probe);
                if (score < best.Score) best = (x, y, score);
            }
        }
        Assert.True(best.X >= 0, "no move on a board at rest");
        return (best.X, best.Y);
    }

    private static int Specials(BoardModel model)
    {
        var n = 0;
        for (var i = 0; i < BoardModel.CELLS; i++)
            if (model.CellAt(i) is { Present: true, State: StateFruit.Flwr or StateFruit.Plnt }) n++;
        return n;
    }

    /// <summary>The real progression, but new quotas on a copy of the rules draw nothing from the game's stream.</summary>
    private sealed class QuotaFree(IBoardContext real) : IBoardContext
    {
        public int TimesFedTotal => real.TimesFedTotal;
        public int StreakLength => real.StreakLength;
        public int KeptStreakLength => real.KeptStreakLength;
        public int AnimalsQueued => real.AnimalsQueued;
        public int PlayTimeBonus => real.PlayTimeBonus;
        public int GenerateFruitQuotaMax(bool forgiveLoss) => 30;
    }

    /// <summary>Mostly the biggest group of a kind the animal still wants; now and then anything.</summary>
    private static (int, int) ChooseMove(ManagerGame board, System.Random bot)
    {
        var candidates = new List<(int X, int Y, int Score)>();
        var visited = new HashSet<(int, int)>();
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                var tile = board.tiles[x, y];
                var f = tile.fruit!;
                if (f.stateFruit is StateFruit.Flwr or StateFruit.Plnt)
                {
                    candidates.Add((x, y, 3));
                    continue;
                }
                if (f.stateFruit != StateFruit.Frt || visited.Contains((x, y))) continue;
                var group = board.GetNeighbors(new List<Tile>(), tile);
                foreach (var t in group) visited.Add((t.x, t.y));
                if (group.Count < board.MinFruitsForMatch) continue;
                var wanted = board.fruitQuotas.Any(q => q.IsShown && !q.IsQuotaMet && q.typeFruit == f.typeFruit);
                candidates.Add((x, y, group.Count + (wanted ? 10 : 0)));
            }
        }
        Assert.NotEmpty(candidates);
        if (bot.NextDouble() < 0.3)
        {
            var any = candidates[bot.Next(candidates.Count)];
            return (any.X, any.Y);
        }
        var best = candidates.OrderByDescending(c => c.Score).First();
        return (best.X, best.Y);
    }
}
