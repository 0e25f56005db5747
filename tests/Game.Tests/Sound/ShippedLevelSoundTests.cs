/*
 * Opens shipped levels on a headless host with a chosen "SOUND" value and looks at the audio
 * sources on the car and on the weather object. Open and Rain serve the tests as helpers; after a
 * contact or a weather change the tests run a frame before they look at what is playing.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.TestScenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Sound;

/// <summary>The sounds the shipped levels carry: the car's knock and engine, and the rain.</summary>
public class ShippedLevelSoundTests
{
    static HeadlessHost Open(int scene, int sound) => ShippedLevel.Open(scene, 0.3f, sound).Host;

    /// <summary>
    /// Gives null when the weather object or its source is missing, as the source is in the snow
    /// scene.
    /// </summary>
    static AudioSource? Rain(HeadlessHost host) =>
        host.Runtime.Scenes.Active!.Find(TownBuilder.WeatherName)?.GetComponent<AudioSource>();

    [Fact]
    public void The_car_knocks_from_its_own_source_while_its_engine_hums_on_from_another()
    {
        var host = Open(2, sound: 1);
        var car = host.Runtime.Find("Player")!;
        var knock = car.GetComponent<AudioSource>()!;
        var engine = car.Transform.Find(TestCar.EngineName)!.GameObject.GetComponent<AudioSource>()!;
        Assert.Equal("hit", knock.Clip);
        Assert.False(knock.Loop);
        Assert.False(knock.IsPlaying);
        Assert.Equal("engine_loop", engine.Clip);
        Assert.True(engine.Loop);
        Assert.True(engine.IsPlaying);
        // Kept to show later that the knock did not restart the hum: IsPlaying alone would also be
        // true after a restart.
        int hums = engine.PlayCount;

        var obstacle = FindTagged(host.Runtime.Scenes.Active!, HealthScript.DamageTag);
        // The contact is handed to the car directly, so the test needs no driving and no physics
        // step to hit something.
        host.Runtime.SendContact(car, new Contact(obstacle, car.Transform.Position, System.Numerics.Vector3.UnitY, System.Numerics.Vector3.Zero));
        host.Frame();
        Assert.True(knock.IsPlaying, "the knock was not heard");
        Assert.True(engine.IsPlaying);
        Assert.Equal(hums, engine.PlayCount);
    }

    /// <summary>
    /// Takes the first object that has both the tag and a collider, and throws if there is none.
    /// </summary>
    static GameObject FindTagged(Scene scene, string tag)
    {
        foreach (var o in scene.Objects)
            if (o.Tag == tag && o.GetComponent<Collider>() != null) return o;
        throw new InvalidOperationException("no object tagged " + tag);
    }

    [Theory]
    // scene, "SOUND", rain heard
    [InlineData(11, 1, true)]
    [InlineData(11, 0, false)]
    [InlineData(11, 2, false)]
    [InlineData(2, 1, false)]
    public void The_rain_is_heard_while_it_falls_and_sound_is_on(int scene, int sound, bool heard)
    {
        var host = Open(scene, sound);
        var rain = Rain(host)!;
        Assert.Equal(RainSound.Clip, rain.Clip);
        // Clip and loop are set even in dry scene 2 and with the sound off, so what differs
        // between the cases is whether the source plays.
        Assert.True(rain.Loop);
        Assert.Equal(heard, rain.IsPlaying);
    }

    [Fact]
    public void The_weather_button_brings_the_rain_and_its_sound_and_takes_them_away()
    {
        var host = Open(2, sound: 1);
        var game = host.Runtime.FindComponent<InGame>()!;
        // Scene 2 starts dry, so the first call brings the rain and the second ends it.
        game.OnWeather();
        host.Frame();
        Assert.True(Rain(host)!.IsPlaying);
        game.OnWeather();
        host.Frame();
        Assert.False(Rain(host)!.IsPlaying);
    }

    [Fact]
    public void Snow_falls_without_the_rain_sound()
    {
        var host = Open(25, sound: 1);
        var weather = host.Runtime.Scenes.Active!.Find(TownBuilder.WeatherName)!;
        // The weather has to be active, or the missing source would prove nothing about falling
        // snow.
        Assert.True(weather.ActiveSelf);
        Assert.Null(weather.GetComponent<AudioSource>());
    }
}
