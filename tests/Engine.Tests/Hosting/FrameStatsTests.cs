/*
 * Checks the percentile lookup and the text lines that FrameStats writes for each scene. The tests
 * load scenes on a headless host and hand invented frame times to Add, so the expected figures are
 * exact and do not depend on the machine. Each load starts a new line with its own warm-up, and
 * the time since the load was asked is reported apart from the steady frames.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Hosting;

public class FrameStatsTests
{
    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.95, 95)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    [InlineData(0.0, 1)]
    public void Percentiles_pick_the_frame_at_that_share_of_the_sorted_times(double share, double expected)
    {
        var sorted = new double[100];
        // Each value equals its place counted from 1, so the expected number names the frame
        // picked. A share of 0 must give the first frame and a share of 1 the last, without
        // leaving the array.
        for (int i = 0; i < sorted.Length; i++) sorted[i] = i + 1;
        Assert.Equal(expected, FrameStats.Percentile(sorted, share));
    }

    [Fact]
    public void Every_scene_gets_its_own_line_and_its_warm_up_is_not_timed()
    {
        var host = new HeadlessHost(new BuildList()
            .Add(new SceneDefinition("Menu", s => s.Create("Camera")))
            .Add(new SceneDefinition("Level", s => s.Create("Car"))));
        var stats = new FrameStats(host.Runtime);
        host.LoadScene(0);
        // Slow loading frames, then steady ones of 2 ms.
        for (int i = 0; i < FrameStats.WarmUpFrames + 40; i++)
        {
            host.Frame();
            // The loading frames are far slower than the rest, so one that was counted as steady
            // would stand out against 2 ms.
            stats.Add(i < FrameStats.WarmUpFrames ? 500 : 2, 3, 24);
        }
        host.LoadScene(1);
        // This frame belongs to the new scene though no host frame has run since the load. It
        // counts towards the warm-up, so with the loop there are WarmUpFrames + 6 frames and 6 are
        // steady. Its 9 ms and the 20 ms of the next frame make the 29 ms expected below.
        stats.Add(9, 0, 0);
        for (int i = 0; i < FrameStats.WarmUpFrames + 5; i++)
        {
            host.Frame();
            stats.Add(i == 0 ? 20 : 2, 1, 8);
        }

        var lines = stats.Lines();
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("stats: scene 0 Menu: 40 steady frames, frame p50 2.00 ms p95 2.00 ms p99 2.00 ms", lines[0]);
        Assert.Contains("3 draw calls, 24 vertices", lines[0]);
        Assert.Contains("managed bytes a frame (", lines[0]);
        Assert.Contains("ms after launch", lines[0]);
        // The frame that built the level and its first frame: how long the player waited.
        Assert.StartsWith("stats: scene 1 Level: 6 steady frames", lines[1]);
        Assert.EndsWith(", first frame 29 ms after the load was asked", lines[1]);
    }

    [Fact]
    public void The_main_threads_busy_time_is_the_median_of_the_steady_frames_and_left_out_when_unknown()
    {
        var host = new HeadlessHost(new BuildList()
            .Add(new SceneDefinition("Menu", s => s.Create("Camera")))
            .Add(new SceneDefinition("Level", s => s.Create("Car"))));
        var stats = new FrameStats(host.Runtime);
        host.LoadScene(0);
        // Three frames in a row hold each remainder of 3 once, so the steady values are 1, 4 and 2
        // in some order, whatever WarmUpFrames is. Their mean would be about 2.33, which tells the
        // median from an average.
        for (int i = 0; i < FrameStats.WarmUpFrames + 3; i++)
        {
            host.Frame();
            // A slow warm-up, then 1, 4 and 2 ms: the median is 2, whatever came first.
            stats.Add(5, 0, 0, i < FrameStats.WarmUpFrames ? 90 : (i % 3) switch { 0 => 1, 1 => 4, _ => 2 });
        }
        host.LoadScene(1);
        for (int i = 0; i < FrameStats.WarmUpFrames + 3; i++)
        {
            host.Frame();
            // No busy time is passed here, so this scene's line must leave the figure out instead
            // of printing a zero.
            stats.Add(5, 0, 0);
        }

        var lines = stats.Lines();
        Assert.Contains("physics 0.00 ms, main thread busy 2.00 ms, 0 draw calls", lines[0]);
        // The window's bench reads the last " p50 " of a line as the frame's: none may follow it.
        Assert.Equal(lines[0].IndexOf(" p50 ", StringComparison.Ordinal), lines[0].LastIndexOf(" p50 ", StringComparison.Ordinal));
        Assert.DoesNotContain("busy", lines[1]);
    }
}
