using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Decor;

namespace Vellowmere.Game.Social;

/// <summary>
/// A friend's current decor set shown read-only over everything: the five landscape layers, their
/// decorations, the owner's name and the ambient sparkle. The first pointer release after half a
/// second closes it.
/// </summary>
public sealed class ManagerVisitFriend : IUpdatable
{
    public const float SECONDS_BEFORE_BACK = 0.5f;
    public const int PARTICLES_ORDER_VISIT = 101;
    public const int PARTICLES_ORDER_NORMAL = 2;

    private readonly GameLoop loop;
    private readonly ImageNode[] layers = new ImageNode[5];
    private VisitScene? shown;
    private float openedAt;

    public ManagerVisitFriend(GameLoop loop)
    {
        this.loop = loop;
        Instance = this;
        Root = loop.Scene.Canvas.Add(new ImageNode("visit_friend") { Color = Rgba.FromHex("#2E7D32"), RaycastTarget = true });
        Root.Stretch();
        foreach (var category in new[] { TypeLandscapeCategory.Sky, TypeLandscapeCategory.Back, TypeLandscapeCategory.Far, TypeLandscapeCategory.Mid, TypeLandscapeCategory.Near })
        {
            var layer = Root.Add(new ImageNode("visit_landscape_" + category.ToString().ToLowerInvariant()) { PreserveAspect = false });
            layer.Stretch();
            layers[(int)category] = layer;
        }
        Decorations = Root.Add(new RectNode("visit_decorations"));
        Decorations.Place(new Vector2(0.5f, 0.5f), DecorSceneView.AREA_CENTRE, ManagerDecors.DECORATION_AREA);
        Owner = Root.Add(new TextNode("visit_owner", string.Empty) { FontSize = 56f, OutlineColor = new Rgba(0f, 0f, 0f, 0.45f) });
        Owner.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 100f));
        Root.SetActive(false);
        // The overlay covers everything, so every release of the pointer reaches it.
        Root.PointerUp += _ =>
        {
            if (canBack) Close();
        };
        loop.Register(this);
    }

    public static ManagerVisitFriend? Instance { get; private set; }

    public ImageNode Root { get; }
    public RectNode Decorations { get; }
    public TextNode Owner { get; }
    public bool canBack { get; private set; }
    public bool IsOpen => Root.ActiveSelf;
    public int ParticlesOrder { get; private set; } = PARTICLES_ORDER_NORMAL;

    /// <summary>The placed decorations of the set being visited.</summary>
    public IReadOnlyList<Decoration> Placed => shown?.Decorations ?? Array.Empty<Decoration>();

    public ImageNode Layer(TypeLandscapeCategory category) => layers[(int)category];

    /// <summary>Shows the owner's set; layers without a name show the first landscape of their kind.</summary>
    public void Open(string ownerName, DataScene? scene)
    {
        var decors = ManagerDecors.Instance;
        if (scene == null || decors == null) return;
        Close();
        Owner.Text = ownerName + "'s";
        shown = decors.LoadVisit(scene, Decorations);
        Layer(TypeLandscapeCategory.Sky).Sprite = shown.Sky;
        Layer(TypeLandscapeCategory.Back).Sprite = shown.Back;
        Layer(TypeLandscapeCategory.Far).Sprite = shown.Far;
        Layer(TypeLandscapeCategory.Mid).Sprite = shown.Mid;
        Layer(TypeLandscapeCategory.Near).Sprite = shown.Near;
        Root.SetActive(true);
        Root.SetAsLastSibling();
        ParticlesOrder = PARTICLES_ORDER_VISIT;
        canBack = false;
        openedAt = loop.Clock.UnscaledTime;
    }

    public void Close()
    {
        shown?.Clear();
        shown = null;
        Root.SetActive(false);
        ParticlesOrder = PARTICLES_ORDER_NORMAL;
        canBack = false;
    }

    public void Update()
    {
        if (!IsOpen) return;
        if (!canBack && loop.Clock.UnscaledTime - openedAt >= SECONDS_BEFORE_BACK) canBack = true;
    }
}
