namespace Kerbside.Game.Scenes;

/// <summary>
/// Every picture the main menu and the level selection show, by texture name (assets/&lt;name&gt;.png).
/// The art is drawn to these names.
/// </summary>
public static class MenuTextures
{
    // Main menu.
    public const string Play = "hud/icon_play";
    public const string SoundOn = "hud/icon_sound_on";
    public const string SoundOff = "hud/icon_sound_off";
    public const string Settings = "hud/icon_settings";
    public const string Store = "hud/icon_store";
    public const string Rate = "hud/icon_rate";
    public const string Like = "hud/icon_like";
    public const string Panel = "hud/panel";
    public const string Close = "hud/icon_close";
    public const string SteeringWheel = "hud/icon_steering";
    public const string Tilt = "hud/icon_tilt";
    public const string ChoiceMark = "hud/check";
    /// <summary>The tutorial glove, pointing up.</summary>
    public const string Pointer = "hud/pointer";

    // Rating dialog.
    public const string RateStarDim = "hud/star_empty";
    public const string RateStarLit = "hud/star";

    // Level selection.
    /// <summary>Level tiles with 0, 1, 2 and 3 stars drawn in.</summary>
    public static readonly string[] LevelStars = ["menu/tile_stars0", "menu/tile_stars1", "menu/tile_stars2", "menu/tile_stars3"];
    public const string LevelLock = "menu/tile_locked";
    public const string LevelPanel = "hud/panel";
    public const string Home = "hud/icon_home";
    public const string LevelLike = "hud/icon_like";
}
