/*
 * Checks two simple movers: SimpleCarControl, which slides and turns an object without wheel
 * physics, and animatefan, which starts a named clip. Scene builds a one-scene host from a
 * callback, and Van sets up the car in it. The objects are created inside that callback, so tests
 * capture them in locals that are filled once Scene returns. SimpleCarControl has its own static
 * pedal flags, which Scene clears before loading.
 */
using System.Numerics;
using Kerbside.Engine.Animation;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests.Car;

[Collection(CarCollection.Name)]
public class SimpleCarAndFanTests
{
    /// <summary>
    /// The sound setting is stored before the scene loads, so the objects find it when they start;
    /// the default of -1 writes nothing.
    /// </summary>
    static HeadlessHost Scene(Action<Scene> build, int sound = -1)
    {
        Log.SilenceConsole();
        SimpleCarControl.OnForwardClick = SimpleCarControl.OnBackwardClick = false;
        var host = new HeadlessHost(new BuildList().Add(new SceneDefinition("Street", build)));
        if (sound >= 0) host.Store.SetInt(Keys.SOUND, sound);
        host.LoadScene(0);
        return host;
    }

    static GameObject Van(Scene scene, bool touch)
    {
        var van = scene.Create("Van");
        van.Transform.Rotation = Rotation.Euler(0f, 90f, 0f); // facing +x
        van.AddComponent<AudioSource>().Pitch = 0.9f;
        van.AddComponent<SimpleCarControl>().EnableTouch = touch;
        return van;
    }

    /// <summary>
    /// Heading from +z towards +x, so the van starts at 90. The turns measured here stay short of
    /// 180, where the angle would jump to -180.
    /// </summary>
    static float Yaw(GameObject o) => MathF.Atan2(o.Transform.Forward.X, o.Transform.Forward.Z) * Rotation.Rad2Deg;

    [Fact]
    public void Without_a_pedal_it_stays_put_but_tilt_turns_it_at_up_to_35_degrees_a_second()
    {
        GameObject van = null!;
        var host = Scene(s => van = Van(s, touch: true));
        host.Input.Acceleration = new Vector3(0.5f, 0f, -1f);
        float before = Yaw(van);

        host.RunSeconds(1f);

        Assert.Equal(Vector3.Zero, van.Transform.Position);
        // The heading goes from 90 to 125. A tilt of 0.5 gets the full 35, and the zero precision
        // compares whole degrees.
        Assert.Equal(35f, Yaw(van) - before, 0);
    }

    [Fact]
    public void The_keyboard_turns_it_at_30_degrees_a_second()
    {
        GameObject van = null!;
        var host = Scene(s => van = Van(s, touch: false));
        host.Input.ReportKey(Kerbside.Engine.Input.Key.Left, true);
        // Without this run-up the slower turning while the axis eases would be part of the
        // measured second, which would come out below 30.
        host.RunSeconds(0.5f); // the axis eases to -1
        float before = Yaw(van);

        host.RunSeconds(1f);

        Assert.Equal(-30f, Yaw(van) - before, 0);
    }

    [Theory]
    [InlineData(true, 100f)]
    [InlineData(false, -100f)]
    public void A_pedal_slides_it_along_its_own_forward_axis_at_its_speed(bool forward, float expectedX)
    {
        GameObject van = null!;
        var host = Scene(s => van = Van(s, touch: true));
        if (forward) SimpleCarControl.OnForwardClick = true;
        else SimpleCarControl.OnBackwardClick = true;

        host.RunSeconds(1f);
        SimpleCarControl.OnForwardClick = SimpleCarControl.OnBackwardClick = false;

        // The van faces +x, so its own forward axis shows as x: 100 units in one second, with z
        // staying at 0.
        Assert.Equal(expectedX, van.Transform.Position.X, 0);
        Assert.Equal(0f, van.Transform.Position.Z, 3);
    }

    [Theory]
    [InlineData(1, true, 1.5f)]
    [InlineData(1, false, 0.5f)]
    [InlineData(0, true, 0.9f)]  // sound off: the pitch is left alone
    [InlineData(2, true, 0.9f)]
    public void With_sound_on_the_engine_pitch_follows_the_speed(int sound, bool driving, float pitch)
    {
        GameObject van = null!;
        var host = Scene(s => van = Van(s, touch: true), sound);
        SimpleCarControl.OnForwardClick = driving;

        host.Frames(3);
        SimpleCarControl.OnForwardClick = false;

        Assert.Equal(pitch, van.GetComponent<AudioSource>()!.Pitch, 4);
    }

    [Fact]
    public void The_fan_starts_turning_its_clip_when_it_starts()
    {
        GameObject fan = null!;
        var host = Scene(s =>
        {
            fan = s.Create("Fan");
            var player = fan.AddComponent<AnimationPlayer>();
            // A second clip, added first, shows that the fan picks its clip by name and not by
            // position.
            player.AddClip(new AnimationClip("Idle", 1f));
            player.AddClip(AnimationClip.Turning(animatefan.ClipName, 2f, new Vector3(0f, 0f, 1f)));
            fan.AddComponent<animatefan>();
        });
        var animation = fan.GetComponent<AnimationPlayer>()!;
        Assert.False(animation.IsPlaying);
        host.Frame(); // the start step
        Assert.True(animation.IsPlayingClip("Take 001"));
        float before = fan.Transform.LocalEulerAngles.Z;

        host.RunSeconds(0.5f);

        // The clip takes 2 seconds a turn, so half a second is 90 degrees; Wrap360 keeps the
        // expected angle in range if the turn passes 360.
        Assert.Equal(Rotation.Wrap360(before + 90f), fan.Transform.LocalEulerAngles.Z, 0);
        // Takes the total past the clip's 2 second length, where a clip that played once would
        // have stopped.
        host.RunSeconds(2f);
        Assert.True(animation.IsPlaying, "the turn loops");
    }

    [Fact]
    public void A_fan_without_its_clip_says_so_and_stays_still()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            GameObject fan = null!;
            // Runs after the sink is added, because the message is logged while the scene starts.
            // SilenceConsole inside Scene does not keep it from the sink.
            Scene(s =>
            {
                fan = s.Create("Fan");
                fan.AddComponent<AnimationPlayer>();
                fan.AddComponent<animatefan>();
            }).RunSeconds(0.2f);

            Assert.Contains("Fan: no animation clip named \"Take 001\"", sink.Messages);
            Assert.False(fan.GetComponent<AnimationPlayer>()!.IsPlaying);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
