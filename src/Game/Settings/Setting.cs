/*
 * Describes each setting as a row of data, so that loading, clamping, stepping and display need no
 * code per setting. The enum member's number is the index of its row in a table built once, and
 * GameSettings keeps its current values in an array of the same length and order. On load a stored
 * value outside the row's range gives way to the default, while a changed value is clamped to that
 * range. The kind then decides how a value steps and which text it gets.
 */
namespace Kerbside.Game;

/// <summary>Every value of the settings screen that is a number or a switch.</summary>
public enum Setting
{
    /// <summary>
    /// Numbers run from 0 without gaps because they index the table. Saved values are found by
    /// their key, so the numbers themselves never reach the store.
    /// </summary>
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    SteeringSensitivity,
    SteeringReturn,
    StickDeadZone,
    FullScreen,
    VSync,
    Msaa,
    Quality,
    UiScale,
    PauseOnFocusLoss,
    TouchControls,
    ParkingSensors,
    GuideLines,
    WayFinder,
    AdConsent,
    WindowWidth,
    WindowHeight,
    WindowX,
    WindowY,
}

/// <summary>How one setting is saved and shown: its key, default, range and step, and its words.</summary>
public readonly record struct SettingInfo(string Key, int Default, int Min, int Max, int Step, string Label, SettingKind Kind)
{
    public static readonly SettingInfo[] All = Build();

    public static SettingInfo Of(Setting s) => All[(int)s];

    static SettingInfo[] Build()
    {
        // The last enum member sets the length, so a member added after WindowY would fall outside
        // the array. A member without a row here would keep a default struct, whose key is null.
        var all = new SettingInfo[(int)Setting.WindowY + 1];
        all[(int)Setting.MasterVolume] = new(SettingKeys.MasterVolume, 100, 0, 100, 10, "Master volume", SettingKind.Percent);
        all[(int)Setting.MusicVolume] = new(SettingKeys.MusicVolume, 100, 0, 100, 10, "Music volume", SettingKind.Percent);
        all[(int)Setting.EffectsVolume] = new(SettingKeys.EffectsVolume, 100, 0, 100, 10, "Effects volume", SettingKind.Percent);
        // GameSettings scales by value / 100: at 200 the on-screen wheel turns 500 * 200 / 100 =
        // 1000 degrees a second, at 50 it turns 250.
        all[(int)Setting.SteeringSensitivity] = new(SettingKeys.SteeringSensitivity, 100, 50, 200, 10, "Steering sensitivity", SettingKind.Percent);
        all[(int)Setting.SteeringReturn] = new(SettingKeys.SteeringReturn, 100, 50, 200, 10, "Wheel return speed", SettingKind.Percent);
        all[(int)Setting.StickDeadZone] = new(SettingKeys.StickDeadZone, 15, 0, 50, 5, "Stick dead zone", SettingKind.Percent);
        all[(int)Setting.FullScreen] = new(SettingKeys.FullScreen, 0, 0, 1, 1, "Full screen", SettingKind.Switch);
        all[(int)Setting.VSync] = new(SettingKeys.VSync, 1, 0, 1, 1, "Vsync", SettingKind.Switch);
        all[(int)Setting.Msaa] = new(SettingKeys.Msaa, 1, 0, 1, 1, "Anti-aliasing", SettingKind.Switch);
        all[(int)Setting.Quality] = new(SettingKeys.Quality, 2, 0, 2, 1, "Quality", SettingKind.Quality);
        all[(int)Setting.UiScale] = new(SettingKeys.UiScale, 100, 80, 130, 10, "UI scale", SettingKind.Percent);
        all[(int)Setting.PauseOnFocusLoss] = new(SettingKeys.PauseOnFocusLoss, 1, 0, 1, 1, "Pause when in the background", SettingKind.Switch);
        all[(int)Setting.TouchControls] = new(SettingKeys.TouchControls, 1, 0, 1, 1, "On-screen wheel and pedals", SettingKind.Switch);
        all[(int)Setting.ParkingSensors] = new(SettingKeys.ParkingSensors, 1, 0, 1, 1, "Parking sensors", SettingKind.Switch);
        all[(int)Setting.GuideLines] = new(SettingKeys.GuideLines, 1, 0, 1, 1, "Guide lines", SettingKind.Switch);
        all[(int)Setting.WayFinder] = new(SettingKeys.WayFinder, 1, 0, 1, 1, "Way-finder arrow", SettingKind.Switch);
        // The default 0 reads the same as a refusal; only the key's presence in the store shows
        // that the player has answered.
        all[(int)Setting.AdConsent] = new(SettingKeys.AdConsent, 0, 0, 1, 1, "Personalised adverts", SettingKind.Switch);
        // A narrower window is saved as 640, since SetWindow goes through the clamping Set.
        all[(int)Setting.WindowWidth] = new(SettingKeys.WindowWidth, 1280, 640, 16384, 0, "Window width", SettingKind.Hidden);
        all[(int)Setting.WindowHeight] = new(SettingKeys.WindowHeight, 720, 360, 16384, 0, "Window height", SettingKind.Hidden);
        all[(int)Setting.WindowX] = new(SettingKeys.WindowX, -1, -1, 32768, 0, "Window x", SettingKind.Hidden);
        all[(int)Setting.WindowY] = new(SettingKeys.WindowY, -1, -1, 32768, 0, "Window y", SettingKind.Hidden);
        return all;
    }

    /// <summary>The value as the settings screen shows it.</summary>
    public string Format(int value) => Kind switch
    {
        SettingKind.Percent => Keys.Decimal(value) + "%",
        SettingKind.Switch => value != 0 ? "On" : "Off",
        SettingKind.Quality => value switch { 0 => "Low", 1 => "Medium", _ => "High" },
        _ => Keys.Decimal(value),
    };
}

public enum SettingKind { Percent, Switch, Quality, Hidden }
