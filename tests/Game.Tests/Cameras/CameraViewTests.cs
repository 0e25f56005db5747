using System.Numerics;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Tests.Cameras;

public class CameraViewTests
{
    [Fact]
    public void A_run_opens_on_the_orbit_view_and_the_held_key_A_steps_the_view_every_frame()
    {
        var level = CameraLevel.Start(2);
        Assert.Same(level.Chase, level.Game.carfollow);
        Assert.Equal("orbit", level.View());

        level.Host.Input.ReportKey(Key.A, true);
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            level.Host.Frame();
            seen.Add($"{InGame.On}: {level.View()}");
        }
        Assert.Equal(["1: chase 9 4", "2: chase 10 20", "0: orbit", "1: chase 9 4", "2: chase 10 20"], seen);

        level.Host.Input.ReportKey(Key.A, false);
        level.Host.Frames(3);
        Assert.Equal(2, InGame.On);
    }

    [Theory]
    // scene, view, what it shows
    [InlineData(16, 1, "chase 10 3")]
    [InlineData(16, 2, "chase 10 40")]
    [InlineData(33, 2, "chase 10 100")]
    [InlineData(33, 1, "chase 40 20")]
    [InlineData(34, 1, "chase 15 5")]
    [InlineData(40, 1, "chase 10 4")]
    [InlineData(40, 2, "chase 10 20")]
    [InlineData(40, 0, "orbit")]
    public void Each_scene_has_its_own_chase_distance_and_height(int scene, int view, string shown)
    {
        var level = CameraLevel.Start(scene, view);
        Assert.Equal(shown, level.View());
    }

    [Fact]
    public void The_camera_button_steps_the_view_and_the_view_holds_into_the_next_level_and_a_restart()
    {
        var level = CameraLevel.Start(2);
        level.Drive.Press(Key.C); // the display's camera button
        Assert.Equal("chase 9 4", level.View());

        level.Load(3);
        Assert.Equal("chase 9 4", level.View());
        level.Drive.Press(Key.C);
        Assert.Equal("chase 10 30", level.View());

        level.Load(3); // the same level again
        Assert.Equal("chase 10 30", level.View());
        level.Drive.Press(Key.C);
        Assert.Equal("orbit", level.View());

        level.Load(4);
        Assert.Equal("orbit", level.View());
    }

    [Fact]
    public void In_the_near_view_the_camera_rides_behind_the_car_as_it_drives()
    {
        var level = CameraLevel.Start(4, view: 1);
        level.Host.RunSeconds(1f);
        CarControlScript.OnForwardClick = true;
        level.Host.RunSeconds(4f);
        CarControlScript.OnForwardClick = false;

        var car = level.Car.Transform.Position;
        var camera = level.Camera.Transform.Position;
        Assert.True(car.Z > 10f, "the car should have driven off");
        float behind = new Vector2(car.X - camera.X, car.Z - camera.Z).Length();
        float speed = level.Car.GetComponent<Engine.Physics.RigidBody>()!.Velocity.Length();
        Assert.Equal(10f + speed * Scenes.CameraRig.DistancePerSpeed, behind, 1);
        Assert.True(camera.Z < car.Z, "behind, not in front");
        Assert.Equal(car.Y + 5f, camera.Y, 0);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_back_key_closes_the_game_only_from_the_orbit_view(int view, bool closes)
    {
        var level = CameraLevel.Start(2, view);
        level.Drive.Press(Key.Escape);
        Assert.Equal(closes, level.Platform.Device.QuitRequested);
    }
}
