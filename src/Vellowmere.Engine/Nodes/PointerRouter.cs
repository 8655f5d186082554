using System.Numerics;

namespace Vellowmere.Engine.Nodes;

/// <summary>
/// Turns raw pointer input (canvas points) into down, up, click and drag events on the nodes hit.
/// A press that travels farther than the drag threshold becomes a drag and no longer clicks,
/// unless the pressed node has nothing to drag.
/// </summary>
public sealed class PointerRouter
{
    public const float DragThreshold = 24f;

    private readonly Scene scene;
    private Node? pressed;
    private Node? dragTarget;
    private Vector2 pressPosition;
    private Vector2 lastPosition;
    private bool dragging;

    public PointerRouter(Scene scene) => this.scene = scene;

    public bool IsDown { get; private set; }

    public Vector2 Position => lastPosition;

    /// <summary>Called with every press, before the node hears of it (the game's tap sound, blockers).</summary>
    public event Action<Vector2, Node?>? AnyPointerDown;

    public void Down(Vector2 p)
    {
        IsDown = true;
        pressPosition = p;
        lastPosition = p;
        dragging = false;
        pressed = scene.HitTest(p);
        dragTarget = FindDragTarget(pressed);
        AnyPointerDown?.Invoke(p, pressed);
        // A press elsewhere ends the edit of a text field; a press on a field gives it the keyboard.
        if (pressed is IKeyboardTarget { CanFocus: true }) scene.Keyboard.Focus(pressed);
        else scene.Keyboard.Clear();
        if (pressed == null) return;
        var e = new PointerEvent(p, Vector2.Zero, p);
        if (pressed is ButtonNode b) b.IsPressed = true;
        pressed.RaisePointerDown(e);
        pressed.OnPressed(e);
    }

    public void Move(Vector2 p)
    {
        var delta = p - lastPosition;
        lastPosition = p;
        if (!IsDown || pressed == null) return;
        if (!dragging && Vector2.Distance(p, pressPosition) > DragThreshold) dragging = true;
        if (!dragging || delta == Vector2.Zero) return;
        var e = new PointerEvent(p, delta, pressPosition);
        if (dragTarget != null)
        {
            dragTarget.RaiseDrag(e);
            dragTarget.OnDragged(e);
        }
    }

    public void Up(Vector2 p)
    {
        Move(p);
        IsDown = false;
        var target = pressed;
        pressed = null;
        if (target == null) return;
        if (target is ButtonNode b) b.IsPressed = false;
        var e = new PointerEvent(p, Vector2.Zero, pressPosition);
        target.RaisePointerUp(e);
        var stillOver = scene.HitTest(p) == target;
        var clicks = stillOver && (!dragging || dragTarget == null || dragTarget == target && target is not ScrollViewNode);
        if (clicks && target.Interactable) target.RaiseClick(e);
    }

    /// <summary>Press and release at one point: a tap.</summary>
    public void Tap(Vector2 p)
    {
        Down(p);
        Up(p);
    }

    /// <summary>Pixels of content one wheel step moves.</summary>
    public const float WheelStep = 120f;

    /// <summary>
    /// A mouse wheel turn (or touchpad scroll) over a scroll view scrolls it, clamped at its ends as a
    /// drag is. Positive <paramref name="steps"/>.Y scroll towards the top; X scrolls sideways. Each
    /// axis goes to the nearest view under the pointer that scrolls that way, so a sideways swipe
    /// over a list inside a horizontal strip moves the strip.
    /// </summary>
    /// <returns>The view that moved (the up-down one when both did), or none.</returns>
    public ScrollViewNode? Wheel(Vector2 p, Vector2 steps)
    {
        var hit = scene.HitTest(p);
        ScrollViewNode? moved = null;
        if (steps.X != 0f && NearestScroll(hit, vertical: false) is { } h)
        {
            h.ScrollOffsetX -= steps.X * WheelStep;
            moved = h;
        }
        if (steps.Y != 0f && NearestScroll(hit, vertical: true) is { } v)
        {
            v.ScrollOffset -= steps.Y * WheelStep;
            moved = v;
        }
        return moved;
    }

    public ScrollViewNode? Wheel(Vector2 p, float steps) => Wheel(p, new Vector2(0f, steps));

    private static ScrollViewNode? NearestScroll(Node? from, bool vertical)
    {
        for (var n = from; n != null; n = n.Parent)
            if (n is ScrollViewNode view && (vertical ? view.Vertical : view.Horizontal)) return view;
        return null;
    }

    /// <summary>The interactable button under the pointer while no press is held, or none.</summary>
    public ButtonNode? Hovered { get; private set; }

    /// <summary>
    /// The pointer rests or moves at a point without a press: the button under it, if it takes taps,
    /// shows its hover look. A button that is not interactable never hovers.
    /// </summary>
    public void Hover(Vector2 p)
    {
        ButtonNode? over = null;
        for (var n = scene.HitTest(p); n != null; n = n.Parent)
        {
            if (n is not ButtonNode b) continue;
            if (b.Interactable && b.ActiveInHierarchy) over = b;
            break;
        }
        SetHovered(over);
    }

    /// <summary>The pointer has left the window: no hover look stays behind.</summary>
    public void ClearHover() => SetHovered(null);

    private void SetHovered(ButtonNode? button)
    {
        if (ReferenceEquals(Hovered, button))
        {
            if (button is { Interactable: false }) SetHovered(null);
            return;
        }
        if (Hovered != null) Hovered.IsHovered = false;
        Hovered = button;
        if (button != null) button.IsHovered = true;
    }

    private static Node? FindDragTarget(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n is SliderNode || n is ScrollViewNode || n.HandlesDrag) return n;
        return null;
    }
}
