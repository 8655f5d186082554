using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Bestiary;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;
using Vellowmere.Game.Shop;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Board;

/// <summary>
/// The board controller: the 5 × 5 grid of pieces, taps, cascades, the animal's quotas
/// and the frenzy. One instance, reached through `Instance`.
/// </summary>
public sealed partial class ManagerGame : IUpdatable, IFixedUpdatable
{
    public const int SIZE = 5;
    public static readonly Vector2 OFFSET_TILES = new(1f, 1f);

    public readonly Tile[,] tiles = new Tile[SIZE, SIZE];
    public int minFruits_match = 3;
    public int minFruits_flower = 4;
    public int comboFactor;
    public readonly bool[] shapeBools = new bool[4];
    public bool isShifting;

    /// <summary>From start-up until the opening drop has landed: taps wait for the board to be seen.</summary>
    public bool isPlayingIntro;
    public bool isComboing;
    public bool isQuotaMet;
    public bool isFrenzying;
    public bool isLeavingFrenzy;
    public bool isEmphasizingPattern;
    public bool isAwaitingTap_outOfMoves;
    public bool isAwaitingTap_allfruit;
    public bool leeway_allfruit;
    public bool createNewBoard;
    public bool animateAnimal;
    public bool pend_tutorialFlower;
    public bool pend_tutorialPlant;
    public bool CanSpawnTrash;
    public bool ForgiveLoss;
    public int retryCost;
    public readonly List<Tile> tiles_hint = new(25);
    public bool HasLoaded_game;

    public readonly List<TypeFruit> typeFruits = new(12);
    public readonly List<TypeFruit> typeFruitsPadding = new(12);
    public readonly List<TypeFruit> typeFruitsRequired = new(12);

    /// <summary>Hidden pieces waiting for a refill; pieces are never created during play.</summary>
    public readonly Stack<Fruit> pool_fruits = new(SIZE * SIZE);

    public readonly List<FruitQuota> fruitQuotas = new(GameLayout.QuotaSlots);

    private readonly List<Fruit> allFruits = new(SIZE * SIZE);
    private readonly List<TypeFruit> kindScratch = new(48);
    private readonly WorldNode piecesContainer;
    private readonly ManagerGlobal global;

    public ManagerGame(GameLoop loop, GameLayout layout, ManagerGlobal global)
    {
        Instance = this;
        Loop = loop;
        Layout = layout;
        this.global = global;
        Board = loop.Scene.World.Add(new WorldNode("board"));
        piecesContainer = Board.Add(new WorldNode("pieces"));
        for (var i = 0; i < layout.QuotaSlotRoots.Length; i++)
        {
            var quota = new FruitQuota(this, layout.QuotaSlotRoots[i]);
            fruitQuotas.Add(quota);
            loop.Register(quota);
        }
        layout.GoodbyeButton.Clicked += Goodbye;
        layout.AllfruitButton.Clicked += Continue_Allfruit;
        layout.RetryButton.Clicked += Retry;
        layout.OutOfMovesPanel.Clicked += Tap_OutOfMoves;
        layout.RemakeButton.Clicked += OpenPopup_RemakeFlowerPattern;
        loop.Register(this);
    }

    public static ManagerGame? Instance { get; private set; }

    public GameLoop Loop { get; }

    public GameLayout Layout { get; }

    /// <summary>World container of the board: the cells and the pieces.</summary>
    public WorldNode Board { get; }

    public HolderData Holder => global.HolderData;

    /// <summary>Every piece ever made for this board (25 once built).</summary>
    public IReadOnlyList<Fruit> AllFruits => allFruits;

    public int MinFruitsForMatch => ManagerShop.IsBoostedNow(TypeBoost.Match2) ? 2 : minFruits_match;

    /// <summary>The centre of a cell on the board plane, in board space.</summary>
    public static Vector3 CellCentre(int x, int y) => new(0.5f * x - OFFSET_TILES.X, 0.5f * y - OFFSET_TILES.Y, 0f);

    public static bool OnBoard(int x, int y) => x >= 0 && y >= 0 && x < SIZE && y < SIZE;

    public Fruit? FruitAt(int x, int y) => OnBoard(x, y) ? tiles[x, y].fruit : null;

    /// <summary>The base kinds, then the extra kinds, then the required kinds, duplicates kept.</summary>
    public List<TypeFruit> TypeFruitsAll()
    {
        var list = new List<TypeFruit>(typeFruits.Count + typeFruitsPadding.Count + typeFruitsRequired.Count);
        FillTypeFruitsAll(list);
        return list;
    }

    private void FillTypeFruitsAll(List<TypeFruit> list)
    {
        list.Clear();
        list.AddRange(typeFruits);
        list.AddRange(typeFruitsPadding);
        list.AddRange(typeFruitsRequired);
    }

    private int CountTypeFruitsAll => typeFruits.Count + typeFruitsPadding.Count + typeFruitsRequired.Count;

    /// <summary>Kinds a fresh piece draws from: all lists once an animal has been fed or in the frenzy, else the base kinds.</summary>
    internal IReadOnlyList<TypeFruit> KindPoolForNewPiece()
    {
        if (ManagerBestiary.TimesFedTotalOrZero > 0 || isFrenzying)
        {
            FillTypeFruitsAll(kindScratch);
            return kindScratch;
        }
        return typeFruits;
    }

    public bool HasTrash()
    {
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                if (tiles[x, y].fruit is { stateFruit: StateFruit.Trsh }) return true;
        return false;
    }

    public int CountTrash()
    {
        var n = 0;
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                if (tiles[x, y].fruit is { stateFruit: StateFruit.Trsh }) n++;
        return n;
    }

    private bool HasState(StateFruit state)
    {
        for (var x = 0; x < SIZE; x++)
            for (var y = 0; y < SIZE; y++)
                if (tiles[x, y].fruit?.stateFruit == state) return true;
        return false;
    }

    /// <summary>Creates the piece of an empty cell: only while the board is first built.</summary>
    internal Fruit CreatePiece(int x, int y)
    {
        var fruit = new Fruit(this, piecesContainer, allFruits.Count);
        allFruits.Add(fruit);
        tiles[x, y] = new Tile(x, y, fruit);
        return fruit;
    }

    public void Update()
    {
        var busy = isAwaitingTap_allfruit;
        if (!busy && !isFrenzying && Manager_VisualEffects.Instance != null) busy = Manager_VisualEffects.Instance.IsAnimating_Affecting();
        if (!busy)
        {
            for (var x = 0; x < SIZE && !busy; x++)
                for (var y = 0; y < SIZE; y++)
                    if (tiles[x, y].fruit is { } f && f.IsMoving()) { busy = true; break; }
        }
        isShifting = busy;
        UpdateAnimalPump();
    }

    public void FixedUpdate()
    {
        var step = Loop.Clock.FixedDeltaTime;
        for (var i = 0; i < allFruits.Count; i++)
        {
            var f = allFruits[i];
            if (f.Node.ActiveSelf) f.FixedStep(step);
        }
    }

    /// <summary>Share of the shown quotas already filled, 0 when they want nothing.</summary>
    public float GetFruitQuotaPercentage()
    {
        var sum = 0;
        var total = 0;
        for (var i = 0; i < fruitQuotas.Count; i++)
        {
            if (!fruitQuotas[i].IsShown) continue;
            sum += fruitQuotas[i].value;
            total += fruitQuotas[i].valueMax;
        }
        return total > 0 ? sum / (float)total : 0f;
    }

    private bool AllShownQuotasMet()
    {
        for (var i = 0; i < fruitQuotas.Count; i++)
            if (fruitQuotas[i].IsShown && !fruitQuotas[i].IsQuotaMet) return false;
        return true;
    }

    /// <summary>The current win streak's length, as the trash rules read it.</summary>
    private int StreakLength => global.WinStreakLength;

    /// <summary>Whether a refilled piece becomes trash.</summary>
    internal bool RollTrash()
    {
        if (ManagerBestiary.TimesFedTotalOrZero <= ManagerGlobal.TIMES_FED_TRASH) return false;
        if (!CanSpawnTrash || isFrenzying) return false;
        if (CountTrash() > 2) return false;
        var rate = MathF.Min(StreakLength / 15f * 0.2f, 0.08f);
        return GameRandom.Shared.Value < rate * GetFruitQuotaPercentage();
    }

    private static readonly int[][] TrashHealthTable =
    {
        new[] { 0, 1 }, new[] { 0, 1, 2 }, new[] { 1, 2 }, new[] { 1, 2, 3 }, new[] { 2, 3 }, new[] { 2, 3, 4 }, new[] { 3, 4 },
    };

    /// <summary>The hits a new piece of trash takes, growing with the streak and the quotas' progress.</summary>
    internal int RollTrashHealth()
    {
        var s = StreakLength;
        var row = s <= 2 ? 0 : s <= 4 ? 1 : s <= 7 ? 2 : s <= 9 ? 3 : s <= 12 ? 4 : s <= 14 ? 5 : 6;
        var choices = TrashHealthTable[row];
        var h = choices[GameRandom.Shared.Range(0, choices.Length)];
        return Ease.RoundToEven(MathF.Min(2f * GetFruitQuotaPercentage(), 1f) * h);
    }
}
