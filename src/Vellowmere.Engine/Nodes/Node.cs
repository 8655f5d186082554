using System.Numerics;

namespace Vellowmere.Engine.Nodes;

/// <summary>
/// A node of the retained scene tree: a name, a parent, ordered children, an active flag
/// and a transform. Interface and world nodes derive from it.
/// </summary>
public class Node
{
    private readonly List<Node> children = new();
    private Node? parent;

    public Node(string name = "node") => Name = name;

    public string Name { get; set; }

    public Node? Parent => parent;

    public IReadOnlyList<Node> Children => children;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.parent)
                if (!n.ActiveSelf) return false;
            return true;
        }
    }

    public Vector3 LocalPosition { get; set; }

    /// <summary>Rotation in degrees: about the view axis for interface nodes, and about Z for world sprites.</summary>
    public float LocalRotation { get; set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Receives pointer hits; buttons and pieces set it.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>A node that is not interactable is skipped by hit tests.</summary>
    public virtual bool Interactable { get; set; } = true;

    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? PointerUp;
    public event Action<PointerEvent>? Click;
    public event Action<PointerEvent>? Drag;

    public void SetActive(bool active) => ActiveSelf = active;

    public T Add<T>(T child) where T : Node
    {
        child.SetParent(this);
        return child;
    }

    public void SetParent(Node? newParent)
    {
        if (parent == newParent) return;
        for (var n = newParent; n != null; n = n.parent)
            if (n == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant.");
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
    }

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The first descendant (depth first) with the name, or none.</summary>
    public Node? Find(string name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Name == name) return c;
            var deeper = c.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public T? Find<T>(string name) where T : Node => Find(name) as T;

    internal void RaisePointerDown(PointerEvent e) => PointerDown?.Invoke(e);
    internal void RaisePointerUp(PointerEvent e) => PointerUp?.Invoke(e);
    internal void RaiseDrag(PointerEvent e) => Drag?.Invoke(e);

    internal virtual void RaiseClick(PointerEvent e) => Click?.Invoke(e);

    internal virtual bool HandlesDrag => Drag != null;

    /// <summary>Lets a node react to a drag itself (sliders, scroll views).</summary>
    protected internal virtual void OnDragged(PointerEvent e) { }

    protected internal virtual void OnPressed(PointerEvent e) { }
}

/// <summary>A pointer event at a point of the interface canvas.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);
