using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.Steering;

public class SteeringTests
{
    [Theory]
    // screen height, wheel side, rectangle top (GUI), centre (screen)
    [InlineData(720f, 350f, 370f, 185f, 175f)]
    [InlineData(768f, 350f, 418f, 185f, 175f)]
    [InlineData(769f, 550f, 219f, 285f, 275f)]
    [InlineData(1080f, 550f, 530f, 285f, 275f)]
    public void The_wheel_sits_in_the_bottom_left_corner_and_is_grabbed_only_inside_its_square(
        float height, float side, float top, float cx, float cy)
    {
        var level = WheelLevel.Start(1920f, height);
        var wheel = level.Wheel;
        Assert.Equal(side, wheel.Size);
        Assert.Equal(new Rect(10f, top, side, side), wheel.SteeringPosition);
        Assert.Equal(new Vector2(cx, cy), wheel.SteeringCenter);
        Assert.Equal(new Vector4(10f, top, side, side), level.Drawn().Rect);

        // Touches are bottom-up, the square top-down: its top edge is in, the right edge out.
        (Vector2 at, bool grabs)[] probes =
        [
            (new(10f, side), true),
            (new(10f, side + 1f), false),
            (new(9f, 1f), false),
            (new(9f + side, 1f), true),
            (new(10f + side, 1f), false),
        ];
        foreach (var (at, grabs) in probes)
        {
            level.Drive.TouchAt(at);
            Assert.True(grabs == wheel.SteeringBeingHeld, $"touch at {at}");
            level.Drive.Release().Frames(1);
        }
    }

    [Fact]
    public void The_wheel_follows_the_finger_around_its_centre_and_stops_at_full_lock()
    {
        var level = WheelLevel.Start();
        var wheel = level.Wheel;

        // A quarter turn clockwise: the picture turns clockwise with it, the car steers right.
        level.Grab(0f).Circle(0f, 90f);
        Assert.Equal(-90f, wheel.RotationAngle, 3);
        Assert.Equal(90f, level.Drawn().RotationDegrees, 2);
        level.Drive.Frames(1);
        Assert.Equal(13.5f, Game.Steering.angle, 3);

        // Round and round: held at the lock.
        level.Circle(90f, 720f);
        Assert.Equal(-400f, wheel.RotationAngle);
        level.Drive.Frames(1);
        Assert.Equal(60f, Game.Steering.angle, 4);

        // All the way back the other way.
        level.Circle(810f, -1440f);
        Assert.Equal(400f, wheel.RotationAngle);
        level.Drive.Frames(1);
        Assert.Equal(-60f, Game.Steering.angle, 4);
    }

    [Fact]
    public void Let_go_at_full_lock_the_wheel_comes_back_in_1_6_seconds_and_stands_still_while_paused()
    {
        var level = WheelLevel.Start();
        var wheel = level.Wheel;
        level.Grab(0f).Circle(0f, 700f);
        Assert.Equal(-400f, wheel.RotationAngle);

        level.Drive.Release();
        Assert.False(wheel.SteeringBeingHeld);
        Assert.Equal(-400f, wheel.RotationAngle);

        level.Drive.Run(0.8f);
        Assert.Equal(-200f, wheel.RotationAngle, 2);
        level.Host.Runtime.Time.TimeScale = 0f;
        level.Drive.Run(0.5f);
        Assert.Equal(-200f, wheel.RotationAngle, 2);
        level.Host.Runtime.Time.TimeScale = 1f;

        level.Drive.Run(0.79f);
        Assert.Equal(-2.5f, wheel.RotationAngle, 2);
        level.Drive.Frames(1);
        Assert.Equal(0f, wheel.RotationAngle);
        level.Drive.Frames(1);
        Assert.Equal(0f, Game.Steering.angle);
    }

    [Fact]
    public void Near_the_centre_the_finger_does_not_turn_the_wheel_but_its_angle_is_still_taken()
    {
        var level = WheelLevel.Start();
        var wheel = level.Wheel;
        var c = level.Center;
        level.Grab(0f);

        // Through the middle to 20 pixels below it: no turn, but the finger now reads 180 degrees.
        level.Drive.DragTo(c + new Vector2(0f, -20f), frames: 1);
        Assert.Equal(0f, wheel.RotationAngle);

        // From below to the right is a quarter turn counter-clockwise.
        level.Drive.DragTo(c + new Vector2(50f, 0f), frames: 1);
        Assert.Equal(90f, wheel.RotationAngle, 3);
    }

    [Fact]
    public void A_touch_that_slides_onto_the_wheel_never_takes_it()
    {
        var level = WheelLevel.Start();
        var wheel = level.Wheel;
        level.Drive.TouchAt(600f, 400f).DragTo(level.OnCircle(0f), frames: 10);
        level.Circle(0f, 180f);
        Assert.False(wheel.SteeringBeingHeld);
        Assert.Equal(0f, wheel.RotationAngle);
    }

    [Fact]
    public void During_the_repair_grace_a_held_wheel_springs_back_then_catches_up_with_the_finger()
    {
        var level = WheelLevel.Start();
        var wheel = level.Wheel;
        level.Grab(0f).Circle(0f, 90f);
        Assert.Equal(-90f, wheel.RotationAngle, 3);

        InGame.EnableControls = true;
        level.Circle(90f, 45f); // nine frames of 2.5 degrees back
        Assert.Equal(-67.5f, wheel.RotationAngle, 3);
        Assert.True(wheel.SteeringBeingHeld);

        // Followed again: the whole 45 degrees the finger went meanwhile, in one frame.
        InGame.EnableControls = false;
        level.Drive.Frames(1);
        Assert.Equal(-112.5f, wheel.RotationAngle, 3);
    }

    [Fact]
    public void A_finger_lifted_during_the_repair_grace_lets_the_wheel_go()
    {
        var level = WheelLevel.Start();
        var wheel = level.Wheel;
        level.Grab(0f).Circle(0f, 360f);
        InGame.EnableControls = true;
        level.Drive.Release();
        level.Drive.Run(0.5f);
        InGame.EnableControls = false;
        Assert.False(wheel.SteeringBeingHeld);

        // It keeps coming back on its own, and a later click on a pedal does not yank it.
        level.Drive.Run(1f);
        Assert.Equal(0f, wheel.RotationAngle);
        level.Drive.TouchAt(1150f, 80f).DragTo(1150f, 200f, frames: 5);
        Assert.False(wheel.SteeringBeingHeld);
        Assert.Equal(0f, wheel.RotationAngle);
    }

    [Theory]
    [InlineData(3, 5, "gui/wheel3")]
    [InlineData(5, 5, "gui/wheel5")]
    [InlineData(0, 5, WheelLevel.ScenePicture)]
    [InlineData(null, 5, WheelLevel.ScenePicture)]
    [InlineData(7, 5, WheelLevel.ScenePicture)]
    [InlineData(-1, 5, WheelLevel.ScenePicture)]
    [InlineData(5, 2, WheelLevel.ScenePicture)] // fewer skins than the store sells: logged, no crash
    public void The_chosen_skin_is_drawn(int? skin, int skins, string expected)
    {
        var level = WheelLevel.Start(skin: skin, skins: skins);
        Assert.Equal(skins, ChangeTexture.SteeringTextures.Length);
        Assert.Equal(expected, level.Wheel.SteeringTexture);
        Assert.Equal(expected, level.Drawn().Texture);
    }

    [Fact]
    public void A_resized_window_keeps_the_wheel_in_its_corner()
    {
        var level = WheelLevel.Start(1280f, 720f);
        level.Host.SetScreenSize(1920f, 1080f);
        level.Drive.Frames(1);
        Assert.Equal(new Rect(10f, 530f, 550f, 550f), level.Wheel.SteeringPosition);
        Assert.Equal(new Vector2(285f, 275f), level.Wheel.SteeringCenter);
    }

    [Fact]
    public void Keys_turn_the_free_wheel_and_it_springs_back_when_they_are_let_go()
    {
        var level = WheelLevel.Start();
        var wheel = level.Wheel;
        var drive = level.Drive;

        drive.KeyDown(Key.Right).Run(0.2f);
        Assert.InRange(wheel.RotationAngle, -100f, -20f);
        drive.Run(0.7f);
        Assert.Equal(-400f, wheel.RotationAngle);
        drive.Frames(1);
        Assert.Equal(60f, Game.Steering.angle, 4);

        // Let go: back at the keys' return speed, 0.4 s from full lock (the finger's spring, 1.6 s, overshot).
        drive.KeyUp(Key.Right).Run(0.3f);
        Assert.InRange(wheel.RotationAngle, -130f, -60f);
        drive.Run(0.15f);
        Assert.Equal(0f, wheel.RotationAngle);

        // The other way, straight across.
        drive.KeyDown(Key.Left).Run(1f);
        Assert.Equal(400f, wheel.RotationAngle);
        drive.KeyUp(Key.Left).Run(2f);
        Assert.Equal(0f, wheel.RotationAngle);

        // A finger on the wheel, or the repair grace, wins over the keys.
        level.Grab(0f);
        drive.KeyDown(Key.Right).Run(0.5f);
        Assert.Equal(0f, wheel.RotationAngle);
        drive.Release();
        InGame.EnableControls = true;
        drive.Run(0.5f);
        Assert.Equal(0f, wheel.RotationAngle);
        InGame.EnableControls = false;
        drive.Run(0.2f);
        Assert.True(wheel.RotationAngle < 0f);
    }

    [Fact]
    public void Steering_frames_allocate_nothing()
    {
        var level = WheelLevel.Start();
        void Steady()
        {
            level.Grab(0f).Circle(0f, 200f).Circle(200f, -300f);
            level.Drive.Release().Run(0.5f);
            level.Drive.KeyDown(Key.Left).Run(0.5f).KeyUp(Key.Left).Run(0.5f);
        }

        Steady(); // warm up: lists grow to size once
        Assert.Equal(0, AllocationMeter.SteadyBytes(Steady));
    }
}
