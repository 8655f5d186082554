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


    /// <summary>
    /// Called after each step of a batch committed through the journal ("journal", a record's name,
    /// "done"): tests copy the folder there to see what a process killed at that instant leaves.
    /// </summary>
    public static Action<string>? BatchStepDone { get; set; }

    /// <summary>Batches committed through the journal since the process started.</summary>
    public static int JournalCommits { get; private set; }

    /// <summary>The journal's path in the current save folder.</summary>
    public static string JournalPath
    {
        get
        {
            var folder = SaveLocation.Directory;
            if (!ReferenceEquals(folder, journalFolder))
            {
                journalPath = Path.Combine(folder, Obfuscate(JOURNAL_NAME) + JOURNAL_EXTENSION);
                journalFolder = folder;
            }
            return journalPath!;
        }
    }

    private static string? journalFolder;
    private static string? journalPath;

    // The batch's journal as UTF-8, and where each record's JSON lies in it.
    private static byte[] journalBytes = new byte[4096];
    private static int journalLength;
    private static readonly List<(int Start, int Length, bool IsObject)> batchJson = new();

    /// <summary>Writes the batch's records: through the journal when there are several, so they land together.</summary>
    private static void CommitBatch()
    {
        if (Memory != null || pendingOrder.Count < 2)
        {
            for (var i = 0; i < pendingOrder.Count; i++) Write(pendingOrder[i], pendingWrites[pendingOrder[i]]);
            return;
        }
        lock (cipherGate)
        {
            var journal = JournalPath;
            var journaled = WriteJournal(journal);
            if (journaled) BatchStepDone?.Invoke(JOURNAL_NAME);
            for (var i = 0; i < pendingOrder.Count; i++)
            {
                var (start, length, isObject) = batchJson[i];
                // A text that is not a JSON object goes to the full write, which refuses it.
                if (isObject) WriteRecordJson(pendingOrder[i], journalBytes.AsSpan(start, length));
                else WriteThrough(pendingOrder[i], (string)pendingWrites[pendingOrder[i]]);
                if (journaled) BatchStepDone?.Invoke(pendingOrder[i]);
            }
            batchJson.Clear();
            if (!journaled) return;
            // A record that failed to write is retried on its own (Health); the journal must not outlive
            // this batch, or a later start would write these texts over newer ones.
            RemoveJournal(journal);
            JournalCommits++;
            BatchStepDone?.Invoke("done");
        }
    }

    /// <summary>
    /// The journal's text, {"records":{"game":{…},"triggered":{…}}}, made as UTF-8 in a reused buffer,
    /// each record's own JSON object in the batch's order; the failure of the first text that is not
    /// a JSON object, or none.
    /// </summary>
    private static Exception? BuildJournal()
    {
        journalLength = 0;
        batchJson.Clear();
        Exception? invalid = null;
        AppendAscii("{\"" + JOURNAL_RECORDS + "\":{");
        for (var i = 0; i < pendingOrder.Count; i++)
        {
            if (i > 0) AppendAscii(",");
            AppendAscii("\"");
            AppendAscii(pendingOrder[i]);
            AppendAscii("\":");
            var start = journalLength;
            var isObject = true;
            switch (pendingWrites[pendingOrder[i]])
            {
                case DataSave record:
                    Append(record.ToUtf8Json());
                    break;
                case string text:
                    try
                    {
                        RequireJsonObject(text);
                        isObject = text.Length > 0;
                    }
                    catch (JsonException e)
                    {
                        invalid ??= e;
                        isObject = false;
                    }
                    Grow(journalLength + Encoding.UTF8.GetMaxByteCount(text.Length));
                    journalLength += Encoding.UTF8.GetBytes(text, journalBytes.AsSpan(journalLength));
                    break;
            }
            batchJson.Add((start, journalLength - start, isObject));
        }
        AppendAscii("}}");
        return invalid;
    }

    private static void AppendAscii(string text)
    {
        Grow(journalLength + text.Length);
        journalLength += Encoding.ASCII.GetBytes(text, journalBytes.AsSpan(journalLength));
    }

    private static void Append(ReadOnlySpan<byte> bytes)
    {
        Grow(journalLength + bytes.Length);
        bytes.CopyTo(journalBytes.AsSpan(journalLength));
        journalLength += bytes.Length;
    }

    private static void Grow(int length)
    {
        if (journalBytes.Length < length) Array.Resize(ref journalBytes, Math.Max(length, journalBytes.Length * 2));
    }

    // {"records":{"game":{…},"triggered":{…}}}: each record's own JSON object, in the batch's order.
    private static bool WriteJournal(string journal)
    {
        string? temporary = null;
        try
        {
            if (BuildJournal() is { } invalid) throw invalid;
            var text = Cipher.Encipher(journalBytes.AsSpan(0, journalLength));
            if (InjectedWriteFailure == null && SaveRewriter.TryWriteJournal(SaveLocation.Directory, journal, text)) return true;
            var bytes = text.ToArray();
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
    }

    private static void RemoveJournal(string journal)
    {
        try
        {
            if (SaveRewriter.TryRemoveJournal(SaveLocation.Directory, journal)) return;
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
