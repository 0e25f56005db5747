namespace Kerbside.Game;

/// <summary>
/// Every picture the level display uses, by texture name (a path under assets/ without ".png").
/// The art is drawn to these names; the pedal skins come from the resource folders instead.
/// </summary>
public static class HudTextures
{
    // In-play display.
    public const string Heart = "hud/heart";
    public const string HeartSpark = "hud/sparkle";
    public const string TimerFrame = "hud/timer_plate";
    public const string WayArrow = "hud/way_arrow";
    public const string PauseIcon = "hud/icon_pause";
    public const string CameraIcon = "hud/icon_camera";
    public const string WeatherIcon = "hud/icon_weather";
    public const string RoundButton = "";

    /// <summary>The scene's own steering wheel, shown when no control skin is chosen.</summary>
    public const string SteeringWheel = "hud/wheel";

    // The scene's own pedals, shown when no control skin is chosen.
    public const string ForwardPedal = "hud/pedal_up";
    public const string BrakePedal = "hud/pedal_brake";
    public const string ReversePedal = "hud/pedal_down";

    // Panels and dialogs.
    public const string Panel = "hud/panel";
    public const string Button = "hud/button_blue";
    public const string ButtonGreen = "hud/button_green";
    public const string CloseIcon = "hud/icon_close";
    public const string Wrench = "hud/icon_repair";
    public const string AdvertIcon = "hud/icon_advert";

    // Result panel: the rating pictures, one of which is shown.
    public const string OneStar = "hud/stars1";
    public const string TwoStars = "hud/stars2";
    public const string ThreeStars = "hud/stars3";
    public const string NoStar = "hud/stars0";

    // Rating dialog: unlit and lit stars, and the two pictures of the action button.
    public const string RateStarOff = "hud/star_empty";
    public const string RateStarOn = "hud/star";
    /// <summary>The action button's picture for four or five stars (the name is the game's own).</summary>
    public const string Rate = "rate";
    /// <summary>The action button's picture for three stars or fewer.</summary>
    public const string Contact = "contact";

    /// <summary>Control skins: five textures in each folder, in file-name order ("peddles/Up/peddle1" …).</summary>
    public const string ForwardSkins = "peddles/Up/";
    public const string ReverseSkins = "peddles/Down/";
    public const string BrakeSkins = "peddles/pause/";

    /// <summary>The names the art has to provide, for the asset generator's checklist.</summary>
    public static readonly string[] All =
    [
        Heart, HeartSpark, TimerFrame, PauseIcon, CameraIcon, WeatherIcon, RoundButton,
        SteeringWheel, ForwardPedal, BrakePedal, ReversePedal,
        Panel, Button, ButtonGreen, CloseIcon, Wrench, AdvertIcon,
        OneStar, TwoStars, ThreeStars, NoStar,
        RateStarOff, RateStarOn, Rate, Contact,
    ];
}
