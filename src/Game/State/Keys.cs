using System.Globalization;

namespace Kerbside.Game;

/// <summary>
/// Every key of the saved store, in one place. The names are binding character for character:
/// saved games from earlier runs are read by them.
/// </summary>
public static class Keys
{
    // Settings and player items.
    public const string SOUND = "SOUND";
    public const string Controls = "Controls";
    public const string ShowTute = "ShowTute";
    public const string Player = "Player";
    public const string PlayerHearts = "Player_hearts";
    public const string Weather = "Weather";
    public const string QuickRepair = "QuickRepair";
    public const string LastAdWatchDate = "LastAdWatchDate";
    public const string AdIDData = "AdIDData";

    /// <summary>"control1" … "control5": skin k has been chosen at least once.</summary>
    public static string Control(int skin) => string.Format(CultureInfo.InvariantCulture, "control{0}", skin);

    // Level progress. Level n is scene n + 1.

    /// <summary>"StarLevel7": best star count of level n.</summary>
    public static string StarLevel(int level) => "StarLevel" + Decimal(level);

    /// <summary>"Level12", no space: 1 when level n is open.</summary>
    public static string LevelOpen(int level) => "Level" + Decimal(level);

    /// <summary>"Level 2", one space: best time (m.ss) of the level in scene s. Not the unlock flag.</summary>
    public static string BestTime(int sceneIndex) => "Level " + Decimal(sceneIndex);

    // Advertising configuration of project p.

    public static string AppId(int project, string platform) => "AppID_" + Decimal(project) + "_" + platform;
    public static string AdId(int project, string adType) => "AdID_" + Decimal(project) + "_" + adType;
    public static string AdProvider(int project, string provider) => "AdProvider_" + Decimal(project) + "_" + provider;

    /// <summary>Plain decimal: no leading zeros, no separators, "-" kept.</summary>
    public static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
