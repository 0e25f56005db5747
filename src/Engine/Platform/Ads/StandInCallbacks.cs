using System.Collections.Concurrent;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// Hands the stand-in SDKs' answers to their callers: at once on the calling (main) thread, or,
/// when the settings ask for it, on one worker thread of the SDK's own, in order, as a phone's
/// SDK does.
/// </summary>
public sealed class StandInCallbacks(AdStandInSettings settings)
{
    readonly object gate = new();
    BlockingCollection<Action>? queue;
    int inFlight;

    public void Deliver(Action callback)
    {
        if (!settings.CallbacksOnOtherThread)
        {
            callback();
            return;
        }
        Interlocked.Increment(ref inFlight);
        Worker().Add(callback);
    }

    /// <summary>Waits until the worker has handed on everything given to it so far.</summary>
    public bool WaitUntilIdle(TimeSpan timeout) => SpinWait.SpinUntil(() => Volatile.Read(ref inFlight) == 0, timeout);

    BlockingCollection<Action> Worker()
    {
        lock (gate)
        {
            if (queue != null) return queue;
            queue = [];
            var thread = new Thread(Run) { IsBackground = true, Name = "ad SDK callbacks" };
            thread.Start(queue);
            return queue;
        }
    }

    void Run(object? state)
    {
        var work = (BlockingCollection<Action>)state!;
        foreach (var callback in work.GetConsumingEnumerable())
        {
            try { callback(); }
            catch (Exception e) { Log.Error("ad SDK callback failed: " + e.Message); }
            finally { Interlocked.Decrement(ref inFlight); }
        }
    }
}
