using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vellowmere.Engine;

namespace Vellowmere.Game.Bestiary;

/// <summary>
/// The species database: read once from the shipped animal table, then answers lookups by id,
/// lists by conservation status and weighted random draws.
/// </summary>
public sealed partial class DBAnimals
{
    public static DBAnimals? Instance { get; private set; }

    public const string RESOURCE_ANIMALS = "Vellowmere.assets.animals.csv";
    public const int FIELDS_PER_ROW = 9;

    // One field with the delimiter in front of it (comma, line feed, or nothing for the very first).
    // Compiled only for speed; the matching is that of the default options.
    [GeneratedRegex("(?:,|\\n|^)(\"(?:(?:\"\")*[^\"]*)*\"|[^\",\\n]*|(?:\\n|$))")]
    private static partial Regex FieldPattern();

    private static readonly Func<float> DrawShared = static () => GameRandom.Shared.Value;

    public readonly string csvDataAnimals;
    public readonly DBAnimalSprites dbAnimalSprites;

    private readonly List<DataAnimal> dataAnimals_leastConcern = new();
    private readonly List<DataAnimal> dataAnimals_nearThreatened = new();
    private readonly List<DataAnimal> dataAnimals_vulnerable = new();
    private readonly List<DataAnimal> dataAnimals_endangered = new();
    private readonly List<DataAnimal> dataAnimals_criticallyEndangered = new();
    private readonly List<DataAnimal> dataAnimals_extinctInTheWild = new();
    private readonly List<DataAnimal> dataAnimals_extinct = new();

    // The seven lists above, indexed by status value.
    private readonly List<DataAnimal>[] listsByTier;

    // Ordered: the bestiary builds its entries and its share grid by enumerating this map,
    // and both must follow the table's row order, which a plain Dictionary does not promise.
    private readonly OrderedDictionary<string, DataAnimal> dict_dataAnimals = new(StringComparer.Ordinal);

    public DBAnimals(string csvText, DBAnimalSprites sprites)
    {
        csvDataAnimals = csvText ?? "";
        dbAnimalSprites = sprites;
        listsByTier = new[]
        {
            dataAnimals_leastConcern,
            dataAnimals_nearThreatened,
            dataAnimals_vulnerable,
            dataAnimals_endangered,
            dataAnimals_criticallyEndangered,
            dataAnimals_extinctInTheWild,
            dataAnimals_extinct,
        };
        Instance = this;
        ReadCSV();
        dbAnimalSprites.Init();
    }

    /// <summary>The animal table shipped inside the game, with line ends made plain line feeds.</summary>
    public static string LoadShippedTable() => ReadResource(RESOURCE_ANIMALS);

    internal static string ReadResource(string resourceName)
    {
        using Stream? stream = typeof(DBAnimals).Assembly.GetManifestResourceStream(resourceName);
        if (stream is null)
        {
            Log.Write(string.Format(CultureInfo.InvariantCulture, "Missing game asset {0}", resourceName));
            return "";
        }
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // A checkout may have turned the line ends into CR LF; the table format knows only LF.
        return reader.ReadToEnd().Replace("\r\n", "\n");
    }

    // ---- reading the table ----

    /// <summary>Fills the id map and the status lists from <see cref="csvDataAnimals"/>.</summary>
    public void ReadCSV()
    {
        dict_dataAnimals.Clear();
        for (int i = 0; i < listsByTier.Length; i++) listsByTier[i].Clear();

        MatchCollection fields = FieldPattern().Matches(csvDataAnimals);
        int count = fields.Count;
        if (count < 2 * FIELDS_PER_ROW) return;

        // Row 0 is the header. A trailing line feed adds one lone match, which the division drops.
        int rows = count / FIELDS_PER_ROW;
        for (int r = 1; r < rows; r++)
        {
            int at = FIELDS_PER_ROW * r;
            string id = CleanString(fields[at].Value).TrimStart('\n');
            string statusText = CleanString(fields[at + 3].Value);

            if (!TryParseStatus(statusText.Replace(" ", ""), out TypeConservation status))
            {
                Log.Write(string.Format(CultureInfo.InvariantCulture,
                    "Animal table row {0}: unknown conservation status \"{1}\"", r, statusText));
                continue;
            }
            if (dict_dataAnimals.ContainsKey(id))
            {
                Log.Write(string.Format(CultureInfo.InvariantCulture,
                    "Animal table row {0}: repeated id \"{1}\"", r, id));
                continue;
            }

            var animal = new DataAnimal
            {
                id = id,
                name = CleanString(fields[at + 2].Value),
                typeConservation = status,
                nameSci = CleanString(fields[at + 4].Value),
                habitats = CleanString(fields[at + 5].Value),
                desc1 = CleanString(fields[at + 6].Value),
                desc2 = CleanString(fields[at + 7].Value),
                emoji = CleanString(fields[at + 8].Value),
            };

            dict_dataAnimals.Add(id, animal);
            // A number outside 0–6 keeps the animal findable by id but never drawn or counted.
            if (TypeConservationNames.IsDefinedTier((int)status)) listsByTier[(int)status].Add(animal);
        }
    }

    /// <summary>Strips a field's leading delimiters and its quotes; a doubled quote becomes one.</summary>
    public static string CleanString(string field)
    {
        string s = field.TrimStart(',');
        if (s.Length >= 2 && s[0] == '"') s = s.Substring(1, s.Length - 2);
        return s.Replace("\"\"", "\"");
    }

    /// <summary>
    /// An enumerator name spelt exactly (case included), or a decimal number. Names only, so
    /// "Extinct in the Wild" and combinations such as "Vulnerable,Extinct" are refused.
    /// </summary>
    internal static bool TryParseStatus(string text, out TypeConservation status)
    {
        foreach (TypeConservation value in Enum.GetValues<TypeConservation>())
        {
            if (string.Equals(value.ToString(), text, StringComparison.Ordinal))
            {
                status = value;
                return true;
            }
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            status = (TypeConservation)number;
            return true;
        }
        status = default;
        return false;
    }

    // ---- lookups ----

    public IReadOnlyDictionary<string, DataAnimal> Dict_DataAnimals => dict_dataAnimals;

    public DataAnimal? GetDataAnimalByID(string? id) =>
        id is not null && dict_dataAnimals.TryGetValue(id, out DataAnimal? animal) ? animal : null;

    /// <summary>The animals of tier 0–6 in row order; null for any other value.</summary>
    public IReadOnlyList<DataAnimal>? GetDataAnimalsByTier(int tier) =>
        TypeConservationNames.IsDefinedTier(tier) ? listsByTier[tier] : null;

    public IReadOnlyList<DataAnimal>? GetDataAnimalsInConservation(TypeConservation status) =>
        GetDataAnimalsByTier((int)status);

    public int CountAllAnimals()
    {
        int total = 0;
        for (int i = 0; i < listsByTier.Length; i++) total += listsByTier[i].Count;
        return total;
    }

    // ---- draws ----

    /// <summary>A uniformly chosen animal of the status; null when the status has none.</summary>
    public DataAnimal? GetDataAnimalRandomInConservation(TypeConservation status)
    {
        IReadOnlyList<DataAnimal>? list = GetDataAnimalsInConservation(status);
        if (list is null || list.Count == 0) return null;
        return list[GameRandom.Shared.Range(0, list.Count)];
    }

    /// <summary>
    /// One animal by the odds (indexed by status value). An empty status hands its share to the
    /// next status that has animals; a draw above every reachable share is drawn again.
    /// Until the first feed only Least Concern animals come. Null when no animal can ever come.
    /// </summary>
    public DataAnimal? GetDataAnimalRandom(float[] odds) => GetDataAnimalRandom(odds, DrawShared);

    internal DataAnimal? GetDataAnimalRandom(float[] odds, Func<float> drawValue)
    {
        if (ManagerBestiary.TimesFedTotalOrZero <= 0)
        {
            DataAnimal? first = GetDataAnimalRandomInConservation(TypeConservation.LeastConcern);
            if (first is null) Log.Write("Animal draw impossible: there is no Least Concern animal for a player who has fed none");
            return first;
        }

        if (!CanEverDraw(odds))
        {
            Log.Write(string.Format(CultureInfo.InvariantCulture,
                "Animal draw impossible: no status with animals is reachable with odds [{0}]",
                OddsText(odds)));
            return null;
        }

        while (true)
        {
            float r = drawValue();
            float sum = 0f;
            for (int i = 0; i < odds.Length; i++)
            {
                sum += odds[i];
                if (r <= sum && i < listsByTier.Length && listsByTier[i].Count > 0)
                {
                    List<DataAnimal> list = listsByTier[i];
                    return list[GameRandom.Shared.Range(0, list.Count)];
                }
            }
        }
    }

    private static string OddsText(float[]? odds)
    {
        if (odds is null) return "";
        var text = new StringBuilder();
        for (int i = 0; i < odds.Length; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(odds[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>
    /// The walk succeeds for r when some status with animals has a running sum ≥ r. r is uniform
    /// in [0, 1], so a draw has a real chance to end only if such a status has a running sum
    /// above 0. The sums are taken in the walk's order, so both agree to the last bit.
    /// </summary>
    private bool CanEverDraw(float[]? odds)
    {
        if (odds is null) return false;
        float sum = 0f;
        for (int i = 0; i < odds.Length && i < listsByTier.Length; i++)
        {
            sum += odds[i];
            if (sum > 0f && listsByTier[i].Count > 0) return true;
        }
        return false;
    }
}
