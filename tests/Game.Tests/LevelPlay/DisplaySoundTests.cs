/*
 * Counts how often the level display's audio sources play in scene 2. Start writes hearts, sound
 * and control settings before the level loads, and Sound fetches one source by name. The tests
 * then cause events by touches, taps, keys or direct calls, run host frames so the display can
 * react, and compare PlayCount. The star tests skip the driving: they set the static result fields
 * of LoadNextLevel and freeze time by hand, and the next frame opens the result panel.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Input;

namespace Kerbside.Game.Tests.LevelPlay;

/// <summary>What the level display plays: a heart going, the quick-repair countdown, the stars, the clicks.</summary>
public class DisplaySoundTests
{
    /// <summary>
    /// The sound value goes into the store unchanged, so a test can pass values other than 0 and 1;
    /// the rows below expect 2 to be as silent as 0.
    /// </summary>
    static LevelFixture Start(int sound, int hearts = 3) => LevelFixture.Start(2, s =>
    {
        s.SetInt(Keys.PlayerHearts, hearts);
        s.SetInt(Keys.SOUND, sound);
        s.SetInt(Keys.Controls, 1);
    });

    static AudioSource Sound(LevelFixture level, string name) => level.Widget("Sounds/" + name).GetComponent<AudioSource>()!;

    [Theory]
    // "SOUND", heard
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void A_lost_heart_and_each_second_of_the_quick_repair_countdown_are_heard_only_with_sound_on(int sound, bool heard)
    {
        var level = Start(sound);
        var heart = Sound(level, "Heart Lost");
        var tick = Sound(level, "Tick");
        Assert.Equal("heart_lost", heart.Clip);
        Assert.Equal("tick", tick.Clip);

        // The heart is counted after a full frame, since the hit itself is only a trigger. The
        // tick must still be 0 because two hearts are left and no countdown runs.
        level.Touch(HealthScript.DamageTag);
        level.Host.Frame();
        Assert.Equal(heard ? 1 : 0, heart.PlayCount);
        Assert.Equal(0, tick.PlayCount);

        // With the first hit these make three, one for each heart, so the last opens the
        // quick-repair dialog. Time runs before each hit, not after, so a single frame separates
        // the third hit from the checks and the countdown has ticked just once.
        for (int i = 0; i < 2; i++)
        {
            level.Host.RunSeconds(0.6f);
            level.Touch(HealthScript.DamageTag);
        }
        level.Host.Frame();
        Assert.True(level.IsShown(level.Game.QuickRepairObject));
        Assert.Equal(heard ? 3 : 0, heart.PlayCount);
        Assert.Equal(heard ? 1 : 0, tick.PlayCount);
        // 5, 4, 3, 2, 1: one tick a number, then the level starts over.
        level.Host.RunSeconds(4.5f);
        // Ticks come at about 0, 1, 2, 3 and 4 s of the countdown, so 4.5 s lies after the fifth
        // and before the restart.
        Assert.Equal(heard ? 5 : 0, tick.PlayCount);
    }

    [Fact]
    public void A_quick_repair_stops_the_ticks_and_the_hearts_it_gives_back_make_no_heart_lost_sound()
    {
        var level = Start(sound: 1);
        // Puts one repair in stock for QuickRepair to use further down.
        level.Store.SetInt(Keys.QuickRepair, 1);
        for (int i = 0; i < 3; i++)
        {
            level.Touch(HealthScript.DamageTag);
            level.Host.RunSeconds(0.6f);
        }
        var heart = Sound(level, "Heart Lost");
        var tick = Sound(level, "Tick");
        Assert.Equal(3, heart.PlayCount);
        // The count so far is remembered rather than fixed, because the 0.6 s after the third hit
        // already belongs to the countdown.
        int ticks = tick.PlayCount;
        Assert.True(ticks >= 1);

        level.Game.QuickRepair();
        // A countdown still running would add about three ticks in this time. Lifes climbs back to
        // 3 while the heart count stays at the three losses, so a change upwards must be silent.
        level.Host.RunSeconds(3f);
        Assert.Equal(3, HealthScript.Lifes);
        Assert.Equal(3, heart.PlayCount);
        Assert.Equal(ticks, tick.PlayCount);
    }

    [Theory]
    // completion time on scene 2's clock, stars
    [InlineData("00.04", 3)]
    [InlineData("00.07", 2)]
    [InlineData("00.10", 1)]
    [InlineData("00.30", 0)]
    public void The_result_panel_rings_once_per_star_one_after_the_other_while_the_game_stands_still(string time, int stars)
    {
        var level = Start(sound: 1);
        var rings = new[] { Sound(level, "Star 1"), Sound(level, "Star 2"), Sound(level, "Star 3") };
        // Rising pitch from star to star is part of what the player hears, so the order of the
        // three sources matters.
        Assert.True(rings[0].Pitch < rings[1].Pitch && rings[1].Pitch < rings[2].Pitch);

        // Imitates a finish: the time text decides the stars, the zero time scale matches the
        // frozen game, and the flag makes the next frame show the panel.
        LoadNextLevel.recentScore = time;
        level.Runtime.Time.TimeScale = 0f;
        LoadNextLevel.isLevelFinished = true;
        level.Host.Frame();
        Assert.True(level.IsShown(level.Game.Screens[3]));
        Assert.All(rings, r => Assert.Equal(0, r.PlayCount));

        // One star at a time, each after the one before.
        var heardAt = new float[3];
        // Here t adds up host frames, not game time, which stands still. Rings timed by the scaled
        // clock would never come.
        for (float t = 0f; t < 2f; t += level.Host.FrameDelta)
        {
            level.Host.Frame();
            // Zero in heardAt means not heard yet, so a ring's first frame is kept and later
            // frames leave it alone.
            for (int i = 0; i < 3; i++)
                if (rings[i].PlayCount > 0 && heardAt[i] == 0f) heardAt[i] = t;
        }
        for (int i = 0; i < 3; i++) Assert.Equal(i < stars ? 1 : 0, rings[i].PlayCount);
        // Compares neighbours among the earned stars: three stars give two gaps to check, one or
        // none gives no check.
        for (int i = 1; i < stars; i++) Assert.True(heardAt[i] - heardAt[i - 1] > 0.2f, $"star {i + 1} rang with star {i}");
    }

    [Fact]
    public void Stars_not_yet_rung_stay_silent_once_the_panel_is_closed()
    {
        var level = Start(sound: 1);
        var rings = new[] { Sound(level, "Star 1"), Sound(level, "Star 2"), Sound(level, "Star 3") };
        LoadNextLevel.recentScore = "00.04";
        level.Runtime.Time.TimeScale = 0f;
        LoadNextLevel.isLevelFinished = true;
        level.Host.Frame();
        // Long enough for the first ring and too short for the second, so two rings are still
        // waiting when the panel closes.
        level.Host.RunSeconds(0.6f);
        Assert.Equal(1, rings[0].PlayCount);

        level.Game.OnCancle();
        level.Host.RunSeconds(0.5f);
        // Showing the panel again must not let the waiting rings carry on; 1.5 s would have been
        // enough for both.
        level.Game.Screens[3].SetActive(true);
        level.Host.RunSeconds(1.5f);
        Assert.Equal(0, rings[1].PlayCount + rings[2].PlayCount);
    }

    [Fact]
    public void Display_buttons_click_and_the_held_pedals_do_not()
    {
        var level = Start(sound: 1);
        var click = Sound(level, ButtonClicks.ObjectName);
        Assert.Equal(ButtonClicks.Clip, click.Clip);

        // The pedal is held for a while and let go, so neither the press nor the release may
        // click.
        level.Press(level.Game.Accelarator!.GameObject);
        level.Host.RunSeconds(0.3f);
        level.Release();
        level.Host.Frame();
        Assert.Equal(0, click.PlayCount);

        level.Tap(level.Widget("InPlay/Buttons/PauseButton"));
        level.Host.Frame();
        Assert.Equal(1, click.PlayCount);
        Assert.True(level.IsShown(level.Game.Screens[0]));

        // A key presses a button as a finger does: Escape closes the pause panel with a click.
        level.Drive.KeyDown(Key.Escape);
        level.Host.Frame();
        level.Drive.KeyUp(Key.Escape);
        level.Host.Frame();
        Assert.False(level.IsShown(level.Game.Screens[0]));
        Assert.Equal(2, click.PlayCount);

        // Switched off in the middle of the level: the button still opens the panel but the count
        // stays at 2, so the setting has to be looked up at the click and not kept from the start.
        level.Store.SetInt(Keys.SOUND, 0);
        level.Tap(level.Widget("InPlay/Buttons/PauseButton"));
        level.Host.Frame();
        Assert.True(level.IsShown(level.Game.Screens[0]));
        Assert.Equal(2, click.PlayCount);
    }
}
