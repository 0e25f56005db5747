/*
 * Checks that WheelAlignment makes a wheel's picture follow its WheelCollider in height, spin and
 * steering. The car comes from CarFixture; Picture finds the visible wheel by name, and
 * CurrentCollider leads from it to the physics wheel. LiftAndHold gives hanging, undamped wheels,
 * so spin can be set exactly.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Scenes.TestScenes;
using static Kerbside.Game.Tests.Car.CarFixture;

namespace Kerbside.Game.Tests.Car;

[Collection(CarCollection.Name)]
public class WheelPictureTests
{
    static WheelAlignment Picture(Kerbside.Engine.Hosting.HeadlessHost host, string wheel) =>
        host.Runtime.Find(wheel + " Picture")!.GetComponent<WheelAlignment>()!;

    [Fact]
    public void A_wheel_on_the_road_rests_on_it_and_a_lifted_wheel_hangs_at_full_suspension()
    {
        var host = Start();
        host.RunSeconds(1f);
        // Has to match the set-up that Start uses when given none, since radius and suspension
        // length are compared with that car.
        var setup = CarSetup.CityCar();
        foreach (var name in TestCar.WheelNames)
            Assert.Equal(setup.WheelRadius, Picture(host, name).Transform.Position.Y, 2);

        LiftAndHold(host);
        host.Frame();

        foreach (var name in TestCar.WheelNames)
        {
            var picture = Picture(host, name);
            var wheel = picture.CurrentCollider!;
            // Full droop is the collider's position moved down its own up axis by the suspension
            // distance.
            var hanging = wheel.Transform.Position - wheel.Transform.Up * setup.SuspensionDistance;
            Assert.Equal(hanging, picture.Transform.Position);
            Assert.False(wheel.IsGrounded);
            wheel.GetWorldPose(out var pose, out _);
            Assert.Equal(hanging, pose, new VectorTolerance(1e-4f));
        }
    }

    [Theory]
    [InlineData(60f, 90f)]
    [InlineData(-60f, -90f)]
    public void A_wheel_at_60_rpm_spins_its_picture_a_full_turn_a_second(float rpm, float quarterSecondDegrees)
    {
        var host = Start();
        LiftAndHold(host);
        var picture = Picture(host, TestCar.WheelNames[0]);
        var wheel = picture.CurrentCollider!;
        host.Frame();
        float start = picture.Spin;
        wheel.ResetSpin(rpm);

        host.Frames(15); // a quarter of a second

        Assert.Equal(rpm, wheel.Rpm, 3);
        // 60 rpm is 360 degrees a second, so 15 frames of a sixtieth give 90.
        Assert.Equal(quarterSecondDegrees, picture.Spin - start, 2);
        // The picture's rotation lags Spin by one frame's step: at 60 rpm that is 6 x 60 / 60 = 6
        // degrees, taken off here.
        var expected = wheel.Transform.Rotation * Rotation.Euler(picture.Spin - 6f * rpm / 60f, 0f, 0f);
        Assert.True(Rotation.AngleBetween(expected, picture.Transform.Rotation) < 0.05f);
    }

    [Fact]
    public void A_steered_wheel_picture_turns_about_the_wheel_up_axis()
    {
        var host = Start();
        host.Input.Acceleration = new Vector3(0.2f, 0f, -1f);
        host.Frames(2);

        var picture = Picture(host, TestCar.WheelNames[1]);
        var forward = picture.Transform.Forward;
        // A tilt of 0.2 steers 20 degrees, read as the heading of the picture's forward axis.
        Assert.Equal(20f, MathF.Atan2(forward.X, forward.Z) * Rotation.Rad2Deg, 1);
    }
}

sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must hash alike; a hash built from
    /// coordinates could separate them.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
