using System.Numerics;

namespace Vellowmere.Engine.Nodes;

/// <summary>
/// An interface node laid out inside its parent's rectangle by anchors, pivot, position and size.
/// Canvas units, y pointing up, origin at the bottom left of the canvas.
/// </summary>
public class RectNode : Node
{
    public RectNode(string name = "rect") : base(name) { }

    /// <summary>Anchor corners as fractions of the parent rectangle (0,0 bottom left; 1,1 top right).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of this rectangle that sits at the anchored position, as a fraction of its size.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' span (the full size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public float Alpha { get; set; } = 1f;

    /// <summary>Stretches the node over its whole parent.</summary>
    public RectNode Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    public RectNode Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? CanvasSize;
            return (AnchorMax - AnchorMin) * parentSize + SizeDelta;
        }
    }

    /// <summary>Size of the root canvas; set by the canvas root.</summary>
    public Vector2 CanvasSize { get; set; } = new(1080f, 1920f);

    private RectNode? ParentRect => Parent as RectNode;

    /// <summary>Local rectangle with the pivot at the origin: (min corner, size).</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-Pivot * size, size);
        }
    }

    /// <summary>Transform from this node's local units (pivot at origin) to canvas units.</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            var parentRect = ParentRect;
            Vector2 parentSize;
            Vector2 parentMin;
            Matrix3x2 parentMatrix;
            if (parentRect != null)
            {
                (parentMin, parentSize) = parentRect.LocalRect;
                parentMatrix = parentRect.LocalToCanvas;
            }
            else
            {
                parentSize = CanvasSize;
                parentMin = Vector2.Zero;
                parentMatrix = Matrix3x2.Identity;
            }
            var anchorMin = parentMin + AnchorMin * parentSize;
            var anchorMax = parentMin + AnchorMax * parentSize;
            var pivotPoint = Vector2.Lerp(anchorMin, anchorMax, Pivot) + AnchoredPosition;
            var local = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                        * Matrix3x2.CreateRotation(LocalRotation * (MathF.PI / 180f))
                        * Matrix3x2.CreateTranslation(pivotPoint);
            return local * parentMatrix;
        }
    }

    /// <summary>Opacity including every ancestor's.</summary>
    public float AlphaInHierarchy
    {
        get
        {
            var a = 1f;
            for (Node? n = this; n != null; n = n.Parent)
                if (n is RectNode r) a *= r.Alpha;
            return a;
        }
    }

    /// <summary>Whether a canvas point falls inside this rectangle.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(LocalToCanvas, out var inverse)) return false;
        var p = Vector2.Transform(canvasPoint, inverse);
        var (min, size) = LocalRect;
        return p.X >= min.X && p.Y >= min.Y && p.X <= min.X + size.X && p.Y <= min.Y + size.Y;
    }

    /// <summary>Whether a pointer at a canvas point hits this node; pictures may refuse their transparent parts.</summary>
    public virtual bool ContainsForHit(Vector2 canvasPoint) => Contains(canvasPoint);

    /// <summary>The canvas point of this rectangle's pivot.</summary>
    public Vector2 CanvasPosition => Vector2.Transform(Vector2.Zero, LocalToCanvas);
}
