using System.Numerics;

namespace Kerbside.Engine.Physics;

/// <summary>Where a wheel stands and how it grips there.</summary>
public readonly struct WheelHit(Vector3 point, Vector3 normal, Vector3 forwardDir, Vector3 sidewaysDir, float force,
    float forwardSlip, float sidewaysSlip, Collider collider)
{
    public Vector3 Point { get; } = point;
    public Vector3 Normal { get; } = normal;
    public Vector3 ForwardDir { get; } = forwardDir;
    public Vector3 SidewaysDir { get; } = sidewaysDir;
    /// <summary>Suspension force in newtons.</summary>
    public float Force { get; } = force;
    public float ForwardSlip { get; } = forwardSlip;
    /// <summary>Slip angle in radians, positive when the wheel slides to its right.</summary>
    public float SidewaysSlip { get; } = sidewaysSlip;
    public Collider Collider { get; } = collider;
}
