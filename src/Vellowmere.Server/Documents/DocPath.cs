namespace Vellowmere.Server.Documents;

/// <summary>
/// A document path: "u/{owner}" (the account marker), "u/{owner}/s/{record}",
/// "u/{owner}/f/{friend}" or "u/{owner}/fr/{requester}". No other path exists. Rows are keyed by
/// owner first, so the table can be spread over machines by owner.
/// </summary>
public readonly record struct DocPath(string Owner, string Coll, string Id)
{
    public const string Saves = "s", Friends = "f", Requests = "fr";
    public static readonly string[] SaveKeys = ["b", "t", "c", "r", "sh", "d", "sc", "g", "pd"];
    public const string PlayerRecord = "pd";

    public bool IsAccountMarker => Coll.Length == 0;
    public bool IsEdge => Coll is Friends or Requests;

    public static DocPath Account(string owner) => new(owner, "", "");
    public static DocPath Friend(string owner, string friend) => new(owner, Friends, friend);
    public static DocPath Request(string target, string requester) => new(target, Requests, requester);

    public override string ToString() => IsAccountMarker ? $"u/{Owner}" : $"u/{Owner}/{Coll}/{Id}";

    public static bool TryParse(string? path, out DocPath doc)
    {
        doc = default;
        var parts = (path ?? "").Split('/');
        if (parts.Length == 2 && parts[0] == "u" && IsSegment(parts[1]))
        {
            doc = Account(parts[1]);
            return true;
        }
        if (parts.Length != 4 || parts[0] != "u" || !IsSegment(parts[1]) || !IsSegment(parts[3])) return false;
        if (parts[2] == Saves && !SaveKeys.Contains(parts[3])) return false;
        if (parts[2] is not (Saves or Friends or Requests)) return false;
        doc = new DocPath(parts[1], parts[2], parts[3]);
        return true;
    }

    /// <summary>A collection path: "u/{owner}/s", "u/{owner}/f" or "u/{owner}/fr".</summary>
    public static bool TryParseCollection(string? path, out string owner, out string coll)
    {
        owner = coll = "";
        var parts = (path ?? "").Split('/');
        if (parts.Length != 3 || parts[0] != "u" || !IsSegment(parts[1]) || parts[2] is not (Saves or Friends or Requests)) return false;
        (owner, coll) = (parts[1], parts[2]);
        return true;
    }

    /// <summary>1 to 64 characters of ASCII letters, digits, '-' and '_'.</summary>
    public static bool IsSegment(string segment)
    {
        if (segment.Length is < 1 or > 64) return false;
        foreach (var ch in segment)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_')) return false;
        return true;
    }
}
