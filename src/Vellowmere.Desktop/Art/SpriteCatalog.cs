using System.Collections.Concurrent;
using System.Numerics;
using Vellowmere.Engine;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Desktop.Art;

/// <summary>Precomputed sprite names, so lookups at play time never build strings.</summary>
public static class SpriteNames
{
    /// <summary>"fruit_{Kind}" by fruit kind value.</summary>
    public static readonly string[] Fruit = Prefixed("fruit_");

    /// <summary>"flower_{Kind}" by fruit kind value.</summary>
    public static readonly string[] Flower = Prefixed("flower_");

    /// <summary>"plant_{Kind}" by fruit kind value.</summary>
    public static readonly string[] Plant = Prefixed("plant_");

    /// <summary>"trash_0" … "trash_3".</summary>
    public static readonly string[] Trash = { "trash_0", "trash_1", "trash_2", "trash_3" };

    public const string Gold = "gold", Diamond = "diamond", Allfruit = "allfruit", Combo = "combo";
    public const string Tile = "tile", TileAlt = "tile_alt", BoardFrame = "board_frame", BoardBack = "board_back";
    public const string ArmRight = "arm_right", PatternCentre = "pattern_centre";
    public const string ParticleDot = "particle_dot", ParticleStar = "particle_star", ParticleLeaf = "particle_leaf",
        ParticleRing = "particle_ring", ParticleSpark = "particle_spark";
    /// <summary>The pattern arms' comets, by direction: right, up, left, down.</summary>
    public static readonly string[] ParticleStreaks = Game.Effects.Manager_VisualEffects.ArmParticleSprites;
    public const string Background = "background";

    /// <summary>A white disc with a one-pixel soft edge: anti-aliased rounded rectangles and ellipses are cut from it.</summary>
    public const string SoftDisc = "soft_disc";

    /// <summary>Prefix of the animal portraits: "animal_{id}".</summary>
    public const string AnimalPrefix = "animal_";

    private static readonly ConcurrentDictionary<string, string> AnimalNames = new(StringComparer.Ordinal);
    private static readonly Func<string, string> MakeAnimalName = id => AnimalPrefix + id;

    /// <summary>"animal_{id}", built once per id so drawing a portrait every frame never allocates.</summary>
    public static string Animal(string id) => AnimalNames.GetOrAdd(id, MakeAnimalName);

    private static string[] Prefixed(string prefix)
    {
        var a = new string[FruitArt.KindCount];
        for (int i = 0; i < a.Length; i++) a[i] = prefix + FruitArt.Kinds[i];
        return a;
    }
}

/// <summary>
/// Every sprite the game paints at start-up: its name, pixel size, design size and painter.
/// Pure CPU code, so sprites can be painted and checked without a window.
/// </summary>
public static class SpriteCatalog
{
    /// <summary>
    /// One sprite recipe. The painter draws in a design space of <c>DesignW × DesignH</c> units.
    /// <paramref name="Inputs"/> describes any data the painter reads besides its code (a portrait's look), so a
    /// cached picture is repainted when that data changes. A <paramref name="Lazy"/> sprite is read or painted the
    /// first time it is drawn (or prefetched) instead of before the first frame: pictures that are not on the
    /// opening screen (portraits, decorations, landscape layers) cost nothing at start-up. A <paramref name="Transient"/>
    /// one (a popup's art) also leaves the GPU a few seconds after it was last drawn. A <paramref name="DrawnSmaller"/> one
    /// is usually drawn at well under its pixel size, so on a small window it is uploaded from a later level of its mip
    /// chain (the levels such draws sample) and read again with finer levels the first time it is drawn larger.
    /// </summary>
    public sealed record Entry(string Name, int Width, int Height, float DesignW, float DesignH, Action<Canvas> Painter,
        string Inputs = "", bool Lazy = false, bool Transient = false, bool DrawnSmaller = false);

    private static readonly Vector2 PieceShadow = new(0, 6);

    public static readonly IReadOnlyList<Entry> All = Build();

    private static readonly Dictionary<string, Entry> ByName = Index();

    public static bool TryGetEntry(string name, out Entry entry) => ByName.TryGetValue(name, out entry!);

    /// <summary>Paints sprite <paramref name="name"/> into a new canvas of its pixel size.</summary>
    public static Canvas Paint(string name)
    {
        if (!ByName.TryGetValue(name, out var e)) throw new KeyNotFoundException("Unknown sprite " + name);
        return Paint(e);
    }

    public static Canvas Paint(Entry e)
    {
        var c = new Canvas(e.Width, e.Height) { Transform = Affine.Scale(e.Width / e.DesignW, e.Height / e.DesignH) };
        e.Painter(c);
        return c;
    }

    private static List<Entry> Build()
    {
        var list = new List<Entry>();
        void Add(string name, int w, int h, float dw, float dh, Action<Canvas> p, bool drawnSmaller = false) =>
            list.Add(new Entry(name, w, h, dw, dh, p, DrawnSmaller: drawnSmaller));
        void Piece(string name, int size, Action<Canvas> p, bool drawnSmaller = true) =>
            Add(name, size, size, 256, 256, c => ArtKit.WithDropShadow(c, p, PieceShadow, 6f, 0.32f), drawnSmaller);

        for (int k = 0; k < FruitArt.KindCount; k++)
        {
            int kind = k;
            Piece(SpriteNames.Fruit[k], 256, c => FruitArt.Paint(c, kind));
            Piece(SpriteNames.Flower[k], 256, c => FlowerArt.PaintFlower(c, kind));
            Piece(SpriteNames.Plant[k], 256, c => FlowerArt.PaintPlant(c, kind));
        }
        for (int i = 0; i < TrashArt.Count; i++)
        {
            int index = i;
            Piece(SpriteNames.Trash[i], 256, c => TrashArt.Paint(c, index));
        }
        // The counters' coin and diamond swell past their pixel size as wisps arrive: whole chains, so
        // a move never has to read them again.
        Piece(SpriteNames.Gold, 128, IconArt.Coin, drawnSmaller: false);
        Piece(SpriteNames.Diamond, 128, IconArt.Diamond, drawnSmaller: false);
        Add(SpriteNames.Allfruit, 128, 128, 256, 256, IconArt.Allfruit, drawnSmaller: true);
        Piece(SpriteNames.Combo, 128, IconArt.ComboStar);
        // Menu, boost and flute icons, and the mascot.
        Piece("flute1", 128, c => IconArt2.Flute(c, 0));
        Piece("flute2", 128, c => IconArt2.Flute(c, 1));
        Piece("flute3", 128, c => IconArt2.Flute(c, 2));
        Piece("watchAd", 128, IconArt2.WatchAd);
        Piece("boost_match2", 128, IconArt2.BoostMatch2);
        Piece("boost_fruits", 128, IconArt2.BoostFruits);
        Piece("boost_flowerUp", 128, IconArt2.BoostFlowerUp);
        Piece("boost_equalizer", 128, IconArt2.BoostEqualizer);
        Piece("boost_x2gold", 128, IconArt2.BoostX2Gold);
        Piece("boost_noAds", 128, IconArt2.NoAds);
        // The friends list's points tag and the chest's boost badge; not on the opening screen.
        list.Add(new Entry("fruit", 128, 128, 256, 256, c => ArtKit.WithDropShadow(c, k => FruitArt.Paint(k, 0), PieceShadow, 6f, 0.32f), Lazy: true));
        list.Add(new Entry("boost", 128, 128, 256, 256, IconArt2.ChestBoost, Lazy: true));
        Piece("decor_set", 128, IconArt2.DecorSet);
        Piece("rewards", 128, IconArt2.Rewards);
        Piece("social", 128, IconArt2.Social);
        Piece("shop", 128, IconArt2.Shop);
        Piece("quests", 128, IconArt2.Quests);
        Piece("remake_flower_pattern", 128, IconArt2.RemakeFlowerPattern);
        Piece("win_streak_rewards", 128, IconArt2.WinStreakRewards);
        Piece("win_point_bonus", 128, IconArt2.WinPointBonus);
        Piece("mascot", 256, MascotArt.Paint);
        Piece("mascot_toucan", 256, ToucanArt.Paint);
        // A popup's art: made when the popup first shows it, let go a few seconds after it closed.
        void Popup(string name, int size, Action<Canvas> p) =>
            list.Add(new Entry(name, size, size, 256, 256, c => ArtKit.WithDropShadow(c, p, PieceShadow, 6f, 0.32f), Lazy: true, Transient: true, DrawnSmaller: true));
        Popup("gift_box", 512, GiftArt.Box);
        Piece("check", 96, GiftArt.Check);
        Piece("bestiary", 128, IconArt3.Bestiary);
        Piece("button_decorate", 128, c => IconArt3.Decorate(c, false));
        Piece("button_decorate_pressed", 128, c => IconArt3.Decorate(c, true));
        Piece("button_back", 128, c => IconArt3.Back(c, false));
        Piece("button_back_pressed", 128, c => IconArt3.Back(c, true));
        Piece("tick", 128, IconArt3.Tick);
        Popup("prize_wheel", 1024, WheelArt.Wheel);
        Popup("wheel_hub", 192, WheelArt.Hub);
        Popup("wheel_pointer", 192, WheelArt.Pointer);
        Add("focus_frame", 128, 128, 256, 256, IconArt3.FocusFrame);
        Add(SpriteNames.Tile, 256, 256, 256, 256, c => BoardArt.Tile(c, false), drawnSmaller: true);
        Add(SpriteNames.TileAlt, 256, 256, 256, 256, c => BoardArt.Tile(c, true), drawnSmaller: true);
        Add(SpriteNames.BoardFrame, BoardArt.FrameSize, BoardArt.FrameSize, BoardArt.FrameSize, BoardArt.FrameSize, BoardArt.Frame, drawnSmaller: true);
        Add(SpriteNames.BoardBack, 512, 512, BoardArt.FrameSize, BoardArt.FrameSize, BoardArt.Backing);
        Add(SpriteNames.ArmRight, 128, 128, 128, 128, BoardArt.ArmRight);
        Add(SpriteNames.PatternCentre, 128, 128, 128, 128, BoardArt.PatternCentre);
        Add(SpriteNames.ParticleDot, 64, 64, 64, 64, ParticleArt.Dot);
        Add(SpriteNames.ParticleStar, 64, 64, 64, 64, ParticleArt.Star);
        Add(SpriteNames.ParticleLeaf, 64, 64, 64, 64, ParticleArt.Leaf);
        Add(SpriteNames.ParticleRing, 64, 64, 64, 64, ParticleArt.Ring);
        Add(SpriteNames.ParticleSpark, 64, 64, 64, 64, ParticleArt.Spark);
        for (var direction = 0; direction < 4; direction++)
        {
            var d = direction;
            Add(SpriteNames.ParticleStreaks[d], 64, 64, 64, 64, c => ParticleArt.Streak(c, d));
        }
        // The book is not on the opening screen: painted when first shown.
        list.Add(new Entry("bestiary_paper", BookArt.PaperW, BookArt.PaperH, BookArt.PaperW, BookArt.PaperH, BookArt.Paper, Lazy: true));
        list.Add(new Entry("bestiary_tab", 128, 128, 256, 256, c => BookArt.Tab(c, false), Lazy: true));
        list.Add(new Entry("bestiary_tab_notched", 128, 128, 256, 256, c => BookArt.Tab(c, true), Lazy: true));
        list.Add(new Entry("particle_note", 64, 64, 64, 64, BookArt.Note, Lazy: true));
        Add(SpriteNames.SoftDisc, 128, 128, 128, 128, c => c.Fill(Shape.Circle(64, 64, 63), Rgba.White));
        Add(SpriteNames.Background, BackdropArt.Width, BackdropArt.Height, BackdropArt.Width, BackdropArt.Height, BackdropArt.Meadow);
        // Decorations and landscape layers are made the first time the decor screen shows them.
        foreach (var t in Enum.GetValues<Vellowmere.Game.Decor.TypeDecor>())
        {
            var type = t;
            var size = Vellowmere.Game.Decor.DecorCatalogue.BaseSize(t);
            list.Add(new Entry(Vellowmere.Game.Decor.DecorSprites.Decor(t), (int)(size.X * 0.75f), (int)(size.Y * 0.75f), size.X, size.Y,
                c => DecorArt.Paint(c, type, size.X, size.Y), Lazy: true));
        }
        foreach (var t in Enum.GetValues<Vellowmere.Game.Decor.TypeLandscape>())
        {
            var name = t.ToString();
            list.Add(new Entry(Vellowmere.Game.Decor.DecorSprites.Landscape(t), LandscapeArt.Width, LandscapeArt.Height, LandscapeArt.Width, LandscapeArt.Height,
                c => LandscapeArt.Paint(c, name), Lazy: true));
        }
        return list;
    }

    /// <summary>
    /// One portrait entry per look, named "animal_{id}", painted at <paramref name="size"/> pixels.
    /// A repeated id keeps its first look.
    /// </summary>
    public static List<Entry> Portraits(IReadOnlyList<AnimalLook> looks, int size = PortraitArt.DefaultSize)
    {
        var list = new List<Entry>(looks.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var look in looks)
        {
            if (!seen.Add(look.id))
            {
                Log.Write("Animal look " + look.id + " appears twice; the first one is painted");
                continue;
            }
            var inputs = $"{look.bodyPlan}|{look.primary}|{look.secondary}|{look.accent}|{look.marking}";
            list.Add(new Entry(SpriteNames.Animal(look.id), size, size, PortraitArt.DesignSize, PortraitArt.DesignSize, c => PortraitArt.PaintSprite(c, look), inputs, Lazy: true));
        }
        return list;
    }

    /// <summary>The shipped look table; empty when it is missing or unreadable, so the game starts without portraits.</summary>
    public static List<AnimalLook> ShippedLooks()
    {
        try
        {
            return AnimalLooks.LoadShipped();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or ArgumentException)
        {
            Log.Write("Animal looks not read: " + ex.Message);
            return new List<AnimalLook>();
        }
    }

    private static Dictionary<string, Entry> Index()
    {
        var d = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var e in All) d.Add(e.Name, e);
        return d;
    }
}
