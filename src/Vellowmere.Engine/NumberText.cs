using System.Globalization;

namespace Vellowmere.Engine;

/// <summary>
/// The texts of whole numbers as labels show them, in the player's culture, made once per number,
/// so a counter that shows the same numbers again allocates nothing. Each table is bounded: past
/// its size it starts afresh rather than grow without end.
/// </summary>
public static class NumberText
{
    private const int MaxKept = 4096;

    private sealed class Table(Func<int, CultureInfo, string> make)
    {
        private readonly Dictionary<int, string> texts = new();
        private CultureInfo? culture;

        public string Of(int value)
        {
            var current = CultureInfo.CurrentCulture;
            if (!ReferenceEquals(current, culture))
            {
                texts.Clear();
                culture = current;
            }
            if (texts.TryGetValue(value, out var text)) return text;
            if (texts.Count >= MaxKept) texts.Clear();
            text = make(value, current);
            texts[value] = text;
            return text;
        }
    }

    [ThreadStatic] private static Table? plain;
    [ThreadStatic] private static Table? grouped;
    [ThreadStatic] private static Table? plainGain;
    [ThreadStatic] private static Table? groupedGain;

    /// <summary>The number as digits: "1234".</summary>
    public static string Plain(int value) => (plain ??= new Table(static (v, c) => v.ToString(c))).Of(value);

    /// <summary>The number with group separators: "1,234".</summary>
    public static string Grouped(int value) => (grouped ??= new Table(static (v, c) => v.ToString("n0", c))).Of(value);

    /// <summary>A gain as digits: "+1234".</summary>
    public static string PlainGain(int value) => (plainGain ??= new Table(static (v, c) => "+" + v.ToString(c))).Of(value);

    /// <summary>A gain with group separators: "+1,234".</summary>
    public static string GroupedGain(int value) => (groupedGain ??= new Table(static (v, c) => "+" + v.ToString("n0", c))).Of(value);
}
