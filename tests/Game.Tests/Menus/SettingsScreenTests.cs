/*
 * Drives the full settings screen by tapping its parts by path, and compares the text on screen,
 * the value in force in the running game and the value in the RecordingStore. Open walks from the
 * main menu to one tab and returns the fixture, which the caller has to dispose. Part, Shown and
 * Said turn a path below the screen's frame into an object or its text. Opening a second fixture
 * on the same store plays the part of the next run.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Menus;

public class SettingsScreenTests
{
    /// <summary>The main menu with the full settings open on a page, reached the way a player goes.</summary>
    static (MenuFixture Menu, SettingsScreen Screen) Open(string page, RecordingStore? store = null)
    {
        // The order of taps matters: the first opens the small settings panel, which holds the
        // button tapped next.
        var f = new MenuFixture(store).Open(0);
        f.Tap(f.Object(GUIManager.SettingsButtonName));
        f.Tap(f.Object(MenuScenes.MoreSettingsName));
        var screen = f.The<SettingsScreen>();
        Assert.True(screen.IsOpen);
        f.Tap(Part(f, "Tab " + page));
        return (f, screen);
    }

    /// <summary>
    /// A wrong path throws with the path in its message, so a renamed row shows up by name and not
    /// as a null reference later on.
    /// </summary>
    static GameObject Part(MenuFixture f, string path) =>
        f.AnyObject(SettingsScreenParts.Name).Transform.Find("Frame/" + path)?.GameObject ?? throw new InvalidOperationException("no " + path);

    static string Shown(MenuFixture f, string path) => Part(f, path).GetComponentInChildren<UiLabel>()!.Text;

    static string Said(MenuFixture f) => Part(f, "Message").GetComponent<UiLabel>()!.Text;

    [Fact]
    public void Keys_are_changed_by_pressing_them_swapped_or_refused_on_a_clash_and_reset_and_the_key_does_nothing_else()
    {
        var (f, screen) = Open("Keys");
        // Disposes the fixture at the end of the test; the tuple from Open does not do it.
        using var _ = f;
        var bindings = GameSettings.Of(f.Runtime).Bindings;

        // Forward's first key becomes I; the key pressed is used up by the screen.
        f.Tap(Part(f, "Keys/Forward/Key1"));
        Assert.Equal("...", Shown(f, "Keys/Forward/Key1"));
        f.Driver.Press(Key.I);
        Assert.Equal(Key.I, bindings.KeyOf(GameAction.Forward, 0));
        Assert.Equal("I", Shown(f, "Keys/Forward/Key1"));
        // Both key slots are stored in one string with a space between them: the first went from W
        // to I, the second is still Up.
        Assert.Equal("I Up", f.Store.GetString(SettingKeys.BindKeys(GameAction.Forward)));

        // Taken by another action: swapped, and said so.
        f.Tap(Part(f, "Keys/Reverse/Key1"));
        f.Driver.Press(Key.I);
        Assert.Equal(Key.I, bindings.KeyOf(GameAction.Reverse, 0));
        Assert.Equal(Key.S, bindings.KeyOf(GameAction.Forward, 0));
        Assert.Contains("swapped", Said(f));

        // The only key of another action cannot go to an empty slot: refused, nothing changes.
        f.Tap(Part(f, "Keys/Brake/Key2"));
        f.Driver.Press(Key.C);
        // A swap would hand Brake's empty second slot to the camera action and leave it with no
        // key, so both bindings must stay as they were.
        Assert.Equal(Key.None, bindings.KeyOf(GameAction.Brake, 1));
        Assert.Equal(Key.C, bindings.KeyOf(GameAction.CameraView, 0));
        Assert.Contains("only key for Camera view", Said(f));

        // Escape while waiting keeps the key and closes nothing; Backspace clears a second key.
        f.Tap(Part(f, "Keys/Pause/Key1"));
        f.Driver.Press(Key.Escape);
        Assert.True(screen.IsOpen);
        Assert.False(QuitDialog.IsAsking(f.Runtime));
        Assert.Equal(Key.P, bindings.KeyOf(GameAction.Pause, 0));
        f.Tap(Part(f, "Keys/Forward/Key2"));
        f.Driver.Press(Key.Backspace);
        Assert.Equal(Key.None, bindings.KeyOf(GameAction.Forward, 1));

        // Enter while waiting is bound, not a press of Play or of the focused button.
        f.Tap(Part(f, "Keys/Brake/Key2"));
        f.Driver.Press(Key.Enter);
        Assert.Equal(Key.Enter, bindings.KeyOf(GameAction.Brake, 1));
        Assert.Equal(0, f.Scene);
        Assert.True(screen.IsOpen);

        // A pad button goes to the pad column.
        f.Tap(Part(f, "Keys/CameraView/Pad"));
        // Press and release each get a frame of their own, so that the screen sees the button down
        // before the release is reported.
        f.Host.Input.ReportPadButton(PadButton.West, true);
        f.Host.Frame();
        f.Host.Input.ReportPadButton(PadButton.West, false);
        f.Host.Frame();
        Assert.Equal(PadButton.West, bindings.PadOf(GameAction.CameraView));
        Assert.Equal("West", f.Store.GetString(SettingKeys.BindPad(GameAction.CameraView)));

        f.Tap(Part(f, "Keys/Reset"));
        foreach (var action in InputBindings.Actions)
        {
            var (first, second, pad) = InputBindings.DefaultsOf(action);
            Assert.Equal((first, second, pad), (bindings.KeyOf(action, 0), bindings.KeyOf(action, 1), bindings.PadOf(action)));
        }
        Assert.Equal("W Up", f.Store.GetString(SettingKeys.BindKeys(GameAction.Forward)));

        // Escape, with nothing being changed, closes the screen and only the screen.
        f.Driver.Press(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(f.AnyObject(MenuScenes.SettingsPanelName).ActiveSelf);
        Assert.False(QuitDialog.IsAsking(f.Runtime));
    }

    [Fact]
    public void Changes_are_saved_applied_at_once_and_read_back_by_the_next_run()
    {
        var store = new RecordingStore();
        var (f, _) = Open("Sound", store);
        using (f)
        {
            f.Tap(Part(f, "Sound/Master volume/Less"));
            f.Tap(Part(f, "Sound/Master volume/Less"));
            f.Tap(Part(f, "Sound/Music volume/Less"));
            Assert.Equal("80%", Shown(f, "Sound/Master volume/Value"));
            var mix = f.Runtime.Service<AudioMix>();
            // Each tap on Less takes off 10 points: two bring the master from 100 to 80, one
            // brings the music to 90, and the untouched effects stay at 1. The mix works in
            // fractions while the store keeps whole percents, hence 0.8 here and 80 below.
            Assert.Equal((0.8f, 0.9f, 1f), (mix.Master, mix.Music, mix.Effects));
            Assert.Equal(80, store.GetInt(SettingKeys.MasterVolume));

            // The game's own sound switch sits beside the volumes; the menu's icon follows it.
            f.Tap(Part(f, "Sound/Sound/Switch"));
            Assert.Equal(0, store.GetInt(Keys.SOUND));

            f.Tap(Part(f, "Tab Steering"));
            f.Tap(Part(f, "Steering/Steering sensitivity/More"));
            Assert.Equal(InputState.DefaultAxisSensitivity * 1.1f, f.Runtime.Input.AxisSensitivity, 4);

            f.Tap(Part(f, "Tab Display"));
            f.Tap(Part(f, "Display/UI scale/More"));
            Assert.Equal(1.1f, UiSystem.Of(f.Runtime).UiScale, 4);
            f.Tap(Part(f, "Display/Window size/More"));
            // Width and height are two keys, and a single tap has to write both.
            Assert.Equal((1600, 900), (store.GetInt(SettingKeys.WindowWidth), store.GetInt(SettingKeys.WindowHeight)));

            f.Tap(Part(f, "Tab Comfort"));
            f.Tap(Part(f, "Comfort/Pause when in the background/Switch"));
            f.Tap(Part(f, "Comfort/Parking sensors/Switch"));
            Assert.Equal("Off", Shown(f, "Comfort/Parking sensors/Switch"));
            Assert.Equal(0, store.GetInt(SettingKeys.ParkingSensors));

            f.Tap(Part(f, "Close"));
            Assert.Equal(MenuTextures.SoundOff, f.The<GUIManager>().SoundObj!.SpriteName);
        }

        // The next run reads them back and puts them into effect before anything plays.
        var (again, _) = Open("Sound", store);
        // The first fixture is disposed by now, so the store is what carries the values over.
        using (again)
        {
            Assert.Equal("80%", Shown(again, "Sound/Master volume/Value"));
            Assert.Equal("Off", Shown(again, "Sound/Sound/Switch"));
            Assert.Equal(0.8f, again.Runtime.Service<AudioMix>().Master);
            Assert.Equal(1.1f, UiSystem.Of(again.Runtime).UiScale, 4);
            var settings = GameSettings.Of(again.Runtime);
            Assert.False(settings.IsOn(Setting.PauseOnFocusLoss));
            Assert.False(settings.IsOn(Setting.ParkingSensors));
            // Values written by the screen itself must pass the checks made on reading, so a
            // warning here would mean that the two disagree on what is allowed.
            Assert.DoesNotContain(again.Logged.Lines, l => l.Level >= LogLevel.Warning);
        }
    }

    [Fact]
    public void A_stored_value_the_game_cannot_use_falls_back_to_its_default_with_one_log_line()
    {
        // Each of the four entries is bad in its own way: a volume above 100, a negative quality,
        // a word where a number belongs, and a binding that names the same key twice. That is why
        // four warnings are counted below.
        var store = new RecordingStore().With(SettingKeys.MasterVolume, 250).With(SettingKeys.Quality, -3);
        store.SetString(SettingKeys.UiScale, "huge");
        store.SetString(SettingKeys.BindKeys(GameAction.Brake), "Space Space");
        var (f, _) = Open("Display", store);
        using var _f = f;
        var settings = GameSettings.Of(f.Runtime);
        // The quality shows that a bad value gives the default and not the nearest allowed one: -3
        // is read as 2, which the screen calls "High".
        Assert.Equal((100, 2, 100), (settings.Get(Setting.MasterVolume), settings.Get(Setting.Quality), settings.Get(Setting.UiScale)));
        Assert.Equal(Key.Space, settings.Bindings.KeyOf(GameAction.Brake, 0));
        Assert.Equal("High", Shown(f, "Display/Quality/Value"));
        var warnings = f.Logged.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Single(warnings, w => w.Contains(SettingKeys.MasterVolume + " has the unusable value 250"));
        Assert.Single(warnings, w => w.Contains(SettingKeys.UiScale + " has the unusable value \"huge\""));
        // The bad value is not rewritten until the player changes it.
        Assert.Equal(250, store.GetInt(SettingKeys.MasterVolume));
    }
}
