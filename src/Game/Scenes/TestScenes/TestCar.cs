/*
 * Assembles a drivable car from plain setup values. The root object is made and placed first,
 * because the wheel mounts, wheel pictures and engine object are all created under it. The wheel
 * helper runs once per corner and returns the collider, which the control script receives at the
 * end together with the gear ratios. Other code finds the finished car again by its object name.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Scenes.TestScenes;

/// <summary>Builds the player's car ("Player") from a <see cref="CarSetup"/>: body, four simulated wheels, their pictures, the knock and the engine sound.</summary>
public static class TestCar
{
    public const string PlayerName = "Player";
    public const string EngineName = "Engine";
    public const string HitClip = "hit";
    public const string EngineClip = "engine_loop";
    /// <summary>
    /// Order matters: the builder picks front left, front right, rear left and rear right by index.
    /// </summary>
    public static readonly string[] WheelNames = ["Wheel FL", "Wheel FR", "Wheel RL", "Wheel RR"];

    public static GameObject Build(Scene scene, CarSetup setup, Vector3 position, float yawDegrees = 0f)
    {
        var car = scene.Create(PlayerName);
        car.Tag = PlayerName;
        car.Transform.Position = position;
        car.Transform.Rotation = Rotation.Euler(0f, yawDegrees, 0f);

        var body = car.AddComponent<RigidBody>();
        body.Mass = setup.Mass;
        body.Drag = setup.Drag;
        body.AngularDrag = setup.AngularDrag;
        body.ContinuousCollision = true;
        var shell = car.AddComponent<BoxCollider>();
        // With the default setup the box reaches down to -0.3 - 0.55 = -0.85, above the wheel's
        // lowest point at full compression, -0.7 - 0.3 = -1.0.
        shell.Size = setup.BodySize;
        shell.Center = setup.BodyCenter;
        shell.Friction = 0.3f;

        var fl = Wheel(scene, car, setup, WheelNames[0], -1f, 1f);
        var fr = Wheel(scene, car, setup, WheelNames[1], 1f, 1f);
        var rl = Wheel(scene, car, setup, WheelNames[2], -1f, -1f);
        var rr = Wheel(scene, car, setup, WheelNames[3], 1f, -1f);

        // The car's own source is its knock; the engine hums from an object of its own.
        car.AddComponent<AudioSource>().Clip = HitClip;
        var engine = scene.Create(EngineName, car);
        var hum = engine.AddComponent<AudioSource>();
        hum.Clip = EngineClip;
        hum.Loop = true;
        engine.AddComponent<EngineSound>().Body = body;

        var drive = car.AddComponent<CarControlScript>();
        drive.EnableTouch = setup.EnableTouch;
        drive.FrontLeftWheel = fl;
        drive.FrontRightWheel = fr;
        drive.RearLeftWheel = rl;
        drive.RearRightWheel = rr;
        // Cloned so that this car's changes to its ratios cannot reach the setup, which may build
        // further cars.
        drive.vehilcleGearsRatio = (float[])setup.GearRatios.Clone();
        return car;
    }

    static WheelCollider Wheel(Scene scene, GameObject car, CarSetup setup, string name, float side, float end)
    {
        var mount = scene.Create(name, car);
        // Side is -1 for left and end is 1 for front, so the default front left mount lands at
        // (-0.7, -0.7, 1.15).
        mount.Transform.LocalPosition = new Vector3(side * setup.Track / 2f, setup.MountHeight, end * setup.Wheelbase / 2f);
        var wheel = mount.AddComponent<WheelCollider>();
        wheel.Radius = setup.WheelRadius;
        wheel.Mass = setup.WheelMass;
        wheel.SuspensionDistance = setup.SuspensionDistance;
        wheel.Suspension = setup.Suspension;
        wheel.ForwardFriction = setup.ForwardFriction;
        wheel.SidewaysFriction = setup.SidewaysFriction;

        var picture = scene.Create(name + " Picture", car);
        picture.AddComponent<WheelAlignment>().CurrentCollider = wheel;
        return wheel;
    }
}
