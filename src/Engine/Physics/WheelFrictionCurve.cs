namespace Kerbside.Engine.Physics;

/// <summary>
/// Grip of a tyre against slip: rising from nothing to the extremum (slip, grip), falling to the
/// asymptote (slip, grip) and flat beyond it. Grip is a share of the load on the wheel, times
/// <see cref="Stiffness"/>. Forward slip is a ratio of speeds; sideways slip an angle in radians.
/// </summary>
public struct WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
{
    public float ExtremumSlip = extremumSlip;
    public float ExtremumValue = extremumValue;
    public float AsymptoteSlip = asymptoteSlip;
    public float AsymptoteValue = asymptoteValue;
    public float Stiffness = stiffness;

    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>Grip at a slip (its size), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float es = MathF.Max(ExtremumSlip, 1e-4f);
        float value;
        if (slip <= es) value = ExtremumValue * slip / es;
        else if (slip < AsymptoteSlip && AsymptoteSlip > es)
        {
            float t = (slip - es) / (AsymptoteSlip - es);
            // Smooth fall from the peak to the asymptote.
            float s = t * t * (3f - 2f * t);
            value = ExtremumValue + (AsymptoteValue - ExtremumValue) * s;
        }
        else value = AsymptoteValue;
        return value * Stiffness;
    }

    /// <summary>The grip available while not sliding past the peak: the peak itself, then the curve.</summary>
    public readonly float Limit(float slip) =>
        MathF.Abs(slip) <= ExtremumSlip ? ExtremumValue * Stiffness : Evaluate(slip);

    /// <summary>Grip per unit slip near zero.</summary>
    public readonly float InitialSlope => ExtremumValue * Stiffness / MathF.Max(ExtremumSlip, 1e-4f);

    public readonly float Peak => MathF.Max(ExtremumValue, AsymptoteValue) * Stiffness;
}

/// <summary>The suspension spring: force per metre of travel, damping per metre per second, and where in its travel it rests (0 fully out, 1 fully in).</summary>
public struct SuspensionSpring(float spring, float damper, float targetPosition)
{
    public float Spring = spring;
    public float Damper = damper;
    public float TargetPosition = targetPosition;
}
