using Raylib_cs;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// Coarse opacity masks of sprites, read back from their textures the first time a hit test asks,
/// so taps on a decoration's transparent corners pass through to what lies behind.
/// </summary>
public sealed class AlphaMasks
{
    private const int SIZE = 48;
    private readonly SpriteAtlas atlas;
    private readonly Dictionary<string, bool[]> masks = new(StringComparer.Ordinal);

    public AlphaMasks(SpriteAtlas atlas) => this.atlas = atlas;

    /// <summary>Whether the sprite is opaque at (u, v), fractions from its bottom left; a sprite not made yet counts as opaque.</summary>
    public bool OpaqueAt(string sprite, System.Numerics.Vector2 uv)
    {
        if (uv.X < 0f || uv.Y < 0f || uv.X > 1f || uv.Y > 1f) return false;
        if (!masks.TryGetValue(sprite, out var mask))
        {
            if (!atlas.TryGet(sprite, out var tex)) return true;
            mask = Read(tex);
            masks[sprite] = mask;
        }
        var x = Math.Min(SIZE - 1, (int)(uv.X * SIZE));
        var y = Math.Min(SIZE - 1, (int)((1f - uv.Y) * SIZE));
        return mask[y * SIZE + x];
    }

    private static unsafe bool[] Read(Texture2D tex)
    {
        var image = Raylib.LoadImageFromTexture(tex);
        Raylib.ImageResize(ref image, SIZE, SIZE);
        var colours = Raylib.LoadImageColors(image);
        var mask = new bool[SIZE * SIZE];
        for (var i = 0; i < mask.Length; i++) mask[i] = colours[i].A > 200;
        Raylib.UnloadImageColors(colours);
        Raylib.UnloadImage(image);
        return mask;
    }
}
