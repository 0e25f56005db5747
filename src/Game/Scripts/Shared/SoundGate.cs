using Kerbside.Engine.Audio;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// How every looping sound of the game follows the sound setting: run once a frame, it starts a
/// silent source when "SOUND" is 1 and stops it when "SOUND" is 0. Any other value leaves the
/// source as it is, so a stray value in the store never flips the music on and off.
/// </summary>
public static class SoundGate
{
    /// <summary>Reads "SOUND" (absent reads 0, so the source is stopped) and applies it.</summary>
    public static void Apply(AudioSource? source, IKeyValueStore store) => Apply(source, store.GetInt(Keys.SOUND, 0));

    public static void Apply(AudioSource? source, int sound)
    {
        if (source == null || source.IsDestroyed) return;
        if (sound == 1)
        {
            if (!source.IsPlaying) source.Play();
        }
        else if (sound == 0)
        {
            source.Stop();
        }
    }

    /// <summary>Plays a one-shot effect from its top when "SOUND" is 1; any other value keeps it silent.</summary>
    public static bool PlayOnce(AudioSource? source, IKeyValueStore store)
    {
        if (source == null || source.IsDestroyed || store.GetInt(Keys.SOUND, 0) != 1) return false;
        source.Play();
        return true;
    }
}
