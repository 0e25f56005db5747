namespace Kerbside.Engine.Physics;

/// <summary>How a force or torque added to a body is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons (newton-metres for torque), acting over one physics step.</summary>
    Force,
    /// <summary>A change of velocity per second squared over one physics step; the mass is ignored.</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>A change of velocity at once; the mass is ignored.</summary>
    VelocityChange,
}
