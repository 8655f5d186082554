/*
 * Tests the game's clock: how GameTime reads instants from text, how it moves with frames or by
 * hand, and how it converts to local time. The zone is built in code, so the results do not depend
 * on the machine's zone. The last test runs a whole headless game on a clock set to 2031, exports
 * its records as JSON and uses CollectInstants to check that the stored times come from that
 * clock.
 */
using System.Text.Json;
using Vellowmere.Engine;
using Vellowmere.Game;
using Vellowmere.Game.Save;

namespace Vellowmere.Tests.Automation;

public class GameTimeTests
{
    // One hour ahead of UTC, two in summer: summer time from the last Sunday of March, 02:00, to the last Sunday of October, 03:00.
    private static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test/Central", TimeSpan.FromHours(1), "Test Central", "Test Central",
        "Test Central Summer", new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
                TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
        });

    /// <summary>
    /// Text without an offset loses the zone's: 09:30 becomes 08:30Z in March and 07:30Z in July. A
    /// written offset wins over the zone, so 09:30+05:00 is 04:30Z. A date alone means local
    /// midnight, which is 23:00Z the day before. The skipped 02:30 is read with the winter offset
    /// as 01:30Z, shown locally as 03:30.
    /// </summary>
    [Theory]
    [InlineData("2027-03-05T09:30:00", "2027-03-05T08:30:00Z")]
    [InlineData("2027-07-05T09:30:00", "2027-07-05T07:30:00Z")]
    [InlineData("2027-03-05T09:30:00Z", "2027-03-05T09:30:00Z")]
    [InlineData("2027-03-05T09:30:00+05:00", "2027-03-05T04:30:00Z")]
    [InlineData("2027-03-05T09:30:00-03:30", "2027-03-05T13:00:00Z")]
    [InlineData("2027-03-28T02:30:00", "2027-03-28T01:30:00Z")] // skipped by the change: an hour later
    [InlineData("2027-03-05", "2027-03-04T23:00:00Z")]
    public void An_instant_is_read_as_local_time_unless_it_says_otherwise(string text, string utc) =>
        Assert.Equal(DateTimeOffset.Parse(utc), GameTime.ParseInstant(text, Zone));

    /// <summary>
    /// Refusal is a null result, not an exception, also for text of the right shape with a month 13
    /// or an hour 25.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("tomorrow")]
    [InlineData("2027-13-01T00:00:00")]
    [InlineData("2027-03-05T25:00:00Z")]
    public void Text_that_is_no_instant_is_refused(string text) => Assert.Null(GameTime.ParseInstant(text, Zone));

    [Fact]
    public void The_clock_starts_at_its_instant_runs_with_the_frames_and_moves_forward_and_back()
    {
        var loop = new GameLoop();
        var start = new DateTimeOffset(2027, 3, 5, 8, 30, 0, TimeSpan.Zero);
        var clock = GameTime.FollowingFrames(start, Zone, loop.Clock);
        Assert.Equal(start, clock.GetUtcNow());
        // 120 frames of 1/60 s make two seconds; the millisecond allows for float rounding. Those
        // two seconds survive the moves by hand below: 400 - 401 days leaves one day back plus two
        // seconds.
        for (var i = 0; i < 120; i++) loop.Step(1f / 60f);
        Assert.Equal(start.AddSeconds(2), clock.GetUtcNow(), TimeSpan.FromMilliseconds(1));
        clock.Advance(TimeSpan.FromDays(400));
        Assert.Equal(start.AddDays(400).AddSeconds(2), clock.GetUtcNow(), TimeSpan.FromMilliseconds(1));
        clock.Advance(TimeSpan.FromDays(-401));
        Assert.Equal(start.AddDays(-1).AddSeconds(2), clock.GetUtcNow(), TimeSpan.FromMilliseconds(1));
        // Moved past the calendar's ends, it stops there instead of failing.
        clock.Advance(TimeSpan.FromDays(-3_000_000));
        // Three million days are over 8,000 years, which would pass year 1. The clock stops in
        // 1601, where Windows file time begins.
        Assert.Equal(1601, clock.GetUtcNow().Year);
    }

    [Fact]
    public void Local_and_utc_time_agree_across_a_daylight_saving_change()
    {
        // 01:30 local is 00:30Z, half an hour before the change. One real hour later it is 01:30Z
        // with offset two, so the local clock shows 03:30.
        var clock = GameTime.Fixed(GameTime.ParseInstant("2027-03-28T01:30:00", Zone)!.Value, Zone);
        Assert.Equal(TimeSpan.FromHours(1), clock.GetLocalNow().Offset);
        Assert.Equal(new DateTime(2027, 3, 28, 1, 30, 0), clock.GetLocalNow().DateTime);
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(TimeSpan.FromHours(2), clock.GetLocalNow().Offset);
        Assert.Equal(new DateTime(2027, 3, 28, 3, 30, 0), clock.GetLocalNow().DateTime);
        Assert.Equal(clock.GetUtcNow(), clock.GetLocalNow().ToUniversalTime());
        // Back over the change in autumn: the local hour repeats, UTC does not.
        var autumn = GameTime.Fixed(new DateTimeOffset(2027, 10, 31, 0, 30, 0, TimeSpan.Zero), Zone);
        var first = autumn.GetLocalNow();
        autumn.Advance(TimeSpan.FromHours(1));
        var second = autumn.GetLocalNow();
        Assert.Equal(first.DateTime, second.DateTime);
        Assert.Equal(TimeSpan.FromHours(1), second - first);
    }

    [Fact]
    public void A_whole_start_up_on_a_set_clock_stores_only_instants_of_that_clock()
    {
        // Years away from any machine's clock, so a stray read of the system clock shows.
        var now = new DateTimeOffset(2031, 6, 15, 10, 0, 0, TimeSpan.Zero);
        var host = new HeadlessHost(seed: 4, now: now);
        Assert.True(host.WaitForIdle(20f));
        host.Loop.RaiseQuit();
        var json = RecordTransfer.Export(null, out var problems);
        Assert.DoesNotContain(problems, p => p.Outcome == RecordReadOutcome.Damaged);
        var instants = new List<(string Field, long Value)>();
        using (var document = JsonDocument.Parse(json)) CollectInstants(document.RootElement, string.Empty, instants);
        // These two must be found, or the loop below could pass on an empty list.
        Assert.Contains(instants, i => i.Field == "continuous.le");
        Assert.Contains(instants, i => i.Field == "triggered.nrfp");
        foreach (var (field, value) in instants)
        {
            // Zero holds no time to compare; as a file time it would read as 1601.
            if (value == 0) continue;
            var at = DateTime.FromFileTimeUtc(value);
            // 32 days ahead leaves room for the start of the next month, which is what
            // triggered.nrfp holds.
            Assert.True(at >= now.UtcDateTime.AddMinutes(-1) && at <= now.UtcDateTime.AddDays(32), $"{field} holds {at:o}, not a time of the game's clock");
        }
        Assert.Equal(now.UtcDateTime, DateTime.FromFileTimeUtc(instants.First(i => i.Field == "continuous.le").Value), TimeSpan.FromMinutes(1));
        // From 15 June the next month starts on 1 July, at midnight UTC.
        Assert.Equal(new DateTime(2031, 7, 1), DateTime.FromFileTimeUtc(instants.First(i => i.Field == "triggered.nrfp").Value));
    }

    // Stored instants are the 64-bit numbers of file-time size.
    private static void CollectInstants(JsonElement element, string path, List<(string, long)> into)
    {
        // Walks the JSON depth first and builds dotted paths such as continuous.le; array items
        // share their parent's path plus []. Strings, booleans and null match no case and are
        // passed over.
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject()) CollectInstants(p.Value, path.Length == 0 ? p.Name : path + "." + p.Name, into);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) CollectInstants(item, path + "[]", into);
                break;
            // File time counts 100 ns units from 1601, so the threshold lies about 116 days after
            // its start: modern times are far above it and ordinary counters below. A zero is
            // taken only under the two name endings.
            case JsonValueKind.Number when element.TryGetInt64(out var v) && (v == 0 && (path.EndsWith("le") || path.EndsWith("nrfp")) || v > 100_000_000_000_000L):
                into.Add((path, v));
                break;
        }
    }
}
