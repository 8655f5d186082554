using Vellowmere.Benchmarks;
using Vellowmere.Game;
using Vellowmere.Tests.Support;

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
    [UnixOnlyTheory("the saves' allocation-free rewrite is Linux's")]
    [InlineData("cascade-board.json", 3, 12, 360)]
    [InlineData("frenzy-board.json", 4, 11, 2400)]
    public void A_move_played_again_allocates_nothing_in_any_of_its_frames(string file, int gameSeed, int moveSeed, int frames)
    {
        var board = CraftedBoards.Read(file);
        var host = CraftedBoards.Start(board, gameSeed);
        for (var i = 0; i < 2; i++) Assert.True(CraftedBoards.PlayMove(host, board, moveSeed, frames), "the move did not end within its frames");

        var before = GC.GetAllocatedBytesForCurrentThread();
        CraftedBoards.PlayMove(host, board, moveSeed, frames);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
