using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Makes an object move under physics: its colliders (on it and on its children) become one body.
/// A moving body writes its pose to the transform after every physics step; moving the transform
/// from game code puts the body there. A kinematic body follows its transform and pushes others.
/// Velocities are in units and radians per second, in world axes.
/// </summary>
public sealed class RigidBody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool continuousCollision;
    RigidBodyConstraints constraints;
    Vector3 centerOfMass;
    bool customCenterOfMass;
    float sleepThreshold = 0.05f;
    float sleepTime = 1f;
    Vector3 pendingVelocity, pendingAngularVelocity;
    /// <summary>Inertia about the centre of mass for a mass of 1, from the colliders.</summary>
    JSymmetricMatrix unitInertia = JSymmetricMatrix.CreateScale(1f / 6f, 1f / 6f, 1f / 6f);
    bool sprungMassesDirty = true;

    internal PhysicsWorld? world;
    internal JBody? body;
    /// <summary>Set while it leaves the world, so its colliders do not wait for it.</summary>
    internal bool leaving;
    internal List<Collider> colliders = [];
    internal List<WheelCollider> wheels = [];
    /// <summary>The transform pose this body last wrote or took, to notice game code moving it.</summary>
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation = Quaternion.Identity;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) return;
            mass = value;
            sprungMassesDirty = true;
            ApplyMass();
        }
    }

    /// <summary>Linear drag: the share of velocity lost per second.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag: the share of spin lost per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            ApplyGravity();
        }
    }

    /// <summary>Moved only by its transform; pushes moving bodies and is not pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            syncedPosition = Transform.Position;
            syncedRotation = Transform.Rotation;
        }
    }

    /// <summary>Sweeps fast bodies so they do not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (body != null) body.EnableCcd = value;
        }
    }

    /// <summary>Axes the simulation may not move. <see cref="RigidBodyConstraints.FreezeAll"/> holds the body where it is.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            ApplyConstraints();
        }
    }

    /// <summary>Centre of mass in the object's own coordinates (unscaled). Set by hand, it stays where it is put.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) return;
            centerOfMass = value;
            customCenterOfMass = true;
            world?.RebuildBody(this);
        }
    }

    /// <summary>Back to the centre of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        world?.RebuildBody(this);
    }

    internal bool HasCustomCenterOfMass => customCenterOfMass;

    internal void SetComputedCenterOfMass(Vector3 value) => centerOfMass = value;

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    public Vector3 Velocity
    {
        get => body == null ? pendingVelocity : body.Velocity.ToVector3();
        set
        {
            if (body == null) pendingVelocity = value;
            else if (!isKinematic)
            {
                body.Velocity = value.ToJ();
                if (value != Vector3.Zero) body.SetActivationState(true);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => body == null ? pendingAngularVelocity : body.AngularVelocity.ToVector3();
        set
        {
            if (body == null) pendingAngularVelocity = value;
            else if (!isKinematic)
            {
                body.AngularVelocity = value.ToJ();
                if (value != Vector3.Zero) body.SetActivationState(true);
            }
        }
    }

    /// <summary>Below this speed (units and radians per second) for <see cref="SleepTime"/> the body sleeps.</summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set
        {
            sleepThreshold = Math.Max(0f, value);
            ApplySleep();
        }
    }

    public float SleepTime
    {
        get => sleepTime;
        set
        {
            sleepTime = Math.Max(0f, value);
            ApplySleep();
        }
    }

    public bool IsSleeping => body != null && !body.IsActive;

    /// <summary>In the world now (its object is active).</summary>
    public bool IsInWorld => body != null;

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    public IReadOnlyList<Collider> Colliders => colliders;

    // Forces.

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force)) return;
        ChangeVelocity(LinearChange(force, mode), Vector3.Zero);
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(localForce), mode);

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(force) || body == null) return;
        var linear = LinearChange(force, mode);
        var arm = position - body.Position.ToVector3();
        // The turning part as a torque of the same mode.
        var torque = Vector3.Cross(arm, force);
        ChangeVelocity(linear, AngularChange(torque, mode));
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed(torque)) return;
        ChangeVelocity(Vector3.Zero, AngularChange(torque, mode));
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Transform.TransformDirection(localTorque), mode);

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return pendingVelocity;
        return body.Velocity.ToVector3() + Vector3.Cross(body.AngularVelocity.ToVector3(), worldPoint - body.Position.ToVector3());
    }

    /// <summary>Moves a kinematic body to a pose over the next physics step (others are teleported).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    bool CanBePushed(Vector3 v) =>
        body != null && !isKinematic && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v != Vector3.Zero;

    float StepSeconds => Runtime.Time.FixedDeltaTime;

    Vector3 LinearChange(Vector3 force, ForceMode mode) => mode switch
    {
        ForceMode.Force => force * (StepSeconds / mass),
        ForceMode.Acceleration => force * StepSeconds,
        ForceMode.Impulse => force / mass,
        _ => force,
    };

    Vector3 AngularChange(Vector3 torque, ForceMode mode)
    {
        if (body == null) return Vector3.Zero;
        ref var data = ref body.Data;
        return mode switch
        {
            ForceMode.Force => JitterConvert.Transform(data.InverseInertiaWorld, torque) * StepSeconds,
            ForceMode.Acceleration => torque * StepSeconds,
            ForceMode.Impulse => JitterConvert.Transform(data.InverseInertiaWorld, torque),
            _ => torque,
        };
    }

    /// <summary>An impulse at a world point (the wheels push the car this way).</summary>
    internal void ApplyImpulseAt(Vector3 impulse, Vector3 point)
    {
        if (body == null || isKinematic) return;
        ref var data = ref body.Data;
        var dv = impulse / mass;
        var dw = JitterConvert.Transform(data.InverseInertiaWorld, Vector3.Cross(point - body.Position.ToVector3(), impulse));
        ChangeVelocity(dv, dw);
    }

    void ChangeVelocity(Vector3 dv, Vector3 dw)
    {
        var b = body!;
        // The setters drop frozen axes, so constraints hold against every push.
        if (dv != Vector3.Zero) b.Velocity = (b.Velocity.ToVector3() + dv).ToJ();
        if (dw != Vector3.Zero) b.AngularVelocity = (b.AngularVelocity.ToVector3() + dw).ToJ();
        if (!b.IsActive) b.SetActivationState(true);
    }

    // Set-up from the world.

    internal void SetUnitInertia(in JSymmetricMatrix inertia) => unitInertia = inertia;

    internal void ApplyAll()
    {
        if (body == null) return;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyGravity();
        body.EnableCcd = continuousCollision;
        ApplyMass();
        ApplyDamping();
        ApplyConstraints();
        ApplySleep();
        if (!isKinematic)
        {
            if (pendingVelocity != Vector3.Zero) body.Velocity = pendingVelocity.ToJ();
            if (pendingAngularVelocity != Vector3.Zero) body.AngularVelocity = pendingAngularVelocity.ToJ();
        }
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
        sprungMassesDirty = true;
    }

    /// <summary>A body on wheels gets its gravity from the wheel solver, which must see it to hold the car on a slope.</summary>
    void ApplyGravity()
    {
        if (body != null) body.AffectedByGravity = useGravity && wheels.Count == 0;
    }

    /// <summary>
    /// Sets the velocity without waking the body, so a car the wheels hold still can fall asleep.
    /// Frozen axes are dropped here, as the engine's own setters would.
    /// </summary>
    internal void SetVelocityQuietly(Vector3 linear, Vector3 angular)
    {
        if (body == null) return;
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0) linear.X = 0f;
        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0) linear.Y = 0f;
        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0) linear.Z = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) angular.X = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) angular.Y = 0f;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) angular.Z = 0f;
        ref var data = ref body.Data;
        data.Velocity = linear.ToJ();
        data.AngularVelocity = angular.ToJ();
    }

    void ApplyMass()
    {
        if (body == null) return;
        var inertia = unitInertia * mass;
        body.SetMassInertia(inertia, mass, false);
    }

    internal void ApplyDamping()
    {
        if (body == null) return;
        float dt = Runtime.Time.FixedDeltaTime;
        body.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    void ApplySleep()
    {
        if (body == null) return;
        body.DeactivationThreshold = (sleepThreshold, sleepThreshold);
        body.DeactivationTime = TimeSpan.FromSeconds(sleepTime);
    }

    void ApplyConstraints()
    {
        if (body == null) return;
        var allowed = MotionAxes.All;
        if ((constraints & RigidBodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((constraints & RigidBodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((constraints & RigidBodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if ((constraints & RigidBodyConstraints.FreezeRotationX) != 0) allowed &= ~MotionAxes.AngularX;
        if ((constraints & RigidBodyConstraints.FreezeRotationY) != 0) allowed &= ~MotionAxes.AngularY;
        if ((constraints & RigidBodyConstraints.FreezeRotationZ) != 0) allowed &= ~MotionAxes.AngularZ;
        body.AllowedMotion = allowed;
    }

    // The physics step.

    /// <summary>Before a step: follow the transform (kinematic) or notice that game code moved it.</summary>
    internal void BeforeStep(float dt)
    {
        var b = body!;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (isKinematic)
        {
            // Reach the transform's pose by the end of the step, so contacts see a real motion.
            var target = position + Vector3.Transform(centerOfMass, rotation);
            var v = (target - b.Position.ToVector3()) / dt;
            var delta = rotation * Quaternion.Inverse(b.Orientation.ToQuaternion());
            if (delta.W < 0) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var axis = new Vector3(delta.X, delta.Y, delta.Z);
            var w = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
            b.Velocity = v.ToJ();
            b.AngularVelocity = w.ToJ();
            return;
        }
        if (position != syncedPosition || rotation != syncedRotation) Teleport(position, rotation);
    }

    void Teleport(Vector3 position, Quaternion rotation)
    {
        var b = body!;
        b.Orientation = rotation.ToJ();
        b.Position = (position + Vector3.Transform(centerOfMass, rotation)).ToJ();
        b.SetActivationState(true);
        syncedPosition = position;
        syncedRotation = rotation;
    }

    /// <summary>After a step: write the pose of a moving body to its transform.</summary>
    internal void AfterStep()
    {
        var b = body!;
        if (isKinematic)
        {
            syncedPosition = Transform.Position;
            syncedRotation = Transform.Rotation;
            return;
        }
        if (!b.IsActive)
        {
            hasStepFrom = false;
            return;
        }
        stepFromPosition = syncedPosition;
        stepFromRotation = syncedRotation;
        hasStepFrom = true;
        var rotation = b.Orientation.ToQuaternion();
        var t = Transform;
        t.Rotation = rotation;
        t.Position = b.Position.ToVector3() - Vector3.Transform(centerOfMass, rotation);
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
    }

    // Smooth drawing: the transform shows a pose between the last two steps until physics runs again.

    Vector3 stepFromPosition;
    Quaternion stepFromRotation = Quaternion.Identity;
    bool hasStepFrom;
    Vector3 shownPosition;
    Quaternion shownRotation;
    bool showing;

    internal void ShowBetweenSteps(float alpha)
    {
        if (!hasStepFrom || isKinematic || body == null) return;
        var t = Transform;
        // Moved by game code since the step: that pose stands.
        if (t.Position != syncedPosition || t.Rotation != syncedRotation) return;
        t.Position = Vector3.Lerp(stepFromPosition, syncedPosition, alpha);
        t.Rotation = Quaternion.Slerp(stepFromRotation, syncedRotation, alpha);
        shownPosition = t.Position;
        shownRotation = t.Rotation;
        showing = true;
    }

    internal void RestoreSteppedPose()
    {
        if (!showing) return;
        showing = false;
        var t = Transform;
        // Moved by game code meanwhile: the next step takes that as a teleport, as always.
        if (t.Position != shownPosition || t.Rotation != shownRotation) return;
        t.Rotation = syncedRotation;
        t.Position = syncedPosition;
        syncedPosition = t.Position;
        syncedRotation = t.Rotation;
    }

    /// <summary>Puts the body's pose at its transform (after it was built or rebuilt).</summary>
    internal void PlaceAtTransform()
    {
        var b = body!;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        b.Orientation = rotation.ToJ();
        b.Position = (position + Vector3.Transform(centerOfMass, rotation)).ToJ();
        syncedPosition = position;
        syncedRotation = rotation;
        sprungMassesDirty = true;
    }

    // Wheels: how much of the body each wheel carries at rest.

    internal void AddWheel(WheelCollider wheel)
    {
        if (!wheels.Contains(wheel)) wheels.Add(wheel);
        sprungMassesDirty = true;
        ApplyGravity();
    }

    internal void RemoveWheel(WheelCollider wheel)
    {
        if (wheels.Remove(wheel)) sprungMassesDirty = true;
        ApplyGravity();
    }

    /// <summary>Shares of the mass by where the wheels stand around the centre of mass.</summary>
    internal void UpdateSprungMasses()
    {
        if (!sprungMassesDirty) return;
        sprungMassesDirty = false;
        int n = wheels.Count;
        if (n == 0) return;
        var inverse = Quaternion.Inverse(Transform.Rotation);
        var com = WorldCenterOfMass;
        float left = float.MaxValue, right = float.MinValue, back = float.MaxValue, front = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = wheels[i].LocalMountRelativeTo(com, inverse);
            left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            back = MathF.Min(back, p.Z); front = MathF.Max(front, p.Z);
        }
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = wheels[i].LocalMountRelativeTo(com, inverse);
            float w = Share(p.X, left, right) * Share(p.Z, back, front);
            wheels[i].sprungMass = w;
            total += w;
        }
        for (int i = 0; i < n; i++)
            wheels[i].sprungMass = total > 1e-6f ? mass * wheels[i].sprungMass / total : mass / n;
    }

    /// <summary>Lever rule: a wheel at one end of [lo, hi] carries the share of the other end's distance to the centre (at 0).</summary>
    static float Share(float p, float lo, float hi)
    {
        float span = hi - lo;
        if (span < 1e-3f) return 1f;
        float towardHigh = Math.Clamp(-lo / span, 0f, 1f);
        float at = Math.Clamp((p - lo) / span, 0f, 1f);
        return at * towardHigh + (1f - at) * (1f - towardHigh);
    }

    // Life in the world.

    protected internal override void OnActiveChanged(bool nowActive)
    {
        if (nowActive) PhysicsWorld.Of(Runtime).AddBody(this);
        else world?.RemoveBody(this);
    }

    protected internal override void OnRemoved() => world?.RemoveBody(this);

    protected internal override void OnCopied(Component original)
    {
        world = null;
        body = null;
        colliders = [];
        wheels = [];
        sprungMassesDirty = true;
        if (original is RigidBody o && o.body != null)
        {
            pendingVelocity = o.Velocity;
            pendingAngularVelocity = o.AngularVelocity;
        }
    }
}
