using BenchmarkDotNet.Attributes;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Benchmarks;

/// <summary>
/// Frames of the game as players see them, with the bytes each frame allocates: the board at rest
/// (hint pulsing), a whole cascading move (the tap and every frame until the board rests, its
/// records written), a whole move that fills the quotas (the feeding frenzy to its end and the
/// feed) and a gift opened with quick taps (absorb and spokes at every tap, the burst, confetti).
/// Each invocation plays the same frames again from the same state and random streams, so the
/// figures are per frame of one whole sequence, never of a first-time warm-up.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    /// <summary>Frames of one cascading move: the pop, the falls, the cascades it sets off, the settle and the rest after it.</summary>
    public const int MoveFrames = 360;

    /// <summary>Frames of the move that starts the frenzy: the frenzy plays the board for gold, then the animal is fed.</summary>
    public const int FrenzyMoveFrames = 2400;

    /// <summary>Frames of one gift: the taps that swell and burst it, then its items floating in the confetti.</summary>
    public const int GiftFrames = 240;

    // Random streams that give a cascade of a few seconds (most seeds chain on for longer) and a
    // frenzy of a usual length.
    private const int CascadeSeed = 12;
    private const int FrenzySeed = 11;

    private HeadlessHost rest = null!;
    private HeadlessHost cascade = null!;
    private HeadlessHost frenzy = null!;
    private HeadlessHost gift = null!;
    private DataSave_Game cascadeBoard = null!;
    private DataSave_Game frenzyBoard = null!;
    private readonly Reward[] giftRewards = { new(250, TypeReward.Gold), new(5, TypeReward.Diamonds), new(1, TypeReward.Flute1) };

    // The game's controllers are single instances, so each case builds its own game, last.
    [GlobalSetup(Target = nameof(FrameAtRest))]
    public void SetupRest()
    {
        rest = new HeadlessHost(seed: 5);
        rest.Game.Tutorial.SkipAll();
        rest.WaitForIdle(10f);
        // Past the hint delay, so the resting board pulses its hint as a player would see it.
        rest.RunSeconds(5f);
    }

    [GlobalSetup(Target = nameof(CascadingMove))]
    public void SetupCascade()
    {
        cascadeBoard = CraftedBoards.Read("cascade-board.json");
        cascade = CraftedBoards.Start(cascadeBoard, seed: 3);
        // The sequence once before measuring, so pools have grown to what it needs.
        Require(CraftedBoards.PlayMove(cascade, cascadeBoard, CascadeSeed, MoveFrames), "the cascading move did not end within its frames");
    }

    [GlobalSetup(Target = nameof(FrenzyMove))]
    public void SetupFrenzy()
    {
        frenzyBoard = CraftedBoards.Read("frenzy-board.json");
        frenzy = CraftedBoards.Start(frenzyBoard, seed: 4);
        for (var i = 0; i < 2; i++)
        {
            var saves = frenzy.Board.SaveCount;
            Require(CraftedBoards.PlayMove(frenzy, frenzyBoard, FrenzySeed, FrenzyMoveFrames) && frenzy.Board.SaveCount > saves, "the frenzy move did not end within its frames");
        }
    }

    [GlobalSetup(Target = nameof(GiftBurst))]
    public void SetupGift()
    {
        gift = new HeadlessHost(seed: 6);
        gift.Game.Tutorial.SkipAll();
        gift.WaitForIdle(10f);
        OpenGift();
    }

    [Benchmark]
    public void FrameAtRest() => rest.Loop.Step(HeadlessHost.FrameSeconds);

    /// <summary>Lays the crafted board out again, taps the three apples and plays the whole move.</summary>
    [Benchmark(OperationsPerInvoke = MoveFrames)]
    public void CascadingMove() => CraftedBoards.PlayMove(cascade, cascadeBoard, CascadeSeed, MoveFrames);

    /// <summary>The move that fills the quotas: the frenzy, its end, the feed and the next animal's arrival.</summary>
    [Benchmark(OperationsPerInvoke = FrenzyMoveFrames)]
    public void FrenzyMove() => CraftedBoards.PlayMove(frenzy, frenzyBoard, FrenzySeed, FrenzyMoveFrames);

    /// <summary>A gift of three rewards tapped open, left to float, then closed.</summary>
    [Benchmark(OperationsPerInvoke = GiftFrames)]
    public void GiftBurst() => OpenGift();

    private void OpenGift()
    {
        var presents = ManagerGift.Instance!;
        presents.Init(giftRewards);
        var frames = 0;
        for (; frames < 12 && !presents.hasExploded; frames++)
        {
            presents.TapGift();
            gift.Loop.Step(HeadlessHost.FrameSeconds);
        }
        for (; frames < GiftFrames; frames++) gift.Loop.Step(HeadlessHost.FrameSeconds);
        gift.Game.Ui.Set_StateMenu(StateMenu.Game);
    }

    private static void Require(bool condition, string message)
    {
        if (!condition) throw new InvalidOperationException(message);
    }
}
