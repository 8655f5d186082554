/*
 * Checks that taps do nothing while the opening drop is still falling and work once it has landed.
 * The test steps a fresh host frame by frame, taps the whole board each time and uses Popped to
 * see whether a tap had any effect.
 */
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Ui;

namespace Vellowmere.Tests.Board;

public class IntroGateTests
{
    /// <summary>
    /// Adds up gold, fruit pops and quota values, so a pop is noticed wherever it is credited.
    /// </summary>
    private static int Popped(HeadlessHost host)
    {
        var total = host.Game.Global.Gold + host.Game.Global.FruitPops;
        foreach (var q in host.Board.fruitQuotas) total += q.value;
        return total;
    }

    [Fact]
    public void Taps_are_refused_from_start_up_until_the_opening_drop_has_landed_and_taken_after()
    {
        var host = new HeadlessHost(3);
        var refusedFrames = 0;
        // Every frame of the start-up, from the first to the landing, every cell is tapped.
        for (var frame = 0; frame < 600 && !host.IsIdle; frame++)
        {
            if (host.Game.Ui.StateMenu == StateMenu.Game)
            {
                for (var x = 0; x < ManagerGame.SIZE; x++)
                    for (var y = 0; y < ManagerGame.SIZE; y++)
                        host.Board.TapFruit(x, y);
                refusedFrames++;
                Assert.Equal(0, Popped(host));
                Assert.True(host.Board.Layout.CascadingNotice.ActiveSelf);
            }
            host.RunFrames(1);
        }
        // Guards against an empty pass: had the loop hardly run, the refusals above would prove
        // little.
        Assert.True(refusedFrames > 30, "the drop should take a good part of a second");
        Assert.True(host.WaitForIdle(10f));
        Assert.Equal(0, Popped(host));

        // Once it has landed the same taps play.
        for (var x = 0; x < ManagerGame.SIZE && Popped(host) == 0; x++)
            for (var y = 0; y < ManagerGame.SIZE && Popped(host) == 0; y++)
            {
                host.Board.TapFruit(x, y);
                host.RunSeconds(0.1f);
            }
        Assert.True(Popped(host) > 0);
    }
}
