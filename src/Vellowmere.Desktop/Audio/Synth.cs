namespace Vellowmere.Desktop.Audio;

/// <summary>Noise filter shapes for <see cref="Synth.Noise"/>.</summary>
public enum NoiseShape
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>
/// The few building blocks the sound recipes mix into a float buffer: gliding sine partials,
/// filtered noise and the final fade and level. Everything is deterministic, so a clip comes
/// out the same on every launch and can be checked without an audio device.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    // Below this an exponential tail is inaudible, so a partial can stop early.
    private const double Silence = 1e-4;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * SampleRate)];

    public static double Seconds(float[] buffer) => buffer.Length / (double)SampleRate;

    /// <summary>
    /// Adds a sine that starts at <paramref name="start"/> seconds, glides exponentially from
    /// <paramref name="f0"/> to <paramref name="f1"/> Hz over <paramref name="glide"/> seconds,
    /// rises over <paramref name="attack"/> seconds and then dies away with time constant <paramref name="tau"/>.
    /// </summary>
    public static void Partial(float[] b, double start, double f0, double f1, double glide, double amp, double attack, double tau)
    {
        var s0 = (int)(start * SampleRate);
        if (s0 < 0) s0 = 0;
        var phase = 0.0;
        var ratio = f1 / f0;
        var decayStep = Math.Exp(-1.0 / (tau * SampleRate));
        var decay = 1.0;
        // Once the glide is over the sine is advanced by rotation, which is much cheaper than Math.Sin.
        double sin = 0, cos = 1, stepSin = 0, stepCos = 1;
        var rotating = false;
        for (var i = s0; i < b.Length; i++)
        {
            var t = (i - s0) / (double)SampleRate;
            double env;
            if (t < attack) env = Attack(t, attack);
            else
            {
                env = decay;
                decay *= decayStep;
                if (env < Silence) break;
            }
            double y;
            if (rotating)
            {
                var ns = sin * stepCos + cos * stepSin;
                cos = cos * stepCos - sin * stepSin;
                sin = ns;
                y = sin;
            }
            else if (glide > 0 && t < glide)
            {
                phase += 2 * Math.PI * f0 * Math.Pow(ratio, t / glide) / SampleRate;
                y = Math.Sin(phase);
            }
            else
            {
                var w = 2 * Math.PI * f1 / SampleRate;
                phase += w;
                sin = Math.Sin(phase);
                cos = Math.Cos(phase);
                stepSin = Math.Sin(w);
                stepCos = Math.Cos(w);
                rotating = true;
                y = sin;
            }
            b[i] += (float)(amp * env * y);
        }
    }

    /// <summary>A steady sine partial.</summary>
    public static void Tone(float[] b, double start, double freq, double amp, double attack, double tau) =>
        Partial(b, start, freq, freq, 0, amp, attack, tau);

    /// <summary>
    /// Adds a note built from harmonics whose upper partials fade faster, which sounds like a
    /// string through a closing filter; harmonics stay below <paramref name="ceiling"/> Hz.
    /// </summary>
    public static void Pluck(float[] b, double start, double freq, double amp, double attack, double tau, double brightness, double ceiling)
    {
        for (var n = 1; n * freq < ceiling; n++)
        {
            var tn = tau / (1 + brightness * (n - 1));
            Tone(b, start, n * freq, amp / n, attack, tn);
        }
    }

    /// <summary>
    /// Adds noise through a state-variable filter whose cut-off glides from <paramref name="fc0"/> to
    /// <paramref name="fc1"/> Hz across <paramref name="length"/> seconds; the envelope is a hump
    /// peaking at <paramref name="peakAt"/>, or an attack and decay when <paramref name="tau"/> is positive.
    /// <paramref name="grain"/> (0..1) roughens the level at <paramref name="grainRate"/> Hz, like a scrape.
    /// </summary>
    public static void Noise(float[] b, uint seed, double start, double length, NoiseShape shape, double fc0, double fc1, double q,
        double amp, double peakAt, double tau = 0, double grain = 0, double grainRate = 40)
    {
        var s0 = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var rng = seed == 0 ? 0x9E3779B9u : seed;
        var k = 1 / q;
        double ic1 = 0, ic2 = 0;
        var grainLength = SampleRate / grainRate;
        var grainRng = rng ^ 0x5bd1e995u;
        double lumpFrom = 0.5, lumpTo = (Random(ref grainRng) + 1) / 2;
        var lumpAt = 0.0;
        for (var j = 0; j < count && s0 + j < b.Length; j++)
        {
            var t = j / (double)SampleRate;
            var x = Random(ref rng);
            var fc = fc0 * Math.Pow(fc1 / fc0, t / length);
            var g = Math.Tan(Math.PI * Math.Min(fc, SampleRate * 0.45) / SampleRate);
            var a1 = 1 / (1 + g * (g + k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = x - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            var y = shape switch
            {
                NoiseShape.LowPass => v2,
                NoiseShape.BandPass => v1 * k,
                _ => x - k * v1 - v2,
            };
            var env = tau > 0 ? Attack(t, peakAt) * Decay(t - peakAt, tau) : Hump(t, peakAt, length);
            if (grain > 0)
            {
                // A new random level every grain, eased between, gives a lumpy scrape.
                if (j - lumpAt >= grainLength)
                {
                    lumpAt += grainLength;
                    lumpFrom = lumpTo;
                    lumpTo = (Random(ref grainRng) + 1) / 2;
                }
                var u = (j - lumpAt) / grainLength;
                var lump = lumpFrom + (lumpTo - lumpFrom) * u * u * (3 - 2 * u);
                env *= 1 - grain + grain * 2 * lump;
            }
            b[s0 + j] += (float)(amp * env * y);
        }
    }

    /// <summary>Runs the whole buffer through a two-pole low-pass, to darken a layered sound.</summary>
    public static void LowPass(float[] b, double fc, double q = 0.7071)
    {
        var g = Math.Tan(Math.PI * fc / SampleRate);
        var k = 1 / q;
        var a1 = 1 / (1 + g * (g + k));
        var a2 = g * a1;
        var a3 = g * a2;
        double ic1 = 0, ic2 = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var v3 = b[i] - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            b[i] = (float)v2;
        }
    }

    /// <summary>Fades both ends so no clip starts or stops with a click, then scales it to <paramref name="peak"/>.</summary>
    public static short[] Finish(float[] b, double peak, double fadeIn = 0.0005, double fadeOut = 0.02)
    {
        var fi = Math.Max(1, (int)(fadeIn * SampleRate));
        var fo = Math.Max(1, (int)(fadeOut * SampleRate));
        for (var i = 0; i < fi && i < b.Length; i++) b[i] *= (float)(i / (double)fi);
        for (var i = 0; i < fo && i < b.Length; i++)
        {
            var x = i / (double)fo;
            b[b.Length - 1 - i] *= (float)(x * x);
        }
        var max = 0f;
        for (var i = 0; i < b.Length; i++) max = Math.Max(max, Math.Abs(b[i]));
        var scale = max > 0 ? peak / max : 0;
        var pcm = new short[b.Length];
        for (var i = 0; i < b.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(b[i] * scale * short.MaxValue), -short.MaxValue, short.MaxValue);
        return pcm;
    }

    /// <summary>The largest sample as a fraction of full scale.</summary>
    public static double Peak(short[] pcm)
    {
        var max = 0;
        for (var i = 0; i < pcm.Length; i++) max = Math.Max(max, Math.Abs((int)pcm[i]));
        return max / (double)short.MaxValue;
    }

    /// <summary>Root-mean-square level as a fraction of full scale.</summary>
    public static double Rms(short[] pcm)
    {
        if (pcm.Length == 0) return 0;
        var sum = 0.0;
        for (var i = 0; i < pcm.Length; i++)
        {
            var x = pcm[i] / (double)short.MaxValue;
            sum += x * x;
        }
        return Math.Sqrt(sum / pcm.Length);
    }

    private static double Attack(double t, double attack)
    {
        if (attack <= 0 || t >= attack) return 1;
        var s = Math.Sin(0.5 * Math.PI * t / attack);
        return s * s;
    }

    private static double Decay(double t, double tau) => t <= 0 ? 1 : Math.Exp(-t / tau);

    // Rises as sin² to the peak and falls as cos² to the end, a soft swell with no corners.
    private static double Hump(double t, double peakAt, double length)
    {
        if (t < peakAt)
        {
            var s = Math.Sin(0.5 * Math.PI * t / peakAt);
            return s * s;
        }
        var c = Math.Cos(0.5 * Math.PI * Math.Min(1, (t - peakAt) / (length - peakAt)));
        return c * c;
    }

    // xorshift32 in -1..1; each recipe passes its own seed so its noise never changes.
    private static double Random(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (double)uint.MaxValue * 2 - 1;
    }
}
