/*
 * Checks which part of a running level answers a key while a dialog or panel is open, by pressing
 * keys through the fixture's driver and reading the display afterwards. An open rating dialog
 * takes Escape for itself, and only the following press reaches the orbit view. P both opens and
 * closes the pause panel, whose help text follows the current key bindings.
 */
using Kerbside.Engine.Input;

namespace Kerbside.Game.Tests.LevelPlay;

public class OverlayKeyTests
{
    [Fact]
    public void Escape_on_the_rating_dialog_in_the_orbit_view_closes_the_dialog_and_nothing_else()
    {
        var level = Kerbside.Game.Tests.Cameras.CameraLevel.Start(2, view: 0);
        level.Game.OnReview();
        level.Drive.Frames(1);
        Assert.True(level.Game.RateObject!.ActiveInHierarchy);

        level.Drive.Press(Key.Escape);
        Assert.False(level.Game.RateObject.ActiveInHierarchy);
        Assert.False(QuitDialog.IsAsking(level.Runtime));
        Assert.False(level.Platform.Device.QuitRequested);

        // The next Escape, with nothing open, is the orbit view's: it asks.
        level.Drive.Press(Key.Escape);
        Assert.True(QuitDialog.IsAsking(level.Runtime));
    }

    [Fact]
    public void The_pause_panel_lists_every_action_with_the_keys_the_player_bound()
    {
        var level = LevelFixture.Start(2);
        level.Drive.Press(Key.P);
        var help = level.Widget("PausePanel/Frame/KeysHelp").GetComponent<Kerbside.Engine.UI.UiLabel>()!;
        foreach (var action in InputBindings.Actions) Assert.Contains(InputBindings.NameOf(action) + ":", help.Text);
        Assert.Contains("Steer left: A/Left", help.Text);
        Assert.Contains("Camera view: C", help.Text);

        // The key is rebound with the panel still open, and one frame is enough for the text to
        // change.
        GameSettings.Of(level.Runtime).BindKey(GameAction.CameraView, 0, Key.V, out _);
        level.Drive.Frames(1);
        Assert.Contains("Camera view: V", help.Text);
        // P is still pause: it resumes.
        level.Drive.Press(Key.P);
        Assert.False(level.IsShown(level.Game.Screens[0]));
    }
}
