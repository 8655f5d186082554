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

/// <summary>A vertically scrolling view: its content child moves with drags and wheel steps, clamped to the view.</summary>
public class ScrollViewNode : RectNode
{
    public ScrollViewNode(string name = "scroll") : base(name)
    {
        RaycastTarget = true;
        Content = Add(new RectNode("content") { AnchorMin = new(0f, 1f), AnchorMax = new(1f, 1f), Pivot = new(0.5f, 1f), SizeDelta = new(0f, 0f) });
    }

    public RectNode Content { get; }

    /// <summary>Height of the content; scrolling stops at its ends.</summary>
    public float ContentHeight
    {
        get => Content.SizeDelta.Y;
        set => Content.SizeDelta = new System.Numerics.Vector2(Content.SizeDelta.X, value);
    }

    /// <summary>How far the content is scrolled up from its top position.</summary>
    public float ScrollOffset
    {
        get => Content.AnchoredPosition.Y;
        set => Content.AnchoredPosition = new System.Numerics.Vector2(0f, Math.Clamp(value, 0f, MaxScroll));
    }

    public float MaxScroll => Math.Max(0f, ContentHeight - Size.Y);

    protected internal override void OnDragged(PointerEvent e) => ScrollOffset += e.Delta.Y;
}
