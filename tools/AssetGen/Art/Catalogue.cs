/*
 * Registers the tool's pictures and sounds with an AssetCatalogue: a name, a function that makes
 * the asset and a description. AddEverything calls one method per group; each opens a section with
 * BeginSection and then adds the entries that belong under it, so that call has to come first.
 * Pictures are given as lambdas and sounds as method references, so nothing is drawn or played in
 * this class. Optional arguments give a picture's border or say that it tiles. The class holds no
 * state, and all results go into the catalogue passed in.
 */
using Kerbside.Tools.AssetGen.Drawing;
using Kerbside.Tools.AssetGen.Output;
using Kerbside.Tools.AssetGen.Sound;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>The list of everything the game ships, in manifest order.</summary>
static class Catalogue
{
    /// <summary>
    /// The order of these calls decides the order of the sections, not the order in which the
    /// methods stand below. A new group appears only once it is called from here.
    /// </summary>
    public static void AddEverything(AssetCatalogue a)
    {
        Pedals(a);
        Wheels(a);
        Hud(a);
        Icons(a);
        Menu(a);
        Town(a);
        Weather(a);
        TestStreet(a);
        Sounds(a);
    }

    /// <summary>
    /// The boolean after each function tells whether the sound loops. Names are given without a
    /// folder here, while picture names carry theirs, as in "town/grass".
    /// </summary>
    static void Sounds(AssetCatalogue a)
    {
        // The flag sounds: true marks this section as sounds; the picture sections leave it out.
        a.BeginSection("sounds/", "Loops repeat seamlessly (sample-exact); one-shots start and end at silence.", sounds: true);
        // Pitch multiplies the 40 Hz of the idle, so 2.5 at full speed gives about 100 Hz.
        a.Sound("engine_loop", SoundEffects.EngineLoop, true, "car engine hum, 40 Hz idle; raise the pitch with speed (1.0 at rest to about 2.5 flat out)");
        a.Sound("hit", SoundEffects.Hit, false, "the car knocks into something (thump and crunch)");
        a.Sound("bay_chime", SoundEffects.BayChime, false, "the car reaches its bay (two rising bell notes)");
        a.Sound("click", SoundEffects.Click, false, "button press");
        a.Sound("heart_lost", SoundEffects.HeartLost, false, "a heart is lost (soft falling two-tone)");
        a.Sound("star", SoundEffects.StarAwarded, false, "a star is awarded (sparkling run up)");
        a.Sound("tick", SoundEffects.Tick, false, "countdown tick of the quick-repair dialog");
        // The beep and the steady tone below share 1760 Hz, so passing from one to the other does
        // not change the pitch. Change both together.
        a.Sound("sensor_beep", SensorSounds.Beep, false, "parking sensor beep (80 ms at 1760 Hz), repeated faster as the car closes in");
        a.Sound("sensor_tone", SensorSounds.Tone, true, "parking sensor's steady tone when the car is almost touching (1760 Hz)");
        a.Sound("rain_loop", SoundEffects.RainLoop, true, "steady rain with pattering drops");
        // At 144 beats a minute a beat lasts about 0.42 seconds; with four beats to a bar, 12 bars
        // come to 20 seconds before the loop starts over.
        a.Sound("menu_music", MenuMusic.Loop, true, "cheerful menu tune: melody, bass, chord chips, soft drums (144 bpm, 12 bars)");
    }

    /// <summary>
    /// Pictures meant to repeat pass tiles: true. The bay marker, cone stripes, car paint and car
    /// windows go without it.
    /// </summary>
    static void Town(AssetCatalogue a)
    {
        a.BeginSection("town/", "Textures for the level meshes, 256×256. \"Seamless\" ones repeat without a seam (set the renderer's TextureScale to repeat them); the others map once per face.");
        a.Picture("town/asphalt", () => TownGround.Asphalt(), "seamless road surface", tiles: true);
        a.Picture("town/asphalt_line", () => TownGround.AsphaltCentreLine(), "seamless road with a dashed white centre line along v (one dash per tile)", tiles: true);
        // Each tile holds 4 by 4 slabs, so a TextureScale of 2 by 2 shows 8 by 8 of them. The
        // scale sets how large a slab looks on the mesh.
        a.Picture("town/pavement", () => TownGround.Pavement(), "seamless paving slabs, 4×4 per tile", tiles: true);
        a.Picture("town/kerb", () => TownGround.Kerb(), "seamless concrete kerb stones, two per tile across", tiles: true);
        a.Picture("town/kerb_stripes", () => TownGround.KerbStripes(), "seamless red and white kerb stones, two per tile across", tiles: true);
        a.Picture("town/grass", () => TownGround.Grass(), "seamless grass with a few small flowers", tiles: true);
        a.Picture("town/snow", () => TownGround.Snow(), "seamless fresh snow (snow banks, snowy terrain)", tiles: true);
        a.Picture("town/bay_paint", () => TownGround.BayPaint(), "seamless worn white road paint for the bay's lines (thin boxes)", tiles: true);
        // The area outside the frame is clear, so an opaque material would hide the road under it.
        a.Picture("town/bay_marker", () => TownProps.BayMarker(), "parking bay marker seen from above: yellow frame, corner chevrons, blue P sign; clear outside the frame (see-through material)");
        // One tile is one storey high and two windows wide: a front of three storeys with six
        // windows repeats it three times each way. The other three fronts keep the same layout, so
        // they can be swapped without changing the scale.
        a.Picture("town/facade_brick", () => TownBuildings.BrickFront(), "seamless house front: red brick, white frames, blue glass; one storey × two windows per tile", tiles: true);
        a.Picture("town/facade_blue", () => TownBuildings.BlueFront(), "seamless house front: blue plaster, white frames, one lit window; one storey × two windows", tiles: true);
        a.Picture("town/facade_yellow", () => TownBuildings.YellowFront(), "seamless house front: yellow plaster, green shutters, dark glass; one storey × two windows", tiles: true);
        a.Picture("town/facade_cream", () => TownBuildings.CreamFront(), "seamless house front: cream boards, orange frames, teal glass, flower boxes; one storey × two windows", tiles: true);
        // The ridge lies toward v = 0 here and on the slate roof, so a roof mesh mapped the other
        // way round shows its tiles upside down.
        a.Picture("town/roof", () => TownBuildings.RoofTiles(), "seamless red clay roof tiles (ridge toward v = 0)", tiles: true);
        a.Picture("town/roof_slate", () => TownBuildings.RoofSlate(), "seamless grey slate roof (ridge toward v = 0)", tiles: true);
        // The hedge fills the gaps, so this one works with an opaque material, while the cutout
        // version below needs a see-through one.
        a.Picture("town/fence", () => TownBuildings.Fence(), "white picket fence before a dark hedge, opaque; repeats across (u), one fence high", tiles: true);
        a.Picture("town/fence_cutout", () => TownBuildings.FenceCutout(), "the same pickets with clear gaps, for a see-through material; repeats across", tiles: true);
        a.Picture("town/barrier_stripes", () => TownProps.BarrierStripes(), "seamless red and white diagonal stripes for barriers", tiles: true);
        a.Picture("town/cone_stripes", () => TownProps.ConeStripes(), "traffic cone skin: red with two white bands, wraps once around a cylinder (repeats across)");
        a.Picture("town/foliage", () => TownProps.Foliage(), "seamless leafy tree crowns", tiles: true);
        a.Picture("town/bark", () => TownProps.Bark(), "seamless tree trunk bark", tiles: true);
        // Near white lets the material colour decide the paint, so a single picture serves cars of
        // any colour. The windows below rely on the same tint for their pillars.
        a.Picture("town/car_paint", () => TownProps.CarPaint(), "car body, near white: tint with the material colour; door seams, dark sill at v = 1; repeats across");
        a.Picture("town/car_windows", () => TownProps.CarWindows(), "car cabin: two dark windows in near-white pillars (tint with the body colour); one per face, so cap the cabin with a thin car_paint roof");
    }

    static void Weather(AssetCatalogue a)
    {
        // The section title is only a heading: the entries still give their full path, and both
        // land in "town/" beside the textures above.
        a.BeginSection("town/ weather", "Particle pictures, white with alpha: tint them with the emitter's colour.");
        a.Picture("town/raindrop", () => TownProps.Raindrop(), "rain streak, bright at the bottom (falling end)");
        a.Picture("town/snowflake", () => TownProps.Snowflake(), "soft six-armed snowflake");
    }

    static void TestStreet(AssetCatalogue a)
    {
        a.BeginSection("test/", "Placeholders of the desktop test street (kept as they were).");
        // The number 20 is the picture's border; the other three test pictures have none.
        a.Picture("test/panel", () => TestStreetArt.PanelPicture(), "dark rounded panel", 20);
        a.Picture("test/arrow", () => TestStreetArt.ArrowPicture(), "yellow arrow on a round badge");
        a.Picture("test/asphalt", () => TestStreetArt.AsphaltPicture(), "grey road surface", tiles: true);
        a.Picture("test/facade", () => TestStreetArt.FacadePicture(), "one bay of a house front");
    }

    static void Hud(AssetCatalogue a)
    {
        a.BeginSection("hud/", "Level display: pedals and wheel before a skin is chosen, hearts, stars, panels, buttons.");
        // Look 0 is the plain one, used for the three pedals and the wheel here. Looks 1 to 5 are
        // the skins registered by Pedals and Wheels.
        a.Picture("hud/pedal_up", () => PedalArt.Draw(Pedal.Forward, 0), "forward pedal, plain look (no skin chosen)");
        a.Picture("hud/pedal_down", () => PedalArt.Draw(Pedal.Reverse, 0), "reverse pedal, plain look (no skin chosen)");
        a.Picture("hud/pedal_brake", () => PedalArt.Draw(Pedal.Brake, 0), "brake pedal, plain look (no skin chosen)");
        a.Picture("hud/wheel", () => WheelArt.Draw(0), "steering wheel, plain look (no skin chosen)");
        a.Picture("hud/heart", () => HudArt.Heart(), "one heart left to lose (heart icons 0 to 4)");
        a.Picture("hud/heart_empty", () => HudArt.HeartEmpty(), "a lost heart, for a slot behind the hearts if wanted");
        a.Picture("hud/sparkle", () => HudArt.Sparkle(), "burst particle where a heart disappears or a star lands");
        a.Picture("hud/star", () => HudArt.Star(true), "one earned star");
        a.Picture("hud/star_empty", () => HudArt.Star(false), "one star not earned (empty slot)");
        // Range(0, 4) gives 0, 1, 2 and 3 stars. The foreach variable is new in each round, so
        // each lambda keeps its own k; the counter of a plain for loop would be shared, and a
        // lambda run later would see its last value.
        foreach (int k in Enumerable.Range(0, 4))
            a.Picture($"hud/stars{k}", () => HudArt.StarRow(k), $"rating picture: {k} of 3 stars (result panel and level buttons)");
        a.Picture("hud/way_arrow", () => HudArt.WayArrow(), "way-finder arrow pointing up (turned toward the bay while it is out of sight)");
        a.Picture("hud/timer_plate", () => HudArt.TimerPlate(), "dark capsule behind the level timer", 30);
        // Both panels take their border from the constant in PanelArt, so a change to it reaches
        // the two entries together. The buttons below do the same with ButtonBorder.
        a.Picture("hud/panel", () => PanelArt.DarkPanel(), "dark see-through panel (pause, result, quick repair)", PanelArt.PanelBorder);
        a.Picture("hud/panel_light", () => PanelArt.LightPanel(), "cream panel with orange edge (dialogs, store)", PanelArt.PanelBorder);
        // The name goes into the path and the colour into the drawing, so ("green", Palette.Green)
        // becomes "hud/button_green". Another colour needs only another pair here.
        foreach (var (name, colour) in new[] { ("green", Palette.Green), ("blue", Palette.Blue), ("orange", Palette.Orange), ("red", Palette.Red), ("grey", Palette.Grey) })
            a.Picture($"hud/button_{name}", () => PanelArt.Button(colour), $"{name} push button for a text label", PanelArt.ButtonBorder);
    }

    static void Icons(AssetCatalogue a)
    {
        // These entries share the "hud/" folder with the level display, so a name used in one
        // section must not be used in the other.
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
        // The open and locked backgrounds are the same tile in blue and grey. They are also the
        // base of the finished tiles further down, so a change to LevelTile shows in both.
        a.Picture("menu/level_button", () => PanelArt.LevelTile(Palette.Blue), "level button background of an open level (number and stars go on top)");
        a.Picture("menu/level_button_locked", () => PanelArt.LevelTile(Palette.Grey), "level button background of a locked level (the lock goes on top)");
        a.Picture("menu/lock", () => MenuArt.Lock(), "padlock of a locked level");
        // Level buttons show one picture each: the tile with its stars, or the tile with a lock.
        foreach (int k in Enumerable.Range(0, 4))
            a.Picture($"menu/tile_stars{k}", () => MenuArt.TileWithStars(PanelArt.LevelTile(Palette.Blue), HudArt.StarRow(k)), $"open level button with {k} of 3 stars (the number goes above them)");
        // Put together from the same grey tile and padlock that are registered on their own above,
        // so the two ways of showing a locked level stay alike.
        a.Picture("menu/tile_locked", () => MenuArt.TileWithLock(PanelArt.LevelTile(Palette.Grey), MenuArt.Lock()), "locked level button");
        a.Picture("menu/store_hearts", () => MenuArt.StoreHearts(), "store item: five hearts instead of three");
        a.Picture("menu/store_weather", () => MenuArt.StoreWeather(), "store item: the weather control");
        a.Picture("menu/store_repair", () => MenuArt.StoreRepair(), "store item: three quick repairs");
        // One background colour per skin, read as tints[skin - 1]: skin 1 takes the first and skin
        // 5 the last. A sixth skin without a sixth colour would fail with an index error, and only
        // when its picture is drawn.
        var tints = new[] { Rgba.Hex(0xC9D3E6), Rgba.Hex(0xE8C9A8), Rgba.Hex(0xA8C8FF), Rgba.Hex(0xFFD0E4), Rgba.Hex(0x9FE9F5) };
        // The store picture is composed from the wheel and the three pedals of the same skin, so
        // it follows changes to either drawing. LookNames and SkinNames are indexed by the skin
        // number itself, not by skin - 1.
        foreach (int skin in Enumerable.Range(1, 5))
            a.Picture($"menu/store_skin{skin}", () => MenuArt.StoreSkin(WheelArt.Draw(skin), PedalArt.Draw(Pedal.Forward, skin), PedalArt.Draw(Pedal.Reverse, skin), PedalArt.Draw(Pedal.Brake, skin), tints[skin - 1]),
                $"store item: control skin {skin} ({WheelArt.LookNames[skin]} wheel, {PedalArt.SkinNames[skin]} pedals)");
    }

    static void Wheels(AssetCatalogue a)
    {
        // Skins are found by their place in ordinal name order, so names and contents of the
        // folder matter. A "wheel10" would sort between "wheel1" and "wheel2" and shift the later
        // skins, and an extra file sorting before "wheel1" would shift them all.
        a.BeginSection("gui/", "The five steering-wheel skins; skin k is the k-th file by ordinal name and the folder holds nothing else. They are 512×512 because the wheel is drawn 350 to 550 pixels wide; the mark at twelve o'clock shows how far it is turned.");
        foreach (int skin in Enumerable.Range(1, 5))
            a.Picture($"gui/wheel{skin}", () => WheelArt.Draw(skin), $"steering wheel skin {skin} ({WheelArt.LookNames[skin]})");
    }

    static void Pedals(AssetCatalogue a)
    {
        // One row per pedal: the shape to draw, its folder, the start of the file name and the
        // wording used in both the section title and the descriptions.
        var folders = new (Pedal Pedal, string Folder, string Prefix, string What)[]
        {
            (Pedal.Forward, "peddles/Up", "up", "forward pedal (green, up arrow)"),
            (Pedal.Reverse, "peddles/Down", "down", "reverse pedal (blue, R over a down arrow)"),
            (Pedal.Brake, "peddles/pause", "brake", "brake pedal (red, three bars)"),
        };
        foreach (var f in folders)
        {
            // Each pedal has its own folder and section, because a skin is picked by counting the
            // files in that folder.
            a.BeginSection(f.Folder + "/", $"Skin k (1 to 5) of the {f.What} is the k-th file by ordinal name; the folder holds nothing else.");
            // Skin 3 of the first row becomes "peddles/Up/up3". The single digit at the end keeps
            // ordinal order equal to skin order, so skin k must have the same number here as in
            // Wheels for a set to match.
            foreach (int skin in Enumerable.Range(1, 5))
                a.Picture($"{f.Folder}/{f.Prefix}{skin}", () => PedalArt.Draw(f.Pedal, skin), $"skin {skin} ({PedalArt.SkinNames[skin]}) {f.What}");
        }
    }
}
