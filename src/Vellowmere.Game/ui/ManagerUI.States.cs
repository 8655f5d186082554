using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Board;
using Vellowmere.Game.Shop;

namespace Vellowmere.Game.Ui;

/// <summary>What each state does on entry and on close, and the hooks of the menus' owners.</summary>
public sealed partial class ManagerUI
{
    /// <summary>Whether the animal queue is empty: Game then shows the come-back-later notice instead of the board. Set by the queue.</summary>
    public Func<bool>? IsQueueEmpty { get; set; }

    /// <summary>Raised with true when Game shows the come-back-later notice, false when it hides it.</summary>
    public event Action<bool>? ComeBackLaterToggled;

    /// <summary>Raised when the quest button should be shown (Game) or hidden (the decor shop).</summary>
    public event Action<bool>? QuestButtonToggled;

    /// <summary>The quest button of the HUD, once the quests build it; locked with the other HUD buttons.</summary>
    public ButtonNode? QuestButton { get; set; }

    /// <summary>The decor shop's bottom hint, once it exists; hidden at start and when the shop closes.</summary>
    public Node? BottomHint { get; set; }

    /// <summary>Whether today's prize wheel has been spun already: the wheel then does not open.</summary>
    public Func<bool> IsWheelFinished { get; set; } = () => false;

    /// <summary>Whether a gift waits to be opened: without one the gift state leaves at once.</summary>
    public Func<bool> IsGiftLeft { get; set; } = () => ManagerGift.Instance is { PendingCount: > 0 };

    /// <summary>Whether the social panel is still loading: blocker taps wait for it.</summary>
    public Func<bool> IsSocialLoading { get; set; } = () => false;

    /// <summary>A tap on the blocker behind the prize wheel spins it.</summary>
    public event Action? WheelSpinRequested;

    /// <summary>The friends button asks for fresh social content before the social panel opens.</summary>
    public event Action? SocialRefreshRequested;

    /// <summary>Re-evaluates the HUD's pacing hints; set by the hints.</summary>
    public Action? EvaluatePacingHints { get; set; }

    /// <summary>The animal the bestiary opens on: the board's visitor when opened from the out-of-moves popup, else none.</summary>
    public string? BestiaryFocusAnimalId { get; private set; }

    /// <summary>
    /// Runs one state's entry. Returns true when the state asks to be left at once.
    /// Every state from OutOfMoves on places its panel at its depth first.
    /// </summary>
    private bool Enter(StateMenu state, bool isOpening)
    {
        var panel = layout?.Panel(state);
        var board = ManagerGame.Instance;
        if (DepthOf(state) >= 1)
            PlaceAtDepth(state == StateMenu.OutOfMoves ? board?.Layout.GameOverPanel : panel?.Root, DepthOf(state));
        switch (state)
        {
            case StateMenu.Game:
                if (IsQueueEmpty?.Invoke() == true)
                {
                    board?.Board_Hide();
                    ComeBackLaterToggled?.Invoke(true);
                }
                else
                {
                    ComeBackLaterToggled?.Invoke(false);
                    board?.Board_Show();
                }
                QuestButton?.SetActive(true);
                QuestButtonToggled?.Invoke(true);
                if (pendTutorialWelcome)
                {
                    ManagerTutorial.Instance?.ShowTutorial_Welcome();
                    pendTutorialWelcome = false;
                }
                ShowBlocker(false);
                Toggle_HUD(true);
                if (board is { isShifting: true })
                {
                    Toggle_HUDBottomButtons(false, false, false, false, false);
                    UnlockHudWhenSettled();
                }
                else
                {
                    Toggle_HUDBottomButtons(true, true, true, true, true);
                    SetActive_HUDButtons(true);
                }
                SetButtonContext(0);
                PlayIntroOnce();
                break;
            case StateMenu.Decorating:
                panel?.Open(isOpening);
                QuestButton?.SetActive(false);
                QuestButtonToggled?.Invoke(false);
                ShowBlocker(false);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(true, true, true, true, true);
                SetButtonContext(1);
                break;
            case StateMenu.DecoratingPlacing:
                panel?.Open(isOpening);
                ShowBlocker(false);
                Toggle_HUD(false);
                SetButtonContext(1);
                break;
            case StateMenu.DecoratingInspecting:
                panel?.Open(isOpening);
                ShowBlocker(false);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(true, true, true, true, true);
                SetButtonContext(1);
                break;
            case StateMenu.DecoratingViewing:
                panel?.Open(isOpening);
                layout?.BtnOptions.SetActive(false);
                ShowBlocker(false);
                Toggle_HUD(false);
                break;
            case StateMenu.OutOfMoves:
                // The board shows and animates its own popup.
                ShowBlocker(true);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(false, true, false, false, false);
                break;
            case StateMenu.RemoveTrash:
            case StateMenu.RemakeFlowerPattern:
            case StateMenu.Quest:
                panel?.Open(isOpening);
                ShowBlocker(true);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(false, false, true, false, false);
                SetButtonContext(1);
                break;
            case StateMenu.WinStreak:
                panel?.Open(isOpening);
                ShowBlocker(true);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(false, false, false, false, false);
                break;
            case StateMenu.Bestiary:
                BestiaryFocusAnimalId = stateMenu_prev == StateMenu.OutOfMoves ? board?.CurrentAnimalId : null;
                panel?.Open(isOpening);
                ShowBlocker(true);
                Toggle_HUD(true);
                if (Is_ShowingMenu(StateMenu.OutOfMoves)) Toggle_HUDBottomButtons(false, true, false, false, false);
                else Toggle_HUDBottomButtons(true, true, true, true, true);
                SetButtonContext(1);
                break;
            case StateMenu.Rewards:
            case StateMenu.Shop:
            case StateMenu.Social:
            case StateMenu.Options:
                panel?.Open(isOpening);
                ShowBlocker(true);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(true, true, true, true, true);
                SetButtonContext(1);
                break;
            case StateMenu.InspectFriend:
                panel?.Open(isOpening);
                ShowBlocker(true);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(false, false, false, false, false);
                break;
            case StateMenu.PrizeWheel:
                if (IsWheelFinished()) return true;
                panel?.Open(isOpening);
                ShowBlocker(true);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(false, false, false, false, false);
                break;
            case StateMenu.NotEnoughGold:
            case StateMenu.NotEnoughDiamonds:
            case StateMenu.NotEnoughFlutes:
            case StateMenu.Got:
                panel?.Open(isOpening);
                ToggleMascot(true, isOpening);
                ShowBlocker(true);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(false, false, false, false, false);
                break;
            case StateMenu.Gift:
                if (!IsGiftLeft()) return true;
                panel?.Open(isOpening);
                ToggleMascot(false, false);
                ShowBlocker(true);
                Toggle_HUD(true);
                Toggle_HUDBottomButtons(false, false, false, false, false);
                break;
        }
        if (isOpening && panel?.Slide is { } material)
        {
            material_currentMenu = material;
            Animate_OpenMenu(panel.Root, panel.RestPosition);
        }
        ApplyLayers();
        StateEntered?.Invoke(state, isOpening);
        return false;
    }

    /// <summary>Runs one state's close action without touching the stack.</summary>
    public void CloseMenu(StateMenu state)
    {
        var board = ManagerGame.Instance;
        switch (state)
        {
            case StateMenu.Game:
                board?.Board_Hide();
                ComeBackLaterToggled?.Invoke(false);
                break;
            case StateMenu.Decorating:
                BottomHint?.SetActive(false);
                break;
            case StateMenu.DecoratingViewing:
                layout?.BtnOptions.SetActive(true);
                break;
            case StateMenu.OutOfMoves:
                board?.Layout.GameOverPanel.SetActive(false);
                break;
            case StateMenu.NotEnoughGold:
            case StateMenu.NotEnoughDiamonds:
            case StateMenu.NotEnoughFlutes:
            case StateMenu.Got:
                ToggleMascot(false, false);
                break;
        }
        layout?.Panel(state)?.Close();
        StateClosed?.Invoke(state);
    }

    /// <summary>The material a state's panel slides in with on an opening; none for states that do not slide.</summary>
    public static TypeMaterial? SlideMaterialOf(StateMenu state) => state switch
    {
        StateMenu.Decorating or StateMenu.WinStreak or StateMenu.Quest or StateMenu.Bestiary or StateMenu.Rewards
            or StateMenu.Shop or StateMenu.Social or StateMenu.PrizeWheel or StateMenu.Options => TypeMaterial.Wood,
        StateMenu.DecoratingPlacing or StateMenu.DecoratingInspecting or StateMenu.NotEnoughGold
            or StateMenu.NotEnoughDiamonds or StateMenu.NotEnoughFlutes => TypeMaterial.Stone,
        StateMenu.RemoveTrash or StateMenu.RemakeFlowerPattern or StateMenu.InspectFriend or StateMenu.Got => TypeMaterial.Paper,
        _ => null,
    };

    private void ShowBlocker(bool shown) => layout?.PopupBlocker.SetActive(shown);

    /// <summary>The decor talk, asked for at the moments the decor shop opens.</summary>
    public void RequestTutorialDecor() => ManagerTutorial.Instance?.ShowTutorial_Decor();
}
