/*
 * Turns the shipped CSV of portrait looks into AnimalLook objects, with colours checked by
 * LookColor and both enums matched by member name. LoadShipped fetches the text through
 * DBAnimals.ReadResource and hands it to Parse, which insists on the header and then judges each
 * row by itself, so one bad row costs one look. The returned list is not kept here, and repeated
 * ids stay in it for the consumer to settle, as DBAnimalSprites.Init does by keeping the first.
 */
using System.Globalization;
using Vellowmere.Engine;

namespace Vellowmere.Game.Bestiary;

/// <summary>The silhouette a portrait is drawn from.</summary>
public enum TypeBodyPlan
{
    /// <summary>
    /// The table's body_plan column holds these names letter for letter, so renaming a member makes
    /// Parse skip the rows that still use the old name.
    /// </summary>
    Bird, Raptor, Owl, Waterbird, Penguin, Parrot, BigCat, Canine, Bear, Primate, Hoofed, Horse,
    Elephant, Rhino, Giraffe, Rodent, Rabbit, Bat, Whale, Dolphin, Seal, Fish, Shark, Turtle,
    Lizard, Snake, Crocodile, Frog, Insect, Butterfly, Marsupial, Sloth, Anteater,
    Hyena, Auk, Hedgehog, Dragonfly, Narwhal, Ratite, Deer,
    Moose, Saiga, Dodo, StickInsect, Pangolin, Sunfish, Paddlefish, StagBeetle,
}

/// <summary>The pattern laid over a portrait's body colour.</summary>
public enum TypeMarking
{
    None, Spots, Stripes, Mask, Rings, Patches, Belly,
}

/// <summary>An opaque colour written "#RRGGBB".</summary>
public readonly record struct LookColor(byte R, byte G, byte B)
{
    /// <summary>
    /// Takes '#' and six hex digits of either case. Null, a short form such as "#FFF" or a form
    /// with alpha gives false and leaves the colour black.
    /// </summary>
    public static bool TryParse(string? text, out LookColor color)
    {
        color = default;
        if (text is null || text.Length != 7 || text[0] != '#') return false;
        // With the digits checked here, int.Parse below cannot throw: six of them reach 0xFFFFFF
        // at most, which fits an int.
        for (int i = 1; i < 7; i++)
            if (!char.IsAsciiHexDigit(text[i])) return false;
        int rgb = int.Parse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        // Each cast keeps the low eight bits: "#3E2723" gives R 0x3E, then 0x3E27 cut to G 0x27,
        // then B 0x23.
        color = new LookColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", R, G, B);
}

/// <summary>How an animal's portrait looks: body plan, body, underside and detail colours, marking.</summary>
public sealed class AnimalLook
{
    public string id = "";
    public TypeBodyPlan bodyPlan;
    public LookColor primary;
    public LookColor secondary;
    public LookColor accent;
    public TypeMarking marking;
}

/// <summary>Reads the look table: "id,body_plan,primary,secondary,accent,marking", one row per animal.</summary>
public static class AnimalLooks
{
    public const string RESOURCE_LOOKS = "Vellowmere.assets.animal_looks.csv";
    public const string HEADER = "id,body_plan,primary,secondary,accent,marking";

    public static string LoadShippedTable() => DBAnimals.ReadResource(RESOURCE_LOOKS);

    public static List<AnimalLook> LoadShipped() => Parse(LoadShippedTable());

    /// <summary>
    /// One look per well-formed row, in row order. A bad row is logged with its number
    /// (the header is row 0) and skipped; blank lines are ignored.
    /// </summary>
    public static List<AnimalLook> Parse(string csvText)
    {
        var looks = new List<AnimalLook>();
        string[] lines = csvText.Replace("\r\n", "\n").Split('\n');
        // Only the header is trimmed. An empty text splits into one empty line, so it ends here
        // too, with an empty list.
        if (lines.Length == 0 || lines[0].Trim() != HEADER)
        {
            Log.Write("Animal look table: missing header \"" + HEADER + "\"");
            return looks;
        }
        for (int row = 1; row < lines.Length; row++)
        {
            string line = lines[row];
            if (line.Length == 0) continue;
            string[] f = line.Split(',');
            if (f.Length != 6)
            {
                LogRow(row, "expected 6 fields, found " + f.Length.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            // Fields are compared untrimmed, so a space after a comma or at the end of a row makes
            // that row fail.
            if (f[0].Length == 0) { LogRow(row, "empty id"); continue; }
            if (!TryParseName(f[1], out TypeBodyPlan plan)) { LogRow(row, "unknown body plan \"" + f[1] + "\""); continue; }
            if (!LookColor.TryParse(f[2], out LookColor primary)) { LogRow(row, "bad colour \"" + f[2] + "\""); continue; }
            if (!LookColor.TryParse(f[3], out LookColor secondary)) { LogRow(row, "bad colour \"" + f[3] + "\""); continue; }
            if (!LookColor.TryParse(f[4], out LookColor accent)) { LogRow(row, "bad colour \"" + f[4] + "\""); continue; }
            if (!TryParseName(f[5], out TypeMarking marking)) { LogRow(row, "unknown marking \"" + f[5] + "\""); continue; }
            looks.Add(new AnimalLook
            {
                id = f[0],
                bodyPlan = plan,
                primary = primary,
                secondary = secondary,
                accent = accent,
                marking = marking,
            });
        }
        return looks;
    }

    /// <summary>
    /// The row is the index among all lines, blank ones included, so row 5 is the sixth line of the
    /// text.
    /// </summary>
    private static void LogRow(int row, string problem) =>
        Log.Write(string.Format(CultureInfo.InvariantCulture, "Animal look row {0}: {1}", row, problem));

    // Names only, exact case: numbers and combinations are not looks.
    private static bool TryParseName<TEnum>(string text, out TEnum value) where TEnum : struct, Enum
    {
        foreach (TEnum candidate in Enum.GetValues<TEnum>())
        {
            if (string.Equals(candidate.ToString(), text, StringComparison.Ordinal))
            {
                value = candidate;
                return true;
            }
        }
        // The default is the enum's first member, a real look, so callers must go by the returned
        // false.
        value = default;
        return false;
    }
}
