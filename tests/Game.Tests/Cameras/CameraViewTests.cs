/*
 * Plays levels from CameraLevel and reads back which camera runs. InGame.On picks the view: 0 is
 * the orbit camera, 1 and 2 are chase views whose distance and height depend on the scene. It is
 * static and outlives a scene load, so CameraLevel.Start sets it before loading, and a later Load
 * keeps it. View() turns the enabled component and its numbers into text for comparison.
 */
using System.Numerics;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Tests.Cameras;

public class CameraViewTests
{
    [Fact]
    public void A_run_opens_on_the_orbit_view_and_each_press_of_the_camera_key_steps_one_view()
    {
        var level = CameraLevel.Start(2);
        // The display sits in a scene of its own, so it must have picked up this level's chase
        // camera for its view changes to show.
        Assert.Same(level.Chase, level.Game.carfollow);
        Assert.Equal("orbit", level.View());

        // Held for several frames, the key steps once (it used to step every frame).
        level.Host.Input.ReportKey(Key.C, true);
        level.Host.Frames(5);
        Assert.Equal("chase 9 4", level.View());
        level.Host.Input.ReportKey(Key.C, false);
        level.Host.Frames(1);

        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            level.Drive.Press(Key.C);
            seen.Add($"{InGame.On}: {level.View()}");
        }
        // The view number wraps after 2: from 1, three presses give 2, 0 and 1.
        Assert.Equal(["2: chase 10 20", "0: orbit", "1: chase 9 4"], seen);

        // A steers now; it leaves the view alone.
        level.Drive.Press(Key.A);
        Assert.Equal(1, InGame.On);

        // A camera key the player bound elsewhere is the one that steps.
        level.Host.Input.Bindings.BindKey(GameAction.CameraView, 0, Key.V, out _);
        // C and V are both pressed but the view moves only from 1 to 2; had both stepped, it would
        // have wrapped to 0.
        level.Drive.Press(Key.C).Press(Key.V);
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
        // The view is set before the load, so the level must open on it without a key press. Scene
        // 40 is unknown to the view table and shows the fallback, 10 and 4 or 10 and 20.
        var level = CameraLevel.Start(scene, view);
        Assert.Equal(shown, level.View());
    }

    [Fact]
    public void The_camera_button_steps_the_view_and_the_view_holds_into_the_next_level_and_a_restart()
    {
        var level = CameraLevel.Start(2);
        level.Drive.Press(Key.C); // the display's camera button
        Assert.Equal("chase 9 4", level.View());

        // Only the view number carries over. View 2 reads 10 20 in scene 2 but 10 30 in scene 3,
        // because the distances belong to the scene.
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
        // Measured on the ground plane, because the chase distance leaves height out; the height
        // has its own check below.
        float behind = new Vector2(car.X - camera.X, car.Z - camera.Z).Length();
        float speed = level.Car.GetComponent<Engine.Physics.RigidBody>()!.Velocity.Length();
        Assert.Equal(10f + speed * Scenes.CameraRig.DistancePerSpeed, behind, 1);
        Assert.True(camera.Z < car.Z, "behind, not in front");
        Assert.Equal(car.Y + 5f, camera.Y, 0);
    }

    [Fact]
    public void The_back_key_in_the_orbit_view_asks_before_quitting()
    {
        var level = CameraLevel.Start(2, view: 0);
        var quit = level.Runtime.GetService<QuitDialog>()!;
        level.Drive.Press(Key.Escape);
        Assert.True(quit.IsOpen);
        Assert.False(level.Platform.Device.QuitRequested);
        Assert.Equal(0f, level.Runtime.Time.TimeScale);

        // Escape again is Cancel: back in the level, running, nothing quit, no pause panel.
        level.Drive.Press(Key.Escape);
        Assert.False(quit.IsOpen);
        Assert.False(level.Platform.Device.QuitRequested);
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.False(level.Game.Screens[0].ActiveInHierarchy);

        // Asked again, Enter quits.
        level.Drive.Press(Key.Escape).Press(Key.Enter);
        Assert.True(level.Platform.Device.QuitRequested);
    }

    [Fact]
    public void The_back_key_in_a_chase_view_opens_the_pause_panel_and_closes_it_again()
    {
        // The view decides what Escape does: a chase view pauses through Screens[0], while the
        // orbit view asks whether to quit.
        var level = CameraLevel.Start(2, view: 1);
        level.Drive.Press(Key.Escape);
        Assert.True(level.Game.Screens[0].ActiveInHierarchy);
        Assert.Equal(0f, level.Runtime.Time.TimeScale);
        level.Drive.Press(Key.Escape);
        Assert.False(level.Game.Screens[0].ActiveInHierarchy);
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.False(level.Platform.Device.QuitRequested);
    }
}
