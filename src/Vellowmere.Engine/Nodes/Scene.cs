using System.Numerics;

namespace Vellowmere.Engine.Nodes;

/// <summary>
/// What is on screen: interface behind the world, the world seen by the camera, and the interface on top.
/// Hit tests look at the top interface first, then the world (nearest first), then the back interface.
/// </summary>
public sealed class Scene
{
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    private readonly List<(WorldNode Node, float Depth, int Order)> worldScratch = new(64);

    public Scene()
    {
        BackCanvas = new RectNode("back") { CanvasSize = new(CanvasWidth, CanvasHeight) };
        BackCanvas.Stretch();
        Canvas = new RectNode("canvas") { CanvasSize = new(CanvasWidth, CanvasHeight) };
        Canvas.Stretch();
        World = new WorldNode("world");
        Keyboard = new KeyboardFocus(this);
    }

    /// <summary>Which interface node takes typed text and keys.</summary>
    public KeyboardFocus Keyboard { get; }

    /// <summary>Removes every node of the three layers and the keyboard focus (a new scene follows).</summary>
    public void Clear()
    {
        Keyboard.Clear();
        foreach (var root in new Node[] { BackCanvas, World, Canvas })
            for (var i = root.Children.Count - 1; i >= 0; i--) root.Children[i].SetParent(null);
    }

    public RectNode BackCanvas { get; }

    public WorldNode World { get; }

    public RectNode Canvas { get; }

    public Camera Camera { get; } = new();

    /// <summary>The topmost node under a canvas point that takes pointer hits, or none.</summary>
    public Node? HitTest(Vector2 canvasPoint)
    {
        var hit = HitTestRect(Canvas, canvasPoint);
        if (hit != null) return hit;
        hit = HitTestWorld(canvasPoint);
        if (hit != null) return hit;
        return HitTestRect(BackCanvas, canvasPoint);
    }

    private static Node? HitTestRect(Node node, Vector2 p)
    {
        if (!node.ActiveSelf) return null;
        // A scroll view shows its content only inside itself; what is scrolled out takes no taps.
        if (node is ScrollViewNode { ClipsContent: true } view && !view.Contains(p)) return null;
        // Later children are drawn on top, so they are asked first.
        for (var i = node.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTestRect(node.Children[i], p);
            if (hit != null) return hit;
        }
        if (node is RectNode rect && node.RaycastTarget && rect.ContainsForHit(p))
            return node.Interactable ? node : BlockingNode.Instance;
        return null;
    }

    private Node? HitTestWorld(Vector2 p)
    {
        Node? best = null;
        var bestDepth = float.MaxValue;
        VisitWorld(World, p, ref best, ref bestDepth);
        return best;
    }

    private void VisitWorld(Node node, Vector2 p, ref Node? best, ref float bestDepth)
    {
        if (!node.ActiveSelf) return;
        if (node is WorldNode w && w.RaycastTarget && w.Interactable &&
            Camera.WorldToCanvas(w.WorldPosition, out var c, out var depth, out var upw))
        {
            var scale = w.WorldScale;
            var half = new Vector2(w.Size.X * MathF.Abs(scale.X), w.Size.Y * MathF.Abs(scale.Y)) * upw * 0.5f;
            if (MathF.Abs(p.X - c.X) <= half.X && MathF.Abs(p.Y - c.Y) <= half.Y && depth < bestDepth)
            {
                best = w;
                bestDepth = depth;
            }
        }
        for (var i = 0; i < node.Children.Count; i++) VisitWorld(node.Children[i], p, ref best, ref bestDepth);
    }

    /// <summary>The active world sprites in drawing order: far to near, then by sort bias and tree order.</summary>
    public IReadOnlyList<(WorldNode Node, float Depth, int Order)> CollectWorldDrawList()
    {
        worldScratch.Clear();
        var order = 0;
        Collect(World, ref order);
        worldScratch.Sort(CompareDraw);
        return worldScratch;
    }

    private static readonly Comparison<(WorldNode Node, float Depth, int Order)> CompareDraw = (a, b) =>
    {
        // Rounded depths let pieces of one row share a band, inside which the bias decides.
        var da = MathF.Round(a.Depth * 8f);
        var db = MathF.Round(b.Depth * 8f);
        if (da != db) return db.CompareTo(da);
        var bias = a.Node.SortBias.CompareTo(b.Node.SortBias);
        return bias != 0 ? bias : a.Order.CompareTo(b.Order);
    };

    private void Collect(Node node, ref int order)
    {
        if (!node.ActiveSelf) return;
        if (node is WorldNode w && (w.Sprite != null || w is WorldTextNode || w is ParticleSystem) &&
            Camera.WorldToCanvas(w.WorldPosition, out _, out var depth, out _))
        {
            // Labels ride just in front of the sprite they belong to.
            worldScratch.Add((w, w is WorldTextNode ? depth - 0.05f : depth, order++));
        }
        for (var i = 0; i < node.Children.Count; i++) Collect(node.Children[i], ref order);
    }
}

/// <summary>Stands for a non-interactable node that swallows a hit (a disabled button over the board).</summary>
internal sealed class BlockingNode : Node
{
    public static readonly BlockingNode Instance = new();

    private BlockingNode() : base("blocked") { }
}
