namespace Vellowmere.Game.Board;

/// <summary>What one step of a resolved move did; the view plays these in order.</summary>
public enum BoardEventKind : byte
{
    /// <summary>The chain counter went up; A = its value before (the chord's pitch index).</summary>
    ComboRaised,

    /// <summary>A group of four or more: X, Y the special cell, A its rank after, B the group's size,
    /// C = 1 when it spawned the Allfruit instead of a flower, Fruit the kind; the list holds the group.</summary>
    Special,

    /// <summary>A group starts popping (the screen shakes); the list holds it.</summary>
    GroupPopped,

    /// <summary>One piece credited: X, Y, Fruit its kind; A the fruit credit, B the gold credit,
    /// C the quota slot that took it (−1: gold was paid), State = Frt when the piece leaves the board.</summary>
    Credited,

    /// <summary>The group is gone: the others are pushed away from X, Y; A the group's size.</summary>
    GroupPushed,

    /// <summary>Every shown quota is full now.</summary>
    QuotaMet,

    /// <summary>A whole-board group left the Allfruit at X, Y: the settling waits for its collection.</summary>
    AllfruitSpawned,

    /// <summary>Gravity: the piece at X, Y moved down to A, B; C the distance in cells.</summary>
    Fall,

    /// <summary>A new piece entered X, Y: Fruit, State, A its trash health, B the columns of its row
    /// still waiting (itself included).</summary>
    Refill,

    /// <summary>Every piece of this settle has been sent; a validation pass follows.</summary>
    Settled,

    /// <summary>A validation pass looks at the board.</summary>
    Validate,

    /// <summary>The feeding frenzy begins.</summary>
    FrenzyStarted,

    /// <summary>The trash at X, Y became a plain fruit of its own kind, Fruit.</summary>
    TrashCleared,

    /// <summary>An extra kind, Fruit, joined the refills of this chain.</summary>
    KindAdded,

    /// <summary>A cascade wave starts; the list holds the cells outside its groups (they darken).</summary>
    WaveStarted,

    /// <summary>One group of the wave has popped; A = 1 when another group of the wave follows.</summary>
    WaveGroupDone,

    /// <summary>The wave is over (everything lightens).</summary>
    WaveEnded,

    /// <summary>The frenzy plays the piece at X, Y (its wisp flies there).</summary>
    FrenzyPick,

    /// <summary>A flower or plant at X, Y is used: Fruit its kind, A its rank, B the pattern's arms as
    /// bits (right 1, up 2, left 4, down 8), C = 1 for a plant.</summary>
    SpecialUsed,

    /// <summary>The piece at X, Y became Fruit in State with rank A; B = 1 when the change sound plays.</summary>
    Converted,

    /// <summary>Trash at X, Y lost a hit: A its health after; at 0 or less it became a plain Fruit.</summary>
    TrashHit,

    /// <summary>One set of a plant's conversion is done; A = 1 for a set of fruits, 2 flowers, 3 plants.</summary>
    PlantSetDone,

    /// <summary>A new pattern: A its arms as bits.</summary>
    PatternChanged,

    /// <summary>A flower or plant was used: the paid remake's price falls back to its base.</summary>
    PatternUsed,

    /// <summary>The move's chain is over: the counter is back at 0.</summary>
    ComboEnded,

    /// <summary>The frenzy has played everything it could.</summary>
    FrenzyEnded,

    /// <summary>The move ends; A = 1 when trash may appear in the next move.</summary>
    MoveEnded,

    /// <summary>The bottom-row flower at X, Y became a plant.</summary>
    BecamePlant,

    /// <summary>Every quota was full: the animal is fed.</summary>
    Fed,

    /// <summary>No move is left: the visit is lost.</summary>
    GameOver,

    /// <summary>Every piece was drawn afresh until the board was playable.</summary>
    Rerolled,

    /// <summary>Trash at X, Y was tapped: its removal is offered.</summary>
    TrashTapped,
}

/// <summary>One event of a resolved move. Cell lists live in the model's cell buffer.</summary>
public struct BoardEvent
{
    public BoardEventKind Kind;
    public int X;
    public int Y;
    public int A;
    public int B;
    public int C;
    public TypeFruit Fruit;
    public StateFruit State;
    public int ListStart;
    public int ListCount;
}

/// <summary>The values of the rest of the game that the board's rules read.</summary>
public interface IBoardContext
{
    /// <summary>Feeds recorded in the bestiary, every animal counted at most six times.</summary>
    int TimesFedTotal { get; }

    /// <summary>Animals in the current win streak.</summary>
    int StreakLength { get; }

    /// <summary>Animals in the kept copy of the streak (more kinds come with it).</summary>
    int KeptStreakLength { get; }

    int AnimalsQueued { get; }

    int PlayTimeBonus { get; }

    /// <summary>The fruit one new quota asks for, drawn from the rules' stream.</summary>
    int GenerateFruitQuotaMax(bool forgiveLoss);
}

/// <summary>Which boosts are running, as the rules see them at the moment of a move.</summary>
public interface IBoardBoosts
{
    bool IsBoosted(TypeBoost boost);
}

/// <summary>No boost at all (tools and tests).</summary>
public sealed class NoBoosts : IBoardBoosts
{
    public static readonly NoBoosts Instance = new();

    public bool IsBoosted(TypeBoost boost) => false;
}

/// <summary>What a tap did.</summary>
public enum TapOutcome
{
    /// <summary>The board waits for the Allfruit's collection.</summary>
    Refused,

    /// <summary>A group too small, or an empty cell: nothing happens.</summary>
    Nothing,

    /// <summary>A group popped; the move ran to its end (or to the Allfruit).</summary>
    Popped,

    /// <summary>A flower or plant was used.</summary>
    SpecialUsed,

    /// <summary>Trash: its removal is offered.</summary>
    Trash,
}
