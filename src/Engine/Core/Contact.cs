using System.Numerics;

namespace Kerbside.Engine.Core;

/// <summary>What a behaviour hears when its object begins to touch another.</summary>
public readonly struct Contact(GameObject other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    public GameObject Other { get; } = other;
    public Vector3 Point { get; } = point;
    /// <summary>Points from the other object toward this one.</summary>
    public Vector3 Normal { get; } = normal;
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}
