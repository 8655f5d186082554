using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Decor;
using Vellowmere.Game.Effects;

namespace Vellowmere.Game.Social;

/// <summary>
/// A friend's current decor set shown read-only over everything: the five landscape layers, their
/// decorations, the owner's name and the ambient motes and petals drifting over them. The first
/// pointer release after half a second closes it.
/// </summary>
public sealed class ManagerVisitFriend : IUpdatable
{
    public const float SECONDS_BEFORE_BACK = 0.5f;
    public const int PARTICLES_ORDER_VISIT = 101;
    public const int PARTICLES_ORDER_NORMAL = 2;

    /// <summary>Pool sizes of the ambient effect: fixed, so a visit never creates nodes while it plays.</summary>
    public const int AMBIENT_MOTES = 40;
    public const int AMBIENT_PETALS = 12;
    private const float MOTE_INTERVAL = 0.2f;
    private const float PETAL_INTERVAL = 0.9f;

    private readonly GameLoop loop;
    private readonly ImageNode[] layers = new ImageNode[5];
    private VisitScene? shown;
    private float openedAt;
    private float moteClock;
    private float petalClock;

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
        var plate = Root.Add(new ImageNode("visit_owner_plate") { Color = new Rgba(0.18f, 0.1f, 0.05f, 0.35f), CornerRadius = 50f });
        plate.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(620f, 110f));
        Owner = Root.Add(new TextNode("visit_owner", string.Empty) { FontSize = 60f, OutlineColor = new Rgba(0f, 0f, 0f, 0.45f) });
        Owner.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 100f));
        Hint = Root.Add(new TextNode("visit_hint", "Tap anywhere to go back") { FontSize = 38f, OutlineColor = new Rgba(0f, 0f, 0f, 0.5f) });
        Hint.Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 70f));
        // Last children, so they drift over the landscapes, the decorations and the name.
        Ambient = Root.Add(new RectNode("visit_ambient"));
        Ambient.Stretch();
        Motes = new CanvasParticles(Ambient, "visit_ambient_motes", AMBIENT_MOTES, "particle_dot") { Sway = 22f, FadeIn = 0.2f, SizeEnd = 0.6f };
        Petals = new CanvasParticles(Ambient, "visit_ambient_petals", AMBIENT_PETALS, "particle_leaf") { Sway = 45f, FadeIn = 0.1f };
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

    /// <summary>Shown once a release may close the visit.</summary>
    public TextNode Hint { get; }
    public bool canBack { get; private set; }
    public bool IsOpen => Root.ActiveSelf;
    public int ParticlesOrder { get; private set; } = PARTICLES_ORDER_NORMAL;

    /// <summary>The ambient effect's layer: the motes and petals of the visit, and nothing else.</summary>
    public RectNode Ambient { get; }
    public CanvasParticles Motes { get; }
    public CanvasParticles Petals { get; }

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
        StartAmbient();
        canBack = false;
        Hint.SetActive(false);
        openedAt = loop.Clock.UnscaledTime;
    }

    public void Close()
    {
        shown?.Clear();
        shown = null;
        Root.SetActive(false);
        ParticlesOrder = PARTICLES_ORDER_NORMAL;
        Motes.Clear();
        Petals.Clear();
        canBack = false;
    }

    public void Update()
    {
        if (!IsOpen) return;
        if (!canBack && loop.Clock.UnscaledTime - openedAt >= SECONDS_BEFORE_BACK)
        {
            canBack = true;
            Hint.SetActive(true);
        }
        TickAmbient(loop.Clock.UnscaledDeltaTime);
    }

    // The scene is already alive when it appears: motes and petals part-way through their lives.
    private void StartAmbient()
    {
        Motes.Clear();
        Petals.Clear();
        for (var i = 0; i < AMBIENT_MOTES * 3 / 4; i++) EmitMote(prewarm: true);
        for (var i = 0; i < AMBIENT_PETALS / 2; i++) EmitPetal(prewarm: true);
        moteClock = MOTE_INTERVAL;
        petalClock = PETAL_INTERVAL;
    }

    private void TickAmbient(float dt)
    {
        for (moteClock -= dt; moteClock <= 0f; moteClock += MOTE_INTERVAL) EmitMote(prewarm: false);
        for (petalClock -= dt; petalClock <= 0f; petalClock += PETAL_INTERVAL) EmitPetal(prewarm: false);
        Motes.Tick(dt);
        Petals.Tick(dt);
    }

    // Pollen and warm light rising slowly through the whole picture.
    private void EmitMote(bool prewarm)
    {
        var rng = GameRandom.Presentation;
        var life = rng.Range(5f, 9f);
        var at = new Vector2(rng.Range(-540f, 540f), prewarm ? rng.Range(-960f, 960f) : rng.Range(-960f, 300f));
        var size = rng.Range(14f, 34f);
        var tint = MoteColours[rng.Range(0, MoteColours.Length)].WithAlpha(rng.Range(0.55f, 0.9f));
        Motes.Emit(at, new Vector2(rng.Range(-12f, 12f), rng.Range(18f, 45f)), life, new Vector2(size, size), tint,
            startAge: prewarm ? rng.Range(0f, life) : 0f);
    }

    // A few petals and leaves falling from above the picture, turning as they go.
    private void EmitPetal(bool prewarm)
    {
        var rng = GameRandom.Presentation;
        var life = rng.Range(9f, 13f);
        var at = new Vector2(rng.Range(-560f, 560f), prewarm ? rng.Range(-700f, 980f) : 990f);
        var size = rng.Range(30f, 48f);
        var tint = PetalColours[rng.Range(0, PetalColours.Length)].WithAlpha(rng.Range(0.75f, 0.95f));
        Petals.Emit(at, new Vector2(rng.Range(-25f, 25f), rng.Range(-95f, -60f)), life, new Vector2(size, size * 0.8f), tint,
            spinDegrees: rng.Range(-80f, 80f), startAge: prewarm ? rng.Range(0f, life * 0.5f) : 0f);
    }

    private static readonly Rgba[] MoteColours =
    {
        Rgba.FromHex("#FFF8E1"), Rgba.FromHex("#FFF59D"), Rgba.FromHex("#FFE0B2"), Rgba.FromHex("#F1F8E9"),
    };

    private static readonly Rgba[] PetalColours =
    {
        Rgba.FromHex("#F8BBD0"), Rgba.FromHex("#FFCDD2"), Rgba.FromHex("#C5E1A5"), Rgba.FromHex("#FFE082"),
    };
}
