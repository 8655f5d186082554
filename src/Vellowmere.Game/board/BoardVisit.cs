using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Save;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Board;

/// <summary>The progression values the board's rules read, from the progression controller and the bestiary.</summary>
public sealed class GameBoardContext(ManagerGlobal global) : IBoardContext
{
    public int TimesFedTotal => ManagerBestiary.TimesFedTotalOrZero;
    public int StreakLength => global.WinStreakLength;
    public int KeptStreakLength => global.winStreak_temp.Count;
    public int AnimalsQueued => global.AnimalsQueued;
    public int PlayTimeBonus => global.PlayTimeBonus;
    public int GenerateFruitQuotaMax(bool forgiveLoss) => global.GenerateFruitQuotaMax(forgiveLoss);
}

/// <summary>The shop's running boosts, asked at the moment the rules need them.</summary>
public sealed class ShopBoosts : IBoardBoosts
{
    public static readonly ShopBoosts Instance = new();

    public bool IsBoosted(TypeBoost boost) => ManagerShop.IsBoostedNow(boost);
}

/// <summary>
/// The visit around the board model, without any presentation: what a popped piece pays, feeding
/// the animal, losing, coming back after a loss and starting a new visit, and the board record's
/// writes. The board view calls it as it plays a move; the simulator calls it straight away.
/// </summary>
public sealed class BoardVisit
{
    public const string FIRST_ANIMAL_ID = "4";
    public const string RECORD_NAME = "game";

    private readonly ManagerGlobal global;

    public BoardVisit(BoardModel model, ManagerGlobal global)
    {
        Model = model;
        this.global = global;
    }

    public BoardModel Model { get; }

    /// <summary>The record of the last save; what the persistence layer writes and the cloud copy sends.</summary>
    public DataSave_Game Record { get; set; } = new();

    /// <summary>The record written in advance at a loss, for a player who leaves at the popup.</summary>
    public DataSave_Game? AfterLoss { get; private set; }

    /// <summary>Times the board record was written.</summary>
    public int SaveCount { get; private set; }

    /// <summary>A board record went to the store: the live board's, or the one written in advance at a loss.</summary>
    public event Action<DataSave_Game>? RecordWritten;

    /// <summary>The visitor changed; the view shows it.</summary>
    public event Action<string>? VisitorChanged;

    /// <summary>A menu the visit asks for (the view's menu machine opens it).</summary>
    public event Action<StateMenu>? MenuRequested;

    /// <summary>An animal was fed and credited, before the next one is drawn: the book opens on it.</summary>
    public event Action<string>? AnimalFed;

    /// <summary>Diamond price of a retry, set at a loss.</summary>
    public int RetryCost { get; private set; }

    /// <summary>Pays what one credited piece earned: its fruit to the month's count, gold when no quota took it.</summary>
    public void PayCredit(in BoardEvent e, bool silent = false)
    {
        global.UpdateFruitPops(e.A, true);
        if (e.C < 0) global.UpdateGold(e.B, true, silent);
    }

    /// <summary>The player's side of the events the view does not need to time: credits, the Allfruit, pattern uses.</summary>
    public void PayInstantly(in BoardEvent e)
    {
        switch (e.Kind)
        {
            case BoardEventKind.Credited:
                // Nothing shows the gains of an instant move, so the counter is not told of each.
                PayCredit(e, silent: true);
                break;
            case BoardEventKind.Special when e.C == 1:
                global.UpdateAllfruits(1, true);
                break;
            case BoardEventKind.PatternUsed:
                global.Update_PatternRemakes(0, false);
                break;
        }
    }

    // ---- visitors ----

    /// <summary>Makes the animal the visitor.</summary>
    public void SetVisitor(string id)
    {
        Model.AnimalId = id;
        VisitorChanged?.Invoke(id);
    }

    /// <summary>A weighted draw that differs from the given id; the current visitor when no other animal can come.</summary>
    public string DrawAnimalExcept(string except)
    {
        var db = DBAnimals.Instance;
        if (db == null || db.CountAllAnimals() == 0)
        {
            Log.Write("No animal table: the visitor stays " + Model.AnimalId);
            return Model.AnimalId;
        }
        // A table of one animal can never give a different one; drawing would never end.
        if (db.CountAllAnimals() == 1 && db.Dict_DataAnimals.ContainsKey(except)) return except;
        for (var attempt = 0; attempt < 10_000; attempt++)
        {
            var animal = db.GetDataAnimalRandom(global.AnimalOdds);
            if (animal == null) break;
            if (animal.id != except) return animal.id;
        }
        Log.Write("No animal other than " + except + " could be drawn");
        return Model.AnimalId;
    }

    /// <summary>
    /// Chooses the next visitor once an animal has been fed or has left; a flute replaces it by
    /// setting <see cref="NextVisitor"/>. The default draws by the odds, never the one that left.
    /// </summary>
    public Func<string, string>? NextVisitor { get; set; }

    /// <summary>The next visitor drawn by the board itself: its failed flute calls start again.</summary>
    public void DrawNextVisitor(string except)
    {
        var id = NextVisitor?.Invoke(except) ?? DrawAnimalExcept(except);
        SetVisitor(id);
        ManagerBestiary.Instance?.SetTimesAttract(id, 0, false);
    }

    // ---- the end of a visit ----

    /// <summary>The animal is fed: streak, bestiary, queue, then the next animal on the same pieces.</summary>
    public void FinishFeeding()
    {
        var bestiary = ManagerBestiary.Instance;
        var feeds = ManagerBestiary.TimesFedTotalOrZero;
        var cheapestDecor = ManagerDecors.CalcDecorCost(0);
        if (feeds == ManagerGlobal.TIMES_FED_FREE_DECOR_GOLD && global.Gold < cheapestDecor)
        {
            global.UpdateGold(cheapestDecor + Model.Random.Range(1, 100), false);
        }
        var fedId = Model.AnimalId;
        global.SetQuestFinished(fedId);
        global.SetWinStreak_Actual(new[] { fedId }, true);
        global.Update_WinStreak_Temp();
        bestiary?.AddBestiaryEntry(fedId, feeds <= 0);
        global.ReduceAnimalQueue();
        MenuRequested?.Invoke(global.WillGoToDecors() ? StateMenu.Decorating : StateMenu.Game);
        AnimalFed?.Invoke(fedId);
        DrawNextVisitor(fedId);
        Model.InitFruitQuotas();
        Model.MakeBoardValid();
        SaveBoard();
        global.AdjustDiffMod(ModeDiffAdjust.Increase);
        global.OfferInterstitial();
        global.IncreasePlayTimeBonus();
    }

    /// <summary>The board has no move left: the next board is written ahead, the streak is kept aside, difficulty halves.</summary>
    public void GameOver()
    {
        AfterLoss = BuildAfterLossRecord();
        // Only the store gets this record, in case the player leaves at the popup.
        ManagerSave.WriteRecord(RECORD_NAME, AfterLoss);
        RecordWritten?.Invoke(AfterLoss);
        global.Update_WinStreak_Temp();
        global.ws.Clear();
        RetryCost = 0;
        foreach (var q in Model.Quotas) if (q.Shown) RetryCost += q.Max;
        global.AdjustDiffMod(ModeDiffAdjust.Halve);
        global.wsp = global.winStreak_temp.Count;
        global.SaveJsonDataTriggered();
        global.SaveJsonDataRewards();
        Model.ForgiveLoss = ManagerBestiary.TimesFedTotalOrZero <= ManagerGlobal.TIMES_FED_FORGIVE_LOSS;
    }

    private DataSave_Game BuildAfterLossRecord()
    {
        var rng = Model.Random;
        var kinds = new List<TypeFruit>(4);
        while (kinds.Count < 4)
        {
            var k = (TypeFruit)rng.Range(0, FruitKinds.Count);
            if (!kinds.Contains(k)) kinds.Add(k);
        }
        var pool = new List<TypeFruit>(kinds);
        var quotas = new DataFruitQuota[Model.Quotas.Count];
        for (var i = 0; i < quotas.Length; i++)
        {
            var pick = rng.Range(0, pool.Count);
            var kind = pool[pick];
            pool.RemoveAt(pick);
            var max = global.GenerateFruitQuotaMax(Model.ForgiveLoss);
            var inUse = rng.Value > i / (float)quotas.Length;
            quotas[i] = new DataFruitQuota(0, max, FruitKinds.Name(kind), inUse);
        }
        var animal = ManagerBestiary.TimesFedTotalOrZero <= 0 ? FIRST_ANIMAL_ID : DrawAnimalExcept(string.Empty);
        var record = Model.ToRecord();
        var names = new string[kinds.Count];
        for (var i = 0; i < names.Length; i++) names[i] = FruitKinds.Name(kinds[i]);
        record.Init(animal, names, record.dt, quotas, record.sb ?? new bool[4]);
        return record;
    }

    /// <summary>Keeps the visit after a loss: harder next time, the streak comes back, a fresh playable board.</summary>
    public void ResumeAfterLoss()
    {
        global.AdjustDiffMod(ModeDiffAdjust.Mult15);
        global.SetWinStreak_Actual(global.winStreak_temp);
        global.Update_WinStreakPoints(0, false);
        global.SaveJsonDataTriggered();
        Model.MakeBoardValid();
        SaveBoard();
    }

    /// <summary>A new visit on the same pieces: the first animal until one has been fed, else a new one.</summary>
    public void StartNewVisit()
    {
        if (ManagerBestiary.TimesFedTotalOrZero <= 0) SetVisitor(FIRST_ANIMAL_ID);
        else DrawNextVisitor(Model.AnimalId);
        Model.InitTypeFruits();
        Model.InitFruitQuotas();
        Model.MakeBoardValid();
        SaveBoard();
    }

    /// <summary>A new board on animal "4": new kinds, pieces, quotas and a playable reroll.</summary>
    public void CreateNewBoard()
    {
        SetVisitor(FIRST_ANIMAL_ID);
        Model.InitTypeFruits();
        Model.FillFresh();
        Model.InitFruitQuotas();
        Model.MakeBoardValid();
        SaveBoard();
    }

    /// <summary>
    /// Applies a checked record; a board with no move gets new quotas and a reroll, and a record that
    /// shows no quota at all gets new quotas (it would otherwise be fed for nothing).
    /// </summary>
    public void Apply(DataSave_Game record)
    {
        Record = record;
        Model.Load(record);
        VisitorChanged?.Invoke(Model.AnimalId);
        if (!Model.HasShownQuota()) Model.InitFruitQuotas();
        if (!Model.IsBoardValid(1, 0))
        {
            Model.InitFruitQuotas();
            Model.MakeBoardValid();
            SaveBoard();
        }
    }

    /// <summary>Writes the board record built from the model.</summary>
    public void SaveBoard()
    {
        var record = Model.ToRecord();
        Record = record;
        SaveCount++;
        ManagerSave.WriteRecord(RECORD_NAME, record);
        RecordWritten?.Invoke(record);
    }

    /// <summary>
    /// Plays one tap to its very end at once, as the simulator and replays do: credits paid, the
    /// Allfruit collected, the animal fed or the visit lost; one write per changed record.
    /// </summary>
    public TapOutcome PlayInstantly(int x, int y)
    {
        using var batch = ManagerSave.Batch();
        var outcome = Model.Tap(x, y);
        if (outcome is TapOutcome.Refused or TapOutcome.Nothing or TapOutcome.Trash) return outcome;
        while (true)
        {
            var fed = false;
            var lost = false;
            var events = Model.Events;
            for (var i = 0; i < events.Length; i++)
            {
                PayInstantly(events[i]);
                if (events[i].Kind == BoardEventKind.Fed) fed = true;
                if (events[i].Kind == BoardEventKind.GameOver) lost = true;
            }
            if (Model.IsAwaitingAllfruit)
            {
                Model.CollectAllfruit();
                continue;
            }
            var moveEnded = outcome == TapOutcome.SpecialUsed || HasEvent(BoardEventKind.MoveEnded);
            if (fed) FinishFeeding();
            if (moveEnded)
            {
                SaveBoard();
                if (outcome == TapOutcome.Popped)
                {
                    global.SaveJsonDataTriggered();
                    global.SaveJsonDataContinuous();
                }
            }
            if (lost) GameOver();
            return outcome;
        }
    }

    private bool HasEvent(BoardEventKind kind)
    {
        foreach (var e in Model.Events) if (e.Kind == kind) return true;
        return false;
    }
}
