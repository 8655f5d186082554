using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Effects;

/// <summary>Steady frames and moves allocate nothing: a correctness check of allocation, not of time.</summary>
public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Ten_seconds_of_the_board_at_rest_with_its_hint_pulsing_allocate_nothing()
    {
        var host = new HeadlessHost(seed: 5);
        host.Game.Tutorial.SkipAll();
        host.WaitForIdle(10f);
        // Past the hint's delay, so the hint pulses while it is measured.
        host.RunSeconds(5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) host.Loop.Step(HeadlessHost.FrameSeconds);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A cascading move, and the move that fills the quotas (the frenzy, its end, the feed and the book
    /// opening on the fed animal), played again from the same board with the same random streams: none
    /// of their frames allocates. The first plays make what a session makes once.
    /// </summary>
    [Theory]
    [InlineData("cascade-board.json", 3, 12, 360)]
    [InlineData("frenzy-board.json", 4, 11, 2400)]
    public void A_move_played_again_allocates_nothing_in_any_of_its_frames(string file, int gameSeed, int moveSeed, int frames)
    {
        if (OperatingSystem.IsWindows()) return; // the saves' allocation-free rewrite is Linux's
        var board = new DataSave_Game();
        board.LoadFromJson(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "boards", file)));
        var host = new HeadlessHost(gameSeed, board);
        host.Game.Tutorial.SkipAll();
        host.WaitForIdle(10f);
        for (var i = 0; i < 2; i++) Assert.True(PlayMove(host, board, moveSeed, frames), "the move did not end within its frames");

        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayMove(host, board, moveSeed, frames);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // The board laid out again as the record has it, the streams reseeded, the three apples tapped, then the frames.
    private static bool PlayMove(HeadlessHost host, DataSave_Game board, int seed, int frames)
    {
        var ui = host.Game.Ui;
        // After a feed the book or the decor screen opens; the player goes back to the board.
        if (ui.StateMenu != StateMenu.Game) ui.Set_StateMenu(StateMenu.Game);
        if (host.Game.Global.AnimalQueue < 2) host.Game.Global.UpdateAnimalQueue(ManagerGlobal.BASE_ANIMAL_QUEUE, false);
        host.WaitForIdle(10f);
        var game = host.Board;
        for (var y = 0; y < ManagerGame.SIZE; y++)
            for (var x = 0; x < ManagerGame.SIZE; x++)
            {
                var cell = board.dt[x + ManagerGame.SIZE * y];
                game.Model.SetPiece(x, y, Enum.Parse<TypeFruit>(cell.tf), Enum.Parse<StateFruit>(cell.sf), cell.r, cell.ht);
            }
        for (var i = 0; i < game.Model.Quotas.Count && i < board.dfq.Length; i++)
        {
            var q = board.dfq[i];
            game.Model.SetQuota(i, Enum.Parse<TypeFruit>(q.tf), q.v, q.vm, q.ia);
        }
        game.ShowBoardAsModel();
        game.ShowQuotasAsModel();
        game.isQuotaMet = false;
        GameRandom.Reseed(seed);
        game.TapFruit(0, 0);
        var rested = false;
        for (var i = 0; i < frames; i++)
        {
            host.Loop.Step(HeadlessHost.FrameSeconds);
            rested |= host.IsIdle;
        }
        return rested;
    }
}
