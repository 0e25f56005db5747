/*
 * Builds the physics engine's capsule from a radius, a height and an axis held in the object's own
 * units. Each setter stores its value and calls Invalidate, so a collider already in a world is
 * rebuilt, and CreateConvexShape then reads all three fields together with the scale.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

public enum CapsuleAxis { X, Y, Z }

/// <summary>A capsule: <see cref="Height"/> is the whole length, end caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius
    {
        get => radius;
        set { radius = Math.Max(value, 1e-3f); Invalidate(); }
    }

    public float Height
    {
        get => height;
        set { height = Math.Max(value, 0f); Invalidate(); }
    }

    public CapsuleAxis Direction
    {
        get => direction;
        set { direction = value; Invalidate(); }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float along = direction switch { CapsuleAxis.X => s.X, CapsuleAxis.Z => s.Z, _ => s.Y };
        // The cross-section must stay round, so the larger cross scale wins: with axis Y and scale
        // (2, 1, 3), across is 3 and radius 0.5 becomes 1.5.
        float across = direction switch
        {
            CapsuleAxis.X => MathF.Max(s.Y, s.Z),
            CapsuleAxis.Z => MathF.Max(s.X, s.Y),
            _ => MathF.Max(s.X, s.Z),
        };
        float r = radius * across;
        // CapsuleShape wants the straight part without its caps: height 2 and radius 0.5 at scale
        // 1 leave 1. If the caps alone reach the height, this is 0 and a sphere of radius r
        // remains.
        float length = MathF.Max(height * along - 2f * r, 0f);
        var capsule = new CapsuleShape(r, length);
        // The engine's capsule lies along y; turn it onto the chosen axis.
        return direction switch
        {
            CapsuleAxis.X => new TransformedShape(capsule, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            CapsuleAxis.Z => new TransformedShape(capsule, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }
}
