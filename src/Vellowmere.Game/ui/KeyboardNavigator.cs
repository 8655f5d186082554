using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Board;

namespace Vellowmere.Game.Ui;

/// <summary>The keys the game can be played with, besides Escape (the back key).</summary>
public enum NavKey { Left, Right, Up, Down, Activate, Next, Previous }

/// <summary>
/// Play without a mouse. On the board the arrow keys move a cursor over the cells and Enter or
/// Space taps the cell under it, through the same tap gate as a click. Tab and Shift+Tab move a
/// focus ring over the buttons a tap could reach now (the topmost panel's, or on the board the
/// live HUD buttons), in reading order, and Enter presses the focused one where a click would.
/// The cursor and the ring show from the first key press and hide on the next mouse move.
/// </summary>
public sealed class KeyboardNavigator : ILateUpdatable
{
    public const string CURSOR = "keyboard_cursor";
    public const string RING = "focus_ring";
    public const string FRAME_SPRITE = "focus_frame";
    private const float RowTolerance = 24f;

    private readonly GameLoop loop;
    private readonly ManagerUI ui;
    private readonly ManagerGame board;
    private readonly List<ButtonNode> order = new(32);
    private readonly Comparison<ButtonNode> readingOrder;

    public KeyboardNavigator(GameLoop loop, ManagerUI ui, ManagerGame board)
    {
        this.loop = loop;
        this.ui = ui;
        this.board = board;
        readingOrder = CompareReading;
        var canvas = loop.Scene.Canvas;
        Cursor = canvas.Add(new ImageNode(CURSOR, FRAME_SPRITE) { PreserveAspect = false });
        Cursor.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(170f, 170f));
        Cursor.SetActive(false);
        // The ring is four bars, so it keeps its width around a button of any shape.
        Ring = canvas.Add(new RectNode(RING));
        Ring.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(100f, 100f));
        AddBars(Ring, 14f, new Rgba(0.23f, 0.14f, 0f, 0.85f));
        AddBars(Ring, 9f, new Rgba(1f, 0.8f, 0.23f, 1f));
        Ring.SetActive(false);
        loop.Register(this);
    }

    /// <summary>The cell the cursor is on: column, then row from the bottom.</summary>
    public int CursorX { get; private set; } = ManagerGame.SIZE / 2;

    public int CursorY { get; private set; } = ManagerGame.SIZE / 2;

    /// <summary>The button the focus ring is on, if any.</summary>
    public ButtonNode? Focused { get; private set; }

    /// <summary>Whether the keyboard's marks show (since the last key press, until the mouse moves).</summary>
    public bool IsShowing { get; private set; }

    public ImageNode Cursor { get; }

    public RectNode Ring { get; }

    private static void AddBars(RectNode ring, float width, Rgba colour)
    {
        var inset = (14f - width) * 0.5f;
        (Vector2 Min, Vector2 Max, Vector2 Size, Vector2 Pos)[] bars =
        {
            (new(0f, 1f), new(1f, 1f), new(-2f * inset, width), new(0f, -inset - width * 0.5f)),
            (new(0f, 0f), new(1f, 0f), new(-2f * inset, width), new(0f, inset + width * 0.5f)),
            (new(0f, 0f), new(0f, 1f), new(width, -2f * inset), new(inset + width * 0.5f, 0f)),
            (new(1f, 0f), new(1f, 1f), new(width, -2f * inset), new(-inset - width * 0.5f, 0f)),
        };
        foreach (var (min, max, size, pos) in bars)
        {
            var bar = ring.Add(new ImageNode(ring.Name + "_bar") { Color = colour, CornerRadius = width * 0.5f });
            bar.AnchorMin = min;
            bar.AnchorMax = max;
            bar.SizeDelta = size;
            bar.AnchoredPosition = pos;
        }
    }

    /// <summary>Whether the board takes the arrow keys: the board is the screen, with no popup over it.</summary>
    public bool IsOnBoard =>
        ui.StateMenu == StateMenu.Game && board.Board.ActiveInHierarchy && ui.popup_blocker is not { ActiveSelf: true };

    public void Press(NavKey key)
    {
        IsShowing = true;
        switch (key)
        {
            case NavKey.Left or NavKey.Right or NavKey.Up or NavKey.Down when IsOnBoard:
                Focused = null;
                var dx = key == NavKey.Left ? -1 : key == NavKey.Right ? 1 : 0;
                var dy = key == NavKey.Down ? -1 : key == NavKey.Up ? 1 : 0;
                CursorX = Math.Clamp(CursorX + dx, 0, ManagerGame.SIZE - 1);
                CursorY = Math.Clamp(CursorY + dy, 0, ManagerGame.SIZE - 1);
                break;
            case NavKey.Next or NavKey.Previous:
                MoveFocus(key == NavKey.Next ? 1 : -1);
                break;
            case NavKey.Activate:
                if (Focused != null && Reachable().Contains(Focused)) loop.Pointer.Tap(Centre(Focused));
                else if (IsOnBoard) board.TapFruit(CursorX, CursorY);
                break;
        }
        LateUpdate();
    }

    /// <summary>The mouse moved: the keyboard's marks hide until the next key press.</summary>
    public void PointerMoved()
    {
        if (!IsShowing) return;
        IsShowing = false;
        LateUpdate();
    }

    /// <summary>The buttons Tab walks through now, in reading order: left to right, top row first.</summary>
    public IReadOnlyList<ButtonNode> Reachable()
    {
        order.Clear();
        var state = ui.StateMenu;
        var panel = state == StateMenu.OutOfMoves ? board.Layout.GameOverPanel : ui.Panel(state)?.Root;
        if (ManagerUI.DepthOf(state) > 0 && panel is { ActiveSelf: true }) Collect(panel);
        var live = ui.LiveHudButtons();
        for (var i = 0; i < live.Count; i++) order.Add(live[i]);
        if (ManagerUI.DepthOf(state) == 0 && panel is { ActiveSelf: true }) Collect(panel);
        // Only what a tap at the button's centre would reach: nothing under a popup's blocker.
        order.RemoveAll(b => !IsWithin(loop.Scene.HitTest(Centre(b)), b));
        order.Sort(readingOrder);
        return order;
    }

    private void MoveFocus(int step)
    {
        var buttons = Reachable();
        if (buttons.Count == 0)
        {
            Focused = null;
            return;
        }
        var at = Focused == null ? -1 : IndexOf(buttons, Focused);
        if (at < 0) at = step > 0 ? -1 : 0;
        Focused = buttons[((at + step) % buttons.Count + buttons.Count) % buttons.Count];
    }

    private static int IndexOf(IReadOnlyList<ButtonNode> list, ButtonNode b)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], b)) return i;
        return -1;
    }

    private void Collect(Node node)
    {
        for (var i = 0; i < node.Children.Count; i++)
        {
            var child = node.Children[i];
            if (!child.ActiveSelf) continue;
            if (child is ButtonNode { Interactable: true } b && b.AlphaInHierarchy > 0f) order.Add(b);
            Collect(child);
        }
    }

    private int CompareReading(ButtonNode a, ButtonNode b)
    {
        var pa = Centre(a);
        var pb = Centre(b);
        if (MathF.Abs(pa.Y - pb.Y) > RowTolerance) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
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

    /// <summary>Keeps the cursor over its cell and the ring around its button, drawn over everything.</summary>
    public void LateUpdate()
    {
        var focused = Focused;
        if (focused != null && !focused.ActiveInHierarchy) Focused = focused = null;
        var showRing = IsShowing && focused != null;
        var showCursor = IsShowing && focused == null && IsOnBoard;
        // On the piece as it is drawn, so the cursor sits where a click would land.
        var piece = board.FruitAt(CursorX, CursorY)?.Node.WorldPosition ?? ManagerGame.CellCentre(CursorX, CursorY);
        if (showCursor && loop.Scene.Camera.WorldToCanvas(piece, out var at, out _, out _))
        {
            Cursor.AnchoredPosition = at;
            Cursor.SetAsLastSibling();
        }
        else showCursor = false;
        Cursor.SetActive(showCursor);
        if (showRing)
        {
            var (_, size) = focused!.LocalRect;
            Ring.SizeDelta = size + new Vector2(28f, 28f);
            Ring.AnchoredPosition = Centre(focused);
            Ring.SetAsLastSibling();
        }
        Ring.SetActive(showRing);
    }
}
