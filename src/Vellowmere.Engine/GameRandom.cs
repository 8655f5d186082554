namespace Vellowmere.Engine;

/// <summary>
/// A seeded random source of our own (xoshiro256** with its state filled by SplitMix64), so the
/// same seed gives the same sequence on every platform and runtime, and nearby seeds give
/// independent streams. It counts its draws, so a stream can be saved as (seed, draws) and
/// restored exactly.
/// </summary>
public sealed class GameRandom
{
    private ulong s0, s1, s2, s3;

    public GameRandom(long seed) => Reset(seed);

    /// <summary>
    /// The rules' stream: every draw that decides an outcome (refills, patterns, quotas, animals,
    /// difficulty). Seeded per game; the board record stores where it stands.
    /// </summary>
    public static GameRandom Shared { get; } = new(Environment.TickCount);

    /// <summary>The presentation's stream (particles, pitches, shakes, hints): never touches the rules.</summary>
    public static GameRandom Presentation { get; } = new(Environment.TickCount ^ 0x5EED);

    /// <summary>Seeds both streams of a new game; the presentation's from a different seed.</summary>
    public static void Reseed(long seed)
    {
        Shared.Reset(seed);
        Presentation.Reset(seed ^ 0x7A3C_55E1_0B9D_4F21L);
    }

    /// <summary>The seed of the stream.</summary>
    public long Seed { get; private set; }

    /// <summary>Raw 64-bit draws taken since seeding.</summary>
    public long Draws { get; private set; }

    public void Reset(long seed)
    {
        Seed = seed;
        Draws = 0;
        var sm = unchecked((ulong)seed);
        s0 = SplitMix64(ref sm);
        s1 = SplitMix64(ref sm);
        s2 = SplitMix64(ref sm);
        s3 = SplitMix64(ref sm);
    }

    /// <summary>Puts the stream where a saved (seed, draws) says it was.</summary>
    public void Restore(long seed, long draws)
    {
        Reset(seed);
        for (var i = 0L; i < draws; i++) NextUInt64();
    }

    /// <summary>A copy standing at the same place, for tools that look ahead.</summary>
    public GameRandom Clone()
    {
        var copy = new GameRandom(Seed);
        copy.s0 = s0;
        copy.s1 = s1;
        copy.s2 = s2;
        copy.s3 = s3;
        copy.Draws = Draws;
        return copy;
    }

    private static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextUInt64()
    {
        Draws++;
        var result = RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 17;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 45);
        return result;
    }

    private static ulong RotateLeft(ulong x, int k) => (x << k) | (x >> (64 - k));

    /// <summary>Uniform whole number in [0, bound), without bias (Lemire's method).</summary>
    private uint NextBelow(uint bound)
    {
        var m = (ulong)(uint)(NextUInt64() >> 32) * bound;
        var low = (uint)m;
        if (low < bound)
        {
            var threshold = (uint)(-bound) % bound;
            while (low < threshold)
            {
                m = (ulong)(uint)(NextUInt64() >> 32) * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (float)(NextBelow(16_777_217) / 16_777_216.0);

    /// <summary>Uniform whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)NextBelow((uint)(maxExclusive - min));

    /// <summary>Uniform in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniformly chosen element; the list must not be empty.</summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
