/*
 * Gives the physics a sphere that stays round under uneven scale by using the largest axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = Math.Max(value, 1e-3f); Invalidate(); }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        // Mirrored axes count by size: scale (-3, 1, 2) turns radius 0.5 into 1.5.
        var s = Vector3.Abs(scale);
        return new SphereShape(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
