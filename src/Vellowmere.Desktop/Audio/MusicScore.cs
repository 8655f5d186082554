using static Vellowmere.Desktop.Audio.Synth;

namespace Vellowmere.Desktop.Audio;

/// <summary>
/// The background tune, written and played by our own code: a calm 32-bar piece in C major at 84 beats a
/// minute (about 91 seconds) for four instruments — a soft pad holding the chords, a plucked harp
/// arpeggio, a round bass and a bell-like melody that changes on every pass of its phrase. The last
/// notes ring over the loop point into the first bar, so the loop has no seam.
/// </summary>
public static class MusicScore
{
    public const double Bpm = 84;
    public const int Bars = 32;
    private const double Beat = 60.0 / Bpm;
    private const double Bar = Beat * 4;
    public static double Length => Bars * Bar;

    // Semitones of the major scale; a degree of 7 is the octave above.
    private static readonly int[] Scale = { 0, 2, 4, 5, 7, 9, 11 };
    private const double Tonic = 261.63; // C4

    // One chord per bar, as scale degrees of its root: four 8-bar phrases A A' B A''.
    private static readonly int[] Chords =
    {
        0, 5, 3, 4, 0, 5, 1, 4,
        0, 5, 3, 4, 2, 5, 1, 4,
        3, 4, 2, 5, 1, 4, 0, 0,
        0, 5, 3, 4, 1, 4, 0, 0,
    };

    // The melody, bar by bar: (scale degree above C5, or -99 for a rest; length in beats).
    private static readonly (int Degree, double Beats)[][] Melody =
    {
        new[] { (4, 1.5), (2, 0.5), (4, 1.0), (5, 1.0) }, new[] { (7, 2.0), (5, 1.0), (4, 1.0) },
        new[] { (3, 1.5), (2, 0.5), (0, 1.0), (2, 1.0) }, new[] { (1, 3.0), (-99, 1.0) },
        new[] { (4, 1.5), (2, 0.5), (4, 1.0), (7, 1.0) }, new[] { (9, 2.0), (7, 1.0), (5, 1.0) },
        new[] { (3, 1.0), (5, 1.0), (4, 1.0), (3, 1.0) }, new[] { (1, 2.0), (2, 1.0), (-99, 1.0) },

        new[] { (4, 1.0), (5, 0.5), (4, 0.5), (2, 1.0), (4, 1.0) }, new[] { (7, 1.5), (5, 0.5), (4, 2.0) },
        new[] { (5, 1.0), (3, 1.0), (2, 1.0), (0, 1.0) }, new[] { (1, 2.0), (4, 2.0) },
        new[] { (2, 1.0), (4, 1.0), (6, 1.0), (4, 1.0) }, new[] { (5, 2.0), (4, 1.0), (2, 1.0) },
        new[] { (1, 1.0), (3, 1.0), (5, 1.0), (3, 1.0) }, new[] { (4, 3.0), (-99, 1.0) },

        new[] { (5, 2.0), (7, 1.0), (5, 1.0) }, new[] { (4, 2.0), (6, 2.0) },
        new[] { (4, 1.0), (2, 1.0), (4, 1.0), (7, 1.0) }, new[] { (5, 3.0), (-99, 1.0) },
        new[] { (3, 1.0), (5, 1.0), (8, 1.0), (7, 1.0) }, new[] { (6, 2.0), (4, 1.0), (6, 1.0) },
        new[] { (7, 1.5), (4, 0.5), (2, 1.0), (0, 1.0) }, new[] { (2, 2.0), (-99, 2.0) },

        new[] { (4, 1.5), (2, 0.5), (4, 1.0), (5, 1.0) }, new[] { (7, 2.0), (9, 1.0), (7, 1.0) },
        new[] { (5, 1.0), (3, 1.0), (5, 1.0), (8, 1.0) }, new[] { (7, 3.0), (-99, 1.0) },
        new[] { (3, 1.0), (5, 1.0), (3, 1.0), (1, 1.0) }, new[] { (4, 1.0), (6, 1.0), (5, 1.0), (4, 1.0) },
        new[] { (2, 1.0), (1, 1.0), (0, 2.0) }, new[] { (-99, 4.0) },
    };

    private static double Frequency(int degree, double octaveBase)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        var step = degree - octave * 7;
        return octaveBase * Math.Pow(2, octave + Scale[step] / 12.0);
    }

    /// <summary>The chord's three scale degrees (root, third, fifth) on a root degree.</summary>
    private static (int, int, int) Triad(int root) => (root, root + 2, root + 4);

    /// <summary>Renders the whole loop as 16-bit mono PCM at <see cref="Synth.SampleRate"/>.</summary>
    public static short[] Render()
    {
        var loop = (int)Math.Round(Length * SampleRate);
        // Room for the last notes to ring out; that tail is folded back onto the start.
        var b = new float[loop + 6 * SampleRate];
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * Bar;
            var (r, third, fifth) = Triad(Chords[bar]);
            // Pad: the chord held through the bar with a slow swell, two detuned sines per note.
            foreach (var d in new[] { r, third, fifth })
            {
                var f = Frequency(d, Tonic / 2);
                Tone(b, t0, f * 1.002, 0.045, 0.6, Bar * 0.55);
                Tone(b, t0, f / 1.002, 0.045, 0.6, Bar * 0.55);
            }
            // Bass: the root on beats one and three, the fifth as a pickup at the end of even bars.
            var bass = Frequency(r, Tonic / 4);
            Pluck(b, t0, bass, 0.22, 0.01, 0.9, 0.9, 900);
            Pluck(b, t0 + 2 * Beat, bass, 0.16, 0.01, 0.7, 0.9, 900);
            if (bar % 2 == 1) Pluck(b, t0 + 3.5 * Beat, Frequency(fifth, Tonic / 4), 0.1, 0.01, 0.4, 0.9, 900);
            // Harp: eighth notes climbing and falling through the chord, an octave over the pad.
            ReadOnlySpan<int> pattern = [0, 1, 2, 3, 2, 1, 2, 1];
            for (var i = 0; i < 8; i++)
            {
                var tone = pattern[i] switch { 0 => r, 1 => third, 2 => fifth, _ => r + 7 };
                var amp = i == 0 ? 0.075 : 0.055;
                Pluck(b, t0 + i * Beat / 2, Frequency(tone, Tonic), amp, 0.004, 0.55, 0.7, 3500);
            }
            // Melody: a soft bell, its second pass of a phrase an octave higher and quieter in the B part.
            var at = t0;
            foreach (var (degree, beats) in Melody[bar])
            {
                if (degree > -99)
                {
                    var f = Frequency(degree, Tonic * 2);
                    var len = beats * Beat;
                    Tone(b, at, f, 0.12, 0.02, 0.35 + len * 0.5);
                    Tone(b, at, f * 2, 0.03, 0.01, 0.25 + len * 0.2);
                    Tone(b, at, f * 3.01, 0.012, 0.005, 0.12);
                }
                at += beats * Beat;
            }
        }
        // Fold the tail over the start: what rings past the end is heard at the beginning of the next pass.
        for (var i = loop; i < b.Length; i++) b[i - loop] += b[i];
        // Scaled to a calm level, with no fade at either end: the end runs straight into the start.
        var max = 0f;
        for (var i = 0; i < loop; i++) max = Math.Max(max, Math.Abs(b[i]));
        var scale = max > 0 ? 0.55 / max : 0;
        var pcm = new short[loop];
        for (var i = 0; i < loop; i++) pcm[i] = (short)Math.Round(b[i] * scale * short.MaxValue);
        return pcm;
    }
}
