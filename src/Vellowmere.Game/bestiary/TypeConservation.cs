namespace Vellowmere.Game.Bestiary;

/// <summary>Conservation status of a species, from least to most lost. The values are tiers 0–6.</summary>
public enum TypeConservation
{
    LeastConcern = 0,
    NearThreatened = 1,
    Vulnerable = 2,
    Endangered = 3,
    CriticallyEndangered = 4,
    ExtinctInTheWild = 5,
    Extinct = 6,
}

public static class TypeConservationNames
{
    public const int COUNT = 7;

    // Indexed by status value; constant strings so showing a status never allocates.
    private static readonly string[] DisplayNames =
    {
        "Least Concern",
        "Near Threatened",
        "Vulnerable",
        "Endangered",
        "Critically Endangered",
        "Extinct In The Wild",
        "Extinct",
    };

    /// <summary>The status as the player reads it, e.g. "Critically Endangered".</summary>
    public static string ToDisplayName(this TypeConservation status)
    {
        int i = (int)status;
        return i >= 0 && i < DisplayNames.Length ? DisplayNames[i] : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static bool IsDefinedTier(int tier) => tier >= 0 && tier < COUNT;
}

/// <summary>
/// One text per conservation status, made once from the status, so showing a status of the tiers
/// never builds a string; a status outside them gets its text made on the spot.
/// </summary>
public sealed class ConservationTexts
{
    private readonly Func<TypeConservation, string> make;
    private readonly string[] texts = new string[TypeConservationNames.COUNT];

    public ConservationTexts(Func<TypeConservation, string> make)
    {
        this.make = make;
        for (var i = 0; i < texts.Length; i++) texts[i] = make((TypeConservation)i);
    }

    public string For(TypeConservation status) =>
        TypeConservationNames.IsDefinedTier((int)status) ? texts[(int)status] : make(status);
}
