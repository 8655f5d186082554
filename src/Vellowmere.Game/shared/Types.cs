namespace Vellowmere.Game;

/// <summary>The twelve fruit kinds; records store them by these names.</summary>
public enum TypeFruit
{
    Apl = 0,
    Orng = 1,
    Mng = 2,
    Srsp = 3,
    Blbr = 4,
    Psnfrt = 5,
    Pmgrnt = 6,
    Aprct = 7,
    Pnpl = 8,
    Hnydw = 9,
    Mngstn = 10,
    Cmt = 11,
}

/// <summary>What a board piece is: plain fruit, flower, plant or trash.</summary>
public enum StateFruit
{
    Frt = 0,
    Flwr = 1,
    Plnt = 2,
    Trsh = 3,
}

/// <summary>Timed boosts of the shop.</summary>
/// <summary>The shop's four freebies, each claimed once per cool-down.</summary>
public enum TypeFreebie
{
    Boost = 0,
    Flute = 1,
    Gold = 2,
    Diamonds = 3,
}

public enum TypeBoost
{
    Match2 = 0,
    DoubleFruits = 1,
    FlowerUp = 2,
    Equalizer = 3,
    DoubleGold = 4,
    NoAds = 5,
}

public static class FruitKinds
{
    public const int Count = 12;

    /// <summary>Names of the kinds, cached so per-frame code never formats enums.</summary>
    public static readonly string[] Names = Enum.GetNames<TypeFruit>();

    public static readonly string[] FruitSprites = BuildSprites("fruit_");
    public static readonly string[] FlowerSprites = BuildSprites("flower_");
    public static readonly string[] PlantSprites = BuildSprites("plant_");

    public static string Name(TypeFruit kind) => Names[(int)kind];

    private static string[] BuildSprites(string prefix)
    {
        var result = new string[Count];
        for (var i = 0; i < Count; i++) result[i] = prefix + Names[i];
        return result;
    }
}
