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

/// <summary>Which of the board's operations a move is.</summary>
public enum MoveKind
{
    /// <summary>A tap on a cell.</summary>
    Tap,

    /// <summary>The resting board tested again (a boost ran out).</summary>
    Revalidate,

    /// <summary>The end of a move alone (tools and direct calls).</summary>
    EndMove,
}

/// <summary>What a resolved move decided for the visit; the view presents it once it has played the move.</summary>
public struct MoveResult
{
    public TapOutcome Outcome;

    /// <summary>The move reached its end (a used flower or plant always does).</summary>
    public bool Ended;

    /// <summary>The animal was fed; the next one is already the visitor.</summary>
    public bool Fed;

    /// <summary>The fed animal, empty when none was.</summary>
    public string FedId;

    /// <summary>The menu a feed leads to once it has been shown.</summary>
    public StateMenu MenuAfterFeed;

    /// <summary>No move is left: the visit is lost (its records are written).</summary>
    public bool Lost;

    /// <summary>Gold the move added to the wallet: its credits and any gift.</summary>
    public int GoldPaid;
}

/// <summary>
/// The visit around the board model, without any presentation: what a popped piece pays, feeding
/// the animal, losing, coming back after a loss and starting a new visit, and the board record's
/// writes. Every move is resolved and written here at once; the board view then only plays it.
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

    private DataSave_Game? ownRecord;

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
        if (ManagerBestiary.Instance is not { } bestiary || bestiary.GetTimesAttract(id) == 0) return;
        bestiary.SetTimesAttract(id, 0, false);
        // Written with the visit that brought the animal (one write when a batch is open).
        bestiary.SaveJsonData();
    }

    // ---- the end of a visit ----

    /// <summary>The animal is fed: streak, bestiary, queue, then the next animal on the same pieces; then the menu, the book and the break it brings.</summary>
    public void FinishFeeding()
    {
        var menu = RecordFeed(out var fedId);
        AnnounceFeed(fedId, menu);
    }

    /// <summary>
    /// The records of a feed: the gift of gold for a beginner, the quest, streak, bestiary and queue,
    /// the next visitor with its quotas on a playable board, difficulty and the play-time bonus.
    /// Returns the menu the player goes to once the feed has been shown.
    /// </summary>
    private StateMenu RecordFeed(out string fedId)
    {
        var bestiary = ManagerBestiary.Instance;
        var feeds = ManagerBestiary.TimesFedTotalOrZero;
        var cheapestDecor = ManagerDecors.CalcDecorCost(0);
        if (feeds == ManagerGlobal.TIMES_FED_FREE_DECOR_GOLD && global.Gold < cheapestDecor)
        {
            // Shown with the feed, as a gain on the counter.
            global.UpdateGold(cheapestDecor + Model.Random.Range(1, 100), false, isSilent: true);
        }
        fedId = Model.AnimalId;
        global.SetQuestFinished(fedId);
        global.AddToWinStreak(fedId);
        global.Update_WinStreak_Temp();
        bestiary?.AddBestiaryEntry(fedId, feeds <= 0);
        global.ReduceAnimalQueue();
        var menu = global.WillGoToDecors() ? StateMenu.Decorating : StateMenu.Game;
        DrawNextVisitor(fedId);
        Model.InitFruitQuotas();
        Model.MakeBoardValid();
        SaveBoard();
        global.AdjustDiffMod(ModeDiffAdjust.Increase);
        global.IncreasePlayTimeBonus();
        return menu;
    }

    /// <summary>What a feed shows once it has been played: the menu it leads to, the book on the fed animal, a break when one is due.</summary>
    public void AnnounceFeed(string fedId, StateMenu menu)
    {
        MenuRequested?.Invoke(menu);
        AnimalFed?.Invoke(fedId);
        global.OfferInterstitial();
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
        // The visit's own last record is filled again when nothing else took it: it is not the
        // record applied from outside, and no listener is there to keep it.
        var record = Model.ToRecord(RecordWritten == null && ReferenceEquals(Record, ownRecord) ? ownRecord : null);
        ownRecord = RecordWritten == null ? record : null;
        Record = record;
        SaveCount++;
        ManagerSave.WriteRecord(RECORD_NAME, record);
        RecordWritten?.Invoke(record);
    }

    /// <summary>Moves resolved since the visit was made; tests and tools count them.</summary>
    public int MovesResolved { get; private set; }

    /// <summary>
    /// Resolves one move of the board to its very end and writes what it decided before anything of it
    /// is shown: credits paid, the Allfruit collected, the animal fed (with the next one drawn) or the
    /// visit lost, and every record it changed, together in one batch. <paramref name="played"/> sees
    /// the model after each of its operations, so the view can copy the events it will play.
    /// </summary>
    public MoveResult ResolveMove(MoveKind kind, int x = 0, int y = 0, Action<BoardModel>? played = null)
    {
        MoveResult result;
        IsResolving = true;
        try
        {
            result = Resolve(kind, x, y, played);
        }
        finally
        {
            IsResolving = false;
        }
        if (result.Outcome is TapOutcome.Refused or TapOutcome.Nothing or TapOutcome.Trash) return result;
        MovesResolved++;
        MoveResolved?.Invoke(result);
        return result;
    }

    /// <summary>A move is being resolved: what changes now is shown later, when the move is played.</summary>
    public bool IsResolving { get; private set; }

    private MoveResult Resolve(MoveKind kind, int x, int y, Action<BoardModel>? played)
    {
        var result = new MoveResult { FedId = string.Empty, MenuAfterFeed = StateMenu.Game };
        using var batch = ManagerSave.Batch();
        var goldBefore = global.Gold;
        switch (kind)
        {
            case MoveKind.Tap:
                result.Outcome = Model.Tap(x, y);
                if (result.Outcome is TapOutcome.Refused or TapOutcome.Nothing or TapOutcome.Trash)
                {
                    played?.Invoke(Model);
                    return result;
                }
                break;
            case MoveKind.Revalidate:
                Model.Revalidate();
                result.Outcome = Model.EventCount == 0 ? TapOutcome.Nothing : TapOutcome.Popped;
                if (result.Outcome == TapOutcome.Nothing) return result;
                break;
            default:
                Model.EndMove();
                result.Outcome = TapOutcome.Popped;
                break;
        }
        var moveEnded = result.Outcome == TapOutcome.SpecialUsed;
        while (true)
        {
            played?.Invoke(Model);
            MoveEvents?.Invoke(Model);
            var events = Model.Events;
            for (var i = 0; i < events.Length; i++)
            {
                PayInstantly(events[i]);
                switch (events[i].Kind)
                {
                    case BoardEventKind.Fed: result.Fed = true; break;
                    case BoardEventKind.GameOver: result.Lost = true; break;
                    case BoardEventKind.MoveEnded: moveEnded = true; break;
                }
            }
            if (!Model.IsAwaitingAllfruit) break;
            // The player cannot refuse the Allfruit: the move goes on as if it had been collected.
            Model.CollectAllfruit();
        }
        result.Ended = moveEnded;
        if (result.Fed) result.MenuAfterFeed = RecordFeed(out result.FedId);
        if (moveEnded)
        {
            SaveBoard();
            global.SaveJsonDataTriggered();
            global.SaveJsonDataContinuous();
        }
        if (result.Lost) GameOver();
        result.GoldPaid = global.Gold - goldBefore;
        return result;
    }

    /// <summary>Each of a move's model operations as it is resolved, before it is paid (tools log the events of every move).</summary>
    public event Action<BoardModel>? MoveEvents;

    /// <summary>A move was resolved and its records written (before the view shows any of it; after the batch unless one is still open around it).</summary>
    public event Action<MoveResult>? MoveResolved;

    /// <summary>
    /// Plays one tap to its very end at once, as the simulator and replays do: credits paid, the
    /// Allfruit collected, the animal fed or the visit lost; one write per changed record.
    /// </summary>
    public TapOutcome PlayInstantly(int x, int y)
    {
        var result = ResolveMove(MoveKind.Tap, x, y);
        if (result.Fed) AnnounceFeed(result.FedId, result.MenuAfterFeed);
        return result.Outcome;
    }

    private bool HasEvent(BoardEventKind kind)
    {
        foreach (var e in Model.Events) if (e.Kind == kind) return true;
        return false;
    }
}
