/*
 * Drives the test car through real physics and checks the motion that results: direction, turning,
 * holding on a slope, freezing, sleeping, landing and hitting a wall. CarFixture.Start loads the
 * scene, runs a frame and then calls placeCar, so a test's own pose replaces the default one after
 * start-up. Tests set the static pedal flags or the tilt, run the host for a stretch of simulated
 * time and compare positions before and after. Bounds are loose where the suspension or solver
 * decides the exact figure.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Scenes.TestScenes;
using static Kerbside.Game.Tests.Car.CarFixture;

namespace Kerbside.Game.Tests.Car;

/// <summary>The test car on the proving ground: real physics, driven through the pedal flags and tilt.</summary>
[Collection(CarCollection.Name)]
public class CarDrivingTests
{
    /// <summary>
    /// Off the world axes, so that driving along the car's own axis, about (0.5, 0, 0.87), cannot
    /// be mistaken for driving along world z.
    /// </summary>
    static readonly Quaternion Turned30 = Rotation.Euler(0f, 30f, 0f);

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void The_pedals_move_the_car_along_its_own_forward_axis(bool forward, float sign)
    {
        var host = Start(placeCar: car => car.Transform.Rotation = Turned30);
        // Lets the springs settle first, so the starting point and axis are not taken from a car
        // still bobbing.
        host.RunSeconds(0.5f);
        var car = TheCar(host);
        var from = car.Transform.Position;
        var axis = car.Transform.Forward;

        if (forward) CarControlScript.OnForwardClick = true;
        else CarControlScript.OnBackwardClick = true;
        host.RunSeconds(3f);

        var moved = car.Transform.Position - from;
        Assert.True(Vector3.Dot(moved, axis) * sign > 3f, $"moved {moved}");
        // A cosine of 0.999 allows about 2.6 degrees between the path and the axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), axis * sign) > 0.999f, $"straight along the axis, moved {moved}");
        Assert.InRange(Yaw(car), 29.5f, 30.5f);
    }

    [Fact]
    public void Tilting_right_turns_the_car_to_the_right()
    {
        var host = Start();
        // A tilt of 0.3 steers the front wheels 30 degrees, within the limit of 35.
        host.Input.Acceleration = new Vector3(0.3f, 0f, -1f);
        CarControlScript.OnForwardClick = true;
        host.RunSeconds(3f);

        var car = TheCar(host);
        Assert.True(Yaw(car) > 30f, $"heading {Yaw(car)} degrees, positive is right");
        Assert.True(car.Transform.Position.X > 1f, "and the path bends to +x");
    }

    [Theory]
    [InlineData(0f)]    // facing uphill
    [InlineData(180f)]  // facing downhill
    public void A_braked_car_holds_on_a_10_degree_slope(float yaw)
    {
        var (pose, slope) = CarTestScene.PoseOnSlope();
        var host = Start(placeCar: car =>
        {
            car.Transform.Position = pose;
            // The yaw is the right-hand factor, so it applies before the slope: the car turns
            // about its own up axis and its wheels stay flat on the incline at 180 degrees too.
            car.Transform.Rotation = slope * Rotation.Euler(0f, yaw, 0f);
        });
        CarControlScript.OnBreakClick = true;
        host.Frame();
        CarControlScript.OnBreakClick = false; // the brakes stay on
        // Time to settle against the brakes; the 1 cm allowance then covers creep over the next
        // ten seconds alone.
        host.RunSeconds(2f);
        var held = TheCar(host).Transform.Position;

        host.RunSeconds(10f);

        float moved = Vector3.Distance(held, TheCar(host).Transform.Position);
        Assert.True(moved < 0.01f, $"moved {moved * 100f:F2} cm");
    }

    [Fact]
    public void Without_brakes_the_car_rolls_down_the_slope()
    {
        var (pose, slope) = CarTestScene.PoseOnSlope();
        var host = Start(placeCar: car =>
        {
            car.Transform.Position = pose;
            car.Transform.Rotation = slope;
        });
        host.RunSeconds(2f);

        // The car faces uphill along +z, so rolling back shows as negative z velocity. No brake
        // was pressed, so none is holding it.
        Assert.True(Body(host).Velocity.Z < -1f, $"rolling back at {Body(host).Velocity}");
    }

    [Fact]
    public void Freezing_all_holds_a_driving_car_exactly_and_none_lets_it_drive_on()
    {
        var host = Start();
        host.RunSeconds(0.5f);
        CarControlScript.OnForwardClick = true;
        host.RunSeconds(3f);
        var body = Body(host);

        // The forward pedal stays down throughout, so the freeze has to hold against motor torque,
        // and the car can drive on once the constraints are lifted.
        body.Constraints = Kerbside.Engine.Physics.RigidBodyConstraints.FreezeAll;
        host.Frame();
        var held = TheCar(host).Transform.Position;
        var heldRotation = TheCar(host).Transform.Rotation;
        host.RunSeconds(2f);
        // Held to the rounding of the engine's renormalised orientation.
        Assert.Equal(held, TheCar(host).Transform.Position, new VectorTolerance(1e-5f));
        Assert.True(Rotation.AngleBetween(heldRotation, TheCar(host).Transform.Rotation) < 0.05f);

        body.Constraints = Kerbside.Engine.Physics.RigidBodyConstraints.None;
        host.RunSeconds(1f);
        Assert.True(TheCar(host).Transform.Position.Z > held.Z + 0.5f);
        Assert.True(TheCar(host).Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void A_car_at_rest_falls_asleep_and_wakes_at_the_pedal()
    {
        var host = Start();
        // The car must be left without input this long for the body to go to sleep; the pedal then
        // has to wake it, as nothing else here touches the body.
        host.RunSeconds(4f);
        Assert.True(Body(host).IsSleeping);

        CarControlScript.OnForwardClick = true;
        host.RunSeconds(1f);

        Assert.False(Body(host).IsSleeping);
        Assert.True(TheCar(host).Transform.Position.Z > 0.3f);
    }

    [Fact]
    public void A_dropped_car_lands_on_its_springs_without_sinking_into_the_road()
    {
        var host = Start(placeCar: car => car.Transform.Position = new Vector3(0f, 3f, 0f));
        float lowest = float.MaxValue;
        for (int i = 0; i < 180; i++)
        {
            host.Frame();
            // Tracked frame by frame over three seconds, since a brief sink at impact would not
            // show in the final height.
            lowest = MathF.Min(lowest, TheCar(host).Transform.Position.Y);
        }

        // The body's underside is 0.85 below the origin: it may touch the road, not pass into it.
        Assert.True(lowest > 0.8f, $"lowest {lowest}");
        Assert.InRange(TheCar(host).Transform.Position.Y, CarTestScene.RideHeight - 0.03f, CarTestScene.RideHeight + 0.03f);
        Assert.True(TheCar(host).Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Driving_into_a_wall_at_full_speed_is_one_damage_contact_and_the_car_stays_in_front()
    {
        ContactRecorder contacts = null!;
        var host = Start(placeCar: car =>
        {
            car.Transform.Position = new Vector3(0f, CarTestScene.RideHeight, CarTestScene.WallDistance - 80f);
            // Added before the car moves off, so the recorder hears the first touch of the wall.
            contacts = car.AddComponent<ContactRecorder>();
        });
        host.RunSeconds(0.5f); // a frame without the pedal sets the drive torque to its base
        CarControlScript.OnForwardClick = true;
        float fastest = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            host.Frame();
            fastest = MathF.Max(fastest, Body(host).Velocity.Length());
        }

        // The pedal stays down after the hit, so the car goes on pressing against the wall for the
        // rest of the 20 seconds; that must not count as further contacts.
        var contact = Assert.Single(contacts.Contacts);
        Assert.Equal("Wall", contact.Other.Name);
        Assert.Equal("Damage", contact.Other.Tag);
        Assert.True(fastest * 3.6f > 40f, $"hit at speed, {fastest * 3.6f:F0} km/h");
        // Wall face at WallDistance - 0.25; the body reaches 1.7 ahead of the origin.
        Assert.True(TheCar(host).Transform.Position.Z < CarTestScene.WallDistance - 1.9f, $"at {TheCar(host).Transform.Position.Z}");
        Assert.True(TheCar(host).Transform.Up.Y > 0.9f, "still on its wheels");
    }

    [Fact]
    public void The_test_car_drives_like_a_small_city_car()
    {
        var r = CarTrials.Run();

        // These are bands, so tuning may shift the figures within them. Reaching 30 km/h, or 8.3
        // m/s, in 3 to 5 seconds means a mean acceleration of about 1.7 to 2.8 m/s².
        Assert.InRange(r.SecondsTo30, 3f, 5f);
        Assert.InRange(r.TopSpeedKmh, 40f, 50f);
        Assert.InRange(r.BrakingDistanceFrom30, 2f, 6f);
        Assert.True(r.TurningCircle < 9f, $"turning circle {r.TurningCircle} m");
        Assert.True(r.LeastUprightInFullLockTurn > 0.95f, "does not tip in a full-lock turn at top speed");
    }
}
