using Kerbside.Engine.Audio;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>The saved volumes (0-100, absent = 100) as the mix the host plays at.</summary>
public static class VolumeSettings
{
    public static void Load(IKeyValueStore store, AudioMix mix)
    {
        mix.Master = Unit(store, SettingKeys.MasterVolume);
        mix.Music = Unit(store, SettingKeys.MusicVolume);
        mix.Effects = Unit(store, SettingKeys.EffectsVolume);
    }

    // Out-of-range values are clamped by the mix itself.
    static float Unit(IKeyValueStore store, string key) => store.GetInt(key, 100) / 100f;
}
