namespace Vellowmere.Engine;

/// <summary>
/// The device clipboard. The desktop points <see cref="Sink"/> and <see cref="Source"/> at the
/// window's clipboard; headless runs and tests read back what was copied from <see cref="LastText"/>.
/// </summary>
public static class Clipboard
{
    /// <summary>Where copied text goes besides <see cref="LastText"/>; none without a window.</summary>
    public static Action<string>? Sink { get; set; }

    /// <summary>Where pasted text comes from; without a window, the text copied last.</summary>
    public static Func<string?>? Source { get; set; }

    /// <summary>The text copied most recently, or none yet.</summary>
    public static string? LastText { get; private set; }

    public static void SetText(string text)
    {
        LastText = text;
        Sink?.Invoke(text);
    }

    /// <summary>The text a paste inserts: the device clipboard's, or the text copied last.</summary>
    public static string? GetText() => Source != null ? Source() : LastText;
}
