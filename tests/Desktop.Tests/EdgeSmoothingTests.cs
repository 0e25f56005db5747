/*
 * Checks when the anti-aliasing setting is passed on to the view. Start connects the game's
 * settings and an EdgeSmoothing to a list that records each value given to the callback. The tests
 * change settings, call Update once for each pretended frame and compare the whole list, so a
 * repeated or missing call fails just as a wrong value does.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game;

namespace Kerbside.Desktop.Tests;

public class EdgeSmoothingTests
{
    /// <summary>
    /// The caller has to dispose the returned Platform. Passed is filled by the callback, in the
    /// order of the calls.
    /// </summary>
    static (GameSettings Settings, EdgeSmoothing Edges, List<bool> Passed, PlatformServices Platform) Start(IKeyValueStore store, params string[] args)
    {
        var options = DesktopOptions.Parse(args, out _)!;
        var runtime = new Runtime(new BuildList());
        var platform = PlatformServices.CreateTest();
        GameServices.Install(runtime, store, platform, AppContext.BaseDirectory, options);
        var passed = new List<bool>();
        var settings = GameSettings.Of(runtime);
        return (settings, new EdgeSmoothing(settings, options, passed.Add), passed, platform);
    }

    [Theory]
    // stored value (null: none), --no-msaa, what the first frame passes on
    [InlineData(null, false, true)]
    [InlineData("0", false, false)]
    [InlineData("1", false, true)]
    [InlineData("sharp", false, true)]
    [InlineData("1", true, false)]
    public void The_first_frame_smooths_edges_as_the_saved_setting_says(string? stored, bool noMsaa, bool first)
    {
        var store = new MemoryKeyValueStore();
        // Numbers are stored as an int and other text as a string, so "sharp" leaves a value of
        // the wrong type under the key; the result must then be the same as with nothing stored.
        if (int.TryParse(stored, out int n)) store.SetInt(SettingKeys.Msaa, n);
        else if (stored != null) store.SetString(SettingKeys.Msaa, stored);
        var (_, edges, passed, platform) = Start(store, noMsaa ? ["--no-msaa"] : []);
        using var _p = platform;
        edges.Update();
        // The value has not changed since the first frame, so this call must add no second entry.
        edges.Update();
        Assert.Equal([first], passed);
    }

    [Fact]
    public void Switching_anti_aliasing_reaches_the_view_on_the_next_frame()
    {
        var (settings, edges, passed, platform) = Start(new MemoryKeyValueStore());
        using var _p = platform;
        edges.Update();
        settings.Set(Setting.Msaa, 0);
        edges.Update();
        settings.Set(Setting.Msaa, 1);
        edges.Update();
        // Another setting's change passes nothing on.
        settings.Set(Setting.Quality, 0);
        edges.Update();
        Assert.Equal([true, false, true], passed);
    }

    [Fact]
    public void With_no_msaa_on_the_command_line_the_switch_stays_off_and_says_why_once()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var (settings, edges, passed, platform) = Start(new MemoryKeyValueStore(), "--no-msaa");
            using var _p = platform;
            edges.Update();
            settings.Set(Setting.Msaa, 0);
            edges.Update();
            settings.Set(Setting.Msaa, 1);
            edges.Update();
            settings.Set(Setting.Quality, 1);
            edges.Update();
            // Four updates leave one entry, from the first frame, although the setting went to 0
            // and back to 1.
            Assert.Equal([false], passed);
            Assert.Equal(1, log.Count("Anti-aliasing stays off: the game was started with --no-msaa"));
        }
        finally
        {
            // The sink was added to the shared Log, so it is taken out even when an assertion
            // throws.
            Log.RemoveSink(log);
        }
    }
}
