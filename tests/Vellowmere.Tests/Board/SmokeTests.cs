/*
 * Starts a headless game from a fixed seed and checks that it settles on a full, playable board.
 */
using Vellowmere.Game;

namespace Vellowmere.Tests.Board;

public class SmokeTests
{
    [Fact]
    public void Start_builds_a_playable_board_of_25_pieces()
    {
        var host = new HeadlessHost(seed: 3);
        Assert.True(host.WaitForIdle(10f));
        Assert.Equal(25, host.Board.AllFruits.Count);
        Assert.True(host.Board.IsBoardValid(3, 2));
    }
}
