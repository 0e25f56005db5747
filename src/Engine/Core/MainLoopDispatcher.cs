using System.Collections.Concurrent;

namespace Kerbside.Engine.Core;

/// <summary>Work handed to the main loop by other threads (web replies, advert callbacks).</summary>
public sealed class MainLoopDispatcher
{
    readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Safe from any thread; the action runs on the main loop in the next frame.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    /// <summary>Runs what was queued when the drain began; anything posted meanwhile waits a frame.</summary>
    internal void Drain(Runtime runtime)
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) when (!runtime.RethrowBehaviourExceptions)
            {
                Log.Error("main-loop work failed: " + e);
            }
        }
    }
}
