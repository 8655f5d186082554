using System.Diagnostics;
using System.Globalization;

namespace Vellowmere.Engine;

/// <summary>
/// The game's one wall clock: UTC and local time both come from it. It starts at an instant (the
/// machine's clock, or one a tester gives), runs on from there by elapsed time, and can be moved
/// forward or back at once, as if the game had been closed that long or the device clock was set back.
/// </summary>
public sealed class GameTime : TimeProvider
{
    private static readonly DateTimeOffset Earliest = new(1601, 1, 2, 0, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset Latest = new(9999, 12, 30, 0, 0, 0, TimeSpan.Zero);

    private readonly DateTimeOffset start;
    private readonly TimeZoneInfo zone;
    private readonly Func<TimeSpan> elapsed;
    private TimeSpan shift;

    /// <summary>A clock that starts at an instant in a time zone and runs on by what <paramref name="elapsed"/> reports.</summary>
    public GameTime(DateTimeOffset start, TimeZoneInfo zone, Func<TimeSpan> elapsed)
    {
        this.start = start.ToUniversalTime();
        this.zone = zone;
        this.elapsed = elapsed;
    }

    /// <summary>A clock from an instant that runs on in real time (a played window).</summary>
    public static GameTime RealTime(DateTimeOffset start, TimeZoneInfo zone)
    {
        var watch = Stopwatch.StartNew();
        return new GameTime(start, zone, () => watch.Elapsed);
    }

    /// <summary>A clock from an instant that runs on by the loop's frames, so a scripted run is the same every time.</summary>
    public static GameTime FollowingFrames(DateTimeOffset start, TimeZoneInfo zone, GameClock clock) =>
        new(start, zone, () => TimeSpan.FromSeconds(clock.ElapsedSeconds));

    /// <summary>A clock standing still at an instant until it is moved.</summary>
    public static GameTime Fixed(DateTimeOffset at, TimeZoneInfo? zone = null) =>
        new(at, zone ?? TimeZoneInfo.Utc, static () => TimeSpan.Zero);

    /// <summary>The machine's clock read once, here and only here.</summary>
    public static DateTimeOffset MachineNow => System.GetUtcNow();

    public override DateTimeOffset GetUtcNow()
    {
        var ticks = start.UtcTicks + elapsed().Ticks + shift.Ticks;
        // Moved far enough, the clock stops at the ends of the calendar instead of throwing.
        return new DateTimeOffset(Math.Clamp(ticks, Earliest.UtcTicks, Latest.UtcTicks), TimeSpan.Zero);
    }

    public override TimeZoneInfo LocalTimeZone => zone;

    /// <summary>Moves the clock at once; a negative span moves it back.</summary>
    public void Advance(TimeSpan by) => shift += by;

    /// <summary>
    /// Reads an instant such as 2027-03-05T09:30:00: local time of the zone when it has no offset,
    /// or UTC with a trailing Z, or the offset it gives. Null when the text is no such instant.
    /// </summary>
    public static DateTimeOffset? ParseInstant(string text, TimeZoneInfo zone)
    {
        text = text.Trim();
        if (text.Length == 0) return null;
        var hasOffset = text.EndsWith('Z') || text.EndsWith('z') || HasNumericOffset(text);
        if (hasOffset)
        {
            return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var withOffset)
                ? withOffset.ToUniversalTime()
                : null;
        }
        if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var local)) return null;
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        // A local time skipped by a daylight-saving change does not exist; take the instant an hour later.
        if (zone.IsInvalidTime(local)) local = local.AddHours(1);
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(local, zone), TimeSpan.Zero);
    }

    private static bool HasNumericOffset(string text)
    {
        var t = text.LastIndexOf('T');
        if (t < 0) return false;
        return text.IndexOf('+', t) >= 0 || text.IndexOf('-', t) >= 0;
    }
}
