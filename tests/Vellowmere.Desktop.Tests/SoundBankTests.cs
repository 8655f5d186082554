/*
 * Measures raw 16-bit samples from a SoundBank, so loudness, clipping, edges and pitch are judged
 * without playing anything. One test runs once per SoundId; the other compares chords and writing
 * clips with each other.
 */
using Vellowmere.Desktop.Audio;
using Vellowmere.Game.Effects;

namespace Vellowmere.Desktop.Tests;

/// <summary>The synthesised clips: every effect is heard, none is clipped or starts and ends with a click.</summary>
public class SoundBankTests
{
    /// <summary>
    /// Static because xUnit builds a new test instance per case; the cases share one bank.
    /// </summary>
    private static readonly SoundBank Bank = new();

    public static TheoryData<SoundId> Sounds()
    {
        var data = new TheoryData<SoundId>();
        foreach (var id in Enum.GetValues<SoundId>()) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Every_effect_is_audible_unclipped_and_free_of_clicks(SoundId id)
    {
        var clip = Bank.Clip(id);
        // From 882 to 176,400 samples: 20 ms to 4 s at 44,100 a second.
        Assert.InRange(clip.Length, 44100 / 50, 44100 * 4);
        var peak = 0;
        var atLimit = 0;
        foreach (var s in clip)
        {
            // Widened first, because Math.Abs on a short throws for -32768.
            var a = Math.Abs((int)s);
            peak = Math.Max(peak, a);
            if (a >= short.MaxValue - 1) atLimit++;
        }
        Assert.True(peak > short.MaxValue / 8, $"{id} peaks at {peak} of {short.MaxValue}: too quiet to hear");
        // Integer division allows one full-scale sample per thousand, and none in a clip under
        // 1,000 samples.
        Assert.True(atLimit <= clip.Length / 1000, $"{id} has {atLimit} samples at full scale: it is clipped");
        // A clip that starts or stops far from silence clicks.
        Assert.InRange(Math.Abs((int)clip[0]), 0, short.MaxValue / 10);
        Assert.InRange(Math.Abs((int)clip[^1]), 0, short.MaxValue / 20);
    }

    [Fact]
    public void The_seven_combo_chords_climb_and_the_writing_clips_differ()
    {
        var pitches = new double[SoundBank.ChordSteps];
        for (var i = 0; i < pitches.Length; i++) pitches[i] = ZeroCrossingsPerSecond(Bank.Chord(i));
        for (var i = 1; i < pitches.Length; i++)
            Assert.True(pitches[i] > pitches[i - 1], $"chord {i} is not above chord {i - 1} ({pitches[i]:0} vs {pitches[i - 1]:0} crossings a second)");
        var writes = new HashSet<string>();
        // Text compares by content in the set, where arrays would compare by reference.
        for (var i = 0; i < ManagerAudio.WriteClips; i++) writes.Add(Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(Bank.WriteClip(i).AsSpan())));
        Assert.Equal(ManagerAudio.WriteClips, writes.Count);
    }

    /// <summary>
    /// Estimates pitch by counting sign changes in the first quarter second at most; zero counts as
    /// positive.
    /// </summary>
    private static double ZeroCrossingsPerSecond(short[] clip)
    {
        var n = Math.Min(clip.Length, 44100 / 4);
        var crossings = 0;
        for (var i = 1; i < n; i++)
            if ((clip[i - 1] < 0) != (clip[i] < 0)) crossings++;
        return crossings * 44100.0 / n;
    }
}
