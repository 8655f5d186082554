using System.Diagnostics;
using Raylib_cs;
using Vellowmere.Engine;
using Vellowmere.Game.Effects;

namespace Vellowmere.Desktop.Audio;

/// <summary>
/// Plays the game's sound requests through the audio device. Each clip has a few voices used
/// in turn, so quick repeats (landing fruit, coins) overlap instead of cutting each other off.
/// Without a device it stays silent and every call is a no-op.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    public const int VoicesPerClip = 4;

    // Slots: one per sound id, then the combo chords by scale step.
    private static readonly int SoundCount = Enum.GetValues<SoundId>().Length;
    private static readonly int SlotCount = SoundCount + SoundBank.ChordSteps;

    // Requests for the same clip closer than this (the same frame) share one voice: identical
    // clips started together only add up to clipping, they don't sound like more.
    private static readonly long SameMoment = Stopwatch.Frequency / 250;

    private Sound[] _voices = Array.Empty<Sound>();
    private int[] _next = Array.Empty<int>();
    private long[] _startedAt = Array.Empty<long>();
    private bool _tried;
    private bool _deviceOpen;
    private volatile bool _ready;
    private Task? _starting;
    private float _masterVolume = 1f;

    /// <summary>True once the device is open and every clip is loaded.</summary>
    public bool IsReady => _ready;

    /// <summary>Overall level, 0..1, applied by the device.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (_ready) Raylib.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>
    /// Opens the audio device and loads the clips; false (and silence from then on) when there is no device.
    /// Synthesises a <see cref="SoundBank"/> unless one is given.
    /// </summary>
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
            Raylib.SetMasterVolume(_masterVolume);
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

    /// <summary>
    /// Opens the device and synthesises the clips on a worker thread, so the window shows its first frame
    /// without waiting for sound; requests before then are dropped, as with no device.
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

    /// <summary>Plays a request on the next voice of its clip. Does not allocate.</summary>
    public void Play(SoundRequest request)
    {
        if (!_ready) return;
        var slot = (int)request.Sound;
        if ((uint)slot >= (uint)SoundCount) return;
        if (request.Stop)
        {
            for (var i = 0; i < VoicesPerClip; i++) Raylib.StopSound(_voices[slot * VoicesPerClip + i]);
            return;
        }
        var pitch = request.Pitch;
        if (request.Sound == SoundId.Sound_ChordStab_Combo)
        {
            slot = SoundCount + SoundBank.ChordStep(request.ChordIndex);
            pitch *= SoundBank.ChordPitch(request.ChordIndex);
        }
        var now = Stopwatch.GetTimestamp();
        int v;
        if (now - _startedAt[slot] < SameMoment) v = (_next[slot] + VoicesPerClip - 1) % VoicesPerClip;
        else
        {
            v = _next[slot];
            _next[slot] = (v + 1) % VoicesPerClip;
            _startedAt[slot] = now;
        }
        var voice = _voices[slot * VoicesPerClip + v];
        Raylib.SetSoundPitch(voice, float.IsFinite(pitch) && pitch > 0f ? pitch : 1f);
        Raylib.SetSoundVolume(voice, float.IsFinite(request.Volume) ? Math.Clamp(request.Volume, 0f, 1f) : 1f);
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        WaitForStart();
        Release();
    }

    private void Load(SoundBank bank)
    {
        _voices = new Sound[SlotCount * VoicesPerClip];
        _next = new int[SlotCount];
        _startedAt = new long[SlotCount];
        Array.Fill(_startedAt, long.MinValue / 2);
        for (var slot = 0; slot < SlotCount; slot++)
        {
            var pcm = slot < SoundCount ? bank.Clip((SoundId)slot) : bank.Chord(slot - SoundCount);
            var source = LoadClip(pcm);
            if (!Raylib.IsSoundValid(source)) throw new InvalidOperationException($"clip {slot} did not load");
            var first = slot * VoicesPerClip;
            _voices[first] = source;
            // Aliases share the source's samples but keep their own pitch, volume and position.
            for (var v = 1; v < VoicesPerClip; v++) _voices[first + v] = Raylib.LoadSoundAlias(source);
        }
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
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private void Release()
    {
        _ready = false;
        for (var slot = 0; slot < _voices.Length / VoicesPerClip; slot++)
        {
            var first = slot * VoicesPerClip;
            if (_voices[first].FrameCount == 0) continue;
            for (var v = 1; v < VoicesPerClip; v++)
                if (_voices[first + v].FrameCount != 0) Raylib.UnloadSoundAlias(_voices[first + v]);
            Raylib.UnloadSound(_voices[first]);
        }
        _voices = Array.Empty<Sound>();
        _next = Array.Empty<int>();
        _startedAt = Array.Empty<long>();
        if (_deviceOpen) Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
