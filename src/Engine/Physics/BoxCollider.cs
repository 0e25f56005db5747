using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Kerbside.Engine.Physics;

/// <summary>A box of full extents <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = Vector3.Max(value, new Vector3(1e-3f)); Invalidate(); }
    }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale) => new BoxShape((size * Vector3.Abs(scale)).ToJ());
}
