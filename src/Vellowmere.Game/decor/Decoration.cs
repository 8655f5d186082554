using System.Numerics;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Decor;

/// <summary>
/// A decoration's picture on the decoration layer. Hit tests see only its opaque pixels when the
/// front end says which those are.
/// </summary>
public sealed class DecorationNode : ImageNode
{
    public DecorationNode(string name, string sprite) : base(name, sprite)
    {
        RaycastTarget = true;
        PreserveAspect = false;
        Material = new Material();
    }

    /// <summary>Whether a sprite is opaque at a point given as fractions of its width and height (0,0 bottom left); set by the front end.</summary>
    public static Func<string, Vector2, bool>? OpaqueAt { get; set; }

    /// <summary>While it is being placed or adjusted the whole picture takes the pointer, so a sparse one is still easy to grab.</summary>
    public bool HitsWholeRect { get; set; }

    public override bool ContainsForHit(Vector2 canvasPoint) => HitsWholeRect ? Contains(canvasPoint) : IsOpaqueAt(canvasPoint);

    /// <summary>Whether the picture has an opaque pixel at the canvas point (its rectangle when the front end cannot say).</summary>
    public bool IsOpaqueAt(Vector2 canvasPoint)
    {
        if (!Contains(canvasPoint)) return false;
        if (OpaqueAt == null || Sprite == null || !Matrix3x2.Invert(LocalToCanvas, out var inverse)) return true;
        var p = Vector2.Transform(canvasPoint, inverse);
        var (min, size) = LocalRect;
        var uv = new Vector2((p.X - min.X) / size.X, (p.Y - min.Y) / size.Y);
        return OpaqueAt(Sprite, uv);
    }
}

/// <summary>
/// One decoration of a set: its catalogue entry, its record once placed, and its geometry on the layer
/// (position, rotation about the layer's normal, scale; a negative scale mirrors). Drags change it only
/// while it is being placed or adjusted, and never for a friend's copy.
/// </summary>
public sealed class Decoration
{
    private readonly ManagerDecors owner;
    private bool isDragging;

    public Decoration(ManagerDecors owner, RectNode container)
    {
        this.owner = owner;
        front = container.Add(new DecorationNode("decoration", "decor"));
        front.PointerDown += _ => isDragging = false;
        front.Drag += OnDrag;
        front.PointerUp += OnPointerUp;
        front.Click += _ => owner.OnDecorationClicked(this);
    }

    /// <summary>The picture; named "decoration_{Key}" once it has a kind.</summary>
    public readonly DecorationNode front;

    public SODecor? soDecor { get; private set; }

    public DataDecoration? dataDecoration { get; private set; }

    public bool isPlacing
    {
        get => placing;
        private set
        {
            placing = value;
            front.HitsWholeRect = value;
        }
    }

    private bool placing;

    public bool isVisit { get; private set; }

    public ModeDecor modeDecor { get; private set; }

    public Vector2 scaleStart { get; private set; }

    public Vector2 posDragStart { get; private set; }

    /// <summary>Its pivot on the layer.</summary>
    public Vector2 Pos_Anchored
    {
        get => front.AnchoredPosition;
        set => front.AnchoredPosition = value;
    }

    public float RotationZ
    {
        get => front.LocalRotation;
        set => front.LocalRotation = value;
    }

    public Vector2 Scale
    {
        get => new(front.LocalScale.X, front.LocalScale.Y);
        set => front.LocalScale = new Vector3(value.X, value.Y, 1f);
    }

    /// <summary>Its place in the drawing order of its container.</summary>
    public int StackIndex
    {
        get => front.GetSiblingIndex();
        set => front.SetSiblingIndex(value);
    }

    public Material FlashMaterial => front.Material!;

    private void Show(SODecor so)
    {
        soDecor = so;
        front.Sprite = so.sprite;
        front.Name = "decoration_" + so.Key;
        front.SizeDelta = DecorCatalogue.BaseSize(so.typeDecor);
    }

    /// <summary>A new copy being placed.</summary>
    public void Init(SODecor so)
    {
        Show(so);
        isPlacing = true;
        ResetTransform();
    }

    /// <summary>Centred, standing on the layer's middle line, unrotated, at scale 1.</summary>
    public void ResetTransform() => SetTransforms(new Vector2(0f, front.SizeDelta.Y * 0.5f), 0f, Vector2.One);

    public void SetTransforms(Vector2 position, float rotation, Vector2 scale)
    {
        Pos_Anchored = position;
        RotationZ = rotation;
        Scale = scale;
    }

    public void Load(SODecor so, DataDecoration dd)
    {
        Show(so);
        dataDecoration = dd;
        ApplyRecord(dd);
        isPlacing = false;
    }

    public void LoadVisit(SODecor so, DataDecoration dd)
    {
        Show(so);
        ApplyRecord(dd);
        isPlacing = false;
        isVisit = true;
        // A friend's copy never takes the pointer, so a release over it reaches the visit behind it.
        front.RaycastTarget = false;
    }

    private void ApplyRecord(DataDecoration dd)
    {
        var sx = ReadScale(dd.sx);
        var sy = ReadScale(dd.sy);
        SetTransforms(new Vector2(DecorEditMath.Parse(dd.px, 0f), DecorEditMath.Parse(dd.py, 0f)), DecorEditMath.Parse(dd.rz, 0f), new Vector2(sx, sy));
    }

    // A stored scale outside the limits (zero would make it invisible and untouchable) is brought back, keeping a flip.
    private static float ReadScale(string text)
    {
        var v = DecorEditMath.Parse(text, 1f);
        return MathF.CopySign(Math.Clamp(MathF.Abs(v), DecorEditMath.SCALE_MIN, DecorEditMath.SCALE_MAX), v);
    }

    /// <summary>A placed decoration becomes adjustable again.</summary>
    public void Adjust() => isPlacing = true;

    public void SetModeDecor(ModeDecor md) => modeDecor = md;

    /// <summary>Rounds what is shown to what is stored: position 0.1, rotation 1°, scale 0.01, halves to even.</summary>
    public void RoundStats()
    {
        var p = Pos_Anchored;
        Pos_Anchored = new Vector2(DecorEditMath.RoundPosition(p.X), DecorEditMath.RoundPosition(p.Y));
        RotationZ = DecorEditMath.RoundRotation(RotationZ);
        var s = Scale;
        Scale = new Vector2(DecorEditMath.RoundScale(s.X), DecorEditMath.RoundScale(s.Y));
    }

    public DataDecoration OnPlace()
    {
        isPlacing = false;
        RoundStats();
        dataDecoration = new DataDecoration();
        WriteRecord(dataDecoration);
        return dataDecoration;
    }

    public DataDecoration OnAdjust()
    {
        isPlacing = false;
        RoundStats();
        dataDecoration ??= new DataDecoration();
        WriteRecord(dataDecoration);
        return dataDecoration;
    }

    private void WriteRecord(DataDecoration dd)
    {
        dd.td = soDecor?.Key ?? dd.td;
        dd.px = DecorEditMath.Format(Pos_Anchored.X);
        dd.py = DecorEditMath.Format(Pos_Anchored.Y);
        dd.rz = DecorEditMath.FormatRotation(RotationZ);
        dd.sx = DecorEditMath.Format(Scale.X);
        dd.sy = DecorEditMath.Format(Scale.Y);
    }

    public void Destroy() => front.SetParent(null);

    /// <summary>The pivot on the canvas.</summary>
    public Vector2 CanvasPivot => front.CanvasPosition;

    /// <summary>The canvas box around its four corners.</summary>
    public Vector2 CanvasBoundingBox()
    {
        var m = front.LocalToCanvas;
        var (min, size) = front.LocalRect;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        Span<Vector2> corners = stackalloc Vector2[4] { min, min + new Vector2(size.X, 0f), min + size, min + new Vector2(0f, size.Y) };
        foreach (var c in corners)
        {
            var p = Vector2.Transform(c, m);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        return hi - lo;
    }

    private void OnDrag(PointerEvent e)
    {
        if (!isPlacing || isVisit) return;
        if (!isDragging)
        {
            isDragging = true;
            OnBeginDrag(e);
        }
        var dpi = owner.DpiCanvas;
        switch (modeDecor)
        {
            case ModeDecor.Move:
                Pos_Anchored = DecorEditMath.Move(Pos_Anchored, e.Delta, owner.LayerScaleOf(this), ManagerDecors.DECORATION_AREA);
                break;
            case ModeDecor.Scale:
            {
                var s = DecorEditMath.Scale(scaleStart, posDragStart, e.Position, CanvasPivot, dpi);
                Scale = s;
                break;
            }
            case ModeDecor.Flip:
                Scale = DecorEditMath.Flip(scaleStart, posDragStart, e.Position, dpi);
                break;
            case ModeDecor.Rotate:
                RotationZ += DecorEditMath.RotateDegrees(e.Position, e.Delta, CanvasPivot);
                break;
        }
    }

    private void OnBeginDrag(PointerEvent e)
    {
        owner.AnimateHint_Stop();
        // The drag counts from where the press began, so the first steps are not lost to the drag threshold.
        posDragStart = e.PressPosition;
        scaleStart = Scale;
        owner.ToggleHUD(false);
    }

    private void OnPointerUp(PointerEvent e)
    {
        if (!isDragging) return;
        isDragging = false;
        if (!isPlacing || isVisit) return;
        owner.OnDecorationDropped(this);
    }
}
