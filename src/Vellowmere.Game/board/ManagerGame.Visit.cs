using System.Collections;
using System.Globalization;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Board;

public sealed partial class ManagerGame
{
    public const string FIRST_ANIMAL_ID = "4";
    public const float AMOUNT_SHAKE_ANIMAL = 0.0078125f;

    private Sequence? seqFrenzy;
    private Sequence? seqAnimal;
    private Vector2 animalStartPosition;
    public float size_pump_animal;

    /// <summary>Id of the visiting animal.</summary>
    public string CurrentAnimalId { get; private set; } = FIRST_ANIMAL_ID;

    /// <summary>The record of the last save; what the persistence layer writes and the cloud copy sends.</summary>
    public DataSave_Game DataSave_Game { get; private set; } = new();

    /// <summary>The record written in advance at a loss, for a player who leaves at the popup.</summary>
    public DataSave_Game? DataSave_Game_AfterLoss { get; private set; }

    /// <summary>Times the board record was written; the persistence layer hooks in here.</summary>
    public int SaveCount { get; private set; }

    public event Action<DataSave_Game>? BoardSaved;

    /// <summary>Makes the animal the visitor: picture and leave label.</summary>
    public void SetVisitor(string id)
    {
        CurrentAnimalId = id;
        Layout.Animal.Sprite = "animal_" + id;
        var status = VisitorStatusName(id);
        Layout.LeaveLabel.Text = "This \"" + status + "\" animal is about to leave...";
        Layout.AnimalName.Text = VisitorName(id);
        animateAnimal = true;
    }

    /// <summary>Looks up the visitor's status name; the animal database answers when loaded.</summary>
    public Func<string, string> VisitorStatusName { get; set; } = _ => "Least Concern";

    public Func<string, string> VisitorName { get; set; } = _ => string.Empty;

    /// <summary>Draws a visitor other than the given one; the animal database answers when loaded.</summary>
    public Func<string, string> DrawAnimalExcept { get; set; } = except => except == FIRST_ANIMAL_ID ? "1" : FIRST_ANIMAL_ID;

    public string InitAnimal_RandomExcept(string id)
    {
        var drawn = DrawAnimalExcept(id);
        SetVisitor(drawn);
        return drawn;
    }

    public void InitAnimal_ID(string id) => SetVisitor(id);

    /// <summary>Four new distinct base kinds.</summary>
    public void InitTypeFruits()
    {
        typeFruits.Clear();
        while (typeFruits.Count < 4)
        {
            var k = (TypeFruit)GameRandom.Shared.Range(0, FruitKinds.Count);
            if (!typeFruits.Contains(k)) typeFruits.Add(k);
        }
    }

    /// <summary>New quotas for the visitor; longer streaks bring more kinds to the board.</summary>
    public void InitFruitQuotas()
    {
        isQuotaMet = false;
        if (typeFruits.Count >= 5) typeFruits.RemoveRange(3, typeFruits.Count - 4);
        var s = global.winStreak_temp.Count;
        var wanted = 4 + s / 8;
        if (GameRandom.Shared.Value < (s % 8) / 7f) wanted++;
        while (typeFruits.Count < wanted && typeFruits.Count < FruitKinds.Count)
        {
            var k = (TypeFruit)GameRandom.Shared.Range(0, FruitKinds.Count);
            if (!typeFruits.Contains(k)) typeFruits.Add(k);
        }
        var candidates = new List<TypeFruit>(typeFruits);
        var n = fruitQuotas.Count;
        var neverFed = ManagerBestiary.TimesFedTotalOrZero <= 0;
        for (var i = 0; i < n; i++)
        {
            var used = candidates.Count > 0 && (neverFed || GameRandom.Shared.Value > i / (float)n);
            if (!used)
            {
                fruitQuotas[i].Show(false);
                continue;
            }
            var pick = GameRandom.Shared.Range(0, candidates.Count);
            var kind = candidates[pick];
            candidates.RemoveAt(pick);
            fruitQuotas[i].Init(kind, global.GenerateFruitQuotaMax(ForgiveLoss));
        }
        ForgiveLoss = false;
    }

    /// <summary>The animal is fed: streak, bestiary, queue, then the next animal on the same pieces.</summary>
    public void OnFinishFeeding()
    {
        var fedId = CurrentAnimalId;
        global.ws.Add(fedId);
        global.Update_WinStreak_Temp();
        var bestiary = ManagerBestiary.Instance;
        if (bestiary != null) bestiary.TimesFedTotal++;
        global.aq = Math.Max(0, global.aq - 1);
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
        InitAnimal_RandomExcept(fedId);
        InitFruitQuotas();
        // The frenzy hid the bar; the next animal's quotas must be seen even though the menu stays on the board.
        if (ManagerUI.IsInGame) Layout.QuotaBar.SetActive(true);
        MakeBoardValid();
        global.AdjustDiffMod(ModeDiffAdjust.Increase);
        AnimatePendingEntry();
    }

    /// <summary>The board has no move left: the visit is lost.</summary>
    public void GameOver()
    {
        DataSave_Game_AfterLoss = BuildAfterLossRecord();
        global.Update_WinStreak_Temp();
        global.ws.Clear();
        retryCost = 0;
        for (var i = 0; i < fruitQuotas.Count; i++) if (fruitQuotas[i].IsShown) retryCost += fruitQuotas[i].valueMax;
        StopHint();
        isAwaitingTap_outOfMoves = true;
        Layout.GameOverDetail.Text = VisitorName(CurrentAnimalId) is { Length: > 0 } name
            ? name + " left to look for food elsewhere."
            : "The animal left to look for food elsewhere.";
        Layout.GameOverPanel.SetActive(true);
        ManagerUI.Instance?.Set_StateMenu(StateMenu.OutOfMoves);
        global.AdjustDiffMod(ModeDiffAdjust.Halve);
        global.wsp = global.winStreak_temp.Count;
        global.SaveJsonDataTriggered();
        ForgiveLoss = ManagerBestiary.TimesFedTotalOrZero <= ManagerGlobal.TIMES_FED_FORGIVE_LOSS;
    }

    /// <summary>Says goodbye to the animal that left; the next showing of the board starts a new visit.</summary>
    public void Goodbye()
    {
        if (!Layout.GameOverPanel.ActiveSelf) return;
        Layout.GameOverPanel.SetActive(false);
        isAwaitingTap_outOfMoves = false;
        global.aq = Math.Max(0, global.aq - 1);
        createNewBoard = true;
        global.Update_WinStreak_Temp();
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
    }

    private DataSave_Game BuildAfterLossRecord()
    {
        var kinds = new List<TypeFruit>(4);
        while (kinds.Count < 4)
        {
            var k = (TypeFruit)GameRandom.Shared.Range(0, FruitKinds.Count);
            if (!kinds.Contains(k)) kinds.Add(k);
        }
        var pool = new List<TypeFruit>(kinds);
        var quotas = new DataFruitQuota[fruitQuotas.Count];
        for (var i = 0; i < quotas.Length; i++)
        {
            var pick = GameRandom.Shared.Range(0, pool.Count);
            var kind = pool[pick];
            pool.RemoveAt(pick);
            var max = global.GenerateFruitQuotaMax(ForgiveLoss);
            var inUse = GameRandom.Shared.Value > i / (float)quotas.Length;
            quotas[i] = new DataFruitQuota(0, max, FruitKinds.Name(kind), inUse);
        }
        var animal = ManagerBestiary.TimesFedTotalOrZero <= 0 ? FIRST_ANIMAL_ID : DrawAnimalExcept(string.Empty);
        var record = new DataSave_Game();
        record.Init(animal, KindNames(kinds), SnapshotCells(), quotas, (bool[])shapeBools.Clone());
        return record;
    }

    /// <summary>Fills the record from the live board and writes it.</summary>
    public void SaveJsonDataGame()
    {
        var quotas = new DataFruitQuota[fruitQuotas.Count];
        for (var i = 0; i < quotas.Length; i++)
        {
            var q = fruitQuotas[i];
            quotas[i] = new DataFruitQuota(q.value, q.valueMax, FruitKinds.Name(q.typeFruit), q.IsShown);
        }
        var record = new DataSave_Game();
        record.Init(CurrentAnimalId, KindNames(typeFruits), SnapshotCells(), quotas, (bool[])shapeBools.Clone());
        DataSave_Game = record;
        SaveCount++;
        BoardSaved?.Invoke(record);
    }

    private static string[] KindNames(List<TypeFruit> kinds)
    {
        var names = new string[kinds.Count];
        for (var i = 0; i < names.Length; i++) names[i] = FruitKinds.Name(kinds[i]);
        return names;
    }

    private DataTile[] SnapshotCells()
    {
        var cells = new DataTile[SIZE * SIZE];
        for (var y = 0; y < SIZE; y++)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var f = tiles[x, y].fruit;
                cells[x + SIZE * y] = f == null
                    ? new DataTile(FruitKinds.Name(TypeFruit.Apl), nameof(StateFruit.Frt), 0, 0)
                    : new DataTile(FruitKinds.Name(f.typeFruit), f.stateFruit.ToString(), f.rank, f.healthTrash);
            }
        }
        return cells;
    }

    /// <summary>A new board on animal "4": new kinds, pieces, quotas and a playable reroll.</summary>
    public void CreateNewSave_Game()
    {
        SetVisitor(FIRST_ANIMAL_ID);
        InitTypeFruits();
        for (var y = SIZE - 1; y >= 0; y--)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var f = tiles[x, y].fruit ?? CreatePiece(x, y);
                f.Init(CellCentre(x, y), false);
            }
        }
        InitFruitQuotas();
        MakeBoardValid();
        HasLoaded_game = true;
    }

    /// <summary>Applies a saved record to the live board.</summary>
    public void LoadOldSave_Game(DataSave_Game record)
    {
        SetVisitor(string.IsNullOrEmpty(record.iac) ? FIRST_ANIMAL_ID : record.iac);
        typeFruits.Clear();
        foreach (var name in record.tf)
        {
            var k = Enum.Parse<TypeFruit>(name);
            if (!typeFruits.Contains(k)) typeFruits.Add(k);
        }
        if (typeFruits.Count == 0) InitTypeFruits();
        for (var y = SIZE - 1; y >= 0; y--)
        {
            for (var x = 0; x < SIZE; x++)
            {
                var f = tiles[x, y].fruit ?? CreatePiece(x, y);
                var cell = record.dt[x + SIZE * y];
                f.Init(CellCentre(x, y), cell.tf, Enum.Parse<StateFruit>(cell.sf), cell.r, cell.ht);
            }
        }
        for (var i = 0; i < fruitQuotas.Count && i < record.dfq.Length; i++)
        {
            var q = record.dfq[i];
            fruitQuotas[i].Load(q.v, q.vm, q.tf, q.ia);
        }
        if (record.sb is { Length: 4 } sb)
        {
            Array.Copy(sb, shapeBools, 4);
            AnimatePatternEnter();
        }
        else
        {
            Generate_AffectingPattern(true);
        }
        if (!IsBoardValid(1, 0))
        {
            InitFruitQuotas();
            MakeBoardValid();
        }
        HasLoaded_game = true;
    }

    public void Frenzy_Start()
    {
        seqFrenzy?.Stop();
        seqFrenzy = Loop.Scheduler.Start(IE_Frenzy(), this);
    }

    public void Frenzy_End()
    {
        isFrenzying = false;
        Layout.Animal.LocalRotation = 0f;
    }

    private IEnumerator IE_Frenzy()
    {
        var rng = GameRandom.Shared;
        var tremble = AMOUNT_SHAKE_ANIMAL * 240f;
        while (isFrenzying)
        {
            ManagerDecors.Instance?.OffsetScreen(0.167f);
            Layout.Animal.AnchoredPosition = animalStartPosition + new Vector2(rng.Range(-1, 2), rng.Range(-1, 2)) * tremble;
            yield return null;
        }
        for (var t = 0f; t < 1f; t += Loop.Clock.DeltaTime)
        {
            var f = 1f - t;
            ManagerDecors.Instance?.OffsetScreen(0.167f * f);
            Layout.Animal.AnchoredPosition = animalStartPosition + new Vector2(rng.Range(-1, 2), rng.Range(-1, 2)) * (tremble * f);
            Manager_VisualEffects.Instance?.Screen_Vignette(0.5f * f);
            yield return null;
        }
        ManagerDecors.Instance?.OffsetScreen(0f);
        Layout.Animal.AnchoredPosition = animalStartPosition;
        Manager_VisualEffects.Instance?.Screen_Vignette(0f);
        Layout.FrenzyBanner.SetActive(false);
    }

    /// <summary>Fruit wisps reached the animal: it swells and flashes a little.</summary>
    public void Animate_PumpAnimal(int amount)
    {
        size_pump_animal += amount;
        seqAnimal?.Stop();
        seqAnimal = Loop.Scheduler.Start(IE_AnimalScale(1.0625f, 1f, 0.125f, null), this);
    }

    private void Animate_AnimalWisp()
    {
        seqAnimal?.Stop();
        seqAnimal = Loop.Scheduler.Start(IE_AnimalScale(1f, 1f, 0.25f, Holder.curve_expoShrink), this);
    }

    private IEnumerator IE_AnimalScale(float from, float to, float duration, Curve? curve)
    {
        var ease = Holder.curve_expoEaseOut;
        var material = AnimalMaterial;
        for (var t = 0f; t < duration; t += Loop.Clock.DeltaTime)
        {
            var f = t / duration;
            var s = curve != null ? curve.Evaluate(f) : from + (to - from) * ease.Evaluate(f);
            Layout.AnimalFrame.LocalScale = new Vector3(s, s, 1f);
            if (curve != null) material.SetFloat("_flashAmt", 4f * (1f - f));
            yield return null;
        }
        if (curve != null) material.SetFloat("_flashAmt", 0f);
        Layout.AnimalFrame.LocalScale = Vector3.One;
    }

    private Engine.Nodes.Material AnimalMaterial => Layout.Animal.Material ??= new Engine.Nodes.Material("piece");

    private void UpdateAnimalPump()
    {
        size_pump_animal = size_pump_animal > 0f ? size_pump_animal * 0.9375f : 0f;
        var s = 1f + 0.25f * MathF.Min(size_pump_animal, 2f);
        Layout.Animal.LocalScale = new Vector3(s, s, 1f);
        if (seqAnimal is not { IsRunning: true }) AnimalMaterial.SetFloat("_flashAmt", size_pump_animal);
    }

    public void AnimateEnter_Animal()
    {
        seqAnimal?.Stop();
        seqAnimal = Loop.Scheduler.Start(IE_AnimalEnter(), this);
    }

    private IEnumerator IE_AnimalEnter()
    {
        var ease = Holder.curve_expoEaseOut;
        for (var t = 0f; t < 0.5f; t += Loop.Clock.DeltaTime)
        {
            var s = ease.Evaluate(t / 0.5f);
            Layout.AnimalFrame.LocalScale = new Vector3(s, s, 1f);
            Layout.NewAnimalLabel.LocalScale = new Vector3(s, s, 1f);
            yield return null;
        }
        Layout.AnimalFrame.LocalScale = Vector3.One;
        Layout.NewAnimalLabel.LocalScale = Vector3.One;
    }

    private void AnimatePendingEntry()
    {
        if (!animateAnimal) return;
        animateAnimal = false;
        AnimateEnter_Animal();
    }

    public void Board_Show()
    {
        Board.SetActive(true);
        Layout.AnimalFrame.SetActive(true);
        Layout.QuotaBar.SetActive(!isFrenzying);
        Layout.PatternPanel.SetActive(true);
        if (createNewBoard)
        {
            if (ManagerBestiary.TimesFedTotalOrZero <= 0) SetVisitor(FIRST_ANIMAL_ID);
            else InitAnimal_RandomExcept(CurrentAnimalId);
            InitTypeFruits();
            InitFruitQuotas();
            MakeBoardValid();
            createNewBoard = false;
        }
        AnimatePendingEntry();
        StartHint();
    }

    public void Board_Hide()
    {
        Board.SetActive(false);
        Layout.AnimalFrame.SetActive(false);
        Layout.QuotaBar.SetActive(false);
        Layout.PatternPanel.SetActive(false);
        StopHint();
        Layout.NewAnimalLabel.SetActive(false);
        Layout.CascadingNotice.SetActive(false);
    }

    /// <summary>Start-up: the board record, then the game menu, the intro drop and the HUD.</summary>
    public IEnumerator IE_Start(DataSave_Game? saved)
    {
        Layout.PatternPanel.LocalScale = Vector3.Zero;
        animalStartPosition = Layout.Animal.AnchoredPosition;
        Layout.CascadingNotice.SetActive(false);
        Layout.FrenzyBanner.SetActive(false);
        if (saved != null) LoadOldSave_Game(saved);
        else CreateNewSave_Game();
        yield return new WaitUntil(() => HasLoaded_game);
        ManagerUI.Instance?.Set_StateMenu(StateMenu.Game);
        comboFactor = 0;
        isComboing = false;
        isQuotaMet = AllShownQuotasMet() && AnyQuotaShown();
        isShifting = false;
        Hud.HideButtons();
        if (global.AnimalsQueued >= 1) AnimateFruitsIntro();
        yield return new WaitForSeconds(1f);
        yield return new WaitUntil(() => !isShifting);
        Hud.ShowButtons();
    }

    private bool AnyQuotaShown()
    {
        for (var i = 0; i < fruitQuotas.Count; i++) if (fruitQuotas[i].IsShown) return true;
        return false;
    }

    /// <summary>Every piece drops onto its cell, lower rows first.</summary>
    public void AnimateFruitsIntro()
    {
        for (var y = 0; y < SIZE; y++)
        {
            refillColumns.Clear();
            for (var x = 0; x < SIZE; x++) refillColumns.Add(x);
            while (refillColumns.Count > 0)
            {
                var pick = GameRandom.Shared.Range(0, refillColumns.Count);
                var c = refillColumns[pick];
                var m = refillColumns.Count;
                var f = tiles[c, y].fruit;
                if (f != null)
                {
                    var centre = CellCentre(c, y);
                    f.Init(centre with { Z = Fruit.DROP_HEIGHT }, FruitKinds.Name(f.typeFruit), f.stateFruit, f.rank, f.healthTrash);
                    f.SetVisible(true);
                    f.Node.SetAsFirstSibling();
                    f.FallTo(centre, 0.125f * y + 0.0625f * m, false);
                }
                refillColumns.RemoveAt(pick);
            }
        }
    }

    /// <summary>Every piece of trash becomes a plain fruit of its own kind.</summary>
    public void RemoveTrashActual()
    {
        for (var x = 0; x < SIZE; x++)
        {
            for (var y = 0; y < SIZE; y++)
            {
                if (tiles[x, y].fruit is not { stateFruit: StateFruit.Trsh } f) continue;
                f.SetAsFruit(f.typeFruit);
                Manager_VisualEffects.Instance?.CreatePop(f);
                Sounds.Play(SoundId.Sound_FlowerChange);
            }
        }
    }

    public string RetryPriceText => string.Format(CultureInfo.CurrentCulture, "<sprite name=\"diamond\"> {0}", retryCost);
}
