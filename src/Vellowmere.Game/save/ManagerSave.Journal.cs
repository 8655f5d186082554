using System.Text;
using System.Text.Json;
using Vellowmere.Engine;

namespace Vellowmere.Game.Save;

/// <summary>
/// Records that change together are committed together: a batch that changes more than one record
/// first writes all of their texts into one journal file (the same envelope, by the same atomic
/// replace), then writes each record, then removes the journal. A process that dies in between
/// leaves the journal, and the next read of the folder writes its records again, so a move's board,
/// wallet, bestiary and streak are always all from before it or all from after it.
/// </summary>
public static partial class ManagerSave
{
    /// <summary>The journal's file: beside the saves, under a name no record maps to.</summary>
    public const string JOURNAL_EXTENSION = ".jnl";

    private const string JOURNAL_NAME = "journal";
    private const string JOURNAL_RECORDS = "records";

    private static readonly StringBuilder journalText = new(4096);
    private static readonly List<string> batchTexts = new();

    /// <summary>
    /// Called after each step of a batch committed through the journal ("journal", a record's name,
    /// "done"): tests copy the folder there to see what a process killed at that instant leaves.
    /// </summary>
    public static Action<string>? BatchStepDone { get; set; }

    /// <summary>Batches committed through the journal since the process started.</summary>
    public static int JournalCommits { get; private set; }

    /// <summary>The journal's path in the current save folder.</summary>
    public static string JournalPath => Path.Combine(SaveLocation.Directory, Obfuscate(JOURNAL_NAME) + JOURNAL_EXTENSION);

    /// <summary>Writes the batch's records: through the journal when there are several, so they land together.</summary>
    private static void CommitBatch()
    {
        if (Memory != null || pendingOrder.Count < 2)
        {
            for (var i = 0; i < pendingOrder.Count; i++) Write(pendingOrder[i], pendingWrites[pendingOrder[i]]);
            return;
        }
        batchTexts.Clear();
        for (var i = 0; i < pendingOrder.Count; i++) batchTexts.Add(TextOf(pendingWrites[pendingOrder[i]]));
        var journal = JournalPath;
        var journaled = WriteJournal(journal);
        if (journaled) BatchStepDone?.Invoke(JOURNAL_NAME);
        for (var i = 0; i < pendingOrder.Count; i++)
        {
            WriteThrough(pendingOrder[i], batchTexts[i]);
            if (journaled) BatchStepDone?.Invoke(pendingOrder[i]);
        }
        batchTexts.Clear();
        if (!journaled) return;
        // A record that failed to write is retried on its own (Health); the journal must not outlive
        // this batch, or a later start would write these texts over newer ones.
        RemoveJournal(journal);
        JournalCommits++;
        BatchStepDone?.Invoke("done");
    }

    // {"records":{"game":{…},"triggered":{…}}}: each record's own JSON object, in the batch's order.
    private static bool WriteJournal(string journal)
    {
        string? temporary = null;
        try
        {
            journalText.Clear();
            journalText.Append("{\"").Append(JOURNAL_RECORDS).Append("\":{");
            for (var i = 0; i < pendingOrder.Count; i++)
            {
                RequireJsonObject(batchTexts[i]);
                if (i > 0) journalText.Append(',');
                journalText.Append('"').Append(pendingOrder[i]).Append("\":").Append(batchTexts[i]);
            }
            journalText.Append("}}");
            var bytes = Encoding.ASCII.GetBytes(EncryptString(journalText.ToString()));
            Directory.CreateDirectory(SaveLocation.Directory);
            if (SaveFiles.NotARegularFile(journal) is { } refused) throw new IOException(refused);
            if (InjectedWriteFailure?.Invoke(journal) is { } injected) throw injected;
            temporary = journal + "." + Guid.NewGuid().ToString("N") + TEMP_EXTENSION;
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, journal, overwrite: true);
            temporary = null;
            SaveFiles.FlushFolder(Path.GetDirectoryName(journal)!);
            return true;
        }
        catch (Exception e)
        {
            if (temporary != null) TryDelete(temporary);
            // Without a journal the records are still written, one by one, as they always could be.
            Log.Write(string.Format("Failed to write to {0} with exception {1}", journal, Describe(e)));
            return false;
        }
        finally
        {
            journalText.Clear();
        }
    }

    private static void RemoveJournal(string journal)
    {
        try
        {
            File.Delete(journal);
            SaveFiles.FlushFolder(Path.GetDirectoryName(journal)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write(string.Format("Failed to delete {0} with exception {1}", journal, Describe(e)));
        }
    }

    /// <summary>
    /// Finishes a batch that a dying process left half written: every record of a journal found in
    /// the save folder is written again (a record already holding that text is left alone, so its
    /// previous generation stays), then the journal goes. A journal that cannot be read is kept
    /// aside like a damaged save. True when a journal was applied.
    /// </summary>
    public static bool FinishInterruptedBatch()
    {
        if (Memory != null || batchDepth > 0) return false;
        string journal;
        try
        {
            journal = JournalPath;
            if (SaveFiles.KindOf(journal) == SaveFiles.Kind.Missing) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
        Dictionary<string, string> records;
        try
        {
            if (SaveFiles.NotARegularFile(journal) is { } refused) throw new IOException(refused);
            records = ReadJournal(DecryptString(File.ReadAllText(journal)));
        }
        catch (Exception e)
        {
            Log.Write(string.Format("Failed to read from {0} with exception {1}", journal, Describe(e)));
            KeepAside(journal);
            return false;
        }
        var complete = true;
        foreach (var (name, json) in records)
        {
            if (ReadGood(name, PathOf(name), checkContent: false, out var current, out _) == RecordReadOutcome.Read && current == json) continue;
            complete &= WriteThrough(name, json);
        }
        Log.Write(string.Format("Finished the interrupted write of {0}", string.Join(", ", records.Keys)));
        // A record that still cannot be written waits in Health for its retry; the journal goes either way.
        if (!complete) Log.Write("Some records of the interrupted write wait for a retry");
        RemoveJournal(journal);
        return true;
    }

    private static Dictionary<string, string> ReadJournal(string text)
    {
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object ||
            !document.RootElement.TryGetProperty(JOURNAL_RECORDS, out var list) || list.ValueKind != JsonValueKind.Object)
            throw new JsonException("The journal holds no records.");
        var records = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in list.EnumerateObject())
        {
            if (entry.Name.Length == 0 || !entry.Name.All(char.IsAsciiLetterLower)) throw new JsonException($"The journal names no record: {entry.Name}.");
            if (entry.Value.ValueKind != JsonValueKind.Object) throw new JsonException($"The journal's {entry.Name} is not a JSON object.");
            records[entry.Name] = entry.Value.GetRawText();
        }
        return records;
    }
}
