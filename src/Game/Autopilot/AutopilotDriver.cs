using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Game.Levels;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// Drives the car along the level's route to the bay with nothing but what a player has: the
/// three pedals and the tilt of the device (or the on-screen wheel's angle when the player chose
/// the wheel). It decides in the fixed physics steps and hands each decision to the car at once,
/// so a drive comes out the same at any frame rate. Routes may reverse: a leg driven backwards
/// steers by the rear axle toward a point behind the car.
/// </summary>
public sealed class AutopilotDriver : Behaviour
{
    public const string ObjectName = "Autopilot";
    const float Wheelbase = 2.3f;
    const float MaxSteer = 35f;
    const float ReverseTop = 3.5f;

    const float StartPause = 0.1f;

    RouteTracker? route;
    float waited;
    Transform? car;
    RigidBody? body;
    CarControlScript? drive;

    /// <summary>The steer angle asked for in the last step, degrees.</summary>
    public float Steer { get; private set; }
    /// <summary>The speed aimed at in the last step, m/s (along the gear's way).</summary>
    public float TargetSpeed { get; private set; }
    /// <summary>Game seconds the car has rolled backwards under the autopilot.</summary>
    public float ReverseSeconds { get; private set; }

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

    protected override void OnPhysicsStep()
    {
        if (route == null || car == null || body == null || drive == null || !drive.Enabled || Time.TimeScale == 0f) return;
        float dt = Time.FixedDeltaTime;
        var forward3 = car.Forward;
        var forward = Vector2.Normalize(new Vector2(forward3.X, forward3.Z) + new Vector2(0f, 1e-6f));
        // The rear axle follows the way, forward or back.
        var position = new Vector2(car.Position.X, car.Position.Z) - forward * (Wheelbase / 2f);
        float speed = Vector3.Dot(body.Velocity, forward3);
        if (speed < -0.1f) ReverseSeconds += dt;

        route.TryNextLeg(position, speed);
        route.Advance(position);
        int gear = route.Gear;
        float progress = speed * gear;
        float lookAhead = gear > 0 ? Math.Clamp(2.5f + 0.45f * progress, 3.5f, 9f) : Math.Clamp(2f + 0.4f * progress, 2.5f, 5f);
        var aim = route.PointAhead(lookAhead);
        var local = car.InverseTransformDirection(new Vector3(aim.X - position.X, 0f, aim.Y - position.Y));
        float alpha = MathF.Atan2(local.X, local.Z * gear);
        float distance = MathF.Max(1f, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        Steer = Math.Clamp(MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / distance) * Rotation.Rad2Deg, -MaxSteer, MaxSteer);

        TargetSpeed = route.SpeedAllowed();
        if (gear < 0) TargetSpeed = MathF.Min(TargetSpeed, ReverseTop);
        // Pointing well away from the way: creep round.
        if (MathF.Abs(alpha) > 1.0f) TargetSpeed = MathF.Min(TargetSpeed, gear > 0 ? 4f : 2.5f);

        SteerBy(Steer);
        // A player's first moment off the pedals: the car's drive only reaches its full torque
        // once it has seen a frame without the forward pedal.
        waited += dt;
        bool go = waited > StartPause && progress < TargetSpeed - 0.2f;
        bool brake = !go && progress > TargetSpeed + MathF.Min(1.2f, 0.3f + 0.3f * TargetSpeed);
        CarControlScript.OnForwardClick = go && gear > 0;
        CarControlScript.OnBackwardClick = go && gear < 0;
        CarControlScript.OnBreakClick = brake;
        drive.Drive();
    }

    /// <summary>
    /// The game time a frame of <paramref name="frameSeconds"/> may count while the autopilot
    /// drives: no more than the physics steps of one frame cover. A slower frame would otherwise
    /// run the level clock on while the car stands still, and a slow window would score worse
    /// than headless; this way a slow window only plays slower.
    /// </summary>
    public static float FrameDelta(float frameSeconds, GameTime time) => MathF.Min(frameSeconds, time.MaxStepsPerFrame * time.FixedDeltaTime);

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
