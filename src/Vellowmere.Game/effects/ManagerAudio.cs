using Vellowmere.Engine;

namespace Vellowmere.Game.Effects;

/// <summary>The game's sound operations.</summary>
public enum SoundId
{
    Sound_CoinHit,
    Sound_DiamondHit,
    Sound_WoodHit,
    Sound_WoodSlide,
    Sound_StoneSlide,
    Sound_PaperSlide,
    Sound_AnimalPopFruit,
    Sound_FruitHit,
    Sound_FruitSplash,
    Sound_FruitMerge,
    Sound_FruitAbsorb,
    Sound_TrashHit,
    Sound_FrenzyStart,
    Sound_FlowerChange,
    Sound_FlowerChain,
    Sound_Ding,
    Sound_ChordStab_Combo,
    Sound_Click,
    Sound_Riser_Gift,
    Sound_GiftPop,
    Sound_GiftItem,
    Sound_Gift_Open,
    Sound_WheelSpin,
    Sound_Write,
    Sound_Flute1,
    Sound_Flute2,
    Sound_Flute3,
    /// <summary>The frenzy's jingle, on a voice of its own beside <see cref="Sound_FrenzyStart"/>.</summary>
    Sound_FrenzyJingle,
}

/// <summary>What a request asks of an effect's voice.</summary>
public enum SoundAction
{
    /// <summary>Stop the voice, set pitch and volume, play the clip once.</summary>
    Play,
    /// <summary>Stop the voice.</summary>
    Stop,
    /// <summary>Change the pitch of the voice, playing or not (the absorb sound's decay).</summary>
    SetPitch,
}

/// <summary>The mixer's groups: every effect plays on one of the first two, the music on the third.</summary>
public enum MixerGroup
{
    Effects,
    ChordStabs,
    Music,
}

/// <summary>
/// A request for an effect's voice: which effect, the clip among the effect's clips (the combo's scale step,
/// the writing clip), pitch and volume.
/// </summary>
public readonly record struct SoundRequest(SoundId Sound, float Pitch, float Volume, int Clip, SoundAction Action = SoundAction.Play)
{
    public MixerGroup Group => Sound == SoundId.Sound_ChordStab_Combo ? MixerGroup.ChordStabs : MixerGroup.Effects;
}

/// <summary>
/// The game's audio controller: every effect's pitch and volume rules, the mixer's parameters
/// ("vol_sfx" and "vol_bgm" in decibels, "pitch_chordStabs" as a factor) and the music, handed to the front
/// end's mixer. Headless runs count the requests and keep the parameters, so every rule is testable.
/// </summary>
public sealed class ManagerAudio : IUpdatable
{
    /// <summary>The sliders' design-time positions; every launch starts from them.</summary>
    public const float DesignVolumeSfx = 0.8f, DesignVolumeBgm = 0.5f;

    /// <summary>The mixer's floor: what a slider at 0 (or below) sets.</summary>
    public const float SilentDecibels = -80f;

    public const float AbsorbPitchStep = 0.03125f;
    public const float AbsorbDecayStep = 0.015625f;
    public const float AbsorbDecayDelay = 0.5f;

    /// <summary>Clips of the combo stabs: one per step of a major scale.</summary>
    public const int ChordClips = 7;

    /// <summary>Clips of the writing sound.</summary>
    public const int WriteClips = 5;

    public const string ParamVolumeSfx = "vol_sfx", ParamVolumeBgm = "vol_bgm", ParamPitchChordStabs = "pitch_chordStabs";

    private readonly int[] playCounts = new int[Enum.GetValues<SoundId>().Length];
    private readonly GameClock? clock;
    private readonly List<int> clips_write = new(WriteClips);
    // Only how things sound: kept off the game's seeded sources so sound never changes a board.
    private readonly Random variation = new(0x5EED);
    private float absorbDecayWait = -1f;

    public ManagerAudio(GameClock? clock = null)
    {
        this.clock = clock;
        Instance = this;
        Set_Volume_SFX(DesignVolumeSfx);
        Set_Volume_BGM(DesignVolumeBgm);
    }

    public static ManagerAudio? Instance { get; private set; }

    /// <summary>The mixer of the front end; none when headless.</summary>
    public Action<SoundRequest>? Output { get; set; }

    /// <summary>Where mixer parameter changes go (name, value); none when headless.</summary>
    public Action<string, float>? MixerOutput { get; set; }

    /// <summary>The effects slider, 0..1.</summary>
    public float VolumeSfx { get; private set; }

    /// <summary>The music slider, 0..1.</summary>
    public float VolumeBgm { get; private set; }

    /// <summary>"vol_sfx" in decibels.</summary>
    public float VolumeSfxDecibels { get; private set; }

    /// <summary>"vol_bgm" in decibels.</summary>
    public float VolumeBgmDecibels { get; private set; }

    /// <summary>"pitch_chordStabs": the chord-stab group's pitch factor.</summary>
    public float ChordStabPitch { get; private set; } = 1f;

    /// <summary>Pitch step of the combo chord; reset to 0 when a move ends.</summary>
    public int ChordIndex { get; private set; }

    /// <summary>The absorb voice's pitch: it climbs with quick absorbs and falls back after a pause.</summary>
    public float AbsorbPitch { get; private set; } = 1f;

    /// <summary>Semitones of the last riser request.</summary>
    public int RiserSemitones { get; private set; }

    /// <summary>True once the music has been asked to loop (at start).</summary>
    public bool MusicPlaying { get; private set; }

    /// <summary>The writing clips not played since the bag was last filled.</summary>
    public IReadOnlyList<int> WriteBag => clips_write;

    public int PlayCount(SoundId id) => playCounts[(int)id];

    /// <summary>A mixer parameter by name: "vol_sfx", "vol_bgm" (decibels) or "pitch_chordStabs".</summary>
    public float GetMixerParameter(string name) => name switch
    {
        ParamVolumeSfx => VolumeSfxDecibels,
        ParamVolumeBgm => VolumeBgmDecibels,
        ParamPitchChordStabs => ChordStabPitch,
        _ => throw new ArgumentException("No mixer parameter named " + name, nameof(name)),
    };

    /// <summary>A slider position as mixer decibels: 20 × log10(value), or −80 dB at 0 and below.</summary>
    public static float SliderToDecibels(float slider) =>
        !(slider > 0f) ? SilentDecibels : MathF.Max(SilentDecibels, 20f * MathF.Log10(slider));

    /// <summary>Decibels as a linear gain (what a voice's volume is multiplied by).</summary>
    public static float DecibelsToGain(float decibels) => decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public void Set_Volume_SFX(float slider)
    {
        VolumeSfx = float.IsFinite(slider) ? Math.Clamp(slider, 0f, 1f) : 0f;
        VolumeSfxDecibels = SliderToDecibels(VolumeSfx);
        MixerOutput?.Invoke(ParamVolumeSfx, VolumeSfxDecibels);
    }

    public void Set_Volume_BGM(float slider)
    {
        VolumeBgm = float.IsFinite(slider) ? Math.Clamp(slider, 0f, 1f) : 0f;
        VolumeBgmDecibels = SliderToDecibels(VolumeBgm);
        MixerOutput?.Invoke(ParamVolumeBgm, VolumeBgmDecibels);
    }

    /// <summary>At start: both volumes, then the music in a loop.</summary>
    public void StartMusic()
    {
        MixerOutput?.Invoke(ParamVolumeSfx, VolumeSfxDecibels);
        MixerOutput?.Invoke(ParamVolumeBgm, VolumeBgmDecibels);
        MusicPlaying = true;
    }

    public void Play(SoundId id)
    {
        switch (id)
        {
            case SoundId.Sound_FruitAbsorb:
                Sound_FruitAbsorb();
                return;
            case SoundId.Sound_Write:
                Sound_Write();
                return;
            case SoundId.Sound_ChordStab_Combo:
                Sound_ChordStab_Combo(ChordIndex);
                return;
            case SoundId.Sound_Flute1 or SoundId.Sound_Flute2 or SoundId.Sound_Flute3:
                Sound_Flute(id - SoundId.Sound_Flute1);
                return;
        }
        var pitch = id switch
        {
            SoundId.Sound_CoinHit or SoundId.Sound_DiamondHit => GameRandom.Presentation.Range(0.9375f, 1.0625f),
            SoundId.Sound_AnimalPopFruit or SoundId.Sound_FruitHit or SoundId.Sound_TrashHit => GameRandom.Presentation.Range(0.875f, 1.125f),
            _ => 1f,
        };
        var volume = id == SoundId.Sound_WheelSpin ? 0.5f : 1f;
        Emit(new SoundRequest(id, pitch, volume, 0));
        if (id == SoundId.Sound_FrenzyStart) Emit(new SoundRequest(SoundId.Sound_FrenzyJingle, 1f, 1f, 0));
    }

    /// <summary>Each absorb plays a little higher; half a second after the last one the pitch slides back to 1.</summary>
    public void Sound_FruitAbsorb()
    {
        AbsorbPitch += AbsorbPitchStep;
        Emit(new SoundRequest(SoundId.Sound_FruitAbsorb, AbsorbPitch, 1f, 0));
        absorbDecayWait = AbsorbDecayDelay;
    }

    /// <summary>The absorb pitch's decay, once a frame: no sequence object per absorb.</summary>
    public void Update()
    {
        if (absorbDecayWait < 0f) return;
        if (absorbDecayWait > 0f)
        {
            absorbDecayWait -= clock?.DeltaTime ?? 0f;
            if (absorbDecayWait > 0f) return;
            absorbDecayWait = 0f;
        }
        if (AbsorbPitch > 1f)
        {
            AbsorbPitch -= AbsorbDecayStep;
            if (AbsorbPitch > 1f)
            {
                Output?.Invoke(new SoundRequest(SoundId.Sound_FruitAbsorb, AbsorbPitch, 1f, 0, SoundAction.SetPitch));
                return;
            }
        }
        AbsorbPitch = 1f;
        absorbDecayWait = -1f;
        Output?.Invoke(new SoundRequest(SoundId.Sound_FruitAbsorb, 1f, 1f, 0, SoundAction.SetPitch));
    }

    /// <summary>Pitch of the gift riser: equal-tempered semitones above the clip's own.</summary>
    public static float RiserPitch(int semitones) => MathF.Pow(1.0594631f, semitones);

    /// <summary>The gift's riser at a number of semitones; `willPlay` false only sets the pitch.</summary>
    public void Sound_Riser_Gift(int semitones, bool willPlay)
    {
        RiserSemitones = semitones;
        var action = willPlay ? SoundAction.Play : SoundAction.SetPitch;
        if (willPlay) playCounts[(int)SoundId.Sound_Riser_Gift]++;
        Output?.Invoke(new SoundRequest(SoundId.Sound_Riser_Gift, RiserPitch(semitones), 1f, 0, action));
    }

    /// <summary>Silences a sound that is still playing (the riser when the gift shrinks back).</summary>
    public void Stop(SoundId id) => Output?.Invoke(new SoundRequest(id, 1f, 0f, 0, SoundAction.Stop));

    /// <summary>
    /// The combo chord at a pitch index: the chord-stab group's pitch becomes ⌊index ÷ 7⌋ + 1 and, when it plays,
    /// the voice plays clip index mod 7 of the seven scale steps. `play` false only sets the group's pitch.
    /// </summary>
    public void Sound_ChordStab_Combo(int index, bool play = true)
    {
        ChordIndex = index;
        var step = Math.Max(0, index);
        ChordStabPitch = step / ChordClips + 1;
        MixerOutput?.Invoke(ParamPitchChordStabs, ChordStabPitch);
        if (play) Emit(new SoundRequest(SoundId.Sound_ChordStab_Combo, 1f, 1f, step % ChordClips));
    }

    /// <summary>The combo clip a pitch index plays.</summary>
    public static int ChordClip(int index) => Math.Max(0, index) % ChordClips;

    /// <summary>
    /// One typed character: a clip drawn from the bag (refilled with every clip when empty, so none repeats before
    /// all have played) at a random pitch in [0.875, 1.125] and a random volume in [0, 1].
    /// </summary>
    public void Sound_Write()
    {
        if (clips_write.Count == 0)
            for (var i = 0; i < WriteClips; i++) clips_write.Add(i);
        var pick = variation.Next(clips_write.Count);
        var clip = clips_write[pick];
        clips_write.RemoveAt(pick);
        Emit(new SoundRequest(SoundId.Sound_Write, 0.875f + 0.25f * variation.NextSingle(), variation.NextSingle(), clip));
    }

    /// <summary>The flute of a kind (0 wooden, 1 silver, 2 golden), at half volume.</summary>
    public void Sound_Flute(int typeFlute) =>
        Emit(new SoundRequest(SoundId.Sound_Flute1 + Math.Clamp(typeFlute, 0, 2), 1f, 0.5f, 0));

    private void Emit(SoundRequest request)
    {
        playCounts[(int)request.Sound]++;
        Output?.Invoke(request);
    }
}

/// <summary>Shorthand for the game's sound calls.</summary>
public static class Sounds
{
    public static void Play(SoundId id) => ManagerAudio.Instance?.Play(id);
}
