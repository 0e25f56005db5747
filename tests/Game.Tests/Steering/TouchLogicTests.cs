/*
 * Checks how TouchLogic poses a camera around its target and how finger drags turn it. The test
 * builds a one-scene game on the headless host, runs a frame to get the starting pose, reports two
 * finger moves, then compares angles and position a second time. The helpers below it compare
 * within a tolerance, angles modulo a full turn.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests.Steering;

public class TouchLogicTests
{
    [Theory]
    // roll of the target, yaw after both fingers move 10 pixels right
    [InlineData(0f, 0f)]      // upright: each finger turns the camera 20 degrees left
    [InlineData(180f, 80f)]   // upside down against the camera: drags turn the other way
    public void Every_moving_finger_turns_the_camera_around_the_target(float targetRoll, float yawAfter)
    {
        TouchLogic orbit = null!;
        var target = new Vector3(5f, 0f, 5f);
        var list = new BuildList().Add(new SceneDefinition("Garage", s =>
        {
            var car = s.Create("Car");
            car.Transform.Position = target;
            car.Transform.Rotation = Rotation.Euler(0f, 0f, targetRoll);
            var cam = s.Create("Camera");
            cam.Transform.Rotation = Rotation.Euler(0f, 10f, 0f);
            orbit = cam.AddComponent<TouchLogic>();
            orbit.target = car.Transform;
            orbit.Rotationvalue = 30f;
        }));
        var host = new HeadlessHost(list) { FrameDelta = 0.01f };
        var drive = new GameDriver(host);
        host.LoadScene(0);
        host.Frame();

        var camera = orbit.Transform;
        // Yaw 40 is the camera's own 10 degrees plus the Rotationvalue of 30. Checking it before
        // any touch fixes the pose the drag starts from.
        NearAngles(new Vector3(20f, 40f, 0f), camera.EulerAngles);
        NearPoint(target + Vector3.Transform(new Vector3(0f, 1.2f, -10f), Rotation.Euler(20f, 40f, 0f)), camera.Position);

        drive.TouchAt(100f, 100f, finger: 0).TouchAt(700f, 300f, finger: 1);
        // Both moves go in before a single frame, so their turns must add up: 40 - 20 - 20 = 0
        // upright, 40 + 20 + 20 = 80 upside down. With one finger ignored the yaw would end at 20
        // or 60.
        host.Input.ReportFinger(0, new Vector2(110f, 100f));
        host.Input.ReportFinger(1, new Vector2(710f, 300f));
        host.Frame();

        NearAngles(new Vector3(20f, yawAfter, 0f), camera.EulerAngles);
        NearPoint(target + Vector3.Transform(new Vector3(0f, 1.2f, -10f), Rotation.Euler(20f, yawAfter, 0f)), camera.Position);
    }

    static void NearAngles(Vector3 expected, Vector3 actual)
    {
        // Angles wrap: compare them the short way round.
        var d = expected - actual;
        float worst = MathF.Max(MathF.Abs(Short(d.X)), MathF.Max(MathF.Abs(Short(d.Y)), MathF.Abs(Short(d.Z))));
        Assert.True(worst < 1e-2f, $"expected angles {expected}, got {actual}");
    }

    /// <summary>
    /// Brings a difference to the short way round: 0 expected and 359.99 read give -359.99, plus
    /// 180 wraps to 180.01, less 180 leaves 0.01.
    /// </summary>
    static float Short(float degrees) => Rotation.Wrap360(degrees + 180f) - 180f;

    static void NearPoint(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
