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

    [ThreadStatic] private static StringBuilder? sharedBuffer;

    /// <summary>Parses into the list, which is cleared first; a text without tags is one run of the text itself.</summary>
    public static void ParseInto(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(text, null, false));
            return;
        }
        var buffer = sharedBuffer ??= new StringBuilder();
        buffer.Clear();
        var italic = false;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<' && TryReadTag(text, i, out var tag, out var end))
            {
                if (tag == "i" || tag == "/i")
                {
                    Flush(runs, buffer, italic);
                    italic = tag == "i";
                    i = end;
                    continue;
                }
                if (TryReadSprite(tag, out var sprite))
                {
                    Flush(runs, buffer, italic);
                    runs.Add(new TextRun(string.Empty, sprite, italic));
                    i = end;
                    continue;
                }
            }
            buffer.Append(c);
            i++;
        }
        Flush(runs, buffer, italic);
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

    private static void Flush(List<TextRun> runs, StringBuilder buffer, bool italic)
    {
        if (buffer.Length == 0) return;
        runs.Add(new TextRun(buffer.ToString(), null, italic));
        buffer.Clear();
    }

    private static bool TryReadTag(string text, int start, out string tag, out int end)
    {
        var close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            tag = string.Empty;
            end = start;
            return false;
        }
        tag = text.Substring(start + 1, close - start - 1).Trim();
        end = close + 1;
        return true;
    }

    private static bool TryReadSprite(string tag, out string sprite)
    {
        sprite = string.Empty;
        if (!tag.StartsWith("sprite", StringComparison.Ordinal)) return false;
        var rest = tag.AsSpan(6).Trim();
        if (!rest.StartsWith("name=", StringComparison.Ordinal)) return false;
        var value = rest[5..].Trim().ToString();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length == 0) return false;
        sprite = value;
        return true;
    }
}
