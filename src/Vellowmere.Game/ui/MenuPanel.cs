using System.Numerics;
using Vellowmere.Engine.Nodes;

namespace Vellowmere.Game.Ui;

/// <summary>What a sliding menu is made of; it picks the slide sound.</summary>
public enum TypeMaterial
{
    Paper = 0,
    Wood = 1,
    Stone = 2,
}

/// <summary>
/// The frame of one menu state: a rounded panel with a title, a close control and an empty
/// content area that the menu's owner fills. Owners react to the state through Opened and Closed.
/// </summary>
public sealed class MenuPanel
{
    internal MenuPanel(StateMenu state, ImageNode root, TextNode title, ButtonNode close, RectNode content, TypeMaterial? slide)
    {
        State = state;
        Root = root;
        Title = title;
        CloseButton = close;
        Content = content;
        Slide = slide;
        RestPosition = root.AnchoredPosition;
    }

    public StateMenu State { get; }

    /// <summary>The panel itself, named "panel_" + the state's name.</summary>
    public ImageNode Root { get; }

    public TextNode Title { get; }

    /// <summary>Named "panel_" + state + "_close"; goes back the way the state's rules say.</summary>
    public ButtonNode CloseButton { get; }

    /// <summary>Named "content": the area under the title that the owner fills.</summary>
    public RectNode Content { get; }

    /// <summary>The material the panel slides in with on an opening; none for panels that do not slide.</summary>
    public TypeMaterial? Slide { get; }

    /// <summary>Where the panel rests, as laid out; slides end here.</summary>
    public Vector2 RestPosition { get; internal set; }

    /// <summary>True between the state's entry and its close, also while another menu covers it.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The state was entered: true on an opening, false on a return to it.</summary>
    public event Action<bool>? Opened;

    /// <summary>The state was closed (raised once per opening).</summary>
    public event Action? Closed;

    internal void Open(bool isOpening)
    {
        IsOpen = true;
        Root.SetActive(true);
        Opened?.Invoke(isOpening);
    }

    internal void Close()
    {
        Root.SetActive(false);
        if (!IsOpen) return;
        IsOpen = false;
        Closed?.Invoke();
    }
}
