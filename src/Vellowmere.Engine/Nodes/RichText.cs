using System.Text;

namespace Vellowmere.Engine.Nodes;

/// <summary>One run of a rich text: plain characters or a single inline sprite, italic or not.</summary>
public readonly record struct TextRun(ReadOnlyMemory<char> Chars, string? Sprite, bool Italic)
{
    public TextRun(string text, string? sprite, bool italic) : this(text.AsMemory(), sprite, italic) { }

    /// <summary>The run's characters as a text (the label's own text when the run is all of it, so no copy).</summary>
    public string Text => Chars.ToString();

    /// <summary>Characters the run counts for per-character visibility (a sprite is one).</summary>
    public int CharacterCount => Sprite != null ? 1 : Chars.Length;
}

/// <summary>
/// Parses the rich tags the game's texts use: &lt;sprite name="…"&gt; for inline icons and
/// &lt;i&gt;…&lt;/i&gt; for italics. Unknown tags are kept as plain text, so no text is ever lost.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        ParseInto(text, runs);
        return runs;
    }

    /// <summary>
    /// Parses into the list, which is cleared first; a text without tags is one run of the text
    /// itself. Runs are slices of the text, and sprite names are kept once each, so parsing a label
    /// allocates nothing once its sprites have been seen.
    /// </summary>
    public static void ParseInto(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(text, null, false));
            return;
        }
        var italic = false;
        var plainFrom = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag, out var end))
            {
                var isItalic = tag.SequenceEqual("i");
                if (isItalic || tag.SequenceEqual("/i"))
                {
                    Flush(runs, text, plainFrom, i, italic);
                    italic = isItalic;
                    i = plainFrom = end;
                    continue;
                }
                if (TryReadSprite(tag, out var sprite))
                {
                    Flush(runs, text, plainFrom, i, italic);
                    runs.Add(new TextRun(string.Empty, sprite, italic));
                    i = plainFrom = end;
                    continue;
                }
            }
            i++;
        }
        Flush(runs, text, plainFrom, text.Length, italic);
    }

    /// <summary>The text a player reads, with sprites shown as [name].</summary>
    public static string ToPlain(IReadOnlyList<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var r in runs)
        {
            if (r.Sprite != null) sb.Append('[').Append(r.Sprite).Append(']');
            else sb.Append(r.Chars.Span);
        }
        return sb.ToString();
    }

    private static void Flush(List<TextRun> runs, string text, int from, int to, bool italic)
    {
        if (to > from) runs.Add(new TextRun(text.AsMemory(from, to - from), null, italic));
    }

    private static bool TryReadTag(string text, int start, out ReadOnlySpan<char> tag, out int end)
    {
        var close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            tag = default;
            end = start;
            return false;
        }
        tag = text.AsSpan(start + 1, close - start - 1).Trim();
        end = close + 1;
        return true;
    }

    private static bool TryReadSprite(ReadOnlySpan<char> tag, out string sprite)
    {
        sprite = string.Empty;
        if (!tag.StartsWith("sprite", StringComparison.Ordinal)) return false;
        var rest = tag[6..].Trim();
        if (!rest.StartsWith("name=", StringComparison.Ordinal)) return false;
        var value = rest[5..].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length == 0) return false;
        sprite = SpriteName(value);
        return true;
    }

    private const int MaxSpriteNames = 1024;

    [ThreadStatic] private static Dictionary<string, string>? spriteNames;

    // Texts name few sprites, again and again: each name is made once (past a thousand, made each time).
    private static string SpriteName(ReadOnlySpan<char> name)
    {
        var names = spriteNames ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var lookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(name, out var kept)) return kept;
        var made = name.ToString();
        if (names.Count < MaxSpriteNames) names[made] = made;
        return made;
    }
}
