using System.Collections.Concurrent;

namespace Vellowmere.Engine;

/// <summary>
/// Hands work from other threads (network answers) to the main thread: posted actions run at the
/// start of the next frame, in the order they were posted.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public void Post(Action action) => pending.Enqueue(action);

    /// <summary>Drops what waits (the scene it was for is gone).</summary>
    public void Clear() => pending.Clear();

    /// <summary>Actions waiting for the next frame.</summary>
    public int PendingCount => pending.Count;

    /// <summary>Runs what was posted before this call; actions posted meanwhile wait for the next frame.</summary>
    public void RunPending()
    {
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var action); i++) action();
    }
}
