/*
 * Checks when the car's engine sound plays and how its volume and pitch follow the driving. The
 * car carries two sources: the knock sits on the car and the engine on a named child, so the tests
 * fetch them separately and the knock must stay quiet throughout the drive. Start sets the sound
 * value before scene 2 loads, and each change is read after at least one further frame, when the
 * engine has had its chance to follow.
 */
using Kerbside.Engine.Audio;
using Kerbside.Game.Scenes.TestScenes;

namespace Kerbside.Game.Tests.LevelPlay;

/// <summary>The shipped car's two sounds: its knock on the car itself, its engine on an object of its own.</summary>
public class EngineSoundTests
{
    static LevelFixture Start(int sound) => LevelFixture.Start(2, s =>
    {
        s.SetInt(Keys.PlayerHearts, 3);
        s.SetInt(Keys.SOUND, sound);
        s.SetInt(Keys.Controls, 1);
    });

    static AudioSource Engine(LevelFixture level) => level.Car.Transform.Find(TestCar.EngineName)!.GameObject.GetComponent<AudioSource>()!;

    [Fact]
    public void The_engine_idles_revs_with_the_pedal_and_speed_and_falls_silent_at_the_bay()
    {
        var level = Start(sound: 1);
        var engine = Engine(level);
        var knock = level.Car.GetComponent<AudioSource>()!;
        level.Host.Frames(30);
        Assert.Equal(TestCar.EngineClip, engine.Clip);
        Assert.True(engine.Loop);
        Assert.True(engine.IsPlaying);
        Assert.False(knock.IsPlaying);
        // Compared to one decimal place, so small movement around the idle pitch is allowed.
        Assert.Equal(1f, engine.Pitch, 1);
        float idleVolume = engine.Volume;

        level.Press(level.Game.Accelarator!.GameObject);
        // After so short a press the car is still slow, so the louder engine comes from the pedal.
        // The pitch taken now is the base for the rise that speed brings over the next 2.7 s.
        level.Host.RunSeconds(0.3f);
        Assert.True(engine.Volume > idleVolume + 0.2f, $"pedal volume {engine.Volume}");
        float early = engine.Pitch;
        level.Host.RunSeconds(2.7f);
        Assert.True(engine.Pitch > early + 0.4f, $"pitch {early} -> {engine.Pitch} as the car gathers speed");

        // Time scale 0 marks the finish. RunUntil returns false if 20 s pass first, and the
        // message then says why.
        Assert.True(level.Host.RunUntil(() => level.Runtime.Time.TimeScale == 0f, 20f), "never reached the bay");
        level.Host.Frame();
        Assert.False(engine.IsPlaying);
        Assert.False(knock.IsPlaying);
        // The pedal is still held, so these extra frames show that it does not start the engine
        // again after the finish.
        level.Host.Frames(3);
        Assert.False(engine.IsPlaying);
    }

    [Fact]
    public void The_engine_follows_the_sound_setting_and_stops_while_paused()
    {
        var level = Start(sound: 0);
        var engine = Engine(level);
        level.Host.Frames(3);
        Assert.False(engine.IsPlaying);

        // Changed while the level runs, so the engine has to look at the store again during play.
        level.Store.SetInt(Keys.SOUND, 1);
        level.Host.Frame();
        Assert.True(engine.IsPlaying);

        level.Game.PauseAction();
        level.Host.Frame();
        Assert.False(engine.IsPlaying);
        level.Game.OnCross();
        level.Host.Frame();
        Assert.True(engine.IsPlaying);
    }
}
