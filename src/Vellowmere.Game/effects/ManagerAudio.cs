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
}

/// <summary>A request to play a sound: which, at what pitch and volume.</summary>
public readonly record struct SoundRequest(SoundId Sound, float Pitch, float Volume, int ChordIndex, bool Stop = false);

/// <summary>
/// Chooses pitch and volume for every sound the game plays and hands the request to the
/// front end's mixer. Headless runs count the requests.
/// </summary>
public sealed class ManagerAudio
{
    private readonly int[] playCounts = new int[Enum.GetValues<SoundId>().Length];

    public ManagerAudio() => Instance = this;

    public static ManagerAudio? Instance { get; private set; }

    /// <summary>The mixer of the front end; none when headless.</summary>
    public Action<SoundRequest>? Output { get; set; }

    /// <summary>Pitch step of the combo chord; reset to 0 when a move ends.</summary>
    public int ChordIndex { get; private set; }

    public int PlayCount(SoundId id) => playCounts[(int)id];

    public void Play(SoundId id)
    {
        var pitch = id switch
        {
            SoundId.Sound_CoinHit or SoundId.Sound_DiamondHit => GameRandom.Presentation.Range(0.9375f, 1.0625f),
            SoundId.Sound_AnimalPopFruit or SoundId.Sound_FruitHit or SoundId.Sound_TrashHit => GameRandom.Presentation.Range(0.875f, 1.125f),
            _ => 1f,
        };
        var volume = id == SoundId.Sound_WheelSpin ? 0.5f : 1f;
        Emit(new SoundRequest(id, pitch, volume, 0));
    }

    /// <summary>Pitch of the gift riser: equal-tempered semitones above the clip's own.</summary>
    public static float RiserPitch(int semitones) => MathF.Pow(1.0594631f, semitones);

    /// <summary>The gift's riser at a number of semitones; `willPlay` false only sets the pitch.</summary>
    public void Sound_Riser_Gift(int semitones, bool willPlay)
    {
        RiserSemitones = semitones;
        if (willPlay) Emit(new SoundRequest(SoundId.Sound_Riser_Gift, RiserPitch(semitones), 1f, 0));
    }

    /// <summary>Semitones of the last riser request.</summary>
    public int RiserSemitones { get; private set; }

    /// <summary>Silences a sound that is still playing (the riser when the gift shrinks back).</summary>
    public void Stop(SoundId id) => Output?.Invoke(new SoundRequest(id, 1f, 0f, 0, Stop: true));

    /// <summary>The combo chord at a pitch index; `play` false only resets the chord.</summary>
    public void Sound_ChordStab_Combo(int index, bool play = true)
    {
        ChordIndex = index;
        if (play) Emit(new SoundRequest(SoundId.Sound_ChordStab_Combo, 1f, 1f, index));
    }

    // Writing only varies how it sounds; it keeps off the game's seeded source so typing never changes a board.
    private readonly Random writeVariation = new(0x5EED);

    /// <summary>One typed character: a random pitch in [0.875, 1.125] and a random volume.</summary>
    public void Sound_Write() =>
        Emit(new SoundRequest(SoundId.Sound_Write, 0.875f + 0.25f * writeVariation.NextSingle(), writeVariation.NextSingle(), 0));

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
