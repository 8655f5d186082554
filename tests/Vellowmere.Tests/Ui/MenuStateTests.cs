/*
 * Tests how ManagerUI moves between menu states and what the player sees and can tap in each. A
 * test starts from NewGame, changes state through Set_StateMenu, a button click, a blocker tap or
 * the back key, then checks the stack, the panels, the HUD and the events raised. Panels slide in
 * and blocker taps are locked for a while after a transition, so the tests run the host for a set
 * time before they look at rest positions or tap. Hooks such as IsGiftLeft are replaced to force a
 * case.
 */
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Effects;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Ui;

/// <summary>
/// The last entry of the stack is the current state, and the ones before it are what lies
/// underneath. Previous and PreviousDepth are passed to Set_StateMenu like states but are commands:
/// they take entries off and leave a real state on top.
/// </summary>
public class MenuStateTests
{
    /// <summary>A point the blocker covers and no panel or HUD button does.</summary>
    private static readonly Vector2 BlockerPoint = new(1060f, 200f);

    /// <summary>
    /// A started game on the board, past the tap lock of its first transition, for a player far
    /// enough on that the pacing hints show every bottom button.
    /// </summary>
    private static HeadlessHost NewGame()
    {
        var host = BoardFixture.NewHost(5);
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        host.Game.Global.dl = 2;
        // Called after the values above are set, so that the hints are worked out from them. The
        // run that follows lasts 1.1 seconds, just over the one-second tap lock.
        host.Game.Ui.EvaluatePacingHints?.Invoke();
        host.RunSeconds(1.1f);
        return host;
    }

    private static ManagerUI Ui(HeadlessHost host) => host.Game.Ui;

    private static bool Shown(HeadlessHost host, string name) => host.Find(name)!.ActiveInHierarchy;

    /// <summary>
    /// Counts how often the talk was asked for, so tests can tell a second arrival in the decor
    /// shop from the first.
    /// </summary>
    private static int DecorTalks(HeadlessHost host) => host.Game.Tutorial.AskCount(TypeTutorial.DECOR);

    /// <summary>
    /// Checks first that the blocker is the topmost node at the point. A tap that then does nothing
    /// was refused by the state's rules and not caught by another node. The blocker must therefore
    /// be showing, and the frame afterwards lets the tap be handled.
    /// </summary>
    private static void TapBlocker(HeadlessHost host)
    {
        Assert.Same(host.Find("popup_blocker"), host.Loop.Scene.HitTest(BlockerPoint));
        host.Loop.Pointer.Tap(BlockerPoint);
        host.RunFrames(1);
    }

    /// <summary>
    /// Looks at Interactable, not at visibility. The names come back in the order of this list, and
    /// the tests' expected arrays depend on that order.
    /// </summary>
    private static string[] InteractiveBottomButtons(HeadlessHost host) =>
        new[] { "btn_rewards", "btn_bestiary", "btn_decor", "btn_shop", "btn_friends" }
            .Where(n => ((ButtonNode)host.Find(n)!).Interactable).ToArray();

    /// <summary>
    /// Decorating lies on the stack under Game from the start, yet its panel stays hidden: being on
    /// the stack does not by itself show a panel.
    /// </summary>
    [Fact]
    public void The_board_opens_Game_over_Decorating_with_the_whole_HUD_free()
    {
        var host = NewGame();
        var ui = Ui(host);

        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game }, ui.Stack);
        Assert.False(Shown(host, "panel_Decorating"));
        Assert.False(Shown(host, "popup_blocker"));
        Assert.Equal(5, InteractiveBottomButtons(host).Length);
        Assert.Equal("Decorate", host.ReadText("btn_decor_label"));
        Assert.True(host.Board.Board.ActiveSelf);
        // The decor shop has its screen, so a feed may lead to it.
        Assert.True(ui.HasPanel(StateMenu.Decorating));
        Assert.True(ui.HasPanel(StateMenu.Game) && ui.HasPanel(StateMenu.Options) && ui.HasPanel(StateMenu.Got));
    }

    /// <summary>
    /// Got is looked up by its message text, txt_got, since it has no title node in this list. The
    /// half second lets the slide finish, so the panel can be compared with its rest position, and
    /// Opened must have fired once by then.
    /// </summary>
    [Theory]
    [InlineData(StateMenu.Decorating, "panel_Decorating_title", "Decorate")]
    [InlineData(StateMenu.RemoveTrash, "panel_RemoveTrash_title", "Remove Trash")]
    [InlineData(StateMenu.RemakeFlowerPattern, "panel_RemakeFlowerPattern_title", "New Pattern")]
    [InlineData(StateMenu.WinStreak, "panel_WinStreak_title", "Win Streak")]
    [InlineData(StateMenu.Quest, "panel_Quest_title", "Quest")]
    [InlineData(StateMenu.Bestiary, "panel_Bestiary_title", "Bestiary")]
    [InlineData(StateMenu.Rewards, "panel_Rewards_title", "Rewards")]
    [InlineData(StateMenu.Shop, "panel_Shop_title", "Shop")]
    [InlineData(StateMenu.Social, "panel_Social_title", "Friends")]
    [InlineData(StateMenu.InspectFriend, "panel_InspectFriend_title", "Profile")]
    [InlineData(StateMenu.PrizeWheel, "panel_PrizeWheel_title", "Prize Wheel")]
    [InlineData(StateMenu.NotEnoughGold, "panel_NotEnoughGold_title", "Not enough gold")]
    [InlineData(StateMenu.NotEnoughDiamonds, "panel_NotEnoughDiamonds_title", "Not enough diamonds")]
    [InlineData(StateMenu.NotEnoughFlutes, "panel_NotEnoughFlutes_title", "Not enough flutes")]
    [InlineData(StateMenu.Gift, "panel_Gift_title", "Gift")]
    [InlineData(StateMenu.Got, "txt_got", "")]
    [InlineData(StateMenu.Options, "panel_Options_title", "Options")]
    public void Every_menu_opens_its_own_titled_panel_with_a_content_area(StateMenu state, string titleNode, string title)
    {
        var host = NewGame();
        var ui = Ui(host);
        // Without a gift left the Gift state is refused, and its case would stay on the board.
        ui.IsGiftLeft = () => true;
        var panel = ui.Panel(state)!;
        var opened = 0;
        panel.Opened += _ => opened++;

        ui.Set_StateMenu(state);
        host.RunSeconds(0.5f);

        Assert.Equal(state, ui.StateMenu);
        Assert.Same(host.Find("panel_" + state), panel.Root);
        Assert.True(panel.Root.ActiveInHierarchy);
        Assert.Equal(title, ((TextNode)host.Find(titleNode)!).Text);
        Assert.Same(panel.Root, panel.Content.Parent);
        Assert.Equal(1, opened);
        Assert.Equal(panel.RestPosition, panel.Root.AnchoredPosition);
    }

    /// <summary>
    /// The button of the menu that is already open works as a way back. The board stays active
    /// behind the panel, and Closed fires once for the whole round.
    /// </summary>
    [Fact]
    public void The_bestiary_button_opens_the_bestiary_and_tapped_again_returns_to_the_board()
    {
        var host = NewGame();
        var ui = Ui(host);
        var closed = 0;
        ui.Panel(StateMenu.Bestiary)!.Closed += () => closed++;

        host.Click("btn_bestiary");
        Assert.Equal(StateMenu.Bestiary, ui.StateMenu);
        Assert.True(Shown(host, "panel_Bestiary") && Shown(host, "popup_blocker"));
        Assert.Equal("Back", host.ReadText("btn_decor_label"));
        Assert.True(host.Board.Board.ActiveSelf);

        host.Click("btn_bestiary");
        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game }, ui.Stack);
        Assert.False(Shown(host, "panel_Bestiary"));
        Assert.False(Shown(host, "popup_blocker"));
        Assert.Equal(1, closed);
        Assert.Equal("Decorate", host.ReadText("btn_decor_label"));
    }

    /// <summary>
    /// Shop and Bestiary share a depth, so PreviousDepth takes both off and lands on Game, where
    /// Previous is the command for a single step back. The previous state is then Bestiary, the one
    /// that was on top, and not Shop.
    /// </summary>
    [Fact]
    public void Two_main_menus_stack_and_one_PreviousDepth_closes_both()
    {
        var host = NewGame();
        var ui = Ui(host);

        host.Click("btn_shop");
        host.Click("btn_bestiary");
        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game, StateMenu.Shop, StateMenu.Bestiary }, ui.Stack);
        Assert.True(Shown(host, "panel_Shop") && Shown(host, "panel_Bestiary"));
        Assert.True(ui.Is_ShowingMenu(StateMenu.Shop));

        ui.Set_StateMenu(StateMenu.PreviousDepth);

        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game }, ui.Stack);
        Assert.False(Shown(host, "panel_Shop") || Shown(host, "panel_Bestiary"));
        Assert.Equal(StateMenu.Bestiary, ui.stateMenu_prev);
    }

    /// <summary>
    /// Previous on an announcement does not stop at the shortage under it. Changed is raised once
    /// for the way back, from Got straight to Game, so a listener must not expect a stop at
    /// NotEnoughGold.
    /// </summary>
    [Fact]
    public void Going_back_from_an_announcement_over_a_shortage_closes_both()
    {
        var host = NewGame();
        var ui = Ui(host);
        var changes = new List<(StateMenu, StateMenu)>();
        ui.Changed += (a, b) => changes.Add((a, b));

        ui.Set_StateMenu(StateMenu.NotEnoughGold);
        ui.Set_StateMenu(StateMenu.Got);
        host.RunSeconds(0.5f);
        Assert.True(Shown(host, "panel_NotEnoughGold") && Shown(host, "panel_Got") && Shown(host, "mascot"));

        ui.Set_StateMenu(StateMenu.Previous);

        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game }, ui.Stack);
        Assert.False(Shown(host, "panel_NotEnoughGold") || Shown(host, "panel_Got") || Shown(host, "mascot"));
        Assert.Equal(new[] { (StateMenu.Game, StateMenu.NotEnoughGold), (StateMenu.NotEnoughGold, StateMenu.Got), (StateMenu.Got, StateMenu.Game) }, changes);
    }

    /// <summary>
    /// While OutOfMoves is on the stack, the bestiary is the one bottom button left live, even with
    /// the bestiary itself open on top; the click on the shop button must do nothing. PreviousDepth
    /// then stops at the popup and does not fall through to Game.
    /// </summary>
    [Fact]
    public void The_bestiary_over_the_out_of_moves_popup_leaves_only_its_own_button_and_returns_to_the_popup()
    {
        var host = NewGame();
        var ui = Ui(host);
        var board = host.Board;
        BoardFixture.Set(host, BoardFixture.Checker());
        board.GameOver();
        Assert.Equal(StateMenu.OutOfMoves, ui.StateMenu);
        Assert.Equal(new[] { "btn_bestiary" }, InteractiveBottomButtons(host));

        host.Click("btn_bestiary");
        Assert.Equal(StateMenu.Bestiary, ui.StateMenu);
        // The bestiary opens on the animal the board is currently serving.
        Assert.Equal(board.CurrentAnimalId, ui.BestiaryFocusAnimalId);
        Assert.Equal(new[] { "btn_bestiary" }, InteractiveBottomButtons(host));
        host.Click("btn_shop");
        Assert.Equal(StateMenu.Bestiary, ui.StateMenu);

        ui.Set_StateMenu(StateMenu.PreviousDepth);

        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game, StateMenu.OutOfMoves }, ui.Stack);
        Assert.True(Shown(host, "game_over"));
        Assert.False(Shown(host, "panel_Bestiary"));
        // The popup sits at depth 1, over the blocker and under the next depth's band.
        var gameOver = host.Find("game_over")!.GetSiblingIndex();
        // The popup's place among its siblings shows its depth: after marker depth_0 and before
        // depth_1.
        Assert.True(host.Find("popup_blocker")!.GetSiblingIndex() < gameOver);
        Assert.True(gameOver < host.Find("depth_1")!.GetSiblingIndex());
        Assert.True(gameOver > host.Find("depth_0")!.GetSiblingIndex());
    }

    /// <summary>
    /// Going to Game directly, and not through a back command, must also take down the popup and
    /// its blocker.
    /// </summary>
    [Fact]
    public void Leaving_the_out_of_moves_popup_hides_it()
    {
        var host = NewGame();
        BoardFixture.Set(host, BoardFixture.Checker());
        host.Board.GameOver();

        Ui(host).Set_StateMenu(StateMenu.Game);

        Assert.False(Shown(host, "game_over"));
        Assert.False(Shown(host, "popup_blocker"));
    }

    /// <summary>
    /// Entering the decor shop from the board takes Game off the stack, and its button puts Game
    /// back on. The talk is asked for on arrival from the board and again on return from the
    /// bestiary, hence 1 and then 2.
    /// </summary>
    [Fact]
    public void Back_from_the_bestiary_to_the_decor_shop_asks_for_the_decor_talk()
    {
        var host = NewGame();
        var ui = Ui(host);

        host.Click("btn_decor");
        Assert.Equal(new[] { StateMenu.Decorating }, ui.Stack);
        Assert.Equal(1, DecorTalks(host));
        Assert.False(host.Board.Board.ActiveSelf);
        Assert.Equal("Back", host.ReadText("btn_decor_label"));

        host.Click("btn_bestiary");
        ui.Set_StateMenu(StateMenu.PreviousDepth);

        Assert.Equal(new[] { StateMenu.Decorating }, ui.Stack);
        Assert.Equal(2, DecorTalks(host));
        Assert.True(Shown(host, "panel_Decorating"));

        host.Click("btn_decor");
        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game }, ui.Stack);
        Assert.True(host.Board.Board.ActiveSelf);
        Assert.False(Shown(host, "panel_Decorating"));
    }

    /// <summary>
    /// Previous takes off more than the gift here: WinStreak and Game go as well, leaving
    /// Decorating alone. This counts as an arrival in the decor shop, so the board is hidden and
    /// the talk is asked for.
    /// </summary>
    [Fact]
    public void Going_back_from_a_gift_opened_over_the_win_streak_ends_in_the_decor_shop_with_its_talk()
    {
        var host = NewGame();
        var ui = Ui(host);
        ui.IsGiftLeft = () => true;

        ui.Set_StateMenu(StateMenu.WinStreak);
        ui.Set_StateMenu(StateMenu.Gift);
        Assert.True(Shown(host, "panel_WinStreak") && Shown(host, "panel_Gift"));

        ui.Set_StateMenu(StateMenu.Previous);

        Assert.Equal(new[] { StateMenu.Decorating }, ui.Stack);
        Assert.Equal(1, DecorTalks(host));
        Assert.False(Shown(host, "panel_WinStreak") || Shown(host, "panel_Gift"));
        Assert.True(Shown(host, "panel_Decorating"));
        Assert.False(host.Board.Board.ActiveSelf);
    }

    /// <summary>
    /// A finished wheel or a missing gift makes the request a no-op, leaving the stack, the open
    /// shop and the blocker alone.
    /// </summary>
    [Theory]
    [InlineData(StateMenu.PrizeWheel)]
    [InlineData(StateMenu.Gift)]
    public void A_state_with_nothing_to_show_leaves_everything_as_it_was(StateMenu state)
    {
        var host = NewGame();
        var ui = Ui(host);
        ui.IsWheelFinished = () => true;
        ui.IsGiftLeft = () => false;
        host.Click("btn_shop");
        var changes = 0;
        // Subscribed after the shop has opened, so that its own transition is not counted.
        ui.Changed += (_, _) => changes++;

        ui.Set_StateMenu(state);

        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game, StateMenu.Shop }, ui.Stack);
        Assert.False(Shown(host, "panel_" + state));
        Assert.True(Shown(host, "panel_Shop") && Shown(host, "popup_blocker"));
        Assert.Equal(0, changes);
    }

    /// <summary>
    /// Each transition starts the lock again. The bestiary opens half a second after the shop; 0.6
    /// seconds later the shop's own lock would have run out, but the tap is still refused. Another
    /// half second makes 1.1 since the last transition, and the tap gets through and closes both
    /// menus.
    /// </summary>
    [Fact]
    public void Blocker_taps_wait_a_second_after_every_transition()
    {
        var host = NewGame();
        var ui = Ui(host);

        host.Click("btn_shop");
        TapBlocker(host);
        host.RunSeconds(0.5f);
        TapBlocker(host);
        Assert.Equal(StateMenu.Shop, ui.StateMenu);
        Assert.False(ui.canTapPopupBlocker);

        host.Click("btn_bestiary");
        host.RunSeconds(0.6f);
        TapBlocker(host);
        Assert.Equal(StateMenu.Bestiary, ui.StateMenu);

        host.RunSeconds(0.5f);
        Assert.True(ui.canTapPopupBlocker);
        TapBlocker(host);
        Assert.Equal(new[] { StateMenu.Decorating, StateMenu.Game }, ui.Stack);
    }

    /// <summary>
    /// The second state is the one expected after the tap; where it equals the first, the tap must
    /// not close the menu. Behind the wheel the tap is not lost but asks for a spin, once.
    /// </summary>
    [Theory]
    [InlineData(StateMenu.Bestiary, StateMenu.Game)]
    [InlineData(StateMenu.Social, StateMenu.Game)]
    [InlineData(StateMenu.Quest, StateMenu.Game)]
    [InlineData(StateMenu.RemoveTrash, StateMenu.Game)]
    [InlineData(StateMenu.InspectFriend, StateMenu.Game)]
    [InlineData(StateMenu.Got, StateMenu.Game)]
    [InlineData(StateMenu.Options, StateMenu.Game)]
    [InlineData(StateMenu.NotEnoughGold, StateMenu.NotEnoughGold)]
    [InlineData(StateMenu.NotEnoughFlutes, StateMenu.NotEnoughFlutes)]
    [InlineData(StateMenu.Gift, StateMenu.Gift)]
    [InlineData(StateMenu.WinStreak, StateMenu.WinStreak)]
    [InlineData(StateMenu.PrizeWheel, StateMenu.PrizeWheel)]
    public void A_blocker_tap_goes_back_except_behind_shortages_gifts_the_streak_and_the_wheel(StateMenu open, StateMenu after)
    {
        var host = NewGame();
        var ui = Ui(host);
        ui.IsGiftLeft = () => true;
        var spins = 0;
        ui.WheelSpinRequested += () => spins++;
        ui.Set_StateMenu(open);
        // Waits out the tap lock, so that a menu that stays open does so because of its state and
        // not because of the lock.
        host.RunSeconds(1.1f);

        TapBlocker(host);

        Assert.Equal(after, ui.StateMenu);
        Assert.Equal(open == StateMenu.PrizeWheel ? 1 : 0, spins);
    }

    /// <summary>
    /// The hook is asked again at the tap, so the blocker works as soon as loading turns false,
    /// with no new transition or wait.
    /// </summary>
    [Fact]
    public void A_blocker_tap_waits_while_the_social_panel_loads()
    {
        var host = NewGame();
        var ui = Ui(host);
        var loading = true;
        ui.IsSocialLoading = () => loading;
        host.Click("btn_friends");
        host.RunSeconds(1.1f);

        TapBlocker(host);
        Assert.Equal(StateMenu.Social, ui.StateMenu);

        loading = false;
        TapBlocker(host);
        Assert.Equal(StateMenu.Game, ui.StateMenu);
    }

    /// <summary>
    /// The first tap is used up by the board, which stops waiting for it; the second finds nothing
    /// to do. Neither one closes the popup.
    /// </summary>
    [Fact]
    public void Behind_the_out_of_moves_popup_the_blocker_only_delivers_the_first_tap()
    {
        var host = NewGame();
        var ui = Ui(host);
        var board = host.Board;
        BoardFixture.Set(host, BoardFixture.Checker());
        board.GameOver();
        host.RunSeconds(1.1f);

        TapBlocker(host);
        Assert.False(board.isAwaitingTap_outOfMoves);
        Assert.Equal(StateMenu.OutOfMoves, ui.StateMenu);

        TapBlocker(host);
        Assert.Equal(StateMenu.OutOfMoves, ui.StateMenu);
        Assert.True(Shown(host, "game_over"));
    }

    /// <summary>
    /// The last value is how many decor talks the key press itself adds. Both sub-states lead back
    /// to Decorating, but only the return from inspecting asks for the talk; the return from
    /// placing does not.
    /// </summary>
    [Theory]
    [InlineData(StateMenu.Game, StateMenu.Decorating, 1)]
    [InlineData(StateMenu.Decorating, StateMenu.Game, 0)]
    [InlineData(StateMenu.DecoratingInspecting, StateMenu.Decorating, 1)]
    [InlineData(StateMenu.DecoratingPlacing, StateMenu.Decorating, 0)]
    [InlineData(StateMenu.Shop, StateMenu.Game, 0)]
    [InlineData(StateMenu.Quest, StateMenu.Game, 0)]
    [InlineData(StateMenu.Options, StateMenu.Game, 0)]
    public void The_back_key_runs_the_main_button(StateMenu from, StateMenu expected, int decorTalks)
    {
        var host = NewGame();
        var ui = Ui(host);
        if (from is StateMenu.DecoratingInspecting or StateMenu.DecoratingPlacing) ui.Set_StateMenu(StateMenu.Decorating);
        ui.Set_StateMenu(from);
        // Read after the setup, so talks asked for on the way to the starting state are left out.
        var talksBefore = DecorTalks(host);

        ui.OnBackKey();

        Assert.Equal(expected, ui.StateMenu);
        Assert.Equal(decorTalks, DecorTalks(host) - talksBefore);
    }

    /// <summary>
    /// With a popup open the main button is not interactive, so the key cannot act through it and
    /// has to close the popup. The state underneath must come back as it was, and the mascot must
    /// go along with a shortage.
    /// </summary>
    [Theory]
    [InlineData(StateMenu.Game, StateMenu.NotEnoughDiamonds)]
    [InlineData(StateMenu.Decorating, StateMenu.NotEnoughGold)]
    [InlineData(StateMenu.Bestiary, StateMenu.NotEnoughFlutes)]
    [InlineData(StateMenu.Game, StateMenu.Got)]
    [InlineData(StateMenu.Shop, StateMenu.Got)]
    [InlineData(StateMenu.Social, StateMenu.InspectFriend)]
    public void The_back_key_closes_a_popup_as_its_close_button_does(StateMenu under, StateMenu popup)
    {
        var host = NewGame();
        var ui = Ui(host);
        ui.Set_StateMenu(under);
        ui.Set_StateMenu(popup);
        host.RunSeconds(0.5f);
        Assert.False(ui.IsMainButtonInteractive);

        ui.OnBackKey();
        host.RunFrames(1);

        Assert.Equal(under, ui.StateMenu);
        Assert.False(Shown(host, "panel_" + popup));
        Assert.False(Shown(host, "mascot"));
    }

    /// <summary>
    /// With the close control hidden, the key must not offer a way out that the screen does not.
    /// The streak is opened through its exchange with points in it, the gift by setting the state.
    /// </summary>
    [Theory]
    [InlineData(StateMenu.WinStreak)]
    [InlineData(StateMenu.Gift)]
    public void The_back_key_leaves_a_popup_without_a_close_button_alone(StateMenu popup)
    {
        var host = NewGame();
        var ui = Ui(host);
        ui.IsGiftLeft = () => true;
        if (popup == StateMenu.WinStreak)
        {
            host.Game.Global.Update_WinStreakPoints(5, false);
            host.Game.Global.WinStreakExchange.Open_WinStreak(true);
        }
        else ui.Set_StateMenu(popup);
        host.RunSeconds(0.5f);
        Assert.False(Shown(host, "panel_" + popup + "_close"));

        ui.OnBackKey();
        Assert.Equal(popup, ui.StateMenu);
    }

    /// <summary>
    /// One press on the announcement takes the shortage with it and ends in Game, just as Previous
    /// does from Got.
    /// </summary>
    [Fact]
    public void The_back_key_closes_a_shortage_and_the_announcement_over_it_one_at_a_time()
    {
        var host = NewGame();
        var ui = Ui(host);
        ui.Set_StateMenu(StateMenu.NotEnoughGold);
        ui.Set_StateMenu(StateMenu.Got);
        host.RunSeconds(0.5f);

        ui.OnBackKey();
        Assert.Equal(StateMenu.Game, ui.StateMenu);
        Assert.False(Shown(host, "panel_Got") || Shown(host, "panel_NotEnoughGold"));
    }


    /// <summary>
    /// Where the control leads depends on the state and not on the panel: from viewing it returns
    /// to the decor shop, from the decor shop to the board.
    /// </summary>
    [Theory]
    [InlineData(StateMenu.Shop, StateMenu.Game)]
    [InlineData(StateMenu.Quest, StateMenu.Game)]
    [InlineData(StateMenu.Got, StateMenu.Game)]
    [InlineData(StateMenu.Decorating, StateMenu.Game)]
    [InlineData(StateMenu.DecoratingViewing, StateMenu.Decorating)]
    public void A_panels_close_control_goes_back_the_states_way(StateMenu open, StateMenu expected)
    {
        var host = NewGame();
        var ui = Ui(host);
        if (open == StateMenu.DecoratingViewing) ui.Set_StateMenu(StateMenu.Decorating);
        ui.Set_StateMenu(open);
        host.RunSeconds(0.5f);

        host.Click("panel_" + open + "_close");

        Assert.Equal(expected, ui.StateMenu);
        Assert.False(Shown(host, "panel_" + open));
    }

    [Theory]
    [InlineData(StateMenu.Shop, SoundId.Sound_WoodSlide)]
    [InlineData(StateMenu.Got, SoundId.Sound_PaperSlide)]
    [InlineData(StateMenu.InspectFriend, SoundId.Sound_PaperSlide)]
    [InlineData(StateMenu.NotEnoughGold, SoundId.Sound_StoneSlide)]
    public void A_menu_slides_up_from_below_the_screen_with_its_materials_sound(StateMenu state, SoundId sound)
    {
        var host = NewGame();
        var ui = Ui(host);
        var panel = ui.Panel(state)!;
        // The sound is checked against this earlier count, so plays from before the menu opened do
        // not matter.
        var played = host.Game.Audio.PlayCount(sound);

        ui.Set_StateMenu(state);
        host.RunFrames(1);

        Assert.Same(panel.Root, ui.rt_menu_animating);
        // After one frame the slide has barely begun, and the panel must still be more than half a
        // canvas height below its rest position. Half a second later it has arrived and
        // rt_menu_animating is null again.
        Assert.True(panel.Root.AnchoredPosition.Y < panel.RestPosition.Y - Vellowmere.Engine.Nodes.Scene.CanvasHeight * 0.5f);
        host.RunSeconds(0.5f);
        Assert.Equal(played + 1, host.Game.Audio.PlayCount(sound));
        Assert.Equal(panel.RestPosition, panel.Root.AnchoredPosition);
        Assert.Null(ui.rt_menu_animating);
    }

    /// <summary>
    /// Opened passes true when the menu is newly entered and false when it is uncovered again. On
    /// the return the panel is already at rest at once, with no slide and no second sound.
    /// </summary>
    [Fact]
    public void Returning_to_a_menu_does_not_slide_it_in_again()
    {
        var host = NewGame();
        var ui = Ui(host);
        var shop = ui.Panel(StateMenu.Shop)!;
        var openings = new List<bool>();
        shop.Opened += openings.Add;
        host.Click("btn_shop");
        host.RunSeconds(0.5f);
        ui.Set_StateMenu(StateMenu.Options);
        host.RunSeconds(0.5f);
        var slides = host.Game.Audio.PlayCount(SoundId.Sound_WoodSlide);

        ui.Set_StateMenu(StateMenu.Previous);

        Assert.Equal(StateMenu.Shop, ui.StateMenu);
        Assert.Equal(slides, host.Game.Audio.PlayCount(SoundId.Sound_WoodSlide));
        Assert.Null(ui.rt_menu_animating);
        Assert.Equal(shop.RestPosition, shop.Root.AnchoredPosition);
        Assert.Equal(new[] { true, false }, openings);
    }

    /// <summary>
    /// Marker depth_N closes the band of depth N, so a panel of depth N lies between depth_(N-1)
    /// and depth_N. The shop has depth 2 and lies between depth_1 and depth_2; a shortage has depth
    /// 5 and lies between depth_4 and depth_5. The blocker moves into the top state's band, just
    /// below its panel, and so covers the shop as well.
    /// </summary>
    [Fact]
    public void Deeper_states_draw_over_shallower_ones_with_the_blocker_just_under_the_top_one()
    {
        var host = NewGame();
        var ui = Ui(host);
        int Index(string name) => host.Find(name)!.GetSiblingIndex();

        ui.Set_StateMenu(StateMenu.Shop);
        ui.Set_StateMenu(StateMenu.NotEnoughGold);

        Assert.True(Index("depth_1") < Index("panel_Shop") && Index("panel_Shop") < Index("depth_2"));
        Assert.True(Index("depth_4") < Index("popup_blocker") && Index("popup_blocker") < Index("panel_NotEnoughGold"));
        Assert.True(Index("panel_NotEnoughGold") < Index("depth_5"));
        // The HUD and a bottom bar with no live button stay under the popup's blocker.
        Assert.True(Index("hud") < Index("depth_0") && Index("hud_buttons") < Index("popup_blocker"));
        // Bands only work while the nine markers, depth_0 to depth_8, keep rising order among the
        // siblings.
        for (var d = 1; d < 9; d++) Assert.True(Index("depth_" + (d - 1)) < Index("depth_" + d));
        Assert.Equal(5, ui.dict_stateMenuDepths[StateMenu.NotEnoughFlutes]);
        Assert.Equal(9, ui.depthMarker_indices.Count);
    }

    /// <summary>
    /// One frame in, the mascot must still be left of and below its target. Leaving hides it at
    /// once: no frame is run before the last check.
    /// </summary>
    [Fact]
    public void The_mascot_slides_in_from_the_bottom_left_with_a_shortage_and_leaves_with_it()
    {
        var host = NewGame();
        var ui = Ui(host);

        ui.Set_StateMenu(StateMenu.NotEnoughFlutes);
        host.RunFrames(1);
        var mascot = (RectNode)host.Find("mascot")!;
        Assert.True(mascot.ActiveSelf);
        Assert.True(mascot.AnchoredPosition.X < ui.pos_target_mascot.X && mascot.AnchoredPosition.Y < ui.pos_target_mascot.Y);
        host.RunSeconds(0.5f);
        Assert.Equal(ui.pos_target_mascot, mascot.AnchoredPosition);
        Assert.Equal("Oh no!", host.ReadText("mascot_text"));

        ui.Set_StateMenu(StateMenu.Previous);
        Assert.False(mascot.ActiveSelf);
    }

    /// <summary>
    /// Viewing hides the buttons and the counter altogether, whereas SetActive_HUDButtons only
    /// stops the buttons from taking taps.
    /// </summary>
    [Fact]
    public void Hud_switches_follow_the_state()
    {
        var host = NewGame();
        var ui = Ui(host);
        host.Game.Global.UpdateGold(50, false);
        ui.Set_StateMenu(StateMenu.Decorating);
        Assert.True(Shown(host, "gold_counter"));

        ui.Set_StateMenu(StateMenu.DecoratingViewing);
        Assert.False(Shown(host, "hud_buttons") || Shown(host, "gold_counter") || Shown(host, "btn_options"));

        ui.Set_StateMenu(StateMenu.Decorating);
        Assert.True(Shown(host, "hud_buttons") && Shown(host, "btn_options"));

        ui.SetActive_HUDButtons(false);
        Assert.Empty(InteractiveBottomButtons(host));
        Assert.False(((ButtonNode)host.Find("btn_options")!).Interactable);
        // The flags go by position: the first and third being true leaves the rewards and decor
        // buttons live.
        ui.Toggle_HUDBottomButtons(true, false, true, false, false);
        Assert.Equal(new[] { "btn_rewards", "btn_decor" }, InteractiveBottomButtons(host));
    }

    /// <summary>
    /// Pending the welcome while already in Game shows nothing yet. The second shop click returns
    /// to Game and uses it up; the later return from Options enters Game again but must not ask a
    /// second time, so the count rises by one in all.
    /// </summary>
    [Fact]
    public void A_pending_welcome_is_shown_on_the_next_entry_into_Game_only()
    {
        var host = NewGame();
        var ui = Ui(host);
        var askedAtStart = host.Game.Tutorial.AskCount(TypeTutorial.WELCOME);
        ui.PendTutorialWelcome();
        host.Click("btn_shop");

        host.Click("btn_shop");
        ui.Set_StateMenu(StateMenu.Options);
        ui.Set_StateMenu(StateMenu.Previous);

        Assert.Equal(askedAtStart + 1, host.Game.Tutorial.AskCount(TypeTutorial.WELCOME));
        Assert.False(ui.pendTutorialWelcome);
    }

    /// <summary>
    /// The queue is looked at on entry into Game, which is why the test leaves through the shop and
    /// comes back. The state does become Game, but the board stays off and the notice is switched
    /// on once.
    /// </summary>
    [Fact]
    public void An_empty_queue_keeps_the_board_hidden_and_asks_for_the_come_back_later_notice()
    {
        var host = NewGame();
        var ui = Ui(host);
        var notice = new List<bool>();
        ui.ComeBackLaterToggled += notice.Add;
        ui.IsQueueEmpty = () => true;
        host.Click("btn_shop");

        host.Click("btn_shop");

        Assert.Equal(StateMenu.Game, ui.StateMenu);
        Assert.False(host.Board.Board.ActiveSelf);
        Assert.Equal(new[] { true }, notice);

        ui.IsQueueEmpty = () => false;
        // Out to the decor shop and back gives a fresh entry with a filled queue. Later notices
        // may only be false, however many there are.
        host.Click("btn_decor");
        host.Click("btn_decor");
        Assert.True(host.Board.Board.ActiveSelf);
        Assert.True(notice[0]);
        Assert.DoesNotContain(true, notice.Skip(1));
    }
}
