using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;

namespace Vellowmere.Desktop.Art;

/// <summary>
/// The game's sprites as GPU textures (full mip chain, trilinear, clamped), made from the
/// <see cref="SpriteCache"/>: read from disk when a current file is there, else painted once and stored.
/// Eager sprites are made before the first frame, in parallel; lazy ones the first time they are asked
/// for or prefetched, on worker threads, and uploaded by the next lookup on the window's thread.
/// Lookups of made sprites are a dictionary read and never allocate.
/// </summary>
public sealed class SpriteAtlas : IDisposable, ITextureLevels
{
    private readonly Dictionary<string, Slot> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteCatalog.Entry> _entries = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Task<PixelChain?>> _pending = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private readonly SpriteCache _cache;
    private Thread? _filler;
    private volatile bool _disposed;

    public SpriteAtlas(SpriteCache cache) => _cache = cache;

    /// <summary>A sprite on the GPU, the first level of its chain it holds and the last frame it was looked up.</summary>
    private sealed class Slot(SpriteCatalog.Entry entry, Texture2D texture, int firstLevel)
    {
        public readonly SpriteCatalog.Entry Entry = entry;
        public Texture2D Texture = texture;
        public int FirstLevel = firstLevel;
        public long LastUsed;
    }

    /// <summary>Sprites uploaded from a later level of their chain, by texture.</summary>
    private readonly Dictionary<uint, Slot> _reduced = new();

    /// <summary>Textures replaced during the frame, deleted once it is drawn (the frame's batches still name them).</summary>
    private readonly List<Texture2D> _retired = new();

    /// <summary>
    /// The level of the chain <see cref="SpriteCatalog.Entry.DrawnSmaller"/> sprites are uploaded from: 1 for a window of
    /// the usual size (such sprites are drawn at under two thirds of their pixel size there, where the full chain's
    /// first level is never sampled), 0 for a large one. Set before the sprites are made.
    /// </summary>
    public int SmallerLevel { get; set; }

    /// <summary>How many times a sprite had to be read again with finer levels because it was drawn larger (for logs).</summary>
    public int Refined { get; private set; }

    /// <summary>Changes whenever a texture leaves the GPU, so a kept picture comparing texture names draws itself again.</summary>
    public int Retirements { get; private set; }

    /// <summary>Frames a transient sprite stays on the GPU after its last lookup: about five seconds at 60 frames a second.</summary>
    public const int TransientFrames = 300;

    private long _frame;
    private readonly List<string> _released = new();

    /// <summary>How many transient sprites were let go after going unused (for tests and logs).</summary>
    public int Released { get; private set; }

    public SpriteCache Cache => _cache;

    /// <summary>Names of the sprites that are on the GPU now.</summary>
    public IReadOnlyCollection<string> Names => _textures.Keys;

    /// <summary>Every sprite the atlas can make, made or not.</summary>
    public IEnumerable<string> KnownNames => _entries.Keys;

    /// <summary>
    /// When set, a lookup of a sprite that is not made yet waits for it instead of drawing nothing that
    /// frame; scripted runs use it so screenshots never depend on worker timing.
    /// </summary>
    public bool WaitForLazySprites { get; set; }

    /// <summary>Wall time of the last <see cref="LoadEager"/>.</summary>
    public double EagerMilliseconds { get; private set; }

    /// <summary>Adds recipes; a later recipe of the same name replaces the earlier one (its texture is remade).</summary>
    public void Register(IEnumerable<SpriteCatalog.Entry> entries)
    {
        foreach (var e in entries)
        {
            _entries[e.Name] = e;
            if (_textures.Remove(e.Name, out var old)) Unload(old);
            _failed.Remove(e.Name);
        }
    }

    /// <summary>Registers the game's catalog and a lazy portrait for every animal of the shipped look table.</summary>
    public void RegisterGameArt()
    {
        Register(SpriteCatalog.All);
        Register(SpriteCatalog.Portraits(SpriteCatalog.ShippedLooks()));
    }

    /// <summary>Makes every eager sprite (in parallel) and uploads it. Call after the window exists.</summary>
    public void LoadEager() => FinishEager(PrepareEager());

    /// <summary>
    /// Reads (or paints) every eager sprite on worker threads; needs no window, so it can run while the window
    /// opens. Hand the result to <see cref="FinishEager"/> on the window's thread.
    /// </summary>
    public Task<EagerSprites> PrepareEager()
    {
        var sw = Stopwatch.StartNew();
        var eager = new List<SpriteCatalog.Entry>();
        foreach (var e in _entries.Values)
            if (!e.Lazy && !_textures.ContainsKey(e.Name)) eager.Add(e);
        // Biggest first so the long jobs do not end up alone at the tail.
        eager.Sort((a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
        return Task.Run(() =>
        {
            var chains = new PixelChain?[eager.Count];
            // A few workers are enough to read the cache; every extra thread keeps its stack and heap arena.
            Parallel.For(0, eager.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(4, Environment.ProcessorCount) }, i => chains[i] = Make(eager[i]));
            return new EagerSprites(eager, chains, sw);
        });
    }

    /// <summary>Uploads what <see cref="PrepareEager"/> made. Call on the window's thread.</summary>
    public void FinishEager(Task<EagerSprites> prepared)
    {
        var sprites = prepared.GetAwaiter().GetResult();
        for (int i = 0; i < sprites.Entries.Count; i++) Upload(sprites.Entries[i].Name, sprites.Chains[i]);
        if (_cache.Painted > 0) Compact();
        EagerMilliseconds = sprites.Clock.Elapsed.TotalMilliseconds;
    }

    /// <summary>Eager sprites made and waiting for their upload.</summary>
    public sealed record EagerSprites(List<SpriteCatalog.Entry> Entries, PixelChain?[] Chains, Stopwatch Clock);

    /// <summary>Starts making a lazy sprite on a worker thread, so it is ready when it is first drawn.</summary>
    public void Prefetch(string name)
    {
        if (_disposed || _textures.ContainsKey(name) || !_entries.TryGetValue(name, out var entry) || _failed.Contains(name)) return;
        _pending.GetOrAdd(name, static (_, state) => Task.Run(() => state.atlas.Make(state.entry)), (atlas: this, entry));
    }

    /// <summary>
    /// After the first frame: paints, one by one on a low-priority thread, every lazy sprite that has no current
    /// file yet, so the cache is complete once per art version and later starts never paint.
    /// </summary>
    public void FillCacheInBackground()
    {
        if (_filler != null) return;
        var lazy = new List<SpriteCatalog.Entry>();
        foreach (var e in _entries.Values)
            if (e.Lazy) lazy.Add(e);
        _filler = new Thread(() =>
        {
            foreach (var e in lazy)
            {
                if (_disposed) return;
                if (File.Exists(_cache.PathOf(e)) && _cache.IsStored(e)) continue;
                try
                {
                    using var chain = _cache.Load(e);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    Vellowmere.Engine.Log.Write("art: " + e.Name + " not painted: " + ex.Message);
                }
            }
        })
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "art cache filler" };
        _filler.Start();
    }

    public bool TryGet(string name, out Texture2D texture)
    {
        if (_textures.TryGetValue(name, out var slot))
        {
            slot.LastUsed = _frame;
            texture = slot.Texture;
            return true;
        }
        return TryMake(name, out texture);
    }

    /// <summary>
    /// Once a frame, on the window's thread: transient sprites (a popup's art) not looked up for
    /// <see cref="TransientFrames"/> frames leave the GPU; the next lookup makes them again from the cache.
    /// </summary>
    public void EndFrame()
    {
        for (var i = 0; i < _retired.Count; i++)
        {
            Raylib.UnloadTexture(_retired[i]);
            Retirements++;
        }
        _retired.Clear();
        _frame++;
        if (_frame % 30 != 0) return;
        foreach (var (name, slot) in _textures)
            if (slot.Entry.Transient && _frame - slot.LastUsed > TransientFrames) _released.Add(name);
        for (var i = 0; i < _released.Count; i++)
        {
            if (_textures.Remove(_released[i], out var slot)) Unload(slot);
            Released++;
        }
        _released.Clear();
    }

    private void Unload(Slot slot)
    {
        _reduced.Remove(slot.Texture.Id);
        Raylib.UnloadTexture(slot.Texture);
        Retirements++;
    }

    /// <summary>The first level a sprite is made from now.</summary>
    private int FirstLevelOf(SpriteCatalog.Entry entry) =>
        entry.DrawnSmaller && entry.Width % 2 == 0 && entry.Height % 2 == 0 ? SmallerLevel : 0;

    public bool IsReduced(uint texture) => _reduced.ContainsKey(texture);

    /// <summary>
    /// Makes sure a reduced sprite holds the levels a draw of <paramref name="texelsPerPixel"/> (texels of the texture
    /// as it is, along its most magnified side) samples: with the mip chain's nearest-level choice such a draw reads
    /// level round(log2 of texels per pixel), so a chain starting at level b draws the same pixels as the full chain
    /// while that lies beyond b − ½ (with a margin). Otherwise the sprite is read again, at once, from the level it
    /// needs; <paramref name="scale"/> is then how many times larger the new texture is.
    /// </summary>
    public unsafe bool Refine(ref Texture2D texture, float texelsPerPixel, out float scale)
    {
        scale = 1f;
        if (!_reduced.TryGetValue(texture.Id, out var slot)) return false;
        var needed = LevelNeeded(texelsPerPixel, slot.FirstLevel);
        if (needed >= slot.FirstLevel) return false;
        PixelChain chain;
        try
        {
            chain = _cache.Load(slot.Entry, needed);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Vellowmere.Engine.Log.Write("art: " + slot.Entry.Name + " not read again: " + ex.Message);
            return false;
        }
        using (chain)
        {
            var fresh = Raylib.LoadTextureFromImage(new Image
            {
                Data = chain.Data, Width = chain.Width, Height = chain.Height, Mipmaps = chain.MipCount, Format = PixelFormat.UncompressedR8G8B8A8,
            });
            if (fresh.Id == 0) return false;
            Raylib.SetTextureFilter(fresh, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(fresh, TextureWrap.Clamp);
            _reduced.Remove(slot.Texture.Id);
            _retired.Add(slot.Texture);
            scale = fresh.Width / (float)slot.Texture.Width;
            slot.Texture = fresh;
            slot.FirstLevel = needed;
            if (needed > 0) _reduced[fresh.Id] = slot;
            texture = fresh;
        }
        Refined++;
        Vellowmere.Engine.Log.Write("art: " + slot.Entry.Name + " is drawn larger than its levels; read again from level " + needed + " tpp=" + texelsPerPixel);
        return true;
    }

    /// <summary>
    /// The latest first level (at most <paramref name="firstLevel"/>, the one a texture has now) from which a draw at
    /// <paramref name="texelsPerPixel"/> texels of that texture per pixel samples what the full chain would.
    /// </summary>
    public static int LevelNeeded(float texelsPerPixel, int firstLevel)
    {
        if (!(texelsPerPixel > 0f)) return 0;
        var fullLevel = MathF.Log2(texelsPerPixel) + firstLevel;
        return (int)Math.Clamp(MathF.Floor(fullLevel + 0.5f - LevelMargin), 0f, firstLevel);
    }

    /// <summary>How far beyond the half level a draw must stay, against rounding in the rasteriser's estimate.</summary>
    private const float LevelMargin = 0.1f;

    private bool TryMake(string name, out Texture2D texture)
    {
        texture = default;
        if (!_entries.ContainsKey(name) || _failed.Contains(name)) return false;
        Prefetch(name);
        if (!_pending.TryGetValue(name, out var task)) return false;
        if (!task.IsCompleted && !WaitForLazySprites) return false;
        _pending.TryRemove(name, out _);
        Upload(name, task.GetAwaiter().GetResult());
        if (!_textures.TryGetValue(name, out var slot)) return false;
        slot.LastUsed = _frame;
        texture = slot.Texture;
        return true;
    }

    private PixelChain? Make(SpriteCatalog.Entry entry)
    {
        try
        {
            return _cache.Load(entry, FirstLevelOf(entry));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // One broken painter must not stop the game: the sprite is left out and its place stays empty.
            Vellowmere.Engine.Log.Write("art: " + entry.Name + " not painted: " + ex.Message);
            return null;
        }
    }

    private unsafe void Upload(string name, PixelChain? chain)
    {
        if (chain == null)
        {
            _failed.Add(name);
            return;
        }
        using (chain)
        {
            if (_disposed) return;
            var img = new Image { Data = chain.Data, Width = chain.Width, Height = chain.Height, Mipmaps = chain.MipCount, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            if (_textures.Remove(name, out var old)) Unload(old);
            var entry = _entries[name];
            var firstLevel = chain.Width == entry.Width ? 0 : PixelChain.MipLevels(entry.Width, entry.Height) - chain.MipCount;
            var slot = new Slot(entry, tex, firstLevel) { LastUsed = _frame };
            _textures[name] = slot;
            if (firstLevel > 0) _reduced[tex.Id] = slot;
        }
    }

    /// <summary>Painting leaves large float canvases behind; give their memory back before play starts.</summary>
    private static void Compact()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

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
        _disposed = true;
        // After the window closes the GL context is gone and the textures with it.
        if (Raylib.IsWindowReady())
        {
            foreach (var t in _textures.Values) Raylib.UnloadTexture(t.Texture);
            foreach (var t in _retired) Raylib.UnloadTexture(t);
        }
        _textures.Clear();
        _reduced.Clear();
        _retired.Clear();
        foreach (var task in _pending.Values)
            if (task.IsCompletedSuccessfully) task.Result?.Dispose();
        _pending.Clear();
    }
}
