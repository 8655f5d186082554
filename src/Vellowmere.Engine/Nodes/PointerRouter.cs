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

    /// <summary>A mouse wheel turn over a scroll view scrolls it; positive amounts scroll towards the top.</summary>
    public void Wheel(Vector2 p, float amount)
    {
        for (var n = scene.HitTest(p); n != null; n = n.Parent)
        {
            if (n is not ScrollViewNode view) continue;
            view.ScrollOffset -= amount * 120f;
            return;
        }
    }

    private static Node? FindDragTarget(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n is SliderNode || n is ScrollViewNode || n.HandlesDrag) return n;
        return null;
    }
}
