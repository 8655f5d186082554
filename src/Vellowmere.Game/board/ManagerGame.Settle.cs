using System.Collections;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Board;

public sealed partial class ManagerGame
{
    public const float DELAY_BOARD = 0.5f;
    public const float DELAY_DARKEN = 0.25f;
    public const float DELAY_WISP_FRENZY = 0.25f;
    public const float DELAY_FRENZY_OPENING = 2.17f;
    public const float DELAY_FRENZY_CLOSING = 1f;
    public const float DELAY_HINT = 3.5f;
    public const float MAX_CASCADING_NOTICE = 3.5f;

    private readonly List<TypeFruit> rememberedKinds = new(12);
    private readonly List<TypeFruit> requiredScratch = new(4);
    private readonly List<int> refillColumns = new(SIZE);
    private Sequence? seqProcessBoard;
    private Sequence? seqHint;
    private Sequence? seqNotice;

    /// <summary>Number of validation passes run since start; tests read it.</summary>
    public int ValidationPasses { get; private set; }

    public void ProcessBoard()
    {
        seqProcessBoard?.Stop();
        seqProcessBoard = Loop.Scheduler.Start(IE_ProcessBoard(), this);
    }

    private IEnumerator IE_ProcessBoard()
    {
        if (isAwaitingTap_allfruit) yield return new WaitUntil(() => !isAwaitingTap_allfruit);
        Gravity();
        rememberedKinds.Clear();
        rememberedKinds.AddRange(typeFruits);
        if (leeway_allfruit && typeFruits.Count > 3) typeFruits.RemoveRange(3, typeFruits.Count - 3);
        FillRequiredKinds();
        Refill();
        typeFruits.Clear();
        typeFruits.AddRange(rememberedKinds);
        leeway_allfruit = false;
        isShifting = true;
        Loop.Scheduler.Start(IE_ValidateBoard(), this);
    }

    /// <summary>Compacts every column downward, bottom row first.</summary>
    private void Gravity()
    {
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                if (tiles[x, y].fruit != null) continue;
                for (var above = y + 1; above < SIZE; above++)
                {
                    var f = tiles[x, above].fruit;
                    if (f == null) continue;
                    var a = above - y;
                    tiles[x, y] = new Tile(x, y, f);
                    tiles[x, above] = new Tile(x, above, null);
                    f.FallTo(CellCentre(x, y), isFrenzying ? 0.0625f * a : 0.0625f * a + 0.25f, true);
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
        for (var i = 0; i < fruitQuotas.Count; i++)
        {
            var q = fruitQuotas[i];
            if (q.IsShown && !q.IsQuotaMet) requiredScratch.Add(q.typeFruit);
        }
        if (requiredScratch.Count == 0) return;
        var n = Ease.RoundToEven(typeFruits.Count * 0.5f);
        for (var i = 0; i < n; i++) typeFruitsRequired.Add(requiredScratch[GameRandom.Shared.Range(0, requiredScratch.Count)]);
    }

    private void Refill()
    {
        for (var y = 0; y < SIZE; y++)
        {
            refillColumns.Clear();
            for (var x = 0; x < SIZE; x++) if (tiles[x, y].fruit == null) refillColumns.Add(x);
            while (refillColumns.Count > 0)
            {
                var pick = GameRandom.Shared.Range(0, refillColumns.Count);
                var c = refillColumns[pick];
                var m = refillColumns.Count;
                if (pool_fruits.Count == 0)
                {
                    // Never expected: every pop is followed by one refill. Keep the board whole anyway.
                    Log.Write("Piece pool ran dry during a refill");
                    CreatePiece(c, y);
                }
                var fruit = pool_fruits.Count > 0 ? pool_fruits.Pop() : tiles[c, y].fruit!;
                tiles[c, y] = new Tile(c, y, fruit);
                fruit.SetVisible(true);
                var centre = CellCentre(c, y);
                fruit.Init(centre with { Z = Fruit.DROP_HEIGHT }, true);
                var delay = 0.125f * y + 0.0625f * m + (isFrenzying ? 0f : 0.25f);
                fruit.FallTo(centre, delay, true);
                fruit.Node.SetAsFirstSibling();
                fruit.Node.SortBias = -1;
                refillColumns.RemoveAt(pick);
            }
        }
    }

    private IEnumerator IE_ValidateBoard()
    {
        ValidationPasses++;
        StartHint();
        yield return new WaitUntil(() => !isShifting);
        ResetSortBias();
        var startFrenzy = false;
        if (isQuotaMet && !isFrenzying)
        {
            yield return new WaitForSeconds(DELAY_BOARD);
            startFrenzy = true;
        }
        else if (!isFrenzying)
        {
            yield return new WaitForSeconds(DELAY_BOARD);
        }
        if (startFrenzy)
        {
            ManagerDecors.Instance?.ShakeScreen(1.5f, 1.5f);
            Layout.QuotaBar.SetActive(false);
            isFrenzying = true;
            Layout.FrenzyBanner.SetActive(true);
            Sounds.Play(SoundId.Sound_FrenzyStart);
            Manager_VisualEffects.Instance?.Screen_Vignette(0.5f);
            Manager_VisualEffects.Instance?.Screen_Flash();
            RemoveTrashActual();
            Frenzy_Start();
            pend_tutorialFlower = false;
            pend_tutorialPlant = false;
            yield return new WaitForSeconds(DELAY_FRENZY_OPENING);
        }

        AddExtraKindIfDue();

        var groups = FindGroups(requireCanCombo: true);
        if (groups.Count > 0)
        {
            var inGroups = new bool[SIZE, SIZE];
            foreach (var g in groups) foreach (var t in g) inGroups[t.x, t.y] = true;
            for (var x = 0; x < SIZE; x++)
                for (var y = 0; y < SIZE; y++)
                    if (!inGroups[x, y]) tiles[x, y].fruit?.Animate_Darken();
            yield return new WaitForSeconds(DELAY_DARKEN);
            IncreaseCombo();
            Shuffle(groups);
            for (var i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                var special = g[GameRandom.Shared.Range(0, g.Count)];
                MakeSpecialFruits(g, special);
                ProcessFruitSet(g);
                if (i < groups.Count - 1) yield return new WaitForSeconds(0.25f);
            }
            LightenAll();
            ProcessBoard();
            yield break;
        }

        ClearCanCombo();
        if (!isFrenzying)
        {
            EndCombo();
            OnBoardEnd();
            yield break;
        }

        // The frenzy plays the board by itself: groups, then plants, then flowers.
        var anyGroups = FindGroups(requireCanCombo: false);
        if (anyGroups.Count > 0)
        {
            var g = anyGroups[GameRandom.Shared.Range(0, anyGroups.Count)];
            var t = g[GameRandom.Shared.Range(0, g.Count)];
            yield return Loop.Scheduler.Start(IE_CreateWispFrenzy(t), this);
            IncreaseCombo();
            MakeSpecialFruits(g, t);
            ProcessFruitSet(g);
            ProcessBoard();
            yield break;
        }
        var special2 = RandomTileInState(StateFruit.Plnt) ?? RandomTileInState(StateFruit.Flwr);
        if (special2 is { } st)
        {
            var piece = st.fruit!;
            yield return Loop.Scheduler.Start(IE_CreateWispFrenzy(st), this);
            piece.AnimateHint_Stop();
            Animate_PatternEmphasize();
            yield return Loop.Scheduler.Start(IE_Spawn_VFX_Affecting(piece.Position, piece.rank, piece.typeFruit), this);
            var reach = GetNeighbors_Affecting(new List<Tile>(25), st);
            if (piece.stateFruit == StateFruit.Plnt) yield return ProcessPlant(st, reach);
            else ProcessFlower(st, reach);
            Generate_AffectingPattern(false);
            global.Update_PatternRemakes(0, false);
            Loop.Scheduler.Start(IE_ValidateBoard(), this);
            yield break;
        }
        EndCombo();
        Frenzy_End();
        isLeavingFrenzy = true;
        yield return new WaitForSeconds(DELAY_FRENZY_CLOSING);
        isLeavingFrenzy = false;
        OnBoardEnd();
    }

    private void EndCombo()
    {
        isComboing = false;
        ManagerAudio.Instance?.Sound_ChordStab_Combo(0, play: false);
        comboFactor = 0;
    }

    /// <summary>One extra kind per pass while the chain outgrows the kinds in play; true when one was added.</summary>
    internal bool AddExtraKindIfDue()
    {
        var all = CountTypeFruitsAll;
        if (all >= comboFactor + 4 || all >= FruitKinds.Count) return false;
        return AddPaddingKind();
    }

    private bool AddPaddingKind()
    {
        kindScratch.Clear();
        for (var k = 0; k < FruitKinds.Count; k++)
        {
            var kind = (TypeFruit)k;
            if (!typeFruits.Contains(kind) && !typeFruitsPadding.Contains(kind) && !typeFruitsRequired.Contains(kind)) kindScratch.Add(kind);
        }
        if (kindScratch.Count == 0) return false;
        typeFruitsPadding.Add(kindScratch[GameRandom.Shared.Range(0, kindScratch.Count)]);
        return true;
    }

    /// <summary>Groups of at least the cascade size, column by column; optionally only groups holding a moved piece.</summary>
    internal List<List<Tile>> FindGroups(bool requireCanCombo)
    {
        var groups = new List<List<Tile>>();
        var visited = new List<Tile>(25);
        for (var x = 0; x < SIZE; x++)
        {
            for (var y = 0; y < SIZE; y++)
            {
                var t = tiles[x, y];
                if (visited.Contains(t) || t.fruit is not { stateFruit: StateFruit.Frt } f) continue;
                if (requireCanCombo && !f.CanCombo) continue;
                var g = GetNeighbors(new List<Tile>(25), t);
                visited.AddRange(g);
                if (g.Count >= minFruits_match) groups.Add(g);
            }
        }
        return groups;
    }

    private Tile? RandomTileInState(StateFruit state)
    {
        var found = new List<Tile>(25);
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                if (tiles[x, y].fruit?.stateFruit == state) found.Add(tiles[x, y]);
        return found.Count > 0 ? found[GameRandom.Shared.Range(0, found.Count)] : null;
    }

    private void LightenAll()
    {
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                tiles[x, y].fruit?.Animate_Lighten();
    }

    private void ClearCanCombo()
    {
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                if (tiles[x, y].fruit is { } f) f.CanCombo = false;
    }

    private void ResetSortBias()
    {
        for (var i = 0; i < allFruits.Count; i++) allFruits[i].Node.SortBias = 0;
    }

    private IEnumerator IE_CreateWispFrenzy(Tile tile)
    {
        if (tile.fruit != null) CreateWispFrenzy(tile.fruit);
        yield return new WaitForSeconds(DELAY_WISP_FRENZY);
    }

    public void CreateWispFrenzy(Fruit fruit)
    {
        Sounds.Play(SoundId.Sound_AnimalPopFruit);
        Manager_VisualEffects.Instance?.CreateWispFrenzy(fruit);
        Animate_AnimalWisp();
    }

    /// <summary>The end of a move: plants from bottom-row flowers, feeding or game over, saves, tutorials.</summary>
    public void OnBoardEnd()
    {
        CanSpawnTrash = !HasTrash();
        typeFruitsPadding.Clear();
        typeFruitsRequired.Clear();
        Hud.ShowButtons();
        if (global.AnimalsQueued >= 1 && ManagerBestiary.TimesFedTotalOrZero > 6)
        {
            var any = false;
            for (var x = 0; x < SIZE; x++)
            {
                if (tiles[x, 0].fruit is not { stateFruit: StateFruit.Flwr } f) continue;
                f.SetAsPlant(f.typeFruit, false);
                Manager_VisualEffects.Instance?.CreatePop(f);
                any = true;
            }
            if (any)
            {
                Sounds.Play(SoundId.Sound_FlowerChange);
                pend_tutorialPlant = true;
            }
        }
        var gameOver = false;
        if (isQuotaMet) OnFinishFeeding();
        else gameOver = !IsBoardValid(1, 0);
        SaveJsonDataGame();
        global.SaveJsonDataTriggered();
        global.SaveJsonDataContinuous();
        if (gameOver)
        {
            GameOver();
            return;
        }
        if (global.AnimalsQueued < 1) return;
        var tutorials = ManagerTutorial.Instance;
        if (tutorials == null) return;
        var flowerShown = false;
        if (pend_tutorialFlower) flowerShown = tutorials.ShowTutorial_Flower();
        if (pend_tutorialPlant && !flowerShown) tutorials.ShowTutorial_Plant();
        if (HasTrash()) tutorials.ShowTutorial_Trash();
    }

    /// <summary>Whether the board holds at least the given numbers of moves and flower-size groups.</summary>
    public bool IsBoardValid(int req_matchMins, int req_matchFlowers)
    {
        if (HasState(StateFruit.Flwr) || HasState(StateFruit.Plnt)) return true;
        var visited = new List<Tile>(25);
        var scratch = new List<Tile>(25);
        var matches = 0;
        var flowers = 0;
        var minMatch = MinFruitsForMatch;
        for (var x = 0; x < SIZE; x++)
        {
            for (var y = 0; y < SIZE; y++)
            {
                var t = tiles[x, y];
                if (t.fruit == null || t.fruit.stateFruit == StateFruit.Trsh || visited.Contains(t)) continue;
                scratch.Clear();
                GetNeighbors(scratch, t);
                visited.AddRange(scratch);
                if (scratch.Count >= minMatch)
                {
                    matches++;
                    if (scratch.Count >= minFruits_flower) flowers++;
                }
                if (flowers >= req_matchFlowers && matches >= req_matchMins) return true;
            }
        }
        return false;
    }

    /// <summary>Rerolls every piece until the board is playable, then a generous pattern, the hint and a save.</summary>
    public void MakeBoardValid()
    {
        while (!IsBoardValid(3, 2))
        {
            for (var x = 0; x < SIZE; x++)
                for (var y = 0; y < SIZE; y++)
                    tiles[x, y].fruit?.Init(CellCentre(x, y), false);
        }
        Generate_AffectingPattern(true);
        StartHint();
        SaveJsonDataGame();
    }

    /// <summary>Fisher–Yates from the front.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            var j = GameRandom.Shared.Range(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public void StartHint()
    {
        if (!ManagerUI.IsInGame) return;
        StopHint();
        seqHint = Loop.Scheduler.Start(IE_Hint(), this);
    }

    public void StopHint()
    {
        seqHint?.Stop();
        seqHint = null;
        for (var i = 0; i < tiles_hint.Count; i++) tiles_hint[i].fruit?.AnimateHint_Stop();
        tiles_hint.Clear();
    }

    private IEnumerator IE_Hint()
    {
        if (isComboing) yield return new WaitUntil(() => !isComboing);
        yield return new WaitForSeconds(DELAY_HINT);
        tiles_hint.Clear();
        var special = new List<Tile>(25);
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                if (tiles[x, y].fruit is { stateFruit: StateFruit.Flwr or StateFruit.Plnt }) special.Add(tiles[x, y]);
        if (special.Count > 0)
        {
            tiles_hint.Add(special[GameRandom.Shared.Range(0, special.Count)]);
        }
        else
        {
            var groups = new List<List<Tile>>();
            var visited = new List<Tile>(25);
            for (var x = 0; x < SIZE; x++)
            {
                for (var y = 0; y < SIZE; y++)
                {
                    var t = tiles[x, y];
                    if (visited.Contains(t) || t.fruit is not { stateFruit: StateFruit.Frt }) continue;
                    var g = GetNeighbors(new List<Tile>(25), t);
                    visited.AddRange(g);
                    if (g.Count >= MinFruitsForMatch) groups.Add(g);
                }
            }
            if (groups.Count > 0) tiles_hint.AddRange(groups[GameRandom.Shared.Range(0, groups.Count)]);
        }
        for (var i = 0; i < tiles_hint.Count; i++) tiles_hint[i].fruit?.AnimateHint();
    }

    public bool IsCascadingNoticeShown => Layout.CascadingNotice.ActiveSelf;

    public void ToggleHintCascading(bool show)
    {
        Layout.CascadingNotice.SetActive(show);
        seqNotice?.Stop();
        seqNotice = null;
        if (show) seqNotice = Loop.Scheduler.Start(IE_NoticeTimeout(), this);
    }

    private IEnumerator IE_NoticeTimeout()
    {
        var shownAt = Loop.Clock.UnscaledTime;
        while (Loop.Clock.UnscaledTime - shownAt < MAX_CASCADING_NOTICE)
        {
            if (!isShifting && !isComboing && !isLeavingFrenzy && !isPlayingIntro) break;
            yield return null;
        }
        Layout.CascadingNotice.SetActive(false);
    }

    /// <summary>Match2 ran out: re-test the resting board with the normal minimum.</summary>
    public void OnEnd_Boost_Match2()
    {
        if (!isShifting && !isComboing) Loop.Scheduler.Start(IE_ValidateBoard(), this);
    }
}
