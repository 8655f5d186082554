using Vellowmere.Game.Save;

namespace Vellowmere.Game.Social;

/// <summary>
/// The public player record at "u/{uid}/s/pd": what friends see. It lives only in the cloud, so
/// its fields carry their cloud names already.
/// </summary>
public sealed class DataPlayer : DataSave
{
    /// <summary>Last sign-in as a file time (UTC).</summary>
    public long Ll;
    /// <summary>Display name.</summary>
    public string N = string.Empty;
    /// <summary>Fruits popped this month.</summary>
    public int P;
    public int Cc = -1;
    public int Cp = -1;
    public bool Ib;
    public string[] Bfs = Array.Empty<string>();
    /// <summary>Level counter, shown plus 1.</summary>
    public int Ld;
    /// <summary>Bestiary progress as a percent text.</summary>
    public string Bp = "0.000";
    /// <summary>Length of the highest win streak.</summary>
    public int Wsh;

    public static DataPlayer New(DateTime utcNow) => new() { Ll = utcNow.ToFileTimeUtc() };
}
