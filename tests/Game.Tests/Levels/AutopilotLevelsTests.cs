/*
 * Runs level scenes through AutopilotRun.Play and judges the results it returns. One test plays
 * scenes 2 to 34 and sets minimums for stars and reversing; the other plays a few scenes twice,
 * with even and with uneven frame times, and compares the two runs.
 */
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Levels;

/// <summary>The autopilot finishes every level scene, unhurt and in time for its stars.</summary>
public class AutopilotLevelsTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_level_is_parked_in_with_a_star_and_no_heart_lost_most_earn_three_and_many_need_reverse()
    {
        var results = new List<AutopilotResult>();
        // Scenes 2 to 34 make 33 levels, each given at most 300 s of game time. All are played and
        // written out before the first assertion, so a failure still leaves the full table to
        // read.
        for (int scene = 2; scene <= 34; scene++) results.Add(AutopilotRun.Play(scene, 300f));
        int three = 0;
        foreach (var r in results)
        {
            output.WriteLine($"scene {r.Scene,2}  {r.Task,-12} {(r.Finished ? "finished" : "NOT finished"),-12} time {r.Time,-6} stars {r.Stars}  hearts lost {r.HeartsLost}  reverse {r.ReverseSeconds:F1} s  ({r.Seconds:F1} s)");
            if (r.Stars == 3) three++;
        }
        foreach (var r in results)
        {
            Assert.True(r.Finished, $"scene {r.Scene} is not finished");
            Assert.True(r.Stars >= 1, $"scene {r.Scene} earns no star ({r.Time})");
            Assert.Equal(0, r.HeartsLost);
        }
        Assert.True(three >= 25, $"only {three} of 33 levels earn three stars");
        // Reversing for a second or less does not count as backing up.
        int reversing = results.Count(r => r.ReverseSeconds > 1f);
        Assert.True(reversing >= 10, $"the autopilot backs up in only {reversing} levels");
    }

    /// <summary>A software-drawn window's frames: 40 to 140 ms, unevenly.</summary>
    static readonly float[] SlowWindow = [0.07f, 0.11f, 0.04f, 0.14f, 0.09f, 0.06f, 0.12f];

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(12)]
    public void A_slow_window_gets_the_stars_and_time_of_headless(int scene)
    {
        var headless = AutopilotRun.Play(scene, 120f);
        var window = AutopilotRun.Play(scene, 120f, SlowWindow);
        output.WriteLine($"scene {scene}: headless {headless.Time} ({headless.Seconds:F2} s), slow window {window.Time} ({window.Seconds:F2} s)");
        Assert.True(window.Finished);
        Assert.Equal(headless.Stars, window.Stars);
        // The frames differ in length, so the two runs may end up to one second apart, though
        // stars and hearts must match exactly.
        Assert.InRange(window.Seconds, headless.Seconds - 1f, headless.Seconds + 1f);
        Assert.Equal(headless.HeartsLost, window.HeartsLost);
    }
}
