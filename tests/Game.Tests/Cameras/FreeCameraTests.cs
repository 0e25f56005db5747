/*
 * Covers two cameras the player moves by hand: CameraMove circles the origin under touch, and
 * MoveCamera flies under the mouse. Fingers() and Mouse() build a bench for each. A test reports
 * raw input, runs frames and then reads the pose, the component's fields or the drawn label.
 * Movement is taken between frames, so a finger or button is first held in place for one frame
 * before it travels.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.Cameras;

public class FreeCameraTests
{
    // The finger camera.

    static (CameraBench Bench, CameraMove Move) Fingers(Action<CameraMove>? tune = null)
    {
        CameraMove? move = null;
        var bench = new CameraBench((camera, _) =>
        {
            camera.Transform.EulerAngles = new Vector3(20f, 30f, 0f);
            move = camera.AddComponent<CameraMove>();
            tune?.Invoke(move);
        });
        return (bench, move!);
    }

    static string? Label(CameraBench bench)
    {
        // Takes the first text in the draw list; a null result means that no text was drawn.
        foreach (var command in UiSystem.Of(bench.Runtime).DrawList.Items)
            if (command.Kind == DrawKind.Text) return command.Text;
        return null;
    }

    [Fact]
    public void The_first_frame_limits_the_distance_of_10_to_1_5_round_the_origin_and_shows_it()
    {
        var (bench, move) = Fingers();
        bench.Host.Frame();
        Assert.Equal(1.5f, move.distance);
        // x is the turn about the vertical and y the tilt, so the starting Euler angles (20, 30)
        // come back swapped.
        Assert.Equal(30f, move.x, 3);
        Assert.Equal(20f, move.y, 3);
        // A point 1.5 behind the origin, turned by the same tilt and heading, is where the camera
        // must stand.
        var expected = Vector3.Transform(new Vector3(0f, 0f, -1.5f), Rotation.Euler(20f, 30f, 0f));
        Assert.Equal(0f, Vector3.Distance(expected, bench.CameraAt), 4);
        Assert.Equal("1.5", Label(bench));
    }

    [Fact]
    public void A_pinch_grows_on_its_first_frame_then_follows_the_fingers()
    {
        var (bench, move) = Fingers(m => { m.distance = 5f; m.maximumDistance = 20f; m.pinchSpeed = 1f; });
        var input = bench.Host.Input;
        bench.Host.Frame();
        // Two fingers landing make no pinch yet, so the distance stays at 5 for this frame.
        input.ReportFinger(0, new Vector2(500f, 300f));
        input.ReportFinger(1, new Vector2(700f, 300f));
        bench.Host.Frame();
        Assert.Equal(5f, move.distance);

        // Fingers 20 px nearer each other: the spread is compared with 0 the first time, so it grows.
        input.ReportFinger(0, new Vector2(510f, 300f));
        input.ReportFinger(1, new Vector2(690f, 300f));
        bench.Host.Frame();
        // 180 against 0 counts as spreading, so 5 becomes 7. The step is 2, the same as in the
        // later moves, so the spread gives the direction and not the size.
        Assert.Equal(7f, move.distance, 4);

        input.ReportFinger(0, new Vector2(520f, 300f));
        input.ReportFinger(1, new Vector2(680f, 300f));
        bench.Host.Frame();
        Assert.Equal(5f, move.distance, 4);

        input.ReportFinger(0, new Vector2(500f, 300f));
        bench.Host.Frame();
        // One finger moving is enough: the spread goes from 160 back to 180, and the distance
        // grows from 5 to 7.
        Assert.Equal(7f, move.distance, 4);
        Assert.Equal(7f, bench.CameraAt.Length(), 3);
    }

    [Fact]
    public void One_finger_turns_the_camera_round_the_origin()
    {
        var (bench, move) = Fingers(m => { m.xSpeed = 5f; m.ySpeed = 2f; });
        var input = bench.Host.Input;
        bench.Host.Frame();
        input.ReportFinger(0, new Vector2(400f, 300f));
        bench.Host.Frame();
        input.ReportFinger(0, new Vector2(420f, 310f));
        bench.Host.Frame();
        // 20 px × 5 × 0.02 adds 2 degrees of turn, to 32; 10 px × 2 × 0.02 takes 0.4 off the tilt,
        // to 19.6.
        Assert.Equal(30f + 20f * 5f * 0.02f, move.x, 4);
        Assert.Equal(20f - 10f * 2f * 0.02f, move.y, 4);
        Assert.Equal(32f, CameraBench.Heading(bench.Camera.Transform), 3);
    }

    [Fact]
    public void The_back_key_closes_the_game_from_the_finger_camera()
    {
        var (bench, _) = Fingers();
        bench.Host.Input.ReportKey(Key.Escape, true);
        bench.Host.Frame();
        // No dialog comes first here, unlike in a level's orbit view; one frame with the key down
        // is enough.
        Assert.True(bench.Platform.Device.QuitRequested);
    }

    // The mouse camera.

    static CameraBench Mouse() => new((camera, _) =>
    {
        // Replaces the bench's usual start, so that travel can be read straight from the position.
        camera.Transform.Position = Vector3.Zero;
        camera.AddComponent<Camera>();
        camera.AddComponent<MoveCamera>();
    });

    [Fact]
    public void The_mouse_camera_flies_weightless_and_keeps_still_untouched()
    {
        var bench = Mouse();
        bench.Host.RunSeconds(1f);
        // The bench adds no rigid body, so this one comes with the camera's own components.
        var body = bench.Camera.GetComponent<RigidBody>();
        Assert.NotNull(body);
        Assert.False(body.UseGravity);
        Assert.Equal(Vector3.Zero, bench.CameraAt);
    }

    [Theory]
    // button, mouse travel in pixels, what it does
    [InlineData(MouseButton.Left, 200f, 0f, "turns right")]
    [InlineData(MouseButton.Left, 0f, 150f, "looks up")]
    [InlineData(MouseButton.Right, 200f, 0f, "slides right")]
    [InlineData(MouseButton.Right, 0f, 150f, "slides up")]
    [InlineData(MouseButton.Middle, 0f, 150f, "moves forward")]
    [InlineData(MouseButton.Middle, 0f, -150f, "moves back")]
    public void Each_mouse_button_moves_the_camera_its_own_way(MouseButton button, float dx, float dy, string what)
    {
        var bench = Mouse();
        var input = bench.Host.Input;
        input.ReportMousePosition(new Vector2(640f, 360f));
        input.ReportMouseButton(button, true);
        bench.Host.Frame();
        input.ReportMousePosition(new Vector2(640f + dx, 360f + dy));
        bench.Host.RunSeconds(0.5f);

        var t = bench.Camera.Transform;
        // The row's text picks the check, and unknown text fails. Turning must leave the camera in
        // place, and sliding right must not drift forward or back.
        bool done = what switch
        {
            "turns right" => CameraBench.Heading(t) > 5f && MathF.Abs(bench.CameraAt.Length()) < 1e-3f,
            "looks up" => t.Forward.Y > 0.05f,
            "slides right" => bench.CameraAt.X > 1f && MathF.Abs(bench.CameraAt.Z) < 0.01f,
            "slides up" => bench.CameraAt.Y > 1f,
            "moves forward" => bench.CameraAt.Z > 1f,
            "moves back" => bench.CameraAt.Z < -1f,
            _ => false,
        };
        Assert.True(done, $"{button} should have {what}: at {bench.CameraAt}, facing {t.Forward}");

        // Let go: it coasts to a stop under its drag.
        input.ReportMouseButton(button, false);
        bench.Host.RunSeconds(4f);
        var body = bench.Camera.GetComponent<RigidBody>()!;
        Assert.True(body.Velocity.Length() < 0.5f && body.AngularVelocity.Length() < 0.05f, "should have slowed down");
    }
}
