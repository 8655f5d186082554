namespace Vellowmere.Game.Board;

public sealed partial class BoardModel
{
    /// <summary>The board record of the model as it stands, with where the rules' stream stands.</summary>
    public DataSave_Game ToRecord() => ToRecord(null);

    /// <summary>
    /// The same record, written into <paramref name="into"/> (a record this model made before and
    /// no one else holds) when its arrays have the sizes needed, so its arrays and entries are taken
    /// again, its kinds from the model's own array for their count; otherwise a new one.
    /// </summary>
    public DataSave_Game ToRecord(DataSave_Game? into)
    {
        var record = into != null && into.dt.Length == CELLS
            && into.dfq.Length == quotas.Length && into.sb is { } bools && bools.Length == shapeBools.Length
            && AllSet(into.dt) && AllSet(into.dfq)
            ? into
            : null;
        var kinds = record == null ? new string[typeFruits.Count]
            : record.tf.Length == typeFruits.Count ? record.tf
            : typeFruits.Count < kindsByCount.Length ? kindsByCount[typeFruits.Count]
            : new string[typeFruits.Count];
        for (var i = 0; i < kinds.Length; i++) kinds[i] = FruitKinds.Name(typeFruits[i]);
        var dt = record?.dt ?? new DataTile[CELLS];
        for (var i = 0; i < CELLS; i++)
        {
            ref readonly var p = ref cells[i];
            var tile = dt[i] ??= new DataTile();
            tile.tf = FruitKinds.Name(p.Present ? p.Kind : TypeFruit.Apl);
            tile.sf = StateNames[p.Present ? (int)p.State : 0];
            tile.r = p.Present ? p.Rank : 0;
            tile.ht = p.Present ? p.Health : 0;
        }
        var dfq = record?.dfq ?? new DataFruitQuota[quotas.Length];
        for (var i = 0; i < dfq.Length; i++)
        {
            var q = quotas[i];
            var slot = dfq[i] ??= new DataFruitQuota();
            slot.v = q.Value;
            slot.vm = q.Max;
            slot.tf = FruitKinds.Name(q.Kind);
            slot.ia = q.Shown;
        }
        var sb = record?.sb ?? new bool[shapeBools.Length];
        Array.Copy(shapeBools, sb, shapeBools.Length);
        record ??= new DataSave_Game();
        record.Init(AnimalId, kinds, dt, dfq, sb);
        record.rs = Random.Seed;
        record.rn = Random.Draws;
        return record;
    }

    // A plain loop: Array.IndexOf would make the type's equality comparer on its first use, mid-play.
    private static bool AllSet<T>(T[] entries) where T : class
    {
        for (var i = 0; i < entries.Length; i++) if (entries[i] == null) return false;
        return true;
    }

    // One kinds array per count of kinds (the count changes as extra kinds join and at each visit),
    // for the record the visit fills again; made with the model.
    private readonly string[][] kindsByCount = MakeKindsArrays();

    private static string[][] MakeKindsArrays()
    {
        var arrays = new string[FruitKinds.Count + 1][];
        for (var n = 0; n < arrays.Length; n++) arrays[n] = new string[n];
        return arrays;
    }

    private static readonly string[] StateNames = { nameof(StateFruit.Frt), nameof(StateFruit.Flwr), nameof(StateFruit.Plnt), nameof(StateFruit.Trsh) };

    /// <summary>
    /// Lays a checked record (see <see cref="ManagerGame.DescribeProblem"/>) onto the model: visitor,
    /// base kinds (each once; none: four new ones), cells, quota slots (slots the record lacks are
    /// hidden), the pattern (none: a generous one) and, when the record carries it, the rules' stream.
    /// True when the record held a pattern.
    /// </summary>
    public bool Load(DataSave_Game record)
    {
        BeginEvents();
        if (record.rs is { } seed && record.rn is { } draws && draws >= 0) Random.Restore(seed, draws);
        AnimalId = string.IsNullOrEmpty(record.iac) ? "4" : record.iac;
        typeFruits.Clear();
        foreach (var name in record.tf)
        {
            var k = Enum.Parse<TypeFruit>(name);
            if (!typeFruits.Contains(k)) typeFruits.Add(k);
        }
        if (typeFruits.Count == 0) InitTypeFruits();
        typeFruitsPadding.Clear();
        typeFruitsRequired.Clear();
        for (var y = SIZE - 1; y >= 0; y--)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var cell = record.dt[Index(x, y)];
                SetPiece(x, y, Enum.Parse<TypeFruit>(cell.tf), Enum.Parse<StateFruit>(cell.sf), cell.r, cell.ht);
            }
        }
        for (var i = 0; i < quotas.Length; i++)
        {
            if (i < record.dfq.Length)
            {
                var q = record.dfq[i];
                SetQuota(i, Enum.Parse<TypeFruit>(q.tf), q.v, q.vm, q.ia);
            }
            else
            {
                // A slot the record does not describe wants nothing and is not shown.
                SetQuota(i, TypeFruit.Apl, 0, 0, false);
            }
        }
        comboFactor = 0;
        isComboing = false;
        isFrenzying = false;
        IsAwaitingAllfruit = false;
        leeway_allfruit = false;
        isQuotaMet = false;
        if (record.sb is { Length: 4 } sb)
        {
            Array.Copy(sb, shapeBools, 4);
            return true;
        }
        Generate_AffectingPattern(true);
        return false;
    }

    /// <summary>Whether at least one quota slot is shown: a visit with none would be fed for nothing.</summary>
    public bool HasShownQuota()
    {
        for (var i = 0; i < quotas.Length; i++) if (quotas[i].Shown) return true;
        return false;
    }
}
