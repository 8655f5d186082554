using Vellowmere.Engine;

namespace Vellowmere.Game.Board;

/// <summary>
/// The board's rules with nothing else in them: the 5 × 5 pieces, the pattern, the quotas, the
/// kind lists and the rules' random stream. Every operation resolves its whole outcome at once and
/// lists what happened in <see cref="Events"/>, in order; the view only plays those events.
/// No timing, nodes, effects or wallets here: credits are reported, not paid.
/// </summary>
public sealed partial class BoardModel
{
    public const int SIZE = 5;
    public const int CELLS = SIZE * SIZE;
    public const int QUOTA_SLOTS = 4;
    public const int MIN_FRUITS_MATCH = 3;
    public const int MIN_FRUITS_FLOWER = 4;

    /// <summary>One cell's piece.</summary>
    public struct Piece
    {
        public bool Present;
        public TypeFruit Kind;
        public StateFruit State;
        public int Rank;
        public int Health;

        /// <summary>It fell or entered since the board last settled, so it may start a cascade group.</summary>
        public bool CanCombo;
    }

    /// <summary>One quota slot of the visiting animal.</summary>
    public sealed class QuotaSlot
    {
        public TypeFruit Kind;
        public int Value;
        public int Max;
        public bool Shown;

        public bool IsMet => Value >= Max;
        public int Remaining => Max - Value;
    }

    private readonly Piece[] cells = new Piece[CELLS];
    private readonly QuotaSlot[] quotas;

    public readonly List<TypeFruit> typeFruits = new(12);
    public readonly List<TypeFruit> typeFruitsPadding = new(12);
    public readonly List<TypeFruit> typeFruitsRequired = new(12);
    public readonly bool[] shapeBools = new bool[4];

    public BoardModel(GameRandom random, IBoardContext context, IBoardBoosts? boosts = null)
    {
        Random = random;
        Context = context;
        Boosts = boosts ?? NoBoosts.Instance;
        quotas = new QuotaSlot[QUOTA_SLOTS];
        for (var i = 0; i < quotas.Length; i++) quotas[i] = new QuotaSlot();
        for (var i = 0; i < CELLS; i++) cells[i] = new Piece { Present = true };
    }

    /// <summary>The rules' random stream; nothing of the presentation draws from it.</summary>
    public GameRandom Random { get; }

    public IBoardContext Context { get; set; }

    /// <summary>The boosts the rules read; the shop hands its own.</summary>
    public IBoardBoosts Boosts { get; set; }

    /// <summary>Id of the visiting animal.</summary>
    public string AnimalId { get; set; } = "4";

    public int comboFactor;
    public bool isQuotaMet;
    public bool isFrenzying;
    public bool isComboing;
    public bool CanSpawnTrash;
    public bool leeway_allfruit;

    /// <summary>The next quotas are shrunk after a beginner's loss.</summary>
    public bool ForgiveLoss;

    /// <summary>An Allfruit waits to be collected; the settling goes on after <see cref="CollectAllfruit"/>.</summary>
    public bool IsAwaitingAllfruit { get; private set; }

    public IReadOnlyList<QuotaSlot> Quotas => quotas;

    public int MinFruitsForMatch => Boosts.IsBoosted(TypeBoost.Match2) ? 2 : MIN_FRUITS_MATCH;

    public static int Index(int x, int y) => x + SIZE * y;

    public static bool OnBoard(int x, int y) => x >= 0 && y >= 0 && x < SIZE && y < SIZE;

    public ref Piece Cell(int x, int y) => ref cells[Index(x, y)];

    public ref Piece CellAt(int index) => ref cells[index];

    // ---- events ----

    private BoardEvent[] events = new BoardEvent[256];
    private int eventCount;
    private int[] cellList = new int[512];
    private int cellListCount;

    /// <summary>What the last operation did, in order.</summary>
    public ReadOnlySpan<BoardEvent> Events => new(events, 0, eventCount);

    public int EventCount => eventCount;

    public ref readonly BoardEvent EventAt(int i) => ref events[i];

    /// <summary>The cells (x + 5·y) of an event's list.</summary>
    public ReadOnlySpan<int> ListOf(in BoardEvent e) => new(cellList, e.ListStart, e.ListCount);

    /// <summary>Forgets the last operation's events; every entry point starts with it.</summary>
    public void BeginEvents()
    {
        eventCount = 0;
        cellListCount = 0;
    }

    private ref BoardEvent Emit(BoardEventKind kind, int x = 0, int y = 0)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        ref var e = ref events[eventCount++];
        e = default;
        e.Kind = kind;
        e.X = x;
        e.Y = y;
        return ref e;
    }

    private void AttachList(ref BoardEvent e, ReadOnlySpan<int> list)
    {
        if (cellListCount + list.Length > cellList.Length) Array.Resize(ref cellList, Math.Max(cellList.Length * 2, cellListCount + list.Length));
        list.CopyTo(cellList.AsSpan(cellListCount));
        e.ListStart = cellListCount;
        e.ListCount = list.Length;
        cellListCount += list.Length;
    }

    // ---- queries ----

    public bool HasTrash() => CountState(StateFruit.Trsh) > 0;

    public int CountTrash() => CountState(StateFruit.Trsh);

    private int CountState(StateFruit state)
    {
        var n = 0;
        for (var i = 0; i < CELLS; i++) if (cells[i].Present && cells[i].State == state) n++;
        return n;
    }

    /// <summary>Share of the shown quotas already filled, 0 when they want nothing.</summary>
    public float GetFruitQuotaPercentage()
    {
        var sum = 0;
        var total = 0;
        for (var i = 0; i < quotas.Length; i++)
        {
            if (!quotas[i].Shown) continue;
            sum += quotas[i].Value;
            total += quotas[i].Max;
        }
        return total > 0 ? sum / (float)total : 0f;
    }

    private bool AllShownQuotasMet()
    {
        for (var i = 0; i < quotas.Length; i++)
            if (quotas[i].Shown && !quotas[i].IsMet) return false;
        return true;
    }

    public int CountTypeFruitsAll => typeFruits.Count + typeFruitsPadding.Count + typeFruitsRequired.Count;

    private readonly List<TypeFruit> kindScratch = new(48);

    /// <summary>The base kinds, then the extra kinds, then the required kinds, duplicates kept.</summary>
    public void FillTypeFruitsAll(List<TypeFruit> list)
    {
        list.Clear();
        list.AddRange(typeFruits);
        list.AddRange(typeFruitsPadding);
        list.AddRange(typeFruitsRequired);
    }

    private readonly bool[] inGroup = new bool[CELLS];

    // Cells of the group being collected carry the current stamp, so nothing needs clearing between groups.
    private readonly int[] groupMark = new int[CELLS];
    private int groupStamp;

    /// <summary>
    /// The cell's group of equal plain fruits, depth first (left, right, down, up), written into
    /// <paramref name="into"/>; returns its size. Only the first cell may be something other than a plain fruit.
    /// </summary>
    public int GetGroup(int x, int y, Span<int> into)
    {
        if (++groupStamp == int.MaxValue)
        {
            Array.Clear(groupMark);
            groupStamp = 1;
        }
        var index = Index(x, y);
        groupMark[index] = groupStamp;
        into[0] = index;
        var n = 1;
        GroupFrom(x, y, cells[index].Kind, into, ref n);
        return n;
    }

    private void GroupFrom(int x, int y, TypeFruit kind, Span<int> into, ref int n)
    {
        // Neighbours in the order left, right, down, up; each joins and is followed at once.
        if (x > 0) TryJoin(x - 1, y, kind, into, ref n);
        if (x < SIZE - 1) TryJoin(x + 1, y, kind, into, ref n);
        if (y > 0) TryJoin(x, y - 1, kind, into, ref n);
        if (y < SIZE - 1) TryJoin(x, y + 1, kind, into, ref n);
    }

    private void TryJoin(int nx, int ny, TypeFruit kind, Span<int> into, ref int n)
    {
        var ni = nx + SIZE * ny;
        ref var p = ref cells[ni];
        if (!p.Present || p.State != StateFruit.Frt || p.Kind != kind || groupMark[ni] == groupStamp) return;
        groupMark[ni] = groupStamp;
        into[n++] = ni;
        GroupFrom(nx, ny, kind, into, ref n);
    }

    // Groups found by a scan: their cells one after another, with a start and a size per group.
    private readonly int[] groupCells = new int[CELLS];
    private readonly int[] groupStart = new int[CELLS];
    private readonly int[] groupSize = new int[CELLS];
    private readonly int[] groupOrder = new int[CELLS];
    private readonly bool[] visited = new bool[CELLS];
    private readonly int[] scratchGroup = new int[CELLS];
    private int groupCount;

    /// <summary>Groups of at least the cascade size (never lowered by Match2), column by column; optionally only groups holding a moved piece.</summary>
    public int FindGroups(bool requireCanCombo)
    {
        Array.Clear(visited);
        groupCount = 0;
        var used = 0;
        Span<int> g = scratchGroup;
        for (var x = 0; x < SIZE; x++)
        {
            for (var y = 0; y < SIZE; y++)
            {
                var i = Index(x, y);
                ref var p = ref cells[i];
                if (visited[i] || !p.Present || p.State != StateFruit.Frt) continue;
                if (requireCanCombo && !p.CanCombo) continue;
                var n = GetGroup(x, y, g);
                for (var k = 0; k < n; k++) visited[g[k]] = true;
                if (n < MIN_FRUITS_MATCH) continue;
                groupStart[groupCount] = used;
                groupSize[groupCount] = n;
                groupOrder[groupCount] = groupCount;
                groupCount++;
                g[..n].CopyTo(groupCells.AsSpan(used));
                used += n;
            }
        }
        return groupCount;
    }

    /// <summary>The cells of group i of the last scan.</summary>
    public ReadOnlySpan<int> FoundGroup(int i) => new(groupCells, groupStart[i], groupSize[i]);

    /// <summary>Whether the board holds at least the given numbers of moves and flower-size groups.</summary>
    public bool IsBoardValid(int req_matchMins, int req_matchFlowers)
    {
        for (var i = 0; i < CELLS; i++)
            if (cells[i].Present && cells[i].State is StateFruit.Flwr or StateFruit.Plnt) return true;
        Array.Clear(visited);
        Span<int> g = scratchGroup;
        var matches = 0;
        var flowers = 0;
        var minMatch = MinFruitsForMatch;
        for (var x = 0; x < SIZE; x++)
        {
            for (var y = 0; y < SIZE; y++)
            {
                var i = Index(x, y);
                if (!cells[i].Present || cells[i].State == StateFruit.Trsh || visited[i]) continue;
                var n = GetGroup(x, y, g);
                for (var k = 0; k < n; k++) visited[g[k]] = true;
                if (n >= minMatch)
                {
                    matches++;
                    if (n >= MIN_FRUITS_FLOWER) flowers++;
                }
                if (flowers >= req_matchFlowers && matches >= req_matchMins) return true;
            }
        }
        return false;
    }

    // ---- pieces ----

    /// <summary>Whether a refilled piece becomes trash.</summary>
    public bool RollTrash()
    {
        if (Context.TimesFedTotal <= TIMES_FED_TRASH) return false;
        if (!CanSpawnTrash || isFrenzying) return false;
        if (CountTrash() > 2) return false;
        var rate = MathF.Min(Context.StreakLength / 15f * 0.2f, 0.08f);
        return Random.Value < rate * GetFruitQuotaPercentage();
    }

    public const int TIMES_FED_TRASH = 20;
    public const int TIMES_FED_PLANTS = 7;

    private static readonly int[][] TrashHealthTable =
    {
        new[] { 0, 1 }, new[] { 0, 1, 2 }, new[] { 1, 2 }, new[] { 1, 2, 3 }, new[] { 2, 3 }, new[] { 2, 3, 4 }, new[] { 3, 4 },
    };

    /// <summary>The hits a new piece of trash takes, growing with the streak and the quotas' progress.</summary>
    public int RollTrashHealth()
    {
        var s = Context.StreakLength;
        var row = s <= 2 ? 0 : s <= 4 ? 1 : s <= 7 ? 2 : s <= 9 ? 3 : s <= 12 ? 4 : s <= 14 ? 5 : 6;
        var choices = TrashHealthTable[row];
        var h = choices[Random.Range(0, choices.Length)];
        return Ease.RoundToEven(MathF.Min(2f * GetFruitQuotaPercentage(), 1f) * h);
    }

    /// <summary>
    /// A fresh random piece: its kind from every list once an animal has been fed or in the frenzy,
    /// else from the base kinds; trash only where allowed. True when it rolled trash without any health
    /// (it is a plain fruit at once, with a pop).
    /// </summary>
    public bool FreshPiece(ref Piece piece, bool canTrash) => FreshPiece(ref piece, canTrash, KindPool());

    /// <summary>The kinds a fresh piece draws from now.</summary>
    private List<TypeFruit> KindPool()
    {
        if (Context.TimesFedTotal <= 0 && !isFrenzying) return typeFruits;
        FillTypeFruitsAll(kindScratch);
        return kindScratch;
    }

    private bool FreshPiece(ref Piece piece, bool canTrash, List<TypeFruit> pool)
    {
        piece.Present = true;
        piece.Kind = pool.Count > 0 ? pool[Random.Range(0, pool.Count)] : (TypeFruit)Random.Range(0, FruitKinds.Count);
        piece.State = canTrash && RollTrash() ? StateFruit.Trsh : StateFruit.Frt;
        piece.Rank = 0;
        piece.CanCombo = false;
        piece.Health = 0;
        if (piece.State != StateFruit.Trsh) return false;
        piece.Health = RollTrashHealth();
        if (piece.Health > 0) return false;
        piece.State = StateFruit.Frt;
        piece.Health = 0;
        return true;
    }

    /// <summary>Lays a saved or crafted piece into a cell.</summary>
    public void SetPiece(int x, int y, TypeFruit kind, StateFruit state, int rank, int health)
    {
        ref var p = ref cells[Index(x, y)];
        p.Present = true;
        p.Kind = kind;
        p.State = state;
        p.Rank = Math.Clamp(rank, 0, 3);
        p.Health = state == StateFruit.Trsh ? health : 0;
        p.CanCombo = false;
    }

    private static void BecomeFruit(ref Piece p, TypeFruit kind)
    {
        p.Kind = kind;
        p.State = StateFruit.Frt;
        p.Rank = 0;
        p.Health = 0;
        p.CanCombo = false;
    }

    private static void BecomeSpecial(ref Piece p, TypeFruit kind, StateFruit state)
    {
        p.Kind = kind;
        p.State = state;
        p.Health = 0;
        p.CanCombo = false;
    }

    private void EmitConverted(int index, bool sound)
    {
        ref readonly var p = ref cells[index];
        ref var e = ref Emit(BoardEventKind.Converted, index % SIZE, index / SIZE);
        e.Fruit = p.Kind;
        e.State = p.State;
        e.A = p.Rank;
        e.B = sound ? 1 : 0;
    }

    // ---- quotas and kinds ----

    /// <summary>Four new distinct base kinds.</summary>
    public void InitTypeFruits()
    {
        typeFruits.Clear();
        while (typeFruits.Count < 4)
        {
            var k = (TypeFruit)Random.Range(0, FruitKinds.Count);
            if (!typeFruits.Contains(k)) typeFruits.Add(k);
        }
    }

    private readonly List<TypeFruit> candidates = new(12);

    /// <summary>New quotas for the visitor; longer streaks bring more kinds to the board.</summary>
    public void InitFruitQuotas()
    {
        isQuotaMet = false;
        if (typeFruits.Count >= 5) typeFruits.RemoveRange(3, typeFruits.Count - 4);
        var s = Context.KeptStreakLength;
        var wanted = 4 + s / 8;
        if (Random.Value < (s % 8) / 7f) wanted++;
        while (typeFruits.Count < wanted && typeFruits.Count < FruitKinds.Count)
        {
            var k = (TypeFruit)Random.Range(0, FruitKinds.Count);
            if (!typeFruits.Contains(k)) typeFruits.Add(k);
        }
        candidates.Clear();
        candidates.AddRange(typeFruits);
        var n = quotas.Length;
        var neverFed = Context.TimesFedTotal <= 0;
        for (var i = 0; i < n; i++)
        {
            var used = candidates.Count > 0 && (neverFed || Random.Value > i / (float)n);
            if (!used)
            {
                quotas[i].Shown = false;
                continue;
            }
            var pick = Random.Range(0, candidates.Count);
            var kind = candidates[pick];
            candidates.RemoveAt(pick);
            quotas[i].Kind = kind;
            quotas[i].Value = 0;
            quotas[i].Max = Context.GenerateFruitQuotaMax(ForgiveLoss);
            quotas[i].Shown = true;
        }
        ForgiveLoss = false;
    }

    /// <summary>Sets one quota slot as given (loads and crafted boards).</summary>
    public void SetQuota(int slot, TypeFruit kind, int value, int max, bool shown)
    {
        var q = quotas[slot];
        q.Kind = kind;
        q.Value = value;
        q.Max = max;
        q.Shown = shown;
    }

    /// <summary>Every shown quota back to empty (a paid retry).</summary>
    public void ResetShownQuotas()
    {
        for (var i = 0; i < quotas.Length; i++) if (quotas[i].Shown) quotas[i].Value = 0;
        isQuotaMet = false;
    }

    /// <summary>One extra kind per pass while the chain outgrows the kinds in play; true when one was added.</summary>
    public bool AddExtraKindIfDue()
    {
        var all = CountTypeFruitsAll;
        if (all >= comboFactor + 4 || all >= FruitKinds.Count) return false;
        var present = KindMask(typeFruits) | KindMask(typeFruitsPadding) | KindMask(typeFruitsRequired);
        kindScratch.Clear();
        for (var k = 0; k < FruitKinds.Count; k++)
            if ((present & (1 << k)) == 0) kindScratch.Add((TypeFruit)k);
        if (kindScratch.Count == 0) return false;
        var added = kindScratch[Random.Range(0, kindScratch.Count)];
        typeFruitsPadding.Add(added);
        Emit(BoardEventKind.KindAdded).Fruit = added;
        return true;
    }

    private static int KindMask(List<TypeFruit> kinds)
    {
        var mask = 0;
        for (var i = 0; i < kinds.Count; i++) mask |= 1 << (int)kinds[i];
        return mask;
    }

    // ---- pattern ----

    private readonly List<int> candidateArms = new(4);

    public int PatternBits => (shapeBools[0] ? 1 : 0) | (shapeBools[1] ? 2 : 0) | (shapeBools[2] ? 4 : 0) | (shapeBools[3] ? 8 : 0);

    /// <summary>Draws a new pattern that differs from the current one in at least one arm.</summary>
    public void Generate_AffectingPattern(bool isGenerous)
    {
        var before = PatternBits;
        do
        {
            if (isGenerous)
            {
                for (var i = 0; i < 4; i++) shapeBools[i] = true;
                candidateArms.Clear();
                for (var i = 0; i < 4; i++) candidateArms.Add(i);
                while (candidateArms.Count > 1)
                {
                    var pick = Random.Range(0, candidateArms.Count);
                    if (Random.Value < 0.5f)
                    {
                        shapeBools[candidateArms[pick]] = false;
                        candidateArms.RemoveAt(pick);
                    }
                    else
                    {
                        break;
                    }
                }
            }
            else
            {
                var on = Random.Range(0, 4);
                for (var i = 0; i < 4; i++) shapeBools[i] = i == on || Random.Value < 0.5f;
            }
        }
        while (PatternBits == before);
        Emit(BoardEventKind.PatternChanged).A = PatternBits;
    }

    /// <summary>Fisher–Yates from the front, on the rules' stream.</summary>
    public void Shuffle<T>(IList<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = Random.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private void ShuffleGroupOrder(int count)
    {
        for (var i = 0; i < count - 1; i++)
        {
            var j = Random.Range(i, count);
            (groupOrder[i], groupOrder[j]) = (groupOrder[j], groupOrder[i]);
        }
    }
}
