/*
 * Runs iterator-based routines in slices, where each slice ends at a yielded Wait and the
 * scheduler holds the routine in a list until that wait is over. Start runs the first slice at
 * once. After that ResumeWaiting and ResumeEndOfFrame pick up routines whose moment has come, and
 * Advance runs the next slice and files the routine under its new wait. A routine leaves through
 * Drop, which also takes it off its owner's list.
 */
namespace Kerbside.Engine.Core;

/// <summary>A resumable routine started by a behaviour.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsRunning => !Finished && !Stopped;
    public bool Stopped { get; private set; }
    internal bool Finished { get; set; }
    internal IEnumerator<Wait> Body { get; }
    internal Wait Waiting;
    internal double ResumeAt;
    internal long ParkedFrame;

    /// <summary>
    /// Sets a flag and nothing more: a routine that stops itself still runs on to its next yield,
    /// and a parked one counts in Count until the next pass over its list.
    /// </summary>
    public void Stop() => Stopped = true;
}

/// <summary>Parks routines on their waits and resumes them at the right moment of the frame.</summary>
public sealed class RoutineScheduler
{
    readonly Runtime runtime;
    readonly List<Routine> waiting = [];
    List<Routine> endOfFrame = [];
    List<Routine> endOfFrameSpare = [];

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int Count => waiting.Count + endOfFrame.Count;

    internal void Start(Routine r) => Advance(r);

    /// <summary>Frame step 5: next-frame, timed and conditional waits.</summary>
    internal void ResumeWaiting()
    {
        long frame = runtime.Time.FrameCount;
        // The count is taken once, so routines started by a resumed body are appended beyond n and
        // not visited in this pass.
        int n = waiting.Count;
        for (int i = 0; i < n; i++)
        {
            var r = waiting[i];
            if (r.Stopped || r.Finished || !Alive(r)) { Drop(r); continue; }
            // A routine runs at most one slice here per frame: one parked in a frame step of frame
            // 10 is passed over in frame 10 and looked at in frame 11.
            if (r.ParkedFrame >= frame) continue;
            if (IsDue(r)) Advance(r);
        }
        // Removal waits until the loop is over so that indices hold. A routine that now waits for
        // the end of the frame is already in endOfFrame and must not stay in both lists.
        waiting.RemoveAll(static r => r.Stopped || r.Finished || r.Waiting.Kind == WaitKind.EndOfFrame);
    }

    /// <summary>Frame step 9: routines that wait for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        (endOfFrame, endOfFrameSpare) = (endOfFrameSpare, endOfFrame);
        // After the swap, a body that yields an end-of-frame wait again lands in the other list,
        // so it runs next frame instead of looping here.
        for (int i = 0; i < endOfFrameSpare.Count; i++)
        {
            var r = endOfFrameSpare[i];
            if (r.Stopped || r.Finished || !Alive(r)) { Drop(r); continue; }
            Advance(r);
        }
        endOfFrameSpare.Clear();
    }

    bool IsDue(Routine r) => r.Waiting.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.GameSeconds => runtime.Time.GameTimeExact >= r.ResumeAt,
        WaitKind.RealSeconds => runtime.Time.UnscaledTimeExact >= r.ResumeAt,
        WaitKind.Until => r.Waiting.Condition == null || r.Waiting.Condition(),
        _ => false,
    };

    /// <summary>
    /// An inactive object ends its routines rather than pausing them. The owner's Enabled flag is
    /// not looked at.
    /// </summary>
    static bool Alive(Routine r) => !r.Owner.IsDestroyed && r.Owner.GameObject.ActiveInHierarchy;

    void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (!runtime.RethrowBehaviourExceptions)
        {
            Log.Error($"{r.Owner}: routine {r.Name} failed: {e}");
            more = false;
        }
        if (!more || r.Stopped)
        {
            Drop(r);
            return;
        }
        r.Waiting = r.Body.Current;
        r.ParkedFrame = runtime.Time.FrameCount;
        switch (r.Waiting.Kind)
        {
            case WaitKind.EndOfFrame:
                endOfFrame.Add(r);
                break;
            case WaitKind.GameSeconds:
                r.ResumeAt = runtime.Time.GameTimeExact + r.Waiting.Duration;
                AddWaiting(r);
                break;
            case WaitKind.RealSeconds:
                r.ResumeAt = runtime.Time.UnscaledTimeExact + r.Waiting.Duration;
                AddWaiting(r);
                break;
            default:
                AddWaiting(r);
                break;
        }
    }

    void AddWaiting(Routine r)
    {
        // A routine resumed from this list is still in it when it parks again, so it keeps its
        // place instead of being added twice.
        if (!waiting.Contains(r)) waiting.Add(r);
    }

    static void Drop(Routine r)
    {
        r.Finished = true;
        r.Owner.routines.Remove(r);
    }
}
