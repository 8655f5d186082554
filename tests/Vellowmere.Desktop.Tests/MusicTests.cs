using Vellowmere.Desktop.Audio;

namespace Vellowmere.Desktop.Tests;

/// <summary>The tune: long, even, seamless when looped, and composed once into the cache.</summary>
public sealed class MusicTests : IDisposable
{
    private static readonly Lazy<short[]> Tune = new(MusicScore.Render);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vellowmere-music-" + Guid.NewGuid().ToString("N"));

    private static short[] Compose() => Tune.Value;

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    [Fact]
    public void The_tune_lasts_over_a_minute_without_gaps_or_clipping_and_loops_without_a_jump()
    {
        var pcm = Tune.Value;
        Assert.InRange(pcm.Length / (double)Synth.SampleRate, 80, 120);
        Assert.InRange(Synth.Peak(pcm), 0.4, 0.6);
        // Every bar sounds: no stretch of two seconds is near silence.
        var window = 2 * Synth.SampleRate;
        for (var start = 0; start + window <= pcm.Length; start += window)
        {
            double sum = 0;
            for (var i = start; i < start + window; i += 16) sum += pcm[i] * (double)pcm[i];
            Assert.True(Math.Sqrt(sum / (window / 16)) > 300, $"near silence at {start / (double)Synth.SampleRate:0.0} s");
        }
        // The end runs into the start: the step across the loop point is as small as any step inside.
        Assert.InRange(Math.Abs(pcm[0] - pcm[^1]), 0, 2500);
    }

    [Fact]
    public void The_tune_is_kept_and_a_damaged_copy_is_composed_again()
    {
        var path = MusicCache.Ensure(folder, Compose);
        Assert.NotNull(path);
        var written = File.GetLastWriteTimeUtc(path);
        Assert.Equal(path, MusicCache.Ensure(folder, Compose));
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        var bytes = File.ReadAllBytes(path);
        bytes[^3] ^= 0x55;
        File.WriteAllBytes(path, bytes);
        MusicCache.Ensure(folder, Compose);
        Assert.Equal(MusicCache.Wav(Tune.Value), File.ReadAllBytes(path));
    }
}
