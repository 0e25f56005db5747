using System.Numerics;

namespace Kerbside.Desktop.Input;

/// <summary>
/// The accelerometer of a phone lying flat, tilted left or right by the arrow keys or a stick:
/// the sideways pull eases toward the target (at most half a g) and back to flat when let go, as a
/// hand would tilt a device.
/// </summary>
public sealed class TiltEmulator
{
    /// <summary>Full tilt, in g along x.</summary>
    public const float MaxTilt = 0.5f;
    /// <summary>g a second the tilt changes by: full tilt in a quarter of a second.</summary>
    public const float TiltRate = 2f;

    public float Tilt { get; private set; }

    /// <summary>The reading for a device held flat with this much sideways tilt: length 1 g, z down.</summary>
    public Vector3 Acceleration => new(Tilt, 0f, -MathF.Sqrt(1f - Tilt * Tilt));

    /// <summary><paramref name="target"/> in -1 … 1: -1 full left, 1 full right.</summary>
    public void Update(float target, float dt)
    {
        float goal = Math.Clamp(float.IsFinite(target) ? target : 0f, -1f, 1f) * MaxTilt;
        float step = TiltRate * MathF.Max(dt, 0f);
        float diff = goal - Tilt;
        Tilt = MathF.Abs(diff) <= step ? goal : Tilt + MathF.Sign(diff) * step;
    }

    public void Reset() => Tilt = 0f;
}
