namespace Vellowmere.Engine.Nodes;

public enum TextAlign { Left, Center, Right }

/// <summary>An interface label with rich text and per-character visibility.</summary>
public class TextNode : RectNode
{
    // None while the label shows a number set with SetNumber, until the text is asked for.
    private string? text = string.Empty;
    // Made with the label, so the first number a label shows mid-play allocates nothing.
    private char[] number = new char[16];
    private int numberLength;
    private bool showingNumber;
    private readonly List<TextRun> runs = new();
    private int characterCount;

    public TextNode(string name = "text", string text = "") : base(name) => Text = text;

    public string Text
    {
        get => text ??= new string(number, 0, numberLength);
        set
        {
            value ??= string.Empty;
            if (text != null && (ReferenceEquals(value, text) || value == text)) return;
            text = value;
            showingNumber = false;
            RichText.ParseInto(value, runs);
            characterCount = 0;
            foreach (var r in runs) characterCount += r.CharacterCount;
            Version++;
        }
    }

    /// <summary>
    /// Shows a whole number after a plain prefix ("+", "/"), in the player's culture, with group
    /// separators when asked: the same text as formatting it would give, written into the label's
    /// own characters, so a counter running through new numbers allocates nothing.
    /// </summary>
    public void SetNumber(int value, string prefix = "", bool grouped = false)
    {
        Span<char> chars = stackalloc char[64];
        if (prefix.Length > 32 || !value.TryFormat(chars[prefix.Length..], out var n, grouped ? "n0" : default, System.Globalization.CultureInfo.CurrentCulture))
        {
            Text = prefix + value.ToString(grouped ? "n0" : null, System.Globalization.CultureInfo.CurrentCulture);
            return;
        }
        prefix.CopyTo(chars);
        SetPlainText(chars[..(prefix.Length + n)]);
    }

    /// <summary>
    /// Shows plain characters (no markup), such as a text formatted into a stack buffer: the same
    /// text as setting <see cref="Text"/> to them, copied into the label's own characters, so a
    /// changing label allocates nothing.
    /// </summary>
    public void SetPlainText(ReadOnlySpan<char> chars)
    {
        var length = chars.Length;
        if (showingNumber && numberLength == length && chars.SequenceEqual(number.AsSpan(0, length))) return;
        if (number.Length < length) number = new char[Math.Max(length, 16)];
        chars.CopyTo(number);
        numberLength = length;
        showingNumber = true;
        text = null;
        runs.Clear();
        runs.Add(new TextRun(new ReadOnlyMemory<char>(number, 0, length), null, false));
        characterCount = length;
        Version++;
    }

    /// <summary>The length of <see cref="Text"/>, without making the text of a number shown with <see cref="SetNumber"/>.</summary>
    public int TextLength => text?.Length ?? numberLength;

    /// <summary>Changes whenever the text changes, so renderers can cache their layout.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>Characters of the text, an inline sprite counting as one.</summary>
    public int CharacterCount => characterCount;

    /// <summary>Only the first characters are drawn; the rest keep their place but are invisible.</summary>
    public int MaxVisibleCharacters { get; set; } = int.MaxValue;

    public float FontSize { get; set; } = 48f;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Outline drawn around the glyphs for legibility over busy art; alpha 0 for none.</summary>
    public Rgba OutlineColor { get; set; } = Rgba.Clear;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Bold { get; set; } = true;

    /// <summary>
    /// Per-character looks set by text effects (jitter, rainbow), indexed like <see cref="MaxVisibleCharacters"/>;
    /// null, or a shorter array, draws the remaining characters plainly.
    /// </summary>
    public CharacterLook[]? CharacterLooks { get; set; }

    /// <summary>Lines start at the top of the rectangle instead of being centred in it (flowing page text).</summary>
    public bool VerticalAlignTop { get; set; }

    /// <summary>What a player reads: the visible characters, sprites as [name].</summary>
    public string VisibleText
    {
        get
        {
            var plain = RichText.ToPlain(runs);
            if (MaxVisibleCharacters >= characterCount) return plain;
            var sb = new System.Text.StringBuilder();
            var left = MaxVisibleCharacters;
            foreach (var r in runs)
            {
                if (left <= 0) break;
                if (r.Sprite != null) { sb.Append('[').Append(r.Sprite).Append(']'); left--; continue; }
                var take = Math.Min(left, r.Chars.Length);
                sb.Append(r.Chars.Span[..take]);
                left -= take;
            }
            return sb.ToString();
        }
    }
}
