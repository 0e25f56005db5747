/*
 * Covers the bobbing tutorial pointer, the rating dialog and the sharing of screenshots. The
 * pointer tests build a one-object scene and step its clock by hand. The rating tests go through a
 * real level: RatingDialog opens the dialog, TouchStar taps a star, and Lit turns the star sprites
 * into a short text to compare. The sharing tests change the device's platform and look at what
 * the call leaves behind.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.LevelPlay;

public class TutorialAndRatingTests
{
    /// <summary>
    /// Builds a scene holding just the pointer, with X and Z set to 7 and 3 so that a test can see
    /// that only the height moves. The frame of zero seconds runs the component while the clock
    /// still stands at 0.
    /// </summary>
    static (HeadlessHost Host, GameObject Pointer) Pointer()
    {
        GameObject? pointer = null;
        var list = new BuildList().Add(new SceneDefinition("Menu", s =>
        {
            pointer = s.Create("Pointer");
            pointer.Transform.LocalPosition = new Vector3(7f, 0f, 3f);
            pointer.AddComponent<Tute>().yCenter = 100f;
        }));
        var host = new HeadlessHost(list);
        host.Runtime.Scenes.Load(0);
        host.Runtime.RunFrame(0f);
        return (host, pointer!);
    }

    [Fact]
    public void The_pointer_bobs_between_five_below_and_five_above_its_centre_once_a_second()
    {
        var (host, pointer) = Pointer();
        host.Runtime.RunFrame(0f);
        Assert.Equal(new Vector3(7f, 95f, 3f), pointer.Transform.LocalPosition);
        // Two quarter seconds make half a period, from the lowest point 100 - 5 = 95 to the
        // highest, 105. The next two quarters pass the centre and return to 95.
        host.Runtime.RunFrame(0.25f);
        host.Runtime.RunFrame(0.25f);
        Assert.Equal(105f, pointer.Transform.LocalPosition.Y, 3);
        host.Runtime.RunFrame(0.25f);
        Assert.Equal(100f, pointer.Transform.LocalPosition.Y, 3);
        host.Runtime.RunFrame(0.25f);
        Assert.Equal(95f, pointer.Transform.LocalPosition.Y, 3);

        // With the time scale at 0 a further quarter second moves nothing, so the bob follows game
        // time and stops with a pause.
        host.Runtime.Time.TimeScale = 0f;
        host.Runtime.RunFrame(0.25f);
        Assert.Equal(95f, pointer.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_pointer_goes_once_the_settings_were_seen()
    {
        var (host, pointer) = Pointer();
        host.Frame();
        host.Store.SetInt(Keys.ShowTute, 1);
        host.Frame();
        Assert.True(pointer.IsDestroyed);
    }

    /// <summary>
    /// A height of zero or less must give an offset of exactly 0 at a moment, 0.37, when a real
    /// height could show movement.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(-3, 0f)]
    public void A_pointer_without_height_stands_at_its_centre(int height, float offset) =>
        Assert.Equal(offset, Tute.Offset(0.37f, height));

    /// <summary>
    /// Opens the dialog the way a player does, but sets the static finish fields by hand instead of
    /// parking. They are set after the level starts, and a frame must run before the result panel's
    /// button is tapped. Opened addresses are cleared so that a test counts just those its own taps
    /// cause.
    /// </summary>
    static (LevelFixture Level, RateMe Rate) RatingDialog()
    {
        var level = LevelFixture.Start(2);
        LoadNextLevel.recentScore = "00.05";
        LoadNextLevel.isLevelFinished = true;
        level.Host.Frame();
        level.Tap(level.Widget("ResultPanel/Frame/Rate"));
        level.Platform.Device.OpenedUrls.Clear();
        level.Host.Frame();
        return (level, level.Game.RateObject!.GetComponent<RateMe>()!);
    }

    /// <summary>
    /// The star objects are named by their number, so n goes straight into the path; the tap lands
    /// on the middle of the widget.
    /// </summary>
    static void TouchStar(LevelFixture level, int n) => level.Drive.Tap(level.Widget("RateDialog/Frame/" + n).GetComponent<UiWidget>()!.ScreenCenter);

    /// <summary>
    /// One character per star in list order: "***.." means the first three show the lit sprite.
    /// </summary>
    static string Lit(RateMe rate) => string.Concat(rate.StarSprites.ConvertAll(s => s.SpriteName == HudTextures.RateStarOn ? "*" : "."));

    [Fact]
    public void Before_any_star_the_action_button_is_hidden_and_blank()
    {
        var (level, rate) = RatingDialog();
        Assert.False(level.IsShown(rate.RateButton));
        Assert.Equal("", rate.BTSprite!.SpriteName);
        Assert.Equal(".....", Lit(rate));
    }

    [Theory]
    [InlineData(4, "****.", "rate")]
    [InlineData(3, "***..", "contact")]
    [InlineData(5, "*****", "rate")]
    [InlineData(1, "*....", "contact")]
    public void A_star_lights_those_up_to_it_and_names_the_action(int star, string lit, string action)
    {
        var (level, rate) = RatingDialog();
        TouchStar(level, star);
        Assert.True(level.IsShown(rate.RateButton));
        Assert.Equal(action, rate.BTSprite!.SpriteName);
        Assert.Equal(lit, Lit(rate));
        Assert.Equal(star, rate.Starval);
        // Checks the size of the lit stars alone: for star 4 these are entries 0 to 3.
        for (int k = 0; k < star; k++) Assert.Equal(new Vector3(150f, 40f, 0f), rate.StarSprites[k].Transform.LocalScale);

        // Both "rate" and "contact" must open exactly one address; this count relies on the list
        // cleared in RatingDialog.
        level.Tap(rate.RateButton!);
        Assert.Single(level.Platform.Device.OpenedUrls);
    }

    [Fact]
    public void A_lower_star_after_a_higher_one_leaves_the_higher_stars_lit()
    {
        var (level, rate) = RatingDialog();
        TouchStar(level, 5);
        // The action and the value follow the last star touched, here 2, while the lights stay at
        // the highest, 5.
        TouchStar(level, 2);
        Assert.Equal("contact", rate.BTSprite!.SpriteName);
        Assert.Equal("*****", Lit(rate));
        Assert.Equal(2, rate.Starval);
    }

    [Fact]
    public void A_star_that_is_not_numbered_is_logged_and_changes_nothing()
    {
        var (level, rate) = RatingDialog();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // The first name is no number and the second is a number beyond the five stars; each
            // must add one log line.
            rate.OnStarHover(level.Runtime.CreateObject("six"));
            rate.OnStarHover(level.Runtime.CreateObject("9"));
        }
        finally { Log.RemoveSink(log); }
        Assert.Equal(2, log.Lines.Count);
        Assert.Equal(".....", Lit(rate));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Android)]
    public void Sharing_does_nothing_off_ios(RuntimePlatform platform)
    {
        var level = LevelFixture.Start(2);
        level.Platform.Device.Platform = platform;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try { Sharing.ShareScreenshotOnFacebook(LevelCompleteManager.ShareText); }
        finally { Log.RemoveSink(log); }
        // Off iOS the call must leave no trace: no log line, no opened address and no screenshot
        // request.
        Assert.False(Sharing.IsOkToCall());
        Assert.Empty(log.Lines);
        Assert.Empty(level.Platform.Device.OpenedUrls);
        Assert.Null(RenderView.Of(level.Runtime).PendingScreenshot);
    }

    [Fact]
    public void Sharing_on_ios_asks_the_host_for_a_screenshot()
    {
        var level = LevelFixture.Start(2);
        level.Platform.Device.Platform = RuntimePlatform.IOS;
        Sharing.ShareScreenshotOnFacebook(LevelCompleteManager.ShareText);
        Assert.Equal("screenshot.png", RenderView.Of(level.Runtime).PendingScreenshot);
    }
}
