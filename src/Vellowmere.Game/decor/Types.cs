namespace Vellowmere.Game.Decor;

/// <summary>The decor kinds. Records, maps and saved decorations name a kind by its text, never its number.</summary>
public enum TypeDecor
{
    Flowers1, Flowers2, Grass1, Grass2, TreePalm1, Pond, Rock1, Shell1, Shell2, Starfish1,
    TreeLog, Chair1, Parasol1, Pier1, Slab1, Surfboard1, Grass3, Grass4, Tree1, Tree2,
    Tree3, Tree4, Cactus, Lotus, LilyPad, Cactus2, Flowers3, Flowers4, Mat, Basket,
    Cornflower, Rose, Stone1, StoneBowl, StonePillar, StoneRound, StoneSlab, StoneTriangle, WoodBranch, WoodBucket,
    WoodPillar, WoodRect, WoodRound, WoodSlab, WoodStump, WoodTriangle, GravelBrown, GravelGray, GravelWhite, Shroom1,
    Shroom2, BushRound, BushSquare, BushTriangle, VinesClimb, VinesHang, GrassPink, StatueFairy, StatueGnome, StatueDoge,
    StatueFairy2, StatuePepe,
}

/// <summary>The layer a landscape picture belongs to.</summary>
public enum TypeLandscapeCategory
{
    Back = 0,
    Far = 1,
    Mid = 2,
    Near = 3,
    Sky = 4,
}

/// <summary>The landscape pictures; records name them by their text.</summary>
public enum TypeLandscape
{
    Back1, Back2, Back3, Back4, Back5, Back6,
    Far1, Far2, Far3, Far4, Far5, Far6,
    Mid1, Mid2, Mid3, Mid4, Mid5, Mid6,
    Near1, Near2, Near3, Near4, Near5, Near6,
    BackTallMount, BackWaterfall, FarWaterfall, MidRocky,
    Sky1, Sky2, Sky3, Sky4, Sky5, Sky6, Sky7, Sky8,
}

/// <summary>How a drag changes the decoration being placed.</summary>
public enum ModeDecor
{
    Move = 0,
    Scale = 1,
    Flip = 2,
    Rotate = 3,
}
