using System.Globalization;

namespace Vellowmere.Game.Ui;

/// <summary>
/// A gold price as the interface shows it ("[gold] 1,250"), made again only when the price or the
/// player's culture changes: screens that show it at every opening allocate nothing for an unchanged price.
/// </summary>
public sealed class GoldPriceText
{
    private int cost = -1;
    private CultureInfo? culture;
    private string text = string.Empty;

    public string Of(int price)
    {
        var current = CultureInfo.CurrentCulture;
        if (price == cost && ReferenceEquals(current, culture)) return text;
        text = string.Format(current, "<sprite name=\"gold\"> {0:n0}", price);
        cost = price;
        culture = current;
        return text;
    }
}
