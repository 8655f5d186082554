using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vellowmere.Game.Save;

/// <summary>
/// Cloud copies name every field with its first letter in upper case (`dbe` becomes `Dbe`),
/// nested maps included; reading a copy turns the names back before the record is overlaid.
/// </summary>
public static class CloudJson
{
    public static string ToCloud(string recordJson) => Rename(recordJson, char.ToUpperInvariant);

    public static string FromCloud(string cloudJson) => Rename(cloudJson, char.ToLowerInvariant);

    private static string Rename(string json, Func<char, char> first)
    {
        JsonNode? node;
        try { node = JsonNode.Parse(json); }
        catch (JsonException) { return "{}"; }
        return (Rename(node, first) ?? new JsonObject()).ToJsonString();
    }

    private static JsonNode? Rename(JsonNode? node, Func<char, char> first)
    {
        switch (node)
        {
            case JsonObject map:
                var renamed = new JsonObject();
                foreach (var (name, value) in map.ToList())
                {
                    map.Remove(name);
                    var key = name.Length == 0 ? name : first(name[0]) + name[1..];
                    renamed[key] = Rename(value, first);
                }
                return renamed;
            case JsonArray list:
                var items = new JsonArray();
                foreach (var item in list.ToList())
                {
                    list.Remove(item);
                    items.Add(Rename(item, first));
                }
                return items;
            default:
                return node;
        }
    }
}
