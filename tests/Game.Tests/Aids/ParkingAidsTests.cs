/*
 * Tests the parking sensors, beeper, guide lines, way-finder arrow and text readouts, mostly by
 * running shipped levels without a window. A typical test opens a level, sets the player's car
 * down at a known spot with PlaceBeside or Set, runs some frames so the aids update, and reads
 * their public state. The pedals are static flags on CarControlScript, so a test that wants the
 * car to move after PlaceBeside must release the brake itself. The pure calculations, such as beep
 * intervals and the steered path, are also checked directly without a level.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.TestScenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Aids;

/// <summary>The parking sensors, guide lines and way-finder in the shipped levels, with the player's car put beside a parked car.</summary>
public class ParkingAidsTests
{
    static (HeadlessHost Host, MemoryKeyValueStore Store) Open(int scene, int sound = 1) =>
        ShippedLevel.Open(scene, 0.2f, sound);

    /// <summary>The first shipped level with a parked car, and that car's body (the solid box the sensors should see).</summary>
    static (int Scene, int Index) FirstParkedCar()
    {
        // Scenes are searched in order, both ends included, so the result follows the shipped
        // levels if they are rearranged. Index is 0, the first parked car of that level.
        var library = LevelLibrary.FromAssets();
        for (int scene = GameScenes.FirstLevelScene; scene <= GameScenes.LastLevelScene; scene++)
            if (library.Load(scene).ParkedCars.Length > 0) return (scene, 0);
        throw new InvalidOperationException("no shipped level has a parked car");
    }

    /// <summary>
    /// Looks only at the direct children of Town and takes the first parked car, the one
    /// PlaceBeside measures from.
    /// </summary>
    static Transform ParkedBody(HeadlessHost host)
    {
        var town = host.Runtime.Find("Town")!;
        foreach (var child in town.Transform.Children)
            if (child.GameObject.Name == "Parked Car") return child.Find("Body")!;
        throw new InvalidOperationException("no parked car in the town");
    }

    /// <summary>
    /// Sets the car down at rest on the parked car's axis, <paramref name="gap"/> metres from its
    /// body, facing it (<paramref name="end"/> +1: front bumper to it) or facing away (−1: rear to it).
    /// </summary>
    static GameObject PlaceBeside(HeadlessHost host, float gap, int end)
    {
        var parked = ParkedBody(host);
        var car = host.Runtime.Find("Player")!;
        var along = parked.Forward;
        // Distance from centre to centre: half the parked body's length, the car's own reach to
        // its bumper, then the gap. A 4 m body, a 2 m reach and a 0.4 m gap would give 4.4 m.
        float reach = parked.LocalScale.Z / 2f + car.GetComponent<ParkingSensors>()!.BumperReach + gap;
        // Taking the body's local height from its world height leaves the height of its parent,
        // used here as the ground.
        var ground = parked.Position.Y - parked.LocalPosition.Y;
        var at = parked.Position - along * reach;
        car.Transform.Position = new Vector3(at.X, ground + CarTestScene.RideHeight + 0.02f, at.Z);
        // The car stands behind the parked one along its forward axis, so sharing its yaw faces it
        // and adding 180° turns the rear to it.
        float yaw = parked.EulerAngles.Y + (end > 0 ? 0f : 180f);
        car.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        // Moving the transform does not stop the body. A test may place the same car several
        // times, and leftover speed would change the gap.
        var body = car.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // The brake is held so that the gap stays as placed while frames run.
        CarControlScript.OnBreakClick = true;
        return car;
    }

    [Theory]
    [InlineData(1, 0.4f)]
    [InlineData(1, 1.1f)]
    [InlineData(-1, 0.6f)]
    public void The_sensors_measure_the_gap_to_a_parked_car(int end, float gap)
    {
        var (scene, _) = FirstParkedCar();
        var (host, _) = Open(scene);
        var car = PlaceBeside(host, gap, end);
        // Lets the car settle from the 0.02 m it was set above its ride height, and the sensors
        // take a reading.
        host.RunSeconds(0.3f);
        var sensors = car.GetComponent<ParkingSensors>()!;
        var gaps = end > 0 ? sensors.FrontGaps : sensors.RearGaps;
        // The two middle rays look straight at the parked car's end.
        Assert.InRange(gaps[1], gap - 0.06f, gap + 0.06f);
        Assert.InRange(gaps[2], gap - 0.06f, gap + 0.06f);
        // The single figure for the whole end may fall a little further below the gap than the
        // middle rays may: for 0.4 m, anything from 0.30 to 0.46 passes.
        Assert.InRange(end > 0 ? sensors.FrontGap : sensors.RearGap, gap - 0.1f, gap + 0.06f);
        // The other end sees nothing of it.
        Assert.True((end > 0 ? sensors.RearGap : sensors.FrontGap) > ParkingSensors.SeeingRange, $"scene {scene}: the far end saw something");
    }

    [Fact]
    public void Beeps_quicken_as_the_gap_closes_and_hold_a_tone_when_almost_touching()
    {
        // Listed from far to near, so each interval must be strictly shorter than the one before
        // it.
        float[] gaps = [1.45f, 1.2f, 0.9f, 0.6f, 0.35f];
        for (int i = 1; i < gaps.Length; i++)
            Assert.True(SensorBeeper.Interval(gaps[i]) < SensorBeeper.Interval(gaps[i - 1]), $"no quicker at {gaps[i]} m");
        // The range itself is already out of range: an infinite interval means no beep at all. An
        // interval of 0 stands for the held tone.
        Assert.Equal(float.PositiveInfinity, SensorBeeper.Interval(SensorBeeper.Range));
        Assert.Equal(0f, SensorBeeper.Interval(0.29f));

        // In a shipped level: beeps counted over two seconds at two gaps, then the tone.
        var (scene, _) = FirstParkedCar();
        var (host, _) = Open(scene);
        int Beeps(float gap)
        {
            var car = PlaceBeside(host, gap, 1);
            host.RunSeconds(0.3f);
            var beep = car.GetComponent<ParkingSensors>()!.BeepSource!;
            // PlayCount keeps growing over the source's life, so only the difference counts, which
            // leaves out beeps made while the car settled.
            int before = beep.PlayCount;
            host.RunSeconds(2f);
            return beep.PlayCount - before;
        }
        int slow = Beeps(1.2f), quick = Beeps(0.5f);
        Assert.InRange(slow, 2, 5);
        // A clear margin is asked for, not just one more: 3 slow beeps need at least 6 quick ones.
        Assert.True(quick >= slow + 3, $"{quick} beeps at 0.5 m against {slow} at 1.2 m");

        // The same car moves in to 0.15 m, where the tone must take over and the beeps must have
        // stopped.
        var near = PlaceBeside(host, 0.15f, 1);
        host.RunSeconds(0.3f);
        var sensors = near.GetComponent<ParkingSensors>()!;
        Assert.Equal(SensorSound.Tone, sensors.Sound);
        Assert.True(sensors.ToneSource!.IsPlaying);
        Assert.False(sensors.BeepSource!.IsPlaying);
    }

    [Fact]
    public void Sound_off_keeps_the_sensors_quiet_but_measuring()
    {
        var (scene, _) = FirstParkedCar();
        var (host, _) = Open(scene, sound: 0);
        var car = PlaceBeside(host, 0.15f, 1);
        var sensors = car.GetComponent<ParkingSensors>()!;
        // Counted before any frame runs at this gap, so every later start would show up in the
        // comparison.
        int starts = sensors.BeepSource!.PlayCount + sensors.ToneSource!.PlayCount;
        host.RunSeconds(1f);
        // Without this check the silence would prove nothing, as sensors that saw no car would be
        // quiet too.
        Assert.True(sensors.FrontGap < 0.3f);
        Assert.Equal(starts, sensors.BeepSource.PlayCount + sensors.ToneSource.PlayCount);
    }

    [Fact]
    public void Each_aid_switched_off_in_the_settings_stops_at_once_and_comes_back()
    {
        var (scene, _) = FirstParkedCar();
        var (host, _) = Open(scene);
        var car = PlaceBeside(host, 0.2f, -1);
        // Facing away from the bay, which is then out of the picture.
        var bay = host.Runtime.Find(TownBuilder.BayName)!.Transform.Position;
        host.RunSeconds(0.5f);
        var sensors = car.GetComponent<ParkingSensors>()!;
        var lines = car.GetComponent<GuideLines>()!;
        var display = host.Runtime.Find("UI Root (2D)")!.GetComponent<AidsDisplay>()!;
        var settings = GameSettings.Of(host.Runtime);
        // Brake off and reverse on for a single frame: enough for the aids to see the gear, while
        // the car has hardly left its 0.2 m gap.
        CarControlScript.OnBreakClick = false;
        CarControlScript.OnBackwardClick = true;
        host.Frame();

        Assert.True(sensors.ToneSource!.IsPlaying);
        Assert.True(display.BarsDrawn > 0);
        Assert.True(lines.Showing);
        Assert.Equal(-1, lines.Heading);
        // The lines bend the way the wheels point: reversing with the wheels turned right (tilt), the back swings right.
        var farLeft = host.Runtime.Find("Left " + (GuideLines.Segments - 1))!.Transform;
        // With the wheels straight, the line's far end keeps the sideways offset it has at the
        // bumper. Positions are local, with left negative.
        Assert.InRange(farLeft.LocalPosition.X, -lines.HalfWidth - 0.05f, -lines.HalfWidth + 0.05f);
        host.Input.Acceleration = new Vector3(0.3f, 0f, -1f);
        host.Frame();
        Assert.True(farLeft.LocalPosition.X > -lines.HalfWidth + 0.5f, $"the line ends at x {farLeft.LocalPosition.X}");
        // The bent line must still reach back nearly its full length, within half a metre.
        Assert.True(farLeft.LocalPosition.Z < -lines.BumperReach - GuideLines.Length + 0.5f);
        // Each piece lies along the bend, as its neighbours do.
        for (int i = 1; i < GuideLines.Segments - 1; i++)
        {
            // The direction of the bend at a piece is taken from its two neighbours, which is why
            // the loop leaves out the first and last pieces.
            var before = host.Runtime.Find("Left " + (i - 1))!.Transform.LocalPosition;
            var piece = host.Runtime.Find("Left " + i)!.Transform;
            var after = host.Runtime.Find("Left " + (i + 1))!.Transform.LocalPosition;
            // Height is dropped so that only the bend on the ground is compared.
            var chord = Vector3.Normalize((after - before) with { Y = 0f });
            var along = Vector3.Transform(Vector3.UnitZ, piece.LocalRotation);
            // The absolute value accepts a piece pointing either way along the line; 0.999 allows
            // about 2.5° of error.
            Assert.True(MathF.Abs(Vector3.Dot(chord, along)) > 0.999f, $"piece {i} lies along {along}, the bend along {chord}");
        }
        // Level the tilt again so the steering does not carry into the remaining checks.
        host.Input.Acceleration = new Vector3(0f, 0f, -1f);

        // Where the bay lies depends on which level was found, so the expected arrow state is
        // worked out with the same sight test.
        bool bayInSight = AidsDisplay.InSight(RenderViewCamera(host), bay, Vector3.Distance(bay, car.Transform.Position));
        Assert.Equal(!bayInSight, display.ArrowShown);

        settings.Set(Setting.ParkingSensors, 0);
        settings.Set(Setting.GuideLines, 0);
        settings.Set(Setting.WayFinder, 0);
        // One frame must be enough for all three switches to take effect.
        host.Frame();
        Assert.False(sensors.Active);
        Assert.False(sensors.ToneSource.IsPlaying);
        // Infinity means no reading, so a switched-off sensor does not keep its last gap.
        Assert.Equal(float.PositiveInfinity, sensors.RearGap);
        Assert.Equal(0, display.BarsDrawn);
        Assert.False(lines.Showing);
        Assert.False(display.ArrowShown);

        settings.Set(Setting.ParkingSensors, 1);
        settings.Set(Setting.GuideLines, 1);
        host.Frame();
        Assert.True(sensors.RearGap < 0.3f);
        Assert.True(sensors.ToneSource.IsPlaying);
        Assert.True(lines.Showing);
    }

    [Fact]
    public void The_guide_lines_climb_a_step_under_them_and_come_down_once_it_is_gone()
    {
        var (scene, _) = FirstParkedCar();
        var (host, _) = Open(scene);
        // Three metres behind the rear bumper leave room for the step, which is placed 1.5 m back.
        var car = PlaceBeside(host, 3f, -1);
        host.RunSeconds(0.5f);
        CarControlScript.OnBreakClick = false;
        CarControlScript.OnBackwardClick = true;
        host.Frame();
        var lines = car.GetComponent<GuideLines>()!;
        Assert.True(lines.Showing);
        // Height difference between the highest and lowest pieces of the left line, in the car's
        // space: near 0 on flat road, about the step's height when some pieces climb it.
        float Rise()
        {
            float low = float.MaxValue, high = float.MinValue;
            for (int i = 0; i < GuideLines.Segments; i++)
            {
                float y = host.Runtime.Find("Left " + i)!.Transform.LocalPosition.Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
            return high - low;
        }
        Assert.True(Rise() < 0.02f, $"the lines rise {Rise()} m on the road");
        // Just above the road, clear of its paint.
        var nearest = host.Runtime.Find("Left 0")!.Transform.Position;
        // The ray starts a metre above the nearest piece and looks 3 m down to find the real road
        // height under it.
        Assert.True(PhysicsWorld.Of(host.Runtime).Raycast(nearest + Vector3.UnitY, -Vector3.UnitY, out var road, 3f));
        Assert.InRange(nearest.Y - road.Point.Y, 0.04f, 0.1f);

        // A step across the path, a metre and a half behind the bumper, the steering left alone.
        var t = car.Transform;
        var step = host.Runtime.CreateObject("Step");
        step.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.2f, 1f);
        step.Transform.Rotation = t.Rotation;
        // The box is 0.2 m high, so a centre 0.1 m above the road puts its underside on the road
        // and its top 0.2 m up. Sharing the car's rotation lays it square across the path.
        step.Transform.Position = t.TransformPoint(new Vector3(0f, 0f, -lines.BumperReach - 1.5f)) with { Y = road.Point.Y + 0.1f };
        host.Frame();
        // The 0.2 m step, give or take 3 cm.
        Assert.InRange(Rise(), 0.17f, 0.23f);

        // Sinking the step 5 m takes it out from under the lines without destroying the object.
        step.Transform.Position += new Vector3(0f, -5f, 0f);
        host.Frame();
        Assert.True(Rise() < 0.02f, $"the lines still rise {Rise()} m once the step is gone");
    }

    static Engine.Render.Camera RenderViewCamera(HeadlessHost host) => Engine.Render.RenderView.Of(host.Runtime).ActiveCamera!;

    [Fact]
    public void The_way_finder_points_to_a_far_bay_and_hides_once_the_bay_is_in_sight()
    {
        var (host, _) = Open(GameScenes.FirstLevelScene);
        var car = host.Runtime.Find("Player")!;
        var bay = host.Runtime.Find(TownBuilder.BayName)!.Transform.Position;
        var display = host.Runtime.Find("UI Root (2D)")!.GetComponent<AidsDisplay>()!;
        CarControlScript.OnBreakClick = true;

        // 60 m short of the bay, beyond what counts as in sight.
        var toBay = Vector3.Normalize(new Vector3(bay.X - car.Transform.Position.X, 0f, bay.Z - car.Transform.Position.Z));
        // Yaw 0 looks along +Z, so X goes first: a bay due +X gives Atan2(1, 0), or 90°.
        float yaw = MathF.Atan2(toBay.X, toBay.Z) * Rotation.Rad2Deg;
        Set(car, new Vector3(bay.X, car.Transform.Position.Y, bay.Z) - toBay * 60f, yaw);
        host.RunSeconds(0.5f);
        Assert.True(display.ArrowShown);
        Assert.InRange(display.BayDistance, 59f, 61f);
        // Turned as the bay lies from the camera's heading (clockwise from straight up).
        var look = RenderViewCamera(host).Transform.Forward;
        // Signed angle on the ground from the camera's heading to the bay, from the cross and dot
        // products. Looking along +Z with the bay at +X gives Atan2(1, 0) = 90°, a quarter turn
        // right. Both terms scale with the camera's flat length, so its downward pitch does not
        // matter.
        float expected = MathF.Atan2(toBay.X * look.Z - toBay.Z * look.X, toBay.X * look.X + toBay.Z * look.Z) * Rotation.Rad2Deg;
        Assert.InRange(display.ArrowTurn, expected - 3f, expected + 3f);

        // Close by and facing it, the bay is in the picture and the arrow goes.
        Set(car, new Vector3(bay.X, car.Transform.Position.Y, bay.Z) - toBay * 8f, yaw);
        host.RunSeconds(2f);
        Assert.False(display.ArrowShown);
    }

    /// <summary>
    /// Puts the car at an exact spot and heading with no leftover motion. Unlike PlaceBeside it
    /// leaves the brake alone, so the caller holds it.
    /// </summary>
    static void Set(GameObject car, Vector3 at, float yaw)
    {
        car.Transform.Position = at;
        car.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var body = car.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    [Fact]
    public void The_panels_show_what_each_rating_needs_and_the_display_the_speed()
    {
        Assert.Equal("Stars: 3 by 0:05   2 by 0:08   1 by 0:11", Readouts.StarTimes(2));
        Assert.Equal("Stars: 3 by 1:10   2 by 1:20   1 by 1:30", Readouts.StarTimes(19));
        Assert.Equal("Stars: 3 by 3:00   2 by 3:15   1 by 3:30", Readouts.StarTimes(29));
        // Metres per second times 3.6.
        Assert.Equal("36 km/h", Readouts.Speed(10f));
        // Gaps are cut down, not rounded: 0.79 m reads 0.7 and not 0.8, so the display never
        // claims more room than there is here.
        Assert.Equal("0.7 m", Readouts.Gap(0.79f));

        var (host, _) = Open(19);
        var labels = new List<Engine.UI.UiLabel>();
        // Inactive objects are included because the panels need not be open for their labels to be
        // checked.
        host.Runtime.Find("UI Root (2D)")!.GetComponentsInChildren(labels, includeInactive: true);
        int shown = 0;
        foreach (var label in labels)
            if (label.Name == "StarTimes")
            {
                Assert.Equal(Readouts.StarTimes(19), label.Text);
                shown++;
            }
        Assert.Equal(2, shown); // the pause panel and the result panel
        // The throttle is held for two seconds so that the speed readout has to move off zero.
        CarControlScript.OnForwardClick = true;
        host.RunSeconds(2f);
        var display = host.Runtime.Find("UI Root (2D)")!.GetComponent<AidsDisplay>()!;
        Assert.NotEqual("0 km/h", display.SpeedText);
    }

    [Fact]
    public void The_path_bends_the_way_the_wheels_point()
    {
        const float wheelbase = 2.3f;
        // Straight: along the car.
        Assert.Equal(new Vector2(0.8f, 4.7f), CarPath.After(new Vector2(0.8f, 1.7f), 3f, 0f, wheelbase));
        // Steered right, the rear axle's middle goes a quarter round a circle of wheelbase / tan(steer).
        float radius = wheelbase / MathF.Tan(30f * MathF.PI / 180f);
        // Starts at the rear axle's middle, 1.15 m behind the car's centre. The radius is 2.3 /
        // tan 30° ≈ 3.98 m, so a quarter circle is about 6.26 m of travel.
        var quarter = CarPath.After(new Vector2(0f, -wheelbase / 2f), radius * MathF.PI / 2f, 30f, wheelbase);
        Assert.Equal(radius, quarter.X, 3);
        // A quarter turn moves the point one radius right and one radius forward: x ≈ 3.98, y ≈
        // -1.15 + 3.98 = 2.83.
        Assert.Equal(-wheelbase / 2f + radius, quarter.Y, 3);
        // Reversing with the wheels right, the back swings right too.
        var back = CarPath.After(new Vector2(0f, -1.7f), -2f, 30f, wheelbase);
        // Driven straight back 2 m the point would end at (0, -3.7); the bend must push it right
        // while it still goes most of that way back.
        Assert.True(back.X > 0.1f && back.Y < -3.5f, back.ToString());

        Assert.Equal(-1, CarPath.Heading(-1, 2f, 1)); // the gear decides
        // Gear 0 leaves the choice to the speed, and -1 outweighs the last heading of 1.
        Assert.Equal(-1, CarPath.Heading(0, -1f, 1)); // then the way it rolls
        // A speed of 0.1 is too slow to count as rolling, so the last heading of -1 stays although
        // the speed is positive.
        Assert.Equal(-1, CarPath.Heading(0, 0.1f, -1)); // standing still keeps the last
    }
}
