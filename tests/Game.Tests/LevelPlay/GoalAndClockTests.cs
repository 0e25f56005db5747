/*
 * Checks the level clock, its text and number forms, and what happens when the car reaches the
 * bay. Level builds a small scene without the full display, and ReachBay sends the bay's trigger
 * directly, so no driving or physics is involved. The clock and the result live in static fields
 * of ScoreCounter and LoadNextLevel, which is why Level resets them before loading. The best time
 * is stored as a number under "Level 2", with minutes before the point and seconds in two digits
 * after it.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Tests.LevelPlay;

public class GoalAndClockTests
{
    /// <summary>Scene 2 with a clock, a bay, a car and the driving controls.</summary>
    static HeadlessHost Level(MemoryKeyValueStore? store = null)
    {
        // The two empty scenes come first so that the level gets index 2, the number in the "Level
        // 2" key.
        var list = new BuildList()
            .Add(new SceneDefinition("Menu", _ => { }))
            .Add(new SceneDefinition("Select", _ => { }))
            .Add(new SceneDefinition("Level1", s =>
            {
                s.Create("Clock").AddComponent<ScoreCounter>();
                var car = s.Create("Player");
                car.AddComponent<HealthScript>();
                car.AddComponent<AudioSource>().Clip = "engine";
                s.Create("Controls");
                var bay = s.Create("Bay");
                bay.AddComponent<AudioSource>().Clip = "chime";
                bay.AddComponent<LoadNextLevel>().vehicle = car;
            }));
        var host = new HeadlessHost(list, store) { FrameDelta = 0.01f };
        // Static values outlive a host, so a finish in an earlier test would otherwise leak into
        // this one. They are cleared before the load, while no component of the new scene is
        // running.
        ScoreCounter.resetTime();
        LoadNextLevel.isLevelFinished = false;
        host.LoadScene(2);
        return host;
    }

    /// <summary>
    /// The bay comes first as the object that gets the trigger, the player second as the one that
    /// entered.
    /// </summary>
    static void ReachBay(HeadlessHost host) =>
        host.Runtime.SendTrigger(host.Runtime.Find("Bay")!, host.Runtime.Find("Player")!);

    [Fact]
    public void The_clock_counts_ceiling_seconds_and_rolls_over_each_minute()
    {
        var host = Level();
        host.Frame();
        Assert.Equal(0f, ScoreCounter.seconds); // the clock starts this frame
        host.Frame();
        Assert.Equal(1f, ScoreCounter.seconds); // any elapsed time in (0, 1] reads 1
        host.RunSeconds(58.5f);
        Assert.Equal(59f, ScoreCounter.seconds);
        Assert.Equal(0, ScoreCounter.minutes);
        // About 59.1 s have now passed, which rounds up to 60. A reading of 60 becomes the next
        // minute, so the minute turns just after 59 s of elapsed time.
        host.RunSeconds(0.6f);
        Assert.Equal(1, ScoreCounter.minutes);
        Assert.InRange(ScoreCounter.seconds, 0f, 1f);
        host.RunSeconds(60f);
        Assert.Equal(2, ScoreCounter.minutes);
    }

    /// <summary>
    /// Seconds are padded to two digits because they stand after a point: 5 s must give "01.05", as
    /// "01.5" would read like fifty seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 7f, "00.07")]
    [InlineData(1, 5f, "01.05")]
    [InlineData(1, 42f, "01.42")]
    [InlineData(12, 42f, "12.42")]
    [InlineData(0, 30f, "00.30")]
    [InlineData(1, 20f, "01.20")]
    // Whole minutes and ten minutes or more keep the same reading: no "01.0" or "10.5".
    [InlineData(1, 0f, "01.00")]
    [InlineData(10, 5f, "10.05")]
    [InlineData(12, 20f, "12.20")]
    [InlineData(0, 0f, "00.00")]
    public void Completion_text_follows_the_clock(int minutes, float seconds, string expected) =>
        Assert.Equal(expected, LoadNextLevel.CompletionText(minutes, seconds));

    /// <summary>
    /// Walks a million pairs and compares the floats exactly, without tolerance. The plain if keeps
    /// the failure message from being built unless a pair differs.
    /// </summary>
    [Fact]
    public void The_saved_reading_of_every_whole_second_is_the_number_its_text_reads()
    {
        // The best time is the clock's "m.ss" read as a number; worked out without the text, it must be the very same float.
        for (int m = 0; m < 10_000; m++)
            for (int s = 0; s < 100; s++)
                if (ScoreCounter.ClockReading(m, s) != ScoreCounter.ReadClockText(m, s))
                    Assert.Fail($"{m} min {s} s: {ScoreCounter.ClockReading(m, s):R} against {ScoreCounter.ReadClockText(m, s):R}");
        // Readings off the whole-second grid, with fractions, a negative minute or 100 seconds,
        // must agree between the two methods as well.
        foreach (var (m, s) in new[] { (1, 5.5f), (-1, 5f), (3, 59.5f), (0, 100f) })
            Assert.Equal(ScoreCounter.ReadClockText(m, s), ScoreCounter.ClockReading(m, s));
    }

    [Fact]
    public void Reaching_the_bay_keeps_the_best_time_freezes_the_level_and_raises_the_flag()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.SOUND, 1);
        var host = Level(store);
        var car = host.Runtime.Find("Player")!;
        // Started by hand so that its stop at the bay can be seen; the sound setting above has to
        // be 1 for that.
        car.GetComponent<AudioSource>()!.Play();
        host.RunSeconds(6.5f);
        Assert.Equal(7f, ScoreCounter.seconds);

        ReachBay(host);
        // Zero minutes and 7 s become 0.07.
        Assert.Equal(0.07f, store.GetFloat("Level 2"));
        Assert.True(store.SaveCount > 0);
        Assert.Equal("00.07", LoadNextLevel.recentScore);
        Assert.True(LoadNextLevel.isLevelFinished);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
        Assert.Null(host.Runtime.Find("Controls"));
        Assert.False(car.GetComponent<HealthScript>()!.Enabled);
        Assert.False(car.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(host.Runtime.Find("Bay")!.GetComponent<AudioSource>()!.IsPlaying);
        // The finish also resets the clock, so the time must be saved and put into recentScore
        // before that. Reversing the order would record zero.
        Assert.Equal(0f, ScoreCounter.seconds);
    }

    [Theory]
    // stored best, this finish's seconds, best afterwards
    [InlineData(0.07f, 9f, 0.07f)]  // slower: kept
    [InlineData(0.07f, 5f, 0.05f)]  // faster: replaced
    [InlineData(0f, 12f, 0.12f)]    // 0 counts as no record
    public void Only_a_faster_finish_replaces_the_best_time(float stored, float seconds, float expected)
    {
        var store = new MemoryKeyValueStore();
        // For the row with 0 the key is left out entirely, so it tests a store without a record.
        if (stored != 0f) store.SetFloat("Level 2", stored);
        var host = Level(store);
        // The clock is set after the scene loads, since Level resets it, and no frame runs before
        // saveScore, so the component cannot overwrite these values.
        ScoreCounter.minutes = 0;
        ScoreCounter.seconds = seconds;
        ScoreCounter.saveScore();
        Assert.Equal(expected, store.GetFloat("Level 2"));
        Assert.False(store.HasKey("Level2"));
        _ = host;
    }

    [Fact]
    public void Sound_off_leaves_the_car_and_bay_alone()
    {
        // No store is passed, so nothing has switched sound on; a playing engine must then go on
        // and the chime stay silent.
        var host = Level();
        var engine = host.Runtime.Find("Player")!.GetComponent<AudioSource>()!;
        engine.Play();
        ReachBay(host);
        Assert.True(engine.IsPlaying);
        Assert.False(host.Runtime.Find("Bay")!.GetComponent<AudioSource>()!.IsPlaying);
    }
}
