using System.Text;
using System.Text.Json;

namespace Vellowmere.Game.Save;

/// <summary>A record given as plain JSON to be written: its name, where the text came from (for messages) and the text.</summary>
public readonly record struct PlainRecord(string Name, string Source, string Json);

/// <summary>What an export could not read: the record's name and why.</summary>
public readonly record struct ExportProblem(string Name, RecordReadOutcome Outcome, string Reason);

/// <summary>
/// Records in and out of the save folder as plain JSON, in their own field names: designers craft
/// a state with <see cref="WriteAll"/> and read one back with <see cref="Export"/>. A write is all
/// or nothing: every record is read and checked before the first file is written.
/// </summary>
public static class RecordTransfer
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>
    /// Reads every record strictly, then writes them all as the game does. Throws an
    /// <see cref="ArgumentException"/> naming the record and field before anything is written when
    /// one does not fit, and an <see cref="IOException"/> when the folder cannot take the files.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(IReadOnlyList<PlainRecord> records)
    {
        var parsed = new List<(SaveRecordType Kind, DataSave Record)>(records.Count);
        foreach (var plain in records)
        {
            var kind = SaveRecords.Find(plain.Name) ?? throw new ArgumentException(UnknownRecord(plain.Name));
            if (parsed.Any(p => p.Kind == kind)) throw new ArgumentException($"The record {plain.Name} is given twice.");
            try
            {
                parsed.Add((kind, kind.Parse(plain.Json)));
            }
            catch (RecordFormatException e)
            {
                throw new ArgumentException($"Record {plain.Name} ({plain.Source}): {e.Message}.");
            }
        }
        var written = new List<string>(parsed.Count);
        foreach (var (kind, record) in parsed)
        {
            if (!ManagerSave.WriteToFile(kind.Name, record.ToJson()))
                throw new IOException($"Could not write the record {kind.Name} to {ManagerSave.FilePathOf(kind.Name)}" +
                                      (written.Count > 0 ? $"; already written: {string.Join(", ", written)}" : string.Empty) + ".");
            written.Add(kind.Name);
        }
        return written;
    }

    /// <summary>Splits one JSON object keyed by record name (what <see cref="Export"/> prints) into its records.</summary>
    public static IReadOnlyList<PlainRecord> SplitExport(string json, string source)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException($"{source} must be one JSON object keyed by record name.");
            var records = new List<PlainRecord>();
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (SaveRecords.Find(member.Name) == null) throw new ArgumentException($"{source}: {UnknownRecord(member.Name)}");
                records.Add(new PlainRecord(member.Name, source, member.Value.GetRawText()));
            }
            return records;
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"{source} is not JSON: {e.Message}");
        }
    }

    /// <summary>
    /// The readable records among <paramref name="names"/> (all records when none) as one indented
    /// JSON object keyed by record name, in the catalogue's order, and what could not be read.
    /// </summary>
    public static string Export(IReadOnlyCollection<string>? names, out IReadOnlyList<ExportProblem> problems)
    {
        var wanted = new List<SaveRecordType>();
        if (names == null || names.Count == 0) wanted.AddRange(SaveRecords.All);
        else
            foreach (var name in names) wanted.Add(SaveRecords.Find(name) ?? throw new ArgumentException(UnknownRecord(name)));
        var found = new List<ExportProblem>();
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Indented))
        {
            writer.WriteStartObject();
            foreach (var kind in wanted)
            {
                var outcome = ManagerSave.ReadRecord(kind.Name, out var stored, out var reason);
                if (outcome != RecordReadOutcome.Read)
                {
                    found.Add(new ExportProblem(kind.Name, outcome, reason));
                    continue;
                }
                DataSave record;
                try
                {
                    // The game ignores members it does not know; so does the export.
                    record = kind.Parse(stored, allowUnknownFields: true);
                }
                catch (RecordFormatException e)
                {
                    found.Add(new ExportProblem(kind.Name, RecordReadOutcome.Damaged, e.Message));
                    continue;
                }
                using var document = JsonDocument.Parse(record.ToJson());
                writer.WritePropertyName(kind.Name);
                document.RootElement.WriteTo(writer);
            }
            writer.WriteEndObject();
        }
        problems = found;
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string UnknownRecord(string name) => SaveRecords.Unknown(name);
}
