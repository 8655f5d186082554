/*
 * Checks the gold and diamond counters, which hold a gain in a buffer shown as "+n" before letting
 * it flow into the displayed total. Time is advanced by hand in frames or seconds, and both the
 * buffer value and the visible text are read at each stage. The last tests cover when a total
 * shows its group and how the icon pulses.
 */
using System.Globalization;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Hud;

public class CounterTests
{
    [Fact]
    public void Gold_gained_during_a_move_waits_until_a_second_after_the_board_rests()
    {
        var host = BoardFixture.NewHost();
        BoardFixture.Set(host, BoardFixture.SnakeGroup(3));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        var counter = host.Game.GoldCounter;

        host.TapCell(0, 0);

        var gold = host.Game.Global.Gold;
        // The stored gold rises at once; only the display lags behind it, which is why the text is
        // later compared with gold - 3.
        Assert.Equal(3, gold);
        var movingFrames = 0;
        while (!host.IsIdle)
        {
            Assert.Equal(3f, counter.Buffer);
            Assert.Equal("+3", host.ReadText("gold_buffer"));
            host.RunFrames(1);
            // Ends the loop with a failure if the board never comes to rest, instead of hanging
            // the test run.
            Assert.True(++movingFrames < 1200, "the board did not settle");
        }
        // A board that was idle straight away would skip the loop and its checks, so a minimum
        // length is required.
        Assert.True(movingFrames > 30, "the move was too short to show anything");

        host.RunSeconds(0.9f);
        Assert.Equal(3f, counter.Buffer);
        Assert.Equal("+3", host.ReadText("gold_buffer"));
        Assert.Equal((gold - 3).ToString("n0", CultureInfo.CurrentCulture), host.ReadText("gold_text"));

        // One more second of waiting, then a second of flowing into the total.
        host.RunSeconds(1.3f);
        Assert.Equal(0f, counter.Buffer);
        Assert.Null(host.ReadText("gold_buffer"));
        Assert.Equal(gold.ToString("n0", CultureInfo.CurrentCulture), host.ReadText("gold_text"));
    }

    [Fact]
    public void Diamonds_do_not_wait_for_the_board_and_a_new_gain_restarts_the_second()
    {
        var host = BoardFixture.NewHost();
        var global = host.Game.Global;
        // A move being scored holds the gold buffer only.
        host.Board.isComboing = true;

        global.Update_Diamonds(5, true);
        global.UpdateGold(7, true);
        host.RunSeconds(2.2f);

        // The same 2.2 seconds empty the diamond buffer while gold still holds its full 7.
        Assert.Equal(0f, host.Game.DiamondCounter.Buffer);
        Assert.Null(host.ReadText("diamond_buffer"));
        Assert.Equal("5", host.ReadText("diamond_text"));
        Assert.Equal(7f, host.Game.GoldCounter.Buffer);

        host.Board.isComboing = false;
        host.RunSeconds(0.6f);
        global.UpdateGold(5, true);
        Assert.Equal("+12", host.ReadText("gold_buffer"));
        host.RunSeconds(0.6f);
        // By now 1.2 seconds have passed since the board was released, but only 0.6 since the
        // second gain. A wait that did not restart would already be draining.
        Assert.Equal(12f, host.Game.GoldCounter.Buffer);
        host.RunSeconds(1.6f);
        Assert.Equal(0f, host.Game.GoldCounter.Buffer);
        Assert.Equal("12", host.ReadText("gold_text"));
    }

    [Fact]
    public void A_small_gain_drains_away_without_a_plus_0_left_under_the_counter()
    {
        var host = BoardFixture.NewHost();
        host.Game.Global.Update_Diamonds(4, true);
        var seen = new List<string?>();
        for (var frame = 0; frame < 150; frame++)
        {
            // Sampled on every frame, because a stray "+0" might be visible for just one of them.
            seen.Add(host.ReadText("diamond_buffer"));
            host.RunFrames(1);
        }
        Assert.Contains("+4", seen);
        Assert.Contains("+1", seen);
        Assert.DoesNotContain("+0", seen);
        Assert.Null(host.ReadText("diamond_buffer"));
        Assert.Equal("4", host.ReadText("diamond_text"));
    }

    [Fact]
    public void The_total_shows_its_group_unless_it_reads_0_with_nothing_buffered()
    {
        var host = BoardFixture.NewHost();
        var group = host.Game.GoldCounter.Group;
        // Switched off by hand, so the group can only become active through the call being tested.
        group.SetActive(false);

        host.Game.Announcements.UpdateText_Gold("0");
        Assert.False(group.ActiveSelf);

        host.Game.Announcements.UpdateText_Gold("1,234");
        Assert.True(group.ActiveSelf);
        Assert.Equal("1,234", host.ReadText("gold_text"));
    }

    /// <summary>
    /// One frame keeps 15/16 of the size: 2 becomes 1.875 and 3 becomes 2.8125. The amount 10
    /// starts at 3.3, and 3.3 × 15/16 = 3.09375.
    /// </summary>
    [Theory]
    [InlineData(2, 1.875f)]
    [InlineData(3, 2.8125f)]
    // Above 3 the size is cut to a third.
    [InlineData(10, 3.09375f)]
    public void A_pulse_loses_a_sixteenth_a_frame_and_scales_the_icon(int amount, float sizeAfterOneFrame)
    {
        var host = BoardFixture.NewHost();
        host.RunFrames(120);

        host.Game.Announcements.Animate_Pump_Diamond(amount);
        host.RunFrames(1);

        Assert.Equal(sizeAfterOneFrame, host.Game.DiamondCounter.PumpSize, 4);
        var scale = host.Game.Layout.DiamondIcon.LocalScale;
        // Half the size is added to the normal scale, so 1.875 gives 1.9375.
        Assert.Equal(1f + sizeAfterOneFrame / 2f, scale.X, 4);
        Assert.Equal(scale.X, scale.Y);
    }
}
