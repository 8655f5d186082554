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
/// The bestiary's progress: how often each animal was fed. Holds the counts the board reads
/// and credits; the pages, flutes and the record grow on this.
/// </summary>
public sealed class ManagerBestiary
{
    public const int MAX_TIMES_FED = 6;

    // Ordered like the animal table, so pages and shares list animals in row order.
    private readonly OrderedDictionary<string, DataBestiaryEntry> dict_dataBestiaryEntries = new(StringComparer.Ordinal);
    private int timesFedTotal;

    public ManagerBestiary() => Instance = this;

    public static ManagerBestiary? Instance { get; private set; }

    public static int TimesFedTotalOrZero => Instance?.TimesFedTotal ?? 0;

    /// <summary>Feeds of every animal together, each animal counted at most six times.</summary>
    public int TimesFedTotal => timesFedTotal;

    public IReadOnlyDictionary<string, DataBestiaryEntry> Entries => dict_dataBestiaryEntries;

    public int GetTimesFed(string id) => dict_dataBestiaryEntries.TryGetValue(id, out var e) ? e.tf : 0;

    public int GetTimesAttract(string id) => dict_dataBestiaryEntries.TryGetValue(id, out var e) ? e.a : 0;

    public void SetTimesAttract(string id, int v, bool isDelta)
    {
        var e = Entry(id);
        e.a = isDelta ? e.a + v : v;
    }

    /// <summary>Credits one feed; the very first animal a player feeds is complete at once.</summary>
    public void AddBestiaryEntry(string id, bool shouldMax)
    {
        var e = Entry(id);
        e.tf = shouldMax ? MAX_TIMES_FED + 1 : Math.Min(e.tf + 1, MAX_TIMES_FED + 1);
        Recount();
        SaveJsonData();
    }

    /// <summary>Times the bestiary record was written.</summary>
    public int SaveRequests { get; private set; }

    public const string RECORD_NAME = "bestiary";

    public DataSave_Bestiary DataSave_Bestiary { get; private set; } = new();

    /// <summary>Writes every entry in map order.</summary>
    public void SaveJsonData()
    {
        var entries = new DataBestiaryEntry[dict_dataBestiaryEntries.Count];
        var i = 0;
        foreach (var e in dict_dataBestiaryEntries.Values) entries[i++] = new DataBestiaryEntry { id = e.id, tf = e.tf, a = e.a };
        DataSave_Bestiary = new DataSave_Bestiary { dbe = entries };
        SaveRequests++;
        ManagerSave.WriteToFile(RECORD_NAME, DataSave_Bestiary.ToJson());
    }

    /// <summary>Loads the record after the animal table: the local file, else (signed out) a new record.</summary>
    public void LoadJsonData(DBAnimals? animals)
    {
        var record = new DataSave_Bestiary();
        if (ManagerSave.LoadFromFile(RECORD_NAME, out var json))
        {
            record.LoadFromJson(json);
            LoadOldSave_Bestiary(record, animals);
            return;
        }
        if (!ManagerCloud.IsSignedIn) CreateNewSave_Bestiary(animals);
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

    public void CreateNewSave_Bestiary(DBAnimals? animals)
    {
        dict_dataBestiaryEntries.Clear();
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
