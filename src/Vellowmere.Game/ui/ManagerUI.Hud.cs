using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Board;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Progression;

namespace Vellowmere.Game.Ui;

/// <summary>The HUD switches, the back gestures, and the slides of menus, mascot and HUD.</summary>
public sealed partial class ManagerUI
{
    public const int CONTEXT_DECORATE = 0;
    public const int CONTEXT_BACK = 1;
    public const float ALPHA_LOCKED_BUTTON = 0.5f;

    private const int INTRO_NODES = 6;
    private readonly RectNode?[] introNodes = new RectNode?[INTRO_NODES];
    private readonly Vector2[] introEnds = new Vector2[INTRO_NODES];
    private readonly Vector2[] introOffsets = new Vector2[INTRO_NODES];
    private int mainButtonContext;
    private bool hudShown = true;
    private bool introPlayed;
    private Sequence? seqSlide;
    private Sequence? seqMascot;
    private Sequence? seqIntro;
    private Sequence? seqUnlockHud;

    /// <summary>The screen's safe area in canvas units; the desktop window has no cut-outs, so it is the whole canvas.</summary>
    public Vector2 SafeSize { get; set; } = new(Scene.CanvasWidth, Scene.CanvasHeight);

    /// <summary>The material of the menu sliding in; it picks the slide sound.</summary>
    public TypeMaterial material_currentMenu { get; private set; }

    /// <summary>The panel sliding in now, if any, and where it comes to rest.</summary>
    public RectNode? rt_menu_animating { get; private set; }

    public Vector2 pos_target_menu { get; private set; }

    public Vector2 pos_target_mascot { get; private set; }
    public Vector2 pos_target_decorate_shop => RestOf(StateMenu.Decorating);
    public Vector2 pos_target_decorate_place => RestOf(StateMenu.DecoratingPlacing);
    public Vector2 pos_target_decorate_inspect => RestOf(StateMenu.DecoratingInspecting);
    public Vector2 pos_target_bestiary => RestOf(StateMenu.Bestiary);
    public Vector2 pos_target_rewards => RestOf(StateMenu.Rewards);
    public Vector2 pos_target_shop => RestOf(StateMenu.Shop);
    public Vector2 pos_target_social => RestOf(StateMenu.Social);
    public Vector2 pos_target_inspectFriend => RestOf(StateMenu.InspectFriend);
    public Vector2 pos_target_prizeWheel => RestOf(StateMenu.PrizeWheel);
    public Vector2 pos_target_removeTrash => RestOf(StateMenu.RemoveTrash);
    public Vector2 pos_target_remakeFlowerPattern => RestOf(StateMenu.RemakeFlowerPattern);
    public Vector2 pos_target_popup_winstreak => RestOf(StateMenu.WinStreak);
    public Vector2 pos_target_quest => RestOf(StateMenu.Quest);
    public Vector2 pos_target_popup_notEnough_gold => RestOf(StateMenu.NotEnoughGold);
    public Vector2 pos_target_popup_notEnough_diamonds => RestOf(StateMenu.NotEnoughDiamonds);
    public Vector2 pos_target_popup_notEnough_flutes => RestOf(StateMenu.NotEnoughFlutes);
    public Vector2 pos_target_popup_got => RestOf(StateMenu.Got);
    public Vector2 pos_target_options => RestOf(StateMenu.Options);

    public ImageNode? mascot => layout?.Mascot;

    /// <summary>The main button's context: 0 the decorate picture, 1 the back arrow.</summary>
    public int MainButtonContext => mainButtonContext;

    /// <summary>Whether the main button takes taps: set for the state, and not while the board hides the bar for a move.</summary>
    public bool IsMainButtonInteractive =>
        layout == null || layout.BtnDecor.Interactable && (!hudShown || layout.BottomBar.ActiveSelf);

    private Vector2 RestOf(StateMenu state) => layout?.Panel(state)?.RestPosition ?? Vector2.Zero;

    private void WireControls(MenuLayout menus)
    {
        menus.PopupBlocker.Clicked += TapPopupBlocker;
        menus.BtnRewards.Clicked += () => ToggleMainMenu(StateMenu.Rewards);
        menus.BtnBestiary.Clicked += () => ToggleMainMenu(StateMenu.Bestiary);
        menus.BtnShop.Clicked += () => ToggleMainMenu(StateMenu.Shop);
        menus.BtnFriends.Clicked += () =>
        {
            if (StateMenu != StateMenu.Social) SocialRefreshRequested?.Invoke();
            ToggleMainMenu(StateMenu.Social);
        };
        menus.BtnDecor.Clicked += Toggle_MainButton;
        menus.BtnOptions.Clicked += () => Set_StateMenu(StateMenu == StateMenu.Options ? StateMenu.Previous : StateMenu.Options);
        for (var s = StateMenu.Decorating; s <= StateMenu.Options; s++)
        {
            if (menus.Panel(s) is not { } panel) continue;
            var state = s;
            panel.CloseButton.Clicked += () => RequestClose(state);
        }
    }

    /// <summary>Where a panel's close control leads: main menus drop their whole depth, the decor shop goes to the board.</summary>
    public static StateMenu CloseRequestOf(StateMenu state) => state switch
    {
        StateMenu.Decorating => StateMenu.Game,
        StateMenu.DecoratingViewing => StateMenu.Decorating,
        _ when IsMainMenu(state) => StateMenu.PreviousDepth,
        _ => StateMenu.Previous,
    };

    /// <summary>A main menu's HUD button: closes its menu when it is current, opens it otherwise.</summary>
    public void ToggleMainMenu(StateMenu menu) =>
        Set_StateMenu(StateMenu == menu ? StateMenu.PreviousDepth : menu);

    /// <summary>The main button: to the decor shop and back, or one step back from anything else.</summary>
    public void Toggle_MainButton()
    {
        var current = StateMenu;
        if (current is StateMenu.Game or StateMenu.DecoratingInspecting)
        {
            Set_StateMenu(StateMenu.Decorating);
            RequestTutorialDecor();
        }
        else if (current == StateMenu.Decorating) Set_StateMenu(StateMenu.Game);
        else if (IsMainMenu(current)) Set_StateMenu(StateMenu.PreviousDepth);
        else Set_StateMenu(StateMenu.Previous);
    }

    /// <summary>
    /// The platform's back key (Escape on the desktop): the main button, when it takes taps. Popups
    /// that lock the main button (the announcement, the shortages, a friend's profile, the wheel)
    /// are closed as their own close button closes them, while it is shown.
    /// </summary>
    public void OnBackKey()
    {
        var current = StateMenu;
        if (IsMainButtonInteractive) Toggle_MainButton();
        else if (layout?.Panel(current) is { CloseButton: { ActiveInHierarchy: true, Interactable: true } }) RequestClose(current);
    }

    /// <summary>What a popup's close button does: leave <paramref name="state"/> for the state it closes to, while it is current.</summary>
    private void RequestClose(StateMenu state)
    {
        if (StateMenu == state) Set_StateMenu(CloseRequestOf(state));
    }

    /// <summary>A tap on the dark layer behind a popup.</summary>
    public void TapPopupBlocker()
    {
        var current = StateMenu;
        var board = ManagerGame.Instance;
        if (IsSocialLoading() || !canTapPopupBlocker) return;
        if (current == StateMenu.OutOfMoves && board is not { isAwaitingTap_outOfMoves: true }) return;
        if (IsShortagePopup(current) || current is StateMenu.Gift or StateMenu.WinStreak) return;
        if (current == StateMenu.PrizeWheel)
        {
            WheelSpinRequested?.Invoke();
            return;
        }
        if (IsMainMenu(current))
        {
            Set_StateMenu(StateMenu.PreviousDepth);
            return;
        }
        if (board is { isAwaitingTap_allfruit: true })
        {
            board.Tap_Allfruit();
            Set_StateMenu(StateMenu.Previous);
        }
        else if (board is { isAwaitingTap_outOfMoves: true }) board.Tap_OutOfMoves();
        else Set_StateMenu(StateMenu.Previous);
    }

    /// <summary>Shows or hides the counters (each only with a balance), the boost icons and the bottom bar.</summary>
    public void Toggle_HUD(bool b)
    {
        hudShown = b;
        if (layout == null) return;
        RefreshCounters();
        layout.BoostIcons.SetActive(b);
        layout.BottomBar.SetActive(b);
    }

    private void RefreshCounters()
    {
        if (layout == null) return;
        var global = ManagerGlobal.Instance;
        layout.GoldCounter.SetActive(hudShown && global is { Gold: > 0 });
        layout.DiamondCounter.SetActive(hudShown && global is { Diamonds: > 0 });
    }

    // A balance that appears or runs out shows or hides its counter while the HUD is up.
    private void OnCurrencyDisplay(int amount, bool buffered) => RefreshCounters();

    /// <summary>Sets the five bottom buttons interactive or not: rewards, bestiary, decorate, shop, friends.</summary>
    public void Toggle_HUDBottomButtons(bool rewards, bool bestiary, bool decorate, bool shop, bool friends)
    {
        EvaluatePacingHints?.Invoke();
        if (layout == null) return;
        SetInteractable(layout.BtnRewards, rewards);
        SetInteractable(layout.BtnBestiary, bestiary);
        SetInteractable(layout.BtnDecor, decorate);
        SetInteractable(layout.BtnShop, shop);
        SetInteractable(layout.BtnFriends, friends);
    }

    /// <summary>Locks or frees every HUD button: the bottom five, options and the quest button.</summary>
    public void SetActive_HUDButtons(bool b)
    {
        if (QuestButton != null) SetInteractable(QuestButton, b);
        if (layout == null) return;
        for (var i = 0; i < 5; i++) SetInteractable(layout.BottomButtonAt(i), b);
        SetInteractable(layout.BtnOptions, b);
    }

    private static void SetInteractable(ButtonNode button, bool b)
    {
        button.Interactable = b;
        button.Alpha = b ? 1f : ALPHA_LOCKED_BUTTON;
    }

    /// <summary>The main button's picture and label: 0 decorate, 1 back.</summary>
    public void SetButtonContext(int type)
    {
        mainButtonContext = type == CONTEXT_BACK ? CONTEXT_BACK : CONTEXT_DECORATE;
        if (layout == null) return;
        var back = mainButtonContext == CONTEXT_BACK;
        layout.BtnDecorIcon.Sprite = back ? MenuLayout.SPRITE_BACK : MenuLayout.SPRITE_DECORATE;
        layout.BtnDecorLabel.Text = back ? "Back" : "Decorate";
    }

    // The board can still be moving pieces when it comes back; the HUD frees itself once it settles.
    private void UnlockHudWhenSettled()
    {
        seqUnlockHud?.Stop();
        if (loop == null) return;
        seqUnlockHud = loop.Scheduler.Start(IE_UnlockHudWhenSettled(), this);
    }

    private IEnumerator IE_UnlockHudWhenSettled()
    {
        yield return new WaitUntil(() => ManagerGame.Instance is not { isShifting: true });
        if (StateMenu != StateMenu.Game) yield break;
        Toggle_HUDBottomButtons(true, true, true, true, true);
        SetActive_HUDButtons(true);
    }

    private Curve? EaseOut => ManagerGlobal.Instance?.HolderData.curve_expoEaseOut;

    private float Ease01(float t) => Ease.Clamp01(EaseOut?.Evaluate(t) ?? Ease.ExpoOut(t));

    /// <summary>Slides a panel up from below the safe area to its resting place.</summary>
    public void Animate_OpenMenu(RectNode panel, Vector2 rest)
    {
        if (rt_menu_animating != null && seqSlide is { IsRunning: true })
        {
            rt_menu_animating.AnchoredPosition = pos_target_menu;
            // A popup cut short while blinked out must not stay hidden.
            if (OpenPanelOf(rt_menu_animating) is { IsOpen: true }) rt_menu_animating.SetActive(true);
        }
        seqSlide?.Stop();
        rt_menu_animating = panel;
        pos_target_menu = rest;
        if (loop == null)
        {
            panel.AnchoredPosition = rest;
            rt_menu_animating = null;
            return;
        }
        loop.Scheduler.Restart(ref seqSlide, (openMenu ??= new OpenMenuRoutine(this)).Begin(panel, rest), this);
    }

    private OpenMenuRoutine? openMenu;

    /// <summary>The panel slides up from below the safe area along the ease, with its material's sound; the menus' own routine, run for every opening.</summary>
    private sealed class OpenMenuRoutine(ManagerUI ui) : Routine
    {
        private RectNode panel = null!;
        private Vector2 rest;
        private Vector2 start;
        private MenuPanel? owner;
        private float t;

        public IEnumerator Begin(RectNode slid, Vector2 restPosition)
        {
            panel = slid;
            rest = restPosition;
            return FromStart();
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    start = new Vector2(0f, -(ui.SafeSize.Y * 0.5f + panel.Size.Y));
                    panel.AnchoredPosition = start;
                    owner = ui.OpenPanelOf(panel);
                    if (owner != null && (owner.State == StateMenu.Got || IsShortagePopup(owner.State)))
                    {
                        // Popups that follow one another blink out first, so the new one reads as new.
                        panel.SetActive(false);
                        step = 1;
                        Current = WaitSeconds(SECONDS_POPUP_REENTER);
                        return true;
                    }
                    goto case 2;
                case 1:
                    Current = null;
                    if (!owner!.IsOpen)
                    {
                        step = 4;
                        return false;
                    }
                    panel.SetActive(true);
                    goto case 2;
                case 2:
                    Sounds.Play(SlideSound(ui.material_currentMenu));
                    t = 0f;
                    step = 3;
                    break;
                case 3:
                    t += ui.loop!.Clock.DeltaTime;
                    break;
                default:
                    return false;
            }
            if (t < SECONDS_SLIDE)
            {
                panel.AnchoredPosition = start + (rest - start) * ui.Ease01(t / SECONDS_SLIDE);
                return true;
            }
            panel.AnchoredPosition = rest;
            ui.rt_menu_animating = null;
            step = 4;
            return false;
        }
    }

    public static SoundId SlideSound(TypeMaterial material) => material switch
    {
        TypeMaterial.Stone => SoundId.Sound_StoneSlide,
        TypeMaterial.Wood => SoundId.Sound_WoodSlide,
        _ => SoundId.Sound_PaperSlide,
    };

    private MenuPanel? OpenPanelOf(RectNode root)
    {
        if (layout == null) return null;
        for (var s = StateMenu.Decorating; s <= StateMenu.Options; s++)
            if (layout.Panel(s) is { } p && p.Root == root) return p;
        return null;
    }

    /// <summary>Shows or hides the mascot; with both flags it slides in from beyond the bottom-left corner.</summary>
    public void ToggleMascot(bool b, bool willAnimate)
    {
        if (layout == null) return;
        seqMascot?.Stop();
        var figure = layout.Mascot;
        if (b) PlaceAtDepth(figure, DepthOf(StateMenu));
        if (!(b && willAnimate) || loop == null)
        {
            figure.SetActive(b);
            figure.AnchoredPosition = pos_target_mascot;
            return;
        }
        figure.SetActive(true);
        seqMascot = loop.Scheduler.Start(IE_SlideMascot(figure), this);
    }

    private IEnumerator IE_SlideMascot(ImageNode figure)
    {
        var size = figure.Size;
        var start = new Vector2(-(SafeSize.X * 0.5f + size.X), -(SafeSize.Y * 0.5f + size.Y));
        var end = pos_target_mascot;
        for (var t = 0f; t < SECONDS_SLIDE; t += loop!.Clock.DeltaTime)
        {
            figure.AnchoredPosition = start + (end - start) * Ease01(t / SECONDS_SLIDE);
            yield return null;
        }
        figure.AnchoredPosition = end;
    }

    private void RecordIntroPlaces()
    {
        if (layout == null) return;
        // Top, top, top, bottom, left, right: each comes in from one own size beyond its side.
        introNodes[0] = layout.GoldCounter;
        introNodes[1] = layout.DiamondCounter;
        introNodes[2] = layout.BtnOptions;
        introNodes[3] = layout.BottomBar;
        introNodes[4] = layout.SideLeft;
        introNodes[5] = layout.SideRight;
        for (var i = 0; i < INTRO_NODES; i++)
        {
            var node = introNodes[i]!;
            introEnds[i] = node.AnchoredPosition;
            var size = node.Size;
            introOffsets[i] = i switch
            {
                < 3 => new Vector2(0f, size.Y),
                3 => new Vector2(0f, -size.Y),
                4 => new Vector2(-size.X, 0f),
                _ => new Vector2(size.X, 0f),
            };
        }
    }

    // The board enters Game once its records are in; the HUD slides in with that first entry.
    private void PlayIntroOnce()
    {
        if (introPlayed || loop == null || layout == null) return;
        introPlayed = true;
        Animate_Intro();
    }

    /// <summary>Slides the HUD in from beyond the screen's edges.</summary>
    public Sequence? Animate_Intro()
    {
        if (loop == null || layout == null) return null;
        seqIntro?.Stop();
        seqIntro = loop.Scheduler.Start(IE_Animate_Intro(), this);
        return seqIntro;
    }

    private IEnumerator IE_Animate_Intro()
    {
        for (var t = 0f; t < SECONDS_INTRO; t += loop!.Clock.DeltaTime)
        {
            var c = Ease01(t / SECONDS_INTRO);
            for (var i = 0; i < INTRO_NODES; i++)
            {
                var start = introEnds[i] + introOffsets[i];
                introNodes[i]!.AnchoredPosition = start + (introEnds[i] - start) * c;
            }
            yield return null;
        }
        for (var i = 0; i < INTRO_NODES; i++) introNodes[i]!.AnchoredPosition = introEnds[i];
    }
}
