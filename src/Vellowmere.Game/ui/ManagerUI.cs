using System.Collections;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Progression;

namespace Vellowmere.Game.Ui;

/// <summary>
/// The one entry through which menus open and close. Keeps the stack of open states, gives each
/// state a depth (a drawing band), closes what a new state covers, shows the blocker behind popups,
/// slides menus in and sets the HUD for the state. Without a layout (bare controller tests) it keeps
/// the stack and runs the board's side only.
/// </summary>
/// <remarks>
/// Boot: the game has a single scene, so the boot step that loads the scene after the boot scene is
/// <see cref="ManagerInit.LoadGameScene"/>, which builds the game scene at once.
/// </remarks>
public sealed partial class ManagerUI : IUpdatable
{
    public const float SECONDS_TAP_LOCK = 1f;
    public const float SECONDS_SLIDE = 0.25f;
    public const float SECONDS_POPUP_REENTER = 0.1875f;
    public const float SECONDS_INTRO = 0.5f;

    /// <summary>Depth of every state, Previous and PreviousDepth included as 0.</summary>
    private static readonly int[] Depths =
    {
        0, 0,
        0, 0, 0, 0, 0,          // Game and the four decor states
        1, 1, 1, 1, 1,          // OutOfMoves, RemoveTrash, RemakeFlowerPattern, WinStreak, Quest
        2, 2, 2, 2,             // the main menus
        3,                      // InspectFriend
        4,                      // PrizeWheel
        5, 5, 5,                // the shortage popups
        6,                      // Gift
        7,                      // Got
        8,                      // Options
    };

    private readonly List<StateMenu> stack_stateMenu = new() { StateMenu.Decorating };
    private readonly Dictionary<StateMenu, int> depths = new();
    private readonly HashSet<StateMenu> panels = new() { StateMenu.Game, StateMenu.OutOfMoves };
    private readonly int[] depthMarkerIndices = new int[MenuLayout.DEPTH_COUNT];
    private GameLoop? loop;
    private MenuLayout? layout;
    private Sequence? seqTapLock;
    private int nesting;

    public ManagerUI()
    {
        Instance = this;
        for (var s = StateMenu.Previous; s <= StateMenu.Options; s++) depths[s] = Depths[(int)s];
        canTapPopupBlocker = true;
    }

    public static ManagerUI? Instance { get; private set; }

    /// <summary>The current state: the top of the stack, or Decorating when it is empty.</summary>
    public StateMenu StateMenu => stack_stateMenu.Count > 0 ? stack_stateMenu[^1] : StateMenu.Decorating;

    /// <summary>The state that the latest transition left.</summary>
    public StateMenu stateMenu_prev { get; private set; }

    public IReadOnlyList<StateMenu> Stack => stack_stateMenu;

    public IReadOnlyDictionary<StateMenu, int> dict_stateMenuDepths => depths;

    /// <summary>Where each depth's marker stood among its siblings when the layout was built.</summary>
    public IReadOnlyList<int> depthMarker_indices => depthMarkerIndices;

    public IReadOnlyList<RectNode>? depthMarker_objects => layout?.DepthMarkers;

    public ButtonNode? popup_blocker => layout?.PopupBlocker;

    /// <summary>
    /// The node the screen's vignette is drawn just over (after its backdrop), when there is one: the
    /// blocker of an announcement or the options, so a card opened over a gift's or a frenzy's
    /// vignette reads clean to its edges. Otherwise the vignette lies over the whole screen.
    /// </summary>
    public Node? ScreenVignetteCeiling =>
        StateMenu is StateMenu.Got or StateMenu.Options && layout?.PopupBlocker is { ActiveSelf: true } blocker ? blocker : null;

    /// <summary>False for a second after every transition, so a stray double tap does not close the new menu.</summary>
    public bool canTapPopupBlocker { get; private set; }

    /// <summary>When set, the next entry into Game shows the welcome talk.</summary>
    public bool pendTutorialWelcome { get; private set; }

    public MenuLayout? Layout => layout;

    /// <summary>Raised once per request, after it has settled, with the state before and after.</summary>
    public event Action<StateMenu, StateMenu>? Changed;

    /// <summary>Raised on every entry into a state; the flag is true on an opening, false on a return.</summary>
    public event Action<StateMenu, bool>? StateEntered;

    /// <summary>Raised whenever a state's close action runs.</summary>
    public event Action<StateMenu>? StateClosed;

    public static bool IsInGame => Instance == null || Instance.StateMenu == StateMenu.Game;

    public static int DepthOf(StateMenu state) => Depths[(int)state];

    public static bool IsMainMenu(StateMenu s) =>
        s is StateMenu.Bestiary or StateMenu.Rewards or StateMenu.Shop or StateMenu.Social;

    public static bool IsShortagePopup(StateMenu s) =>
        s is StateMenu.NotEnoughGold or StateMenu.NotEnoughDiamonds or StateMenu.NotEnoughFlutes;

    /// <summary>Whether the state has a screen to show; the board stays up rather than opening an empty one.</summary>
    public bool HasPanel(StateMenu state) => panels.Contains(state);

    public void RegisterPanel(StateMenu state) => panels.Add(state);

    /// <summary>The frame of a state's menu, for its owner to fill; none for the board's own states.</summary>
    public MenuPanel? Panel(StateMenu state) => layout?.Panel(state);

    /// <summary>
    /// Connects the controller to the screen: records where the depth markers stand, takes every
    /// panel's resting place, wires the controls and starts the start-up sequence.
    /// </summary>
    public void Attach(GameLoop gameLoop, MenuLayout menus)
    {
        loop = gameLoop;
        layout = menus;
        for (var d = 0; d < MenuLayout.DEPTH_COUNT; d++) depthMarkerIndices[d] = menus.DepthMarkers[d].GetSiblingIndex();
        pos_target_mascot = menus.Mascot.AnchoredPosition;
        RecordIntroPlaces();
        WireControls(menus);
        for (var s = StateMenu.Decorating; s <= StateMenu.Options; s++)
        {
            // The decor shop counts once its owner fills it: until then the board stays up after a feed.
            if (s != StateMenu.Decorating && menus.Panel(s) != null) RegisterPanel(s);
        }
        BottomHint?.SetActive(false);
        if (ManagerGlobal.Instance is { } global)
        {
            global.GoldDisplay += OnCurrencyDisplay;
            global.DiamondDisplay += OnCurrencyDisplay;
        }
        gameLoop.Register(this);
        gameLoop.Scheduler.Start(IE_Start(), this);
    }

    private IEnumerator IE_Start()
    {
        yield return new WaitUntil(() => ManagerGlobal.Instance is not { HasLoaded_Triggered: false });
        EvaluatePacingHints?.Invoke();
    }

    /// <summary>True when the state is anywhere on the stack, even covered.</summary>
    public bool Is_ShowingMenu(StateMenu state) => stack_stateMenu.Contains(state);

    /// <summary>Leaving a state for another closes it, except between two main menus or two shortage popups.</summary>
    public static bool ShouldCloseMenu(StateMenu left, StateMenu entered) =>
        !(IsMainMenu(left) && IsMainMenu(entered)) && !(IsShortagePopup(left) && IsShortagePopup(entered));

    public void Button_Previous() => Set_StateMenu(StateMenu.Previous);

    public void PendTutorialWelcome() => pendTutorialWelcome = true;

    /// <summary>The only way to change menus; Previous and PreviousDepth go back.</summary>
    public void Set_StateMenu(StateMenu request)
    {
        if (request == StateMenu) return;
        var before = StateMenu;
        nesting++;
        try
        {
            Transition(request);
        }
        finally
        {
            nesting--;
        }
        if (nesting == 0 && StateMenu != before) Changed?.Invoke(before, StateMenu);
    }

    private void Transition(StateMenu request)
    {
        // A state that leaves at once sends the request back round as Previous; a few rounds at most.
        for (var round = 0; round < 16; round++)
        {
            var target = Resolve(request, out var isOpening, out var afterGift);
            var prev = stateMenu_prev;
            var closes = ShouldCloseMenu(prev, target);
            if (closes && DepthOf(prev) >= DepthOf(target)) CloseMenu(prev);
            PlaceAtDepth(layout?.PopupBlocker, DepthOf(target));
            if (closes)
            {
                var deepest = stack_stateMenu.IndexOf(target);
                if (deepest >= 0)
                {
                    while (stack_stateMenu.Count - 1 > deepest) CloseMenu(Pop());
                    Pop();
                }
            }
            stack_stateMenu.Add(target);
            var leaveAtOnce = Enter(target, isOpening);
            RestartTapLock();
            if (leaveAtOnce)
            {
                request = StateMenu.Previous;
                continue;
            }
            if (afterGift)
            {
                Set_StateMenu(StateMenu.Decorating);
                RequestTutorialDecor();
            }
            return;
        }
        Log.Write("Menu transition gave up after leaving at once too often");
    }

    /// <summary>Names the state a request leads to, popping what a back request leaves behind.</summary>
    private StateMenu Resolve(StateMenu request, out bool isOpening, out bool afterGift)
    {
        afterGift = false;
        switch (request)
        {
            case StateMenu.PreviousDepth:
                stateMenu_prev = Pop();
                Set_StateMenu_PreviousDepth();
                if (StateMenu == StateMenu.Decorating && stateMenu_prev == StateMenu.Bestiary) RequestTutorialDecor();
                isOpening = false;
                return StateMenu;
            case StateMenu.Previous:
                stateMenu_prev = Pop();
                if (IsShortagePopup(StateMenu))
                {
                    if (!IsShortagePopup(stateMenu_prev)) CloseMenu(Pop());
                    else Set_StateMenu_PreviousDepth();
                }
                afterGift = StateMenu == StateMenu.WinStreak && stateMenu_prev == StateMenu.Gift;
                isOpening = false;
                return StateMenu;
            default:
                stateMenu_prev = StateMenu;
                isOpening = true;
                return request;
        }
    }

    /// <summary>Drops and closes the states at or above the depth of the state just left.</summary>
    public void Set_StateMenu_PreviousDepth()
    {
        var depth = DepthOf(stateMenu_prev);
        for (var i = stack_stateMenu.Count - 1; i >= 0; i--)
        {
            if (DepthOf(stack_stateMenu[i]) >= depth) continue;
            while (stack_stateMenu.Count - 1 > i) CloseMenu(Pop());
            return;
        }
    }

    private StateMenu Pop()
    {
        if (stack_stateMenu.Count == 0) return StateMenu.Decorating;
        var top = stack_stateMenu[^1];
        stack_stateMenu.RemoveAt(stack_stateMenu.Count - 1);
        return top;
    }

    /// <summary>
    /// Moves a node to the top of a depth's band: just under that depth's marker. The markers'
    /// recorded indices go stale as panels move between bands, so the marker itself is asked.
    /// </summary>
    public void PlaceAtDepth(RectNode? node, int depth)
    {
        if (layout == null || node == null) return;
        var marker = layout.DepthMarkers[Math.Clamp(depth, 0, MenuLayout.DEPTH_COUNT - 1)];
        if (node.Parent != marker.Parent) return;
        node.SetAsLastSibling();
        node.SetSiblingIndex(marker.GetSiblingIndex());
    }

    private void RestartTapLock()
    {
        canTapPopupBlocker = false;
        if (loop != null) loop.Scheduler.Restart(ref seqTapLock, (tapLock ??= new DelayRoutine(() => canTapPopupBlocker = true)).Begin(SECONDS_TAP_LOCK), this);
    }

    private DelayRoutine? tapLock;

    /// <summary>Swaps the main button's picture for its pressed variant while it is held.</summary>
    public void Update()
    {
        if (layout == null) return;
        var back = mainButtonContext == 1;
        var icon = layout.BtnDecor.IsPressed
            ? back ? MenuLayout.SPRITE_BACK_PRESSED : MenuLayout.SPRITE_DECORATE_PRESSED
            : back ? MenuLayout.SPRITE_BACK : MenuLayout.SPRITE_DECORATE;
        if (!ReferenceEquals(layout.BtnDecorIcon.Sprite, icon)) layout.BtnDecorIcon.Sprite = icon;
    }
}
