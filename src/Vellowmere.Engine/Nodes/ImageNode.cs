namespace Vellowmere.Engine.Nodes;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>An interface image: a sprite by name, tinted, optionally filled partly, drawn with a material.</summary>
public class ImageNode : RectNode
{
    public ImageNode(string name = "image", string? sprite = null) : base(name) => Sprite = sprite;

    public string? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public FillMethod Fill { get; set; }

    /// <summary>Fraction of the image drawn when a fill method is set.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Keeps the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    /// <summary>Corner radius for plain (sprite-less) panels, in canvas units.</summary>
    public float CornerRadius { get; set; }

    public Material? Material { get; set; }
}

/// <summary>A clickable image with an interactable flag and a pressed look.</summary>
public class ButtonNode : ImageNode
{
    public ButtonNode(string name = "button", string? sprite = null) : base(name, sprite) => RaycastTarget = true;

    public event Action? Clicked;

    /// <summary>True while the pointer holds the button down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The pointer rests over the button (a mouse, not a touch): drawn a little lighter.</summary>
    public bool IsHovered { get; internal set; }

    internal override void RaiseClick(PointerEvent e)
    {
        base.RaiseClick(e);
        if (Interactable) Clicked?.Invoke();
    }

    /// <summary>Clicks the button as a player would (tests, scripts, keyboard).</summary>
    public void PerformClick()
    {
        if (Interactable && ActiveInHierarchy) Clicked?.Invoke();
    }
}

/// <summary>A horizontal slider between a minimum and a maximum, moved by dragging.</summary>
public class SliderNode : RectNode
{
    private float value;

    public SliderNode(string name = "slider") : base(name) => RaycastTarget = true;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set => SetValue(value, notify: true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        var clamped = Math.Clamp(v, MinValue, Math.Max(MinValue, MaxValue));
        if (WholeNumbers) clamped = MathF.Round(clamped);
        if (clamped == value) return;
        value = clamped;
        if (notify) ValueChanged?.Invoke(value);
    }

    protected internal override void OnPressed(PointerEvent e) => MoveTo(e.Position);

    protected internal override void OnDragged(PointerEvent e) => MoveTo(e.Position);

    private void MoveTo(System.Numerics.Vector2 canvasPoint)
    {
        if (!Interactable) return;
        if (!System.Numerics.Matrix3x2.Invert(LocalToCanvas, out var inverse)) return;
        var p = System.Numerics.Vector2.Transform(canvasPoint, inverse);
        var (min, size) = LocalRect;
        var t = size.X > 0f ? Math.Clamp((p.X - min.X) / size.X, 0f, 1f) : 0f;
        Value = MinValue + (MaxValue - MinValue) * t;
    }
}

/// <summary>
/// A scrolling view: its content child moves with drags and wheel steps, clamped to the view.
/// Vertical by default; horizontal when asked. A scroll view inside another hands the drags that
/// suit its parent better to the parent, so a sideways swipe over a vertical list inside a
/// horizontal pager turns the page while an upward swipe still scrolls the list.
/// </summary>
public class ScrollViewNode : RectNode
{
    private ScrollViewNode? parentScroll;
    private bool hasLookedForParent;
    private bool isDragging;
    private System.Numerics.Vector2 dragPressPosition;
    private PointerEvent lastDrag;

    public ScrollViewNode(string name = "scroll") : base(name)
    {
        RaycastTarget = true;
        // Anchored top left, so extra width scrolls in from the right.
        Content = Add(new RectNode("content") { AnchorMin = new(0f, 1f), AnchorMax = new(1f, 1f), Pivot = new(0f, 1f), SizeDelta = new(0f, 0f) });
    }

    public RectNode Content { get; }

    /// <summary>Whether drags move the content up and down.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Whether content outside the view is cut off: neither drawn nor tapped there.</summary>
    public bool ClipsContent { get; set; }

    /// <summary>Whether drags move the content sideways.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Height of the content; scrolling stops at its ends.</summary>
    public float ContentHeight
    {
        get => Content.SizeDelta.Y;
        set => Content.SizeDelta = new System.Numerics.Vector2(Content.SizeDelta.X, value);
    }

    /// <summary>Width of the content at the view's present width; sideways scrolling stops at its ends.</summary>
    public float ContentWidth
    {
        get => Content.Size.X;
        set => Content.SizeDelta = new System.Numerics.Vector2(value - (Content.AnchorMax.X - Content.AnchorMin.X) * Size.X, Content.SizeDelta.Y);
    }

    /// <summary>How far the content is scrolled up from its top position.</summary>
    public float ScrollOffset
    {
        get => Content.AnchoredPosition.Y;
        set => Content.AnchoredPosition = new System.Numerics.Vector2(Content.AnchoredPosition.X, Math.Clamp(value, 0f, MaxScroll));
    }

    /// <summary>How far the content is scrolled left from its leftmost position.</summary>
    public float ScrollOffsetX
    {
        get => -Content.AnchoredPosition.X;
        set => Content.AnchoredPosition = new System.Numerics.Vector2(-Math.Clamp(value, 0f, MaxScrollX), Content.AnchoredPosition.Y);
    }

    public float MaxScroll => Math.Max(0f, ContentHeight - Size.Y);

    public float MaxScrollX => Math.Max(0f, Content.Size.X - Size.X);

    /// <summary>The nearest scroll view among the ancestors, looked up once, the first time it is needed.</summary>
    public ScrollViewNode? ParentScroll
    {
        get
        {
            if (hasLookedForParent) return parentScroll;
            hasLookedForParent = true;
            for (var n = Parent; n != null; n = n.Parent)
            {
                if (n is not ScrollViewNode s) continue;
                parentScroll = s;
                break;
            }
            return parentScroll;
        }
    }

    /// <summary>Whether the drag under way belongs to the parent scroll view.</summary>
    public bool IsDraggingParent { get; private set; }

    /// <summary>Whether a drag with this delta is the parent's rather than this view's.</summary>
    public bool IsPotentialParentDrag(System.Numerics.Vector2 delta)
    {
        var parent = ParentScroll;
        if (parent == null) return false;
        var dx = MathF.Abs(delta.X);
        var dy = MathF.Abs(delta.Y);
        if (parent.Horizontal && parent.Vertical) return true;
        if (parent.Horizontal) return dx > dy;
        if (parent.Vertical) return dx < dy;
        return true;
    }

    /// <summary>The pointer went down on the view: a drag may follow. The parent hears of it too.</summary>
    public void OnInitializePotentialDrag(PointerEvent e)
    {
        EndDragIfAny();
        ParentScroll?.OnInitializePotentialDrag(e);
    }

    /// <summary>A drag starts: its first delta decides once whether it is this view's or the parent's.</summary>
    public void OnBeginDrag(PointerEvent e)
    {
        if (!IsPotentialParentDrag(e.Delta)) return;
        IsDraggingParent = true;
        ParentScroll!.OnBeginDrag(e);
    }

    /// <summary>One step of a drag, to the parent while the drag is the parent's.</summary>
    public void OnDrag(PointerEvent e)
    {
        if (IsDraggingParent && ParentScroll is { } parent)
        {
            parent.OnDrag(e);
            return;
        }
        if (Vertical) ScrollOffset += e.Delta.Y;
        if (Horizontal) ScrollOffsetX -= e.Delta.X;
    }

    /// <summary>The drag ends for this view and, when it was the parent's, for the parent as well.</summary>
    public void OnEndDrag(PointerEvent e)
    {
        if (!IsDraggingParent) return;
        ParentScroll?.OnEndDrag(e);
        IsDraggingParent = false;
    }

    protected internal override void OnPressed(PointerEvent e) => OnInitializePotentialDrag(e);

    // The pointer reports drag steps only. A step that does not carry on from the last one (another
    // press, or a jump from where the last drag stopped) is the start of a new drag.
    protected internal override void OnDragged(PointerEvent e)
    {
        var carriesOn = isDragging && e.PressPosition == dragPressPosition &&
                        System.Numerics.Vector2.DistanceSquared(e.Position - e.Delta, lastDrag.Position) < 0.01f;
        if (!carriesOn)
        {
            EndDragIfAny();
            isDragging = true;
            dragPressPosition = e.PressPosition;
            OnBeginDrag(e);
        }
        lastDrag = e;
        OnDrag(e);
    }

    private void EndDragIfAny()
    {
        if (!isDragging) return;
        isDragging = false;
        OnEndDrag(lastDrag);
    }
}
