using Vellowmere.Game;

namespace Vellowmere.Tests.Effects;

/// <summary>Steady frames allocate nothing: a correctness check of allocation, not of time.</summary>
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
}
