using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A simulated wheel on an object under a <see cref="RigidBody"/> (the car). Every physics step it
/// casts a ray from its mount point (<see cref="Center"/>, the wheel centre at full compression)
/// down its object's up axis, and pushes the car's body at the ground point with a spring and
/// damper and with tyre grip forward and sideways. Torques in newton-metres, angles in degrees,
/// positive steer turns the wheel to the right.
/// </summary>
public sealed class WheelCollider : Component
{
    /// <summary>Below this speed (m/s) slip is measured against this speed: the wheel holds or creeps instead of jittering.</summary>
    public const float LowSpeed = 0.5f;
    /// <summary>The bump stop past full compression, as a multiple of the spring.</summary>
    const float BumpStopFactor = 20f;

    float radius = 0.3f;
    float mass = 20f;
    float suspensionDistance = 0.3f;
    float motorTorque, brakeTorque, steerAngle;
    bool inputsChanged = true;

    PhysicsWorld? world;
    RigidBody? body;
    internal float sprungMass;

    // State of the last step.
    float omega;
    float spin;
    float travel;
    float lastCompression;
    bool grounded;
    WheelHit hit;

    public float Radius
    {
        get => radius;
        set => radius = Math.Max(value, 0.01f);
    }

    public float Mass
    {
        get => mass;
        set => mass = Math.Max(value, 0.1f);
    }

    /// <summary>Travel of the suspension from full compression to full extension, in metres.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set => suspensionDistance = Math.Max(value, 0f);
    }

    /// <summary>The wheel centre at full compression, in the object's own coordinates.</summary>
    public Vector3 Center;
    public SuspensionSpring Suspension = new(35000f, 4500f, 0.5f);
    public WheelFrictionCurve ForwardFriction = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction = WheelFrictionCurve.DefaultSideways;
    /// <summary>How fast a wheel in the air stops spinning, in newton-metre-seconds per radian.</summary>
    public float WheelDampingRate = 0.25f;
    /// <summary>Rolling resistance as a share of the load.</summary>
    public float RollingResistance = 0.015f;

    public float MotorTorque
    {
        get => motorTorque;
        set
        {
            if (!float.IsFinite(value) || value == motorTorque) return;
            motorTorque = value;
            inputsChanged = true;
        }
    }

    public float BrakeTorque
    {
        get => brakeTorque;
        set
        {
            float v = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (v == brakeTorque) return;
            brakeTorque = v;
            inputsChanged = true;
        }
    }

    /// <summary>Degrees; positive turns the wheel to the right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set
        {
            if (!float.IsFinite(value) || value == steerAngle) return;
            steerAngle = value;
            inputsChanged = true;
        }
    }

    /// <summary>Revolutions per minute; negative when rolling backwards.</summary>
    public float Rpm => omega * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded;

    /// <summary>How far the suspension is pushed in, 0 (hanging) to <see cref="SuspensionDistance"/>.</summary>
    public float Compression => travel;

    /// <summary>The share of the car's mass this wheel carries at rest.</summary>
    public float SprungMass => sprungMass;

    public RigidBody? AttachedRigidBody => body;

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    /// <summary>Sets the spin (a car put back at its start does not keep turning its wheels).</summary>
    public void ResetSpin(float rpm = 0f) => omega = float.IsFinite(rpm) ? rpm * 2f * MathF.PI / 60f : 0f;

    /// <summary>Where the wheel is: its centre on the suspension, turned by the steer and its spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        position = t.TransformPoint(Center) - up * (suspensionDistance - travel);
        rotation = t.Rotation * Rotation.Euler(spin * Rotation.Rad2Deg, steerAngle, 0f);
    }

    internal Vector3 LocalMountRelativeTo(Vector3 worldCenterOfMass, Quaternion inverseBodyRotation) =>
        Vector3.Transform(Transform.TransformPoint(Center) - worldCenterOfMass, inverseBodyRotation);

    internal void DetachFrom(RigidBody rb)
    {
        if (body == rb) body = null;
    }

    // One physics step.

    internal void Simulate(float dt, PhysicsWorld physics)
    {
        var rb = ResolveBody();
        var jb = rb?.body;
        if (rb == null || jb == null)
        {
            grounded = false;
            return;
        }
        if (!jb.IsActive)
        {
            // A resting car stays asleep until it is driven, braked or steered anew.
            if (motorTorque != 0f || inputsChanged) rb.WakeUp();
            inputsChanged = false;
            return;
        }
        inputsChanged = false;
        rb.UpdateSprungMasses();

        var t = Transform;
        var up = t.Up;
        var mount = t.TransformPoint(Center);
        float reach = suspensionDistance + radius;
        float inertia = 0.5f * mass * radius * radius;

        if (!physics.Raycast(mount, -up, out var rayHit, reach, PhysicsLayers.DefaultRaycastLayers, false, jb))
        {
            SpinFree(dt, inertia);
            return;
        }

        var g = rb.UseGravity ? physics.Gravity : Vector3.Zero;
        float gravity = g.Length();
        float carried = sprungMass > 0f ? sprungMass : rb.Mass / Math.Max(rb.wheels.Count, 1);

        // Suspension.
        float compression = MathF.Max(reach - rayHit.Distance, 0f);
        travel = MathF.Min(compression, suspensionDistance);
        float compressionSpeed = (compression - lastCompression) / dt;
        lastCompression = compression;
        float upright = gravity > 0f ? MathF.Max(0f, -Vector3.Dot(up, g) / gravity) : 0f;
        float fz = Suspension.Spring * (travel - Suspension.TargetPosition * suspensionDistance)
            + Suspension.Damper * compressionSpeed
            + carried * gravity * upright;
        if (compression > suspensionDistance) fz += BumpStopFactor * Suspension.Spring * (compression - suspensionDistance);
        fz = MathF.Max(fz, 0f);

        // Contact frame on the ground.
        var n = rayHit.Normal;
        if (Vector3.Dot(n, up) <= 0.01f) n = up;
        var steered = Vector3.Transform(t.Forward, Quaternion.CreateFromAxisAngle(up, steerAngle * Rotation.Deg2Rad));
        var forward = steered - n * Vector3.Dot(steered, n);
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(t.Right, n));
        var side = Vector3.Normalize(Vector3.Cross(n, forward));
        var point = rayHit.Point;

        var velocity = rb.GetPointVelocity(point);
        var ground = rayHit.RigidBody;
        if (ground != null && ground != rb) velocity -= ground.GetPointVelocity(point);
        // What gravity adds over this step, so a held wheel holds against the slope as well.
        float vLong = Vector3.Dot(velocity, forward), vSide = Vector3.Dot(velocity, side);
        float gLong = Vector3.Dot(g, forward) * dt, gSide = Vector3.Dot(g, side) * dt;
        float reference = MathF.Max(MathF.Abs(vLong), LowSpeed);

        Longitudinal(dt, inertia, fz, carried, vLong + gLong, reference, out float fx, out float omegaNew, out bool held);
        float rolling = 0f;
        if (!held && RollingResistance > 0f)
        {
            float limit = RollingResistance * fz;
            rolling = Math.Clamp(-(vLong + gLong) * carried / dt, -limit, limit);
        }

        // Sideways: implicit in the slip, so the wheel holds at rest and creeps without shaking.
        float ky = fz * SidewaysFriction.InitialSlope / reference;
        float vSidePredicted = vSide + gSide;
        float fy = -vSidePredicted * ky / (1f + ky * dt / carried);
        float slipAngle = MathF.Atan2(vSide, reference);
        float limitY = fz * SidewaysFriction.Limit(slipAngle);
        fy = Math.Clamp(fy, -limitY, limitY);

        // Forward and sideways grip share one friction ellipse.
        float peakX = fz * ForwardFriction.Peak, peakY = fz * SidewaysFriction.Peak;
        if (peakX > 0f && peakY > 0f)
        {
            float e = (fx / peakX) * (fx / peakX) + (fy / peakY) * (fy / peakY);
            if (e > 1f)
            {
                float k = 1f / MathF.Sqrt(e);
                fx *= k;
                fy *= k;
            }
        }

        var impulse = (up * fz + forward * (fx + rolling) + side * fy) * dt;
        rb.ApplyImpulseAt(impulse, point);
        if (ground != null && ground != rb) ground.ApplyImpulseAt(-impulse, point);

        omega = omegaNew;
        spin = WrapAngle(spin + omega * dt);
        grounded = true;
        hit = new WheelHit(point, n, forward, side, fz, (omega * radius - vLong) / reference, slipAngle, rayHit.Collider);
    }

    /// <summary>
    /// Forward grip and wheel spin, solved implicitly in the slip speed (a plain explicit step is
    /// unstable at 0.01 s for a light wheel). A brake strong enough to stop the wheel this step
    /// locks it, and the locked wheel holds the car up to its grip.
    /// </summary>
    void Longitudinal(float dt, float inertia, float fz, float carried, float vLong, float reference,
        out float fx, out float omegaNew, out bool held)
    {
        float kx = fz * ForwardFriction.InitialSlope / reference;
        float slipSpeed = omega * radius - vLong;
        float a = dt * kx * (radius * radius / inertia + 1f / carried);
        float predicted = (slipSpeed + dt * radius * motorTorque / inertia) / (1f + a);
        fx = MathF.Sign(predicted) * fz * ForwardFriction.Evaluate(predicted / reference);
        omegaNew = omega + dt / inertia * (motorTorque - fx * radius);
        held = false;
        if (brakeTorque <= 0f) return;
        if (MathF.Abs(omegaNew) * inertia > brakeTorque * dt)
        {
            omegaNew -= MathF.Sign(omegaNew) * brakeTorque * dt / inertia;
            return;
        }
        // The brake stops the wheel. The force that would stop the car at this wheel this step:
        float hold = -vLong * carried / dt;
        float low = (motorTorque - brakeTorque) / radius, high = (motorTorque + brakeTorque) / radius;
        float grip = fz * ForwardFriction.Limit(vLong / reference);
        if (hold >= low && hold <= high)
        {
            omegaNew = 0f;
            fx = Math.Clamp(hold, -grip, grip);
            held = true;
        }
        else
        {
            // The brake slips: it passes on what it can and the wheel rolls with the ground.
            fx = Math.Clamp(Math.Clamp(hold, low, high), -grip, grip);
            omegaNew = (vLong + fx * dt / carried) / radius;
        }
    }

    void SpinFree(float dt, float inertia)
    {
        grounded = false;
        travel = 0f;
        lastCompression = 0f;
        omega += dt * motorTorque / inertia;
        if (WheelDampingRate > 0f) omega /= 1f + WheelDampingRate * dt / inertia;
        float brake = brakeTorque * dt / inertia;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        spin = WrapAngle(spin + omega * dt);
        hit = default;
    }

    static float WrapAngle(float radians)
    {
        const float TwoPi = 2f * MathF.PI;
        radians %= TwoPi;
        return radians < 0f ? radians + TwoPi : radians;
    }

    RigidBody? ResolveBody()
    {
        if (body != null && !body.IsDestroyed && body.body != null) return body;
        var rb = GameObject.GetComponentInParent<RigidBody>();
        if (rb == null || rb.IsDestroyed || rb.body == null) return null;
        body = rb;
        rb.AddWheel(this);
        return rb;
    }

    protected internal override void OnActiveChanged(bool nowActive)
    {
        if (nowActive)
        {
            world = PhysicsWorld.Of(Runtime);
            world.AddWheel(this);
            return;
        }
        world?.RemoveWheel(this);
        body?.RemoveWheel(this);
        body = null;
        grounded = false;
    }

    protected internal override void OnRemoved()
    {
        world?.RemoveWheel(this);
        body?.RemoveWheel(this);
        body = null;
    }

    protected internal override void OnCopied(Component original)
    {
        world = null;
        body = null;
        grounded = false;
        omega = spin = travel = lastCompression = 0f;
    }
}
