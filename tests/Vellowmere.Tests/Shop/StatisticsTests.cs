/*
 * Lets a headless game run for ten minutes and checks the CSV of statistics on disk, then starts a
 * second game on the same folder to show that the file is begun anew.
 */
using Vellowmere.Game;
using Vellowmere.Game.Shop;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Shop;

public class StatisticsTests
{
    [Fact]
    public void Ten_minutes_after_the_load_the_file_holds_the_header_and_eleven_rows_and_a_restart_starts_again()
    {
        var host = BoardFixture.NewHost();
        var writer = host.Game.Statistics;
        var first = writer.Rows[0];
        // Takes off the time already run since the first row: with that row at 1 second and the
        // clock at 3, 598.5 seconds remain. The extra half second lets the last row be written.
        host.RunSeconds(600f - (host.Loop.Clock.UnscaledTime - TimeOfFirstRow(first)) + 0.5f);
        var lines = File.ReadAllLines(writer.filename);
        Assert.Equal(CSVWriter.HEADER, lines[0]);
        Assert.Equal(12, lines.Length);
        Assert.Matches(@"^\d\d:\d\d:\d\d, -?\d+, -?\d+, \d+, \d+, -?\d+, \d+$", lines[1]);
        Assert.StartsWith("00:10:", lines[11]);
        Assert.False(Directory.EnumerateFiles(host.DataDir, "*.tmp").Any());

        var again = new HeadlessHost(7, dataDir: host.DataDir);
        again.WaitForIdle();
        Assert.Equal(2, File.ReadAllLines(again.Game.Statistics.filename).Length);
    }

    private static float TimeOfFirstRow(CSVWriter.Row row) => (float)TimeSpan.Parse(row.timeElapsed, System.Globalization.CultureInfo.InvariantCulture).TotalSeconds;
}
