/*
 * Exercises WindowSettings through real files in a temporary folder: saving and loading, fallback
 * to defaults for missing or damaged content, size limits, and placement on a set of monitors.
 * Loading never sees the monitors; PlaceOn takes them separately and decides whether the stored
 * position can be used.
 */
using Vellowmere.Engine;

namespace Vellowmere.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "vellowmere-window-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one during cleanup.
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
    }

    private string FilePath => Path.Combine(folder, WindowSettings.FILE_NAME);

    /// <summary>
    /// Side by side: the second starts at x = 1920, where the first ends.
    /// </summary>
    private static readonly MonitorArea[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440) };

    [Fact]
    public void Settings_come_back_as_they_were_written_and_leave_no_temporary_file()
    {
        var written = new WindowSettings(2100, 40, 720, 1280, true);
        Assert.True(written.Save(folder));

        Assert.Equal(written, WindowSettings.Load(folder));
        Assert.Equal(new[] { WindowSettings.FILE_NAME }, Directory.GetFiles(folder).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void No_file_gives_the_defaults_centred()
    {
        var s = WindowSettings.Load(folder);
        Assert.Equal(WindowSettings.Default, s);
        // The default 540 × 960 window centred on the first monitor: (690, 60).
        Assert.Equal(((1920 - 540) / 2, (1080 - 960) / 2), s.PlaceOn(TwoMonitors));
    }

    /// <summary>
    /// Valid JSON counts as damaged too when it is not an object, lacks the sizes, or holds text
    /// for a number.
    /// </summary>
    public static TheoryData<string> Damaged => new() { "{ not json", "", "[1,2,3]", "{\"x\":5}", "{\"width\":\"wide\",\"height\":900}", "\u0000\u0001binary" };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_the_defaults_is_logged_and_kept_aside(string content)
    {
        File.WriteAllText(FilePath, content);
        // The log is static, so an earlier test's "damaged" line would otherwise satisfy the check
        // below.
        Log.Clear();

        Assert.Equal(WindowSettings.Default, WindowSettings.Load(folder));
        Assert.Contains(Log.Lines, l => l.Contains("damaged"));
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
    }

    /// <summary>
    /// A small size such as 100 × 100 is raised to 270 × 480, but a negative or huge width discards
    /// both sizes: -5 × 900 gives 540 × 960, not 540 × 900.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 270, 480)]
    [InlineData(-5, 900, 540, 960)]
    [InlineData(99999, 800, 540, 960)]
    [InlineData(800, 1400, 800, 1400)]
    public void Sizes_are_kept_within_what_a_window_can_be(int w, int h, int expectedW, int expectedH)
    {
        File.WriteAllText(FilePath, $"{{\"width\":{w},\"height\":{h}}}");
        var s = WindowSettings.Load(folder);
        Assert.Equal((expectedW, expectedH), (s.Width, s.Height));
    }

    [Theory]
    [InlineData(100, 50, 100, 50)]          // on the first monitor
    [InlineData(3000, 200, 3000, 200)]      // on the second
    [InlineData(9000, 200, 690, 60)]        // off every monitor: centred on the first
    [InlineData(-2000, -2000, 690, 60)]
    public void A_remembered_place_is_used_only_when_it_is_on_a_monitor(int x, int y, int expectedX, int expectedY)
    {
        var s = new WindowSettings(x, y, 540, 960, false);
        Assert.Equal((expectedX, expectedY), s.PlaceOn(TwoMonitors));
    }
}
