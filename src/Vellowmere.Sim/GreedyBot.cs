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
    private readonly List<Tile> group = new(25);
    private readonly bool[,] visited = new bool[ManagerGame.SIZE, ManagerGame.SIZE];

    /// <summary>The cell to tap, or none when the board offers no move.</summary>
    public (int X, int Y)? Choose(ManagerGame board)
    {
        candidates.Clear();
        Array.Clear(visited);
        for (var x = 0; x < ManagerGame.SIZE; x++)
        {
            for (var y = 0; y < ManagerGame.SIZE; y++)
            {
                var tile = board.tiles[x, y];
                if (tile.fruit is not { } f) continue;
                if (f.stateFruit is StateFruit.Flwr or StateFruit.Plnt)
                {
                    candidates.Add((x, y, 4 + f.rank));
                    continue;
                }
                if (f.stateFruit != StateFruit.Frt || visited[x, y]) continue;
                group.Clear();
                board.GetNeighbors(group, tile);
                foreach (var t in group) visited[t.x, t.y] = true;
                if (group.Count < board.MinFruitsForMatch) continue;
                var wanted = false;
                foreach (var q in board.fruitQuotas)
                    if (q.IsShown && !q.IsQuotaMet && q.typeFruit == f.typeFruit) wanted = true;
                candidates.Add((x, y, group.Count + (wanted ? 20 : 0)));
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
