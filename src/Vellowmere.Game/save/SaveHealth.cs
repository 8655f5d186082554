namespace Vellowmere.Game.Save;

/// <summary>A record that could not be read at loading: where its damaged file was kept and what took its place.</summary>
public readonly record struct RecordRecovery(string Record, string? KeptAs, string Problem, bool FromPrevious);

/// <summary>
/// The saves' troubles, for the player's notices: records whose last write failed (kept with
/// their text for a retry) and records recovered while loading.
/// </summary>
public sealed class SaveHealth
{
    private readonly Dictionary<string, (string Content, string Reason)> failing = new(StringComparer.Ordinal);
    private readonly List<RecordRecovery> recoveries = new();

    /// <summary>How many records wait for a write that succeeds.</summary>
    public int FailingCount => failing.Count;

    /// <summary>Why the latest failing write failed, in plain words; empty when nothing fails.</summary>
    public string FailureReason { get; private set; } = string.Empty;

    /// <summary>Changes with every failure and recovery, so the notices can tell without comparing texts.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<RecordRecovery> Recoveries => recoveries;

    internal void Written(string record)
    {
        if (!failing.Remove(record)) return;
        if (failing.Count == 0) FailureReason = string.Empty;
        Version++;
    }

    internal void Failed(string record, string content, Exception e)
    {
        var reason = Plain(e);
        failing[record] = (content, reason);
        FailureReason = reason;
        Version++;
    }

    internal void Recovered(string record, string? keptAs, string problem, bool fromPrevious)
    {
        recoveries.Add(new RecordRecovery(record, keptAs, problem, fromPrevious));
        Version++;
    }

    /// <summary>The recoveries not told yet, and they count as told from now on.</summary>
    public IReadOnlyList<RecordRecovery> TakeRecoveries()
    {
        var taken = recoveries.ToArray();
        recoveries.Clear();
        return taken;
    }

    internal List<(string Name, string Content)> PendingWrites()
    {
        var list = new List<(string, string)>(failing.Count);
        foreach (var (name, value) in failing) list.Add((name, value.Content));
        return list;
    }

    /// <summary>Forgets every trouble (a new scene, a test).</summary>
    public void Reset()
    {
        failing.Clear();
        recoveries.Clear();
        FailureReason = string.Empty;
        Version++;
    }

    // The system's message without the path, which the player does not need: "No space left on device".
    private static string Plain(Exception e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" : '", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        if (e is UnauthorizedAccessException) return "the save folder does not allow writing";
        return message.TrimEnd('.', ' ');
    }
}
