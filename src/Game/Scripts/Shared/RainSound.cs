using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// The patter of the rain, on the rain of a level: heard while the rain shows (the weather button
/// hides it, and hidden it is silent) and "SOUND" is 1, like every loop of the game.
/// </summary>
public sealed class RainSound : Behaviour
{
    public const string Clip = "rain_loop";

    AudioSource? sound;

    /// <summary>Gives a level's rain its sound.</summary>
    public static void Add(GameObject rain)
    {
        var source = rain.AddComponent<AudioSource>();
        source.Clip = Clip;
        source.Loop = true;
        source.Volume = 0.6f;
        rain.AddComponent<RainSound>();
    }

    protected override void OnCreated()
    {
        sound = GetComponent<AudioSource>();
        if (sound == null) Log.Warning($"{Name}: no audio source for the rain");
    }

    protected override void OnFrame() => SoundGate.Apply(sound, Runtime.Service<IKeyValueStore>());
}
