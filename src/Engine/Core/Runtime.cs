/*
 * Drives game objects from creation to destruction, one RunFrame call at a time. Creating,
 * attaching and copying record objects and sort behaviours into per-moment lists; Activate then
 * runs the created and enabled callbacks and queues a start, which RunStarts delivers before a
 * behaviour gets its frame, physics, after-frame or GUI steps. While a scene is being built,
 * activation of its objects is held back until the build action has returned. Destroy requests are
 * queued until near the end of the frame, and Compact sweeps flagged entries out of the lists
 * afterwards.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.Core;

/// <summary>
/// The runtime: owns every object and runs the frame. One frame, in order:
///  1. input of the frame is ready (the host wrote it);
///  2. start steps of behaviours that have not started;
///  3. physics: fixed steps of game time (physics-step behaviours, then the world, then contacts);
///  4. frame steps;
///  5. routines waiting for the next frame or a delay, calls scheduled by name, main-loop work;
///  6. after-frame steps (cameras);
///  7. GUI passes;
///  8. the host renders the view;
///  9. routines waiting for the end of the frame;
/// 10. destroys take effect, then a scene load asked for during the frame.
/// </summary>
public sealed class Runtime
{
    /// <summary>
    /// Kept per thread, so runtimes on different threads do not see each other. The constructor,
    /// BuildFirstScene and RunFrame each set it, which lets a runtime made on one thread build or
    /// run on another.
    /// </summary>
    [ThreadStatic] static Runtime? current;

    readonly List<GameObject> objects = [];
    readonly List<Behaviour> behaviours = [];
    // The same behaviours, in the same order, kept per frame moment they answer.
    readonly List<Behaviour> frameSteps = [], physicsSteps = [], afterFrameSteps = [], guiSteps = [];
    readonly List<Behaviour> startQueue = [];
    readonly List<GameObject> destroyQueue = [];
    readonly List<Component> componentDestroyQueue = [];
    readonly List<IRuntimeSystem> systems = [];
    readonly Dictionary<Type, object> services = [];
    readonly Scene initialScene;
    /// <summary>
    /// Set while a scene's build action runs. Objects of that scene then have their components
    /// attached but not activated; TryBuild does that from builtObjects once the action has
    /// returned.
    /// </summary>
    Scene? building;
    readonly List<GameObject> builtObjects = [];
    long nextOrder;
    /// <summary>
    /// Goes up with each add to startQueue and is zeroed when the queue is cleared, so RunStarts
    /// can return at once when nothing waits.
    /// </summary>
    int startsQueued;

    public Runtime(BuildList? buildList = null)
    {
        Time = new GameTime();
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Calls = new ScheduledCalls(this);
        Scenes = new SceneManager(this, buildList ?? new BuildList());
        initialScene = new Scene(this, "Untitled", -1);
        current = this;
    }

    /// <summary>
    /// Builds scene <paramref name="index"/> at once, before the first frame, on the calling thread:
    /// a host may build it on a worker while its window opens. Nothing else may use the runtime
    /// until this returns; the first frame then shows the scene.
    /// </summary>
    public void BuildFirstScene(int index)
    {
        if (Time.FrameCount > 0) throw new InvalidOperationException("the first scene is built before the first frame");
        current = this;
        // Load is followed by ProcessRequests directly, because the usual place for it, the end of
        // RunFrame, has not been reached yet.
        Scenes.Load(index);
        Scenes.ProcessRequests();
    }

    /// <summary>The runtime of this thread (the one that ran or was made last here).</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime on this thread");
    public static Runtime? CurrentOrNull => current;

    public GameTime Time { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public ScheduledCalls Calls { get; }
    public MainLoopDispatcher Dispatcher { get; } = new();

    /// <summary>Tests want a failing behaviour to fail the test; the game logs it and plays on.</summary>
    public bool RethrowBehaviourExceptions { get; set; }

    /// <summary>When set, every moment, stage and loop part of a frame is timed into it (benchmarks only).</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Called at step 8 of every frame.</summary>
    public Action? Renderer { get; set; }

    public IReadOnlyList<GameObject> Objects => objects;
    public int BehaviourCount => behaviours.Count;

    internal long NextOrder() => nextOrder++;

    // Services and systems.

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>
    /// The key is the T given to SetService, not the type of the instance: a service set under an
    /// interface is found by that interface and not by its class.
    /// </summary>
    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Service<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not set");

    public void AddSystem(IRuntimeSystem system)
    {
        // A system added twice is kept once. The order of adding is the order in which stages and
        // scene notices reach the systems.
        if (!systems.Contains(system)) systems.Add(system);
    }

    /// <summary>
    /// Matches any system assignable to T, so with an interface or base type the one added first
    /// wins.
    /// </summary>
    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    // Objects.

    public GameObject CreateObject(string name, GameObject? parent = null, Scene? scene = null)
    {
        // An explicit scene wins, then the parent's, then the one being built, then the active
        // one. The initial scene is the last resort, so an object can be made before any scene is
        // loaded.
        scene ??= parent?.Scene ?? building ?? Scenes.Active ?? initialScene;
        var go = new GameObject(this, name, scene);
        objects.Add(go);
        scene.objects.Add(go);
        // Objects made for another scene during a build are left out here; they are not deferred,
        // and their components are activated as they are attached.
        if (building != null && scene == building) builtObjects.Add(go);
        if (parent != null) go.Transform.SetParent(parent.Transform, false);
        else go.activeInHierarchy = true;
        return go;
    }

    /// <summary>
    /// The component is in the object's list and its behaviour registered before OnAttached runs,
    /// and activation comes last, so callbacks find the component fully in place.
    /// </summary>
    internal void Attach(GameObject go, Component c)
    {
        c.Attach(go);
        go.components.Add(c);
        if (c is Behaviour b) Register(b);
        c.OnAttached();
        if (!IsDeferred(go) && go.activeInHierarchy) Activate(c);
    }

    void Register(Behaviour b)
    {
        // Numbers rise with registration and the lists are appended to in the same go, so
        // behaviours are stepped in the order they were registered. Compact keeps that order.
        b.order = NextOrder();
        behaviours.Add(b);
        // The answer is a set of flags, so one behaviour can land in several lists: Frame together
        // with Gui puts it in frameSteps and guiSteps. It is asked once per registration.
        var steps = b.StepsAnswered();
        if ((steps & Behaviour.FrameMoments.Frame) != 0) frameSteps.Add(b);
        if ((steps & Behaviour.FrameMoments.PhysicsStep) != 0) physicsSteps.Add(b);
        if ((steps & Behaviour.FrameMoments.AfterFrame) != 0) afterFrameSteps.Add(b);
        if ((steps & Behaviour.FrameMoments.Gui) != 0) guiSteps.Add(b);
    }

    bool IsDeferred(GameObject go) => building != null && go.Scene == building;

    /// <summary>Copies a template with its components and children. References inside the copy point at the copy.</summary>
    public GameObject Instantiate(GameObject template, GameObject? parent = null)
    {
        // Maps each template object, transform and component to its copy. Comparing by reference
        // keeps two distinct items apart even if their type overrides Equals.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var scene = parent?.Scene ?? building ?? Scenes.Active ?? initialScene;
        var copy = CopyTree(template, parent, scene, map);
        RecomputeActive(copy, parent == null || parent.activeInHierarchy);
        // References are redirected after the whole tree is copied, because a component on the
        // root may point at a child that did not exist when the root was cloned. OnCopied follows
        // in a second pass, so it sees finished references throughout the copy.
        foreach (var pair in map)
            if (pair.Value is Component c) RemapReferences(c, map);
        foreach (var pair in map)
            if (pair.Key is Component original && pair.Value is Component c) c.OnCopied(original);
        // Activation comes last, so created callbacks run on a complete copy. In a scene being
        // built it is left to TryBuild.
        if (!IsDeferred(copy)) ActivateTree(copy);
        return copy;
    }

    GameObject CopyTree(GameObject source, GameObject? parent, Scene scene, Dictionary<object, object> map)
    {
        var go = CreateObject(source.Name, parent, scene);
        go.Tag = source.Tag;
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = go;
        map[source.Transform] = go.Transform;
        foreach (var c in source.components)
        {
            if (c.IsDestroyed) continue;
            var clone = c.CloneShallow();
            clone.IsDestroyed = false;
            // The clone starts with the original's field values, so PrepareCopy runs before the
            // clone is attached and registered under its own order number.
            if (clone is Behaviour b) b.PrepareCopy();
            clone.Attach(go);
            go.components.Add(clone);
            if (clone is Behaviour cb) Register(cb);
            map[c] = clone;
        }
        foreach (var child in source.Transform.Children)
            CopyTree(child.GameObject, go, scene, map);
        if (!source.ActiveSelf) go.SetActiveSilently(false);
        // The recursion above has already done this for the children, so OnAttached reaches the
        // deepest objects first and the copied root last. References still point at the template
        // at this moment.
        foreach (var c in go.components) c.OnAttached();
        return go;
    }

    /// <summary>
    /// Sets flags from the top down without running callbacks, so the whole copy agrees on its
    /// state before activation. Under an inactive parent, for example, the flag becomes false all
    /// the way down.
    /// </summary>
    static void RecomputeActive(GameObject go, bool parentActive)
    {
        go.activeInHierarchy = go.ActiveSelf && parentActive;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) RecomputeActive(t.GetChild(i).GameObject, go.activeInHierarchy);
    }

    /// <summary>
    /// Shared by runtimes that may run on different threads, hence the lock around its use. A
    /// stored array is not changed afterwards, so callers can walk it outside the lock.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = [];

    static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var f in ReferenceFieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            // A reference to something outside the template is not in the map and stays as it is,
            // so the copy goes on sharing that target.
            if (value != null && map.TryGetValue(value, out var mapped)) f.SetValue(c, mapped);
        }
    }

    static FieldInfo[] ReferenceFieldsOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] Type type)
    {
        lock (ReferenceFields)
        {
            if (ReferenceFields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // GetFields does not return private fields of base classes, so the walk goes up type
            // by type and takes the declared fields of each, stopping before Component itself.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && (typeof(Component).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameObject) || f.FieldType == typeof(Transform)))
                        list.Add(f);
            var arr = list.ToArray();
            ReferenceFields[type] = arr;
            return arr;
        }
    }

    /// <summary>Destroyed at the end of the frame, with its children.</summary>
    public void Destroy(GameObject go)
    {
        // A repeated request is ignored. Until step 10 the object stays active, can still be found
        // and goes on receiving its steps.
        if (go.IsDestroyed || go.DestroyPending) return;
        go.DestroyPending = true;
        destroyQueue.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    public void KeepAlive(GameObject go)
    {
        var root = go.Transform.Parent == null ? go : RootOf(go);
        if (root != go) Log.Warning($"{go.Name}: only a top-level object can be kept alive; keeping {root.Name}");
        // UnloadScene destroys what its scene lists, so moving the tree to another scene's list is
        // what lets it outlive the unload. The root is moved because a child goes down with its
        // parent.
        MoveTree(root, Scenes.KeptAlive);
    }

    static GameObject RootOf(GameObject go)
    {
        var t = go.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.GameObject;
    }

    void MoveTree(GameObject go, Scene to)
    {
        go.Scene.objects.Remove(go);
        go.Scene = to;
        to.objects.Add(go);
        foreach (var child in go.Transform.Children) MoveTree(child.GameObject, to);
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // Destroyed objects can stay in the list until Compact runs, so the flag has to be
            // checked. An object merely queued for destruction is still returned.
            if (o.activeInHierarchy && !o.IsDestroyed && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public void FindWithTag(string tag, List<GameObject> into)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            // Matches are appended and the list is not cleared, so a caller that reuses one has to
            // empty it first.
            if (o.activeInHierarchy && !o.IsDestroyed && o.Tag == tag) into.Add(o);
        }
    }

    /// <summary>The first component of this kind on an active object.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            o.GetComponents(into);
        }
    }

    // Activation.

    internal void OnActiveStateChanged(GameObject go, bool wasActive)
    {
        bool now = go.ActiveSelf && (go.Transform.Parent == null || go.Transform.Parent.GameObject.activeInHierarchy);
        // Nothing to do when the effective state is unchanged: switching an object on or off under
        // an inactive parent gives false before and after.
        if (now == wasActive && now == go.activeInHierarchy) return;
        PropagateActive(go, now);
    }

    void PropagateActive(GameObject go, bool parentActive)
    {
        bool now = go.ActiveSelf && parentActive;
        bool was = go.activeInHierarchy;
        // The flag is written before the callbacks, so code they run already reads the new state.
        go.activeInHierarchy = now;
        if (was != now && !IsDeferred(go) && !go.IsDestroyed)
        {
            // Components are called only where the state flips. The count is read each turn
            // because a callback may add a component; one activated twice this way is not created
            // twice, thanks to the created flag.
            for (int i = 0; i < go.components.Count; i++)
            {
                if (now) Activate(go.components[i]);
                else Deactivate(go.components[i]);
            }
        }
        var t = go.Transform;
        // The walk goes on even when this object did not flip, and parents are handled before
        // their children.
        for (int i = 0; i < t.ChildCount; i++) PropagateActive(t.GetChild(i).GameObject, now);
    }

    void ActivateTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        for (int i = 0; i < go.components.Count; i++) Activate(go.components[i]);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) ActivateTree(t.GetChild(i).GameObject);
    }

    void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is not Behaviour b)
        {
            c.OnActiveChanged(true);
            return;
        }
        if (!b.created)
        {
            // Set before the call, so the created callback runs once in a behaviour's life even if
            // it throws or causes another activation.
            b.created = true;
            Invoke(b, Moment.Created);
            // The created callback may have destroyed the behaviour or switched its object off, in
            // which case enabling it now would be wrong.
            if (b.IsDestroyed || !b.GameObject.activeInHierarchy) return;
        }
        if (b.Enabled && !b.enabledCalled) EnableNow(b);
    }

    void Deactivate(Component c)
    {
        if (c is not Behaviour b)
        {
            c.OnActiveChanged(false);
            return;
        }
        // Routines end here for good and do not resume on reactivation. Calls scheduled by name
        // are not cancelled here, unlike in RemoveComponent.
        b.StopAllRoutines();
        if (b.enabledCalled) DisableNow(b);
    }

    void EnableNow(Behaviour b)
    {
        // Set before the callback, so a callback that touches Enabled does not lead to a second
        // enabled call. The flag pairs the calls: DisableNow is reached only while it is set.
        b.enabledCalled = true;
        Invoke(b, Moment.Enabled);
        // A start is queued once per life, and queuedStart prevents a double entry when a
        // behaviour is switched off and on again before its turn comes.
        if (!b.started && !b.queuedStart)
        {
            b.queuedStart = true;
            startQueue.Add(b);
            startsQueued++;
        }
    }

    void DisableNow(Behaviour b)
    {
        b.enabledCalled = false;
        Invoke(b, Moment.Disabled);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        // On an inactive or deferred object a change of Enabled has no effect yet; Activate reads
        // the value when the object comes alive.
        if (!b.GameObject.activeInHierarchy || IsDeferred(b.GameObject)) return;
        if (b.Enabled && !b.enabledCalled) EnableNow(b);
        else if (!b.Enabled && b.enabledCalled) DisableNow(b);
    }

    // Calling game code.

    internal void Invoke(Behaviour b, Action<Behaviour> moment)
    {
        // The call sits outside any try block here, so the exception reaches the caller with its
        // stack intact. Otherwise one failing behaviour is logged and the others go on.
        if (RethrowBehaviourExceptions)
        {
            moment(b);
            return;
        }
        try { moment(b); }
        catch (Exception e) { Log.Error($"{b}: {e}"); }
    }

    internal void Invoke(Behaviour b, Action call)
    {
        if (RethrowBehaviourExceptions)
        {
            call();
            return;
        }
        try { call(); }
        catch (Exception e) { Log.Error($"{b}: {e}"); }
    }

    /// <summary>Tells every live behaviour of <paramref name="target"/> that it began to touch something.</summary>
    public void SendContact(GameObject target, in Contact contact)
    {
        // Has its own loop instead of using SendToAll because an in parameter cannot be captured
        // by a lambda.
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.created || !b.Enabled || b.IsDestroyed) continue;
            if (RethrowBehaviourExceptions) b.RunContact(contact);
            else
            {
                try { b.RunContact(contact); }
                catch (Exception e) { Log.Error($"{b}: {e}"); }
            }
        }
    }

    public void SendContactEnded(GameObject target, GameObject other) =>
        SendToAll(target, other, Moment.ContactEnded);

    public void SendTrigger(GameObject target, GameObject other) =>
        SendToAll(target, other, Moment.Trigger);

    public void SendTriggerEnded(GameObject target, GameObject other) =>
        SendToAll(target, other, Moment.TriggerEnded);

    void SendToAll(GameObject target, GameObject other, Action<Behaviour, GameObject> moment)
    {
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            // Asks for created and Enabled but not for started, so a behaviour can receive these
            // calls before its start step has run.
            if (list[i] is not Behaviour b || !b.created || !b.Enabled || b.IsDestroyed) continue;
            if (RethrowBehaviourExceptions) moment(b, other);
            else
            {
                try { moment(b, other); }
                catch (Exception e) { Log.Error($"{b}: {e}"); }
            }
        }
    }

    /// <summary>
    /// The moments as delegates made once, with the runtime's type: a lambda handed over in place
    /// would be made the first time its moment comes, and the first trigger of a run is mid-level.
    /// </summary>
    static class Moment
    {
        public static readonly Action<Behaviour> Created = static x => x.RunCreated();
        public static readonly Action<Behaviour> Enabled = static x => x.RunEnabled();
        public static readonly Action<Behaviour> Disabled = static x => x.RunDisabled();
        public static readonly Action<Behaviour> Started = static x => x.RunStarted();
        public static readonly Action<Behaviour> Destroyed = static x => x.RunDestroyed();
        public static readonly Action<Behaviour> Frame = static b => b.RunFrame();
        public static readonly Action<Behaviour> AfterFrame = static b => b.RunAfterFrame();
        public static readonly Action<Behaviour> Gui = static b => b.RunGui();
        public static readonly Action<Behaviour> PhysicsStep = static b => b.RunPhysicsStep();
        public static readonly Action<Behaviour, GameObject> ContactEnded = static (b, o) => b.RunContactEnded(o);
        public static readonly Action<Behaviour, GameObject> Trigger = static (b, o) => b.RunTrigger(o);
        public static readonly Action<Behaviour, GameObject> TriggerEnded = static (b, o) => b.RunTriggerEnded(o);
    }

    // The frame.

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void RunFrame(float deltaSeconds)
    {
        current = this;
        // NaN and infinity count as 0, negative values become 0 and long stalls are cut to
        // MaxFrameDelta. Without this one bad value would spoil the summed clocks for good.
        float dt = float.IsFinite(deltaSeconds) ? Math.Clamp(deltaSeconds, 0f, GameTime.MaxFrameDelta) : 0f;
        var time = Time;
        // Raised before anything else runs, because routines compare their parking frame with this
        // number.
        time.FrameCount++;
        time.UnscaledDeltaTime = dt;
        time.UnscaledTimeExact += dt;
        // Real and game time part here: with dt 0.02 and a TimeScale of 0.5, unscaled time gains
        // 0.02 and game time 0.01. At a scale of 0 game time stands still.
        time.FrameDelta = dt * time.TimeScale;
        time.GameTimeExact += time.FrameDelta;

        // 1. Input.
        Input.BeginFrame(dt);
        Stage(FrameStage.InputReady);

        // 2. Start steps.
        RunStarts();

        // 3. Physics in fixed steps of game time.
        RunPhysics();

        // 4. Frame steps.
        ForEachRunning(frameSteps, Moment.Frame, "Frame");

        // 5. Routines, scheduled calls, work from other threads.
        long mark = Profile != null ? FrameProfile.Now : 0;
        Routines.ResumeWaiting();
        Calls.RunDue();
        Dispatcher.Drain(this);
        Profile?.Add(typeof(Runtime), "RoutinesAndCalls", FrameProfile.Now - mark);

        // 6. After-frame steps.
        ForEachRunning(afterFrameSteps, Moment.AfterFrame, "AfterFrame");

        // 7. GUI passes.
        Stage(FrameStage.BeforeGui);
        ForEachRunning(guiSteps, Moment.Gui, "Gui");
        Stage(FrameStage.AfterGui);

        // 8. Render.
        Stage(FrameStage.Render);
        Renderer?.Invoke();

        // 9. End of frame routines.
        mark = Profile != null ? FrameProfile.Now : 0;
        Routines.ResumeEndOfFrame();

        // 10. Destroys, then scene loads.
        ProcessDestroys();
        Profile?.Add(typeof(Runtime), "EndOfFrameRoutinesAndDestroys", FrameProfile.Now - mark);
        Stage(FrameStage.EndOfFrame);
        // Loads come after destroys, so objects already due to go have had their callbacks before
        // the scene changes.
        if (Scenes.LoadPending) Scenes.ProcessRequests();
        Input.EndFrame();
    }

    void Stage(FrameStage stage)
    {
        // The timed and untimed loops make the same calls in the same order; the profile is read
        // once so that one stage is measured into one profile.
        if (Profile is { } profile)
        {
            for (int i = 0; i < systems.Count; i++)
            {
                long start = FrameProfile.Now;
                systems[i].OnFrameStage(stage);
                profile.Add(systems[i].GetType(), StageNames[(int)stage], FrameProfile.Now - start);
            }
            return;
        }
        for (int i = 0; i < systems.Count; i++) systems[i].OnFrameStage(stage);
    }

    /// <summary>
    /// Indexed by the enum's numeric value, which works as long as the FrameStage values count up
    /// from 0 without gaps.
    /// </summary>
    static readonly string[] StageNames = Enum.GetNames<FrameStage>();

    void RunStarts()
    {
        if (startsQueued == 0) return;
        // Behaviours queued while starting (objects made in a start step) start this frame too.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared before the checks: a behaviour that is disabled when its turn comes leaves
            // the queue unstarted, and the next EnableNow can queue it again.
            b.queuedStart = false;
            if (b.started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            // Set before the call, so a start step that throws is not tried again.
            b.started = true;
            Invoke(b, Moment.Started);
        }
        startQueue.Clear();
        startsQueued = 0;
    }

    void RunPhysics()
    {
        var time = Time;
        // While the game is frozen the physics stages are not sent either, and the accumulator
        // keeps its remainder for later.
        if (time.TimeScale <= 0f) return;
        // Unused time carries over: with a step of 0.02 and frames of 0.05, the first frame runs 2
        // steps and leaves 0.01, and the next has 0.06 and runs 3.
        time.Accumulator += time.FrameDelta;
        double step = time.FixedDeltaTime;
        int steps = 0;
        Stage(FrameStage.PhysicsBegin);
        // The small tolerance lets a step through when rounding leaves the accumulator a hair
        // short of it, as repeated subtraction can. The remainder may then be slightly below zero
        // and is carried along.
        while (time.Accumulator >= step - 1e-9 && steps < time.MaxStepsPerFrame)
        {
            // A step that froze the game (the bay reached) is the last: the steps still due are dropped.
            if (time.TimeScale <= 0f)
            {
                time.Accumulator = 0;
                break;
            }
            // Covers the behaviours' physics steps and the simulation, and is cleared before the
            // clocks move on.
            time.InPhysicsStep = true;
            ForEachRunning(physicsSteps, Moment.PhysicsStep, "PhysicsStep");
            Stage(FrameStage.PhysicsSimulate);
            time.InPhysicsStep = false;
            time.Accumulator -= step;
            time.PhysicsTime += step;
            steps++;
        }
        // Too far behind: drop the backlog rather than spiral.
        if (time.Accumulator >= step) time.Accumulator = 0;
        Stage(FrameStage.PhysicsDone);
    }

    void ForEachRunning(List<Behaviour> list, Action<Behaviour> moment, string momentName)
    {
        var profile = Profile;
        // New behaviours are appended; they have not started, so the count can be read each turn.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            // A behaviour made during a frame step is skipped here until RunStarts has started it,
            // which is next frame. The flags are read at its turn, so one disabled earlier in the
            // same pass is skipped too.
            if (!b.started || !b.enabledCalled || b.IsDestroyed) continue;
            if (profile == null) Invoke(b, moment);
            else
            {
                long start = FrameProfile.Now;
                Invoke(b, moment);
                profile.Add(b.GetType(), momentName, FrameProfile.Now - start);
            }
        }
    }

    void ProcessDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            // The count is read each turn, so a component whose destruction is asked for by one of
            // these callbacks goes in the same pass.
            for (int i = 0; i < componentDestroyQueue.Count; i++) RemoveComponent(componentDestroyQueue[i]);
            componentDestroyQueue.Clear();
        }
        if (destroyQueue.Count > 0)
        {
            // Comes after the components, so objects queued by component callbacks are included. A
            // component queued from here on waits for the next frame.
            for (int i = 0; i < destroyQueue.Count; i++) DestroyTree(destroyQueue[i]);
            destroyQueue.Clear();
        }
        if (removedSinceCompact > 0) Compact();
    }

    /// <summary>
    /// Counts removed components and objects, so that the lists are swept only when something has
    /// gone.
    /// </summary>
    int removedSinceCompact;

    void RemoveComponent(Component c)
    {
        // A component may be queued by itself and also go down with its object; the second visit
        // ends here.
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            // Routines and scheduled calls end before the callbacks run. Disabled then comes
            // before Destroyed, each only if its counterpart, enabled or created, has happened, so
            // a behaviour that was never active gets neither.
            b.StopAllRoutines();
            b.CancelAllScheduled();
            if (b.enabledCalled) DisableNow(b);
            if (b.created) Invoke(b, Moment.Destroyed);
        }
        else if (c.GameObject.activeInHierarchy)
        {
            c.OnActiveChanged(false);
        }
        c.OnRemoved();
        // Set after the callbacks, so the behaviour does not yet count as destroyed while its own
        // last steps run.
        c.IsDestroyed = true;
        c.GameObject.components.Remove(c);
        removedSinceCompact++;
    }

    void DestroyTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        var t = go.Transform;
        // Children go before their parent. Both loops run backwards because each destroyed child
        // detaches itself and each removed component leaves the list, which would shift later
        // entries under a rising index.
        for (int i = t.ChildCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).GameObject);
        for (int i = go.components.Count - 1; i >= 0; i--) RemoveComponent(go.components[i]);
        go.IsDestroyed = true;
        go.activeInHierarchy = false;
        t.DetachFromParent();
        // The scene's list is updated at once, while the runtime's own list keeps the flagged
        // object until Compact.
        go.Scene.objects.Remove(go);
        removedSinceCompact++;
    }

    void Compact()
    {
        // Must not run inside a loop over these lists, since it would shift entries under the
        // index. The start queue is not swept, so RunStarts checks IsDestroyed itself.
        objects.RemoveAll(static o => o.IsDestroyed);
        behaviours.RemoveAll(static b => b.IsDestroyed);
        frameSteps.RemoveAll(static b => b.IsDestroyed);
        physicsSteps.RemoveAll(static b => b.IsDestroyed);
        afterFrameSteps.RemoveAll(static b => b.IsDestroyed);
        guiSteps.RemoveAll(static b => b.IsDestroyed);
        removedSinceCompact = 0;
    }

    // Scenes.

    internal void BuildScene(Scene scene, SceneDefinition def)
    {
        if (!TryBuild(scene, def.Name, def.Build, def.Fallback != null) && def.Fallback != null)
        {
            // What was made is taken down whole, and the scene's plain stand-in is built instead.
            foreach (var go in scene.objects.FindAll(static o => o.Transform.Parent == null))
            {
                // FindAll returned a new list, so DestroyTree can take objects out of the scene
                // while this loop runs. A failure with one root does not keep the others from
                // being taken down.
                try { DestroyTree(go); }
                catch (Exception e) when (!RethrowBehaviourExceptions) { Log.Error($"Scene '{def.Name}': {go.Name} could not be taken down: {e.Message}"); }
            }
            Compact();
            // Passing false means that a failure of the fallback is final and no third attempt
            // follows.
            TryBuild(scene, def.Name, def.Fallback, false);
        }
        // Systems are told about the scene even if its build action failed and was logged, so they
        // may meet a half-built one.
        foreach (var s in systems) s.OnSceneLoaded(scene);
    }

    /// <summary>Builds and brings the objects alive; false when either step threw (logged).</summary>
    bool TryBuild(Scene scene, string name, Action<Scene> build, bool hasFallback)
    {
        // Saved and restored so that a build started inside another one hands deferral back to the
        // outer scene.
        var outer = building;
        building = scene;
        builtObjects.Clear();
        string fallback = hasFallback ? "; building its fallback" : "";
        try
        {
            build(scene);
        }
        catch (Exception e) when (!RethrowBehaviourExceptions)
        {
            Log.Error($"Scene '{name}' failed to build{fallback}: {e}");
            // Without a fallback the method goes on: what was made before the exception still
            // comes alive and the result is true.
            if (hasFallback)
            {
                builtObjects.Clear();
                return false;
            }
        }
        finally
        {
            // Deferral ends before activation, so objects that created callbacks spawn in this
            // scene come alive at once instead of waiting for a list nobody reads again.
            building = outer;
        }
        // Every creation step of the new scene runs before any start step.
        var made = builtObjects.ToArray();
        builtObjects.Clear();
        try
        {
            foreach (var go in made)
            {
                // Goes through objects in creation order, each on its own and not as a tree. State
                // is checked at each turn, because an earlier callback may have destroyed or
                // switched off a later object.
                if (go.IsDestroyed || !go.activeInHierarchy) continue;
                for (int i = 0; i < go.components.Count; i++) Activate(go.components[i]);
            }
        }
        catch (Exception e) when (!RethrowBehaviourExceptions && hasFallback)
        {
            // Behaviour exceptions were already logged inside Invoke, so what arrives here comes
            // from elsewhere, such as a plain component's OnActiveChanged.
            Log.Error($"Scene '{name}' failed as its objects came alive{fallback}: {e}");
            return false;
        }
        return true;
    }

    internal void UnloadScene(Scene scene)
    {
        // A copied list of roots is needed because DestroyTree removes objects from the scene's
        // own list. Objects moved by KeepAlive are no longer in it.
        var roots = scene.objects.FindAll(o => o.Transform.Parent == null);
        foreach (var go in roots) DestroyTree(go);
        // Objects queued for destruction in the old scene are gone now.
        destroyQueue.RemoveAll(static o => o.IsDestroyed);
        // Systems are told after the objects are destroyed but before the sweep, so Objects can
        // still hold flagged entries at this point.
        foreach (var s in systems) s.OnSceneUnloaded(scene);
        Compact();
    }
}
