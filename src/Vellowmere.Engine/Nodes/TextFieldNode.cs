using System.Numerics;
using System.Text;

namespace Vellowmere.Engine.Nodes;

/// <summary>
/// A one-line text field: a press focuses it and puts the caret where it was pressed, typing inserts
/// at the caret, Backspace and Delete remove, Left, Right, Home and End move the caret, a paste
/// inserts the clipboard's text, and Enter ends the edit. A masked field shows dots instead of its
/// text (passwords); the text never grows beyond its maximum length. Drawn by the front end as a
/// rounded box (the image's colour) with the text, or the placeholder when empty, and a caret.
/// </summary>
public class TextFieldNode : ImageNode, IKeyboardTarget
{
    public const char MaskCharacter = '\u2022';

    private string text = string.Empty;

    public TextFieldNode(string name = "textfield") : base(name)
    {
        RaycastTarget = true;
        Color = Rgba.White;
        CornerRadius = 22f;
    }

    /// <summary>The text entered; setting it keeps only what a player could type and puts the caret at the end.</summary>
    public string Text
    {
        get => text;
        set
        {
            var clean = Clean(value ?? string.Empty, MaxLength);
            Caret = clean.Length;
            if (clean == text) return;
            text = clean;
            Version++;
            KeepCaretInView();
            TextChanged?.Invoke(text);
        }
    }

    /// <summary>Shown in a lighter colour while the field is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Shows one dot per character instead of the text.</summary>
    public bool IsMasked { get; set; }

    /// <summary>The longest text the field takes, in characters.</summary>
    public int MaxLength { get; set; } = 256;

    public float FontSize { get; set; } = 44f;

    public Rgba TextColor { get; set; } = new(0.22f, 0.16f, 0.1f, 1f);

    public Rgba PlaceholderColor { get; set; } = new(0.22f, 0.16f, 0.1f, 0.45f);

    /// <summary>Colour of the frame drawn while the field has the focus.</summary>
    public Rgba FocusColor { get; set; } = new(0.98f, 0.7f, 0.2f, 1f);

    /// <summary>Space between the box's edge and the text, in canvas units.</summary>
    public float Padding { get; set; } = 24f;

    /// <summary>Where typing inserts: a character index into the text.</summary>
    public int Caret { get; private set; }

    /// <summary>How far the text is scrolled left so the caret stays inside the box.</summary>
    public float ScrollX { get; private set; }

    public bool IsFocused { get; private set; }

    /// <summary>Changes with every edit, so renderers can cache their layout.</summary>
    public int Version { get; private set; }

    /// <summary>What the box shows: the text, or its dots when masked.</summary>
    public string DisplayText => IsMasked ? Mask(text.Length) : text;

    public event Action<string>? TextChanged;

    /// <summary>Enter was pressed: the player is done with the field.</summary>
    public event Action<string>? Submitted;

    /// <summary>The field lost the focus (Enter, Escape, Tab or a press elsewhere).</summary>
    public event Action<string>? EditEnded;

    public bool CanFocus => Interactable && ActiveInHierarchy;

    /// <summary>The width of the text up to the caret, in canvas units.</summary>
    public float CaretOffset => TextMetrics.Width(DisplayUpTo(Caret), FontSize);

    public void OnFocusGained()
    {
        IsFocused = true;
        KeepCaretInView();
    }

    public void OnFocusLost()
    {
        IsFocused = false;
        EditEnded?.Invoke(text);
    }

    public void OnText(string typed)
    {
        var room = MaxLength - text.Length;
        if (room <= 0) return;
        var clean = Clean(typed, room);
        if (clean.Length == 0) return;
        text = text.Insert(Caret, clean);
        Caret += clean.Length;
        Changed();
    }

    public bool OnKey(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace:
                if (Caret == 0) return true;
                var back = Caret >= 2 && char.IsSurrogatePair(text[Caret - 2], text[Caret - 1]) ? 2 : 1;
                text = text.Remove(Caret - back, back);
                Caret -= back;
                Changed();
                return true;
            case EditKey.Delete:
                if (Caret >= text.Length) return true;
                var forward = Caret + 1 < text.Length && char.IsSurrogatePair(text[Caret], text[Caret + 1]) ? 2 : 1;
                text = text.Remove(Caret, forward);
                Changed();
                return true;
            case EditKey.Left:
                if (Caret > 0) Caret -= Caret >= 2 && char.IsSurrogatePair(text[Caret - 2], text[Caret - 1]) ? 2 : 1;
                KeepCaretInView();
                return true;
            case EditKey.Right:
                if (Caret < text.Length) Caret += Caret + 1 < text.Length && char.IsSurrogatePair(text[Caret], text[Caret + 1]) ? 2 : 1;
                KeepCaretInView();
                return true;
            case EditKey.Home:
                Caret = 0;
                KeepCaretInView();
                return true;
            case EditKey.End:
                Caret = text.Length;
                KeepCaretInView();
                return true;
            case EditKey.Paste:
                var pasted = Clipboard.GetText();
                if (!string.IsNullOrEmpty(pasted)) OnText(pasted);
                return true;
            case EditKey.Enter:
                Submitted?.Invoke(text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A press puts the caret at the nearest character boundary.</summary>
    protected internal override void OnPressed(PointerEvent e)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse)) return;
        var local = Vector2.Transform(e.Position, inverse);
        var (min, _) = LocalRect;
        var x = local.X - (min.X + Padding) + ScrollX;
        var best = 0;
        var bestDistance = MathF.Abs(x);
        for (var i = 1; i <= text.Length; i++)
        {
            if (i < text.Length && char.IsLowSurrogate(text[i])) continue;
            var distance = MathF.Abs(TextMetrics.Width(DisplayUpTo(i), FontSize) - x);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        Caret = best;
        KeepCaretInView();
    }

    private void Changed()
    {
        Version++;
        KeepCaretInView();
        TextChanged?.Invoke(text);
    }

    private void KeepCaretInView()
    {
        var inner = MathF.Max(0f, Size.X - 2f * Padding);
        var caret = CaretOffset;
        var total = TextMetrics.Width(DisplayText, FontSize);
        if (caret - ScrollX > inner) ScrollX = caret - inner;
        if (caret < ScrollX) ScrollX = caret;
        if (total - ScrollX < inner) ScrollX = MathF.Max(0f, total - inner);
    }

    private string DisplayUpTo(int index) => IsMasked ? Mask(index) : text[..index];

    private static string Mask(int length) => new(MaskCharacter, length);

    /// <summary>Keeps printable characters only (no line breaks, tabs or control codes), at most <paramref name="room"/> of them.</summary>
    private static string Clean(string typed, int room)
    {
        var sb = new StringBuilder(Math.Min(typed.Length, Math.Max(room, 0)));
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is System.Globalization.UnicodeCategory.Format
                    or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator) continue;
            if (sb.Length + rune.Utf16SequenceLength > room) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString();
    }
}
