/*
 * Supplies fixed tables and pure lookups for decorations and landscape pictures; no method changes
 * anything. Position carries meaning: in Rows the inner index is the grade, and in a Landscapes
 * list the index is what the matching LandscapeRows function turns into a requirement, so
 * inserting or moving an entry shifts the values after it. For example Back2 has index 1 and gets
 * 1 + 3 * 1 = 4, while index 0 gives 0 in each row. CategoryOf leads back from a picture to its
 * layer. DefaultKey names the first entry of each Landscapes list, so the two change together.
 */
namespace Vellowmere.Game.Decor;

/// <summary>
/// The catalogue's content: rows of decors grouped by theme (the column is the grade) and the
/// five landscape lists. Every decor kind stands in exactly one place.
/// </summary>
public static class DecorCatalogue
{
    /// <summary>The rows, top to bottom; inside a row, cheapest first.</summary>
    public static IReadOnlyList<IReadOnlyList<(TypeDecor Type, string Name)>> Rows { get; } = new[]
    {
        // Meadow
        new[]
        {
            (TypeDecor.Flowers1, "Daisies"), (TypeDecor.Grass1, "Tuft of Grass"), (TypeDecor.Flowers2, "Buttercups"),
            (TypeDecor.Grass2, "Tall Grass"), (TypeDecor.Cornflower, "Cornflowers"), (TypeDecor.Rose, "Rose Bush"),
            (TypeDecor.GrassPink, "Pink Grass"), (TypeDecor.Flowers3, "Tulips"),
        },
        // Beach
        new[]
        {
            (TypeDecor.Shell1, "Scallop Shell"), (TypeDecor.Starfish1, "Starfish"), (TypeDecor.Shell2, "Spiral Shell"),
            (TypeDecor.Parasol1, "Parasol"), (TypeDecor.Chair1, "Deck Chair"), (TypeDecor.Surfboard1, "Surfboard"),
            (TypeDecor.Pier1, "Pier"), (TypeDecor.TreePalm1, "Palm Tree"),
        },
        // Forest
        new[]
        {
            (TypeDecor.Shroom1, "Toadstool"), (TypeDecor.Grass3, "Fern"), (TypeDecor.TreeLog, "Fallen Log"),
            (TypeDecor.Shroom2, "Mushroom Cluster"), (TypeDecor.Tree1, "Round Tree"), (TypeDecor.Tree2, "Pine Tree"),
            (TypeDecor.Tree3, "Birch Tree"), (TypeDecor.Tree4, "Blossom Tree"),
        },
        // Waterside
        new[]
        {
            (TypeDecor.LilyPad, "Lily Pad"), (TypeDecor.Lotus, "Lotus"), (TypeDecor.Rock1, "Mossy Rock"),
            (TypeDecor.Grass4, "Reeds"), (TypeDecor.Slab1, "Stepping Stones"), (TypeDecor.Flowers4, "Irises"),
            (TypeDecor.Pond, "Pond"),
        },
        // Dry garden
        new[]
        {
            (TypeDecor.GravelWhite, "White Gravel"), (TypeDecor.GravelBrown, "Brown Gravel"), (TypeDecor.GravelGray, "Gray Gravel"),
            (TypeDecor.Cactus, "Cactus"), (TypeDecor.Cactus2, "Prickly Pear"), (TypeDecor.Mat, "Picnic Mat"),
            (TypeDecor.Basket, "Picnic Basket"),
        },
        // Stone pieces
        new[]
        {
            (TypeDecor.Stone1, "Pebble"), (TypeDecor.StoneRound, "Round Stone"), (TypeDecor.StoneTriangle, "Stone Wedge"),
            (TypeDecor.StoneSlab, "Stone Slab"), (TypeDecor.StoneBowl, "Stone Bowl"), (TypeDecor.StonePillar, "Stone Pillar"),
        },
        // Wood pieces
        new[]
        {
            (TypeDecor.WoodBranch, "Branch"), (TypeDecor.WoodRound, "Wood Disc"), (TypeDecor.WoodTriangle, "Wood Wedge"),
            (TypeDecor.WoodRect, "Wood Block"), (TypeDecor.WoodSlab, "Plank"), (TypeDecor.WoodStump, "Tree Stump"),
            (TypeDecor.WoodBucket, "Wooden Bucket"), (TypeDecor.WoodPillar, "Wood Post"),
        },
        // Hedges and vines
        new[]
        {
            (TypeDecor.BushRound, "Round Bush"), (TypeDecor.BushSquare, "Box Hedge"), (TypeDecor.BushTriangle, "Cone Hedge"),
            (TypeDecor.VinesHang, "Hanging Vines"), (TypeDecor.VinesClimb, "Climbing Vines"),
        },
        // Statues
        new[]
        {
            (TypeDecor.StatueGnome, "Garden Gnome"), (TypeDecor.StatueFairy, "Fairy Statue"), (TypeDecor.StatueDoge, "Dog Statue"),
            (TypeDecor.StatueFairy2, "Dancing Fairy"), (TypeDecor.StatuePepe, "Frog Statue"),
        },
    };

    /// <summary>The landscapes of one layer in tab order; the first of each is a new set's default and free.</summary>
    public static IReadOnlyList<TypeLandscape> Landscapes(TypeLandscapeCategory category) => category switch
    {
        TypeLandscapeCategory.Near => new[] { TypeLandscape.Near1, TypeLandscape.Near2, TypeLandscape.Near3, TypeLandscape.Near4, TypeLandscape.Near5, TypeLandscape.Near6 },
        TypeLandscapeCategory.Back => new[]
        {
            TypeLandscape.Back1, TypeLandscape.Back2, TypeLandscape.Back3, TypeLandscape.Back4, TypeLandscape.Back5, TypeLandscape.Back6,
            TypeLandscape.BackTallMount, TypeLandscape.BackWaterfall,
        },
        TypeLandscapeCategory.Mid => new[] { TypeLandscape.Mid1, TypeLandscape.Mid2, TypeLandscape.Mid3, TypeLandscape.Mid4, TypeLandscape.Mid5, TypeLandscape.Mid6, TypeLandscape.MidRocky },
        TypeLandscapeCategory.Far => new[] { TypeLandscape.Far1, TypeLandscape.Far2, TypeLandscape.Far3, TypeLandscape.Far4, TypeLandscape.Far5, TypeLandscape.Far6, TypeLandscape.FarWaterfall },
        _ => new[] { TypeLandscape.Sky1, TypeLandscape.Sky2, TypeLandscape.Sky3, TypeLandscape.Sky4, TypeLandscape.Sky5, TypeLandscape.Sky6, TypeLandscape.Sky7, TypeLandscape.Sky8 },
    };

    /// <summary>The layer of a landscape picture, from its name.</summary>
    public static TypeLandscapeCategory CategoryOf(TypeLandscape t)
    {
        // The layer is read from the enum member's own name, so renaming a member can move it to
        // another layer without a compile error. Only the start of the name counts: BackWaterfall
        // and FarWaterfall share an ending yet go to Back and Far. A value with no declared member
        // turns into its digits, matches no prefix and ends as Sky.
        var name = t.ToString();
        // Ordinal comparison is case-sensitive and ignores the machine's culture, so the answer is
        // the same everywhere. The four prefixes begin with different letters, so at most one of
        // these tests can match and their order does not affect the result. BackTallMount stops
        // here, in agreement with its place in the Back list of Landscapes.
        if (name.StartsWith("Back", StringComparison.Ordinal)) return TypeLandscapeCategory.Back;
        // Far1 to Far6 and FarWaterfall match, the same seven that Landscapes lists for Far. At
        // index 6 there, FarWaterfall gets the requirement 5 + 7 * 6 = 47.
        if (name.StartsWith("Far", StringComparison.Ordinal)) return TypeLandscapeCategory.Far;
        // MidRocky needs no case of its own, because the prefix covers numbered and named pictures
        // alike. A new Mid picture is sorted by its name here but still has to be entered in
        // Landscapes to appear in that list.
        if (name.StartsWith("Mid", StringComparison.Ordinal)) return TypeLandscapeCategory.Mid;
        // The requirement of a Near picture is its plain index, 2 for Near3, while the other
        // layers climb by 3, 5, 7 or 9 a step, so a picture sorted into the wrong layer would be
        // paired with the wrong rule.
        if (name.StartsWith("Near", StringComparison.Ordinal)) return TypeLandscapeCategory.Near;
        // Sky has no test of its own: Sky1 to Sky8 arrive here because nothing above matched. A
        // new member whose name lacks the four prefixes lands here too, without an error.
        // Landscapes and DefaultKey also treat Sky as their default arm, so an unlisted category
        // yields the sky list and Sky1 there.
        return TypeLandscapeCategory.Sky;
    }

    /// <summary>The landscape tab's rows in order, with the rule that sets each landscape's requirement from its index.</summary>
    public static readonly (TypeLandscapeCategory Category, Func<int, int> Requirement)[] LandscapeRows =
    {
        (TypeLandscapeCategory.Near, i => i),
        (TypeLandscapeCategory.Back, i => i == 0 ? 0 : 1 + 3 * i),
        (TypeLandscapeCategory.Mid, i => i == 0 ? 0 : 3 + 5 * i),
        (TypeLandscapeCategory.Far, i => i == 0 ? 0 : 5 + 7 * i),
        (TypeLandscapeCategory.Sky, i => i == 0 ? 0 : 7 + 9 * i),
    };

    /// <summary>The default landscape of each layer: Back1, Far1, Mid1, Near1, Sky1.</summary>
    public static string DefaultKey(TypeLandscapeCategory category) => category switch
    {
        TypeLandscapeCategory.Back => nameof(TypeLandscape.Back1),
        TypeLandscapeCategory.Far => nameof(TypeLandscape.Far1),
        TypeLandscapeCategory.Mid => nameof(TypeLandscape.Mid1),
        TypeLandscapeCategory.Near => nameof(TypeLandscape.Near1),
        _ => nameof(TypeLandscape.Sky1),
    };

    /// <summary>A decoration's size on the layer at scale 1, by what it is.</summary>
    public static System.Numerics.Vector2 BaseSize(TypeDecor t) => t switch
    {
        TypeDecor.Tree1 or TypeDecor.Tree2 or TypeDecor.Tree3 or TypeDecor.Tree4 or TypeDecor.TreePalm1 => new(340f, 440f),
        TypeDecor.Pond or TypeDecor.Pier1 or TypeDecor.Mat => new(340f, 220f),
        TypeDecor.VinesHang or TypeDecor.VinesClimb or TypeDecor.StonePillar or TypeDecor.WoodPillar => new(160f, 320f),
        TypeDecor.Parasol1 or TypeDecor.Surfboard1 => new(220f, 300f),
        TypeDecor.Chair1 or TypeDecor.TreeLog or TypeDecor.BushRound or TypeDecor.BushSquare or TypeDecor.BushTriangle
            or TypeDecor.StatueFairy or TypeDecor.StatueFairy2 or TypeDecor.StatueGnome or TypeDecor.StatueDoge or TypeDecor.StatuePepe
            or TypeDecor.Cactus or TypeDecor.Cactus2 or TypeDecor.Rose => new(220f, 240f),
        TypeDecor.Shell1 or TypeDecor.Shell2 or TypeDecor.Starfish1 or TypeDecor.Stone1 or TypeDecor.LilyPad
            or TypeDecor.WoodRound or TypeDecor.StoneRound or TypeDecor.Shroom1 => new(130f, 130f),
        TypeDecor.GravelBrown or TypeDecor.GravelGray or TypeDecor.GravelWhite or TypeDecor.Slab1 or TypeDecor.StoneSlab or TypeDecor.WoodSlab => new(240f, 140f),
        _ => new(180f, 180f),
    };
}
