using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Ui;

/// <summary>
/// What a player can reach on each screen: walks every state of the menu table and asks the
/// hit test, at the centre of every button on screen, which node a tap there would reach.
/// </summary>
public class LayeringTests
{
    public static TheoryData<StateMenu> EveryState()
    {
        var data = new TheoryData<StateMenu>();
        for (var s = StateMenu.Game; s <= StateMenu.Options; s++) data.Add(s);
        return data;
    }

    /// <summary>A player well on: every bottom button, both counters, the streak and queue badges shown.</summary>
    private static HeadlessHost NewGame() => BoardFixture.NewWellOnHost(2, 900, 40);

    /// <summary>Opens a state the way the game reaches it from the board.</summary>
    private static void Open(HeadlessHost host, StateMenu state)
    {
        var ui = host.Game.Ui;
        ui.IsGiftLeft = () => true;
        switch (state)
        {
            case StateMenu.Game:
                break;
            case StateMenu.OutOfMoves:
                BoardFixture.Set(host, BoardFixture.Checker());
                host.Board.GameOver();
                break;
            case StateMenu.DecoratingPlacing or StateMenu.DecoratingInspecting or StateMenu.DecoratingViewing:
                ui.Set_StateMenu(StateMenu.Decorating);
                ui.Set_StateMenu(state);
                break;
            default:
                ui.Set_StateMenu(state);
                break;
        }
        host.RunSeconds(0.6f);
        Assert.Equal(state, ui.StateMenu);
    }

    private static RectNode? PanelOf(HeadlessHost host, StateMenu state) =>
        state == StateMenu.OutOfMoves ? host.Game.Layout.GameOverPanel : host.Game.Ui.Panel(state)?.Root;

    /// <summary>The controls a player sees: a clipping scroll view hides what is scrolled out of it.</summary>
    private static IEnumerable<RectNode> Controls(Node root, ScrollViewNode? clip = null)
    {
        if (root is ScrollViewNode { ClipsContent: true } view) clip = view;
        for (var i = 0; i < root.Children.Count; i++)
        {
            var child = root.Children[i];
            if (!child.ActiveSelf) continue;
            if (child is ButtonNode or SliderNode && child.Interactable && ((RectNode)child).AlphaInHierarchy > 0f
                && (clip == null || clip.Contains(Centre((RectNode)child)))) yield return (RectNode)child;
            foreach (var deeper in Controls(child, clip)) yield return deeper;
        }
    }

    private static Vector2 Centre(RectNode node)
    {
        var (min, size) = node.LocalRect;
        return Vector2.Transform(min + size * 0.5f, node.LocalToCanvas);
    }

    private static bool IsWithin(Node? node, Node root)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    private static string PathOf(Node? node)
    {
        var names = new List<string>();
        for (var n = node; n != null; n = n.Parent) names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    [Theory]
    [MemberData(nameof(EveryState))]
    public void A_tap_on_any_button_reaches_only_the_current_panel_or_the_HUD_buttons_the_state_leaves_live(StateMenu state)
    {
        var host = NewGame();
        var ui = host.Game.Ui;
        var scene = host.Loop.Scene;
        Open(host, state);
        var panel = PanelOf(host, state);
        var live = ui.LiveHudButtons();
        var blocker = host.Find("popup_blocker")!;
        var covered = blocker.ActiveSelf;

        foreach (var control in Controls(scene.Canvas).ToList())
        {
            var hit = scene.HitTest(Centre(control));
            var allowed = !covered
                          || hit == blocker
                          || panel != null && IsWithin(hit, panel)
                          || live.Any(b => IsWithin(hit, b));
            Assert.True(allowed, $"{state}: a tap on {PathOf(control)} reaches {PathOf(hit)}");
        }

        // Everything the state offers can be reached: its panel's controls and its live HUD buttons.
        var offered = (panel != null && panel.ActiveInHierarchy ? Controls(panel) : Enumerable.Empty<RectNode>()).Concat(live);
        foreach (var control in offered.ToList())
        {
            var hit = scene.HitTest(Centre(control));
            Assert.True(IsWithin(hit, control), $"{state}: {PathOf(control)} is covered by {PathOf(hit)}");
        }
    }

    [Theory]
    [MemberData(nameof(EveryState))]
    public void The_current_panel_draws_over_the_HUD_the_badges_and_every_other_panel(StateMenu state)
    {
        var host = NewGame();
        var ui = host.Game.Ui;
        Open(host, state);
        if (PanelOf(host, state) is not { ActiveSelf: true } panel || panel.Parent != host.Loop.Scene.Canvas) return;
        var canvas = host.Loop.Scene.Canvas;
        var index = panel.GetSiblingIndex();
        var mascotWith = state is StateMenu.Got or StateMenu.NotEnoughGold or StateMenu.NotEnoughDiamonds or StateMenu.NotEnoughFlutes;

        for (var i = 0; i < canvas.Children.Count; i++)
        {
            var node = canvas.Children[i];
            if (!node.ActiveSelf || node is not RectNode rect || rect.Size == Vector2.Zero || i <= index) continue;
            // Above the panel: only the bar when the state leaves buttons on it, and the mascot of a popup that has one.
            var fine = node == host.Game.Menus.BottomBar && ui.LiveHudButtons().Count > 0 && DepthOf(state) > 0
                       || node == host.Game.Menus.Mascot && mascotWith
                       || DepthOf(state) == 0 && node != host.Game.Menus.Mascot;
            Assert.True(fine, $"{state}: {node.Name} draws over {panel.Name}");
        }
        Assert.Equal(mascotWith, host.Game.Menus.Mascot.ActiveSelf);
    }

    private static int DepthOf(StateMenu s) => ManagerUI.DepthOf(s);

    [Fact]
    public void Options_cannot_be_opened_over_an_announcement_so_its_friends_button_never_leaves_a_popup_on_top()
    {
        var host = NewGame();
        var ui = host.Game.Ui;
        host.Game.Announcements.OpenGot_VideoAd_Unavailable();
        host.RunSeconds(1.1f);
        Assert.Equal(StateMenu.Got, ui.StateMenu);

        // A tap where the options button shows through lands on the blocker: the popup closes, no options.
        Assert.Same(host.Find("popup_blocker"), host.Loop.Scene.HitTest(Centre(host.Game.Menus.BtnOptions)));
        host.Click("btn_options");
        Assert.Equal(StateMenu.Game, ui.StateMenu);

        // From the board, Options and then Friends: the friends panel is the one on top.
        host.RunSeconds(1.1f);
        host.Click("btn_options");
        host.RunSeconds(1.1f);
        Assert.Equal(StateMenu.Options, ui.StateMenu);
        host.Click("btn_friends");
        host.RunSeconds(0.6f);
        Assert.Equal(StateMenu.Social, ui.StateMenu);
        Assert.False(host.Find("panel_Options")!.ActiveSelf);
        Assert.False(host.Find("panel_Got")!.ActiveSelf);
        Assert.False(host.Game.Menus.Mascot.ActiveSelf);
    }

    [Fact]
    public void A_gain_is_counted_in_front_of_the_menus_and_the_counter_goes_back_to_the_HUD()
    {
        var host = NewGame();
        var ui = host.Game.Ui;
        var gold = host.Game.GoldCounter.Group;
        var hud = host.Game.Menus.Hud;
        ui.Set_StateMenu(StateMenu.Shop);

        host.Game.Global.UpdateGold(50, true, false);
        host.RunFrames(1);
        Assert.Same(host.Loop.Scene.Canvas, gold.Parent);
        Assert.True(gold.GetSiblingIndex() > host.Find("panel_Shop")!.GetSiblingIndex());

        host.RunSeconds(2.5f);
        Assert.Same(hud, gold.Parent);
    }
}
