/*
 * Opens a menu scene over a store with the sound setting already written, taps buttons through the
 * fixture and reads how often the click's audio source has played. That count runs on through a
 * test, so later checks expect the total so far.
 */
using Kerbside.Engine.Audio;

namespace Kerbside.Game.Tests.Menus;

/// <summary>The click of the menus' buttons, heard when "SOUND" is 1.</summary>
public class ButtonClickTests
{
    static AudioSource Click(MenuFixture f)
    {
        var click = f.Object(ButtonClicks.ObjectName).GetComponent<AudioSource>()!;
        Assert.Equal(ButtonClicks.Clip, click.Clip);
        return click;
    }

    [Theory]
    // "SOUND", clicks heard
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void Main_menu_buttons_click_only_with_sound_on(int sound, int clicks)
    {
        // The row with 2 shows that only the value 1 turns clicks on, not just any nonzero value.
        using var f = new MenuFixture(new RecordingStore().With(Keys.SOUND, sound)).Open(0);
        var click = Click(f);
        f.Tap(f.Object(GUIManager.SettingsButtonName));
        f.Driver.Frames(1);
        Assert.Equal(clicks, click.PlayCount);
    }

    [Fact]
    public void The_sound_button_is_silent_as_it_turns_sound_off_and_clicks_as_it_turns_it_on()
    {
        using var f = new MenuFixture(new RecordingStore().With(Keys.SOUND, 1)).Open(0);
        var click = Click(f);
        f.Tap(f.Object("Sound"));
        f.Driver.Frames(1);
        Assert.Equal(0, f.Store.GetInt(Keys.SOUND));
        // The click follows the setting as the tap leaves it: going from 1 to 0 is silent, going
        // back to 1 is heard.
        Assert.Equal(0, click.PlayCount);
        f.Tap(f.Object("Sound"));
        f.Driver.Frames(1);
        Assert.Equal(1, f.Store.GetInt(Keys.SOUND));
        Assert.Equal(1, click.PlayCount);
    }

    [Fact]
    public void A_level_tile_clicks_even_when_it_opens_the_level()
    {
        using var f = new MenuFixture(new RecordingStore().With(Keys.SOUND, 1)).Open(1);
        var click = Click(f);
        var tiles = f.The<LevelSelection>().LevelButtons;
        f.TapCanvas(tiles[5]);
        // Checked with no extra frame run after the tap.
        Assert.Equal(1, click.PlayCount);
        // Tile 5 clicks yet leaves the scene at 1, so the sound does not depend on a level
        // opening.
        Assert.Equal(1, f.Scene);

        f.TapCanvas(tiles[0]);
        Assert.Equal(2, click.PlayCount);
    }
}
