namespace Vellowmere.Game.Bestiary;

/// <summary>One animal's progress: times fed (0–7) and failed flute calls since it last came.</summary>
public sealed class DataBestiaryEntry
{
    public string id = string.Empty;
    public int tf;
    public int a;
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
        SaveRequests++;
    }

    /// <summary>Times the bestiary record was asked to be written.</summary>
    public int SaveRequests { get; private set; }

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
