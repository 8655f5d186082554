using System.Collections;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Engine.Nodes;
using Vellowmere.Game.Board;

namespace Vellowmere.Game.Effects;

public enum TypeParticleEffect
{
    Pop = 0,
    Splash = 1,
    FruitMerge = 2,
    WispCoin = 3,
    WispDiamond = 4,
    WispFruit = 5,
    WispFrenzy = 6,
    Gift_Absorb = 7,
    Gift_Spoke = 8,
}

/// <summary>A pooled particle effect of one kind.</summary>
public sealed class ParticleEffect
{
    public ParticleEffect(TypeParticleEffect kind, ParticleSystem system)
    {
        Kind = kind;
        System = system;
    }

    public TypeParticleEffect Kind { get; }
    public ParticleSystem System { get; }
    public Sequence? Motion;

    /// <summary>The flashing look a merge gives its particles, made once per effect.</summary>
    internal Material? MergeLook { get; set; }

    /// <summary>The routine a merge's particles fly by, made once per effect.</summary>
    internal Manager_VisualEffects.MergeRoutine? MergeFlight { get; set; }

    /// <summary>The routine a frenzy wisp flies by, made once per effect.</summary>
    internal System.Collections.IEnumerator? Flight { get; set; }
}

/// <summary>A pooled effect of the gift (absorb motes or spokes), drawn on the interface over the gift.</summary>
public sealed class GiftEffect
{
    public GiftEffect(TypeParticleEffect kind, CanvasParticles particles)
    {
        Kind = kind;
        Particles = particles;
    }

    public TypeParticleEffect Kind { get; }
    public CanvasParticles Particles { get; }
}

/// <summary>The travelling effect that shows how far a flower's or plant's pattern reaches.</summary>
public sealed class VFX_Affecting
{
    public VFX_Affecting(ParticleSystem system)
    {
        System = system;
        Travel = new TravelTween(this);
    }

    public ParticleSystem System { get; }

    public Sequence? Motion;

    public bool IsShown => System.ActiveSelf;

    /// <summary>The arm's run from the piece to the end of its reach, easing out; then it stops emitting.</summary>
    internal TravelTween Travel { get; }

    internal sealed class TravelTween(VFX_Affecting vfx) : FrameTween
    {
        private Vector3 start;
        private Vector3 end;

        public System.Collections.IEnumerator Begin(Vector3 start, Vector2 direction, int range, bool frenzy)
        {
            this.start = start;
            end = start + new Vector3(direction * ((range + 1) * 0.5f), 0f);
            return Begin(frenzy ? 0.125f : 0.25f);
        }

        protected override void Show(float t) =>
            vfx.System.LocalPosition = Fruit.BoardToWorld(Vector3.Lerp(start, end, Progression.ManagerGlobal.Instance!.HolderData.curve_expoEaseOut.Evaluate(t / Duration)));

        protected override void Finish()
        {
            vfx.System.LocalPosition = Fruit.BoardToWorld(end);
            vfx.System.IsEmitting = false;
        }
    }
}

/// <summary>A pooled floating label (the credit of a popped piece).</summary>
public sealed class TextFloater
{
    public TextFloater(WorldTextNode label)
    {
        Label = label;
        Rise = new RiseTween(this);
    }

    public WorldTextNode Label { get; }

    public Sequence? Motion;

    /// <summary>The number's rise: up a quarter unit in a quarter second, held a quarter second, then gone.</summary>
    internal RiseTween Rise { get; }

    internal sealed class RiseTween(TextFloater floater) : FrameTween
    {
        public const float SECONDS = 0.25f;
        public const float HEIGHT = 0.25f;
        private Vector3 start;

        public System.Collections.IEnumerator Begin(Vector3 from)
        {
            start = from;
            floater.Label.LocalPosition = from;
            return Begin(SECONDS);
        }

        protected override float HoldSeconds => SECONDS;

        protected override void Show(float t) =>
            floater.Label.LocalPosition = start + new Vector3(0f, HEIGHT * Holder.curve_expoEaseOut.Evaluate(t / SECONDS), 0f);

        protected override void Finish() => floater.Label.LocalPosition = start + new Vector3(0f, HEIGHT, 0f);

        protected override void Held() => floater.Label.SetActive(false);

        private static HolderData Holder => Progression.ManagerGlobal.Instance!.HolderData;
    }
}

/// <summary>
/// Owns the board's particle effects, floating numbers, the screen flash and vignette.
/// Every kind of effect is pooled: a finished one is parked and reused.
/// </summary>
public sealed class Manager_VisualEffects : IUpdatable, ILateUpdatable
{
    public const float DURATION_WISP_FRENZY = 0.25f;

    public const int SCOPE_BOARD = 0;
    public const int SCOPE_GIFT = 1;

    private static readonly Rgba[] GiftMotes =
    {
        Rgba.FromHex("#FFF59D"), Rgba.FromHex("#FFFFFF"), Rgba.FromHex("#FFD54F"), Rgba.FromHex("#F8BBD0"),
    };

    private readonly List<ParticleEffect>[] pools = new List<ParticleEffect>[9];
    private readonly List<GiftEffect>[] giftPools = { new(8), new(8) };
    private readonly List<GiftEffect> activeGift = new(16);
    private RectNode? giftLayer;
    private readonly List<ParticleEffect> active = new(64);
    private readonly List<VFX_Affecting> affecting = new(8);
    private readonly List<TextFloater> floaters = new(32);
    private readonly WorldNode container;
    private Sequence? seqFlash;

    public Manager_VisualEffects(WorldNode worldRoot)
    {
        Instance = this;
        container = worldRoot.Add(new WorldNode("effects"));
        for (var i = 0; i < pools.Length; i++) pools[i] = new List<ParticleEffect>(16);
        // Made with the scene, so the first cascade or frenzy of a session grows no pool.
        foreach (var (kind, count) in Prewarmed)
        {
            for (var i = 0; i < count; i++)
            {
                var e = Create(kind);
                e.System.SetActive(false);
                pools[(int)kind].Add(e);
            }
        }
        for (var i = 0; i < PREWARMED_FLOATERS; i++)
        {
            var floater = NewFloater();
            floater.Label.SetActive(false);
            floaters.Add(floater);
        }
        for (var i = 0; i < PREWARMED_ARMS; i++)
        {
            var arm = NewAffecting();
            arm.System.SetActive(false);
            affecting.Add(arm);
        }
    }

    // About as many of each as a long cascade or a frenzy has playing at once.
    private static readonly (TypeParticleEffect Kind, int Count)[] Prewarmed =
    {
        (TypeParticleEffect.Pop, 16), (TypeParticleEffect.Splash, 16), (TypeParticleEffect.FruitMerge, 2),
        (TypeParticleEffect.WispCoin, 14), (TypeParticleEffect.WispFruit, 4), (TypeParticleEffect.WispFrenzy, 2),
    };

    private const int PREWARMED_FLOATERS = 12;

    // A pattern's arms: four directions, and a frenzy may show two patterns at once.
    private const int PREWARMED_ARMS = 8;

    public static Manager_VisualEffects? Instance { get; private set; }

    /// <summary>Full-screen white flash, 0 to 1.</summary>
    public float FlashIntensity { get; private set; }

    /// <summary>Darkening of the screen's edges, 0 for none.</summary>
    public float VignetteIntensity { get; private set; }

    /// <summary>World point the fruit wisps fly to (the animal); set by the layout.</summary>
    public Vector3 AnimalAttractor { get; set; } = new(0f, 3f, 2f);

    /// <summary>World point the coin wisps fly to: seen from the camera, it sits on the gold counter.</summary>
    public Vector3 GoldAttractor { get; set; } = new(-1.5f, 4f, 2f);

    /// <summary>Where frenzy wisps leave from (the animal).</summary>
    public Vector3 FrenzyOrigin { get; set; } = new(0f, 3f, 2f);

    /// <summary>Fruit particles reaching the animal; the board pumps it.</summary>
    public event Action<int>? FruitArrived;

    /// <summary>Coin particles reaching the gold counter; the HUD pumps it.</summary>
    public event Action<int>? CoinArrived;

    public int ActiveCount => active.Count;

    /// <summary>Gift motes and spokes alive now, on the interface.</summary>
    public int GiftParticleCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < activeGift.Count; i++) n += activeGift[i].Particles.AliveCount;
            return n;
        }
    }

    /// <summary>The gift effects playing now.</summary>
    public IReadOnlyList<GiftEffect> ActiveGift => activeGift;

    /// <summary>World point the diamond wisps fly to: seen from the camera, it sits on the diamond counter.</summary>
    public Vector3 DiamondAttractor { get; set; } = new(1.5f, 4f, 2f);

    /// <summary>Diamond particles reaching the diamond counter; the HUD pumps it.</summary>
    public event Action<int>? DiamondArrived;

    /// <summary>
    /// The plane (world z) the counters' attractors are placed on: a little behind the board's far edge, so
    /// wisps rise from the board and away toward the counters at the top of the screen.
    /// </summary>
    public const float ATTRACTOR_PLANE_Z = -1.89f;

    /// <summary>
    /// Where the line from the camera through an interface point (a counter), continued beyond it, meets
    /// the attractor plane: a world point the camera sees exactly on that interface point.
    /// </summary>
    public static Vector3 AttractorBehind(Camera camera, Vector2 canvasPoint, float planeZ = ATTRACTOR_PLANE_Z)
    {
        var eye = camera.Position;
        var through = camera.CanvasToWorld(canvasPoint, 1f);
        var dir = through - eye;
        var t = MathF.Abs(dir.Z) > 1e-5f ? (planeZ - eye.Z) / dir.Z : -1f;
        // A camera turned away from the plane: keep the point on the same line at the board's distance.
        if (!(t > 0f)) return camera.CanvasToWorld(canvasPoint, Vector3.Distance(eye, camera.Target));
        return eye + dir * t;
    }

    /// <summary>Places the coin and diamond attractors behind the gold and diamond counters (at start).</summary>
    public void PlaceCounterAttractors(Camera camera, Vector2 goldCounter, Vector2 diamondCounter)
    {
        GoldAttractor = AttractorBehind(camera, goldCounter);
        DiamondAttractor = AttractorBehind(camera, diamondCounter);
    }

    /// <summary>
    /// The interface layer the gift's effects play in, centred on the gift box; the gift sets it
    /// when its layer is built.
    /// </summary>
    public void AttachGiftLayer(RectNode layer) => giftLayer ??= layer;

    /// <summary>Motes drawn into the gift box from around it: one burst of `freq`.</summary>
    public void CreateGift_Absorb(int freq)
    {
        if (GetGift(TypeParticleEffect.Gift_Absorb) is not { } e) return;
        var motes = e.Particles;
        var rng = GameRandom.Presentation;
        var n = Math.Clamp(freq, 1, motes.Capacity);
        for (var i = 0; i < n; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var at = dir * rng.Range(260f, 460f);
            var s = rng.Range(14f, 30f);
            motes.Emit(at, new Vector2(-dir.Y, dir.X) * rng.Range(-120f, 120f), rng.Range(0.45f, 0.7f), new Vector2(s, s), GiftMotes[i % GiftMotes.Length]);
        }
    }

    /// <summary>A ring of light rays from the gift box; each starts between half the length and the length per second.</summary>
    public void CreateGift_Spoke(float length)
    {
        if (GetGift(TypeParticleEffect.Gift_Spoke) is not { } e) return;
        var rng = GameRandom.Presentation;
        const int rays = 12;
        var turn = rng.Range(0f, MathF.Tau);
        for (var i = 0; i < rays; i++)
        {
            var angle = turn + i * MathF.Tau / rays;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var speed = SpokeStartSpeed(rng, length) * SPOKE_UNITS;
            e.Particles.Emit(dir * 120f, dir * speed, 0.35f, new Vector2(90f, 10f), SpokeColour);
        }
    }

    private static readonly Rgba SpokeColour = Rgba.FromHex("#FFF8E1").WithAlpha(0.9f);

    /// <summary>Canvas units a second per unit of the spokes' start speed.</summary>
    public const float SPOKE_UNITS = 40f;

    /// <summary>A spoke's start speed: random between half the length and the length.</summary>
    public static float SpokeStartSpeed(GameRandom rng, float length) => rng.Range(length * 0.5f, length);

    /// <summary>The last spoke effect's rays, as start velocities (tests read them).</summary>
    public GiftEffect? LastGift(TypeParticleEffect kind)
    {
        for (var i = activeGift.Count - 1; i >= 0; i--)
            if (activeGift[i].Kind == kind) return activeGift[i];
        return null;
    }

    // First parked instance of the kind, else a new one on the gift layer.
    private GiftEffect? GetGift(TypeParticleEffect kind)
    {
        if (giftLayer == null) return null;
        var pool = giftPools[kind - TypeParticleEffect.Gift_Absorb];
        GiftEffect e;
        if (pool.Count > 0)
        {
            e = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else
        {
            var particles = kind == TypeParticleEffect.Gift_Absorb
                ? new CanvasParticles(giftLayer, "gift_absorb", 40, "particle_dot") { Attraction = 9f, Damping = 1.2f, SizeEnd = 0.3f }
                : new CanvasParticles(giftLayer, "gift_spokes", 12, null) { Damping = 3f, SizeEnd = 0.2f, AlignToVelocity = true };
            e = new GiftEffect(kind, particles);
        }
        e.Particles.Clear();
        e.Particles.Root.SetActive(true);
        activeGift.Add(e);
        return e;
    }

    private void ParkGift(GiftEffect e)
    {
        e.Particles.Clear();
        e.Particles.Root.SetActive(false);
        giftPools[e.Kind - TypeParticleEffect.Gift_Absorb].Add(e);
    }

    /// <summary>Per flute kind: the colours its music notes are drawn from (wooden, silver, golden).</summary>
    public static readonly Gradient[] FluteGradients =
    {
        // Deep enough to read against the animal's pale card.
        new(Rgba.FromHex("#C68642"), Rgba.FromHex("#6D3B17")),
        new(Rgba.FromHex("#90A4AE"), Rgba.FromHex("#455A64")),
        new(Rgba.FromHex("#FFB300"), Rgba.FromHex("#E65100")),
    };

    private CanvasParticles? fluteNotes;

    /// <summary>The interface layer the flute's notes play in, centred on the animal; the board's layout gives it.</summary>
    public void AttachFluteLayer(RectNode layer) =>
        fluteNotes ??= new CanvasParticles(layer, "flute_notes", 20, "particle_note") { Gravity = new Vector2(0f, 60f), Damping = 0.8f, SizeEnd = 0.7f };

    /// <summary>Music notes alive now.</summary>
    public int FluteNoteCount => fluteNotes?.AliveCount ?? 0;

    /// <summary>The colour of the latest flute's notes.</summary>
    public Rgba FluteNoteColour { get; private set; }

    /// <summary>The music notes a flute plays: they drift up from the animal, all in one colour of the flute's.</summary>
    public void Play_Flute_MusicNotes(int typeFlute)
    {
        if (fluteNotes == null) return;
        fluteNotes.Clear();
        var rng = GameRandom.Presentation;
        var colours = FluteGradients[Math.Clamp(typeFlute, 0, FluteGradients.Length - 1)];
        var tint = colours.Evaluate(rng.Value);
        FluteNoteColour = tint;
        for (var i = 0; i < 14; i++)
        {
            var at = new Vector2(rng.Range(-150f, 150f), rng.Range(-120f, 40f));
            var vel = new Vector2(rng.Range(-70f, 70f), rng.Range(120f, 260f));
            var s = rng.Range(56f, 84f);
            fluteNotes.Emit(at, vel, rng.Range(1.3f, 2.1f), new Vector2(s, s), tint, rng.Range(-40f, 40f));
        }
    }

    /// <summary>A coin wisp from a world point, flying to the gold counter.</summary>
    public void CreateWispCoinAt(Vector3 worldPos, int freq)
    {
        StartCounterWisp(Get(TypeParticleEffect.WispCoin, worldPos), "gold", GoldAttractor, freq);
    }

    /// <summary>A diamond wisp from a world point, flying to the diamond counter.</summary>
    public void CreateWispDiamond(Vector3 worldPos, int freq)
    {
        StartCounterWisp(Get(TypeParticleEffect.WispDiamond, worldPos), "diamond", DiamondAttractor, freq);
    }

    /// <summary>Removes the effects of one scope: 0 the board's, 1 the gift's.</summary>
    public void DestroyParticles(int scope)
    {
        if (scope == SCOPE_GIFT)
        {
            for (var i = activeGift.Count - 1; i >= 0; i--) ParkGift(activeGift[i]);
            activeGift.Clear();
            return;
        }
        DestroyParticles();
    }

    public int PooledCount(TypeParticleEffect kind) => kind >= TypeParticleEffect.Gift_Absorb
        ? giftPools[kind - TypeParticleEffect.Gift_Absorb].Count
        : pools[(int)kind].Count;

    public IReadOnlyList<ParticleEffect> Active => active;

    public IReadOnlyList<VFX_Affecting> Affecting => affecting;

    public IReadOnlyList<TextFloater> Floaters => floaters;

    private static HolderData Holder => Progression.ManagerGlobal.Instance!.HolderData;

    public void CreatePop(Fruit fruit)
    {
        var e = Get(TypeParticleEffect.Pop, WorldOf(fruit));
        var g = GradientOf(fruit);
        Configure(e.System, "particle_star", g.From, g.To.WithAlpha(0f), life: (0.3f, 0.6f), speed: (1.2f, 2.6f), size: (0.06f, 0.13f));
        e.System.Gravity = new Vector3(0f, -3f, 0f);
        e.System.Emit(12);
    }

    public void Create_Splash(Fruit fruit)
    {
        // At the piece's foot, a little behind it, so the droplets show around it rather than on it.
        var foot = WorldOf(fruit);
        var e = Get(TypeParticleEffect.Splash, new Vector3(foot.X, 0.03f, foot.Z - 0.08f));
        var g = GradientOf(fruit);
        // A low ring of droplets kicked up sideways where the piece lands.
        Configure(e.System, "particle_dot", g.From.WithAlpha(0.95f), g.To.WithAlpha(0f), life: (0.25f, 0.4f), speed: (1.4f, 2.2f), size: (0.07f, 0.12f));
        e.System.Spread = new Vector3(1f, 0.15f, 0.6f);
        e.System.BaseVelocity = new Vector3(0f, 0.6f, 0f);
        e.System.Gravity = new Vector3(0f, -4f, 0f);
        e.System.SizeEnd = 0.4f;
        e.System.Emit(10);
    }

    /// <summary>The group's pieces fly into the special piece; the visible part lasts a third of the duration.</summary>
    public void CreateFruitsMerge(IReadOnlyList<Tile> tiles, Vector3 targetBoardPos, float maxDuration, TypeFruit kind)
    {
        var target = Fruit.BoardToWorld(targetBoardPos);
        var e = Get(TypeParticleEffect.FruitMerge, target);
        Configure(e.System, FruitKinds.FruitSprites[(int)kind], Rgba.White, Rgba.White, life: (10f, 10f), speed: (0f, 0f), size: (0.4f, 0.4f));
        e.System.SizeEnd = 1f;
        e.System.Emit(Math.Min(tiles.Count, 64));
        var ps = e.System.MutableParticles;
        for (var i = 0; i < ps.Length; i++)
        {
            var t = tiles[i];
            ps[i].Position = Fruit.BoardToWorld(ManagerGame.CellCentre(t.x, t.y));
            ps[i].Velocity = Vector3.Zero;
            ps[i].Spin = 0f;
            ps[i].Rotation = 0f;
        }
        Sounds.Play(SoundId.Sound_FruitMerge);
        var merge = e.MergeFlight ??= new MergeRoutine(e);
        GameLoop.Current.Scheduler.Restart(ref e.Motion, merge.Begin(target, maxDuration), this);
    }

    /// <summary>
    /// A merge's flight: the look is set, a frame later the particles close in on the special piece
    /// and flash for the first third of the duration, then they are gone. Made once per effect.
    /// </summary>
    internal sealed class MergeRoutine(ParticleEffect e) : Routine
    {
        private Vector3 target;
        private float maxDuration;
        private float remaining;
        private Material material = null!;

        public IEnumerator Begin(Vector3 target, float maxDuration)
        {
            this.target = target;
            this.maxDuration = maxDuration;
            return FromStart();
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                material = e.System.Material ??= e.MergeLook ??= new Material("piece");
                material.SetFloat("_flashAmt", 0f);
                remaining = maxDuration;
                step = 1;
                Current = WaitForEndOfFrame.Instance;
                return true;
            }
            if (step == 1 && remaining > 0.67f * maxDuration)
            {
                var dt = GameLoop.Current.Clock.DeltaTime;
                var f = Ease.Clamp01(Holder.curve_easeInMerge.Evaluate((maxDuration - remaining) / maxDuration));
                var ps = e.System.MutableParticles;
                for (var i = 0; i < ps.Length; i++)
                {
                    ps[i].Position += (target - ps[i].Position) * f;
                    ps[i].Size = MathF.Max(0f, ps[i].Size - ps[i].Size * dt);
                }
                material.SetFloat("_flashAmt", (maxDuration - remaining) * 2f / maxDuration);
                remaining -= dt;
                Current = null;
                return true;
            }
            if (step == 1)
            {
                e.System.Clear();
                step = 2;
            }
            return false;
        }
    }

    public void CreateWispCoin(Vector3 boardPos, int freq)
    {
        StartCounterWisp(Get(TypeParticleEffect.WispCoin, Fruit.BoardToWorld(boardPos)), "gold", GoldAttractor, freq);
    }

    // Coins or diamonds burst up off their source, then home in on their counter with a short glint behind.
    private static void StartCounterWisp(ParticleEffect e, string sprite, Vector3 attractor, int freq)
    {
        var warm = Rgba.FromHex("#FFF3C4");
        Configure(e.System, sprite, Rgba.White, warm.WithAlpha(0f), life: (0.5f, 0.7f), speed: (1.5f, 3f), size: (0.15f, 0.19f));
        e.System.SizeEnd = 1f;
        e.System.Spread = new Vector3(1f, 0.6f, 1f);
        e.System.BaseVelocity = new Vector3(0f, 1.6f, 0f);
        e.System.TrailGhosts = 3;
        e.System.Attractor = attractor;
        e.System.Emit(Math.Clamp(freq, 1, 32));
    }

    public void CreateWispFruit(Fruit fruit, int freq)
    {
        var e = Get(TypeParticleEffect.WispFruit, WorldOf(fruit));
        var g = GradientOf(fruit);
        // Bright glowing heads with a trail running through the fruit's colours.
        Configure(e.System, "particle_dot", g.From.WithAlpha(1f), g.To.WithAlpha(0.2f), life: (0.5f, 0.7f), speed: (1.5f, 3f), size: (0.22f, 0.28f));
        e.System.SizeEnd = 1f;
        e.System.Spread = new Vector3(1f, 0.6f, 1f);
        e.System.BaseVelocity = new Vector3(0f, 1.6f, 0f);
        e.System.TrailGhosts = 7;
        e.System.Attractor = AnimalAttractor;
        e.System.Emit(Math.Clamp(freq, 1, 32));
    }

    /// <summary>Particles of a frenzy wisp: a bright head and the trail strung out behind it along the curve.</summary>
    public const int FRENZY_WISP_PARTICLES = 24;

    /// <summary>
    /// How far the frenzy curve's control point may stray from the animal, per unit of its random offset
    /// (x in [−6, 6], height and depth in [0, 6]): our camera sees a narrow scene, and a quarter keeps the
    /// swoop on the screen.
    /// </summary>
    public const float FRENZY_CONTROL_SCALE = 0.25f;

    /// <summary>A wisp from the animal to a piece along a random curve, for the frenzy.</summary>
    public void CreateWispFrenzy(Fruit target)
    {
        var e = Get(TypeParticleEffect.WispFrenzy, FrenzyOrigin);
        var g = GradientOf(target);
        Configure(e.System, "particle_dot", g.From, g.To, life: (0.6f, 0.6f), speed: (0f, 0f), size: (0.3f, 0.3f));
        e.System.SizeEnd = 0.6f;
        e.System.Emit(FRENZY_WISP_PARTICLES);
        var ps = e.System.MutableParticles;
        for (var i = 0; i < ps.Length; i++)
        {
            // The head is the largest and brightest; the trail thins and runs through the fruit's colours.
            ps[i].Size = 0.34f * (1f - 0.7f * i / FRENZY_WISP_PARTICLES);
            ps[i].Color = FrenzyTrailColour(e.System, i);
            ps[i].Velocity = Vector3.Zero;
        }
        var flight = (FrenzyFlight)(e.Flight ??= new FrenzyFlight(this, e));
        GameLoop.Current.Scheduler.Restart(ref e.Motion, flight.Begin(target), this);
    }

    private static Rgba FrenzyTrailColour(ParticleSystem ps, int i)
    {
        var k = i / (float)FRENZY_WISP_PARTICLES;
        return Rgba.Lerp(ps.StartColor, ps.EndColor, k).WithAlpha(1f - 0.6f * k);
    }

    /// <summary>The control point of a frenzy wisp's curve, from its random offsets.</summary>
    public static Vector3 FrenzyControlPoint(Vector3 origin, float x, float y, float z) =>
        // Height is up, depth runs away from the camera.
        origin + new Vector3(x, y, -z) * FRENZY_CONTROL_SCALE;

    /// <summary>
    /// A frenzy wisp's flight: two frames on, from the frenzy's origin along a random curve to the
    /// piece it feeds, its trail lagging behind the head; then it is gone.
    /// </summary>
    private sealed class FrenzyFlight(Manager_VisualEffects effects, ParticleEffect e) : Routine
    {
        private Fruit target = null!;
        private Vector3 start;
        private Vector3 control;
        private float t;

        public IEnumerator Begin(Fruit target)
        {
            this.target = target;
            return FromStart();
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                case 1:
                    step++;
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case 2:
                    Current = null;
                    var rng = GameRandom.Presentation;
                    start = effects.FrenzyOrigin;
                    control = FrenzyControlPoint(start, rng.Range(-6f, 6f), rng.Range(0f, 6f), rng.Range(0f, 6f));
                    t = 0f;
                    step = 3;
                    break;
                case 3:
                    t += GameLoop.Current.Clock.DeltaTime;
                    break;
                default:
                    return false;
            }
            if (t >= DURATION_WISP_FRENZY)
            {
                step = 4;
                e.System.Clear();
                return false;
            }
            var end = WorldOf(target);
            var ps = e.System.MutableParticles;
            for (var i = 0; i < ps.Length; i++)
            {
                // The trail: later particles lag a little behind the head on the same curve.
                var lag = i * 0.013f;
                var u = Holder.curve_expoEaseOut.Evaluate(MathF.Max(0f, t / DURATION_WISP_FRENZY - lag));
                ps[i].Position = Bezier(start, control, end, u);
                ps[i].Velocity = Vector3.Zero;
                ps[i].Age = 0f;
                ps[i].Color = FrenzyTrailColour(e.System, i);
            }
            return true;
        }
    }

    /// <summary>The quadratic Bézier curve from a through control to b, at u.</summary>
    public static Vector3 Bezier(Vector3 a, Vector3 control, Vector3 b, float u) =>
        Vector3.Lerp(Vector3.Lerp(a, control, u), Vector3.Lerp(control, b, u), u);

    private VFX_Affecting NewAffecting() =>
        new(container.Add(new ParticleSystem("affecting", 96))) { Motion = GameLoop.Current.Scheduler.Prepare(this) };

    private TextFloater NewFloater() =>
        new(container.Add(new WorldTextNode("floater") { FontSize = 52f, SortBias = 100 })) { Motion = GameLoop.Current.Scheduler.Prepare(this) };

    public TextFloater Spawn_TextFloater(string text, Rgba color, Vector3 boardPosStart)
    {
        TextFloater? floater = null;
        for (var i = 0; i < floaters.Count; i++)
        {
            if (floaters[i].Label.ActiveSelf) continue;
            floater = floaters[i];
            break;
        }
        if (floater == null)
        {
            floater = NewFloater();
            floaters.Add(floater);
        }
        floater.Label.Text = text;
        floater.Label.Color = color;
        floater.Label.SetActive(true);
        GameLoop.Current.Scheduler.Restart(ref floater.Motion, floater.Rise.Begin(Fruit.BoardToWorld(boardPosStart) + new Vector3(0f, 0.1f, 0f)), this);
        return floater;
    }

    /// <summary>The arm's particle picture for each way it travels: right, up, left, down.</summary>
    public static readonly string[] ArmParticleSprites =
        { "particle_streak_right", "particle_streak_up", "particle_streak_left", "particle_streak_down" };

    /// <summary>0 right, 1 up, 2 left, 3 down, for a step along one of the board's axes.</summary>
    public static int DirectionIndex(Vector2 direction) =>
        direction.X > 0f ? 0 : direction.Y > 0f ? 1 : direction.X < 0f ? 2 : 3;

    /// <summary>Starts one arm of a pattern's travelling effect.</summary>
    public VFX_Affecting Spawn_VFX_Affecting(Vector3 boardStart, Vector2 direction, int range, TypeFruit kind, bool frenzy)
    {
        VFX_Affecting? vfx = null;
        for (var i = 0; i < affecting.Count; i++)
        {
            if (affecting[i].IsShown) continue;
            vfx = affecting[i];
            break;
        }
        if (vfx == null)
        {
            vfx = NewAffecting();
            affecting.Add(vfx);
        }
        var ps = vfx.System;
        ps.Clear();
        var colour = Holder.Colors.FruitGradientsBright[(int)kind].Evaluate(0.2f);
        ps.ParticleSprite = ArmParticleSprites[DirectionIndex(direction)];
        ps.StartColor = colour;
        ps.EndColor = colour.WithAlpha(0f);
        ps.LifeMin = 0.25f;
        ps.LifeMax = 0.45f;
        ps.SpeedMin = 0.1f;
        ps.SpeedMax = 0.4f;
        ps.SizeMin = 0.08f;
        ps.SizeMax = 0.16f;
        ps.SizeEnd = 0.2f;
        ps.Gravity = Vector3.Zero;
        ps.Attractor = null;
        ps.Rate = 140f;
        ps.IsEmitting = true;
        ps.SetActive(true);
        GameLoop.Current.Scheduler.Restart(ref vfx.Motion, vfx.Travel.Begin(boardStart, direction, range, frenzy), this);
        return vfx;
    }

    public bool IsAnimating_Affecting()
    {
        for (var i = 0; i < affecting.Count; i++) if (affecting[i].IsShown) return true;
        return false;
    }

    public void Screen_Flash()
    {
        GameLoop.Current.Scheduler.Restart(ref seqFlash, (flash ??= new FlashRoutine(this)).Begin(), this);
    }

    private FlashRoutine? flash;

    /// <summary>The screen flash: up along the ease in 1/32 s, back down over half a second. Run again in its own sequence.</summary>
    private sealed class FlashRoutine(Manager_VisualEffects effects) : Routine
    {
        private const float RISE = 0.03125f;
        private const float FALL = 0.5f;
        private float t;

        public IEnumerator Begin()
        {
            t = 0f;
            return FromStart();
        }

        public override bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    effects.FlashIntensity = 0f;
                    step = 1;
                    break;
                case 1:
                case 2:
                    t += GameLoop.Current.Clock.DeltaTime;
                    break;
                default:
                    return false;
            }
            if (step == 1)
            {
                if (t < RISE)
                {
                    effects.FlashIntensity = Ease.Clamp01(Holder.curve_expoEaseOut.Evaluate(t / RISE));
                    return true;
                }
                t = 0f;
                step = 2;
            }
            if (t < FALL)
            {
                effects.FlashIntensity = Ease.Clamp01(1f - Holder.curve_expoEaseOut.Evaluate(t / FALL));
                return true;
            }
            step = 3;
            effects.FlashIntensity = 0f;
            return false;
        }
    }

    /// <summary>
    /// The vignette: above 0 the background dimmer shows and the floating specks play (if not already playing);
    /// at 0 or below the dimmer hides and the specks are cleared and stopped.
    /// </summary>
    public void Screen_Vignette(float intensity)
    {
        VignetteIntensity = intensity > 0f ? intensity : 0f;
        if (VignetteIntensity > 0f)
        {
            vignetteLayer?.SetActive(true);
            BackgroundDimmer?.SetActive(true);
            if (!SpecksPlaying) speckClock = 0f;
            SpecksPlaying = true;
        }
        else
        {
            BackgroundDimmer?.SetActive(false);
            specks?.Clear();
            SpecksPlaying = false;
            // Nothing of it is left in the back layer, so the still backdrop can be drawn from its cache.
            vignetteLayer?.SetActive(false);
        }
    }

    /// <summary>The dimmer behind the board while the vignette is on; hidden at start.</summary>
    public ImageNode? BackgroundDimmer { get; private set; }

    /// <summary>True while the vignette's floating specks are being emitted.</summary>
    public bool SpecksPlaying { get; private set; }

    /// <summary>Specks alive now.</summary>
    public int SpeckCount => specks?.AliveCount ?? 0;

    private CanvasParticles? specks;
    private RectNode? vignetteLayer;
    private float speckClock;
    private const float SpeckInterval = 0.08f;

    /// <summary>The layer behind the board (the back canvas): the vignette's dimmer and specks live there.</summary>
    public void AttachBackground(RectNode back)
    {
        if (BackgroundDimmer != null) return;
        var layer = back.Add(new RectNode("vignette_layer"));
        layer.Stretch();
        vignetteLayer = layer;
        BackgroundDimmer = layer.Add(new ImageNode("vignette_dimmer") { Color = new Rgba(0.08f, 0.03f, 0.10f, 0.38f) });
        BackgroundDimmer.Stretch();
        BackgroundDimmer.SetActive(false);
        specks = new CanvasParticles(layer, "vignette_specks", 64, "particle_dot") { Damping = 0.2f, SizeEnd = 0.6f, FadeIn = 0.2f };
        layer.SetActive(false);
    }

    // Warm motes drifting up through the dimmed background, a few a second.
    private void TickSpecks(float dt)
    {
        if (specks == null) return;
        if (SpecksPlaying)
        {
            speckClock -= dt;
            while (speckClock <= 0f)
            {
                speckClock += SpeckInterval;
                var rng = GameRandom.Presentation;
                // Over the whole screen: most of them show in the sky and the grass around the board.
                var at = new Vector2(rng.Range(-540f, 540f), rng.Range(-960f, 900f));
                var s = rng.Range(24f, 52f);
                var tint = SpeckColors[rng.Range(0, SpeckColors.Length)].WithAlpha(rng.Range(0.6f, 0.95f));
                specks.Emit(at, new Vector2(rng.Range(-25f, 25f), rng.Range(50f, 120f)), rng.Range(2.5f, 4.5f), new Vector2(s, s), tint);
            }
        }
        specks.Tick(dt);
    }

    private static readonly Rgba[] SpeckColors =
    {
        Rgba.FromHex("#FFF8E1"), Rgba.FromHex("#FFE082"), Rgba.FromHex("#FFCCBC"), Rgba.FromHex("#F8BBD0"),
    };

    /// <summary>Removes every board effect at once (menus closing).</summary>
    public void DestroyParticles()
    {
        for (var i = active.Count - 1; i >= 0; i--) Park(active[i]);
        active.Clear();
        for (var i = 0; i < affecting.Count; i++) affecting[i].System.Clear();
        for (var i = 0; i < floaters.Count; i++) floaters[i].Label.SetActive(false);
    }

    public void Update()
    {
        var dt = GameLoop.Current.Clock.DeltaTime;
        for (var i = 0; i < active.Count; i++) active[i].System.Tick(dt);
        for (var i = 0; i < activeGift.Count; i++) activeGift[i].Particles.Tick(dt);
        fluteNotes?.Tick(dt);
        TickSpecks(dt);
        for (var i = 0; i < affecting.Count; i++)
        {
            if (affecting[i].IsShown) affecting[i].System.Tick(dt);
        }
    }

    public void LateUpdate()
    {
        for (var i = active.Count - 1; i >= 0; i--)
        {
            var e = active[i];
            if (e.System.IsAlive) continue;
            active.RemoveAt(i);
            Park(e);
        }
        for (var i = activeGift.Count - 1; i >= 0; i--)
        {
            var g = activeGift[i];
            if (g.Particles.IsPlaying) continue;
            activeGift.RemoveAt(i);
            ParkGift(g);
        }
        for (var i = 0; i < affecting.Count; i++)
        {
            var v = affecting[i];
            if (v.IsShown && !v.System.IsAlive && (v.Motion == null || !v.Motion.IsRunning)) v.System.SetActive(false);
        }
    }

    private void Park(ParticleEffect e)
    {
        e.Motion?.Stop();
        e.System.Clear();
        e.System.SetActive(false);
        pools[(int)e.Kind].Add(e);
    }

    private ParticleEffect Get(TypeParticleEffect kind, Vector3 worldPosition)
    {
        var pool = pools[(int)kind];
        ParticleEffect e;
        if (pool.Count > 0)
        {
            e = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else
        {
            e = Create(kind);
        }
        e.System.LocalPosition = worldPosition;
        e.System.SetActive(true);
        e.System.Attractor = null;
        e.System.Spread = Vector3.One;
        e.System.BaseVelocity = Vector3.Zero;
        e.System.Material = null;
        e.System.OverInterface = kind is TypeParticleEffect.WispCoin or TypeParticleEffect.WispDiamond or TypeParticleEffect.WispFruit or TypeParticleEffect.WispFrenzy;
        active.Add(e);
        return e;
    }

    private ParticleEffect Create(TypeParticleEffect kind)
    {
        var system = container.Add(new ParticleSystem(kind.ToString(), kind == TypeParticleEffect.FruitMerge ? 32 : 48));
        var e = new ParticleEffect(kind, system);
        // Its sequence and motion are made with it, so not even its first run allocates.
        e.Motion = GameLoop.Current.Scheduler.Prepare(this);
        if (kind == TypeParticleEffect.FruitMerge)
        {
            e.MergeFlight = new MergeRoutine(e);
            e.MergeLook = new Material("piece");
            e.MergeLook.SetFloat("_flashAmt", 0f);
        }
        if (kind == TypeParticleEffect.WispFrenzy) e.Flight = new FrenzyFlight(this, e);
        if (kind == TypeParticleEffect.WispFruit) system.Arrived += OnFruitArrived;
        if (kind == TypeParticleEffect.WispCoin) system.Arrived += OnCoinArrived;
        if (kind == TypeParticleEffect.WispDiamond) system.Arrived += OnDiamondArrived;
        return e;
    }

    private void OnFruitArrived(int n)
    {
        Sounds.Play(SoundId.Sound_FruitAbsorb);
        FruitArrived?.Invoke(n);
    }

    private void OnDiamondArrived(int n)
    {
        Sounds.Play(SoundId.Sound_DiamondHit);
        DiamondArrived?.Invoke(n);
    }

    private void OnCoinArrived(int n)
    {
        Sounds.Play(SoundId.Sound_CoinHit);
        CoinArrived?.Invoke(n);
    }

    private static void Configure(ParticleSystem ps, string sprite, Rgba from, Rgba to, (float, float) life, (float, float) speed, (float, float) size)
    {
        ps.ParticleSprite = sprite;
        ps.StartColor = from;
        ps.EndColor = to;
        (ps.LifeMin, ps.LifeMax) = life;
        (ps.SpeedMin, ps.SpeedMax) = speed;
        (ps.SizeMin, ps.SizeMax) = size;
        ps.SizeEnd = 0.2f;
        ps.Gravity = Vector3.Zero;
        ps.Damping = 1.5f;
        ps.Rate = 0f;
        ps.IsEmitting = false;
        ps.TrailGhosts = 0;
    }

    private static Vector3 WorldOf(Fruit fruit) => Fruit.BoardToWorld(fruit.Position);

    private static Gradient GradientOf(Fruit fruit) =>
        fruit.stateFruit == StateFruit.Trsh ? Holder.Colors.TrashGradient : Holder.Colors.Fruit(fruit.typeFruit);
}
