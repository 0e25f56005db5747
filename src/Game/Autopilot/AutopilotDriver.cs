using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Levels;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// Drives the car along the level's route to the bay with nothing but what a player has: the
/// three pedals and the tilt of the device (or the on-screen wheel's angle when the player chose
/// the wheel). It must run its frame step before the car's, so the level adds it before the car.
/// </summary>
public sealed class AutopilotDriver : Behaviour
{
    public const string ObjectName = "Autopilot";
    const float Wheelbase = 2.3f;
    const float MaxSteer = 35f;

    const float StartPause = 0.1f;

    RouteTracker? route;
    float waited;
    Transform? car;
    RigidBody? body;
    CarControlScript? drive;

    /// <summary>The steer angle asked for in the last frame, degrees.</summary>
    public float Steer { get; private set; }
    /// <summary>The speed aimed at in the last frame, m/s.</summary>
    public float TargetSpeed { get; private set; }

    public static void Add(Scene scene, LevelData level)
    {
        var go = scene.Create(ObjectName);
        go.AddComponent<AutopilotDriver>().route = new RouteTracker(level.Route);
    }

    protected override void OnStarted()
    {
        var player = Runtime.Find("Player");
        car = player?.Transform;
        body = player?.GetComponent<RigidBody>();
        drive = player?.GetComponent<CarControlScript>();
        if (car == null || body == null || drive == null) Log.Warning("The autopilot finds no car to drive");
    }

    protected override void OnFrame()
    {
        if (route == null || car == null || body == null || drive == null || Time.TimeScale == 0f) return;
        var position = new Vector2(car.Position.X, car.Position.Z);
        var forward3 = car.Forward;
        float speed = Vector3.Dot(body.Velocity, forward3);

        route.Advance(position);
        float lookAhead = Math.Clamp(2.5f + 0.45f * speed, 3.5f, 9f);
        var aim = route.PointAhead(lookAhead);
        var local = car.InverseTransformDirection(new Vector3(aim.X - position.X, 0f, aim.Y - position.Y));
        float alpha = MathF.Atan2(local.X, local.Z);
        float distance = MathF.Max(1f, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        Steer = Math.Clamp(MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / distance) * Rotation.Rad2Deg, -MaxSteer, MaxSteer);

        TargetSpeed = route.SpeedAllowed();
        // Pointing well away from the way: creep round.
        if (MathF.Abs(alpha) > 1.0f) TargetSpeed = MathF.Min(TargetSpeed, 4f);

        SteerBy(Steer);
        // A player's first moment off the pedals: the car's drive only reaches its full torque
        // once it has seen a frame without the forward pedal.
        waited += Time.DeltaTime;
        bool forwardPedal = waited > StartPause && speed < TargetSpeed - 0.2f;
        bool brakePedal = !forwardPedal && speed > TargetSpeed + 1.2f;
        CarControlScript.OnForwardClick = forwardPedal;
        CarControlScript.OnBreakClick = brakePedal;
        CarControlScript.OnBackwardClick = false;
    }

    /// <summary>Tilts the device, or turns the on-screen wheel when the player steers with it.</summary>
    void SteerBy(float degrees)
    {
        if (drive!.InputControl == 1)
        {
            Steering.angle = degrees;
            return;
        }
        float tilt = degrees / 100f;
        Runtime.Input.Acceleration = new Vector3(tilt, 0f, -MathF.Sqrt(1f - tilt * tilt));
    }
}
