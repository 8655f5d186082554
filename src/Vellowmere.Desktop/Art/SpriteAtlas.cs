using System.Diagnostics;
using Raylib_cs;
using Vellowmere.Game.Bestiary;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// Paints every sprite of <see cref="SpriteCatalog"/> at start-up and keeps them as GPU textures
/// (mipmapped, trilinear, clamped). Lookups by name are a dictionary read and never allocate.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _textures.Keys;

    /// <summary>Wall time of the last <see cref="Build"/>, painting and upload together.</summary>
    public double BuildMilliseconds { get; private set; }

    /// <summary>The CPU painting part of <see cref="BuildMilliseconds"/>.</summary>
    public double PaintMilliseconds { get; private set; }

    /// <summary>How many animal portraits the last <see cref="Build"/> painted.</summary>
    public int PortraitCount { get; private set; }

    /// <summary>
    /// Paints all sprites and a portrait for every animal of the shipped look table on the CPU in parallel,
    /// then uploads them. Call after the window exists.
    /// </summary>
    public void Build() => Build(SpriteCatalog.ShippedLooks());

    /// <summary>Paints all sprites and a portrait "animal_{id}" for each of <paramref name="looks"/>, then uploads them.</summary>
    public unsafe void Build(IReadOnlyList<AnimalLook> looks)
    {
        var sw = Stopwatch.StartNew();
        var portraits = SpriteCatalog.Portraits(looks);
        PortraitCount = portraits.Count;
        var entries = new List<SpriteCatalog.Entry>(SpriteCatalog.All.Count + portraits.Count);
        entries.AddRange(SpriteCatalog.All);
        entries.AddRange(portraits);
        // Biggest first so the long jobs do not end up alone at the tail.
        var order = new int[entries.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => (entries[b].Width * entries[b].Height).CompareTo(entries[a].Width * entries[a].Height));
        var pixels = new byte[entries.Count][];
        Parallel.For(0, order.Length, i =>
        {
            var e = entries[order[i]];
            pixels[order[i]] = SpriteCatalog.Paint(e).ToRgba8();
        });
        PaintMilliseconds = sw.Elapsed.TotalMilliseconds;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (_textures.Remove(e.Name, out var old)) Raylib.UnloadTexture(old);
            fixed (byte* p = pixels[i])
            {
                var img = new Image { Data = p, Width = e.Width, Height = e.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(img);
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                _textures[e.Name] = tex;
            }
        }
        BuildMilliseconds = sw.Elapsed.TotalMilliseconds;
    }

    public bool TryGet(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    /// <summary>Paints one sprite into a Raylib image (CPU only, no window needed); free it with UnloadImage.</summary>
    public static unsafe Image Paint(string name)
    {
        var canvas = SpriteCatalog.Paint(name);
        var bytes = canvas.ToRgba8();
        var data = (byte*)Raylib.MemAlloc((uint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(data, bytes.Length));
        return new Image { Data = data, Width = canvas.Width, Height = canvas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public void Dispose()
    {
        // After the window closes the GL context is gone and the textures with it.
        if (Raylib.IsWindowReady())
            foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
