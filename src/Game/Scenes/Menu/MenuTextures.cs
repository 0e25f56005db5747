namespace Kerbside.Game.Scenes;

/// <summary>
/// Every picture the main menu and the level selection show, by texture name (assets/&lt;name&gt;.png).
/// The art is drawn to these names.
/// </summary>
public static class MenuTextures
{
    // Main menu.
    public const string Title = "menu/title";
    public const string Play = "menu/play";
    public const string SoundOn = "menu/sound_on";
    public const string SoundOff = "menu/sound_off";
    public const string Settings = "menu/settings";
    public const string Store = "menu/store";
    public const string Rate = "menu/rate";
    public const string Like = "menu/like";
    public const string Panel = "menu/panel";
    public const string Close = "menu/close";
    public const string SteeringWheel = "menu/steering_wheel";
    public const string Tilt = "menu/tilt";
    public const string ChoiceMark = "menu/mark";

    // Rating dialog.
    public const string RateStarDim = "menu/rate_star_dim";
    public const string RateStarLit = "menu/rate_star_lit";

    // Level selection.
    /// <summary>Level tiles with 0, 1, 2 and 3 stars drawn in.</summary>
    public static readonly string[] LevelStars = ["levels/stars0", "levels/stars1", "levels/stars2", "levels/stars3"];
    public const string LevelLock = "levels/lock";
    public const string LevelPanel = "levels/panel";
    public const string Home = "levels/home";
    public const string LevelLike = "levels/like";
}
