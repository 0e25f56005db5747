/*
 * Exercises the main menu through real taps and key presses, and checks the stored settings, the
 * visible panels and the scene that results. Each test opens scene 0 with a prepared or empty
 * store, acts, and then reads the menu's GUIManager, the store and the opened pages. Panels share
 * one rule that many tests rely on: an open panel holds the menu's buttons, and closing it through
 * the menu releases them. Some tests go on into the level selection and back, to check what
 * survives a change of scene.
 */
using Kerbside.Engine.UI;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Menus;

public class MainMenuTests
{
    const string StorePage = "https://play.google.com/store/apps/details?id=com.kerbside.parking";

    static MenuFixture Menu(RecordingStore? store = null) => new MenuFixture(store).Open(0);

    static GUIManager Gui(MenuFixture f) => f.The<GUIManager>();

    static string SoundIcon(MenuFixture f) => Gui(f).SoundObj!.SpriteName;

    /// <summary>The menu's own writes; the store panel writes its first-use defaults as it is set up.</summary>
    static List<string> MenuWrites(MenuFixture f) =>
        f.Store.Writes.FindAll(w => w.StartsWith(Keys.Controls + "=") || w.StartsWith(Keys.SOUND + "="));

    /// <summary>
    /// The order is that of ControlSprites: the third entry is the mark for the wheel (Controls =
    /// 1) and the fourth the mark for tilt (Controls = 0). The first two are active under either
    /// choice.
    /// </summary>
    static bool[] Marks(MenuFixture f) => Array.ConvertAll(Gui(f).ControlSprites, o => o!.ActiveSelf);

    [Fact]
    public void First_run_writes_the_defaults_and_shows_sound_on_and_the_wheel_mark()
    {
        using var f = Menu();
        Assert.Equal(["Controls=1", "SOUND=1"], MenuWrites(f));
        Assert.Equal(MenuTextures.SoundOn, SoundIcon(f));
        Assert.Equal([true, true, true, false], Marks(f));
        // This flag is static, and the fixture resets it to false before each run, so the true
        // seen here was set by this start of the menu.
        Assert.True(GUIManager.FirstTimeRun);
        // Hidden objects need AnyObject, since Object throws for a name that has no active object.
        Assert.False(f.AnyObject(MenuScenes.SettingsPanelName).ActiveSelf);
        Assert.False(f.AnyObject(MenuScenes.StorePanelName).ActiveSelf);
        Assert.False(f.AnyObject(MenuScenes.RateDialogName).ActiveSelf);
    }

    [Fact]
    public void Stored_choices_are_kept_and_shown()
    {
        // Both values are 0, the same as an absent key reads by default, so this also proves that
        // a stored 0 is not mistaken for a first run and overwritten.
        using var f = Menu(new RecordingStore().With(Keys.Controls, 0).With(Keys.SOUND, 0));
        Assert.Empty(MenuWrites(f));
        Assert.Equal(MenuTextures.SoundOff, SoundIcon(f));
        Assert.Equal([true, true, false, true], Marks(f));
    }

    /// <summary>
    /// Only 1 counts as on. A stored 5 therefore shows the off icon, and one press stores 1 instead
    /// of 0.
    /// </summary>
    [Theory]
    // stored "SOUND", icon at start, value after one press, icon after it
    [InlineData(5, MenuTextures.SoundOff, 1, MenuTextures.SoundOn)]
    [InlineData(1, MenuTextures.SoundOn, 0, MenuTextures.SoundOff)]
    [InlineData(0, MenuTextures.SoundOff, 1, MenuTextures.SoundOn)]
    public void The_sound_button_turns_anything_but_on_into_on(int stored, string iconBefore, int after, string iconAfter)
    {
        using var f = Menu(new RecordingStore().With(Keys.SOUND, stored));
        Assert.Equal(iconBefore, SoundIcon(f));
        f.Tap(f.Object("Sound"));
        Assert.Equal(after, f.Store.GetInt(Keys.SOUND));
        Assert.Equal(iconAfter, SoundIcon(f));
    }

    [Fact]
    public void The_store_panel_is_shown_as_the_scene_loads_and_hidden_by_the_menus_start()
    {
        using var f = new MenuFixture();
        // The scene is loaded without Open, which would run the first frame too and hide the panel
        // before it could be seen.
        f.Driver.Load(0);
        Assert.True(f.AnyObject(MenuScenes.StorePanelName).ActiveInHierarchy);
        Assert.False(f.AnyObject(MenuScenes.RateDialogName).ActiveSelf);
        f.Driver.Frames(1);
        Assert.False(f.AnyObject(MenuScenes.StorePanelName).ActiveSelf);
    }

    [Fact]
    public void Opening_settings_marks_the_tutorial_seen_and_holds_the_menu_until_closed()
    {
        using var f = Menu();
        f.Tap(f.Object(GUIManager.SettingsButtonName));
        Assert.Equal(1, f.Store.GetInt(Keys.ShowTute));
        var panel = f.Object(MenuScenes.SettingsPanelName);

        // A tap on Play with the panel open must change nothing, so the scene is still 0; the same
        // tap after closing loads scene 1.
        f.Tap(f.Object("Play"));
        Assert.Equal(0, f.Scene);

        // Children are looked up under their panel because names such as "Close" occur in several
        // panels.
        f.Tap(panel.Transform.Find("Tilt")!.GameObject);
        Assert.Equal(0, f.Store.GetInt(Keys.Controls));
        Assert.Equal([true, true, false, true], Marks(f));
        f.Tap(panel.Transform.Find("Steering Wheel")!.GameObject);
        Assert.Equal(1, f.Store.GetInt(Keys.Controls));
        Assert.Equal([true, true, true, false], Marks(f));

        f.Tap(panel.Transform.Find("Close")!.GameObject);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, f.Store.GetInt(Keys.ShowTute));
        f.Tap(f.Object("Play"));
        Assert.Equal(1, f.Scene);
    }

    [Fact]
    public void While_the_store_is_open_only_its_own_button_answers()
    {
        using var f = Menu();
        var storeButton = f.Object(GUIManager.StoreButtonName);
        f.Tap(storeButton);
        var panel = f.Object(MenuScenes.StorePanelName);

        f.Tap(f.Object("Play"));
        f.Tap(f.Object("Sound"));
        f.Tap(f.Object(GUIManager.SettingsButtonName));
        Assert.Equal(0, f.Scene);
        // 1 is the default written on the first run; had the held sound button answered, it would
        // now be 0.
        Assert.Equal(1, f.Store.GetInt(Keys.SOUND));
        Assert.False(f.AnyObject(MenuScenes.SettingsPanelName).ActiveSelf);

        // Its own close alone leaves the menu held; the store button still opens the panel again.
        panel.Transform.Find("Close")!.GameObject.GetComponent<btnscript>()!.OnStoreCancle();
        f.Driver.Frames(1);
        Assert.False(panel.ActiveSelf);
        // The panel is gone but the menu has not been told, so Play is still held. Hiding the
        // panel and releasing the buttons are separate steps.
        f.Tap(f.Object("Play"));
        Assert.Equal(0, f.Scene);
        f.Tap(storeButton);
        Assert.True(panel.ActiveSelf);

        // The panel's close button runs the menu's close: the log line, and every button answers again.
        f.Tap(panel.Transform.Find("Close")!.GameObject);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, f.Logged.Count("button cliked"));
        f.Tap(f.Object("Play"));
        Assert.Equal(1, f.Scene);
    }

    [Fact]
    public void Rate_opens_the_dialog_and_the_store_page_and_holds_every_menu_button()
    {
        using var f = Menu();
        f.Tap(f.Object("Rate"));
        var dialog = f.Object(MenuScenes.RateDialogName);
        Assert.Equal([StorePage], f.Platform.Device.OpenedUrls);
        // Unlike the store panel, which leaves the store button usable, the rating dialog switches
        // off every button in the list, as the tap on the store button below confirms.
        Assert.All(Gui(f).Buttons, b => Assert.False(b.Touchable));
        f.Tap(f.Object(GUIManager.StoreButtonName));
        Assert.False(f.AnyObject(MenuScenes.StorePanelName).ActiveSelf);

        f.Tap(dialog.Transform.Find("Close")!.GameObject);
        Assert.False(dialog.ActiveSelf);
        Assert.All(Gui(f).Buttons, b => Assert.True(b.Touchable));
        f.Tap(f.Object("Like"));
        // Rate and Like open the same page, so the list holds it twice, and closing the dialog
        // adds nothing.
        Assert.Equal([StorePage, StorePage], f.Platform.Device.OpenedUrls);
    }

    static RateMe OpenRating(MenuFixture f)
    {
        f.Tap(f.Object("Rate"));
        // The Rate button has itself opened the store page. Clearing the list here means a later
        // entry can only come from the dialog.
        f.Platform.Device.OpenedUrls.Clear();
        return f.Object(MenuScenes.RateDialogName).GetComponent<RateMe>()!;
    }

    /// <summary>
    /// Gives one character for each star in list order, so four lit stars out of five read "****.".
    /// </summary>
    static string Lit(RateMe rate) => string.Concat(rate.StarSprites.ConvertAll(s => s.SpriteName == MenuTextures.RateStarLit ? "*" : "."));

    [Fact]
    public void The_rating_dialogs_stars_light_up_and_show_the_action_that_opens_the_store_page()
    {
        using var f = Menu();
        var rate = OpenRating(f);
        var action = f.AnyObject(MenuScenes.RateActionName);
        // The action stays hidden until a star is chosen, and no star is lit at first.
        Assert.False(action.ActiveInHierarchy);
        Assert.Equal(".....", Lit(rate));

        var stars = f.Object(MenuScenes.RateStarsName).Transform;
        // Choosing star 4 lights it and the ones before it and offers the rate picture; choosing
        // star 2 swaps the picture for the contact one.
        f.Tap(stars.Find("4")!.GameObject);
        Assert.True(action.ActiveInHierarchy);
        Assert.Equal("****.", Lit(rate));
        Assert.Equal(HudTextures.Rate, action.GetComponent<UiSprite>()!.SpriteName);
        f.Tap(stars.Find("2")!.GameObject);
        Assert.Equal(HudTextures.Contact, action.GetComponent<UiSprite>()!.SpriteName);

        // "contact" opens the store page too.
        f.Tap(action);
        Assert.Equal([StorePage], f.Platform.Device.OpenedUrls);
    }

    [Fact]
    public void The_tutorial_pointer_bobs_in_the_menu_until_the_settings_are_opened()
    {
        using var f = Menu();
        var pointer = f.Object(MenuScenes.TutorialPointerName);
        // A set keeps distinct heights only, so a pointer that stood still would leave a single
        // entry, however many frames are run.
        var heights = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            f.Driver.Frames(1);
            heights.Add(pointer.Transform.LocalPosition.Y);
        }
        Assert.True(heights.Count > 10, "the pointer stands still");
        // The distance between the lowest and highest point seen in half a second must be 8 to 10
        // units.
        Assert.InRange(heights.Max() - heights.Min(), 8f, 10f);

        f.Tap(f.Object(GUIManager.SettingsButtonName));
        // The pointer is removed by the frame after the settings open, so one is run before
        // looking.
        f.Driver.Frames(1);
        Assert.True(pointer.IsDestroyed);

        // Seen once, it is not shown on the next visit.
        f.Tap(f.Object(MenuScenes.SettingsPanelName).Transform.Find("Close")!.GameObject);
        f.Tap(f.Object("Play"));
        // The Home button is tapped where it was last laid out, so the level selection needs a
        // frame before the tap.
        f.Driver.Frames(1);
        f.TapCanvas(f.Object("Home"));
        f.Driver.Frames(2);
        Assert.Equal(0, f.Scene);
        Assert.Null(f.Runtime.Find(MenuScenes.TutorialPointerName));
    }

    [Fact]
    public void Escape_closes_the_open_panel_and_enter_plays()
    {
        using var f = Menu();
        f.Tap(f.Object(GUIManager.StoreButtonName));
        // Escape must do the menu's full close: the panel goes and the buttons answer again,
        // unlike the panel's own close.
        f.Driver.Press(Engine.Input.Key.Escape);
        Assert.False(f.AnyObject(MenuScenes.StorePanelName).ActiveSelf);
        Assert.All(Gui(f).Buttons, b => Assert.True(b.Touchable));
        f.Driver.Press(Engine.Input.Key.Enter);
        Assert.Equal(1, f.Scene);
    }

    [Fact]
    public void Coming_back_to_the_menu_leaves_one_kept_alive_object_equipped_once()
    {
        int equipped = 0;
        // The callback counts how often a kept object is equipped; it must run for the one that
        // survives and not for a second one.
        using var f = new MenuFixture(equipKeptObject: _ => equipped++);
        f.Open(0);
        var first = f.Object(MenuScenes.KeptObjectName);

        f.Tap(f.Object("Play"));
        // The object must come through the scene change itself, so the same instance is expected
        // in the level selection.
        f.Driver.Frames(1);
        Assert.Equal(1, f.Scene);
        Assert.Same(first, f.Object(MenuScenes.KeptObjectName));

        f.TapCanvas(f.Object("Home"));
        f.Driver.Frames(2);
        Assert.Equal(0, f.Scene);
        // Loading the menu again could leave a second object of this name. Destroyed ones are
        // filtered out, and the first must be the one left, both in the scene and in the static
        // instance.
        var kept = f.Runtime.Objects.Where(o => !o.IsDestroyed && o.Name == MenuScenes.KeptObjectName).ToList();
        Assert.Equal([first], kept);
        Assert.Same(first.GetComponent<DontDestroyHandler>(), DontDestroyHandler.instance);
        Assert.Equal(1, equipped);
    }

    [Fact]
    public void Play_then_level_one_loads_the_first_level_scene()
    {
        using var f = Menu();
        f.Tap(f.Object("Play"));
        f.Driver.Frames(1);
        Assert.Equal(1, f.Scene);
        var selection = f.The<LevelSelection>();
        // Item 0 is open without any stored key, so a new player can get from the menu into the
        // first level.
        f.TapCanvas(selection.LevelButtons[0]);
        Assert.Equal(2, f.Scene);
        Assert.Equal("Level1", f.Runtime.Scenes.Active!.Name);
    }
}
