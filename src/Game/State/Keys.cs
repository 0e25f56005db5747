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
    public static string StarLevel(int level) => Kept(starLevel, level, "StarLevel");

    /// <summary>"Level12", no space: 1 when level n is open.</summary>
    public static string LevelOpen(int level) => Kept(levelOpen, level, "Level");

    /// <summary>"Level 2", one space: best time (m.ss) of the level in scene s. Not the unlock flag.</summary>
    public static string BestTime(int sceneIndex) => Kept(bestTime, sceneIndex, "Level ");

    /// <summary>
    /// Makes the keys the level in scene <paramref name="sceneIndex"/> saves when the car parks, as
    /// the level starts: that frame then builds no key text.
    /// </summary>
    public static void KeepLevelKeys(int sceneIndex)
    {
        BestTime(sceneIndex);
        StarLevel(sceneIndex - 1);
        LevelOpen(sceneIndex);
    }

    // Each level key is made once a run; a number past the tables is made each time it is asked.
    const int KeptLevels = 64;
    static readonly string?[] starLevel = new string?[KeptLevels];
    static readonly string?[] levelOpen = new string?[KeptLevels];
    static readonly string?[] bestTime = new string?[KeptLevels];

    static string Kept(string?[] kept, int n, string prefix)
    {
        if ((uint)n >= (uint)kept.Length) return prefix + Decimal(n);
        return kept[n] ??= prefix + Decimal(n);
    }

    // Advertising configuration of project p.

    public static string AppId(int project, string platform) => "AppID_" + Decimal(project) + "_" + platform;
    public static string AdId(int project, string adType) => "AdID_" + Decimal(project) + "_" + adType;
    public static string AdProvider(int project, string provider) => "AdProvider_" + Decimal(project) + "_" + provider;

    /// <summary>Plain decimal: no leading zeros, no separators, "-" kept.</summary>
    public static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
