using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;
using Kerbside.Game.Scenes.TestScenes;

namespace Kerbside.Game.Tests.Car;

/// <summary>The car tests share the class-wide pedal flags, so they never run beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CarCollection
{
    public const string Name = "Car and its class-wide pedals";
}

/// <summary>The proving ground with the test car, loaded through the real frame loop at 60 frames a second.</summary>
static class CarFixture
{
    public static HeadlessHost Start(CarSetup? setup = null, Action<IKeyValueStore>? store = null, Action<GameObject>? placeCar = null)
    {
        Log.SilenceConsole();
        CarTrials.ReleasePedals();
        global::Kerbside.Game.Steering.angle = 0f;
        var host = new HeadlessHost(CarTestScene.BuildList(setup)) { FrameDelta = 1f / 60f };
        store?.Invoke(host.Store);
        host.Runtime.Scenes.Load(0);
        host.Frame();
        if (placeCar != null) placeCar(TheCar(host));
        return host;
    }

    public static GameObject TheCar(HeadlessHost host) => CarTrials.Car(host);
    public static CarControlScript Drive(HeadlessHost host) => TheCar(host).GetComponent<CarControlScript>()!;
    public static RigidBody Body(HeadlessHost host) => TheCar(host).GetComponent<RigidBody>()!;

    public static WheelCollider[] Wheels(HeadlessHost host)
    {
        var d = Drive(host);
        return [d.FrontLeftWheel!, d.FrontRightWheel!, d.RearLeftWheel!, d.RearRightWheel!];
    }

    /// <summary>Holds the car still in the air, wheels hanging and spinning freely.</summary>
    public static void LiftAndHold(HeadlessHost host)
    {
        var car = TheCar(host);
        car.Transform.Position = new Vector3(0f, 5f, 0f);
        Body(host).Constraints = RigidBodyConstraints.FreezeAll;
        foreach (var w in Wheels(host)) w.WheelDampingRate = 0f;
        host.Frame();
    }

    public static float Yaw(GameObject car)
    {
        var f = car.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * Rotation.Rad2Deg;
    }
}

/// <summary>Writes down the contacts its object hears.</summary>
sealed class ContactRecorder : Behaviour
{
    public readonly List<Contact> Contacts = [];
    protected override void OnContact(in Contact contact) => Contacts.Add(contact);
}
