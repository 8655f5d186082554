namespace Vellowmere.Engine.Nodes;

/// <summary>Keys the interface reacts to; typed characters arrive as text instead.</summary>
public enum EditKey
{
    Enter,
    Backspace,
    Delete,
    Tab,
    Escape,
    Left,
    Right,
    Home,
    End,
    Paste,
}

/// <summary>A node that can hold the keyboard focus and take typed text and keys.</summary>
public interface IKeyboardTarget
{
    /// <summary>Whether the node may take the focus now (shown and interactable).</summary>
    bool CanFocus { get; }

    void OnFocusGained();

    void OnFocusLost();

    /// <summary>Characters typed or pasted while focused.</summary>
    void OnText(string text);

    /// <summary>A key while focused; false when the node leaves the key to others.</summary>
    bool OnKey(EditKey key);
}

/// <summary>
/// Which node receives the keyboard. A press anywhere else takes the focus away, Tab moves it to
/// the next focusable node of the interface in tree order, and losing the focus ends an edit.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly Scene scene;
    private readonly List<Node> scratch = new();

    public KeyboardFocus(Scene scene) => this.scene = scene;

    /// <summary>The node that has the focus, or none.</summary>
    public Node? Focused { get; private set; }

    public bool HasFocus => Focused != null;

    public void Focus(Node? node)
    {
        if (node == Focused) return;
        if (node is not (null or IKeyboardTarget)) throw new ArgumentException($"{node.Name} cannot take the keyboard.", nameof(node));
        if (node is IKeyboardTarget { CanFocus: false }) return;
        var previous = Focused;
        Focused = node;
        (previous as IKeyboardTarget)?.OnFocusLost();
        (node as IKeyboardTarget)?.OnFocusGained();
    }

    public void Clear() => Focus(null);

    /// <summary>Typed text goes to the focused node; without one it is dropped.</summary>
    public bool Type(string text)
    {
        if (!DropIfGone() || text.Length == 0) return false;
        ((IKeyboardTarget)Focused!).OnText(text);
        return true;
    }

    /// <summary>
    /// A key for the focused node; true when it was used. Tab moves the focus on, Enter is the node's
    /// and then ends the edit, Escape ends the edit. Without a focused node only Tab is used.
    /// </summary>
    public bool Press(EditKey key)
    {
        if (key == EditKey.Tab)
        {
            DropIfGone();
            FocusNext();
            return Focused != null;
        }
        if (!DropIfGone()) return false;
        switch (key)
        {
            case EditKey.Escape:
                Clear();
                return true;
            case EditKey.Enter:
                ((IKeyboardTarget)Focused!).OnKey(key);
                Clear();
                return true;
            default:
                return ((IKeyboardTarget)Focused!).OnKey(key);
        }
    }

    /// <summary>Moves the focus to the next focusable node of the interface after the focused one, wrapping round.</summary>
    public void FocusNext()
    {
        scratch.Clear();
        Collect(scene.Canvas, scratch);
        if (scratch.Count == 0) return;
        var at = Focused == null ? -1 : scratch.IndexOf(Focused);
        Focus(scratch[(at + 1) % scratch.Count]);
    }

    // A focused node that was hidden or disabled loses the focus before it can take more input.
    private bool DropIfGone()
    {
        if (Focused == null) return false;
        if (Focused is IKeyboardTarget { CanFocus: true }) return true;
        Clear();
        return false;
    }

    private static void Collect(Node node, List<Node> into)
    {
        if (!node.ActiveSelf) return;
        if (node is IKeyboardTarget { CanFocus: true }) into.Add(node);
        for (var i = 0; i < node.Children.Count; i++) Collect(node.Children[i], into);
    }
}
