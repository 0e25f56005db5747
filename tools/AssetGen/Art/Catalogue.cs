using Kerbside.Tools.AssetGen.Drawing;
using Kerbside.Tools.AssetGen.Output;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>The list of everything the game ships, in manifest order.</summary>
static class Catalogue
{
    public static void AddEverything(AssetCatalogue a)
    {
        Pedals(a);
        Wheels(a);
        Hud(a);
        Icons(a);
        Menu(a);
    }

    static void Hud(AssetCatalogue a)
    {
        a.BeginSection("hud/", "Level display: pedals and wheel before a skin is chosen, hearts, stars, panels, buttons.");
        a.Picture("hud/pedal_up", () => PedalArt.Draw(Pedal.Forward, 0), "forward pedal, plain look (no skin chosen)");
        a.Picture("hud/pedal_down", () => PedalArt.Draw(Pedal.Reverse, 0), "reverse pedal, plain look (no skin chosen)");
        a.Picture("hud/pedal_brake", () => PedalArt.Draw(Pedal.Brake, 0), "brake pedal, plain look (no skin chosen)");
        a.Picture("hud/wheel", () => WheelArt.Draw(0), "steering wheel, plain look (no skin chosen)");
        a.Picture("hud/heart", () => HudArt.Heart(), "one heart left to lose (heart icons 0 to 4)");
        a.Picture("hud/heart_empty", () => HudArt.HeartEmpty(), "a lost heart, for a slot behind the hearts if wanted");
        a.Picture("hud/sparkle", () => HudArt.Sparkle(), "burst particle where a heart disappears or a star lands");
        a.Picture("hud/star", () => HudArt.Star(true), "one earned star");
        a.Picture("hud/star_empty", () => HudArt.Star(false), "one star not earned (empty slot)");
        foreach (int k in Enumerable.Range(0, 4))
            a.Picture($"hud/stars{k}", () => HudArt.StarRow(k), $"rating picture: {k} of 3 stars (result panel and level buttons)");
        a.Picture("hud/timer_plate", () => HudArt.TimerPlate(), "dark capsule behind the level timer", 30);
        a.Picture("hud/panel", () => PanelArt.DarkPanel(), "dark see-through panel (pause, result, quick repair)", PanelArt.PanelBorder);
        a.Picture("hud/panel_light", () => PanelArt.LightPanel(), "cream panel with orange edge (dialogs, store)", PanelArt.PanelBorder);
        foreach (var (name, colour) in new[] { ("green", Palette.Green), ("blue", Palette.Blue), ("orange", Palette.Orange), ("red", Palette.Red), ("grey", Palette.Grey) })
            a.Picture($"hud/button_{name}", () => PanelArt.Button(colour), $"{name} push button for a text label", PanelArt.ButtonBorder);
    }

    static void Icons(AssetCatalogue a)
    {
        a.BeginSection("hud/ icons", "Round 128×128 buttons with a white symbol; the check mark and the pointer have no badge.");
        a.Picture("hud/icon_pause", () => IconArt.Pause(), "pause the level");
        a.Picture("hud/icon_camera", () => IconArt.Camera(), "change camera view");
        a.Picture("hud/icon_weather", () => IconArt.Weather(), "weather toggle (rain or snow on and off)");
        a.Picture("hud/icon_sound_on", () => IconArt.SoundOn(), "sound is on");
        a.Picture("hud/icon_sound_off", () => IconArt.SoundOff(), "sound is off");
        a.Picture("hud/icon_settings", () => IconArt.Settings(), "open the settings panel");
        a.Picture("hud/icon_store", () => IconArt.Store(), "open the store (a present)");
        a.Picture("hud/icon_rate", () => IconArt.Rate(), "rate the game (star)");
        a.Picture("hud/icon_like", () => IconArt.Like(), "like the game (thumb up)");
        a.Picture("hud/icon_home", () => IconArt.Home(), "back to the main menu");
        a.Picture("hud/icon_play", () => IconArt.Play(), "play / resume");
        a.Picture("hud/icon_next", () => IconArt.Next(), "next level");
        a.Picture("hud/icon_restart", () => IconArt.Restart(), "play the level again");
        a.Picture("hud/icon_menu", () => IconArt.Menu(), "level selection (list)");
        a.Picture("hud/icon_share", () => IconArt.Share(), "share a screenshot");
        a.Picture("hud/icon_close", () => IconArt.Close(), "close a panel or dialog (cross)");
        a.Picture("hud/icon_repair", () => IconArt.Repair(), "use a quick repair (wrench)");
        a.Picture("hud/icon_advert", () => IconArt.Advert(), "watch an advert (play mark on a screen)");
        a.Picture("hud/icon_steering", () => IconArt.Steering(), "settings: steer with the on-screen wheel");
        a.Picture("hud/icon_tilt", () => IconArt.Tilt(), "settings: steer by tilting");
        a.Picture("hud/check", () => IconArt.CheckMark(), "mark of the active choice (settings, store items)");
        a.Picture("hud/pointer", () => IconArt.Pointer(), "tutorial pointer: a glove pointing up (fingertip at top centre)");
    }

    static void Menu(AssetCatalogue a)
    {
        a.BeginSection("menu/", "Level selection and store pictures.");
        a.Picture("menu/level_button", () => PanelArt.LevelTile(Palette.Blue), "level button background of an open level (number and stars go on top)");
        a.Picture("menu/level_button_locked", () => PanelArt.LevelTile(Palette.Grey), "level button background of a locked level (the lock goes on top)");
        a.Picture("menu/lock", () => MenuArt.Lock(), "padlock of a locked level");
        a.Picture("menu/store_hearts", () => MenuArt.StoreHearts(), "store item: five hearts instead of three");
        a.Picture("menu/store_weather", () => MenuArt.StoreWeather(), "store item: the weather control");
        a.Picture("menu/store_repair", () => MenuArt.StoreRepair(), "store item: three quick repairs");
        var tints = new[] { Rgba.Hex(0xC9D3E6), Rgba.Hex(0xE8C9A8), Rgba.Hex(0xA8C8FF), Rgba.Hex(0xFFD0E4), Rgba.Hex(0x9FE9F5) };
        foreach (int skin in Enumerable.Range(1, 5))
            a.Picture($"menu/store_skin{skin}", () => MenuArt.StoreSkin(WheelArt.Draw(skin), PedalArt.Draw(Pedal.Forward, skin), PedalArt.Draw(Pedal.Reverse, skin), PedalArt.Draw(Pedal.Brake, skin), tints[skin - 1]),
                $"store item: control skin {skin} ({WheelArt.LookNames[skin]} wheel, {PedalArt.SkinNames[skin]} pedals)");
    }

    static void Wheels(AssetCatalogue a)
    {
        a.BeginSection("gui/", "The five steering-wheel skins; skin k is the k-th file by ordinal name and the folder holds nothing else.");
        foreach (int skin in Enumerable.Range(1, 5))
            a.Picture($"gui/wheel{skin}", () => WheelArt.Draw(skin), $"steering wheel skin {skin} ({WheelArt.LookNames[skin]})");
    }

    static void Pedals(AssetCatalogue a)
    {
        var folders = new (Pedal Pedal, string Folder, string Prefix, string What)[]
        {
            (Pedal.Forward, "peddles/Up", "up", "forward pedal (green, up arrow)"),
            (Pedal.Reverse, "peddles/Down", "down", "reverse pedal (blue, R over a down arrow)"),
            (Pedal.Brake, "peddles/pause", "brake", "brake pedal (red, three bars)"),
        };
        foreach (var f in folders)
        {
            a.BeginSection(f.Folder + "/", $"Skin k (1 to 5) of the {f.What} is the k-th file by ordinal name; the folder holds nothing else.");
            foreach (int skin in Enumerable.Range(1, 5))
                a.Picture($"{f.Folder}/{f.Prefix}{skin}", () => PedalArt.Draw(f.Pedal, skin), $"skin {skin} ({PedalArt.SkinNames[skin]}) {f.What}");
        }
    }
}
