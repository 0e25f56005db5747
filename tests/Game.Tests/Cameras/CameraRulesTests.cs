/*
 * Puts camera behaviours through shared checks on a small bench scene. Bench turns a kind name
 * into a component with its settings, so one theory can run against several cameras, and Pose
 * captures where a camera stands and faces. Tests change the target, the stored setting or the
 * time scale, run frames and compare.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Render;

namespace Kerbside.Game.Tests.Cameras;

/// <summary>What every camera of the game obeys: a paused game holds it still, and its sound follows "SOUND".</summary>
public class CameraRulesTests
{
    public static TheoryData<string> Kinds => ["chase", "follow", "orbit", "free"];

    /// <summary>
    /// A null sound leaves the key out of the store, which is a different case from a stored 0. A
    /// kind without a case gets no behaviour at all, so a new name in Kinds needs a case here too.
    /// </summary>
    static CameraBench Bench(string kind, int? sound = 1) => new((camera, target) =>
    {
        switch (kind)
        {
            case "chase":
                var chase = camera.AddComponent<CarSmoothFollow>();
                chase.target = target.Transform;
                chase.distance = 10f;
                chase.height = 4f;
                break;
            case "follow":
                var follow = camera.AddComponent<FollowObject>();
                follow.target = target.Transform;
                follow.rotation = 45f;
                break;
            case "orbit":
                camera.AddComponent<OrbitCamera>().target = target;
                break;
            case "free":
                camera.AddComponent<Camera>();
                camera.AddComponent<MoveCamera>();
                break;
        }
    }, sound);

    static (Vector3, Quaternion) Pose(CameraBench bench) => (bench.CameraAt, bench.Camera.Transform.Rotation);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_paused_game_holds_every_camera_still_even_when_its_target_jumps(string kind)
    {
        var bench = Bench(kind);
        var input = bench.Host.Input;
        input.ReportMousePosition(new Vector2(600f, 300f));
        input.ReportMouseButton(MouseButton.Left, true);
        bench.Host.Frames(3);
        input.ReportMousePosition(new Vector2(900f, 500f)); // the free camera turns while the button is held
        bench.Host.Frames(3);

        // Freezes the scene while the free camera is still turning from the mouse drag. It has no
        // target, so without that drag the jump below could not show in the final check.
        bench.Runtime.Time.TimeScale = 0f;
        var held = Pose(bench);
        bench.Target.Transform.Position = new Vector3(8f, 0f, 8f);
        bench.Host.Frames(20);
        Assert.Equal(held, Pose(bench));

        bench.Runtime.Time.TimeScale = 1f;
        bench.Host.Frame();
        Assert.NotEqual(held, Pose(bench)); // it was still on its way
    }

    /// <summary>
    /// An absent key or a 0 silences the source, 1 starts it if it is silent, and 2 leaves it as it
    /// was: playing stays playing, silent stays silent.
    /// </summary>
    [Theory]
    // camera, stored "SOUND" (null: absent), playing before, playing after, started again
    [InlineData("chase", null, true, false, false)]
    [InlineData("chase", 1, true, true, false)]
    [InlineData("chase", 1, false, true, true)]
    [InlineData("chase", 2, true, true, false)]
    [InlineData("chase", 2, false, false, false)]
    [InlineData("follow", null, true, false, false)]
    [InlineData("follow", 1, true, true, false)]
    [InlineData("follow", 2, false, false, false)]
    [InlineData("orbit", null, true, false, false)]
    [InlineData("orbit", 1, true, true, false)]
    [InlineData("orbit", 1, false, true, true)]
    [InlineData("orbit", 2, true, true, false)]
    public void The_cameras_sound_follows_the_setting_every_frame(string kind, int? sound, bool before, bool after, bool started)
    {
        var bench = Bench(kind, sound);
        if (before) bench.Sound.Play();
        // Counted after the optional Play above, so only starts made by the camera show. Three
        // frames may then add one at most; a camera calling Play each frame would fail.
        int plays = bench.Sound.PlayCount;
        bench.Host.Frames(3);
        Assert.Equal(after, bench.Sound.IsPlaying);
        Assert.Equal(started, bench.Sound.PlayCount > plays);
        Assert.True(bench.Sound.PlayCount <= plays + 1, "started more than once");

        bench.Store.SetInt(Keys.SOUND, 0);
        bench.Host.Frame();
        Assert.False(bench.Sound.IsPlaying);
    }

    [Fact]
    public void The_follow_camera_keeps_its_compass_heading_and_eases_its_height()
    {
        FollowObject? follow = null;
        var bench = new CameraBench((camera, target) =>
        {
            follow = camera.AddComponent<FollowObject>();
            follow.target = target.Transform;
            follow.distance = 12f;
            follow.rotation = 90f; // looking east, from the west
        });
        bench.Target.Transform.Position = new Vector3(3f, 2f, 4f);
        bench.Target.Transform.Rotation = Rotation.Euler(0f, 200f, 0f); // its heading plays no part
        bench.Host.Frame();

        // One frame closes 2/60 of the height gap; x and z are in place at once.
        float wanted = 2f + FollowObject.height;
        Assert.Equal(5f + (wanted - 5f) * 2f / 60f, bench.CameraAt.Y, 4);
        // Rotation 90 looks along +x, so the camera stands 12 to the west: x = 3 − 12 = −9, with z
        // level with the target at 4.
        Assert.Equal(3f - 12f, bench.CameraAt.X, 4);
        Assert.Equal(4f, bench.CameraAt.Z, 4);

        // 300 frames each leave 58/60 of the height gap, which shrinks it to less than a
        // ten-thousandth.
        bench.Host.RunSeconds(5f);
        Assert.Equal(wanted, bench.CameraAt.Y, 2);
        Assert.Equal(90f, CameraBench.Heading(bench.Camera.Transform), 1);
        var aim = Vector3.Normalize(bench.Target.Transform.Position - bench.CameraAt);
        Assert.True(Vector3.Dot(aim, bench.Camera.Transform.Forward) > 0.9999f, "should look at the target");
    }

    [Fact]
    public void Without_a_target_the_follow_camera_does_nothing_not_even_its_sound()
    {
        // With a target, an absent key would stop the sound. That it plays on shows the missing
        // target ends the frame's work before the sound is handled.
        var bench = new CameraBench((camera, _) => camera.AddComponent<FollowObject>(), sound: null);
        bench.Sound.Play();
        bench.Host.Frames(5);
        Assert.Equal(new Vector3(0f, 5f, -20f), bench.CameraAt);
        Assert.True(bench.Sound.IsPlaying);
    }
}
