using System.Numerics;

namespace Vellowmere.Engine.Nodes;

/// <summary>
/// An object of the 3D world (Y up), drawn as a camera-facing sprite of a size in world units.
/// Children inherit position (added) and scale (multiplied).
/// </summary>
public class WorldNode : Node
{
    public WorldNode(string name = "world", string? sprite = null) : base(name) => Sprite = sprite;

    public string? Sprite { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public Material? Material { get; set; }

    /// <summary>Width and height of the sprite in world units at scale 1.</summary>
    public Vector2 Size { get; set; } = new(0.5f, 0.5f);

    /// <summary>Draw order among objects at equal depth; lower is drawn first (behind).</summary>
    public int SortBias { get; set; }

    public Vector3 WorldPosition
    {
        get
        {
            var p = LocalPosition;
            for (var n = Parent; n != null; n = n.Parent)
                if (n is WorldNode w) p = w.LocalPosition + p * w.LocalScale;
            return p;
        }
    }

    public Vector3 WorldScale
    {
        get
        {
            var s = LocalScale;
            for (var n = Parent; n != null; n = n.Parent)
                if (n is WorldNode w) s *= w.LocalScale;
            return s;
        }
    }
}

/// <summary>A label floating in the world, kept the same on-screen size whatever its depth.</summary>
public class WorldTextNode : WorldNode
{
    private string text = string.Empty;

    public WorldTextNode(string name = "label", string text = "") : base(name) => Text = text;

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    /// <summary>Height of the glyphs in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public Rgba OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    /// <summary>Offset on screen from the projected position, in canvas units (y up).</summary>
    public Vector2 ScreenOffset { get; set; }
}
