namespace Kerbside.Game;

/// <summary>
/// Saved keys of the desktop settings screen and the parking aids. Kept apart from
/// <see cref="Keys"/>, whose names older saves are read by.
/// </summary>
public static class SettingKeys
{
    // Volumes, 0-100 (int). Heard beside "SOUND", which still switches all sound on or off.
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";

    // Parking aids, 1 on (default) or 0 off (int).
    public const string ParkingSensors = "ParkingSensors";
    public const string GuideLines = "GuideLines";
    public const string WayFinder = "WayFinder";

    // Steering, in per cent of the usual speeds (int); the stick's dead zone in per cent of its travel.
    public const string SteeringSensitivity = "SteeringSensitivity";
    public const string SteeringReturn = "SteeringReturn";
    public const string StickDeadZone = "StickDeadZone";

    // Display (int): 1 full screen, window size and position in pixels (-1 = centred), 1 vsync,
    // 1 edge smoothing, quality 0 low to 2 high, UI scale in per cent.
    public const string FullScreen = "FullScreen";
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string WindowX = "WindowX";
    public const string WindowY = "WindowY";
    public const string VSync = "VSync";
    public const string Msaa = "Msaa";
    public const string Quality = "Quality";
    public const string UiScale = "UiScale";

    // Comfort (int, 1 on): freeze the level when the window loses focus; the on-screen wheel and pedals.
    public const string PauseOnFocusLoss = "PauseOnFocusLoss";
    public const string TouchControls = "TouchControls";

    /// <summary>The advert consent answer (int): 1 yes, 0 no; absent until the player has been asked.</summary>
    public const string AdConsent = "AdConsent";

    /// <summary>"Bind.Forward" (text, "W Up"): the keys of an action; "Pad.Forward" (text, "RightTrigger"): its pad button.</summary>
    public static string BindKeys(Kerbside.Engine.Input.GameAction action) => "Bind." + action;
    public static string BindPad(Kerbside.Engine.Input.GameAction action) => "Pad." + action;
}
