namespace Vellowmere.Engine;

/// <summary>The engine log: single diagnostic lines. Tests read them back; the desktop echoes them to stderr.</summary>
public static class Log
{
    private static readonly List<string> lines = new();

    public static bool Enabled { get; set; } = true;

    /// <summary>Where lines go besides the in-memory list (the desktop sets stderr).</summary>
    public static Action<string>? Sink { get; set; }

    public static IReadOnlyList<string> Lines => lines;

    /// <summary>Safe from any thread: the desktop builds the game and reads its art on workers while the window opens.</summary>
    public static void Write(string line)
    {
        if (!Enabled) return;
        lock (lines)
        {
            if (lines.Count > 1000) lines.RemoveRange(0, 500);
            lines.Add(line);
        }
        Sink?.Invoke(line);
    }

    public static void Clear()
    {
        lock (lines) lines.Clear();
    }
}
