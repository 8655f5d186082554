using Vellowmere.Game.Effects;
using static Vellowmere.Desktop.Audio.Synth;

namespace Vellowmere.Desktop.Audio;

/// <summary>
/// Every clip the game plays, synthesised once at start-up as 16-bit mono PCM at 44.1 kHz.
/// The recipes are pure functions, so they can be rendered and measured without a device.
/// </summary>
public sealed class SoundBank
{
    /// <summary>One combo chord per step of the major scale; longer combos go up whole octaves.</summary>
    public const int ChordSteps = 7;

    // Semitones of the major scale above the tonic.
    private static readonly int[] MajorScale = { 0, 2, 4, 5, 7, 9, 11 };

    private const double ChordTonic = 261.63; // C4

    private readonly short[][] _clips;
    private readonly short[][] _chords;
    private readonly short[][] _writes;

    public SoundBank()
    {
        var ids = Enum.GetValues<SoundId>();
        _clips = new short[ids.Length][];
        foreach (var id in ids) _clips[(int)id] = Synthesise(id);
        _chords = new short[ChordSteps][];
        for (var i = 0; i < ChordSteps; i++) _chords[i] = SynthesiseChord(i);
        _writes = new short[ManagerAudio.WriteClips][];
        for (var i = 0; i < _writes.Length; i++) _writes[i] = Write(i);
    }

    /// <summary>One of the writing clips, 0..<see cref="ManagerAudio.WriteClips"/> − 1.</summary>
    public short[] WriteClip(int index) => _writes[index];

    public int Count => _clips.Length;

    /// <summary>The clip of a sound; for the combo chord, its first step.</summary>
    public short[] Clip(SoundId id) => _clips[(int)id];

    /// <summary>The combo chord on a scale step, 0..<see cref="ChordSteps"/> − 1.</summary>
    public short[] Chord(int step) => _chords[step];


    /// <summary>Renders the clip of a sound.</summary>
    public static short[] Synthesise(SoundId id) => id switch
    {
        SoundId.Sound_FruitHit => FruitHit(),
        SoundId.Sound_WoodHit => WoodHit(),
        SoundId.Sound_FruitSplash => FruitSplash(),
        SoundId.Sound_AnimalPopFruit => AnimalPop(),
        SoundId.Sound_FruitMerge => FruitMerge(),
        SoundId.Sound_FruitAbsorb => FruitAbsorb(),
        SoundId.Sound_TrashHit => TrashHit(),
        SoundId.Sound_FlowerChange => FlowerChange(),
        SoundId.Sound_FlowerChain => FlowerChain(),
        SoundId.Sound_Ding => Ding(),
        SoundId.Sound_CoinHit => CoinHit(),
        SoundId.Sound_DiamondHit => DiamondHit(),
        SoundId.Sound_FrenzyStart => FrenzyStart(),
        SoundId.Sound_FrenzyJingle => FrenzyJingle(),
        SoundId.Sound_WoodSlide => WoodSlide(),
        SoundId.Sound_StoneSlide => StoneSlide(),
        SoundId.Sound_PaperSlide => PaperSlide(),
        SoundId.Sound_ChordStab_Combo => SynthesiseChord(0),
        SoundId.Sound_Click => Click(),
        SoundId.Sound_Riser_Gift => GiftRiser(),
        SoundId.Sound_GiftPop => GiftPop(),
        SoundId.Sound_GiftItem => GiftItem(),
        SoundId.Sound_Gift_Open => GiftOpen(),
        SoundId.Sound_WheelSpin => WheelSpin(),
        SoundId.Sound_Write => Write(0),
        SoundId.Sound_Flute1 => Flute(0),
        SoundId.Sound_Flute2 => Flute(1),
        SoundId.Sound_Flute3 => Flute(2),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "No recipe for this sound."),
    };

    /// <summary>
    /// A bright major chord stab (root, third, fifth, octave over a soft low root) on the given
    /// step of the major scale from C4.
    /// </summary>
    public static short[] SynthesiseChord(int step)
    {
        if (step < 0 || step >= ChordSteps) throw new ArgumentOutOfRangeException(nameof(step));
        var b = Buffer(0.55);
        var root = ChordTonic * Math.Pow(2, MajorScale[step] / 12.0);
        // Slightly detuned pairs make it wide; harmonics stop early so raised pitches stay clean.
        ReadOnlySpan<double> notes = [1, 1.259921, 1.498307, 2];
        foreach (var ratio in notes)
        {
            var f = root * ratio;
            Pluck(b, 0, f * 1.0035, 0.5, 0.004, 0.32, 0.45, 5000);
            Pluck(b, 0, f / 1.0035, 0.5, 0.004, 0.32, 0.45, 5000);
        }
        Pluck(b, 0, root / 2, 0.45, 0.006, 0.25, 0.6, 2000);
        Noise(b, 71, 0, 0.03, NoiseShape.HighPass, 5000, 5000, 0.7, 0.05, 0.001, tau: 0.006);
        return Finish(b, 0.7, fadeOut: 0.05);
    }

    // A pencil's short scratch on paper: a burst of filtered noise with a tiny grain; each clip a little
    // different in colour and length, so typed lines never sound like one sample repeated.
    public static short[] Write(int variant)
    {
        var k = 1 + 0.09 * (variant - 2);
        var b = Buffer(0.06 + 0.006 * variant);
        Noise(b, 31 + (uint)variant * 7, 0, 0.05 * k, NoiseShape.BandPass, 3800 * k, 2600 * k, 1.4, 0.6, 0.002, tau: 0.018 * k);
        Noise(b, 32 + (uint)variant * 7, 0.012, 0.03, NoiseShape.HighPass, 6000 / k, 6000 / k, 0.8, 0.2, 0.001, tau: 0.008);
        return Finish(b, 0.35);
    }

    // A breathy flute phrase; the wooden one is low and short, the golden one climbs highest.
    private static short[] Flute(int kind)
    {
        ReadOnlySpan<double> wooden = [392.00, 440.00, 523.25];
        ReadOnlySpan<double> silver = [523.25, 659.25, 783.99, 659.25];
        ReadOnlySpan<double> golden = [659.25, 783.99, 987.77, 1046.50, 1318.51];
        var notes = kind switch { 0 => wooden, 1 => silver, _ => golden };
        const double step = 0.16;
        var b = Buffer(step * notes.Length + 0.45);
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * step;
            var hold = i == notes.Length - 1 ? 0.4 : step * 1.3;
            Tone(b, start, notes[i], 0.55, 0.03, hold);
            Tone(b, start, notes[i] * 2, 0.12, 0.03, hold * 0.6);
            Tone(b, start, notes[i] * 3, 0.04, 0.04, hold * 0.4);
            Noise(b, (uint)(40 + i), start, hold, NoiseShape.BandPass, notes[i] * 2, notes[i] * 2, 2, 0.05, 0.03, tau: hold);
        }
        return Finish(b, 0.6, fadeOut: 0.08);
    }

    // Soft wooden tock: a low thump that drops in pitch, two short wood modes and a tiny click.
    private static short[] FruitHit()
    {
        var b = Buffer(0.2);
        Partial(b, 0, 520, 330, 0.012, 1, 0.001, 0.035);
        Tone(b, 0, 860, 0.35, 0.0008, 0.015);
        Tone(b, 0, 1350, 0.12, 0.0005, 0.008);
        Noise(b, 11, 0, 0.03, NoiseShape.BandPass, 1800, 1800, 1.2, 0.25, 0.0005, tau: 0.004);
        return Finish(b, 0.8);
    }

    // Hollow knock of a wooden button or the prize-wheel peg.
    private static short[] WoodHit()
    {
        var b = Buffer(0.15);
        Partial(b, 0, 960, 720, 0.006, 1, 0.0006, 0.025);
        Tone(b, 0, 2030, 0.3, 0.0005, 0.01);
        Tone(b, 0, 3100, 0.1, 0.0005, 0.005);
        Noise(b, 12, 0, 0.02, NoiseShape.BandPass, 3000, 3000, 1.5, 0.2, 0.0005, tau: 0.003);
        return Finish(b, 0.7);
    }

    // Juicy pop: a rising bloop, a few smaller bubbles after it and a wet spray.
    private static short[] FruitSplash()
    {
        var b = Buffer(0.38);
        Partial(b, 0, 260, 900, 0.045, 1, 0.002, 0.05);
        Partial(b, 0.05, 500, 1100, 0.03, 0.45, 0.002, 0.03);
        Partial(b, 0.09, 700, 1500, 0.025, 0.35, 0.002, 0.025);
        Partial(b, 0.13, 420, 950, 0.03, 0.3, 0.002, 0.03);
        Partial(b, 0.17, 900, 1800, 0.02, 0.2, 0.002, 0.02);
        Noise(b, 13, 0, 0.3, NoiseShape.LowPass, 4000, 800, 0.8, 0.35, 0.002, tau: 0.05);
        return Finish(b, 0.8);
    }

    // Light pop of a frenzy wisp.
    private static short[] AnimalPop()
    {
        var b = Buffer(0.2);
        Partial(b, 0, 600, 1400, 0.03, 1, 0.001, 0.04);
        Partial(b, 0.02, 1200, 2200, 0.02, 0.4, 0.001, 0.03);
        Noise(b, 14, 0, 0.03, NoiseShape.HighPass, 3000, 3000, 0.7, 0.2, 0.0005, tau: 0.005);
        return Finish(b, 0.6);
    }

    // Soft whoomp: a falling low swell with a breath of noise.
    private static short[] FruitMerge()
    {
        var b = Buffer(0.5);
        Partial(b, 0, 240, 70, 0.3, 1, 0.04, 0.14);
        Partial(b, 0, 480, 140, 0.3, 0.3, 0.04, 0.1);
        Noise(b, 15, 0, 0.45, NoiseShape.LowPass, 1200, 200, 0.7, 0.4, 0.05, tau: 0.12);
        return Finish(b, 0.85);
    }

    // Bloop of fruit flying into a quota; the game raises its pitch on quick runs.
    private static short[] FruitAbsorb()
    {
        var b = Buffer(0.22);
        Partial(b, 0, 380, 760, 0.07, 1, 0.004, 0.05);
        Partial(b, 0, 760, 1520, 0.07, 0.25, 0.004, 0.03);
        return Finish(b, 0.7);
    }

    // Dull clank: damped inharmonic modes kept low, over a thud.
    private static short[] TrashHit()
    {
        var b = Buffer(0.4);
        Tone(b, 0, 210, 1, 0.001, 0.12);
        Tone(b, 0, 485, 0.6, 0.001, 0.07);
        Tone(b, 0, 783, 0.4, 0.001, 0.05);
        Tone(b, 0, 1075, 0.25, 0.001, 0.03);
        Partial(b, 0, 120, 80, 0.04, 0.8, 0.001, 0.06);
        Noise(b, 16, 0, 0.15, NoiseShape.LowPass, 1500, 600, 0.7, 0.4, 0.001, tau: 0.02);
        return Finish(b, 0.8);
    }

    // Sparkle chime: a quick rising arpeggio of small bells over a shimmer.
    private static short[] FlowerChange()
    {
        var b = Buffer(0.55);
        ReadOnlySpan<double> notes = [1318.5, 1661.2, 1975.5, 2637.0];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.04;
            Tone(b, at, notes[i], 0.8, 0.002, 0.12);
            Tone(b, at, notes[i] * 4.2, 0.08, 0.001, 0.03);
        }
        Noise(b, 17, 0, 0.35, NoiseShape.HighPass, 6000, 9000, 0.7, 0.06, 0.1);
        return Finish(b, 0.6);
    }

    // A lighter glint for a pattern spreading along the board.
    private static short[] FlowerChain()
    {
        var b = Buffer(0.45);
        ReadOnlySpan<double> notes = [1760.0, 2637.0, 3520.0];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = i * 0.05;
            Tone(b, at, notes[i], 0.8 - 0.2 * i, 0.002, 0.09);
            Tone(b, at, notes[i] * 2.76, 0.06, 0.001, 0.02);
        }
        Noise(b, 18, 0, 0.3, NoiseShape.HighPass, 7000, 9000, 0.7, 0.05, 0.08);
        return Finish(b, 0.5);
    }

    // Small bell: a clear fundamental with the quick-fading overtones of a bell.
    private static short[] Ding()
    {
        var b = Buffer(0.5);
        Tone(b, 0, 1568, 1, 0.001, 0.16);
        Tone(b, 0, 3136, 0.2, 0.001, 0.1);
        Tone(b, 0, 1568 * 2.76, 0.25, 0.001, 0.06);
        Tone(b, 0, 1568 * 5.4, 0.08, 0.0008, 0.025);
        return Finish(b, 0.55);
    }

    // Bright ping in two quick steps up a fourth.
    private static short[] CoinHit()
    {
        var b = Buffer(0.3);
        Tone(b, 0, 1975.5, 0.6, 0.001, 0.03);
        Tone(b, 0, 1975.5 * 3, 0.06, 0.001, 0.015);
        Tone(b, 0.05, 2637, 1, 0.001, 0.06);
        Tone(b, 0.05, 2637 * 3, 0.1, 0.001, 0.02);
        return Finish(b, 0.55);
    }

    // Glassier and higher than the coin.
    private static short[] DiamondHit()
    {
        var b = Buffer(0.35);
        Tone(b, 0, 2637, 1, 0.001, 0.07);
        Tone(b, 0, 2637 * 2.92, 0.2, 0.001, 0.03);
        Tone(b, 0, 5274, 0.15, 0.001, 0.04);
        Tone(b, 0.03, 3951, 0.5, 0.001, 0.06);
        Noise(b, 19, 0, 0.05, NoiseShape.HighPass, 8000, 8000, 0.7, 0.04, 0.001, tau: 0.01);
        return Finish(b, 0.5);
    }

    // Rising whoosh; the jingle that lands on it plays on a voice of its own.
    private static short[] FrenzyStart()
    {
        var b = Buffer(0.8);
        Noise(b, 20, 0, 0.75, NoiseShape.BandPass, 300, 5000, 2.5, 1.2, 0.5);
        Partial(b, 0.05, 200, 800, 0.5, 0.12, 0.4, 0.08);
        return Finish(b, 0.7, fadeOut: 0.06);
    }

    // A short climbing jingle at the top of the whoosh, landing on a bright chord.
    private static short[] FrenzyJingle()
    {
        var b = Buffer(1.2);
        ReadOnlySpan<double> notes = [1046.5, 1318.5, 1568.0, 2093.0];
        for (var i = 0; i < notes.Length; i++)
        {
            var at = 0.45 + i * 0.07;
            Tone(b, at, notes[i], 0.4, 0.002, 0.08);
            Tone(b, at, notes[i] * 3, 0.04, 0.001, 0.02);
        }
        for (var i = 0; i < notes.Length; i++)
        {
            Tone(b, 0.75, notes[i] * 1.002, 0.25, 0.003, 0.15);
            Tone(b, 0.75, notes[i] / 1.002, 0.25, 0.003, 0.15);
            Tone(b, 0.75, notes[i] * 2.76, 0.03, 0.002, 0.04);
        }
        return Finish(b, 0.85, fadeOut: 0.06);
    }

    // Warm mid swish with a little grain, like a board sliding on a table.
    private static short[] WoodSlide()
    {
        var b = Buffer(0.38);
        Noise(b, 21, 0, 0.38, NoiseShape.BandPass, 700, 1100, 1.2, 1, 0.12, grain: 0.35, grainRate: 60);
        Noise(b, 22, 0, 0.38, NoiseShape.LowPass, 400, 300, 0.7, 0.4, 0.12);
        LowPass(b, 2600);
        return Finish(b, 0.55);
    }

    // Dark rough grind of a heavy slab.
    private static short[] StoneSlide()
    {
        var b = Buffer(0.48);
        Noise(b, 23, 0, 0.48, NoiseShape.LowPass, 500, 350, 0.9, 1, 0.15, grain: 0.6, grainRate: 25);
        Noise(b, 24, 0, 0.48, NoiseShape.BandPass, 200, 160, 2, 0.5, 0.15, grain: 0.5, grainRate: 18);
        LowPass(b, 1400);
        return Finish(b, 0.6);
    }

    // Bright airy swish of a sheet of paper.
    private static short[] PaperSlide()
    {
        var b = Buffer(0.28);
        Noise(b, 25, 0, 0.28, NoiseShape.BandPass, 3000, 5500, 0.8, 1, 0.09);
        Noise(b, 26, 0, 0.28, NoiseShape.HighPass, 6000, 6000, 0.7, 0.3, 0.07);
        return Finish(b, 0.5);
    }

    // Tiny tick.
    private static short[] Click()
    {
        var b = Buffer(0.05);
        Tone(b, 0, 3200, 0.6, 0.0003, 0.004);
        Noise(b, 27, 0, 0.01, NoiseShape.HighPass, 4000, 4000, 0.7, 0.6, 0.0002, tau: 0.0015);
        return Finish(b, 0.45, fadeIn: 0.0002, fadeOut: 0.01);
    }

    // A short rising shimmer for each tap on the gift; its pitch climbs with the box's swelling.
    private static short[] GiftRiser()
    {
        var b = Buffer(0.6);
        Partial(b, 0, 440, 880, 0.55, 0.5, 0.02, 0.35);
        Partial(b, 0, 660, 1320, 0.55, 0.25, 0.02, 0.3);
        Noise(b, 81, 0, 0.55, NoiseShape.BandPass, 2000, 6000, 1.5, 0.08, 0.05, tau: 0.3);
        return Finish(b, 0.55, fadeOut: 0.08);
    }

    // The box bursting: a deep thump under a bright crack.
    private static short[] GiftPop()
    {
        var b = Buffer(0.45);
        Partial(b, 0, 180, 60, 0.12, 1, 0.001, 0.12);
        Noise(b, 82, 0, 0.25, NoiseShape.LowPass, 6000, 900, 0.8, 0.7, 0.001, tau: 0.05);
        Partial(b, 0, 1400, 2400, 0.05, 0.25, 0.001, 0.04);
        return Finish(b, 0.85);
    }

    // An item caught: a light two-note chime.
    private static short[] GiftItem()
    {
        var b = Buffer(0.5);
        Pluck(b, 0, 1046.5, 0.6, 0.002, 0.25, 0.5, 6000);
        Pluck(b, 0.07, 1568.0, 0.5, 0.002, 0.3, 0.5, 6000);
        return Finish(b, 0.6, fadeOut: 0.05);
    }

    // The gift open: a rising major arpeggio with a sparkle.
    private static short[] GiftOpen()
    {
        var b = Buffer(1.1);
        ReadOnlySpan<double> notes = [523.25, 659.25, 783.99, 1046.5];
        for (var i = 0; i < notes.Length; i++) Pluck(b, i * 0.08, notes[i], 0.5, 0.003, 0.45, 0.5, 6000);
        Noise(b, 83, 0.3, 0.7, NoiseShape.HighPass, 7000, 7000, 0.7, 0.06, 0.01, tau: 0.25);
        return Finish(b, 0.65, fadeOut: 0.1);
    }

    // The wheel set turning: a whoosh with a ratchet of wooden clicks.
    private static short[] WheelSpin()
    {
        var b = Buffer(0.9);
        Noise(b, 84, 0, 0.8, NoiseShape.BandPass, 500, 2500, 0.9, 0.35, 0.05, tau: 0.35);
        for (var i = 0; i < 8; i++) Partial(b, i * 0.06, 960, 720, 0.006, 0.35, 0.0006, 0.02);
        return Finish(b, 0.6, fadeOut: 0.1);
    }
}
