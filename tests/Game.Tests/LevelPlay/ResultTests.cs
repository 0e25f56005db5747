/*
 * Checks the result screen, from the rating of a time to the saved progress and the buttons.
 * Finish stands in for parking the car: it writes the completion text and the finished flag into
 * LoadNextLevel's static fields, stops time and runs one frame, in which the display shows the
 * result and saves the rating. The level must be started first, because the start clears those
 * fields. Saved names run one behind the scene index: scene 2 keeps its stars in StarLevel1 and
 * opens Level2.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Tests.LevelPlay;

public class ResultTests
{
    /// <summary>The level is finished with this completion text; the next frame brings up the result.</summary>
    static LevelFixture Finish(int scene, string time, Action<MemoryKeyValueStore>? saved = null)
    {
        var level = LevelFixture.Start(scene, saved);
        Finish(level, time);
        return level;
    }

    static void Finish(LevelFixture level, string time)
    {
        // The text and the flag must both be in place before the frame, which reads the text when
        // it finds the flag raised. Time scale 0 makes sure the result comes up on a stopped
        // clock.
        LoadNextLevel.recentScore = time;
        LoadNextLevel.isLevelFinished = true;
        level.Runtime.Time.TimeScale = 0f;
        level.Host.Frame();
    }

    /// <summary>Which rating picture shows: 1, 2, 3 stars or 0 for the no-star picture.</summary>
    static int StarsShown(LevelFixture level)
    {
        var shown = new List<int>();
        var sprites = level.Game.Levelcomplete!.StarSprite;
        // Indexes 0 to 2 are the one to three star pictures and index 3 is the picture for none,
        // so index 1 gives 2 and index 3 gives 0.
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].GameObject.ActiveInHierarchy) shown.Add(i == 3 ? 0 : i + 1);
        // Fails when no picture or more than one is showing, so each caller also checks that the
        // others are hidden.
        return Assert.Single(shown);
    }

    // Scene, then t1, t2, t3 as the level thresholds are published.
    public static TheoryData<int, float, float, float> Thresholds => new()
    {
        { 1, 0.05f, 0.08f, 0.11f }, { 2, 0.05f, 0.08f, 0.11f }, { 3, 0.05f, 0.08f, 0.11f },
        { 4, 0.10f, 0.13f, 0.16f }, { 5, 0.10f, 0.13f, 0.16f }, { 6, 0.11f, 0.15f, 0.19f },
        { 7, 0.37f, 0.42f, 0.50f }, { 8, 0.24f, 0.30f, 0.35f }, { 9, 0.20f, 0.25f, 0.30f },
        { 10, 0.18f, 0.24f, 0.30f }, { 11, 0.33f, 0.38f, 0.43f }, { 12, 0.45f, 0.50f, 0.55f },
        { 13, 0.53f, 0.58f, 0.63f }, { 14, 0.29f, 0.34f, 0.39f }, { 15, 0.12f, 0.16f, 0.20f },
        { 16, 0.19f, 0.24f, 0.28f }, { 17, 0.50f, 0.55f, 0.60f }, { 18, 0.45f, 0.50f, 0.55f },
        { 19, 1.10f, 1.20f, 1.30f }, { 20, 0.45f, 0.56f, 0.60f }, { 21, 0.20f, 0.25f, 0.30f },
        { 22, 0.20f, 0.25f, 0.30f }, { 23, 1.30f, 1.40f, 1.50f }, { 24, 1.20f, 1.30f, 1.40f },
        { 25, 1.20f, 1.30f, 1.40f }, { 26, 1.20f, 1.30f, 1.40f }, { 27, 0.50f, 0.55f, 0.60f },
        { 28, 2.00f, 2.10f, 2.20f }, { 29, 3.00f, 3.15f, 3.30f }, { 30, 1.20f, 1.30f, 1.40f },
        { 31, 0.50f, 0.55f, 0.60f }, { 32, 2.20f, 2.30f, 2.40f }, { 33, 1.10f, 1.20f, 1.30f },
        { 34, 1.10f, 1.20f, 1.30f }, { 40, 1.10f, 1.20f, 1.30f },
    };

    /// <summary>
    /// The bounds are inclusive: in scene 2 a time of exactly 0.05 earns three stars, and the next
    /// larger float, from BitIncrement, earns two.
    /// </summary>
    [Theory]
    [MemberData(nameof(Thresholds))]
    public void Every_level_rates_its_time_against_its_own_thresholds(int scene, float t1, float t2, float t3)
    {
        Assert.Equal(3, StarThresholds.Rate(scene, t1));
        Assert.Equal(2, StarThresholds.Rate(scene, MathF.BitIncrement(t1)));
        Assert.Equal(2, StarThresholds.Rate(scene, t2));
        Assert.Equal(1, StarThresholds.Rate(scene, MathF.BitIncrement(t2)));
        Assert.Equal(1, StarThresholds.Rate(scene, t3));
        Assert.Equal(0, StarThresholds.Rate(scene, MathF.BitIncrement(t3)));
        // A zero time earns no star, although it lies below the three-star bound.
        Assert.Equal(0, StarThresholds.Rate(scene, 0f));
    }

    /// <summary>
    /// The text is compared as a plain number: 03.10 in scene 29 becomes 3.10, which is above 3.00
    /// but within 3.15, so it earns two stars.
    /// </summary>
    [Theory]
    [InlineData(2, "00.05", 3)]
    [InlineData(2, "00.09", 1)]
    [InlineData(2, "00.12", 0)]
    [InlineData(7, "00.42", 2)]
    [InlineData(7, "00.43", 1)]
    [InlineData(7, "00.51", 0)]
    [InlineData(29, "03.10", 2)]
    [InlineData(32, "02.40", 1)]
    public void The_result_shows_the_time_and_only_the_picture_it_earns(int scene, string time, int stars)
    {
        var level = Finish(scene, time);
        var result = level.Game.Levelcomplete!;
        Assert.True(level.IsShown(level.Game.Screens[3]));
        Assert.False(level.IsShown(level.Game.Screens[2]));
        Assert.False(level.IsShown(InGame.Controls));
        // The flag is used up by the frame that shows the result, so later frames do not bring it
        // up again.
        Assert.False(LoadNextLevel.isLevelFinished);
        Assert.Equal(time, result.Timer!.Text);
        // The invariant culture reads the point as a decimal point whatever the machine's
        // settings.
        Assert.Equal(float.Parse(time, System.Globalization.CultureInfo.InvariantCulture), LoadNextLevel.currentScore);
        Assert.Equal(stars, StarsShown(level));
        Assert.True(level.IsShown(result.NextButton));
        Assert.False(level.IsShown(result.PopUpDialog));
    }

    /// <summary>
    /// In scene 2 a time of 0.10 lies between 0.08 and 0.11 and earns one star, so a stored 2
    /// stays. A time of 0.12 is over the last bound and earns none, so a stored 1 stays.
    /// </summary>
    [Theory]
    // stored best, time, best afterwards
    [InlineData(0, "00.05", 3)]
    [InlineData(0, "00.07", 2)]
    [InlineData(2, "00.10", 2)]  // a worse finish keeps the best
    [InlineData(1, "00.12", 1)]  // no star never lowers it
    [InlineData(2, "00.04", 3)]
    public void The_best_rating_is_kept_and_every_finish_opens_the_next_level(int stored, string time, int best)
    {
        // A stored value of 0 writes no key, which is the state before a first finish.
        var level = Finish(2, time, s => { if (stored > 0) s.SetInt("StarLevel1", stored); });
        Assert.Equal(best, level.Store.GetInt("StarLevel1"));
        // The next level opens even for the finish that earned no star.
        Assert.Equal(1, level.Store.GetInt("Level2"));
        Assert.True(level.Store.SaveCount > 0);
    }

    [Fact]
    public void The_last_level_has_no_next_button()
    {
        var last = Finish(34, "01.05");
        Assert.False(last.IsShown(last.Game.Levelcomplete!.NextButton));
        Assert.Equal(3, StarsShown(last));

        // Scene 33 is the counterpart: 1.05 is within 1.10 in both scenes and earns three stars,
        // but here a next level exists.
        var level = Finish(33, "01.05");
        Assert.True(level.IsShown(level.Game.Levelcomplete!.NextButton));
        Assert.Equal(3, StarsShown(level));
        Assert.Equal(3, level.Store.GetInt("StarLevel32"));
        Assert.Equal(1, level.Store.GetInt("Level33"));
    }

    /// <summary>
    /// From scene 7, next loads 7 + 1 = 8, restart loads 7 again and the menu button loads scene 1,
    /// the level selection.
    /// </summary>
    [Theory]
    [InlineData("ResultPanel/Frame/Next", 8)]
    [InlineData("ResultPanel/Frame/Restart", 7)]
    [InlineData("ResultPanel/Frame/Menu", 1)]
    public void The_result_buttons_start_time_again_and_load_their_scene(string button, int scene)
    {
        var level = Finish(7, "00.40");
        level.Tap(level.Widget(button));
        // Finish left the time scale at 0, and the loaded scene would stand still if the button
        // did not set it back.
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.Equal(scene, level.SceneIndex);
    }

    [Fact]
    public void The_cross_closes_the_result_to_the_parked_bar_which_still_leads_on()
    {
        var level = Finish(7, "00.40");
        level.Tap(level.Widget("ResultPanel/Frame/Close"));
        Assert.False(level.IsShown(level.Game.Screens[3]));
        // Closing the result does not resume the level; the parked bar takes its place, with a
        // restart button of its own.
        Assert.True(level.IsShown(level.Game.Screens[1]));
        level.Tap(level.Widget("ParkedBar/Bar/Frame/Restart"));
        Assert.Equal(7, level.SceneIndex);
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Sharing_asks_first_and_then_does_nothing_on_the_desktop()
    {
        var level = Finish(2, "00.05");
        var result = level.Game.Levelcomplete!;
        level.Tap(level.Widget("ResultPanel/Frame/Share"));
        // The first tap only opens the question. The second, on the button inside it, closes it
        // again and opens no page.
        Assert.True(level.IsShown(result.PopUpDialog));
        level.Tap(level.Widget("ResultPanel/PopUpDialog/Frame/Share"));
        Assert.False(level.IsShown(result.PopUpDialog));
        Assert.Empty(level.Platform.Device.OpenedUrls);
        Assert.True(level.IsShown(level.Game.Screens[3]));
    }

    [Fact]
    public void Rate_us_opens_the_store_page_and_the_rating_dialog_over_untouchable_buttons()
    {
        var level = Finish(2, "00.05");
        // Set before the tap because the store link ends in this identifier.
        level.Platform.Device.PackageIdentifier = "com.example.parking";
        level.Tap(level.Widget("ResultPanel/Frame/Rate"));
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.example.parking"], level.Platform.Device.OpenedUrls);
        Assert.True(level.IsShown(level.Game.RateObject));
        // The buttons beneath are made untouchable while the dialog is up, and closing it makes
        // them touchable again.
        Assert.All(level.Game.Buttons, b => Assert.False(b.Touchable));

        // Touching the result's next button through the dialog does nothing.
        level.Tap(level.Widget("ResultPanel/Frame/Next"));
        Assert.Equal(2, level.SceneIndex);

        level.Tap(level.Widget("RateDialog/Frame/Close"));
        Assert.False(level.IsShown(level.Game.RateObject));
        Assert.All(level.Game.Buttons, b => Assert.True(b.Touchable));
    }

    [Fact]
    public void A_completion_text_that_is_no_number_earns_nothing_and_says_so()
    {
        // The sink is added to the shared log, so the finally block takes it out even when a check
        // fails; otherwise it would go on collecting messages from later tests.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var level = Finish(2, "soon");
            // Text that cannot be read as a number gets the no-star picture, yet the finish still
            // counts and opens the next level.
            Assert.Equal(0, StarsShown(level));
            Assert.Equal(1, level.Store.GetInt("Level2"));
            Assert.Contains(log.Messages, m => m.Contains("not a number"));
        }
        finally { Log.RemoveSink(log); }
    }
}
