using Vellowmere.Engine.Nodes;

namespace Vellowmere.Engine;

/// <summary>Something the loop calls every frame.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>Something the loop calls every fixed physics step.</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}

/// <summary>Something the loop calls after every frame's updates and sequences.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}

/// <summary>Application events of the platform: focus, pause and quit.</summary>
public interface IApplicationEvents
{
    void OnApplicationFocus(bool hasFocus);
    void OnApplicationPause(bool paused);
    void OnApplicationQuit();
}

/// <summary>
/// The frame loop: fixed steps, per-frame updates, timed sequences, late updates and the
/// end of the frame, in that order. The desktop drives it from the window, tests from a fixed step.
/// </summary>
public sealed class GameLoop
{
    /// <summary>The most simulated time one frame catches up on; a longer stall drops the rest.</summary>
    public const float MaxFixedCatchUpSeconds = 0.16f;

    private readonly List<IUpdatable> updatables = new();
    private readonly List<IFixedUpdatable> fixedUpdatables = new();
    private readonly List<ILateUpdatable> lateUpdatables = new();
    private readonly List<IApplicationEvents> applicationListeners = new();
    // Double precision, so thousands of fine steps neither drift nor gain a step.
    private double fixedAccumulator;

    public GameLoop()
    {
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Scene = new Scene();
        Pointer = new PointerRouter(Scene);
        Current = this;
    }

    /// <summary>The running loop; the game has one at a time.</summary>
    public static GameLoop Current { get; private set; } = null!;

    public GameClock Clock { get; }

    /// <summary>Fixed steps run in the latest frame, and in all.</summary>
    public int FixedStepsLastFrame { get; private set; }

    public long FixedStepCount { get; private set; }

    public Scheduler Scheduler { get; }

    public Scene Scene { get; }

    public PointerRouter Pointer { get; }

    /// <summary>Work handed back from other threads, run at the start of every frame.</summary>
    public MainThreadDispatcher Dispatcher { get; } = new();

    /// <summary>Runs between the late updates and the end of the frame: the desktop draws here.</summary>
    public Action? Render { get; set; }

    public void Register(object behaviour)
    {
        if (behaviour is IUpdatable u) updatables.Add(u);
        if (behaviour is IFixedUpdatable f) fixedUpdatables.Add(f);
        if (behaviour is ILateUpdatable l) lateUpdatables.Add(l);
        if (behaviour is IApplicationEvents a) applicationListeners.Add(a);
    }

    public void Unregister(object behaviour)
    {
        if (behaviour is IUpdatable u) updatables.Remove(u);
        if (behaviour is IFixedUpdatable f) fixedUpdatables.Remove(f);
        if (behaviour is ILateUpdatable l) lateUpdatables.Remove(l);
        if (behaviour is IApplicationEvents a) applicationListeners.Remove(a);
    }

    /// <summary>Advances one frame of the given real length in seconds.</summary>
    public void Step(float unscaledDelta)
    {
        Clock.BeginFrame(unscaledDelta);
        Dispatcher.RunPending();
        fixedAccumulator += Clock.DeltaTime;
        var steps = 0;
        var fixedStart = Clock.Time - (float)fixedAccumulator;
        var step = (double)Clock.FixedDeltaTime;
        // At least 8 steps a frame, and as many as the catch-up time holds at a fine step.
        var maxSteps = step > 0 ? Math.Max(8, (int)Math.Ceiling(MaxFixedCatchUpSeconds / step)) : 0;
        while (step > 0 && fixedAccumulator >= step)
        {
            if (steps == maxSteps)
            {
                // A long stall: drop the backlog rather than spiral.
                fixedAccumulator = 0;
                break;
            }
            Clock.FixedTime = fixedStart + (float)(steps * step);
            for (var i = 0; i < fixedUpdatables.Count; i++) fixedUpdatables[i].FixedUpdate();
            Scheduler.TickFixed();
            fixedAccumulator -= step;
            steps++;
            // The step may change inside a step (the prize wheel opening or closing).
            step = Clock.FixedDeltaTime;
        }
        FixedStepsLastFrame = steps;
        FixedStepCount += steps;
        Clock.FixedTime = Clock.Time;
        for (var i = 0; i < updatables.Count; i++) updatables[i].Update();
        Scheduler.TickFrame();
        for (var i = 0; i < lateUpdatables.Count; i++) lateUpdatables[i].LateUpdate();
        Render?.Invoke();
        Scheduler.TickEndOfFrame();
    }

    /// <summary>
    /// Ends the running scene: every behaviour, sequence, node and waiting answer, so that a fresh
    /// game can be built on this loop (the front end keeps its window, renderer and clock).
    /// </summary>
    public void ResetScene()
    {
        Scheduler.StopEverything();
        updatables.Clear();
        fixedUpdatables.Clear();
        lateUpdatables.Clear();
        applicationListeners.Clear();
        Dispatcher.Clear();
        Scene.Clear();
        fixedAccumulator = 0f;
    }

    public void RaiseFocus(bool hasFocus)
    {
        for (var i = 0; i < applicationListeners.Count; i++) applicationListeners[i].OnApplicationFocus(hasFocus);
    }

    public void RaisePause(bool paused)
    {
        for (var i = 0; i < applicationListeners.Count; i++) applicationListeners[i].OnApplicationPause(paused);
    }

    public void RaiseQuit()
    {
        for (var i = 0; i < applicationListeners.Count; i++) applicationListeners[i].OnApplicationQuit();
    }
}
