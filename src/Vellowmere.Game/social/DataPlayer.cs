using System.Text.Json.Nodes;
using Vellowmere.Game.Decor;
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

    /// <summary>The scene the player shows at present; stored under "Ds" with the cloud names.</summary>
    public DataScene? Ds { get; set; }

    public static DataPlayer New(DateTime utcNow) => new() { Ll = utcNow.ToFileTimeUtc() };

    /// <summary>The document: the record's fields, and the scene as a map with capitalised names.</summary>
    public string ToCloudJson()
    {
        var json = ToJson();
        if (Ds == null) return json;
        var map = JsonNode.Parse(json)!.AsObject();
        var scene = JsonNode.Parse(new SceneHolder { s = Ds }.ToJson())!["s"]!.ToJsonString();
        map["Ds"] = JsonNode.Parse(CloudJson.ToCloud(scene));
        return map.ToJsonString();
    }

    /// <summary>A record read from its document, the scene included when there is one.</summary>
    public static DataPlayer FromCloudJson(string json)
    {
        var record = new DataPlayer();
        record.LoadFromJson(json);
        try
        {
            if (JsonNode.Parse(json) is JsonObject map && map["Ds"] is JsonObject scene)
            {
                var holder = new SceneHolder();
                holder.LoadFromJson("{\"s\":" + CloudJson.FromCloud(scene.ToJsonString()) + "}");
                record.Ds = holder.s;
            }
        }
        catch (System.Text.Json.JsonException) { }
        record.Bfs ??= Array.Empty<string>();
        record.N ??= string.Empty;
        return record;
    }

    private sealed class SceneHolder : DataSave
    {
        public DataScene? s;
    }
}
