namespace Vellowmere.Engine;

/// <summary>
/// The one random source of the game. Seeded, so a headless run with the same seed
/// plays the same game; the desktop seeds it from the clock.
/// </summary>
public sealed class GameRandom
{
    private Random random;

    public GameRandom(int seed) => random = new Random(seed);

    /// <summary>The shared source every game rule draws from.</summary>
    public static GameRandom Shared { get; private set; } = new(Environment.TickCount);

    public static void Reseed(int seed) => Shared = new GameRandom(seed);

    public void Reset(int seed) => random = new Random(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (float)(random.Next(0, 16_777_217) / 16_777_216.0);

    /// <summary>Uniform whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>Uniform in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A uniformly chosen element; the list must not be empty.</summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
