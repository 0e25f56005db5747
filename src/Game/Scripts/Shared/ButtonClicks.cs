using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The click every button of the screen makes, when "SOUND" is 1: one per screen (the menus, the
/// level display), on an object of its own. Pedals are held rather than clicked and stay quiet.
/// </summary>
public sealed class ButtonClicks : Behaviour
{
    public const string ObjectName = "Button Clicks";
    public const string Clip = "click";

    AudioSource? sound;
    UiSystem? ui;
    Action<Component>? heard;

    /// <summary>Puts the clicks of a screen into its scene.</summary>
    public static ButtonClicks Add(Scene scene, GameObject? parent = null)
    {
        var go = scene.Create(ObjectName, parent);
        go.AddComponent<AudioSource>().Clip = Clip;
        return go.AddComponent<ButtonClicks>();
    }

    protected override void OnCreated()
    {
        sound = GetComponent<AudioSource>();
        if (sound == null) Log.Warning($"{Name}: no audio source for the clicks");
        ui = UiSystem.Of(Runtime);
        ui.ButtonClicked += heard ??= OnClicked;
    }

    protected override void OnDestroyed()
    {
        if (ui != null && heard != null) ui.ButtonClicked -= heard;
    }

    void OnClicked(Component button) => SoundGate.PlayOnce(sound, Runtime.Service<IKeyValueStore>());
}
