/*
 * Resolves one player action on the board to its end in a single call, changing the cells at once
 * and emitting an event for each step. A tapped group is popped and credited, then Settle repeats
 * gravity, refill and ValidationPass until a pass reports that nothing popped, or until an
 * Allfruit waits for CollectAllfruit. Full quotas make a validation pass start the frenzy, which
 * plays groups, plants and flowers by itself before the move may end. Flowers and plants only
 * convert pieces, so tapping one needs no settle. The steps share the combo counter, the quota and
 * frenzy flags and the scratch arrays, so no step may be re-entered while another still reads its
 * array.
 */
namespace Vellowmere.Game.Board;

public sealed partial class BoardModel
{
    // Arm directions in pattern order: right, up, left, down; the reach walks left, right, down, up.
    private static readonly int[] ArmDx = { 1, 0, -1, 0 };
    /// <summary>
    /// Rows count upward from 0 at the bottom, so up is +1 here and Gravity moves pieces to smaller
    /// y.
    /// </summary>
    private static readonly int[] ArmDy = { 0, 1, 0, -1 };
    /// <summary>
    /// Indexes into ArmDx, ArmDy and shapeBools. This order fixes the order of cells in a reach,
    /// and with it the order in which conversions are emitted.
    /// </summary>
    private static readonly int[] ReachArmOrder = { 2, 0, 3, 1 };

    /// <summary>
    /// Holds the tapped group from GetGroup until ProcessFruitSet is done; the span in Tap points
    /// into it, so nothing in between may write here.
    /// </summary>
    private readonly int[] tapGroup = new int[CELLS];
    private readonly int[] reach = new int[CELLS];
    /// <summary>
    /// Marks the cells already listed by the current GetReach call, which clears it first.
    /// </summary>
    private readonly bool[] inReach = new bool[CELLS];
    private readonly int[] outsiders = new int[CELLS];
    private readonly int[] found = new int[CELLS];
    private readonly int[] refillColumns = new int[SIZE];
    /// <summary>
    /// Copy of typeFruits taken before a refill, so a refill limited to fewer kinds leaves the list
    /// as it was.
    /// </summary>
    private readonly List<TypeFruit> rememberedKinds = new(12);
    private readonly List<TypeFruit> requiredScratch = new(QUOTA_SLOTS);

    // A plant's conversion: the sets it collected, their cells one after another.
    private readonly int[] setCells = new int[CELLS];
    /// <summary>
    /// Set s fills setCells from setStart[s] for setSize[s] cells. Sets of 3 and 2 cells start at 0
    /// and 3. A cell joins at most one set, so CELLS entries are enough for all these arrays.
    /// </summary>
    private readonly int[] setStart = new int[CELLS];
    private readonly int[] setSize = new int[CELLS];
    private readonly StateFruit[] setState = new StateFruit[CELLS];
    private readonly bool[] collected = new bool[CELLS];

    /// <summary>Validation passes run since the model was made; tests read it.</summary>
    public int ValidationPasses { get; private set; }

    /// <summary>
    /// A tap on the cell, resolved to its end: the pop, every settle and cascade, the frenzy the move
    /// starts, and the end of the move (or up to an Allfruit, which waits for its collection).
    /// </summary>
    public TapOutcome Tap(int x, int y)
    {
        BeginEvents();
        // A tap off the board is refused in the same way as one made while the Allfruit waits.
        if (IsAwaitingAllfruit || !OnBoard(x, y)) return TapOutcome.Refused;
        ref var p = ref cells[Index(x, y)];
        if (!p.Present) return TapOutcome.Nothing;
        switch (p.State)
        {
            case StateFruit.Frt:
            {
                var n = GetGroup(x, y, tapGroup);
                if (n < MinFruitsForMatch) return TapOutcome.Nothing;
                var group = new ReadOnlySpan<int>(tapGroup, 0, n);
                // Must come before ProcessFruitSet: the tapped cell of a big group is already a
                // flower when the group is credited, so ProcessTile pays for it but leaves it
                // standing.
                MakeSpecialFruits(group, Index(x, y));
                isComboing = true;
                // Raised before the credit, so pieces of the first group are credited with factor
                // 1, not 0.
                IncreaseCombo();
                ProcessFruitSet(group);
                Settle();
                return TapOutcome.Popped;
            }
            case StateFruit.Flwr:
            case StateFruit.Plnt:
                // Conversion empties no cell, so no Settle follows, and groups it forms stay for
                // the player to tap. The new pattern comes after, because UseSpecial reads the
                // current one.
                UseSpecial(Index(x, y));
                Generate_AffectingPattern(HasTrash());
                Emit(BoardEventKind.PatternUsed);
                if (!IsBoardValid(1, 0)) Emit(BoardEventKind.GameOver);
                return TapOutcome.SpecialUsed;
            default:
                Emit(BoardEventKind.TrashTapped, x, y);
                return TapOutcome.Trash;
        }
    }

    /// <summary>The player collected the Allfruit: the waiting settle goes on to the end of the move.</summary>
    public void CollectAllfruit()
    {
        BeginEvents();
        if (!IsAwaitingAllfruit) return;
        // Cleared first, because Settle returns at once while it is set. The combo counter was not
        // reset when the Allfruit appeared, so later cascades go on counting from there.
        IsAwaitingAllfruit = false;
        Settle();
    }

    /// <summary>Match2 ran out: one validation pass re-tests the resting board with the normal minimum.</summary>
    public void Revalidate()
    {
        BeginEvents();
        if (IsAwaitingAllfruit || isComboing) return;
        // A pass that returns false has already ended the move through OnBoardEnd; only one that
        // popped pieces leaves gaps to settle.
        if (ValidationPass()) Settle();
    }

    private void IncreaseCombo()
    {
        // The event carries the value before the increment, while credits use the one after: the
        // first group reports 0 and pays with 1.
        Emit(BoardEventKind.ComboRaised).A = comboFactor;
        comboFactor++;
    }

    private void EndCombo()
    {
        isComboing = false;
        comboFactor = 0;
        Emit(BoardEventKind.ComboEnded);
    }

    /// <summary>Turns the special cell of a big group into a flower, or spawns the Allfruit for the whole board.</summary>
    private void MakeSpecialFruits(ReadOnlySpan<int> group, int special)
    {
        if (group.Length < MIN_FRUITS_FLOWER) return;
        ref var piece = ref cells[special];
        int rank;
        var allfruit = group.Length >= CELLS;
        // The special piece stays a plain fruit here, so it pops with the others and the whole
        // board empties. The first flag narrows the kinds of the next refill, the second holds
        // Settle back until the collection.
        if (allfruit)
        {
            leeway_allfruit = true;
            IsAwaitingAllfruit = true;
            rank = 0;
        }
        else
        {
            BecomeSpecial(ref piece, piece.Kind, StateFruit.Flwr);
            // Sizes 8 to 13 give rank 1, 14 to 20 rank 2, and 21 or more rank 3. A group of 15
            // gives 2, or 3 with FlowerUp; 21 with FlowerUp would be 4 and is capped at 3.
            rank = group.Length >= 21 ? 3 : group.Length >= 14 ? 2 : group.Length >= 8 ? 1 : 0;
        }
        if (Boosts.IsBoosted(TypeBoost.FlowerUp) && !isFrenzying) rank++;
        piece.Rank = Math.Min(rank, 3);
        ref var e = ref Emit(BoardEventKind.Special, special % SIZE, special / SIZE);
        e.A = piece.Rank;
        e.B = group.Length;
        e.C = allfruit ? 1 : 0;
        e.Fruit = piece.Kind;
        AttachList(ref e, group);
    }

    /// <summary>Credits and pops a group.</summary>
    private void ProcessFruitSet(ReadOnlySpan<int> group)
    {
        // An empty group has no centre: the mean below would divide zero by zero.
        if (group.Length == 0) return;
        AttachList(ref Emit(BoardEventKind.GroupPopped), group);
        var sumX = 0;
        var sumY = 0;
        for (var i = 0; i < group.Length; i++)
        {
            ProcessTile(group[i]);
            sumX += group[i] % SIZE;
            sumY += group[i] / SIZE;
        }
        // Mean cell of the group, used only as the push centre, so it need not belong to the
        // group. Halves go to the even number: columns 2 and 3 give 2, columns 3 and 4 give 4.
        var cx = (int)MathF.Round(sumX / (float)group.Length, MidpointRounding.ToEven);
        var cy = (int)MathF.Round(sumY / (float)group.Length, MidpointRounding.ToEven);
        Emit(BoardEventKind.GroupPushed, cx, cy).A = group.Length;
    }

    /// <summary>Credits one piece to the first quota that wants it, else to gold, and pops it unless it is a flower or plant.</summary>
    private void ProcessTile(int index)
    {
        ref var p = ref cells[index];
        if (!p.Present) return;
        // With comboFactor 3 and a bonus of 1, each piece is worth 4, or 8 under the matching
        // double boost. Both credits are worked out for each piece; the taker in the event tells
        // which one counts.
        var baseCredit = comboFactor + Context.PlayTimeBonus;
        var fruitCredit = Boosts.IsBoosted(TypeBoost.DoubleFruits) ? baseCredit * 2 : baseCredit;
        var goldCredit = Boosts.IsBoosted(TypeBoost.DoubleGold) ? baseCredit * 2 : baseCredit;
        var taker = -1;
        for (var i = 0; i < quotas.Length; i++)
        {
            var q = quotas[i];
            // The first open quota of this kind takes the whole credit. Nothing spills over to
            // another quota or to gold: 18 of 20 with a credit of 4 becomes 20.
            if (q.Shown && q.Remaining >= 1 && q.Kind == p.Kind)
            {
                taker = i;
                break;
            }
        }
        if (taker >= 0) quotas[taker].Value = Math.Min(quotas[taker].Max, quotas[taker].Value + fruitCredit);
        ref var e = ref Emit(BoardEventKind.Credited, index % SIZE, index / SIZE);
        e.Fruit = p.Kind;
        e.A = fruitCredit;
        e.B = goldCredit;
        e.C = taker;
        var stays = p.State is StateFruit.Flwr or StateFruit.Plnt;
        e.State = stays ? p.State : StateFruit.Frt;
        if (!stays)
        {
            p.Present = false;
            p.CanCombo = false;
        }
        // The flag makes QuotaMet go out once, though later pieces find the quotas still full.
        // ValidationPass reads it to start the frenzy and OnBoardEnd to report the feeding.
        if (!isQuotaMet && AllShownQuotasMet())
        {
            isQuotaMet = true;
            Emit(BoardEventKind.QuotaMet);
        }
    }

    /// <summary>Settles, cascades and (with full quotas) plays the frenzy until the move ends or an Allfruit waits.</summary>
    private void Settle()
    {
        while (true)
        {
            // Tested on each round, since a cascade or frenzy group inside ValidationPass can also
            // cover the whole board and return true.
            if (IsAwaitingAllfruit) return;
            Gravity();
            rememberedKinds.Clear();
            rememberedKinds.AddRange(typeFruits);
            // After an Allfruit, this one refill draws from the first three kinds only; the list
            // is restored and the flag dropped right after it. The trim precedes
            // FillRequiredKinds, which sizes its list by typeFruits.Count.
            if (leeway_allfruit && typeFruits.Count > 3) typeFruits.RemoveRange(3, typeFruits.Count - 3);
            FillRequiredKinds();
            Refill();
            typeFruits.Clear();
            typeFruits.AddRange(rememberedKinds);
            leeway_allfruit = false;
            Emit(BoardEventKind.Settled);
            if (!ValidationPass()) return;
        }
    }

    /// <summary>Compacts every column downward, bottom row first.</summary>
    private void Gravity()
    {
        // Going bottom up, each gap takes the nearest piece above it, so pieces keep their order
        // in the column. With pieces only in rows 2 and 3, row 0 takes the one from 2, then row 1
        // the one from 3; both fall 2 cells.
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                if (cells[Index(x, y)].Present) continue;
                for (var above = y + 1; above < SIZE; above++)
                {
                    ref var from = ref cells[Index(x, above)];
                    if (!from.Present) continue;
                    ref var to = ref cells[Index(x, y)];
                    to = from;
                    // A plain fruit that fell may join a cascade. It keeps this right through
                    // later waves, until a validation pass finds no more groups.
                    to.CanCombo = to.State == StateFruit.Frt;
                    from.Present = false;
                    from.CanCombo = false;
                    ref var e = ref Emit(BoardEventKind.Fall, x, above);
                    e.A = x;
                    e.B = y;
                    e.C = above - y;
                    break;
                }
            }
        }
    }

    /// <summary>Kinds of unmet quotas join the draw so the animal's fruit keeps coming.</summary>
    private void FillRequiredKinds()
    {
        typeFruitsRequired.Clear();
        requiredScratch.Clear();
        // Each open quota adds its kind once, so a kind wanted by two quotas is twice as likely to
        // be drawn below.
        for (var i = 0; i < quotas.Length; i++)
            if (quotas[i].Shown && !quotas[i].IsMet) requiredScratch.Add(quotas[i].Kind);
        if (requiredScratch.Count == 0) return;
        // Half as many required entries as there are kinds, drawn with repeats: 4 kinds give 2
        // entries, 6 give 3.
        var n = Vellowmere.Engine.Ease.RoundToEven(typeFruits.Count * 0.5f);
        for (var i = 0; i < n; i++) typeFruitsRequired.Add(requiredScratch[Random.Range(0, requiredScratch.Count)]);
    }

    private void Refill()
    {
        // The lists do not change during a refill, so the pool is gathered once.
        var pool = KindPool();
        for (var y = 0; y < SIZE; y++)
        {
            var count = 0;
            for (var x = 0; x < SIZE; x++) if (!cells[Index(x, y)].Present) refillColumns[count++] = x;
            while (count > 0)
            {
                // Empty columns of a row are filled in random order. With columns 1, 3 and 4
                // waiting, pick 1 fills column 3, reports 3 still waiting, and leaves 1 and 4.
                var pick = Random.Range(0, count);
                var c = refillColumns[pick];
                var m = count;
                ref var p = ref cells[Index(c, y)];
                var bareTrash = FreshPiece(ref p, true, pool);
                p.CanCombo = p.State == StateFruit.Frt;
                ref var e = ref Emit(BoardEventKind.Refill, c, y);
                e.Fruit = p.Kind;
                e.State = p.State;
                e.A = p.Health;
                e.B = m;
                e.C = bareTrash ? 1 : 0;
                // Shifting keeps the waiting columns in ascending order; swapping in the last one
                // would map the same random picks to other columns.
                for (var k = pick; k < count - 1; k++) refillColumns[k] = refillColumns[k + 1];
                count--;
            }
        }
    }

    /// <summary>One validation pass; true when pieces popped and the board must settle again.</summary>
    private bool ValidationPass()
    {
        // Repeats only after the frenzy used a flower or plant, which empties no cell and so needs
        // no settle. Each use turns one special into a plain fruit and makes no new one, so these
        // repeats run out.
        while (true)
        {
            ValidationPasses++;
            // A is 1 on the pass that is about to start the frenzy.
            Emit(BoardEventKind.Validate).A = isQuotaMet && !isFrenzying ? 1 : 0;
            // isFrenzying keeps this to the first pass with full quotas. Trash turns into fruit
            // before the search below, so it can already count in groups.
            if (isQuotaMet && !isFrenzying)
            {
                isFrenzying = true;
                Emit(BoardEventKind.FrenzyStarted);
                RemoveTrashPieces();
            }
            AddExtraKindIfDue();

            var groups = FindGroups(requireCanCombo: true);
            if (groups > 0)
            {
                Array.Clear(inGroup);
                for (var g = 0; g < groups; g++) foreach (var c in FoundGroup(g)) inGroup[c] = true;
                var outside = 0;
                for (var x = 0; x < SIZE; x++)
                    for (var y = 0; y < SIZE; y++)
                        if (!inGroup[Index(x, y)] && cells[Index(x, y)].Present) outsiders[outside++] = Index(x, y);
                AttachList(ref Emit(BoardEventKind.WaveStarted), new ReadOnlySpan<int>(outsiders, 0, outside));
                // Raised once per wave, not per group: after a tap paid with factor 1, every group
                // of the first wave pays with 2.
                IncreaseCombo();
                // The order matters to the result, because groups popped earlier fill the quotas
                // first.
                ShuffleGroupOrder(groups);
                for (var i = 0; i < groups; i++)
                {
                    var g = FoundGroup(groupOrder[i]);
                    // No cell was tapped in a cascade, so chance picks where a flower would stand.
                    var special = g[Random.Range(0, g.Length)];
                    MakeSpecialFruits(g, special);
                    ProcessFruitSet(g);
                    Emit(BoardEventKind.WaveGroupDone).A = i < groups - 1 ? 1 : 0;
                }
                Emit(BoardEventKind.WaveEnded);
                return true;
            }

            // The cascade is over: pieces now at rest lose their right to start one, so a leftover
            // group waits for a tap or for the frenzy.
            for (var i = 0; i < CELLS; i++) cells[i].CanCombo = false;
            if (!isFrenzying)
            {
                EndCombo();
                OnBoardEnd();
                return false;
            }

            // The frenzy plays the board by itself: groups, then plants, then flowers.
            var any = FindGroups(requireCanCombo: false);
            // Unlike a wave, the frenzy pops one group at a time and lets the board settle in
            // between, so each group raises the combo by itself.
            if (any > 0)
            {
                var g = FoundGroup(Random.Range(0, any));
                var t = g[Random.Range(0, g.Length)];
                Emit(BoardEventKind.FrenzyPick, t % SIZE, t / SIZE);
                IncreaseCombo();
                MakeSpecialFruits(g, t);
                ProcessFruitSet(g);
                return true;
            }
            var special2 = RandomCellInState(StateFruit.Plnt);
            if (special2 < 0) special2 = RandomCellInState(StateFruit.Flwr);
            if (special2 >= 0)
            {
                Emit(BoardEventKind.FrenzyPick, special2 % SIZE, special2 / SIZE);
                UseSpecial(special2);
                Generate_AffectingPattern(false);
                Emit(BoardEventKind.PatternUsed);
                continue;
            }
            EndCombo();
            // Only the frenzy flag falls here; isQuotaMet is still set, so OnBoardEnd reports the
            // feeding.
            isFrenzying = false;
            Emit(BoardEventKind.FrenzyEnded);
            OnBoardEnd();
            return false;
        }
    }

    private int RandomCellInState(StateFruit state)
    {
        var n = 0;
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                if (cells[Index(x, y)].Present && cells[Index(x, y)].State == state) found[n++] = Index(x, y);
        // Returns −1 without a random draw when no piece is in that state.
        return n > 0 ? found[Random.Range(0, n)] : -1;
    }

    /// <summary>The end of a move: bottom-row flowers become plants late in the game, then feeding or game over.</summary>
    private void OnBoardEnd()
    {
        // Trash may come in the next move only if none is left on the board now.
        CanSpawnTrash = !HasTrash();
        typeFruitsPadding.Clear();
        typeFruitsRequired.Clear();
        Emit(BoardEventKind.MoveEnded).A = CanSpawnTrash ? 1 : 0;
        // Runs before the validity test below, so that test sees the new plants.
        if (Context.AnimalsQueued >= 1 && Context.TimesFedTotal >= TIMES_FED_PLANTS)
        {
            for (var x = 0; x < SIZE; x++)
            {
                ref var p = ref cells[Index(x, 0)];
                if (!p.Present || p.State != StateFruit.Flwr) continue;
                BecomeSpecial(ref p, p.Kind, StateFruit.Plnt);
                Emit(BoardEventKind.BecamePlant, x, 0);
            }
        }
        // Feeding wins over defeat: with full quotas the board is not tested for a possible move.
        if (isQuotaMet) Emit(BoardEventKind.Fed);
        else if (!IsBoardValid(1, 0)) Emit(BoardEventKind.GameOver);
    }

    /// <summary>The end of a move outside a tap (the whole of it at once); for tools and the controller's direct calls.</summary>
    public void EndMove()
    {
        BeginEvents();
        OnBoardEnd();
    }

    // ---- flowers and plants ----

    /// <summary>The cell and the cells its pattern reaches: rank + 1 cells along every active arm.</summary>
    public int GetReach(int index, Span<int> into)
    {
        Array.Clear(inReach);
        var n = 0;
        into[n++] = index;
        inReach[index] = true;
        var x0 = index % SIZE;
        var y0 = index / SIZE;
        // Rank 0 reaches one cell along an arm, rank 3 four. An arm ends at the board's edge, but
        // an empty cell is only skipped. The centre is always the first entry, so callers must
        // pass over it themselves.
        var reachCells = cells[index].Rank + 1;
        for (var a = 0; a < ReachArmOrder.Length; a++)
        {
            var arm = ReachArmOrder[a];
            if (!shapeBools[arm]) continue;
            for (var d = 1; d <= reachCells; d++)
            {
                var nx = x0 + ArmDx[arm] * d;
                var ny = y0 + ArmDy[arm] * d;
                if (!OnBoard(nx, ny)) break;
                var ni = Index(nx, ny);
                if (cells[ni].Present && !inReach[ni])
                {
                    inReach[ni] = true;
                    into[n++] = ni;
                }
            }
        }
        return n;
    }

    /// <summary>A flower or plant converts what its pattern reaches, then is used up.</summary>
    private void UseSpecial(int index)
    {
        ref var piece = ref cells[index];
        // Emitted before anything changes, so it carries the rank and state the piece had and
        // precedes the events of its conversions.
        ref var e = ref Emit(BoardEventKind.SpecialUsed, index % SIZE, index / SIZE);
        e.Fruit = piece.Kind;
        e.A = piece.Rank;
        e.B = PatternBits;
        e.C = piece.State == StateFruit.Plnt ? 1 : 0;
        var n = GetReach(index, reach);
        if (piece.State == StateFruit.Plnt) ProcessPlant(index, new ReadOnlySpan<int>(reach, 0, n));
        else ProcessFlower(index, new ReadOnlySpan<int>(reach, 0, n));
    }

    private void HitTrash(int index, TypeFruit kind)
    {
        ref var p = ref cells[index];
        p.Health--;
        // Trash with health 2 survives the first hit at 1; the second brings it to 0 and makes it
        // a fruit of the flower's or plant's kind, not its own.
        if (p.Health <= 0) BecomeFruit(ref p, kind);
        ref var e = ref Emit(BoardEventKind.TrashHit, index % SIZE, index / SIZE);
        e.A = p.Health;
        e.Fruit = kind;
    }

    private void ProcessFlower(int index, ReadOnlySpan<int> reached)
    {
        var kind = cells[index].Kind;
        for (var i = 0; i < reached.Length; i++)
        {
            var c = reached[i];
            if (c == index) continue;
            ref var f = ref cells[c];
            switch (f.State)
            {
                case StateFruit.Frt:
                    BecomeFruit(ref f, kind);
                    break;
                case StateFruit.Flwr:
                case StateFruit.Plnt:
                    // Only a special already of this kind gains a rank, so the test must come
                    // before BecomeSpecial applies the new kind.
                    if (f.Kind == kind) f.Rank = Math.Min(f.Rank + 1, 3);
                    BecomeSpecial(ref f, kind, f.State);
                    break;
                case StateFruit.Trsh:
                    HitTrash(c, kind);
                    // Skips EmitConverted, as HitTrash has sent its own event.
                    continue;
            }
            EmitConverted(c, sound: true);
        }
        BecomeFruit(ref cells[index], kind);
        EmitConverted(index, sound: true);
    }

    private void ProcessPlant(int index, ReadOnlySpan<int> reached)
    {
        var kind = cells[index].Kind;
        Array.Clear(collected);
        var sets = 0;
        var used = 0;
        for (var i = 0; i < reached.Length; i++)
        {
            var c = reached[i];
            ref var f = ref cells[c];
            // A reached piece that an earlier set gathered must not open a second one.
            if (c == index || collected[c]) continue;
            if (f.State == StateFruit.Trsh)
            {
                HitTrash(c, kind);
                continue;
            }
            setStart[sets] = used;
            setState[sets] = f.State;
            var size = 0;
            // The set takes every piece on the whole board with the same state and kind, touching
            // or not: one reached fruit brings in all fruits of its kind. Nothing is converted
            // while sets are gathered, since changed kinds would blur the later sets.
            for (var x = 0; x < SIZE; x++)
            {
                for (var y = 0; y < SIZE; y++)
                {
                    var k = Index(x, y);
                    if (!cells[k].Present || cells[k].State != f.State || cells[k].Kind != f.Kind || collected[k]) continue;
                    collected[k] = true;
                    setCells[used + size++] = k;
                }
            }
            setSize[sets++] = size;
            used += size;
        }
        // Fruits convert first, then flowers, then plants, whatever order the arms met them in.
        ConvertSets(StateFruit.Frt, kind, sets);
        ConvertSets(StateFruit.Flwr, kind, sets);
        ConvertSets(StateFruit.Plnt, kind, sets);
        // Comes after the sets, because a reached plant of the same kind draws this cell into its
        // set too; the used plant still ends as a plain fruit.
        BecomeFruit(ref cells[index], kind);
        EmitConverted(index, sound: true);
    }

    private void ConvertSets(StateFruit state, TypeFruit kind, int sets)
    {
        for (var s = 0; s < sets; s++)
        {
            if (setState[s] != state) continue;
            for (var i = 0; i < setSize[s]; i++)
            {
                var c = setCells[setStart[s] + i];
                ref var f = ref cells[c];
                if (!f.Present) continue;
                if (state == StateFruit.Frt)
                {
                    BecomeFruit(ref f, kind);
                }
                else
                {
                    if (f.Kind == kind) f.Rank = Math.Min(f.Rank + 1, 3);
                    BecomeSpecial(ref f, kind, state);
                }
                EmitConverted(c, sound: true);
            }
            Emit(BoardEventKind.PlantSetDone).A = state == StateFruit.Frt ? 1 : state == StateFruit.Flwr ? 2 : 3;
        }
    }

    // ---- remedies and rerolls ----

    private void RemoveTrashPieces()
    {
        // Leaves out BeginEvents, because the frenzy calls this in the middle of a move whose
        // events are still being gathered.
        for (var x = 0; x < SIZE; x++)
        {
            for (var y = 0; y < SIZE; y++)
            {
                ref var p = ref cells[Index(x, y)];
                if (!p.Present || p.State != StateFruit.Trsh) continue;
                BecomeFruit(ref p, p.Kind);
                Emit(BoardEventKind.TrashCleared, x, y).Fruit = p.Kind;
            }
        }
    }

    /// <summary>Every piece of trash becomes a plain fruit of its own kind; nothing pops.</summary>
    public void RemoveTrash()
    {
        BeginEvents();
        RemoveTrashPieces();
    }

    /// <summary>A new pattern, generous when trash is on the board (the paid or advertised remake).</summary>
    public void RemakePattern()
    {
        BeginEvents();
        Generate_AffectingPattern(HasTrash());
    }

    /// <summary>Draws every piece afresh where it stands until the board is playable, then a generous pattern.</summary>
    public void MakeBoardValid()
    {
        BeginEvents();
        // Stricter arguments than the 1 and 0 of the game-over test. A board that passes at once
        // keeps its pieces, but Rerolled and the new pattern still follow.
        while (!IsBoardValid(3, 2))
        {
            var pool = KindPool();
            for (var x = 0; x < SIZE; x++)
            {
                for (var y = 0; y < SIZE; y++)
                {
                    ref var p = ref cells[Index(x, y)];
                    // Empty cells stay empty, and trash is not allowed among the new pieces.
                    if (p.Present) FreshPiece(ref p, false, pool);
                }
            }
        }
        Emit(BoardEventKind.Rerolled);
        Generate_AffectingPattern(true);
    }

    /// <summary>Every cell gets a fresh piece (a board built from nothing), trash not allowed.</summary>
    public void FillFresh()
    {
        // Overwrites each cell whether or not it holds a piece, and does not test whether the
        // result is playable.
        for (var y = SIZE - 1; y >= 0; y--)
            for (var x = 0; x < SIZE; x++)
                FreshPiece(ref cells[Index(x, y)], false);
    }
}
