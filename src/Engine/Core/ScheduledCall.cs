/*
 * Runs behaviours' delayed and repeating calls against game time. Add stamps a call with its due
 * time and frame, then lists it both here and with its owner. RunDue invokes what is due and
 * afterwards drops cancelled entries from both lists, so cancelling needs only the flag.
 */
namespace Kerbside.Engine.Core;

/// <summary>A call scheduled by name after a delay of game time, optionally repeating.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Behaviour owner, string name, Action call, float delay, float interval)
    {
        Owner = owner;
        Name = name;
        Call = call;
        Delay = delay;
        Interval = interval;
    }

    public Behaviour Owner { get; }
    public string Name { get; }
    internal Action Call { get; }
    internal float Delay { get; }
    internal float Interval { get; }
    internal double DueAt;
    internal long ScheduledFrame;
    public bool Cancelled { get; internal set; }
}

public sealed class ScheduledCalls
{
    readonly Runtime runtime;
    readonly List<ScheduledCall> calls = [];

    internal ScheduledCalls(Runtime runtime) => this.runtime = runtime;

    public int Count => calls.Count;

    internal void Add(ScheduledCall c)
    {
        c.DueAt = runtime.Time.GameTimeExact + Math.Max(0f, c.Delay);
        c.ScheduledFrame = runtime.Time.FrameCount;
        calls.Add(c);
        c.Owner.calls.Add(c);
    }

    /// <summary>Frame step 5: runs the calls that are due, in the order they fall due.</summary>
    internal void RunDue()
    {
        double now = runtime.Time.GameTimeExact;
        long frame = runtime.Time.FrameCount;
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            // Even with zero delay, a call waits for a frame after the one it was added in.
            if (c.ScheduledFrame >= frame || now < c.DueAt) continue;
            // Counts from the due time, not from now, so lateness does not add up: due at 1.0,
            // interval 0.5, run at 1.2, next due at 1.5.
            if (c.Interval > 0f) c.DueAt += c.Interval;
            else c.Cancelled = true;
            runtime.Invoke(c.Owner, c.Call);
        }
        // Backwards, so a removal shifts only entries already checked.
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            var c = calls[i];
            if (!c.Cancelled) continue;
            calls.RemoveAt(i);
            c.Owner.calls.Remove(c);
        }
    }
}
