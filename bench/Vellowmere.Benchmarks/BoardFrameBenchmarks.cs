using BenchmarkDotNet.Attributes;
using Vellowmere.Game;

namespace Vellowmere.Benchmarks;

/// <summary>
/// One frame of the game at rest (hint pulsing, nothing moving) and one frame during a cascade,
/// with the bytes each frame allocates.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private HeadlessHost rest = null!;
    private HeadlessHost busy = null!;
    private int seed = 11;

    [GlobalSetup]
    public void Setup()
    {
        rest = new HeadlessHost(seed: 5);
        rest.WaitForIdle(10f);
        // Past the hint delay, so the resting board pulses its hint as a player would see it.
        rest.RunSeconds(5f);
        busy = NewBusyBoard();
    }

    [Benchmark]
    public void FrameAtRest() => rest.Loop.Step(HeadlessHost.FrameSeconds);

    [IterationSetup(Target = nameof(FrameDuringCascade))]
    public void RestartCascade()
    {
        if (!busy.Board.isComboing) busy = NewBusyBoard();
    }

    [Benchmark]
    public void FrameDuringCascade() => busy.Loop.Step(HeadlessHost.FrameSeconds);

    /// <summary>A board in the middle of a move: the largest group popped, pieces falling.</summary>
    private HeadlessHost NewBusyBoard()
    {
        var host = new HeadlessHost(seed: seed++);
        host.WaitForIdle(10f);
        var board = host.Board;
        var best = (x: 0, y: 0, size: 0);
        for (var x = 0; x < 5; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                var tile = board.tiles[x, y];
                if (tile.fruit is not { stateFruit: StateFruit.Frt }) continue;
                var size = board.GetNeighbors(new List<Vellowmere.Game.Board.Tile>(), tile).Count;
                if (size > best.size) best = (x, y, size);
            }
        }
        host.TapCell(best.x, best.y);
        return host;
    }
}
