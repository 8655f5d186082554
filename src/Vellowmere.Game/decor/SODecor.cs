namespace Vellowmere.Game.Decor;

/// <summary>One catalogue entry: a decor kind, its picture and name, and what the catalogue's grid sets at start.</summary>
public sealed class SODecor
{
    public SODecor(TypeDecor typeDecor, string nameDecor)
    {
        this.typeDecor = typeDecor;
        this.nameDecor = nameDecor;
        Key = typeDecor.ToString();
        sprite = DecorSprites.Decor(typeDecor);
        dataDecor = new DataDecor(Key, 0, 0);
    }

    public readonly TypeDecor typeDecor;
    public readonly string sprite;
    public readonly string nameDecor;

    /// <summary>The decor key: the kind's name as stored in records.</summary>
    public string Key { get; }

    public string NameDecor => nameDecor;

    /// <summary>Bestiary fill needed to buy it; set from the catalogue grid.</summary>
    public int Req_Bestiary { get; internal set; }

    /// <summary>Its column in the catalogue; fixes the price.</summary>
    public int Grade { get; internal set; }

    /// <summary>The live stock of this kind.</summary>
    public DataDecor dataDecor;

    public int StockAvailable => dataDecor.sa;

    public int StockTotal => dataDecor.st;

    /// <summary>Adds to the unplaced copies and writes the stock record at once; false when the write failed.</summary>
    public bool IncrementStockAvailable(int v)
    {
        dataDecor.sa += v;
        return ManagerDecors.Instance?.UpdateStock(this) ?? true;
    }

    /// <summary>Adds to the copies owned and writes the stock record at once; false when the write failed.</summary>
    public bool IncrementStockTotal(int v)
    {
        dataDecor.st += v;
        return ManagerDecors.Instance?.UpdateStock(this) ?? true;
    }
}

/// <summary>One landscape picture, the layer it belongs to, and the decorations needed to use it.</summary>
public sealed class SOLandscape
{
    public SOLandscape(TypeLandscape typeLandscape, TypeLandscapeCategory typeLandscapeCategory)
    {
        this.typeLandscape = typeLandscape;
        this.typeLandscapeCategory = typeLandscapeCategory;
        Key = typeLandscape.ToString();
        sprite = DecorSprites.Landscape(typeLandscape);
    }

    public readonly TypeLandscape typeLandscape;
    public readonly TypeLandscapeCategory typeLandscapeCategory;
    public readonly string sprite;

    public string Key { get; }

    /// <summary>Decorations that must be placed across all sets first; set from the list order.</summary>
    public int Req_DecorsBuilt { get; internal set; }
}

/// <summary>Sprite names of the decor art, built once so drawing never makes strings.</summary>
public static class DecorSprites
{
    public const string DecorPrefix = "decor_";
    public const string LandscapePrefix = "landscape_";

    private static readonly string[] decors = Names<TypeDecor>(DecorPrefix);
    private static readonly string[] landscapes = Names<TypeLandscape>(LandscapePrefix);

    public static string Decor(TypeDecor t) => decors[(int)t];

    public static string Landscape(TypeLandscape t) => landscapes[(int)t];

    private static string[] Names<T>(string prefix) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        var names = new string[values.Length];
        for (var i = 0; i < values.Length; i++) names[i] = prefix + values[i];
        return names;
    }
}
