using Vellowmere.Game;
using Vellowmere.Game.Board;

namespace Vellowmere.Sim;

/// <summary>
/// A simple player: the biggest group of a kind the animal still wants, else the biggest group,
/// else a flower or plant. With some randomness it sometimes plays any move instead.
/// </summary>
public sealed class GreedyBot(int seed, double randomShare = 0.0)
{
    private readonly Random random = new(seed);
    private readonly List<(int X, int Y, int Score)> candidates = new();
    private readonly int[] group = new int[BoardModel.CELLS];
    private readonly bool[] visited = new bool[BoardModel.CELLS];

    /// <summary>The cell to tap, or none when the board offers no move.</summary>
    public (int X, int Y)? Choose(BoardModel board)
    {
        candidates.Clear();
        Array.Clear(visited);
        for (var x = 0; x < BoardModel.SIZE; x++)
        {
            for (var y = 0; y < BoardModel.SIZE; y++)
            {
                ref var p = ref board.Cell(x, y);
                if (!p.Present) continue;
                if (p.State is StateFruit.Flwr or StateFruit.Plnt)
                {
                    candidates.Add((x, y, 4 + p.Rank));
                    continue;
                }
                if (p.State != StateFruit.Frt || visited[BoardModel.Index(x, y)]) continue;
                var n = board.GetGroup(x, y, group);
                for (var i = 0; i < n; i++) visited[group[i]] = true;
                if (n < board.MinFruitsForMatch) continue;
                var wanted = false;
                foreach (var q in board.Quotas)
                    if (q.Shown && !q.IsMet && q.Kind == p.Kind) wanted = true;
                candidates.Add((x, y, n + (wanted ? 20 : 0)));
            }
        }
        if (candidates.Count == 0) return null;
        if (randomShare > 0 && random.NextDouble() < randomShare)
        {
            var any = candidates[random.Next(candidates.Count)];
            return (any.X, any.Y);
        }
        var best = candidates[0];
        foreach (var c in candidates) if (c.Score > best.Score) best = c;
        return (best.X, best.Y);
    }
}
