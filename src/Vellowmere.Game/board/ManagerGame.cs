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
    public int minFruits_match = BoardModel.MIN_FRUITS_MATCH;
    public int minFruits_flower = BoardModel.MIN_FRUITS_FLOWER;
    public bool isShifting;

    /// <summary>From start-up until the opening drop has landed: taps wait for the board to be seen.</summary>
    public bool isPlayingIntro;

    /// <summary>A fruit move is being played (from its tap until its chain is over).</summary>
    public bool isComboing;
    public bool isLeavingFrenzy;
    public bool isEmphasizingPattern;
    public bool isAwaitingTap_outOfMoves;
    public bool isAwaitingTap_allfruit;
    public bool createNewBoard;
    public bool animateAnimal;
    public bool pend_tutorialFlower;
    public bool pend_tutorialPlant;
    public int retryCost;
    public readonly List<Tile> tiles_hint = new(25);
    public bool HasLoaded_game;

    private bool frenzyShown;

    /// <summary>The board's rules; the view only plays what they decide.</summary>
    public BoardModel Model { get; }

    /// <summary>The visit around the model: credits, feeding, losing and the board record.</summary>
    public BoardVisit Visit { get; }

    /// <summary>The feeding frenzy is being shown. Setting it also tells the rules (tools and tests).</summary>
    public bool isFrenzying
    {
        get => frenzyShown;
        set
        {
            frenzyShown = value;
            Model.isFrenzying = value;
        }
    }

    public int comboFactor
    {
        get => Model.comboFactor;
        set => Model.comboFactor = value;
    }

    /// <summary>Every shown quota is full (as the rules have it).</summary>
    public bool isQuotaMet
    {
        get => Model.isQuotaMet;
        set => Model.isQuotaMet = value;
    }

    public bool CanSpawnTrash
    {
        get => Model.CanSpawnTrash;
        set => Model.CanSpawnTrash = value;
    }

    public bool ForgiveLoss
    {
        get => Model.ForgiveLoss;
        set => Model.ForgiveLoss = value;
    }

    public bool leeway_allfruit
    {
        get => Model.leeway_allfruit;
        set => Model.leeway_allfruit = value;
    }

    public bool[] shapeBools => Model.shapeBools;
    public List<TypeFruit> typeFruits => Model.typeFruits;
    public List<TypeFruit> typeFruitsPadding => Model.typeFruitsPadding;
    public List<TypeFruit> typeFruitsRequired => Model.typeFruitsRequired;

    /// <summary>Hidden pieces waiting for a refill; pieces are never created during play.</summary>
    public readonly Stack<Fruit> pool_fruits = new(SIZE * SIZE);

    public readonly List<FruitQuota> fruitQuotas = new(GameLayout.QuotaSlots);

    private readonly List<Fruit> allFruits = new(SIZE * SIZE);
    private readonly WorldNode piecesContainer;
    private readonly ManagerGlobal global;

    public ManagerGame(GameLoop loop, GameLayout layout, ManagerGlobal global)
    {
        Instance = this;
        Loop = loop;
        Layout = layout;
        this.global = global;
        Model = new BoardModel(GameRandom.Shared, new GameBoardContext(global), ShopBoosts.Instance);
        Visit = new BoardVisit(Model, global);
        Visit.VisitorChanged += OnVisitorChanged;
        Visit.AnimalFed += OpenBookOnFed;
        Visit.MenuRequested += state => ManagerUI.Instance?.Set_StateMenu(state == StateMenu.Decorating && ManagerUI.Instance.HasPanel(StateMenu.Decorating) ? StateMenu.Decorating : StateMenu.Game);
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
        // The board's routines and the sequences it runs them in are made with it, so not even the
        // first move of a session allocates.
        playMove = new PlayMoveRoutine(this);
        validate = new ValidateRoutine(this);
        hint = new HintRoutine(this);
        frenzyShake = new FrenzyShakeRoutine(this);
        frenzyClosing = new DelayRoutine(() => isLeavingFrenzy = false);
        animalScale = new AnimalScaleTween(this);
        animalEnter = new AnimalEnterTween(this);
        patternEnter = new PatternScaleRoutine(this, emphasize: false);
        patternEmphasize = new PatternScaleRoutine(this, emphasize: true);
        var scheduler = loop.Scheduler;
        seqTap = scheduler.Prepare(this);
        seqHint = scheduler.Prepare(this);
        seqFrenzy = scheduler.Prepare(this);
        seqAnimal = scheduler.Prepare(this);
        seqPatternEnter = scheduler.Prepare(this);
        seqPatternEmphasize = scheduler.Prepare(this);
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

    public int MinFruitsForMatch => Model.MinFruitsForMatch;

    /// <summary>The centre of a cell on the board plane, in board space.</summary>
    public static Vector3 CellCentre(int x, int y) => new(0.5f * x - OFFSET_TILES.X, 0.5f * y - OFFSET_TILES.Y, 0f);

    public static bool OnBoard(int x, int y) => x >= 0 && y >= 0 && x < SIZE && y < SIZE;

    public Fruit? FruitAt(int x, int y) => OnBoard(x, y) ? tiles[x, y].fruit : null;

    /// <summary>The base kinds, then the extra kinds, then the required kinds, duplicates kept.</summary>
    public List<TypeFruit> TypeFruitsAll()
    {
        var list = new List<TypeFruit>(Model.CountTypeFruitsAll);
        Model.FillTypeFruitsAll(list);
        return list;
    }

    public bool HasTrash() => Model.HasTrash();

    public int CountTrash() => Model.CountTrash();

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
    public float GetFruitQuotaPercentage() => Model.GetFruitQuotaPercentage();

    /// <summary>Whether a refilled piece becomes trash.</summary>
    internal bool RollTrash() => Model.RollTrash();

    /// <summary>The hits a new piece of trash takes, growing with the streak and the quotas' progress.</summary>
    internal int RollTrashHealth() => Model.RollTrashHealth();

    /// <summary>Shows every cell as the model has it, making the pieces of empty cells (only while the board is first built).</summary>
    internal void ShowBoardAsModel()
    {
        for (var y = SIZE - 1; y >= 0; y--)
        {
            for (var x = 0; x < SIZE; x++)
            {
                ref var p = ref Model.Cell(x, y);
                var f = tiles[x, y].fruit ?? (pool_fruits.Count > 0 ? pool_fruits.Pop() : CreatePiece(x, y));
                tiles[x, y] = new Tile(x, y, f);
                f.StopAllAnimations();
                f.SetVisible(true);
                f.Show(CellCentre(x, y), p.Kind, p.State, p.Rank, p.Health);
            }
        }
    }

    /// <summary>Shows the quota slots as the model has them (new or loaded quotas: no buffers).</summary>
    internal void ShowQuotasAsModel()
    {
        for (var i = 0; i < fruitQuotas.Count && i < Model.Quotas.Count; i++)
        {
            var q = Model.Quotas[i];
            fruitQuotas[i].Load(q.Value, q.Max, FruitKinds.Name(q.Kind), q.Shown);
        }
    }
}
