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
}
