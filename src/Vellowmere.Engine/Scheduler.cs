using System.Collections;

namespace Vellowmere.Engine;

/// <summary>Base of the things a timed sequence can yield to wait on.</summary>
public abstract class Wait
{
}

/// <summary>Waits scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    private const int MaxShared = 1024;

    [ThreadStatic] private static Dictionary<float, WaitForSeconds>? shared;

    /// <summary>Set only by the routine that owns the wait (<see cref="Routine"/>); shared waits never change.</summary>
    public float Seconds { get; internal set; } = seconds;

    /// <summary>
    /// A wait of the length shared by every sequence that waits as long (a wait is only read), so
    /// waiting allocates nothing after the first time; past a thousand lengths, new ones are made.
    /// </summary>
    public static WaitForSeconds Of(float seconds)
    {
        var waits = shared ??= new Dictionary<float, WaitForSeconds>();
        if (waits.TryGetValue(seconds, out var wait)) return wait;
        wait = new WaitForSeconds(seconds);
        if (waits.Count < MaxShared) waits[seconds] = wait;
        return wait;
    }
}

/// <summary>Waits real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds; tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits while the condition holds; tested once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : Wait
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes right after the next fixed physics step.</summary>
public sealed class WaitForFixedUpdate : Wait
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>A running timed sequence; hold it to stop it or to wait for it.</summary>
public sealed class Sequence
{
    private enum Phase { Frame, EndOfFrame, Fixed }

    // The running routine; the routines it runs nested wait in the stack, made only when one nests.
    private IEnumerator? top;
    private Stack<IEnumerator>? nestedIn;
    private readonly Scheduler scheduler;
    private Phase phase;
    private float resumeAt;
    private bool timerActive;
    private bool realtime;
    private Func<bool>? until;
    private Func<bool>? whileCondition;
    private Sequence? awaited;

    internal Sequence(Scheduler scheduler, IEnumerator routine, object? owner)
    {
        this.scheduler = scheduler;
        Owner = owner;
        top = routine;
    }

    // An ended sequence that ran nothing, for a slot filled ahead of its first run.
    internal Sequence(Scheduler scheduler, object? owner)
    {
        this.scheduler = scheduler;
        Owner = owner;
        IsRunning = false;
    }

    public object? Owner { get; private set; }

    // In the scheduler's lists (a stopped sequence stays there until the end of the tick).
    internal bool listed;

    // The tick in which it was started again in place: it waits for the next one, as new sequences do.
    internal int restartedInTick = -1;

    internal Scheduler Scheduler => scheduler;

    /// <summary>Makes an ended sequence that no list holds any more run a new routine.</summary>
    internal void Reuse(IEnumerator routine, object? owner)
    {
        Owner = owner;
        top = routine;
        nestedIn?.Clear();
        phase = Phase.Frame;
        timerActive = false;
        until = null;
        whileCondition = null;
        awaited = null;
        IsRunning = true;
    }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Ends the sequence where it stands; it never resumes.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        top = null;
        nestedIn?.Clear();
        until = null;
        whileCondition = null;
        awaited = null;
    }

    internal bool WantsFrame => IsRunning && phase == Phase.Frame;
    internal bool WantsEndOfFrame => IsRunning && phase == Phase.EndOfFrame;
    internal bool WantsFixed => IsRunning && phase == Phase.Fixed;

    internal bool IsReady(GameClock clock)
    {
        if (awaited != null)
        {
            if (awaited.IsRunning) return false;
            awaited = null;
        }
        if (until != null)
        {
            if (!until()) return false;
            until = null;
        }
        if (whileCondition != null)
        {
            if (whileCondition()) return false;
            whileCondition = null;
        }
        if (timerActive)
        {
            var now = realtime ? clock.UnscaledTime : clock.Time;
            if (now < resumeAt) return false;
            timerActive = false;
        }
        return true;
    }

    /// <summary>Runs the sequence until its next wait.</summary>
    internal void Advance(GameClock clock)
    {
        phase = Phase.Frame;
        while (IsRunning && top != null)
        {
            var routine = top;
            bool moved;
            try
            {
                moved = routine.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Write($"Sequence failed with exception {ex}");
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!moved)
            {
                top = nestedIn is { Count: > 0 } ? nestedIn.Pop() : null;
                continue;
            }
            switch (routine.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    realtime = false;
                    resumeAt = clock.Time + w.Seconds;
                    timerActive = true;
                    return;
                case WaitForSecondsRealtime w:
                    realtime = true;
                    resumeAt = clock.UnscaledTime + w.Seconds;
                    timerActive = true;
                    return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    until = w.Condition;
                    return;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    whileCondition = w.Condition;
                    return;
                case WaitForEndOfFrame:
                    phase = Phase.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    phase = Phase.Fixed;
                    return;
                case Sequence other:
                    if (!other.IsRunning) continue;
                    awaited = other;
                    return;
                case IEnumerator nested:
                    (nestedIn ??= new Stack<IEnumerator>(2)).Push(routine);
                    top = nested;
                    continue;
                default:
                    return;
            }
        }
        if (top == null) IsRunning = false;
    }
}

/// <summary>Runs timed sequences (C# iterators) once per frame.</summary>
public sealed class Scheduler
{
    private readonly GameClock clock;
    private readonly List<Sequence> running = new(64);
    private readonly List<Sequence> started = new(16);

    public Scheduler(GameClock clock) => this.clock = clock;

    public int RunningCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < running.Count; i++) if (running[i].IsRunning) n++;
            for (var i = 0; i < started.Count; i++) if (started[i].IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts a sequence and runs it at once up to its first wait.</summary>
    public Sequence Start(IEnumerator routine, object? owner = null)
    {
        var sequence = new Sequence(this, routine, owner);
        Begin(sequence);
        return sequence;
    }

    /// <summary>
    /// Starts a routine in the sequence kept in the slot, stopping what it ran: the slot's sequence
    /// runs the new routine itself, so an owner that keeps its sequence in one field, and hands it
    /// to no one else, starts again without allocating. It runs as a new sequence would: at once up
    /// to its first wait, then from the next tick on.
    /// </summary>
    public Sequence Restart(ref Sequence? slot, IEnumerator routine, object? owner = null)
    {
        var sequence = slot;
        sequence?.Stop();
        if (sequence == null || sequence.Scheduler != this)
        {
            sequence = new Sequence(this, routine, owner);
            slot = sequence;
            Begin(sequence);
            return sequence;
        }
        sequence.Reuse(routine, owner);
        if (!sequence.listed)
        {
            Begin(sequence);
            return sequence;
        }
        // Still in a list: it stays there, and is not advanced again by a tick under way.
        if (ticking) sequence.restartedInTick = tickNumber;
        sequence.Advance(clock);
        return sequence;
    }

    /// <summary>
    /// An ended sequence for an owner to keep in a slot and run routines in with <see cref="Restart"/>:
    /// made ahead (when the owner is built), so not even the first run allocates.
    /// </summary>
    public Sequence Prepare(object? owner = null) => new(this, owner);

    private void Begin(Sequence sequence)
    {
        sequence.Advance(clock);
        if (!sequence.IsRunning) return;
        sequence.listed = true;
        started.Add(sequence);
    }

    /// <summary>Stops every sequence started for the owner.</summary>
    public void StopAll(object owner)
    {
        for (var i = 0; i < running.Count; i++) if (running[i].Owner == owner) running[i].Stop();
        for (var i = 0; i < started.Count; i++) if (started[i].Owner == owner) started[i].Stop();
    }

    public void StopEverything()
    {
        for (var i = 0; i < running.Count; i++) running[i].Stop();
        for (var i = 0; i < started.Count; i++) started[i].Stop();
    }

    internal void TickFrame() => Tick(0);

    internal void TickEndOfFrame() => Tick(1);

    internal void TickFixed() => Tick(2);

    private int tickNumber;
    private bool ticking;

    private void Tick(int kind)
    {
        tickNumber++;
        ticking = true;
        MergeStarted();
        // Sequences started during this tick wait for the next one: they already ran to their first wait.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = running[i];
            var wants = kind switch { 0 => s.WantsFrame, 1 => s.WantsEndOfFrame, _ => s.WantsFixed };
            if (!wants || s.restartedInTick == tickNumber) continue;
            if (kind == 0 && !s.IsReady(clock)) continue;
            s.Advance(clock);
        }
        ticking = false;
        Compact();
    }

    private void MergeStarted()
    {
        if (started.Count == 0) return;
        for (var i = 0; i < started.Count; i++) running.Add(started[i]);
        started.Clear();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < running.Count; read++)
        {
            if (!running[read].IsRunning)
            {
                running[read].listed = false;
                continue;
            }
            running[write++] = running[read];
        }
        if (write < running.Count) running.RemoveRange(write, running.Count - write);
    }
}
