using System.Globalization;
using System.Text;
using Vellowmere.Engine;
using Vellowmere.Game.Save;

namespace Vellowmere.Game.Bestiary;

/// <summary>One animal's progress: times fed (0–7) and failed flute calls since it last came.</summary>
public sealed class DataBestiaryEntry
{
    public string id = string.Empty;
    public int tf;
    public int a;
}

/// <summary>The bestiary record: every animal's progress in table order.</summary>
public sealed class DataSave_Bestiary : DataSave
{
    public DataBestiaryEntry[] dbe = Array.Empty<DataBestiaryEntry>();
}

/// <summary>
/// The bestiary: how often each animal was fed and how often a flute failed to call it. The
/// whole book's fill gates decors and features; the book itself is drawn by the pages.
/// </summary>
public sealed partial class ManagerBestiary
{
    public const int MAX_TIMES_FED = 6;
    public const string RECORD_NAME = "bestiary";

    /// <summary>The character shown in shares for an animal not fed yet.</summary>
    public const string EMOJI_UNFED_HEX = DataAnimal.EMOJI_UNKNOWN_HEX;

    // Table order first, then saved ids the table no longer has; pages and shares follow this order.
    private readonly OrderedDictionary<string, DataBestiaryEntry> dict_dataBestiaryEntries = new(StringComparer.Ordinal);
    private int timesFedTotal;
    private int countAllAnimals;

    public ManagerBestiary() => Instance = this;

    public static ManagerBestiary? Instance { get; private set; }

    public static int TimesFedTotalOrZero => Instance?.TimesFedTotal ?? 0;

    /// <summary>The whole book's fill from 0 to 1; 0 before the bestiary exists.</summary>
    public static float BestiaryProgressOrZero => Instance?.BestiaryProgress() ?? 0f;

    /// <summary>Feeds of every animal together, each animal counted at most six times.</summary>
    public int TimesFedTotal => timesFedTotal;

    public int MaxTimesFed => MAX_TIMES_FED;

    /// <summary>Feeds that fill the whole book: six per animal of the table.</summary>
    public int MaxTimesFed_Total => countAllAnimals * MAX_TIMES_FED;

    /// <summary>Map order: the animal table's rows, then kept ids the table no longer has.</summary>
    public IReadOnlyDictionary<string, DataBestiaryEntry> Entries => dict_dataBestiaryEntries;

    /// <summary>The record last read or written.</summary>
    public DataSave_Bestiary DataSave_Bestiary { get; private set; } = new();

    /// <summary>Times the bestiary record was written.</summary>
    public int SaveRequests { get; private set; }

    /// <summary>Whole fill: min(total, most) over most, 0 for an empty table.</summary>
    public float BestiaryProgress()
    {
        var most = MaxTimesFed_Total;
        if (most <= 0) return 0f;
        return Math.Min(most, timesFedTotal) / (float)most;
    }

    public int GetTimesFed(string id) => dict_dataBestiaryEntries.TryGetValue(id, out var e) ? e.tf : 0;

    public int GetTimesAttract(string id) => dict_dataBestiaryEntries.TryGetValue(id, out var e) ? e.a : 0;

    /// <summary>Sets or adds to an animal's failed flute calls; the caller writes the record.</summary>
    public void SetTimesAttract(string id, int v, bool isDelta)
    {
        var e = Entry(id);
        e.a = isDelta ? e.a + v : v;
    }

    public void AddBestiaryEntry(DataAnimal animal, bool shouldMax) => AddBestiaryEntry(animal.id, shouldMax);

    /// <summary>Credits one feed; the very first animal a player feeds is complete at once.</summary>
    public void AddBestiaryEntry(string id, bool shouldMax)
    {
        var e = Entry(id);
        e.tf = shouldMax ? MAX_TIMES_FED + 1 : Math.Min(e.tf + 1, MAX_TIMES_FED + 1);
        Recount();
        SaveJsonData();
    }

    /// <summary>The status as the book's tabs read it; empty text for a value that is no status.</summary>
    public static string GetConservationAsString(int status) =>
        TypeConservationNames.IsDefinedTier(status) ? ((TypeConservation)status).ToDisplayName() : string.Empty;

    public static string GetConservationAsString(TypeConservation status) => GetConservationAsString((int)status);

    /// <summary>
    /// The share text: the fill, then one emoji per animal in entry order (a question mark for animals
    /// not fed yet), in lines of round(√animals) emojis. Kept ids the table no longer has are never shown.
    /// </summary>
    public string TextBestiaryShare()
    {
        var sb = new StringBuilder();
        sb.Append(string.Format(CultureInfo.CurrentCulture, "Vellowmere\nBestiary: {0:P2}\n", BestiaryProgress()));
        var db = DBAnimals.Instance;
        var shown = 0;
        foreach (var e in dict_dataBestiaryEntries.Values)
            if (db?.GetDataAnimalByID(e.id) != null) shown++;
        var perLine = Math.Max(1, (int)Math.Round(Math.Sqrt(shown), MidpointRounding.ToEven));
        var unfed = DataAnimal.CodePointToString(EMOJI_UNFED_HEX);
        var i = 0;
        foreach (var e in dict_dataBestiaryEntries.Values)
        {
            var animal = db?.GetDataAnimalByID(e.id);
            if (animal == null) continue;
            sb.Append(e.tf > 0 ? animal.EmojiString() : unfed);
            if (++i % perLine == 0) sb.Append('\n');
        }
        while (sb.Length > 0 && sb[^1] == '\n') sb.Length--;
        return sb.ToString();
    }

    /// <summary>Raised after the bestiary was copied, for its announcement.</summary>
    public event Action? BestiaryCopied;

    public void Clipboard_Bestiary()
    {
        Clipboard.SetText(TextBestiaryShare());
        BestiaryCopied?.Invoke();
    }

    private DataSave_Bestiary? written;

    /// <summary>Writes every entry in map order.</summary>
    public void SaveJsonData()
    {
        // The record this method wrote last is filled again in place: it changes only here, and is
        // written (or replaces its pending write) straight after, so no one sees it half-updated.
        if (written == null || DataSave_Bestiary != written || written.dbe.Length != dict_dataBestiaryEntries.Count)
        {
            var entries = new DataBestiaryEntry[dict_dataBestiaryEntries.Count];
            for (var k = 0; k < entries.Length; k++) entries[k] = new DataBestiaryEntry();
            written = new DataSave_Bestiary { dbe = entries };
        }
        var i = 0;
        foreach (var e in dict_dataBestiaryEntries.Values)
        {
            var copy = written.dbe[i++];
            copy.id = e.id;
            copy.tf = e.tf;
            copy.a = e.a;
        }
        DataSave_Bestiary = written;
        SaveRequests++;
        ManagerSave.WriteRecord(RECORD_NAME, DataSave_Bestiary);
    }

    /// <summary>Loads the record after the animal table: the local file, else the cloud step.</summary>
    public void LoadJsonData(DBAnimals? animals)
    {
        var record = new DataSave_Bestiary();
        if (ManagerSave.LoadRecord(RECORD_NAME, out var json))
        {
            record.LoadFromJson(json);
            LoadOldSave_Bestiary(record, animals);
            return;
        }
        LoadCloudSave_Bestiary(animals);
    }

    /// <summary>The cloud step: the signed-in player's copy replaces the entries and is written locally; else a new record.</summary>
    public void LoadCloudSave_Bestiary(DBAnimals? animals)
    {
        var cloud = ManagerCloud.Instance;
        if (cloud == null)
        {
            CreateNewSave_Bestiary(animals);
            return;
        }
        cloud.LoadRecord<DataSave_Bestiary>(RECORD_NAME, () => Instance == this, record =>
        {
            LoadOldSave_Bestiary(record, animals);
            SaveJsonData();
        }, () => CreateNewSave_Bestiary(animals));
    }

    /// <summary>Every animal of the table at zero, then the saved entries over them (unknown ids kept at the end).</summary>
    public void LoadOldSave_Bestiary(DataSave_Bestiary record, DBAnimals? animals)
    {
        CreateNewSave_Bestiary(animals);
        foreach (var saved in record.dbe ?? Array.Empty<DataBestiaryEntry>())
        {
            if (saved == null || string.IsNullOrEmpty(saved.id)) continue;
            var e = Entry(saved.id);
            e.tf = Math.Clamp(saved.tf, 0, MAX_TIMES_FED + 1);
            e.a = Math.Max(0, saved.a);
        }
        DataSave_Bestiary = record;
        Recount();
    }

    /// <summary>Every animal of the table at zero; nothing is written until the first change.</summary>
    public void CreateNewSave_Bestiary(DBAnimals? animals)
    {
        dict_dataBestiaryEntries.Clear();
        countAllAnimals = animals?.CountAllAnimals() ?? 0;
        if (animals != null)
            foreach (var id in animals.Dict_DataAnimals.Keys) dict_dataBestiaryEntries.Add(id, new DataBestiaryEntry { id = id });
        Recount();
    }

    private DataBestiaryEntry Entry(string id)
    {
        if (!dict_dataBestiaryEntries.TryGetValue(id, out var e))
        {
            e = new DataBestiaryEntry { id = id };
            dict_dataBestiaryEntries.Add(id, e);
        }
        return e;
    }

    private void Recount()
    {
        var total = 0;
        foreach (var e in dict_dataBestiaryEntries.Values) total += Math.Min(e.tf, MAX_TIMES_FED);
        timesFedTotal = total;
    }
}
