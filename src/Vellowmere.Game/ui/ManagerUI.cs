using Vellowmere.Game.Board;

namespace Vellowmere.Game.Ui;

/// <summary>
/// The one entry through which menus open and close. Keeps the stack of open states and
/// shows or hides the board when the `Game` state opens or closes; the full transition
/// rules (depths, blocker, slide-ins) grow on this.
/// </summary>
public sealed class ManagerUI
{
    private readonly List<StateMenu> stack_stateMenu = new() { StateMenu.Decorating };

    public ManagerUI() => Instance = this;

    public static ManagerUI? Instance { get; private set; }

    public StateMenu StateMenu => stack_stateMenu.Count > 0 ? stack_stateMenu[^1] : StateMenu.Decorating;

    public StateMenu stateMenu_prev { get; private set; }

    public IReadOnlyList<StateMenu> Stack => stack_stateMenu;

    public event Action<StateMenu, StateMenu>? Changed;

    private readonly HashSet<StateMenu> panels = new() { StateMenu.Game, StateMenu.OutOfMoves };

    /// <summary>Whether the state has a screen to show; the board stays up rather than opening an empty one.</summary>
    public bool HasPanel(StateMenu state) => panels.Contains(state);

    public void RegisterPanel(StateMenu state) => panels.Add(state);

    public static bool IsInGame => Instance == null || Instance.StateMenu == StateMenu.Game;

    public void Set_StateMenu(StateMenu state)
    {
        var before = StateMenu;
        if (state == StateMenu.Previous || state == StateMenu.PreviousDepth)
        {
            if (stack_stateMenu.Count > 1) stack_stateMenu.RemoveAt(stack_stateMenu.Count - 1);
        }
        else if (state == StateMenu.Game || state == StateMenu.Decorating)
        {
            // The play modes sit at the bottom: opening one closes everything above.
            stack_stateMenu.Clear();
            stack_stateMenu.Add(state);
        }
        else if (before != state)
        {
            stack_stateMenu.Add(state);
        }
        var after = StateMenu;
        if (after == before) return;
        stateMenu_prev = before;
        if (before == StateMenu.Game && !ContainsGameBelow()) ManagerGame.Instance?.Board_Hide();
        if (after == StateMenu.Game) ManagerGame.Instance?.Board_Show();
        Changed?.Invoke(before, after);
    }

    private bool ContainsGameBelow() => stack_stateMenu.Count > 0 && stack_stateMenu[0] == StateMenu.Game;
}
