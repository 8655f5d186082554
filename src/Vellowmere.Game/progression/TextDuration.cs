using System.Globalization;

namespace Vellowmere.Game.Progression;

public sealed partial class ManagerGlobal
{
    public const string TEXT_TIME_CORRUPTED = "time data corrupted";

    /// <summary>
    /// How every countdown of the game reads: days and hours, hours and minutes, minutes and
    /// seconds, or seconds. A span that is negative below a minute means the clock was tampered with.
    /// </summary>
    public static string TextDuration(TimeSpan span)
    {
        var kind = DurationParts(span, out var a, out var b);
        return FormatDuration(kind, a, b);
    }

    public static string TextDuration(float seconds) => TextDuration(SecondsToSpan(seconds));

    internal static TimeSpan SecondsToSpan(float seconds)
    {
        if (float.IsNaN(seconds)) return TimeSpan.Zero;
        // Keeps a garbage value from throwing; a countdown never runs for centuries.
        var clamped = Math.Clamp((double)seconds, -1e10, 1e10);
        return TimeSpan.FromSeconds(clamped);
    }

    // Kinds: 0 days, 1 hours, 2 minutes, 3 corrupted, 4 seconds. The components carry the span's sign.
    internal static int DurationParts(TimeSpan span, out int a, out int b)
    {
        if (span.Days > 0) { a = span.Days; b = span.Hours; return 0; }
        if (span.Hours > 0) { a = span.Hours; b = span.Minutes; return 1; }
        if (span.Minutes > 0) { a = span.Minutes; b = span.Seconds; return 2; }
        if (span.Seconds < 0) { a = 0; b = 0; return 3; }
        a = span.Seconds;
        b = 0;
        return 4;
    }

    internal static string FormatDuration(int kind, int a, int b) => kind switch
    {
        0 => string.Format(CultureInfo.CurrentCulture, "{0}d {1}h", a, b),
        1 => string.Format(CultureInfo.CurrentCulture, "{0}h {1}m", a, b),
        2 => string.Format(CultureInfo.CurrentCulture, "{0}m {1}s", a, b),
        3 => TEXT_TIME_CORRUPTED,
        _ => string.Format(CultureInfo.CurrentCulture, "{0}s", a),
    };
}

/// <summary>
/// One label's countdown text: written again only when what it shows changes, so a timer
/// shown every frame builds a new string about once a second.
/// </summary>
public sealed class CountdownText
{
    private int kind = -1;
    private int a;
    private int b;
    private string text = string.Empty;

    public string Of(TimeSpan span)
    {
        var k = ManagerGlobal.DurationParts(span, out var x, out var y);
        if (k != kind || x != a || y != b)
        {
            kind = k;
            a = x;
            b = y;
            text = ManagerGlobal.FormatDuration(k, x, y);
        }
        return text;
    }

    public string Of(float seconds) => Of(ManagerGlobal.SecondsToSpan(seconds));
}
