using BenchmarkDotNet.Attributes;
using Vellowmere.Game;
using Vellowmere.Game.Board;

namespace Vellowmere.Benchmarks;

/// <summary>
/// Frames of the game as players see them, with the bytes each frame allocates: the board at rest
/// (hint pulsing), a whole cascading move (every frame from the tap until the board rests, reported
/// per frame) and the feeding frenzy (a second of it, reported per frame).
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    /// <summary>Frames of one move on the cascade board: the pop, the fall, the cascade it sets off and the settle.</summary>
    public const int MoveFrames = 150;

    public const int FrenzyFrames = 60;

    private HeadlessHost rest = null!;
    private HeadlessHost cascade = null!;
    private HeadlessHost frenzy = null!;
    private DataSave_Game cascadeBoard = null!;
    private DataSave_Game frenzyBoard = null!;

    [GlobalSetup]
    public void Setup()
    {
        rest = new HeadlessHost(seed: 5);
        rest.Game.Tutorial.SkipAll();
        rest.WaitForIdle(10f);
        // Past the hint delay, so the resting board pulses its hint as a player would see it.
        rest.RunSeconds(5f);
        cascadeBoard = CraftedBoards.Read("cascade-board.json");
        frenzyBoard = CraftedBoards.Read("frenzy-board.json");
        cascade = CraftedBoards.Start(cascadeBoard, seed: 3);
        frenzy = StartFrenzy();
    }

    [Benchmark]
    public void FrameAtRest() => rest.Loop.Step(HeadlessHost.FrameSeconds);

    /// <summary>Lays the crafted board out again, taps the three apples and plays the whole move.</summary>
    [Benchmark(OperationsPerInvoke = MoveFrames)]
    public void CascadingMove()
    {
        CraftedBoards.Lay(cascade, cascadeBoard);
        cascade.TapCell(0, 0);
        for (var i = 1; i < MoveFrames; i++) cascade.Loop.Step(HeadlessHost.FrameSeconds);
    }

    [Benchmark(OperationsPerInvoke = FrenzyFrames)]
    public void FrenzyFrames60()
    {
        // The frenzy lasts about 16 s of game time; a new one starts when it ends (rarely, between whole seconds).
        if (!frenzy.Board.isFrenzying) frenzy = StartFrenzy();
        for (var i = 0; i < FrenzyFrames; i++) frenzy.Loop.Step(HeadlessHost.FrameSeconds);
    }

    private HeadlessHost StartFrenzy()
    {
        var host = CraftedBoards.Start(frenzyBoard, seed: 4);
        host.TapCell(0, 0);
        host.RunUntil(() => host.Board.isFrenzying, 20f);
        return host;
    }
}
