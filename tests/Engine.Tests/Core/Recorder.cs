/*
 * Turns each moment the runtime calls into an entry such as "a.frame", so that tests can compare
 * call order as a list of strings. Recorders given the same Journal interleave their entries;
 * otherwise each keeps its own.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

/// <summary>A behaviour that writes every moment it hears into a shared journal.</summary>
sealed class Recorder : Behaviour
{
    public List<string> Journal = [];
    public string Label = "";
    /// <summary>
    /// This hook and OnEachFrame run after the moment's own note, so whatever they cause is listed
    /// behind it.
    /// </summary>
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnEachFrame;

    void Note(string what) => Journal.Add(Label + "." + what);

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnStarted()
    {
        Note("start");
        OnStart?.Invoke(this);
    }
    protected override void OnFrame()
    {
        Note("frame");
        OnEachFrame?.Invoke(this);
    }
    protected override void OnPhysicsStep() => Note("physics");
    protected override void OnAfterFrame() => Note("after");
    protected override void OnGui() => Note("gui");
    protected override void OnDestroyed() => Note("destroyed");
}
