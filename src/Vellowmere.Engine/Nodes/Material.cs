namespace Vellowmere.Engine.Nodes;

/// <summary>A drawing material: a shader name and named float parameters such as "_flashAmt".</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new(4, StringComparer.Ordinal);

    public Material(string shader = "default") => Shader = shader;

    /// <summary>A copy with its own parameters, so one piece can flash while others do not.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        foreach (var pair in source.floats) floats[pair.Key] = pair.Value;
    }

    public string Shader { get; }

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;

    public bool HasFloat(string name) => floats.ContainsKey(name);
}
