using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>
/// An upright cylinder, the shape of a drawn cylinder of the same scale: <see cref="Radius"/> and
/// <see cref="Height"/> are in the object's own units (0.5 and 1 fill the unit cylinder mesh).
/// </summary>
public sealed class CylinderCollider : Collider
{
    float radius = 0.5f;
    float height = 1f;

    public float Radius
    {
        get => radius;
        set { radius = Math.Max(value, 1e-3f); Invalidate(); }
    }

    public float Height
    {
        get => height;
        set { height = Math.Max(value, 1e-3f); Invalidate(); }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return new CylinderShape(MathF.Max(height * s.Y, 1e-3f), MathF.Max(radius * MathF.Max(s.X, s.Z), 1e-3f));
    }
}
