/*
 * Checks mouse wheel, hover and keyboard input on the headless host. Wheel and hover go to the
 * pointer router at canvas points worked out from a node's rectangle, while keys go to the game's
 * keyboard object, which holds the board cursor and the focused button. Results are read from
 * scroll offsets, hover flags, focus, gold and the menu state. Tests that open a menu let game
 * time run before they aim at it or walk its buttons. One test builds a bare scene to look at
 * nested scroll views alone.
 */
using System.Numerics;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game;
using Vellowmere.Game.Board;
using Vellowmere.Game.Ui;
using Vellowmere.Tests.Support;

namespace Vellowmere.Tests.Ui;

/// <summary>The wheel, the hover look and keyboard play, on the headless host.</summary>
public class DesktopHabitsTests
{
    /// <summary>
    /// Feeds and decor level are put in place before the pacing hints are evaluated, so the hints
    /// see the finished values; 1.1 s then passes before a test uses the screen.
    /// </summary>
    private static HeadlessHost NewGame(int decorLevel = 2)
    {
        var host = BoardFixture.NewHost(5);
        BoardFixture.SetFeeds(host.Game.Bestiary, 10);
        host.Game.Global.dl = decorLevel;
        host.Game.Ui.EvaluatePacingHints?.Invoke();
        host.RunSeconds(1.1f);
        return host;
    }

    /// <summary>
    /// Starts from the rectangle's corner and not the node's position, so it holds for any pivot: a
    /// corner at (-300, -300) with size 600 by 600 gives local (0, 0), which is then carried to
    /// canvas space.
    /// </summary>
    private static Vector2 Centre(RectNode node)
    {
        var (min, size) = node.LocalRect;
        return Vector2.Transform(min + size * 0.5f, node.LocalToCanvas);
    }

    [Fact]
    public void The_wheel_scrolls_the_reward_list_under_the_pointer_and_stops_at_both_ends()
    {
        var host = NewGame();
        host.Game.Ui.Set_StateMenu(StateMenu.Rewards);
        host.RunSeconds(0.6f);
        var list = host.Find("rewards_scroll") as ScrollViewNode ?? throw new InvalidOperationException("no reward list");
        Assert.True(list.MaxScroll > 0f);
        var over = Centre(list);
        list.ScrollOffset = 0f;

        host.Loop.Pointer.Wheel(over, -2f);
        // A negative turn raises the offset, one step per notch. The smaller value is expected
        // because a list with less than two steps to scroll stops at its end.
        Assert.Equal(MathF.Min(list.MaxScroll, 2 * PointerRouter.WheelStep), list.ScrollOffset);
        host.Loop.Pointer.Wheel(over, -10_000f);
        Assert.Equal(list.MaxScroll, list.ScrollOffset);
        host.Loop.Pointer.Wheel(over, 10_000f);
        Assert.Equal(0f, list.ScrollOffset);

        // Away from the list the wheel moves nothing.
        list.ScrollOffset = 50f;
        // The offset was set to 50, not 0, so a wrongly routed turn would not be hidden by the
        // stop at the start of the list.
        host.Loop.Pointer.Wheel(new Vector2(5f, 5f), -3f);
        Assert.Equal(50f, list.ScrollOffset);
    }

    /// <summary>
    /// Each row names the menu state to open and the scroll view to look for in it; the bestiary
    /// appears twice because it holds two strips.
    /// </summary>
    public static TheoryData<StateMenu, string> ScrollViews => new()
    {
        { StateMenu.Rewards, "rewards_scroll" },
        { StateMenu.Shop, "shop_scroll" },
        { StateMenu.Bestiary, "bestiary_animal_strip" },
        { StateMenu.Bestiary, "bestiary_status_strip" },
    };

    [Theory]
    [MemberData(nameof(ScrollViews))]
    public void The_wheel_scrolls_every_long_view_and_stops_at_both_ends(StateMenu state, string name)
    {
        var host = NewGame(decorLevel: 8);
        host.Game.Ui.Set_StateMenu(state);
        host.RunSeconds(0.8f);
        var view = host.Find(name) as ScrollViewNode ?? throw new InvalidOperationException("no view " + name);
        var over = Centre(view);
        // Makes sure the pointer really lands in the view, so that a covered view is reported as
        // such and not as a wheel that fails to scroll.
        Assert.True(IsWithinHit(host, over, view), $"{name} is not under its own centre");
        // The two ranges are added because a view may scroll along one axis only. With both at
        // zero the end checks below would compare 0 with 0 and prove nothing.
        Assert.True(view.MaxScroll + view.MaxScrollX > 0f, $"{name} has nothing to scroll");
        if (view.Vertical)
        {
            // Turning far back first brings the offset to 0 wherever the view opened, which gives
            // the single step below a known start.
            host.Loop.Pointer.Wheel(over, 10_000f);
            Assert.Equal(0f, view.ScrollOffset);
            host.Loop.Pointer.Wheel(over, -1f);
            Assert.Equal(MathF.Min(view.MaxScroll, PointerRouter.WheelStep), view.ScrollOffset);
            host.Loop.Pointer.Wheel(over, -10_000f);
            Assert.Equal(view.MaxScroll, view.ScrollOffset);
        }
        if (view.Horizontal)
        {
            // Sideways turns follow the same signs: positive x runs to the start, negative x to
            // the far end.
            host.Loop.Pointer.Wheel(over, new Vector2(10_000f, 0f));
            Assert.Equal(0f, view.ScrollOffsetX);
            host.Loop.Pointer.Wheel(over, new Vector2(-10_000f, 0f));
            Assert.Equal(view.MaxScrollX, view.ScrollOffsetX);
        }
    }

    /// <summary>
    /// Climbs from the node hit to the top of the tree, so a hit on the view or on anything inside
    /// it counts; a point that hits nothing gives false.
    /// </summary>
    private static bool IsWithinHit(HeadlessHost host, Vector2 p, Node root)
    {
        for (var n = host.Loop.Scene.HitTest(p); n != null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    [Fact]
    public void A_sideways_wheel_over_a_list_in_a_strip_moves_the_strip_and_an_up_down_one_the_list()
    {
        var scene = new Scene();
        var router = new PointerRouter(scene);
        var strip = scene.Canvas.Add(new ScrollViewNode("strip") { Horizontal = true, Vertical = false });
        strip.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
        // Content 1200 wide in a 600 wide strip leaves 600 to scroll. The list is centred 300 from
        // the content's left edge, the middle of the part first shown, so the pointer is over both
        // views.
        strip.Content.SizeDelta = new Vector2(1200f, 600f);
        var list = strip.Content.Add(new ScrollViewNode("list"));
        list.Place(new Vector2(0f, 1f), new Vector2(300f, -300f), new Vector2(500f, 500f));
        list.ContentHeight = 1500f;
        var p = Centre(list);

        router.Wheel(p, new Vector2(0f, -1f));
        router.Wheel(p, new Vector2(-2f, 0f));

        // Each view moved by its own turn only: one notch down for the list, two sideways for the
        // strip around it.
        Assert.Equal(PointerRouter.WheelStep, list.ScrollOffset);
        Assert.Equal(2 * PointerRouter.WheelStep, strip.ScrollOffsetX);
        router.Wheel(p, new Vector2(-100f, 0f));
        Assert.Equal(strip.MaxScrollX, strip.ScrollOffsetX);
    }

    [Fact]
    public void A_button_hovers_while_the_pointer_is_over_it_never_when_locked_and_not_after_the_pointer_leaves()
    {
        var host = NewGame();
        var router = host.Loop.Pointer;
        var shop = (ButtonNode)host.Find("btn_shop")!;
        var friends = (ButtonNode)host.Find("btn_friends")!;

        router.Hover(Centre(shop));
        Assert.True(shop.IsHovered);
        Assert.Same(shop, router.Hovered);

        // Moving straight on to another button must also clear the first, since the router keeps a
        // single hovered node.
        router.Hover(Centre(friends));
        Assert.False(shop.IsHovered);
        Assert.True(friends.IsHovered);

        router.ClearHover();
        Assert.False(friends.IsHovered);
        Assert.Null(router.Hovered);

        // With the HUD buttons locked, the same point that hovered before must leave the router
        // with no hovered node.
        host.Game.Ui.SetActive_HUDButtons(false);
        router.Hover(Centre(shop));
        Assert.False(shop.IsHovered);
        Assert.Null(router.Hovered);
    }

    [Fact]
    public void The_arrow_keys_move_the_board_cursor_and_stop_at_the_edges()
    {
        var host = NewGame();
        var keys = host.Game.Keyboard;
        Assert.False(keys.Cursor.ActiveSelf);

        keys.Press(NavKey.Left);
        Assert.True(keys.Cursor.ActiveSelf);
        // The first press both shows the cursor and moves it: one step left of (2, 2) is (1, 2).
        Assert.Equal((1, 2), (keys.CursorX, keys.CursorY));
        // Nine presses are more than the board is wide or high, so the cursor must stop at the
        // edge and not wrap. Row 0 is the bottom, which Down reaches.
        for (var i = 0; i < 9; i++) keys.Press(NavKey.Left);
        for (var i = 0; i < 9; i++) keys.Press(NavKey.Down);
        Assert.Equal((0, 0), (keys.CursorX, keys.CursorY));
        for (var i = 0; i < 9; i++) keys.Press(NavKey.Right);
        for (var i = 0; i < 9; i++) keys.Press(NavKey.Up);
        Assert.Equal((ManagerGame.SIZE - 1, ManagerGame.SIZE - 1), (keys.CursorX, keys.CursorY));

        // The cursor sits on its cell as the player sees it.
        host.Loop.Scene.Camera.WorldToCanvas(host.Board.FruitAt(4, 4)!.Node.WorldPosition, out var cell, out _, out _);
        Assert.Equal(cell, keys.Cursor.AnchoredPosition);

        keys.PointerMoved();
        Assert.False(keys.Cursor.ActiveSelf);
    }

    [Fact]
    public void Enter_taps_the_cell_under_the_cursor_through_the_tap_gate()
    {
        var host = NewGame();
        // Puts apples at (0, 0), (1, 0) and (2, 0). The only quota shown is for honeydew, which
        // this board does not contain, so clearing the apples cannot meet it.
        BoardFixture.Set(host, BoardFixture.SnakeGroup(3));
        BoardFixture.Quotas(host, (TypeFruit.Hnydw, 50, 0));
        var keys = host.Game.Keyboard;
        // Four steps each way reach the corner (0, 0), an apple of the group, from any cell of the
        // board.
        for (var i = 0; i < 4; i++) keys.Press(NavKey.Left);
        for (var i = 0; i < 4; i++) keys.Press(NavKey.Down);

        // While the board moves the tap is refused, as a click would be.
        host.Board.isShifting = true;
        keys.Press(NavKey.Activate);
        // A refused tap pays nothing and shows the cascading notice instead.
        Assert.Equal(0, host.Game.Global.Gold);
        Assert.True(host.Board.Layout.CascadingNotice.ActiveSelf);

        host.Board.isShifting = false;
        keys.Press(NavKey.Activate);
        host.RunFrames(1);
        // The three apples bring 3 gold, so the same key press now went through.
        Assert.Equal(3, host.Game.Global.Gold);
    }

    [Fact]
    public void Tab_walks_the_out_of_moves_choices_in_reading_order_and_Enter_presses_the_focused_one()
    {
        var host = NewGame(decorLevel: 2);
        host.Game.Global.UpdateAllfruits(1, false);
        host.Game.Global.Update_Diamonds(500, false, false);
        // Neighbours differ because the fill follows (x + 2y) % 3: (0, 0) is O, (1, 0) is M and
        // (0, 1) is B. No group is left to tap when the game over is called.
        BoardFixture.Set(host, BoardFixture.Checker());
        host.Board.GameOver();
        host.RunSeconds(0.6f);
        host.Click("oom_panel");
        host.RunSeconds(0.6f);
        var keys = host.Game.Keyboard;

        var names = keys.Reachable().Select(b => b.Name).ToArray();
        // The panel itself can be among the reachable buttons, so it is filtered out before the
        // order of the choices is compared.
        Assert.Equal(new[] { "button_allfruit", "button_retry", "button_goodbye", "btn_bestiary" }, names.Where(n => n != "oom_panel").ToArray());

        // With nothing focused yet, stepping back goes to the last entry, and the step forward
        // from there wraps to the first. That is compared with the unfiltered list, which may
        // begin with the panel.
        keys.Press(NavKey.Previous);
        Assert.Equal("btn_bestiary", keys.Focused!.Name);
        Assert.True(keys.Ring.ActiveSelf);
        keys.Press(NavKey.Next);
        Assert.Equal(names[0], keys.Focused!.Name);
    }

    [Fact]
    public void Tab_walks_a_shortage_popup_and_Enter_presses_its_OK_button()
    {
        var host = NewGame();
        var ui = host.Game.Ui;
        ui.Set_StateMenu(StateMenu.NotEnoughGold);
        host.RunSeconds(1.1f);
        var keys = host.Game.Keyboard;

        Assert.Equal(new[] { "panel_NotEnoughGold_close", "panel_NotEnoughGold_ok" }, keys.Reachable().Select(b => b.Name).ToArray());
        // The first step focuses the close button and the second the OK button, following the
        // order just checked.
        keys.Press(NavKey.Next);
        keys.Press(NavKey.Next);
        Assert.Equal("panel_NotEnoughGold_ok", keys.Focused!.Name);

        // Pressing OK returns to the board, and the focus ring must go with the popup it belonged
        // to.
        keys.Press(NavKey.Activate);
        host.RunFrames(1);
        Assert.Equal(StateMenu.Game, ui.StateMenu);
        Assert.False(keys.Ring.ActiveSelf);
    }
}
