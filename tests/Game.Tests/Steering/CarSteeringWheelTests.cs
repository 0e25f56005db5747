/*
 * Turns a steering wheel widget with a simulated finger and follows its angle, its scaled value
 * and its picture frame by frame. WidgetLevel builds a scene with one wheel, and its Circle method
 * drags the finger round in small steps. Counter-clockwise turns raise wheelAngle and lower
 * wheelAngleScaledToOne. Frame length matters throughout: the released wheel returns at 1000
 * degrees a second, so the counts of frames follow from FrameDelta.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.Steering;

public class CarSteeringWheelTests
{
    /// <summary>A 200-unit wheel widget on a 1280 x 720 display; its centre lands at (240, 200) on the screen.</summary>
    sealed class WidgetLevel
    {
        public readonly HeadlessHost Host;
        public readonly GameDriver Drive;
        public readonly CarSteeringWheel Wheel;
        public static readonly Vector2 Center = new(240f, 200f);

        public WidgetLevel()
        {
            // Filled in by the scene's build callback, which runs when the scene is loaded; Wheel
            // can therefore be set only after LoadScene.
            CarSteeringWheel? wheel = null;
            var list = new BuildList().Add(new SceneDefinition("Hud", s =>
            {
                var root = s.Create("UI Root (2D)");
                root.AddComponent<UiRoot>();
                var go = s.Create("Wheel", root);
                // Measured from the middle of the display: 640 - 400 = 240 and 360 - 160 = 200,
                // which is Center. Move the one and the other must follow.
                go.Transform.LocalPosition = new Vector3(-400f, -160f, 0f);
                var sprite = go.AddComponent<UiSprite>();
                sprite.SpriteName = "gui/wheel1";
                sprite.Size = new Vector2(200f, 200f);
                go.AddComponent<HitArea>();
                wheel = go.AddComponent<CarSteeringWheel>();
            }));
            Host = new HeadlessHost(list) { FrameDelta = 0.01f };
            Drive = new GameDriver(Host);
            Host.LoadScene(0);
            Host.Frame();
            Wheel = wheel!;
        }

        /// <summary>
        /// 0 degrees is the top and positive goes clockwise, with y pointing up: 90 gives (320,
        /// 200).
        /// </summary>
        public static Vector2 OnCircle(float degrees, float radius = 80f)
        {
            float r = degrees * Rotation.Deg2Rad;
            return Center + radius * new Vector2(MathF.Sin(r), MathF.Cos(r));
        }

        /// <summary>Moves the finger around the centre in 5-degree steps (clockwise positive), one frame each.</summary>
        public void Circle(float from, float by)
        {
            // From a start at 0, steps of 5 degrees land exactly on the top and the bottom, where
            // the unsigned angle turns back, so no part of a turn is lost.
            int steps = (int)MathF.Round(MathF.Abs(by) / 5f);
            for (int i = 1; i <= steps; i++) Drive.DragTo(OnCircle(from + i * MathF.Sign(by) * 5f), frames: 1);
        }

        public float PictureTurn => Wheel.Transform.EulerAngles.Z;
    }

    [Fact]
    public void At_full_lock_the_wheel_stays_at_500_and_reads_minus_one_then_spins_back_in_half_a_second()
    {
        var level = new WidgetLevel();
        var wheel = level.Wheel;
        level.Drive.TouchAt(WidgetLevel.OnCircle(0f));
        Assert.True(wheel.isPressed);

        // Counter-clockwise, twice round.
        level.Circle(0f, -700f);
        Assert.Equal(500f, wheel.wheelAngle);
        Assert.Equal(-1f, wheel.wheelAngleScaledToOne);
        // The picture shows the angle within one turn: 500 - 360 = 140.
        Assert.Equal(140f, level.PictureTurn, 2);

        // The release frame already takes the first 10 degrees; the picture lags a frame.
        level.Drive.Release();
        Assert.False(wheel.isPressed);
        Assert.Equal(490f, wheel.wheelAngle, 3);
        // The scaled value still shows the 500 from before this frame's step.
        Assert.Equal(-1f, wheel.wheelAngleScaledToOne);
        level.Drive.Frames(48);
        // 48 frames of 10 degrees take 490 down to 10.
        Assert.Equal(10f, wheel.wheelAngle, 2);
        level.Drive.Frames(1);
        Assert.Equal(0f, wheel.wheelAngle);
        // One frame behind again: -10 / 500 = -0.02. isReset waits for the next frame, when the
        // scaled value is 0 as well.
        Assert.Equal(-0.02f, wheel.wheelAngleScaledToOne, 3);
        Assert.False(wheel.isReset);
        level.Drive.Frames(1);
        Assert.True(wheel.isReset);
        Assert.Equal(0f, wheel.wheelAngleScaledToOne);
        Assert.Equal(0f, level.PictureTurn, 3);
    }

    [Fact]
    public void The_spin_back_snaps_its_last_bit_to_zero_and_stops_while_paused()
    {
        var level = new WidgetLevel();
        var wheel = level.Wheel;
        level.Drive.TouchAt(WidgetLevel.OnCircle(0f));
        level.Circle(0f, 100f);
        Assert.Equal(-100f, wheel.wheelAngle, 3);

        level.Host.Runtime.Time.TimeScale = 0f;
        // The host runs ten frames, but at time scale 0 no game time passes and the wheel keeps
        // its angle.
        level.Drive.Release().Frames(10);
        Assert.Equal(-100f, wheel.wheelAngle, 3);

        // 30 degrees a frame: 90 back in three frames, then the last 10 snap to 0 without overshoot.
        level.Host.Runtime.Time.TimeScale = 1f;
        level.Host.FrameDelta = 0.03f;
        level.Drive.Frames(3);
        Assert.Equal(-10f, wheel.wheelAngle, 2);
        level.Drive.Frames(1);
        Assert.Equal(0f, wheel.wheelAngle);
    }

    [Fact]
    public void Crossing_the_top_line_and_the_centre_follow_the_unsigned_angle()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var level = new WidgetLevel();
            var wheel = level.Wheel;

            // From 10 degrees right of the top to 10 degrees left: the two angles are equal, no turn.
            level.Drive.TouchAt(WidgetLevel.OnCircle(10f)).DragTo(WidgetLevel.OnCircle(-10f), frames: 1);
            Assert.Equal(0f, wheel.wheelAngle, 3);
            level.Drive.DragTo(WidgetLevel.OnCircle(-20f), frames: 1);
            Assert.Equal(10f, wheel.wheelAngle, 3);
            Assert.Equal(-0.02f, wheel.wheelAngleScaledToOne, 4);

            // 10 pixels below the centre: no turn, but the angle (180) is taken.
            level.Drive.DragTo(WidgetLevel.Center + new Vector2(0f, -10f), frames: 1);
            Assert.Equal(10f, wheel.wheelAngle, 3);
            level.Drive.DragTo(WidgetLevel.Center + new Vector2(50f, 0f), frames: 1);
            // From 180 below the centre to 90 at its right is a quarter turn counter-clockwise, 10
            // + 90 = 100. Had the old angle of 20 been kept, the wheel would have gone 70 the
            // other way.
            Assert.Equal(100f, wheel.wheelAngle, 3);
            // The message gives x positions only: the centre's 240 and the finger's 240 + 50.
            Assert.Contains("Widget Center: 240 last touch pos :290", log.Messages);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
