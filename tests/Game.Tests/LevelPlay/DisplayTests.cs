/*
 * Checks the level display as a player meets it: pausing, pedals by touch and key, pedal skins,
 * the weather button and the layout, plus the memory use of a running level. Each test loads a
 * scene through LevelFixture with chosen settings, acts through taps, keys or direct calls, and
 * reads back widgets and static state such as CarControlScript's pedal flags and InGame.Controls.
 * Screens is used by index: 0 is the pause panel, 2 the in-play panel and 3 the result panel.
 * Because the pedal flags are static they outlive a scene load, which one test relies on.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.LevelPlay;

using Steering = Kerbside.Game.Steering;

public class DisplayTests
{
    /// <summary>
    /// Reads the hit area rather than visibility, as a button can be in view and still refuse
    /// touches. A button without a HitArea fails the test here.
    /// </summary>
    static bool Touchable(GameObject go) => go.GetComponent<HitArea>()!.Enabled;

    [Fact]
    public void Pause_freezes_the_level_and_every_way_out_starts_time_again()
    {
        var level = LevelFixture.Start(5);
        var pausePanel = level.Game.Screens[0];
        level.Host.RunSeconds(2f);

        level.Tap(level.Widget("InPlay/Buttons/PauseButton"));
        Assert.Equal(0f, level.Runtime.Time.TimeScale);
        Assert.True(level.IsShown(pausePanel));
        Assert.False(level.IsShown(InGame.Controls));
        Assert.All(level.Game.PauseButton, b => Assert.False(Touchable(b)));
        // The timer's text is kept and compared after three seconds of host frames, which shows
        // that the clock itself stopped and not just the car.
        string clock = level.Game.Timer!.Text;
        level.Host.RunSeconds(3f);
        Assert.Equal(clock, level.Game.Timer!.Text);

        level.Tap(level.Widget("PausePanel/Frame/Resume"));
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.False(level.IsShown(pausePanel));
        Assert.True(level.IsShown(InGame.Controls));
        Assert.All(level.Game.PauseButton, b => Assert.True(Touchable(b)));

        // The cross does what resume does.
        level.Tap(level.Widget("InPlay/Buttons/PauseButton"));
        level.Tap(level.Widget("PausePanel/Frame/Close"));
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.False(level.IsShown(pausePanel));
        Assert.True(level.IsShown(InGame.Controls));
        Assert.All(level.Game.PauseButton, b => Assert.True(Touchable(b)));
    }

    [Theory]
    [InlineData("Restart", 5)]
    [InlineData("Menu", 1)]
    public void Leaving_through_the_pause_panel_loads_with_time_running(string button, int scene)
    {
        var level = LevelFixture.Start(5);
        // Kept so that the restart case can prove a new display was built, since the scene index
        // alone would be 5 before and after.
        var display = level.Game;
        level.Tap(level.Widget("InPlay/Buttons/PauseButton"));
        level.Tap(level.Widget("PausePanel/Frame/" + button));
        Assert.Equal(scene, level.SceneIndex);
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        // The menu case ends here, because the checks below need a level's clock.
        if (scene != 5) return;
        Assert.NotSame(display, level.Game);
        // The clock rounds up, so 1.5 s reads 2. A clock carried over from before the restart, or
        // one left frozen, would show another value.
        level.Host.RunSeconds(1.5f);
        Assert.Equal("00.02", level.Game.Timer!.Text);
    }

    [Fact]
    public void The_pause_key_pauses_and_a_second_press_resumes()
    {
        var level = LevelFixture.Start(2);
        level.Drive.Press(Key.P);
        Assert.Equal(0f, level.Runtime.Time.TimeScale);
        level.Drive.Press(Key.P);
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.False(level.IsShown(level.Game.Screens[0]));
    }

    [Fact]
    public void A_pedal_held_across_a_restart_is_cleared_by_the_next_car()
    {
        var level = LevelFixture.Start(2);
        // The finger is never lifted, so no release event clears the static flag. It survives the
        // load, and the new scene's car has to reset it within its first frame or the car would
        // drive off by itself.
        level.Press(level.Game.Accelarator!.GameObject);
        Assert.True(CarControlScript.OnForwardClick);
        level.Game.PauseAction();
        level.Game.Screens[0].GetComponent<PauseManager>()!.Restart();
        level.Host.Frame();
        Assert.False(CarControlScript.OnForwardClick);
    }

    [Fact]
    public void Each_pedal_sets_and_clears_only_its_own_flag()
    {
        var level = LevelFixture.Start(2);
        var game = level.Game;
        level.Press(game.Accelarator!.GameObject);
        // A second finger, pointer 2, works the brake while the first stays on the forward pedal.
        // Releasing one pointer must leave the other's flag alone.
        level.Drive.TouchAt(game.brakePadal!.ScreenCenter, 2);
        Assert.True(CarControlScript.OnForwardClick);
        Assert.True(CarControlScript.OnBreakClick);
        level.Drive.Release(2);
        Assert.True(CarControlScript.OnForwardClick);
        Assert.False(CarControlScript.OnBreakClick);
        level.Drive.TouchAt(game.ReversePadel!.ScreenCenter, 2);
        Assert.True(CarControlScript.OnBackwardClick);
        Assert.True(CarControlScript.OnForwardClick);
        // This time the first finger goes up before the second, so both orders of release are
        // covered.
        level.Release();
        Assert.False(CarControlScript.OnForwardClick);
        Assert.True(CarControlScript.OnBackwardClick);
        level.Drive.Release(2);
        Assert.False(CarControlScript.OnBackwardClick);
    }

    [Fact]
    public void Keys_press_the_pedals_and_either_forward_key_holds_it()
    {
        var level = LevelFixture.Start(2);
        // W goes up while Up is still down. The pedal must follow whether either key is held, not
        // the latest key event, or the car would lose its throttle here.
        level.Drive.KeyDown(Key.W).Frames(1).KeyDown(Key.Up).Frames(1).KeyUp(Key.W).Frames(1);
        Assert.True(CarControlScript.OnForwardClick);
        level.Drive.KeyUp(Key.Up).Frames(1);
        Assert.False(CarControlScript.OnForwardClick);
        // Brake and reverse are pressed together to show that two pedals can be held by keys in
        // the same frame.
        level.Drive.KeyDown(Key.Space).KeyDown(Key.S).Frames(1);
        Assert.True(CarControlScript.OnBreakClick);
        Assert.True(CarControlScript.OnBackwardClick);
        level.Drive.KeyUp(Key.Space).KeyUp(Key.S).Frames(1);
        Assert.False(CarControlScript.OnBreakClick || CarControlScript.OnBackwardClick);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void A_control_skin_gives_the_pedals_its_pictures_and_places(int skin, bool skinned)
    {
        var level = LevelFixture.Start(2, s => s.SetInt(Keys.Player, skin));
        var game = level.Game;
        // Five pictures are listed, so skin 5 is the last with one. The rows with 0 and 7 fall on
        // either side of the list and must give the standard pedals.
        Assert.Equal(5, game.AccelaratorTextures.Count);
        if (skinned)
        {
            // The skin number goes into the picture's name as it is: skin 3 shows
            // peddles/Up/peddle3, with no shift to a zero-based index.
            Assert.Equal("peddles/Up/peddle" + skin, game.Accelarator!.SpriteName);
            Assert.Equal("peddles/Down/peddle" + skin, game.ReversePadel!.SpriteName);
            Assert.Equal("peddles/pause/peddle" + skin, game.brakePadal!.SpriteName);
            // It is the pedal's parent that moves. A skin puts the forward pedal at y -25, where
            // the standard one sits at -40.
            Assert.Equal(new Vector3(-95f, -25f, 1f), game.Accelarator.Transform.Parent!.LocalPosition);
            Assert.Equal(new Vector3(-245f, -110.5f, 1f), game.brakePadal.Transform.Parent!.LocalPosition);
        }
        else
        {
            Assert.Equal(HudTextures.ForwardPedal, game.Accelarator!.SpriteName);
            Assert.Equal(HudTextures.ReversePedal, game.ReversePadel!.SpriteName);
            Assert.Equal(HudTextures.BrakePedal, game.brakePadal!.SpriteName);
            Assert.Equal(new Vector3(-95f, -40f, 0f), game.Accelarator.Transform.Parent!.LocalPosition);
        }
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(25, true)]
    [InlineData(2, false)]
    [InlineData(12, false)]
    public void Rain_shows_at_the_start_of_its_scenes_and_the_weather_button_toggles_it(int scene, bool raining)
    {
        // A stored 1 counts as earned, so the button shows in dry scenes too; the scene alone
        // decides the weather at the start.
        var level = LevelFixture.Start(scene, s => s.SetInt(Keys.Weather, 1));
        var weather = level.Game.RainObject!;
        Assert.Equal(raining, weather.ActiveSelf);
        Assert.True(level.IsShown(level.Game.WeatherButton));
        // Two taps bring the weather back to its first state, so each row tests switching both on
        // and off.
        level.Tap(level.Game.WeatherButton!);
        Assert.Equal(!raining, weather.ActiveSelf);
        level.Tap(level.Game.WeatherButton!);
        Assert.Equal(raining, weather.ActiveSelf);
    }

    [Fact]
    public void The_weather_button_stays_hidden_unless_it_was_earned()
    {
        // Scene 11 starts with rain, so the missing button here comes from the stored 2 and not
        // from the scene.
        var level = LevelFixture.Start(11, s => s.SetInt(Keys.Weather, 2));
        Assert.False(level.IsShown(level.Game.WeatherButton));
    }

    [Fact]
    public void At_the_start_only_the_in_play_panel_and_controls_show()
    {
        var level = LevelFixture.Start(2);
        var game = level.Game;
        // The list order is the screens' index order; the single true is the in-play panel at
        // index 2.
        Assert.Equal([false, false, true, false], game.Screens.ConvertAll(level.IsShown));
        Assert.False(level.IsShown(game.QuickRepairObject));
        Assert.False(level.IsShown(game.RateObject));
        Assert.Same(level.Widget("Controls"), InGame.Controls);
        Assert.NotNull(level.Widget("Controls/Steering").GetComponent<Steering>());
    }

    [Fact]
    public void The_corners_of_the_display_hold_their_parts_at_1280_by_720()
    {
        var level = LevelFixture.Start(2);
        var game = level.Game;
        // Screen positions are in pixels with y growing upwards: on a 720-high screen the timer's
        // 640 to 720 is the top edge, and the brake's y below 200 is near the bottom.
        Vector2 Centre(GameObject go) => go.GetComponent<UiWidget>()!.ScreenCenter;
        var timer = game.Timer!.ScreenCenter;
        Assert.InRange(timer.X, 630f, 650f);
        Assert.InRange(timer.Y, 640f, 720f);
        Assert.All(game.lifes, h => Assert.True(Centre(h).X < 400f && Centre(h).Y > 640f));
        Assert.All(game.PauseButton, b => Assert.True(Centre(b).X > 900f && Centre(b).Y > 640f));
        var forward = game.Accelarator!.ScreenCenter;
        var brake = game.brakePadal!.ScreenCenter;
        var reverse = game.ReversePadel!.ScreenCenter;
        Assert.True(brake.X < forward.X && forward.X > 1100f && brake.Y < 200f);
        Assert.True(reverse.Y > brake.Y && reverse.X > 900f);
        // The steering wheel's corner (350 × 350 at the bottom left) is left free.
        foreach (var pedal in new[] { forward, brake, reverse }) Assert.True(pedal.X > 360f);
    }
}

/// <summary>
/// Guards against garbage from ordinary frames, with the car driving and the clock running.
/// </summary>
public class SteadyFrameTests
{
    [Fact]
    public void A_running_level_allocates_nothing_between_clock_ticks()
    {
        var level = LevelFixture.Start(2, s => s.SetInt(Keys.PlayerHearts, 5));
        // The pedal stays down throughout, so the measured frames include a moving car; the second
        // that follows lets the start-up work pass first.
        level.Press(level.Game.Accelarator!.GameObject);
        level.Host.RunSeconds(1f);
        // Runs to the moment the clock's reading changes, then one frame more, so a measurement
        // can start clear of the tick. Comparing floats with != works because the reading holds
        // whole seconds. The 2 s limit leaves room, as a change is due within one.
        void NextSecond()
        {
            float second = ScoreCounter.seconds;
            level.Drive.RunUntil(() => ScoreCounter.seconds != second, 2f, "the next clock second");
            level.Host.Frame();
        }

        Assert.Equal(0, AllocationMeter.SteadyBytes(() => level.Host.Frames(45), NextSecond));
    }
}
