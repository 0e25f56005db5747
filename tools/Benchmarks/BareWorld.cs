using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Benchmarks;

/// <summary>
/// A plain Jitter2 world holding what a level's physics holds: every standing collider as a static
/// body (a terrain as all of its triangles, the way the engine's own samples would load it), every
/// body with the same shapes and settings (swept collision, damping, sleep). Each frame it takes
/// the level's poses and velocities, then steps as often as the level did and casts every ray the
/// level cast (wheels, sensors, camera): what the level would cost with nothing of ours around the
/// engine.
/// </summary>
sealed class BareWorld
{
    readonly World world = new() { AllowDeactivation = true };
    readonly List<(Kerbside.Engine.Physics.RigidBody Ours, JBody Bare)> bodies = [];

    public BareWorld(PhysicsWorld level)
    {
        world.SolverIterations = (8, 4);
        world.Gravity = new JVector(level.Gravity.X, level.Gravity.Y, level.Gravity.Z);
        var shapes = new List<RigidBodyShape>();
        foreach (var c in level.StandingColliders)
        {
            shapes.Clear();
            if (c is Terrain terrain)
            {
                terrain.Data.BuildMesh(out var vertices, out var indices);
                shapes.AddRange(TriangleShape.CreateAllShapes(new TriangleMesh(vertices, indices, true)));
            }
            else c.CreateStaticShapes(shapes, c.FollowsRotationAndScale ? c.Transform.LossyScale : Vector3.One);
            if (shapes.Count == 0) continue;
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = ToJ(c.placedPosition);
            body.Orientation = new JQuaternion(c.placedRotation.X, c.placedRotation.Y, c.placedRotation.Z, c.placedRotation.W);
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            body.Friction = c.Friction;
        }
        foreach (var rb in level.Bodies)
        {
            var ours = rb.body;
            if (ours == null) continue;
            var frame = rb.Transform;
            var inverse = Quaternion.Inverse(frame.Rotation);
            shapes.Clear();
            foreach (var c in rb.colliders)
            {
                if (!c.Enabled) continue;
                var shape = c.CreateConvexShape(c.Transform.LossyScale);
                if (shape == null) continue;
                var position = Vector3.Transform(c.Transform.TransformPoint(c.Center) - frame.Position, inverse) - rb.CenterOfMass;
                var rotation = Quaternion.Normalize(inverse * c.Transform.Rotation);
                shapes.Add(new TransformedShape(shape, ToJ(position), JMatrix.CreateFromQuaternion(new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W))));
            }
            var bare = world.CreateRigidBody();
            if (shapes.Count > 0) bare.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            if (ours.MotionType == MotionType.Dynamic && shapes.Count > 0) bare.SetMassInertia(rb.Mass);
            bare.MotionType = ours.MotionType;
            bare.Friction = ours.Friction;
            bare.AffectedByGravity = ours.AffectedByGravity;
            // The same bodies: a swept car or a sleepy box costs what it costs in the level.
            bare.EnableCcd = ours.EnableCcd;
            bare.Restitution = ours.Restitution;
            bare.Damping = ours.Damping;
            bare.DeactivationThreshold = ours.DeactivationThreshold;
            bare.DeactivationTime = ours.DeactivationTime;
            bodies.Add((rb, bare));
        }
    }

    public int BodyCount => bodies.Count;

    /// <summary>The level's poses and velocities, outside the timing.</summary>
    public void TakePoses()
    {
        foreach (var (ours, bare) in bodies)
        {
            var o = ours.body!;
            bare.Position = o.Position;
            bare.Orientation = o.Orientation;
            if (bare.MotionType != MotionType.Static)
            {
                bare.Velocity = o.Velocity;
                bare.AngularVelocity = o.AngularVelocity;
            }
        }
    }

    /// <summary>One step of the engine.</summary>
    public void Step(float dt) => world.Step(dt, false);

    /// <summary>The rays the level cast, against the same bodies.</summary>
    public void Cast(List<(Vector3 Origin, Vector3 Direction, float MaxDistance)> rays)
    {
        for (int i = 0; i < rays.Count; i++)
        {
            var (origin, direction, maxDistance) = rays[i];
            float length = direction.Length();
            if (!(length > 1e-9f)) continue;
            var dir = ToJ(direction / length);
            if (float.IsPositiveInfinity(maxDistance)) world.DynamicTree.RayCast(ToJ(origin), dir, null, null, out _, out _, out _);
            else world.DynamicTree.RayCast(ToJ(origin), dir, maxDistance, null, null, out _, out _, out _);
        }
    }

    static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
}
