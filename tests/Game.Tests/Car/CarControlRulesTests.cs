/*
 * Checks CarControlScript's rules for pedals, brakes, steering, gears and set-up on the car that
 * CarFixture loads. Start resets the shared pedal flags and wheel angle, loads the scene and runs
 * one frame; a test then sets flags, tilt or keys, advances the host and reads the script, body
 * and wheel colliders. Pedals and Steering.angle are static, so they outlive a host and must be
 * reset between tests. A stored steering choice has to go through Start's store callback, which
 * runs before the scene loads.
 */
using System.Numerics;
using Kerbside.Engine.Storage;
using Kerbside.Game.Scenes.TestScenes;
using static Kerbside.Game.Tests.Car.CarFixture;

namespace Kerbside.Game.Tests.Car;

/// <summary>The drive model's rules, through the real frame loop: pedals, gears, steering and set-up.</summary>
[Collection(CarCollection.Name)]
public class CarControlRulesTests
{
    /// <summary>
    /// Comes to 1,006,000, the torque expected on a braked wheel.
    /// </summary>
    const float FullBrake = 100f * 10060f;

    [Fact]
    public void A_new_car_clears_the_pedals_loads_the_display_and_lowers_its_centre_of_mass()
    {
        // Set before the scene loads, and the host is built here because Start calls ReleasePedals
        // itself, which would hide whether the new car clears them. Multi-touch is switched off
        // below for the same reason: finding it on afterwards shows that loading turned it on.
        CarControlScript.OnForwardClick = CarControlScript.OnBreakClick = CarControlScript.OnBackwardClick = true;
        var host = new Kerbside.Engine.Hosting.HeadlessHost(CarTestScene.BuildList(new CarSetup { GearRatios = [1.5f, 3f] }));
        host.Runtime.Input.MultiTouchEnabled = false;
        host.LoadScene(0);

        Assert.False(CarControlScript.OnForwardClick || CarControlScript.OnBreakClick || CarControlScript.OnBackwardClick);
        Assert.NotNull(host.Runtime.Scenes.Find(CarTestScene.HudName));
        Assert.True(host.Runtime.Input.MultiTouchEnabled);
        Assert.Equal(-0.75f, Body(host).CenterOfMass.Y);
        // The first ratio is replaced by 5 whatever the set-up gives, here 1.5, while the second
        // is kept. Torque figures elsewhere in this class divide by that 5.
        Assert.Equal([5f, 3f], Drive(host).vehilcleGearsRatio);
    }

    [Fact]
    public void Keyboard_controls_take_the_lower_mass_height()
    {
        var host = Start(new CarSetup { EnableTouch = false });
        // With touch on, the same value is -0.75, so EnableTouch decides the height.
        Assert.Equal(-1f, Body(host).CenterOfMass.Y);
    }

    [Fact]
    public void Forward_and_brake_together_drive_and_the_brake_is_ignored()
    {
        var host = Start();
        host.RunSeconds(0.5f);
        CarControlScript.OnForwardClick = true;
        CarControlScript.OnBreakClick = true;
        host.RunSeconds(2f);

        // A drive pedal wins over the brake: with both flags set, the wheels get motor torque and
        // zero brake torque.
        Assert.All(Wheels(host), w => Assert.Equal(0f, w.BrakeTorque));
        Assert.All(Wheels(host), w => Assert.True(w.MotorTorque > 0f));
        Assert.True(TheCar(host).Transform.Position.Z > 1f, "the car drove");
    }

    [Fact]
    public void A_brake_pressed_and_let_go_stays_on_three_wheels_until_a_drive_pedal()
    {
        var host = Start();
        CarControlScript.OnForwardClick = true;
        host.RunSeconds(2f);
        CarControlScript.OnForwardClick = false;
        CarControlScript.OnBreakClick = true;
        // The flag is read during a frame, so it must stay set for at least one before it is
        // cleared.
        host.Frames(2);
        CarControlScript.OnBreakClick = false;
        host.RunSeconds(3f);

        var w = Wheels(host);
        // Wheels returns front left, front right, rear left, rear right, so the front right wheel
        // is the one left unbraked. The torque is still there three seconds after the pedal was
        // let go, because clearing the flag does not release the brakes.
        Assert.Equal([FullBrake, 0f, FullBrake, FullBrake], [w[0].BrakeTorque, w[1].BrakeTorque, w[2].BrakeTorque, w[3].BrakeTorque]);
        Assert.True(Body(host).Velocity.Length() < 0.01f, "held by the brakes");
        var held = TheCar(host).Transform.Position;
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(held, TheCar(host).Transform.Position) < 0.01f);

        CarControlScript.OnBackwardClick = true;
        host.Frame();
        Assert.All(Wheels(host), wheel => Assert.Equal(0f, wheel.BrakeTorque));
    }

    [Fact]
    public void Reverse_gives_all_four_wheels_the_negative_of_the_forward_torque()
    {
        var host = Start();
        // A frame without a pedal is needed to bring the drive torque from its starting 50 to 100.
        // Without it, forward would give 50 x 1.5 / 5 = 15 a wheel instead of the 30 checked
        // below.
        host.Frame();
        CarControlScript.OnForwardClick = true;
        host.Frame();
        var forward = Array.ConvertAll(Wheels(host), w => w.MotorTorque);
        CarControlScript.OnForwardClick = false;
        CarControlScript.OnBackwardClick = true;
        host.Frame();
        var reverse = Array.ConvertAll(Wheels(host), w => w.MotorTorque);

        Assert.All(forward, t => Assert.Equal(100f * 1.5f / 5f, t));
        Assert.Equal(Array.ConvertAll(forward, t => -t), reverse);
        Assert.Equal(-1, Drive(host).DriveDirection);
    }

    [Fact]
    public void No_pedal_gives_no_torque_and_the_car_rolls_freely()
    {
        var host = Start();
        CarControlScript.OnForwardClick = true;
        host.RunSeconds(2f);
        CarControlScript.OnForwardClick = false;
        host.Frame();

        Assert.All(Wheels(host), w => Assert.Equal(0f, w.MotorTorque));
        // The brakes stay off because none was pressed; letting go of forward does not apply them.
        Assert.All(Wheels(host), w => Assert.Equal(0f, w.BrakeTorque));
        Assert.True(Body(host).Velocity.Z > 1f, "still rolling");
    }

    [Fact]
    public void The_drive_torque_falls_to_the_base_torque_once_the_forward_pedal_is_off()
    {
        var host = Start();
        // Forward held from the first frame: the torque stays at its starting 50.
        CarControlScript.OnForwardClick = true;
        host.Frames(5);
        Assert.Equal(50f, Drive(host).DynamicTorque);
        Assert.Equal(50f * 1.5f / 5f, Wheels(host)[0].MotorTorque);

        CarControlScript.OnForwardClick = false;
        host.Frame();
        Assert.Equal(100f, Drive(host).DynamicTorque);

        // Called directly, it adds 250 / 60, about 4.17, at the fixture's frame of a sixtieth of a
        // second.
        Drive(host).IncreaseDynamicTorque();
        Assert.Equal(100f + 250f / 60f, Drive(host).DynamicTorque, 3);
    }

    [Theory]
    [InlineData(0.2f, 20f)]
    [InlineData(0.5f, 35f)]
    [InlineData(-0.5f, -35f)]
    [InlineData(0.35f, 35f)]
    public void Tilt_steers_the_front_wheels_up_to_35_degrees(float tilt, float steer)
    {
        var host = Start();
        host.Input.Acceleration = new Vector3(tilt, 0f, -1f);
        host.Frame();

        var w = Wheels(host);
        Assert.Equal(steer, w[0].SteerAngle, 3);
        Assert.Equal(steer, w[1].SteerAngle, 3);
        Assert.Equal(0f, w[2].SteerAngle);
    }

    [Fact]
    public void Without_a_stored_choice_the_car_steers_by_tilt_and_hides_the_steering_wheel()
    {
        var host = Start();
        // With nothing stored, the scheme reads as 0, which is tilt.
        Assert.Equal(0, Drive(host).InputControl);
        Assert.Null(host.Runtime.Find("Steering"));
    }

    [Fact]
    public void With_the_steering_wheel_chosen_the_front_wheels_follow_its_angle()
    {
        var host = Start(store: s => s.SetInt(Keys.Controls, 1));
        Assert.NotNull(host.Runtime.Find("Steering"));
        host.Input.Acceleration = new Vector3(0.5f, 0f, -1f); // tilt is not the scheme
        host.Frame();
        Assert.Equal(0f, Wheels(host)[0].SteerAngle);

        global::Kerbside.Game.Steering.angle = -48f;
        host.Frame();
        // The 35 degree limit on tilt does not apply here: -48 reaches the wheels unchanged.
        Assert.Equal(-48f, Wheels(host)[0].SteerAngle);
        Assert.Equal(-48f, Wheels(host)[1].SteerAngle);
    }

    [Fact]
    public void An_unknown_steering_scheme_leaves_the_wheels_straight_for_the_level()
    {
        // Scheme 2 matches neither tilt nor wheel. The tilt of 0.4 would steer 35 degrees and the
        // wheel angle 20, so zero on the wheels shows that neither was read.
        var host = Start(store: s => s.SetInt(Keys.Controls, 2));
        host.Input.Acceleration = new Vector3(0.4f, 0f, -1f);
        global::Kerbside.Game.Steering.angle = 20f;
        host.RunSeconds(0.5f);

        Assert.Equal(2, Drive(host).InputControl);
        Assert.All(Wheels(host), w => Assert.Equal(0f, w.SteerAngle));
    }

    [Fact]
    public void Keyboard_controls_steer_by_the_horizontal_axis_and_drive_by_the_vertical()
    {
        var host = Start(new CarSetup { EnableTouch = false });
        host.Input.ReportKey(Kerbside.Engine.Input.Key.Right, true);
        host.Input.ReportKey(Kerbside.Engine.Input.Key.Up, true);
        host.RunSeconds(0.5f); // the axes ease to 1

        var w = Wheels(host);
        var drive = Drive(host);
        Assert.Equal(30f, w[0].SteerAngle, 3);
        Assert.Equal(30f, w[1].SteerAngle, 3);
        // Base torque x axis x base torque over the ratio of the gear it is in by now.
        Assert.Equal(100f * 1f * 100f / drive.vehilcleGearsRatio[drive.VehilcleCurrentGear], w[3].MotorTorque, 1);
    }

    [Fact]
    public void A_car_rolling_backwards_keeps_its_gear()
    {
        var host = Start();
        Drive(host).VehilcleCurrentGear = 2;
        CarControlScript.OnBackwardClick = true;
        host.RunSeconds(4f);

        // Guards the test itself: a car that had not gathered speed would keep its gear for the
        // wrong reason.
        Assert.True(Drive(host).DriveSpeed < -100f, "rolling back fast enough for the down-shift check");
        Assert.True(Body(host).Velocity.Z < -2f);
        Assert.Equal(2, Drive(host).VehilcleCurrentGear);
    }

    [Fact]
    public void A_single_ratio_gearbox_stays_in_gear_zero_at_5()
    {
        // The 2.5 is overwritten by 5, as for any first ratio, so the torque below is 100 x 1.5 /
        // 5 = 30. With no second ratio to move to, passing 500 must leave the gear and torque
        // alone.
        var host = Start(new CarSetup { GearRatios = [2.5f] });
        host.Frame();
        CarControlScript.OnForwardClick = true;
        host.RunSeconds(6f);

        Assert.True(Drive(host).DriveSpeed > 500f, "past the shift-up speed");
        Assert.Equal(0, Drive(host).VehilcleCurrentGear);
        Assert.Equal(100f * 1.5f / 5f, Wheels(host)[0].MotorTorque);
    }

    [Theory]
    // Shift up is asked for by the mean of the four wheels but judged by the front left one.
    [InlineData(0, 50f, 150f, 0)]    // the mean asks, the front left wheel keeps gear 0
    [InlineData(0, 150f, 150f, 1)]
    [InlineData(0, 200f, 200f, 2)]
    [InlineData(0, 250f, 250f, 0)]   // no ratio brings 250 rpm below 500: the gear stays
    // Shift down likewise, searching from the last gear.
    [InlineData(2, 100f, 0f, 2)]     // the mean asks, the front left wheel keeps the top gear
    [InlineData(2, 40f, 40f, 1)]
    [InlineData(2, 25f, 50f, 0)]
    public void Gears_follow_the_mean_of_the_wheels_and_the_front_left_wheel(int gear, float frontLeftRpm, float otherRpm, int expected)
    {
        var host = Start();
        // Lifting comes first because it runs a frame, which could change the gear or spin set
        // below. In the air and undamped, the wheels keep the speeds they are given until the
        // script reads them.
        LiftAndHold(host);
        Drive(host).VehilcleCurrentGear = gear;
        var w = Wheels(host);
        w[0].ResetSpin(frontLeftRpm);
        for (int i = 1; i < 4; i++) w[i].ResetSpin(otherRpm);

        host.Frame();

        Assert.Equal(expected, Drive(host).VehilcleCurrentGear);
    }

    [Fact]
    public void A_car_without_its_wheels_says_so_and_stays_still()
    {
        var sink = new Kerbside.Engine.Core.MemoryLogSink();
        // Log is shared by the whole process, so the sink is added before the car starts, to catch
        // its message, and removed in the finally block even if a check fails.
        Kerbside.Engine.Core.Log.AddSink(sink);
        try
        {
            // A ratio of 0 at index 1 would be a divisor in the torque. The script reports it and
            // disables itself, so the forward pedal has no effect; the 5 cm allowance covers
            // settling.
            var host = Start(new CarSetup { GearRatios = [5f, 0f] });
            CarControlScript.OnForwardClick = true;
            host.RunSeconds(1f);

            Assert.Contains(sink.Messages, m => m == "Player: the car cannot drive: gear ratio 1 is 0");
            Assert.False(Drive(host).Enabled);
            Assert.True(MathF.Abs(TheCar(host).Transform.Position.Z) < 0.05f);
        }
        finally
        {
            Kerbside.Engine.Core.Log.RemoveSink(sink);
        }
    }
}
