using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using static Kerbside.Game.HudWidgets;

namespace Kerbside.Game;

// The display's own sounds: button clicks, a heart going, the quick-repair countdown, the stars.
public static partial class HudScene
{
    /// <summary>Each star of the result rings a little higher than the one before.</summary>
    static readonly float[] StarPitches = [1f, 1.12f, 1.26f];

    static void BuildSounds(Scene scene, GameObject root, InGame game)
    {
        var sounds = Group(root, "Sounds");
        ButtonClicks.Add(scene, sounds);
        game.HeartLostSound = Effect(sounds, "Heart Lost", "heart_lost");
        game.TickSound = Effect(sounds, "Tick", "tick");
        var result = game.Levelcomplete;
        for (int i = 0; i < StarPitches.Length; i++)
        {
            var star = Effect(sounds, "Star " + (i + 1), "star");
            star.Pitch = StarPitches[i];
            result?.StarSounds.Add(star);
        }
    }

    static AudioSource Effect(GameObject parent, string name, string clip)
    {
        var source = Group(parent, name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }
}
