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

    // State carried from step to step.
    float omega;
    float spin;
    float travel;
    float lastCompression;
    bool grounded;
    WheelHit hit;

    // Working values of one step.
    float inertia = 1f;
    float fz, reference, forwardSlip, sideSlip;
    Vector3 up, normal, forwardDir, sideDir, point, arm, groundVelocity;
    RigidBody? ground;
    Collider? groundCollider;
    float limitX, limitY, softX, softY, massX, massY, brakeLimit;
    float impulseX, impulseY, impulseBrake;
    bool locked;
    float turnAngle = float.NaN, turnSin, turnCos;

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

    // One physics step, run by the body's wheel solver: prepare every wheel, solve the grip of
    // all of them together a few times over, then finish.

    internal void Prepare(float dt, PhysicsWorld physics, RigidBody rb, ref BodyVelocity bv)
    {
        var t = Transform;
        up = t.Up;
        var mount = t.TransformPoint(Center);
        float reach = suspensionDistance + radius;
        inertia = 0.5f * mass * radius * radius;
        omega += dt * motorTorque / inertia;

        if (!physics.Raycast(mount, -up, out var rayHit, reach, PhysicsLayers.DefaultRaycastLayers, false, rb.body))
        {
            SpinFree(dt);
            return;
        }
        var g = rb.UseGravity ? physics.Gravity : Vector3.Zero;
        float gravity = g.Length();
        float carried = sprungMass > 0f ? sprungMass : rb.Mass / Math.Max(rb.wheels.Count, 1);

        // Suspension: a spring about the resting point, a damper, and the wheel's share of the weight.
        float compression = MathF.Max(reach - rayHit.Distance, 0f);
        travel = MathF.Min(compression, suspensionDistance);
        float compressionSpeed = (compression - lastCompression) / dt;
        lastCompression = compression;
        float upright = gravity > 0f ? MathF.Max(0f, -Vector3.Dot(up, g) / gravity) : 0f;
        fz = Suspension.Spring * (travel - Suspension.TargetPosition * suspensionDistance)
            + Suspension.Damper * compressionSpeed
            + carried * gravity * upright;
        if (compression > suspensionDistance) fz += BumpStopFactor * Suspension.Spring * (compression - suspensionDistance);
        fz = MathF.Max(fz, 0f);

        // Contact frame on the ground.
        normal = rayHit.Normal;
        if (Vector3.Dot(normal, up) <= 0.01f) normal = up;
        var steered = Vector3.Transform(t.Forward, SteerTurn(up));
        var forward = steered - normal * Vector3.Dot(steered, normal);
        forwardDir = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(t.Right, normal));
        sideDir = Vector3.Normalize(Vector3.Cross(normal, forwardDir));
        point = rayHit.Point;
        arm = point - bv.Center;
        ground = rayHit.RigidBody == rb ? null : rayHit.RigidBody;
        groundCollider = rayHit.Collider;
        groundVelocity = ground?.GetPointVelocity(point) ?? Vector3.Zero;

        bv.ApplyImpulse(up * (fz * dt), arm);

        // Grip: the tyre curve near zero slip is a spring on the slip speed; solved softly with
        // that stiffness, the wheel grips like the curve at speed and holds firm near standstill.
        var velocity = bv.PointVelocity(arm) - groundVelocity;
        float vLong = Vector3.Dot(velocity, forwardDir), vSide = Vector3.Dot(velocity, sideDir);
        reference = MathF.Max(MathF.Abs(vLong), LowSpeed);
        forwardSlip = (omega * radius - vLong) / reference;
        sideSlip = MathF.Atan2(vSide, reference);
        limitX = fz * ForwardFriction.Limit(forwardSlip) * dt;
        limitY = fz * SidewaysFriction.Limit(sideSlip) * dt;
        float kx = fz * ForwardFriction.InitialSlope / reference;
        float ky = fz * SidewaysFriction.InitialSlope / reference;
        softX = kx > 0f ? 1f / (kx * dt) : 0f;
        softY = ky > 0f ? 1f / (ky * dt) : 0f;
        // A brake that out-pulls anything the tyre can do locks the wheel to the car.
        locked = brakeTorque > 0f && brakeTorque >= MathF.Abs(motorTorque) + fz * ForwardFriction.Peak * radius;
        if (locked) omega = 0f;
        float wheelShare = locked ? 0f : radius * radius / inertia;
        massX = InverseOf(bv.InverseMassAlong(arm, forwardDir) + wheelShare + softX);
        massY = InverseOf(bv.InverseMassAlong(arm, sideDir) + softY);
        brakeLimit = locked ? 0f : (brakeTorque + RollingResistance * fz * radius) * dt;
        impulseX = impulseY = impulseBrake = 0f;
        grounded = fz > 0f;
        if (!grounded) SpinFree(dt, keepTravel: true);
    }

    /// <summary>The steer as a turn about the wheel's up axis; its sine and cosine are worked out only when the steer changes.</summary>
    Quaternion SteerTurn(Vector3 axis)
    {
        if (steerAngle != turnAngle)
        {
            turnAngle = steerAngle;
            // The same sine and cosine of the half angle the library's own turn would use.
            var onOnes = Quaternion.CreateFromAxisAngle(Vector3.One, steerAngle * Rotation.Deg2Rad);
            turnSin = onOnes.X;
            turnCos = onOnes.W;
        }
        return new Quaternion(axis * turnSin, turnCos);
    }

    internal void Solve(ref BodyVelocity bv)
    {
        if (!grounded) return;
        // The brake holds the spin back, up to its torque.
        if (brakeLimit > 0f)
        {
            float total = Math.Clamp(impulseBrake - omega * inertia, -brakeLimit, brakeLimit);
            omega += (total - impulseBrake) / inertia;
            impulseBrake = total;
        }
        var velocity = bv.PointVelocity(arm) - groundVelocity;
        float slipSpeed = Vector3.Dot(velocity, forwardDir) - (locked ? 0f : omega * radius);
        float sideSpeed = Vector3.Dot(velocity, sideDir);
        float x = impulseX - (slipSpeed + softX * impulseX) * massX;
        float y = impulseY - (sideSpeed + softY * impulseY) * massY;
        // Forward and sideways grip share one friction ellipse.
        if (limitX > 0f && limitY > 0f)
        {
            float e = (x / limitX) * (x / limitX) + (y / limitY) * (y / limitY);
            if (e > 1f)
            {
                float k = 1f / MathF.Sqrt(e);
                x *= k;
                y *= k;
            }
        }
        else
        {
            x = 0f;
            y = 0f;
        }
        float dx = x - impulseX, dy = y - impulseY;
        impulseX = x;
        impulseY = y;
        bv.ApplyImpulse(forwardDir * dx + sideDir * dy, arm);
        if (!locked) omega -= dx * radius / inertia;
    }

    internal void Finish(float dt)
    {
        if (!grounded) return;
        if (ground != null) ground.ApplyImpulseAt(-(up * (fz * dt) + forwardDir * impulseX + sideDir * impulseY), point);
        spin = WrapAngle(spin + omega * dt);
        hit = new WheelHit(point, normal, forwardDir, sideDir, fz, forwardSlip, sideSlip, groundCollider!);
    }

    void SpinFree(float dt, bool keepTravel = false)
    {
        grounded = false;
        if (!keepTravel)
        {
            travel = 0f;
            lastCompression = 0f;
        }
        if (WheelDampingRate > 0f) omega /= 1f + WheelDampingRate * dt / inertia;
        float brake = brakeTorque * dt / inertia;
        omega = MathF.Abs(omega) <= brake ? 0f : omega - MathF.Sign(omega) * brake;
        spin = WrapAngle(spin + omega * dt);
        hit = default;
    }

    /// <summary>A resting car stays asleep until it is driven, braked or steered anew.</summary>
    internal bool WantsToWake()
    {
        bool wake = motorTorque != 0f || inputsChanged;
        inputsChanged = false;
        return wake;
    }

    internal void ClearInputChange() => inputsChanged = false;

    static float InverseOf(float x) => x > 1e-9f ? 1f / x : 0f;

    static float WrapAngle(float radians)
    {
        const float TwoPi = 2f * MathF.PI;
        radians %= TwoPi;
        return radians < 0f ? radians + TwoPi : radians;
    }

    /// <summary>The body this wheel pushes: the nearest one above it, told about the wheel.</summary>
    internal RigidBody? ResolveBody()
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
