using System.Collections;

namespace Vellowmere.Engine;

/// <summary>
/// A timed sequence written as a class rather than an iterator, so its owner keeps it and runs it again
/// (<see cref="Scheduler.Restart"/>) without allocating: the step it has reached and what it waits on.
/// </summary>
public abstract class Routine : IEnumerator
{
    protected int step;

    private readonly WaitForSeconds wait = new(0f);

    public object? Current { get; protected set; }

    /// <summary>Ready to run from its first step.</summary>
    protected IEnumerator FromStart()
    {
        step = 0;
        Current = null;
        return this;
    }

    /// <summary>
    /// A wait of <paramref name="seconds"/>, the routine's own: the scheduler reads a wait's length
    /// when it is yielded, so one instance serves every wait of any length without allocating.
    /// </summary>
    protected WaitForSeconds WaitSeconds(float seconds)
    {
        wait.Seconds = seconds;
        return wait;
    }

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException();
}

/// <summary>
/// A timed sequence that shows a moment each frame for a duration, then finishes, and may then
/// hold a while before its last step: the loop <c>for (t = 0; t &lt; duration; t += delta) { Show(t);
/// yield return null; } Finish();</c> written as a class, so its owner runs it again
/// (<see cref="Scheduler.Restart"/>) without allocating.
/// </summary>
public abstract class FrameTween : Routine
{
    private float t;

    protected float Duration { get; private set; }

    /// <summary>Seconds to wait after <see cref="Finish"/> before <see cref="Held"/>; none by default.</summary>
    protected virtual float HoldSeconds => 0f;

    /// <summary>Ready to run from its start, for the duration.</summary>
    public IEnumerator Begin(float duration)
    {
        Duration = duration;
        t = 0f;
        return FromStart();
    }

    public override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                break;
            case 1:
                t += GameLoop.Current.Clock.DeltaTime;
                break;
            case 2:
                step = 3;
                Current = null;
                Held();
                return false;
            default:
                return false;
        }
        if (t < Duration)
        {
            Show(t);
            return true;
        }
        Finish();
        if (HoldSeconds > 0f)
        {
            step = 2;
            Current = WaitSeconds(HoldSeconds);
            return true;
        }
        step = 3;
        return false;
    }

    /// <summary>The moment t seconds in, t below the duration.</summary>
    protected abstract void Show(float t);

    /// <summary>The end, once the duration has passed.</summary>
    protected abstract void Finish();

    /// <summary>The last step, after the hold.</summary>
    protected virtual void Held() { }
}

/// <summary>
/// A wait of some seconds, then one action: a timed sequence its owner keeps and runs again
/// (<see cref="Scheduler.Restart"/>) without allocating.
/// </summary>
public sealed class DelayRoutine(Action then) : Routine
{
    private float seconds;

    public IEnumerator Begin(float seconds)
    {
        this.seconds = seconds;
        return FromStart();
    }

    public override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                Current = WaitSeconds(seconds);
                return true;
            case 1:
                step = 2;
                Current = null;
                then();
                return false;
            default:
                return false;
        }
    }
}

/// <summary>
/// One action once the frame has been drawn (after its layout): a timed sequence its owner keeps
/// and runs again (<see cref="Scheduler.Restart"/>) without allocating.
/// </summary>
public sealed class AfterFrameRoutine(Action then) : Routine
{
    public IEnumerator Begin() => FromStart();

    public override bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                Current = WaitForEndOfFrame.Instance;
                return true;
            case 1:
                step = 2;
                Current = null;
                then();
                return false;
            default:
                return false;
        }
    }
}
