namespace Kerbside.Engine.Core;

/// <summary>Work handed to the main loop by other threads (web replies, advert callbacks).</summary>
public sealed class MainLoopDispatcher
{
    // A queue under a lock rather than a lock-free one: that one makes a new block of room every
    // so many posts, and an advert's answer lands mid-level. This one grows only past its most yet.
    readonly Queue<Action> queue = new(64);

    /// <summary>Safe from any thread; the action runs on the main loop in the next frame.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (queue) queue.Enqueue(action);
    }

    public int Pending
    {
        get
        {
            lock (queue) return queue.Count;
        }
    }

    /// <summary>Runs what was queued when the drain began; anything posted meanwhile waits a frame.</summary>
    internal void Drain(Runtime runtime)
    {
        int n = Pending;
        for (int i = 0; i < n && TryTake(out var action); i++)
        {
            try { action(); }
            catch (Exception e) when (!runtime.RethrowBehaviourExceptions)
            {
                Log.Error("main-loop work failed: " + e);
            }
        }
    }

    bool TryTake(out Action action)
    {
        lock (queue) return queue.TryDequeue(out action!);
    }
}
