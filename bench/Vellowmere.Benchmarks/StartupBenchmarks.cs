using BenchmarkDotNet.Attributes;
using Vellowmere.Desktop.Art;
using Vellowmere.Engine;
using Vellowmere.Game;

namespace Vellowmere.Benchmarks;

/// <summary>
/// The phases of a start that run on the CPU: the eager sprites read back from a warm cache (what a
/// second start does), one portrait painted (what the first start after an install does once per
/// animal), and the game built up to its first frame. The window and the GPU upload are measured by
/// bench/measure.sh against an empty window.
/// </summary>
[MemoryDiagnoser]
public class StartupBenchmarks
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vellowmere-bench-cache-" + Environment.ProcessId);
    private SpriteCache cache = null!;
    private SpriteCatalog.Entry[] eager = null!;
    private SpriteCatalog.Entry portrait = null!;

    [GlobalSetup]
    public void Setup()
    {
        cache = new SpriteCache(folder, "bench");
        eager = SpriteCatalog.All.Where(e => !e.Lazy).ToArray();
        portrait = SpriteCatalog.Portraits(SpriteCatalog.ShippedLooks())[0];
        Parallel.ForEach(eager, e => cache.Load(e).Dispose());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>Every sprite of the first frame, read and checked from the cache in parallel, as the atlas does.</summary>
    [Benchmark]
    public void EagerSpritesFromCache() => Parallel.ForEach(eager, e => cache.Load(e).Dispose());

    [Benchmark]
    public void PaintOnePortrait() => SpriteCache.PaintChain(portrait).Dispose();

    /// <summary>The game's scene, records and controllers, as the desktop builds them before its first frame.</summary>
    [Benchmark]
    public void BuildGame()
    {
        var loop = new GameLoop();
        _ = new VellowmereGame(loop);
    }
}
