using System.Globalization;
using Raylib_cs;
using Vellowmere.Engine;
using Vellowmere.Game.Effects;

namespace Vellowmere.Desktop.Audio;

/// <summary>
/// The mixer: plays the game's sound requests through the audio device. Every effect has one voice, and
/// playing stops it first, so an effect restarts instead of piling up. Effects go through the effects group
/// ("vol_sfx"), the combo stabs through the chord-stab group (its own "pitch_chordStabs", then the effects
/// level), the looping tune through the music group ("vol_bgm"). Without a device it stays silent and every
/// call is a no-op.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private static readonly int SoundCount = Enum.GetValues<SoundId>().Length;

    private readonly string? musicFolder;
    private Sound[] _voices = Array.Empty<Sound>();
    private Sound[] _chords = Array.Empty<Sound>();
    private Sound[] _writes = Array.Empty<Sound>();
    private Music _music;
    private bool _hasMusic;
    private bool _musicPlaying;
    private bool _tried;
    private bool _deviceOpen;
    private volatile bool _ready;
    private Task? _starting;
    private float _sfxGain = 1f, _bgmGain = 1f, _chordPitch = 1f;
    private readonly float[] _baseVolume;

    /// <param name="musicFolder">Where the synthesised tune is kept between starts; none synthesises it every time.</param>
    public AudioPlayer(string? musicFolder = null)
    {
        this.musicFolder = musicFolder;
        _baseVolume = new float[SoundCount];
    }

    /// <summary>True once the device is open and every clip is loaded.</summary>
    public bool IsReady => _ready;

    /// <summary>When set, every effect played and the music's start are written here (scripted runs with sound).</summary>
    public Action<string>? Played { get; set; }

    /// <summary>Asked by the game: the music loops from the moment the device is ready.</summary>
    public bool MusicWanted { get; set; }

    /// <summary>
    /// Opens the device, synthesises the clips and reads (or composes) the tune on a worker thread, so the
    /// window shows its first frame without waiting for sound; requests before then are dropped.
    /// </summary>
    public void InitInBackground()
    {
        if (_tried || _starting != null) return;
        _starting = Task.Run(() => Init());
    }

    /// <summary>Waits for a start begun by <see cref="InitInBackground"/> (at quit, before the device closes).</summary>
    public void WaitForStart()
    {
        try
        {
            _starting?.Wait();
        }
        catch (AggregateException ex)
        {
            Log.Write("audio: " + ex.InnerException?.Message);
        }
    }

    /// <summary>Opens the device and loads everything; false (and silence from then on) when there is no device.</summary>
    public bool Init(SoundBank? bank = null)
    {
        if (_tried) return _ready;
        _tried = true;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Write("audio: no device, sound is off");
                return false;
            }
            _deviceOpen = true;
            Load(bank ?? new SoundBank());
            LoadMusic();
            _ready = true;
        }
        catch (Exception ex)
        {
            // Sound is a nicety: a missing library or a failed load must never stop the game.
            Log.Write("audio: " + ex.Message);
            Release();
        }
        return _ready;
    }

    /// <summary>A mixer parameter from the game: "vol_sfx", "vol_bgm" (decibels) or "pitch_chordStabs".</summary>
    public void SetMixer(string name, float value)
    {
        switch (name)
        {
            case ManagerAudio.ParamVolumeSfx:
                _sfxGain = ManagerAudio.DecibelsToGain(value);
                break;
            case ManagerAudio.ParamVolumeBgm:
                _bgmGain = ManagerAudio.DecibelsToGain(value);
                if (_ready && _hasMusic) Raylib.SetMusicVolume(_music, _bgmGain);
                break;
            case ManagerAudio.ParamPitchChordStabs:
                _chordPitch = float.IsFinite(value) && value > 0f ? value : 1f;
                break;
        }
    }

    /// <summary>Once a frame on the window's thread: keeps the music stream fed and starts it when wanted.</summary>
    public void Update()
    {
        if (!_ready || !_hasMusic) return;
        if (MusicWanted && !_musicPlaying)
        {
            Raylib.SetMusicVolume(_music, _bgmGain);
            Raylib.PlayMusicStream(_music);
            _musicPlaying = true;
            Played?.Invoke("music start length=" + Raylib.GetMusicTimeLength(_music).ToString("0.0", CultureInfo.InvariantCulture) + "s");
        }
        if (_musicPlaying) Raylib.UpdateMusicStream(_music);
    }

    /// <summary>Plays, stops or re-pitches the request's voice. Does not allocate unless a log is attached.</summary>
    public void Play(SoundRequest request)
    {
        if (!_ready) return;
        var slot = (int)request.Sound;
        if ((uint)slot >= (uint)SoundCount) return;
        var pitch = float.IsFinite(request.Pitch) && request.Pitch > 0f ? request.Pitch : 1f;
        var volume = float.IsFinite(request.Volume) ? Math.Clamp(request.Volume, 0f, 1f) : 1f;
        switch (request.Sound)
        {
            case SoundId.Sound_ChordStab_Combo:
                PlayOneOf(_chords, request.Clip, request.Action, pitch * _chordPitch, volume);
                break;
            case SoundId.Sound_Write:
                PlayOneOf(_writes, request.Clip, request.Action, pitch, volume);
                break;
            default:
                var voice = _voices[slot];
                switch (request.Action)
                {
                    case SoundAction.Stop:
                        Raylib.StopSound(voice);
                        return;
                    case SoundAction.SetPitch:
                        Raylib.SetSoundPitch(voice, pitch);
                        return;
                }
                Raylib.StopSound(voice);
                Raylib.SetSoundPitch(voice, pitch);
                Raylib.SetSoundVolume(voice, volume * _baseVolume[slot] * _sfxGain);
                Raylib.PlaySound(voice);
                break;
        }
        if (request.Action == SoundAction.Play && Played != null)
            Played(string.Create(CultureInfo.InvariantCulture, $"sound {request.Sound} clip={request.Clip} pitch={pitch:0.####} volume={volume:0.##}"));
    }

    // Several clips on one voice: stopping the voice stops them all.
    private void PlayOneOf(Sound[] clips, int clip, SoundAction action, float pitch, float volume)
    {
        if (clips.Length == 0) return;
        if (action == SoundAction.SetPitch)
        {
            foreach (var c in clips) Raylib.SetSoundPitch(c, pitch);
            return;
        }
        foreach (var c in clips) Raylib.StopSound(c);
        if (action == SoundAction.Stop) return;
        var sound = clips[Math.Clamp(clip, 0, clips.Length - 1)];
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.SetSoundVolume(sound, volume * _sfxGain);
        Raylib.PlaySound(sound);
    }

    public void Dispose()
    {
        WaitForStart();
        Release();
    }

    private void Load(SoundBank bank)
    {
        _voices = new Sound[SoundCount];
        for (var slot = 0; slot < SoundCount; slot++)
        {
            _voices[slot] = LoadClip(bank.Clip((SoundId)slot));
            _baseVolume[slot] = 1f;
        }
        _chords = new Sound[SoundBank.ChordSteps];
        for (var i = 0; i < _chords.Length; i++) _chords[i] = LoadClip(bank.Chord(i));
        _writes = new Sound[ManagerAudio.WriteClips];
        for (var i = 0; i < _writes.Length; i++) _writes[i] = LoadClip(bank.WriteClip(i));
    }

    private void LoadMusic()
    {
        var path = MusicCache.Ensure(musicFolder);
        if (path == null) return;
        _music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(_music))
        {
            Log.Write("audio: the tune did not load");
            return;
        }
        _music.Looping = true;
        _hasMusic = true;
    }

    private static unsafe Sound LoadClip(short[] pcm)
    {
        fixed (short* data = pcm)
        {
            // The device copies the samples into its own buffer, so pinning for the call is enough.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length, // raylib's frame count; one sample per frame in mono
                SampleRate = Synth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound)) throw new InvalidOperationException("a clip did not load");
            return sound;
        }
    }

    private void Release()
    {
        _ready = false;
        foreach (var s in _voices) if (s.FrameCount != 0) Raylib.UnloadSound(s);
        foreach (var s in _chords) if (s.FrameCount != 0) Raylib.UnloadSound(s);
        foreach (var s in _writes) if (s.FrameCount != 0) Raylib.UnloadSound(s);
        _voices = Array.Empty<Sound>();
        _chords = Array.Empty<Sound>();
        _writes = Array.Empty<Sound>();
        if (_hasMusic) Raylib.UnloadMusicStream(_music);
        _hasMusic = false;
        _musicPlaying = false;
        if (_deviceOpen) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
