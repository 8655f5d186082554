using System.Globalization;
using System.Text;

namespace Vellowmere.Game.Bestiary;

/// <summary>
/// One species of the animal table. Built by the table reader and never changed afterwards;
/// everything else holds references and refers to animals by <see cref="id"/>.
/// </summary>
public sealed class DataAnimal
{
    public string id = "";
    public string name = "";
    public TypeConservation typeConservation;
    public string nameSci = "";
    public string habitats = "";
    public string desc1 = "";
    public string desc2 = "";

    /// <summary>One Unicode code point in hexadecimal digits, no prefix (e.g. "1F98A").</summary>
    public string emoji = "";

    /// <summary>Shown where the animal's emoji is invalid, and for animals not yet fed.</summary>
    public const string EMOJI_UNKNOWN_HEX = "00002754";

    /// <summary>The animal's emoji as text: one character, possibly a surrogate pair.</summary>
    public string EmojiString() => CodePointToString(emoji);

    /// <summary>
    /// Reads a hexadecimal code point (surrounding white space allowed) as its character.
    /// False for text that is not a hex number or not a Unicode scalar value.
    /// </summary>
    public static bool TryCodePointToString(string? hex, out string text)
    {
        text = "";
        if (hex is null) return false;
        if (!int.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int codePoint)) return false;
        if (!Rune.IsValid(codePoint)) return false;
        text = char.ConvertFromUtf32(codePoint);
        return true;
    }

    /// <summary>Like <see cref="TryCodePointToString"/>, falling back to the unknown-animal mark.</summary>
    public static string CodePointToString(string? hex) =>
        TryCodePointToString(hex, out string text) ? text : "\u2754";

    public override string ToString() => id + " " + name;
}
