namespace Vellowmere.Game.Bestiary;

/// <summary>
/// The bestiary's progress: how often each animal and all animals together were fed.
/// Holds the counts the board reads; the bestiary pages and flutes build on it.
/// </summary>
public sealed class ManagerBestiary
{
    public static ManagerBestiary? Instance { get; private set; }

    public ManagerBestiary() => Instance = this;

    /// <summary>Feeds of every animal together; 0 until the first animal is fed.</summary>
    public int TimesFedTotal { get; set; }

    public static int TimesFedTotalOrZero => Instance?.TimesFedTotal ?? 0;
}
