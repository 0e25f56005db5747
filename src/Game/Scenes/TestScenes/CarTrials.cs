using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Scenes.TestScenes;

/// <summary>What the proving ground measured of a car.</summary>
public readonly record struct CarTrialResults(
    float SecondsTo30,
    float TopSpeedKmh,
    float BrakingDistanceFrom30,
    float TurningCircle,
    float TurningSpeedKmh,
    float LeastUprightInFullLockTurn);

/// <summary>
/// Drives the car on the proving ground through the pedal flags and tilt, as a player would, at
/// 60 frames a second of game time: from rest to 30 km/h, top speed, a stop from 30 km/h, a
/// full-lock circle from rest and a full-lock turn at top speed.
/// </summary>
public static class CarTrials
{
    public const float ThirtyKmh = 30f / 3.6f;
    public const float CreepSpeed = 5f / 3.6f;

    public static HeadlessHost Start(CarSetup setup)
    {
        var host = new HeadlessHost(CarTestScene.BuildList(setup)) { FrameDelta = 1f / 60f };
        host.LoadScene(0);
        ReleasePedals();
        host.RunSeconds(1f); // settle on the springs
        return host;
    }

    public static CarTrialResults Run(CarSetup? setup = null)
    {
        setup ??= CarSetup.CityCar();
        float to30, top, braking, circle, circleSpeed, upright;

        var host = Start(setup);
        var car = Car(host);
        CarControlScript.OnForwardClick = true;
        to30 = TimeUntil(host, () => Speed(car) >= ThirtyKmh, 20f);
        top = 0f;
        for (int i = 0; i < 40 * 60; i++)
        {
            host.Frame();
            top = MathF.Max(top, Speed(car) * 3.6f);
        }

        host = Start(setup);
        car = Car(host);
        CarControlScript.OnForwardClick = true;
        TimeUntil(host, () => Speed(car) >= ThirtyKmh, 20f);
        var from = car.Transform.Position;
        CarControlScript.OnForwardClick = false;
        CarControlScript.OnBreakClick = true;
        TimeUntil(host, () => Speed(car) < 0.05f, 20f);
        braking = Vector3.Distance(from, car.Transform.Position);

        host = Start(setup);
        car = Car(host);
        host.Input.Acceleration = new Vector3(0.5f, 0f, -1f); // full lock right
        (circle, circleSpeed) = Circle(host, car);
        ReleasePedals();

        host = Start(setup);
        car = Car(host);
        CarControlScript.OnForwardClick = true;
        host.RunSeconds(30f);
        host.Input.Acceleration = new Vector3(0.5f, 0f, -1f);
        upright = 1f;
        for (int i = 0; i < 5 * 60; i++)
        {
            host.Frame();
            upright = MathF.Min(upright, car.Transform.Up.Y);
        }
        ReleasePedals();

        return new CarTrialResults(to30, top, braking, circle, circleSpeed, upright);
    }

    /// <summary>Widest span of the car's path over one full turn of its heading, creeping at parking speed (the pedal held below 5 km/h).</summary>
    static (float Diameter, float SpeedKmh) Circle(HeadlessHost host, GameObject car)
    {
        float turned = 0f, widest = 0f, speed = 0f;
        var start = car.Transform.Position;
        var lastForward = car.Transform.Forward;
        var path = new List<Vector3>();
        for (int i = 0; i < 60 * 60 && turned < 360f; i++)
        {
            CarControlScript.OnForwardClick = Speed(car) < CreepSpeed;
            host.Frame();
            var forward = car.Transform.Forward;
            turned += MathF.Abs(MathF.Atan2(Vector3.Cross(lastForward, forward).Y, Vector3.Dot(lastForward, forward))) * Rotation.Rad2Deg;
            lastForward = forward;
            path.Add(car.Transform.Position);
            speed = Speed(car);
        }
        foreach (var p in path)
            widest = MathF.Max(widest, Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(start.X, 0, start.Z)));
        return (widest, speed * 3.6f);
    }

    public static GameObject Car(HeadlessHost host) =>
        host.Runtime.Find(TestCar.PlayerName) ?? throw new InvalidOperationException("no car on the proving ground");

    public static float Speed(GameObject car) => car.GetComponent<RigidBody>()!.Velocity.Length();

    public static void ReleasePedals()
    {
        CarControlScript.OnForwardClick = false;
        CarControlScript.OnBreakClick = false;
        CarControlScript.OnBackwardClick = false;
    }

    static float TimeUntil(HeadlessHost host, Func<bool> done, float limit)
    {
        float t = 0f;
        while (!done() && t < limit)
        {
            host.Frame();
            t += host.FrameDelta;
        }
        return t;
    }
}
