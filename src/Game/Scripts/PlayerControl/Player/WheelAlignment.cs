using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game;

/// <summary>
/// A wheel picture: every frame it sits where its simulated wheel meets the ground (or hangs at
/// full suspension), turned by the steer angle and spun by the wheel's speed.
/// </summary>
public class WheelAlignment : Behaviour
{
    public WheelCollider? CurrentCollider;
    float WheelRotation = 0f;
    PhysicsWorld? world;

    internal float Spin => WheelRotation;

    protected override void OnFrame()
    {
        var wheel = CurrentCollider;
        if (wheel == null) return;
        var wheelTransform = wheel.Transform;
        var centre = wheelTransform.TransformPoint(wheel.Center);
        var up = wheelTransform.Up;

        world ??= PhysicsWorld.Of(Runtime);
        if (world.Raycast(centre, -up, out var hit, wheel.SuspensionDistance + wheel.Radius))
            Transform.Position = hit.Point + up * wheel.Radius;
        else
            Transform.Position = centre - up * wheel.SuspensionDistance;

        Transform.Rotation = wheelTransform.Rotation * Rotation.Euler(WheelRotation, wheel.SteerAngle, 0f);
        // Revolutions per minute to degrees per second; kept within a turn so it never loses precision.
        WheelRotation = (WheelRotation + wheel.Rpm * 6f * Time.DeltaTime) % 360f;
    }
}
