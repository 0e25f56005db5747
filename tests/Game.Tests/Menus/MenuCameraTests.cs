/*
 * Checks the two camera behaviours that circle a point, and the music that follows the sound
 * setting. Each test builds a small scene with a camera and a target, lets a callback attach the
 * behaviour, and then steps a headless host at a fixed 60 frames a second. The scene is loaded but
 * no frame has run when a test receives it, so the first Frame call is what starts the behaviour.
 * Positions are judged by compass bearing and by distance from the origin.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Tests.Menus;

public class MenuCameraTests
{
    const float Frame = 1f / 60f;

    /// <summary>A camera at (0, 5, −20) and a target at the origin; the behaviour is added by <paramref name="fit"/>.</summary>
    static (HeadlessHost Host, GameObject Camera, GameObject Target) Scene(Action<GameObject, GameObject> fit, int sound = 1)
    {
        GameObject? camera = null, target = null;
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.SOUND, sound);
        var host = new HeadlessHost(new BuildList().Add(new SceneDefinition("Backdrop", scene =>
        {
            target = scene.Create("Target");
            camera = scene.Create("Camera");
            camera.Transform.Position = new Vector3(0f, 5f, -20f);
            camera.AddComponent<AudioSource>().Clip = "menu_music";
            // The camera is placed and has its music before the behaviour is attached, so the
            // behaviour finds both when it starts.
            fit(camera, target);
        })), store)
        { FrameDelta = Frame };
        host.LoadScene(0);
        return (host, camera!, target!);
    }

    /// <summary>Compass angle of a point round the origin seen from above: +z is 0, +x is 90 (clockwise).</summary>
    static float Bearing(Vector3 p) => MathF.Atan2(p.X, p.Z) * Rotation.Rad2Deg;

    static void AssertFaces(GameObject camera, Vector3 point)
    {
        var towards = Vector3.Normalize(point - camera.Transform.Position);
        // A dot product of 0.9999 allows a little under one degree between the view direction and
        // the point.
        Assert.True(Vector3.Dot(towards, camera.Transform.Forward) > 0.9999f, "does not face the point");
    }

    [Fact]
    public void The_menu_camera_circles_its_start_point_counter_clockwise_at_ten_degrees_a_second()
    {
        var (host, camera, target) = Scene((c, t) => c.AddComponent<CameraClass>().target = t);
        host.Frame(); // starts: faces the point
        AssertFaces(camera, Vector3.Zero);
        float before = Bearing(camera.Transform.Position);
        // The circle's centre is taken once at the start. If the target were read every frame, the
        // distance and facing checks below would fail.
        target.Transform.Position = new Vector3(30f, 0f, 30f); // moved after start: ignored

        host.RunSeconds(1f);
        // Bearings grow clockwise, so counter-clockwise is negative. The camera starts at about
        // 180, where the angle can flip to −180, and DeltaAngle takes the short way round that
        // jump.
        float turned = Smoothing.DeltaAngle(before, Bearing(camera.Transform.Position));
        Assert.Equal(-10f, turned, 1);
        Assert.Equal(5f, camera.Transform.Position.Y, 4);
        Assert.Equal(20f, new Vector2(camera.Transform.Position.X, camera.Transform.Position.Z).Length(), 3);
        AssertFaces(camera, new Vector3(0f, 0f, 0f));

        var pose = camera.Transform.Position;
        // With time scaled to 0 the frames still run but the camera must not move.
        host.Runtime.Time.TimeScale = 0f;
        host.Frames(30);
        Assert.Equal(pose, camera.Transform.Position);
    }

    [Fact]
    public void The_circling_camera_slides_right_and_drifts_outward()
    {
        var (host, camera, target) = Scene((c, t) => c.AddComponent<CameraRotate>().target = t.Transform);
        host.Frame();
        // The first frame already makes one move, whose length is speed times frame time.
        float step = CameraRotate.SlideSpeed * Frame;
        var p = camera.Transform.Position;
        // One step along the tangent from 20 units out.
        Assert.Equal(MathF.Sqrt(20f * 20f + step * step), new Vector2(p.X, p.Z).Length(), 3);
        Assert.True(p.X > 0f, "first step should go to the camera's right (+x when looking along +z)");

        // Moving straight along the tangent ends slightly farther out: a step of 1 from 20 would
        // give √401, about 20.02. Repeated every frame, that is the outward drift.
        float before = Bearing(p);
        host.RunSeconds(1f);
        Assert.True(Smoothing.DeltaAngle(before, Bearing(camera.Transform.Position)) < 0f, "should circle counter-clockwise");
        AssertFaces(camera, target.Transform.Position);

        var pose = camera.Transform.Position;
        host.Runtime.Time.TimeScale = 0f;
        host.Frames(30);
        Assert.Equal(pose, camera.Transform.Position);
    }

    [Fact]
    public void The_menu_music_follows_the_sound_setting_from_the_next_frame()
    {
        var (host, camera, _) = Scene((c, t) => c.AddComponent<CameraClass>().target = t, sound: 1);
        var music = camera.GetComponent<AudioSource>()!;
        host.Frame();
        Assert.True(music.IsPlaying);
        // Nothing tells the camera about the change; it has to notice the stored value by the next
        // frame.
        host.Store.SetInt(Keys.SOUND, 0);
        host.Frame();
        Assert.False(music.IsPlaying);
        // The count is taken while the music is silent, so turning the sound on must add exactly
        // one play.
        int plays = music.PlayCount;
        host.Store.SetInt(Keys.SOUND, 1);
        host.Frame();
        Assert.True(music.IsPlaying);
        Assert.Equal(plays + 1, music.PlayCount); // played again from the start
    }
}
