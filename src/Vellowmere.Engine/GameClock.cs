namespace Vellowmere.Engine;

/// <summary>Frame time, scaled and unscaled, and the fixed physics step.</summary>
public sealed class GameClock
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since start (stops while the time scale is 0).</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since start, kept exactly for long runs (the game's wall clock follows it in scripts).</summary>
    public double ElapsedSeconds { get; private set; }

    /// <summary>Multiplies every scaled duration; 0 pauses the game, 1 is normal speed.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Length of a physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames per second the front end aims for; 0 or less follows the display.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public long FrameCount { get; private set; }

    /// <summary>Scaled time at the start of the fixed step being run (equals Time outside fixed steps).</summary>
    public float FixedTime { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * Math.Max(0f, TimeScale);
        UnscaledTime += UnscaledDeltaTime;
        ElapsedSeconds += UnscaledDeltaTime;
        Time += DeltaTime;
        FrameCount++;
    }
}
