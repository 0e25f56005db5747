using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// The physics of one runtime, on Jitter2. Bodies, colliders and wheels register themselves when
/// their objects become active. At every fixed step (after the physics-step behaviours) it moves
/// the bodies that game code moved, runs the wheels, steps the world with the fixed step, writes
/// the moving bodies back to their transforms and then tells the objects about contacts and
/// triggers. When a scene load leaves no physics behind, the next scene starts in a fresh world.
/// </summary>
public sealed class PhysicsWorld : IRuntimeSystem, ITransformWatcher
{
    readonly Runtime runtime;
    World world = null!;
    ContactDispatcher contacts;
    TriggerTracker triggers = null!;
    readonly List<RigidBody> bodies = [];
    readonly List<Collider> standing = [];
    readonly List<WheelCollider> wheels = [];
    readonly List<Terrain> terrains = [];
    readonly List<Collider> scratchColliders = [];
    readonly List<RigidBodyShape> scratchShapes = [];
    readonly List<(Collider Collider, RigidBodyShape Shape, Vector3 Position, Quaternion Rotation)> scratchParts = [];
    readonly BroadPhaseLayers broadPhase;
    int nextColliderId = 1;
    float dampingStep = -1f;
    bool pollStanding = true;
    /// <summary>A standing collider's object moved since the last look: most frames nothing standing moves.</summary>
    bool standingMoved;
    /// <summary>The wheels are casting (their rays are part of the step, not the game's).</summary>
    bool inStep;
    Vector3 gravity = new(0f, -9.81f, 0f);

    // Ray cast state for the cached filters (one thread runs the game).
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    int rayMask;
    bool rayTriggers;
    JBody? rayIgnore;

    PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        Layers = new LayerMatrix();
        broadPhase = new BroadPhaseLayers(this);
        contacts = new ContactDispatcher(this, runtime);
        rayPre = RayPre;
        rayPost = RayPost;
        CreateWorld();
    }

    /// <summary>The physics of a runtime, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        var world = runtime.GetSystem<PhysicsWorld>();
        if (world != null) return world;
        world = new PhysicsWorld(runtime);
        runtime.AddSystem(world);
        return world;
    }

    public Runtime Runtime => runtime;
    public LayerMatrix Layers { get; }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = value.ToJ();
        }
    }

    /// <summary>Exact repeats of a run (slightly slower).</summary>
    public bool Deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    public int BodyCount => bodies.Count;
    public int StandingColliderCount => standing.Count;
    public IReadOnlyList<RigidBody> Bodies => bodies;
    internal IReadOnlyList<Collider> StandingColliders => standing;
    public IReadOnlyList<WheelCollider> Wheels => wheels;
    public long StepCount { get; private set; }
    /// <summary>Stopwatch ticks spent in the last step (the whole of it, wheels and notifications too).</summary>
    public long LastStepTicks { get; private set; }
    /// <summary>Of those, the ticks of Jitter2's own step (measured only while <see cref="Timings"/> is set).</summary>
    public long LastEngineStepTicks { get; private set; }
    /// <summary>Stopwatch ticks of every step so far, for frame statistics.</summary>
    public long TotalStepTicks { get; private set; }

    /// <summary>
    /// Frames and fixed steps do not line up (100 steps a second, 60 frames), so moving bodies would
    /// advance one step in some frames and two in others. When on, between the frame's steps and the
    /// next frame's, every moving body's transform shows its pose between its last two steps, by how
    /// far the clock has run into the next step; physics always continues from the stepped pose.
    /// The window turns it on; headless runs leave it off so transforms are exactly the stepped poses.
    /// </summary>
    public bool SmoothForDrawing { get; set; }

    /// <summary>The first active terrain, if any.</summary>
    public Terrain? ActiveTerrain => terrains.Count > 0 ? terrains[0] : null;

    internal World Jitter => world;

    /// <summary>When set, the parts of every step and the game's rays are timed into it.</summary>
    internal PhysicsTimings? Timings { get; set; }

    /// <summary>When set, every ray cast is written down (benchmarks replay them elsewhere).</summary>
    internal List<(Vector3 Origin, Vector3 Direction, float MaxDistance)>? RayLog { get; set; }

    void CreateWorld()
    {
        world = new World { Gravity = gravity.ToJ(), AllowDeactivation = true };
        world.SolverIterations = (8, 4);
        world.BroadPhaseFilter = broadPhase;
        contacts.Clear();
        triggers = new TriggerTracker(this, runtime, world.NarrowPhaseFilter);
        world.NarrowPhaseFilter = triggers;
        // Made at the new world's first step, on the thread that steps it (the first scene of a
        // window run is built on another).
        threadRoomMade = false;
    }

    // The frame.

    public void OnFrameStage(FrameStage stage)
    {
        if (stage == FrameStage.InputReady) pollStanding = true;
        else if (stage == FrameStage.PhysicsSimulate) Step(runtime.Time.FixedDeltaTime);
        else if (stage == FrameStage.PhysicsBegin)
        {
            for (int i = 0; i < bodies.Count; i++) bodies[i].RestoreSteppedPose();
        }
        else if (stage == FrameStage.PhysicsDone && SmoothForDrawing)
        {
            float alpha = (float)Math.Clamp(runtime.Time.Accumulator / runtime.Time.FixedDeltaTime, 0.0, 1.0);
            for (int i = 0; i < bodies.Count; i++) bodies[i].ShowBetweenSteps(alpha);
        }
    }

    bool threadRoomMade;

    public void OnSceneLoaded(Scene scene) => JitterRoom.ForBodies(world, world.RigidBodies.Count);

    public void OnSceneUnloaded(Scene scene)
    {
        // A load that left nothing behind starts the next scene in a clean world.
        if (bodies.Count == 0 && standing.Count == 0 && wheels.Count == 0)
        {
            world.Dispose();
            CreateWorld();
        }
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        if (!threadRoomMade)
        {
            threadRoomMade = true;
            JitterRoom.ForWorld(world);
        }
        var timings = Timings;
        long start = Stopwatch.GetTimestamp();
        if (dt != dampingStep)
        {
            dampingStep = dt;
            for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyDamping();
        }
        if (pollStanding)
        {
            pollStanding = false;
            if (standingMoved)
            {
                standingMoved = false;
                for (int i = 0; i < standing.Count; i++) SyncStaticPose(standing[i]);
            }
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt);
        long synced = timings != null ? Stopwatch.GetTimestamp() : 0;
        for (int i = 0; i < terrains.Count; i++) terrains[i].ground?.Update(bodies, dt);
        long terrained = timings != null ? Stopwatch.GetTimestamp() : 0;
        inStep = true;
        for (int i = 0; i < wheels.Count; i++) wheels[i].ResolveBody();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].wheels.Count > 0) WheelSolver.Step(bodies[i], dt, this);
        inStep = false;
        long engineStart = timings != null ? Stopwatch.GetTimestamp() : 0;
        world.Step(dt, false);
        long engineEnd = timings != null ? Stopwatch.GetTimestamp() : 0;
        triggers.AfterStep();
        for (int i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        StepCount++;
        long written = timings != null ? Stopwatch.GetTimestamp() : 0;
        contacts.Dispatch(StepCount);
        triggers.Dispatch(StepCount);
        long end = Stopwatch.GetTimestamp();
        LastStepTicks = end - start;
        TotalStepTicks += LastStepTicks;
        if (timings == null) return;
        LastEngineStepTicks = engineEnd - engineStart;
        timings.Sync += synced - start;
        timings.Terrain += terrained - synced;
        timings.Wheels += engineStart - terrained;
        timings.Engine += LastEngineStepTicks;
        timings.WriteBack += written - engineEnd;
        timings.Notify += end - written;
    }

    // Ray casts.

    /// <summary>
    /// The nearest collider along a ray, within <paramref name="maxDistance"/>, on the layers of
    /// <paramref name="layerMask"/>. A ray that starts inside a collider does not hit that one.
    /// Triggers are skipped unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, bool hitTriggers = false) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, JBody? ignore)
    {
        var timings = Timings;
        if (timings == null) return Cast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, ignore);
        long start = Stopwatch.GetTimestamp();
        bool found = Cast(origin, direction, out hit, maxDistance, layerMask, hitTriggers, ignore);
        long ticks = Stopwatch.GetTimestamp() - start;
        if (inStep) timings.WheelRays += ticks;
        else
        {
            timings.Rays += ticks;
            timings.RayCount++;
        }
        return found;
    }

    bool Cast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers, JBody? ignore)
    {
        hit = default;
        RayLog?.Add((origin, direction, maxDistance));
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        var dir = direction / length;
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        rayIgnore = ignore;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance))
            found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out proxy, out normal, out lambda);
        else
            found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        rayIgnore = null;
        Collider? collider = found && proxy is RigidBodyShape shape ? ColliderOf(shape) : null;
        if (collider == null) lambda = maxDistance;
        var hitNormal = normal.ToVector3();
        // Ground away from every body is not in the engine's tree: the terrains answer for it.
        for (int i = 0; i < terrains.Count; i++)
        {
            var terrain = terrains[i];
            var ground = terrain.ground;
            if (ground == null || !PhysicsLayers.Contains(layerMask, terrain.Layer) || (terrain.IsTrigger && !hitTriggers)) continue;
            if (ground.Raycast(origin, dir, lambda, out float d, out var n) && d < lambda - 1e-4f)
            {
                collider = terrain;
                lambda = d;
                hitNormal = n;
            }
        }
        if (collider == null) return false;
        hit = new RaycastHit(origin + dir * lambda, hitNormal, lambda, collider);
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || shape.RigidBody == rayIgnore) return false;
        var c = ColliderOf(shape);
        return c != null && (rayTriggers || !c.IsTrigger) && PhysicsLayers.Contains(rayMask, c.Layer);
    }

    // A ray from inside a shape reports it at distance 0 with no normal: not a hit for the game.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    // Who owns what.

    internal Collider? ColliderOf(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body == null) return null;
        return body.Tag switch
        {
            Collider c => c,
            RigidBody rb => FindByShape(rb, shape.ShapeId),
            _ => null,
        };
    }

    internal Collider? ColliderOf(JBody body, ulong key1, ulong key2) => body.Tag switch
    {
        Collider c => c,
        RigidBody rb => FindByShape(rb, key1) ?? FindByShape(rb, key2),
        _ => null,
    };

    static Collider? FindByShape(RigidBody rb, ulong shapeId)
    {
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Owns(shapeId)) return list[i];
        return null;
    }

    // Bodies.

    internal void AddBody(RigidBody rb)
    {
        if (rb.body != null) return;
        rb.world = this;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.BeginCollide += contacts.OnBegin;
        body.EndCollide += contacts.OnEnd;
        rb.body = body;
        bodies.Add(rb);
        // Take over the colliders below it that had no body (standing ones, or ones waiting for it).
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (!c.active || c.attached != null || NearestBody(c) != rb || !c.CanBeDynamic) continue;
            Unbind(c);
            c.attached = rb;
            rb.colliders.Add(c);
        }
        scratchColliders.Clear();
        rb.ApplyAll();
        RebuildBody(rb);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var body = rb.body;
        if (body == null) return;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            contacts.Forget(c);
            triggers.Forget(c);
            c.shapes.Clear();
            c.attached = null;
        }
        scratchColliders.Clear();
        scratchColliders.AddRange(rb.colliders);
        rb.colliders.Clear();
        world.Remove(body);
        rb.body = null;
        bodies.Remove(rb);
        for (int i = 0; i < rb.wheels.Count; i++) rb.wheels[i].DetachFrom(rb);
        rb.wheels.Clear();
        // Colliders still in use stand on their own now (or join a body further up).
        rb.leaving = true;
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.active && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) Bind(c);
        }
        rb.leaving = false;
        scratchColliders.Clear();
    }

    /// <summary>The body a collider belongs to: the nearest one on it or above it, not one leaving the world.</summary>
    static RigidBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<RigidBody>();
            if (rb != null && !rb.IsDestroyed && !rb.leaving) return rb;
        }
        return null;
    }

    /// <summary>Builds the body's shapes from its colliders, its mass spread and its pose.</summary>
    internal void RebuildBody(RigidBody rb)
    {
        var body = rb.body;
        if (body == null) return;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            contacts.Forget(rb.colliders[i]);
            triggers.Forget(rb.colliders[i]);
            rb.colliders[i].shapes.Clear();
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var frame = rb.Transform;
        var framePosition = frame.Position;
        var inverse = Quaternion.Inverse(frame.Rotation);
        scratchParts.Clear();
        float total = 0f;
        var weighted = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        float friction = 0f, restitution = 0f;
        for (int i = 0; i < rb.colliders.Count; i++)
        {
            var c = rb.colliders[i];
            if (!c.Enabled) continue;
            var shape = c.CreateConvexShape(c.Transform.LossyScale);
            if (shape == null) continue;
            var position = Vector3.Transform(c.Transform.TransformPoint(c.Center) - framePosition, inverse);
            var rotation = Quaternion.Normalize(inverse * c.Transform.Rotation);
            scratchParts.Add((c, shape, position, rotation));
            // Mass spread of the part about the body's origin, at unit density.
            Place(shape, position, rotation).CalculateMassInertia(out var partInertia, out var partCenter, out float partMass);
            total += partMass;
            weighted += partCenter.ToVector3() * partMass;
            inertia += partInertia;
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Restitution);
        }
        if (total > 0f)
        {
            var centroid = weighted / total;
            if (!rb.HasCustomCenterOfMass) rb.SetComputedCenterOfMass(centroid);
            // Inertia about the colliders' own centre: moving the centre of mass leaves it as it is.
            var c = centroid.ToJ();
            var shift = JSymmetricMatrix.CreateScale(new JVector(c.LengthSquared())) - JSymmetricMatrix.Outer(c);
            inertia -= shift * total;
            rb.SetUnitInertia(inertia * (1f / total));
        }
        else
        {
            if (!rb.HasCustomCenterOfMass) rb.SetComputedCenterOfMass(Vector3.Zero);
            rb.SetUnitInertia(JSymmetricMatrix.CreateScale(1f / 6f, 1f / 6f, 1f / 6f));
        }

        rb.PlaceAtTransform();
        var com = rb.CenterOfMass;
        scratchShapes.Clear();
        for (int i = 0; i < scratchParts.Count; i++)
        {
            var (c, shape, position, rotation) = scratchParts[i];
            var placed = Place(shape, position - com, rotation);
            c.shapes.Add(placed);
            scratchShapes.Add(placed);
        }
        scratchParts.Clear();
        if (scratchShapes.Count > 0) body.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        scratchShapes.Clear();
        body.Friction = total > 0f ? friction : 0.5f;
        body.Restitution = restitution;
        rb.ApplyAll();
    }

    static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && position.LengthSquared() < 1e-12f) return shape;
        return turned
            ? new TransformedShape(shape, position.ToJ(), rotation.ToJMatrix())
            : new TransformedShape(shape, position.ToJ());
    }

    // Colliders.

    internal void AddCollider(Collider c)
    {
        c.world = this;
        if (c.id == 0) c.id = nextColliderId++;
        c.active = true;
        if (c is Terrain t && !terrains.Contains(t)) terrains.Add(t);
        Bind(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.active) return;
        c.active = false;
        if (c is Terrain t) terrains.Remove(t);
        Unbind(c);
    }

    /// <summary>The hit area was switched on or off.</summary>
    internal void RefreshCollider(Collider c)
    {
        if (!c.active) return;
        if (c.Enabled) Bind(c);
        else Unbind(c);
    }

    /// <summary>Shape, layer or material changed.</summary>
    internal void RebuildCollider(Collider c)
    {
        if (!c.active || !c.Enabled) return;
        if (c.attached != null) RebuildBody(c.attached);
        else
        {
            Unbind(c);
            Bind(c);
        }
    }

    void Bind(Collider c)
    {
        if (!c.Enabled || c.attached != null || c.staticBody != null) return;
        var rb = NearestBody(c);
        if (rb != null && c.CanBeDynamic)
        {
            // Its body will take it when the body comes into the world.
            if (rb.body == null) return;
            c.attached = rb;
            if (!rb.colliders.Contains(c)) rb.colliders.Add(c);
            RebuildBody(rb);
            return;
        }
        if (rb != null && c is MeshCollider)
            Log.Warning($"{c.Name}: a triangle mesh cannot move with a body; it stands still (make it convex)");
        CreateStanding(c);
    }

    void Unbind(Collider c)
    {
        contacts.Forget(c);
        triggers.Forget(c);
        if (c.attached != null)
        {
            var rb = c.attached;
            c.attached = null;
            rb.colliders.Remove(c);
            c.shapes.Clear();
            RebuildBody(rb);
            return;
        }
        if (c.staticBody != null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
            standing.Remove(c);
            if (c is Terrain terrain) terrain.ground = null;
            if (!StandsOn(c.GameObject)) c.Transform.Watcher = null;
        }
        c.shapes.Clear();
    }

    /// <summary>The object still has a standing collider.</summary>
    static bool StandsOn(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { staticBody: not null }) return true;
        return false;
    }

    void ITransformWatcher.Moved(Transform transform) => standingMoved = true;

    void CreateStanding(Collider c)
    {
        if (c is Terrain terrain && CreateGround(terrain)) return;
        var t = c.Transform;
        bool turns = c.FollowsRotationAndScale;
        scratchShapes.Clear();
        c.CreateStaticShapes(scratchShapes, turns ? t.LossyScale : Vector3.One);
        if (scratchShapes.Count == 0) return;
        var body = world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        c.placedPosition = t.Position;
        c.placedRotation = turns ? t.Rotation : Quaternion.Identity;
        c.placedVersion = t.Version;
        t.Watcher = this;
        body.Position = c.placedPosition.ToJ();
        body.Orientation = c.placedRotation.ToJ();
        body.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        c.shapes.AddRange(scratchShapes);
        scratchShapes.Clear();
        c.staticBody = body;
        standing.Add(c);
    }

    /// <summary>A terrain stands as a body whose triangles come and go with the bodies near them.</summary>
    bool CreateGround(Terrain terrain)
    {
        var body = world.CreateRigidBody();
        var ground = TerrainTriangles.Create(body, terrain.Data);
        if (ground == null)
        {
            world.Remove(body);
            return false;
        }
        body.Tag = terrain;
        body.MotionType = MotionType.Static;
        terrain.placedPosition = terrain.Transform.Position;
        terrain.placedRotation = Quaternion.Identity;
        terrain.placedVersion = terrain.Transform.Version;
        terrain.Transform.Watcher = this;
        body.Position = terrain.placedPosition.ToJ();
        body.Friction = terrain.Friction;
        body.Restitution = terrain.Restitution;
        terrain.ground = ground;
        terrain.staticBody = body;
        JitterRoom.ForTerrain(world, body, TerrainTriangles.LiveRoom);
        standing.Add(terrain);
        return true;
    }

    /// <summary>A standing collider whose object was moved takes the new pose.</summary>
    internal void SyncStaticPose(Collider c)
    {
        var body = c.staticBody;
        if (body == null) return;
        var t = c.Transform;
        if (t.Version == c.placedVersion) return;
        c.placedVersion = t.Version;
        var position = t.Position;
        var rotation = c.FollowsRotationAndScale ? t.Rotation : Quaternion.Identity;
        if (position == c.placedPosition && rotation == c.placedRotation) return;
        c.placedPosition = position;
        c.placedRotation = rotation;
        body.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
    }

    // Wheels.

    internal void AddWheel(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel)) wheels.Add(wheel);
    }

    internal void RemoveWheel(WheelCollider wheel) => wheels.Remove(wheel);

    /// <summary>Layers: pairs whose layers do not collide are never tested.</summary>
    sealed class BroadPhaseLayers(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (owner.Layers.AllCollide) return true;
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var ca = owner.ColliderOf(a);
            var cb = owner.ColliderOf(b);
            return ca == null || cb == null || owner.Layers.Collide(ca.Layer, cb.Layer);
        }
    }
}
