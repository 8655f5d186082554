using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Ui;

namespace Vellowmere.Game.Decor;

/// <summary>
/// The player's scene behind the interface: five landscape layers back to front (sky, back, far,
/// mid, near) and the decoration layer over them. Shown while a decor state is open.
/// </summary>
public sealed class DecorSceneView : IUpdatable
{
    /// <summary>Where the decoration area's centre stands on the canvas.</summary>
    public static readonly Vector2 AREA_CENTRE = new(0f, -180f);

    private readonly ManagerDecors decors;
    private readonly ImageNode[] layers = new ImageNode[5];

    public DecorSceneView(Scene scene, ManagerDecors decors)
    {
        this.decors = decors;
        Root = scene.BackCanvas.Add(new RectNode("decor_scene"));
        Root.Stretch();
        // Back to front: sky, back, far, mid, near.
        Layer(TypeLandscapeCategory.Sky);
        Layer(TypeLandscapeCategory.Back);
        Layer(TypeLandscapeCategory.Far);
        Layer(TypeLandscapeCategory.Mid);
        Layer(TypeLandscapeCategory.Near);
        var container = decors.DecorationContainer;
        Root.Add(container);
        container.Place(new Vector2(0.5f, 0.5f), AREA_CENTRE, ManagerDecors.DECORATION_AREA);
        decors.LandscapesChanged += Refresh;
        Refresh();
        Root.SetActive(false);
    }

    public RectNode Root { get; }

    public ImageNode LayerNode(TypeLandscapeCategory category) => layers[(int)category];

    private void Layer(TypeLandscapeCategory category)
    {
        var node = Root.Add(new ImageNode("landscape_" + category.ToString().ToLowerInvariant()) { PreserveAspect = false });
        node.Stretch();
        layers[(int)category] = node;
    }

    private void Refresh()
    {
        for (var i = 0; i < layers.Length; i++)
            layers[i].Sprite = decors.LayerShown((TypeLandscapeCategory)i)?.sprite;
    }

    /// <summary>The scene shows while the screen under any popups is a decor state.</summary>
    public static bool IsSceneOpen(ManagerUI? ui)
    {
        if (ui == null) return false;
        var stack = ui.Stack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var s = stack[i];
            if (ManagerUI.DepthOf(s) != 0) continue;
            return s is StateMenu.Decorating or StateMenu.DecoratingPlacing or StateMenu.DecoratingInspecting or StateMenu.DecoratingViewing;
        }
        return false;
    }

    public void Update()
    {
        var open = IsSceneOpen(ManagerUI.Instance);
        if (Root.ActiveSelf != open) Root.SetActive(open);
        if (!open) return;
        var landscapes = decors.Shake.Landscapes;
        foreach (var layer in layers)
        {
            layer.AnchoredPosition = landscapes.Offset;
            layer.LocalRotation = landscapes.Degrees;
        }
        var decorations = decors.Shake.Decorations;
        decors.DecorationContainer.AnchoredPosition = AREA_CENTRE + decorations.Offset;
        decors.DecorationContainer.LocalRotation = decorations.Degrees;
    }
}
