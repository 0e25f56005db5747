/*
 * Checks where OrbitCamera puts the camera, how it aims it and when it closes the game, by running
 * frames on a CameraBench. Orbit attaches the component while the bench is built, applying the
 * optional tuning and scenery. A test then advances the bench's host and compares the camera with
 * the component's look point and goal. Since the camera glides, checks of its resting place run 12
 * seconds first.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests.Cameras;

public class OrbitCameraTests
{
    static (CameraBench Bench, OrbitCamera Orbit) Orbit(Action<OrbitCamera>? tune = null, Action<Scene>? scenery = null)
    {
        // Filled in by the callback, which has to run inside the CameraBench constructor: the
        // tuple below copies the reference as it stands on return.
        OrbitCamera? orbit = null;
        var bench = new CameraBench((camera, target) =>
        {
            orbit = camera.AddComponent<OrbitCamera>();
            orbit.target = target;
            tune?.Invoke(orbit);
        }, scenery: scenery);
        return (bench, orbit!);
    }

    [Theory]
    // x, y, z as set, and as the next frame has them
    [InlineData(1.3f, 0.3f, 0.9f, 0.3f, 0.3f, 0.9f)]
    [InlineData(-0.2f, 0.3f, 0.9f, 0.8f, 0.3f, 0.9f)]
    [InlineData(0.5f, 1.4f, 0.9f, 0.5f, 1f, 0.9f)]
    [InlineData(0.5f, -0.5f, 1.2f, 0.5f, 0f, 1f)]
    [InlineData(1f, 0.3f, -3f, 1f, 0.3f, 0f)]
    public void Round_wraps_while_up_and_out_stop_at_their_ends(float x, float y, float z, float wx, float wy, float wz)
    {
        var (bench, orbit) = Orbit();
        // Runs before the values are set, so the next frame is the one that acts on them: x 1.3
        // loses a whole turn to become 0.3, while y 1.4 stops at 1.
        bench.Host.Frame();
        (orbit.x, orbit.y, orbit.z) = (x, y, z);
        bench.Host.Frame();
        Assert.Equal(wx, orbit.x, 5);
        Assert.Equal(wy, orbit.y, 5);
        Assert.Equal(wz, orbit.z, 5);
    }

    [Fact]
    public void With_its_defaults_it_settles_18_6_out_30_degrees_up_at_yaw_72()
    {
        var (bench, orbit) = Orbit();
        bench.Host.RunSeconds(12f);
        var look = new Vector3(0f, 0.7f, 0f);
        Assert.Equal(look, orbit.lookPosition);

        var from = bench.CameraAt - look;
        Assert.Equal(18.6f, from.Length(), 3);
        var forward = bench.Camera.Transform.Forward;
        // Looking down makes Forward.Y negative, hence the sign: Forward.Y of -0.5 reads as 30
        // degrees.
        Assert.Equal(30f, MathF.Asin(-forward.Y) * Rotation.Rad2Deg, 2);
        Assert.Equal(72f, CameraBench.Heading(bench.Camera.Transform), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(-from), forward) > 0.99999f, "should look at the look point");
    }

    [Fact]
    public void It_glides_to_its_point_rather_than_jumping()
    {
        var (bench, orbit) = Orbit();
        bench.Host.Frame();
        float left = Vector3.Distance(bench.CameraAt, orbit.GoalPosition);
        Assert.InRange(left, 1f, 30f);
        bench.Host.RunSeconds(1f);
        float later = Vector3.Distance(bench.CameraAt, orbit.GoalPosition);
        // The upper bound fails a camera that barely moves, the lower one a camera that snaps:
        // from 10 away it must be 0.5 to 7 away a second later.
        Assert.InRange(later, 0.05f * left, 0.7f * left);
    }

    [Theory]
    // with ground 5 high under the camera, height it settles at
    [InlineData(true, 6f)]
    [InlineData(false, 0.7f - 18.6f * 0.5f)]
    public void Ground_under_the_camera_lifts_it_to_one_above_and_without_ground_nothing_does(bool ground, float settled)
    {
        // Swung 30 degrees under the look point, the camera wants to be 8.6 below the ground's zero.
        var (bench, orbit) = Orbit(o => { o.yMin = -30f; o.y = 0f; }, scene =>
        {
            if (!ground) return;
            var terrain = scene.Create("Ground");
            terrain.Transform.Position = new Vector3(-50f, 5f, -50f);
            terrain.AddComponent<Terrain>().Data = new TerrainData(11, 11, new Vector2(100f, 100f));
        });
        bench.Host.RunSeconds(12f);
        Assert.Equal(settled, bench.CameraAt.Y, 3);
        // Aim is taken from where the camera really is, because the lift to 6 changes the
        // direction to the look point.
        var aim = Vector3.Normalize(orbit.lookPosition - bench.CameraAt);
        Assert.True(Vector3.Dot(aim, bench.Camera.Transform.Forward) > 0.99999f, "should still look at the look point");
    }

    [Fact]
    public void A_body_on_the_orbit_camera_is_taken_off_so_physics_never_moves_it()
    {
        var (bench, _) = Orbit(o => o.GameObject.AddComponent<RigidBody>());
        bench.Host.Frames(2);
        Assert.Null(bench.Camera.GetComponent<RigidBody>());
        Assert.True(bench.CameraAt.Y > 0f, "should not have fallen");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_back_key_closes_the_game_while_the_orbit_camera_runs(bool running, bool closes)
    {
        var (bench, orbit) = Orbit();
        bench.Host.Frame();
        // Set before the key is reported, so the frame that sees Escape already finds the
        // component on or off.
        orbit.Enabled = running;
        bench.Host.Input.ReportKey(Key.Escape, true);
        bench.Host.Frame();
        Assert.Equal(closes, bench.Platform.Device.QuitRequested);
    }
}
