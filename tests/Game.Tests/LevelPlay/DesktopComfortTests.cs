using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.LevelPlay;

public class DesktopComfortTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Losing_the_window_focus_stops_the_level_clock_when_the_player_wants_that(int setting, bool pauses)
    {
        var level = LevelFixture.Start(2, s => s.SetInt(SettingKeys.PauseOnFocusLoss, setting));
        level.Drive.Run(1f);
        float before = ScoreCounter.highestScore;

        level.Runtime.Input.HasFocus = false;
        level.Drive.Run(3f);
        Assert.Equal(pauses, level.IsShown(level.Game.Screens[0]));
        if (pauses)
        {
            Assert.Equal(0f, level.Runtime.Time.TimeScale);
            Assert.Equal(before, ScoreCounter.highestScore, 1);
        }
        else Assert.True(ScoreCounter.highestScore > before + 2.9f);

        // Back in the window the level waits in the pause panel for the player, not for the focus.
        level.Runtime.Input.HasFocus = true;
        level.Drive.Run(1f);
        Assert.Equal(pauses, level.IsShown(level.Game.Screens[0]));
    }

    [Fact]
    public void The_wheel_and_pedals_hide_while_keys_drive_when_the_player_wants_that_and_a_touch_brings_them_back()
    {
        var level = LevelFixture.Start(2, s => s.SetInt(SettingKeys.TouchControls, 0));
        var look = level.Runtime.FindComponent<TouchControlsLook>()!;
        var pedal = level.Game.Accelarator!;
        Assert.False(look.Hidden);

        level.Drive.KeyDown(Key.W).Frames(10);
        Assert.True(look.Hidden);
        Assert.Equal(0f, pedal.Color.A);
        // Still pressed by its key, so the car drives as before.
        Assert.True(CarControlScript.OnForwardClick);
        level.Drive.KeyUp(Key.W).Frames(2);

        level.Drive.Tap(640f, 400f).Frames(1);
        Assert.False(look.Hidden);
        Assert.Equal(1f, pedal.Color.A);

        // Shown whatever is pressed while the setting is on (the default).
        GameSettings.Of(level.Runtime).Set(Setting.TouchControls, 1);
        level.Drive.Press(Key.W).Frames(1);
        Assert.False(look.Hidden);
    }
}
