using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Scenes.TestScenes;

/// <summary>
/// Scene data of a car: body, wheels, suspension, grip, gearbox and drag. The defaults are the
/// small city car: the pedal torque it gets is modest (30 N·m a wheel in first gear), so the car
/// is light, and the gears after the first lean on the drive rule that a smaller ratio gives more
/// torque. Measured figures are in the benchmarks' car report.
/// </summary>
public sealed class CarSetup
{
    public float Mass = 145f;
    /// <summary>Linear drag per second: with the top gear's torque it sets the top speed.</summary>
    public float Drag = 0.45f;
    public float AngularDrag = 0.5f;

    /// <summary>Body box, around the car's origin; the origin sits about 1.1 m above the road.</summary>
    public Vector3 BodySize = new(1.6f, 1.1f, 3.4f);
    public Vector3 BodyCenter = new(0f, -0.3f, 0f);

    /// <summary>Wheels at (±Track/2, MountHeight, ±Wheelbase/2), the mount being the wheel centre at full compression.</summary>
    public float Track = 1.4f;
    public float Wheelbase = 2.3f;
    public float MountHeight = -0.7f;
    public float WheelRadius = 0.3f;
    public float WheelMass = 15f;
    public float SuspensionDistance = 0.2f;
    public SuspensionSpring Suspension = new(6000f, 450f, 0.5f);
    public WheelFrictionCurve ForwardFriction = new(0.4f, 1f, 0.8f, 0.9f, 1f);
    public WheelFrictionCurve SidewaysFriction = new(0.2f, 1f, 0.5f, 0.8f, 1f);

    /// <summary>Gear ratios; the car itself puts 5.0 in the first place.</summary>
    public float[] GearRatios = [5.0f, 3.0f, 2.2f];

    /// <summary>Pedals and tilt or wheel (true), or the keyboard.</summary>
    public bool EnableTouch = true;

    public static CarSetup CityCar() => new();
}
