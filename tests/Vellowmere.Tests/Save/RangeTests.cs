/*
 * Checks the limits of balances and of values read from saved records. Two tests work on the
 * balance arithmetic, one calling Saturate directly and one going through the wallet of a running
 * game. The others go through StartOn, which writes raw JSON for two records and then starts a
 * headless game that loads them, so the files must exist before the host is made. They then
 * compare the loaded values, and in some cases the log lines, with what the bad input should
 * become.
 */
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;

namespace Vellowmere.Tests.Save;

/// <summary>Balances that never wrap, and stored values out of their range read back sanely, with a log line.</summary>
public class RangeTests : SaveFolder
{
    /// <summary>
    /// The fixed clock for hosts that load prepared records; the expected reset on 1 April and the
    /// stamps 400 days ahead are both worked out from it.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2027, 3, 5, 9, 30, 0, TimeSpan.Zero);

    /// <summary>
    /// With isDelta the change is added, otherwise it replaces the balance. 2,147,483,600 + 564 is
    /// 517 above int.MaxValue and stops there; 100 - 250 stops at 0; a plain -7 also becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_600, 564, true, int.MaxValue)]
    [InlineData(100, -250, true, 0)]
    [InlineData(int.MaxValue, int.MaxValue, true, int.MaxValue)]
    [InlineData(5, -7, false, 0)]
    [InlineData(5, 12, true, 17)]
    public void Balances_saturate_instead_of_wrapping(int current, int change, bool isDelta, int expected) =>
        Assert.Equal(expected, ManagerGlobal.Saturate(current, change, isDelta));

    [Fact]
    public void Gold_at_the_top_stays_at_the_top_through_the_wallet()
    {
        var host = new HeadlessHost(seed: 2, dataDir: Folder);
        Assert.True(host.WaitForIdle(20f));
        host.Game.Global.UpdateGold(2_147_483_600, false);
        host.Game.Global.UpdateGold(564, true);
        Assert.Equal(int.MaxValue, host.Game.Global.Gold);
        host.Game.Global.Update_Diamonds(-5, true);
        Assert.Equal(0, host.Game.Global.Diamonds);
    }

    private HeadlessHost StartOn(string triggered, string continuous)
    {
        Assert.True(ManagerSave.WriteToFile("triggered", triggered));
        Assert.True(ManagerSave.WriteToFile("continuous", continuous));
        var host = new HeadlessHost(seed: 2, dataDir: Folder, now: Now);
        Assert.True(host.WaitForIdle(20f), "the game did not start");
        return host;
    }

    [Fact]
    public void Negative_balances_from_a_file_read_as_zero_with_a_log_line_naming_the_field()
    {
        var host = StartOn("{\"g\":-500,\"d\":-3,\"dl\":42}", "{\"pd\":100000,\"ppw\":100000}");
        Assert.Equal(0, host.Game.Global.Gold);
        Assert.Equal(0, host.Game.Global.Diamonds);
        Assert.Equal(ManagerGlobal.LEVEL_MAX_DECOR, host.Game.Global.DecorLevel);
        Assert.Contains(Log.Lines, l => l.StartsWith("Record triggered: field g holds -500, below 0; read as 0", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.StartsWith("Record triggered: field dl holds 42", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reset_instant_past_the_calendar_does_not_stop_the_start()
    {
        // long.MaxValue as a file time lies past the year 9999, so DateTime.FromFileTimeUtc would
        // throw on it if it were converted unchecked.
        var host = StartOn($"{{\"g\":10,\"fp\":55,\"nrfp\":{long.MaxValue}}}", "{\"pd\":0}");
        Assert.Equal(10, host.Game.Global.Gold);
        Assert.NotNull(host.Board.FruitAt(2, 2));
        // The month's reset was due at once and is scheduled for next month.
        Assert.Equal(0, host.Game.Global.FruitPops);
        Assert.Equal(new DateTime(2027, 4, 1), DateTime.FromFileTimeUtc(host.Game.Global.DataSave_Triggered.nrfp));
    }

    [Fact]
    public void A_clock_set_ahead_and_back_does_not_empty_the_animal_queue()
    {
        // Both stamps lie in the future of the host's clock, so time elapsed since them would come
        // out negative.
        var ahead = Now.AddDays(400).UtcDateTime.ToFileTimeUtc();
        var host = StartOn("{\"aq\":5}", $"{{\"pd\":0,\"le\":{ahead},\"wqe\":{ahead}}}");
        Assert.Equal(5, host.Game.Global.AnimalQueue);
        Assert.Contains(Log.Lines, l => l.StartsWith("Record continuous: field le holds", StringComparison.Ordinal) && l.EndsWith("read as now", StringComparison.Ordinal));
        // The next start, with the clock as it is, again keeps the queue.
        host.Loop.RaiseQuit();
        // One minute has passed since the first start, so the range below leaves room for one more
        // animal.
        var again = new HeadlessHost(seed: 2, dataDir: Folder, now: Now.AddMinutes(1));
        Assert.True(again.WaitForIdle(20f));
        Assert.InRange(again.Game.Global.AnimalQueue, 5, 6);
    }

    [Fact]
    public void Decor_progress_missing_from_its_record_keeps_the_decor_level()
    {
        var host = StartOn("{\"dl\":3}", "{\"le\":0}");
        Assert.Equal(3, host.Game.Global.DecorLevel);
        Assert.Contains(Log.Lines, l => l.StartsWith("Record continuous: field pd is missing", StringComparison.Ordinal));
    }
}
