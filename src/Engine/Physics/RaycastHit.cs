using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Vector3 Point { get; } = point;
    /// <summary>Surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal { get; } = normal;
    public float Distance { get; } = distance;
    public Collider Collider { get; } = collider;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
