namespace Kerbside.Engine.Core;

/// <summary>
/// Game code attached to an object. The runtime calls the moments below over active, enabled
/// behaviours in creation order; see <see cref="Runtime"/> for the order of a frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool enabledCalled;
    internal bool queuedStart;
    internal long order;
    internal List<Routine> routines = [];
    internal List<ScheduledCall> calls = [];

    /// <summary>Switches the behaviour's frame moments on and off.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && created) GameObject.Runtime.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    // The moments a behaviour can answer.
    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnGui() { }
    protected virtual void OnContact(in Contact contact) { }
    protected virtual void OnContactEnded(GameObject other) { }
    protected virtual void OnTrigger(GameObject other) { }
    protected virtual void OnTriggerEnded(GameObject other) { }
    protected virtual void OnDestroyed() { }

    /// <summary>The frame moments a kind of behaviour answers, found once per kind.</summary>
    [Flags]
    internal enum FrameMoments
    {
        None = 0,
        Frame = 1,
        PhysicsStep = 2,
        AfterFrame = 4,
        Gui = 8,
    }

    static readonly Dictionary<Type, FrameMoments> StepsOfKind = [];

    /// <summary>Which of the per-frame moments this behaviour's class overrides: the runtime visits it only in those.</summary>
    internal FrameMoments StepsAnswered()
    {
        var kind = GetType();
        lock (StepsOfKind)
        {
            if (StepsOfKind.TryGetValue(kind, out var known)) return known;
        }
        var steps = FrameMoments.None;
        if (Overrides(OnFrame)) steps |= FrameMoments.Frame;
        if (Overrides(OnPhysicsStep)) steps |= FrameMoments.PhysicsStep;
        if (Overrides(OnAfterFrame)) steps |= FrameMoments.AfterFrame;
        if (Overrides(OnGui)) steps |= FrameMoments.Gui;
        lock (StepsOfKind) StepsOfKind[kind] = steps;
        return steps;
    }

    static bool Overrides(Action moment) => moment.Method.DeclaringType != typeof(Behaviour);

    // How the runtime reaches the moments.
    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunDisabled() => OnDisabled();
    internal void RunStarted() => OnStarted();
    internal void RunFrame() => OnFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunAfterFrame() => OnAfterFrame();
    internal void RunGui() => OnGui();
    internal void RunContact(in Contact contact) => OnContact(contact);
    internal void RunContactEnded(GameObject other) => OnContactEnded(other);
    internal void RunTrigger(GameObject other) => OnTrigger(other);
    internal void RunTriggerEnded(GameObject other) => OnTriggerEnded(other);
    internal void RunDestroyed() => OnDestroyed();

    // Resumable routines.

    /// <summary>Starts a routine; it first runs now, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body, string? name = null)
    {
        var r = new Routine(this, body, name);
        routines.Add(r);
        GameObject.Runtime.Routines.Start(r);
        return r;
    }

    /// <summary>Stops every routine of this name started by this behaviour.</summary>
    public void StopRoutines(string name)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Name == name) routines[i].Stop();
    }

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines()
    {
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
    }

    // Calls scheduled by name.

    /// <summary>Runs <paramref name="call"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Schedule(string name, float delay, Action call) =>
        GameObject.Runtime.Calls.Add(new ScheduledCall(this, name, call, delay, 0f));

    /// <summary>Runs <paramref name="call"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(string name, float delay, float interval, Action call) =>
        GameObject.Runtime.Calls.Add(new ScheduledCall(this, name, call, delay, interval));

    public void CancelScheduled(string name)
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Name == name) calls[i].Cancelled = true;
    }

    public void CancelAllScheduled()
    {
        for (int i = 0; i < calls.Count; i++) calls[i].Cancelled = true;
    }

    public bool IsScheduled(string name)
    {
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].Name == name && !calls[i].Cancelled) return true;
        return false;
    }

    /// <summary>A copy of a template starts its life afresh: no routines, no calls, not yet created.</summary>
    internal void PrepareCopy()
    {
        created = started = enabledCalled = queuedStart = false;
        routines = [];
        calls = [];
    }
}
