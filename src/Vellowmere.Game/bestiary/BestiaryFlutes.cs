using System.Globalization;

namespace Vellowmere.Game.Bestiary;

/// <summary>How well the player knows an animal, for the flute's odds.</summary>
public enum StatePage
{
    Unseen = 0,
    Incomplete = 1,
    Complete = 2,
}

/// <summary>
/// The flute rules, free of timing and views: which flute calls which animal, the chance of a call,
/// when a call becomes certain, and the texts the page shows for them.
/// </summary>
public static class BestiaryFlutes
{
    public const int MAX_ATTRACT_UNSEEN = 50;
    public const int MAX_ATTRACT_INCOMPLETE = 20;
    public const float ODDS_UNSEEN = 0.0099f;
    public const float ODDS_INCOMPLETE = 0.0999f;
    public const float ODDS_COMPLETE = 0.5f;
    public const int COUNT_KINDS = 3;

    private static readonly string[] Names = { "Wooden", "Silver", "Golden" };

    public static StatePage PageStateOf(int timesFed) =>
        timesFed <= 0 ? StatePage.Unseen : timesFed < ManagerBestiary.MAX_TIMES_FED ? StatePage.Incomplete : StatePage.Complete;

    /// <summary>Wooden for Least Concern, Silver up to Endangered, Golden from Critically Endangered on.</summary>
    public static int TypeFluteOf(TypeConservation status) => status switch
    {
        TypeConservation.LeastConcern => 0,
        TypeConservation.NearThreatened or TypeConservation.Vulnerable or TypeConservation.Endangered => 1,
        _ => 2,
    };

    public static float OddsOf(StatePage state) => state switch
    {
        StatePage.Unseen => ODDS_UNSEEN,
        StatePage.Incomplete => ODDS_INCOMPLETE,
        _ => ODDS_COMPLETE,
    };

    /// <summary>Failed calls after which the next call is certain; none for a complete animal.</summary>
    public static int? GuaranteeAfter(StatePage state) => state switch
    {
        StatePage.Unseen => MAX_ATTRACT_UNSEEN,
        StatePage.Incomplete => MAX_ATTRACT_INCOMPLETE,
        _ => null,
    };

    /// <summary>Whether the next call cannot fail: enough failed calls of an unseen or incomplete animal.</summary>
    public static bool IsCertain(int timesFed, int timesAttract) =>
        GuaranteeAfter(PageStateOf(timesFed)) is { } after && timesAttract >= after;

    /// <summary>A call with the uniform draw r succeeds when r (0 for a certain call) is within the odds.</summary>
    public static bool IsCallSuccessful(int timesFed, int timesAttract, float r)
    {
        if (IsCertain(timesFed, timesAttract)) r = 0f;
        return r <= OddsOf(PageStateOf(timesFed));
    }

    public static string ChanceLabel(StatePage state, float odds)
    {
        var format = state switch
        {
            StatePage.Unseen => "Unseen. {0:P2} Success",
            StatePage.Incomplete => "Incomplete. {0:P2} Success",
            _ => "Complete. {0:P2} Success",
        };
        return string.Format(CultureInfo.CurrentCulture, format, odds);
    }

    public static string GuaranteeLabel(StatePage state, int timesAttract)
    {
        if (GuaranteeAfter(state) is not { } after) return "(Next try 50%)";
        var remaining = after - timesAttract;
        if (remaining <= 0) return "(Next try 100%)";
        if (remaining == 1) return "(1 more try until 100%)";
        return string.Format(CultureInfo.CurrentCulture, "({0} more tries until 100%)", remaining);
    }

    /// <summary>The use button's text, with the count once the player holds two or more.</summary>
    public static string UseLabel(int typeFlute, int count)
    {
        var sprite = "flute" + (typeFlute + 1).ToString(CultureInfo.InvariantCulture);
        var text = "Use a <sprite name=\"" + sprite + "\"> " + Names[Math.Clamp(typeFlute, 0, 2)] + " Flute";
        return count >= 2 ? text + string.Format(CultureInfo.CurrentCulture, " ({0})", count) : text;
    }
}
