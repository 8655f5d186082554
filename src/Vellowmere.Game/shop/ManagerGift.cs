namespace Vellowmere.Game.Shop;

/// <summary>
/// Gift presentation: every reward a player receives is shown as a gift. Keeps the gifts waiting
/// to be opened, in order; the gift box and its burst of items grow on this.
/// </summary>
public sealed class ManagerGift
{
    private readonly Queue<IReadOnlyList<Reward>> pending = new();

    public ManagerGift() => Instance = this;

    public static ManagerGift? Instance { get; private set; }

    public int PendingCount => pending.Count;

    public IReadOnlyList<Reward>? Peek() => pending.Count > 0 ? pending.Peek() : null;

    public event Action<IReadOnlyList<Reward>>? GiftOpened;

    /// <summary>Opens a gift holding the rewards.</summary>
    public void Init(IReadOnlyList<Reward> rewards)
    {
        pending.Enqueue(rewards);
        GiftOpened?.Invoke(rewards);
    }

    /// <summary>The player opened the front gift.</summary>
    public IReadOnlyList<Reward>? Open() => pending.Count > 0 ? pending.Dequeue() : null;
}
