using BenchmarkDotNet.Attributes;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;

namespace Vellowmere.Benchmarks;

/// <summary>
/// One tap resolved by the board model, averaged over whole visits: the biggest group (or a flower)
/// is tapped, and the move runs to its end with its cascades and, at full quotas, the whole frenzy.
/// A fed or lost visit is followed by new quotas and a reroll, as the game does.
/// </summary>
[MemoryDiagnoser]
public class BoardModelBenchmarks
{
    private readonly int[] group = new int[BoardModel.CELLS];
    private readonly bool[] seen = new bool[BoardModel.CELLS];
    private BoardModel model = null!;

    private sealed class LateGame : IBoardContext
    {
        public int TimesFedTotal => 30;
        public int StreakLength => 6;
        public int KeptStreakLength => 6;
        public int AnimalsQueued => 3;
        public int PlayTimeBonus => 0;
        public int GenerateFruitQuotaMax(bool forgiveLoss) => 45;
    }

    [GlobalSetup]
    public void Setup()
    {
        model = new BoardModel(new GameRandom(7), new LateGame());
        model.InitTypeFruits();
        model.FillFresh();
        model.InitFruitQuotas();
        model.MakeBoardValid();
        // Warm up every path (cascades, frenzies, rerolls) so the buffers have grown to their size.
        for (var i = 0; i < 20_000; i++) TapOnce();
    }

    [Benchmark]
    public TapOutcome TapOnce()
    {
        var (x, y) = ChooseMove();
        var outcome = model.Tap(x, y);
        if (model.IsAwaitingAllfruit) model.CollectAllfruit();
        var events = model.Events;
        var visitOver = false;
        for (var i = 0; i < events.Length; i++)
            if (events[i].Kind is BoardEventKind.Fed or BoardEventKind.GameOver) visitOver = true;
        if (visitOver || outcome == TapOutcome.Nothing)
        {
            model.InitFruitQuotas();
            model.MakeBoardValid();
        }
        return outcome;
    }

    /// <summary>The first flower, plant or group big enough, column by column: cheap, so the tap is what is measured.</summary>
    private (int, int) ChooseMove()
    {
        Array.Clear(seen);
        for (var x = 0; x < BoardModel.SIZE; x++)
        {
            for (var y = 0; y < BoardModel.SIZE; y++)
            {
                ref var p = ref model.Cell(x, y);
                if (p.State is StateFruit.Flwr or StateFruit.Plnt) return (x, y);
                if (p.State != StateFruit.Frt || seen[BoardModel.Index(x, y)]) continue;
                var n = model.GetGroup(x, y, group);
                if (n >= model.MinFruitsForMatch) return (x, y);
                for (var i = 0; i < n; i++) seen[group[i]] = true;
            }
        }
        return (0, 0);
    }
}
