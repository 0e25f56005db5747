using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// Hides the on-screen wheel and pedals while the player drives with keys or a pad, when the
/// settings say so; the first touch or click brings them back. Hidden pedals are still pressed by
/// their keys (they only turn see-through), so the car drives the same either way.
/// </summary>
public class TouchControlsLook : Behaviour
{
    public List<UiSprite> Pedals = [];
    public Steering? Wheel;

    readonly List<Color> shownColours = [];
    GameSettings? settings;
    bool keysInUse;
    bool hidden;

    /// <summary>Whether the wheel and pedals are hidden now.</summary>
    public bool Hidden => hidden;

    protected override void OnStarted()
    {
        shownColours.Clear();
        for (int i = 0; i < Pedals.Count; i++) shownColours.Add(Pedals[i].Color);
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.TouchCount > 0) keysInUse = false;
        else if (input.AnyKeyDown() != Engine.Input.Key.None || input.AnyPadButtonDown() != Engine.Input.PadButton.None
            || input.PadStick != System.Numerics.Vector2.Zero)
            keysInUse = true;
        settings ??= Runtime.GetService<Engine.Storage.IKeyValueStore>() != null ? GameSettings.Of(Runtime) : null;
        bool hide = keysInUse && settings != null && !settings.IsOn(Setting.TouchControls);
        if (hide == hidden) return;
        hidden = hide;
        for (int i = 0; i < Pedals.Count && i < shownColours.Count; i++)
        {
            var c = shownColours[i];
            Pedals[i].Color = hide ? new Color(c.R, c.G, c.B, 0f) : c;
        }
        if (Wheel != null) Wheel.Hidden = hide;
    }
}
