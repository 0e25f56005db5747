using System.Numerics;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>A body's velocity while its wheels work on it, with what it takes to push it at a point.</summary>
internal struct BodyVelocity(Vector3 linear, Vector3 angular, Vector3 center, float inverseMass, JSymmetricMatrix inverseInertia)
{
    public Vector3 Linear = linear;
    public Vector3 Angular = angular;
    public readonly Vector3 Center = center;
    readonly float inverseMass = inverseMass;
    readonly JSymmetricMatrix inverseInertia = inverseInertia;

    public readonly Vector3 PointVelocity(Vector3 arm) => Linear + Vector3.Cross(Angular, arm);

    public void ApplyImpulse(Vector3 impulse, Vector3 arm)
    {
        Linear += impulse * inverseMass;
        Angular += JitterConvert.Transform(inverseInertia, Vector3.Cross(arm, impulse));
    }

    /// <summary>How much a unit impulse along <paramref name="direction"/> at the arm changes the speed there.</summary>
    public readonly float InverseMassAlong(Vector3 arm, Vector3 direction)
    {
        var turn = Vector3.Cross(arm, direction);
        return inverseMass + Vector3.Dot(turn, JitterConvert.Transform(inverseInertia, turn));
    }
}

/// <summary>
/// The wheels of one body, every physics step: gravity is added here (the engine leaves it to us
/// for cars), each wheel casts its ray and pushes with its spring, then the grip of all wheels is
/// solved together in a few passes so that they agree (a held car holds, a turning car turns)
/// instead of undoing each other's work.
/// </summary>
internal static class WheelSolver
{
    public const int Passes = 8;

    public static void Step(RigidBody rb, float dt, PhysicsWorld physics)
    {
        var body = rb.body;
        var wheels = rb.wheels;
        if (body == null || rb.IsKinematic) return;
        if (!body.IsActive)
        {
            bool wake = false;
            for (int i = 0; i < wheels.Count; i++) wake |= wheels[i].WantsToWake();
            if (wake) rb.WakeUp();
            return;
        }
        for (int i = 0; i < wheels.Count; i++) wheels[i].ClearInputChange();
        rb.UpdateSprungMasses();

        ref var data = ref body.Data;
        // A car frozen in place is as good as the ground to its wheels.
        bool frozen = rb.Constraints == RigidBodyConstraints.FreezeAll;
        var state = new BodyVelocity(data.Velocity.ToVector3(), data.AngularVelocity.ToVector3(), data.Position.ToVector3(),
            frozen ? 0f : 1f / rb.Mass, frozen ? JSymmetricMatrix.Zero : data.InverseInertiaWorld);
        if (rb.UseGravity) state.Linear += physics.Gravity * dt;

        for (int i = 0; i < wheels.Count; i++) wheels[i].Prepare(dt, physics, rb, ref state);
        for (int pass = 0; pass < Passes; pass++)
            for (int i = 0; i < wheels.Count; i++) wheels[i].Solve(ref state);
        for (int i = 0; i < wheels.Count; i++) wheels[i].Finish(dt);

        rb.SetVelocityQuietly(state.Linear, state.Angular);
    }
}
