namespace Vellowmere.Game.Ui;

/// <summary>
/// The mascot's tutorials. Keeps which talks were asked for and whether one is showing;
/// the talks themselves grow on this.
/// </summary>
public sealed class ManagerTutorial
{
    private readonly List<string> requested = new();

    public ManagerTutorial() => Instance = this;

    public static ManagerTutorial? Instance { get; private set; }

    public static bool IsShowingTutorial => Instance?.IsShowing ?? false;

    public bool IsShowing { get; set; }

    public IReadOnlyList<string> Requested => requested;

    /// <summary>Asks for a talk; returns whether it is shown now.</summary>
    public bool Request(string tutorial)
    {
        requested.Add(tutorial);
        return false;
    }
}
