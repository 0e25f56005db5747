/*
 * Starts the desktop game: parses the options, prepares the data folder, log, scene list, save
 * store and platform services, then hands them to a windowed or a headless run. Main owns those
 * resources, and its finally block saves and releases them, so both kinds of run must end by
 * returning or throwing rather than by the process being killed. That is why stop requests are
 * turned into a quit flag or a RequestQuit call.
 */
using System.Diagnostics;
using Kerbside.Desktop.TestScenes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;

namespace Kerbside.Desktop;

public static class Program
{
    /// <summary>
    /// Returns 2 when the arguments cannot be parsed, 0 after printing the version or help, and
    /// otherwise the code of the run itself. Those early exits come before any folder or store is
    /// opened, so they have nothing to clean up.
    /// </summary>
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("kerbside: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine("kerbside " + Kerbside.Game.GameVersion.Text);
            return 0;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        // Resolved against the current directory now, so a later change of directory cannot move
        // the picture.
        if (options.ScreenshotPath != null) options.ScreenshotPath = Path.GetFullPath(options.ScreenshotPath);
        // A benchmark without a frame count gets 300 frames; left at 0, a headless one would fall
        // through to the default of 600.
        if (options.BenchBoxes > 0 && options.Frames == 0) options.Frames = 300;

        var folder = RunFolder.Choose(options);
        string dataDir = folder.Path;
        FileLogSink? logFile = null;
        try
        {
            // If this fails the game still runs, only without a log file: logFile stays null,
            // which the cleanup at the end checks for.
            Directory.CreateDirectory(dataDir);
            logFile = new FileLogSink(Path.Combine(dataDir, "kerbside.log"));
            Log.AddSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Data folder {dataDir} cannot be used: {e.Message}");
        }
        folder.Announce();
        StartupProfile.Start(options);
        CastTable.GrowInBackground();

        // Must come before the scenes are made and the run starts, because the box count goes into
        // the benchmark scene and the size into the headless screen.
        OptionLimits.Apply(options);
        string assetsRoot = ResourceFolders.FindAssetsRoot(options.AssetsDir) ?? Path.Combine(AppContext.BaseDirectory, "assets");
        var scenes = options.BenchBoxes > 0 ? DesktopTestScenes.Bench(options.BenchBoxes)
            : options.TestStreet ? DesktopTestScenes.Create()
            : CreateBuildList(assetsRoot, options.Autopilot);
        // The list differs between benchmark, test street and game, so a scene number valid for
        // one may be missing from another.
        if (scenes.Get(options.Scene) == null)
        {
            Log.Error($"Scene {options.Scene} is not in the build list (0 to {scenes.Count - 1}); starting scene 0");
            options.Scene = 0;
        }

        var store = SqliteKeyValueStore.Open(DataFolder.StorePath(dataDir));
        var platform = PlatformServices.CreateDesktop(dataDir, new PlatformSettings { AssetsRoot = assetsRoot, PackageIdentifier = options.PackageId });
        try
        {
            return options.Headless
                ? RunHeadless(options, scenes, store, platform, assetsRoot)
                : RunWindow(options, scenes, store, platform, assetsRoot, dataDir);
        }
        finally
        {
            // Whatever ended the run, what the player earned is written down.
            store.Save();
            // The order matters from here on: the store is saved before it closes, the log sink is
            // detached before it is disposed so no later line reaches a closed file, and the
            // folder is discarded last, once the store and log inside it are closed.
            store.Dispose();
            platform.Dispose();
            if (logFile != null)
            {
                Log.RemoveSink(logFile);
                logFile.Dispose();
            }
            folder.Discard();
        }
    }

    /// <summary>The scenes the program plays, their levels read from the assets folder in use.</summary>
    static BuildList CreateBuildList(string assetsRoot, bool autopilot) =>
        Kerbside.Game.Scenes.GameScenes.Create(new Kerbside.Game.Levels.LevelLibrary(Path.Combine(assetsRoot, Kerbside.Game.Levels.LevelLibrary.FolderName)), autopilot);

    static int RunWindow(DesktopOptions options, BuildList scenes, IKeyValueStore store, PlatformServices platform, string assetsRoot, string dataDir)
    {
        var host = new DesktopHost(options, scenes, store, platform, assetsRoot, dataDir);
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the runtime would end the process on Ctrl+C, and Main's finally block
            // would not save.
            e.Cancel = true;
            host.RequestQuit();
        };
        // Asked to stop by the system (log-out, kill): leave the loop and save like a normal exit.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            host.RequestQuit();
        });
        // Sent when the controlling terminal closes. Both registrations last until this method
        // returns, so they cover the whole of the host's run.
        using var hangUp = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, c =>
        {
            c.Cancel = true;
            host.RequestQuit();
        });
        return host.Run();
    }

    static int RunHeadless(DesktopOptions options, BuildList scenes, IKeyValueStore store, PlatformServices platform, string assetsRoot)
    {
        if (options.ScreenshotPath != null) Log.Warning("No picture without a window: --screenshot is ignored with --headless");
        var host = new HeadlessHost(scenes, store, rethrow: false);
        GameServices.Install(host.Runtime, store, platform, assetsRoot, options);
        host.SetScreenSize(options.Width, options.Height);
        var stats = options.Stats ? new FrameStats(host.Runtime) : null;
        bool quit = false;
        // Ctrl+C only sets the flag; the loop below sees it once the current frame is finished.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            quit = true;
        };
        // The autopilot gets long enough for the longest level, and stops at the bay.
        int frames = options.Frames > 0 ? options.Frames : options.SoakMinutes > 0 ? int.MaxValue : options.Autopilot ? 60 * 400 : 600;
        host.Runtime.Scenes.Load(options.Scene);
        var clock = Stopwatch.StartNew();
        int ran = 0;
        // The car starts with the saved hearts.
        var report = new AutopilotReport(options.Scene, store.GetInt(Kerbside.Game.Keys.PlayerHearts, 0));
        // The frame limit is an explicit count if given, then practically endless for a soak, then
        // 60 * 400 = 24,000 for the autopilot, else 600. A quit request from the console or the
        // platform's device ends the loop sooner.
        while (ran < frames && !quit && !platform.Device.QuitRequested)
        {
            long frameStart = Stopwatch.GetTimestamp();
            host.Frame();
            stats?.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, 0, 0);
            ran++;
            // A soak keeps going after the autopilot has finished; a plain autopilot run stops
            // here, after the finishing frame has been counted.
            if (options.Autopilot && options.SoakMinutes == 0 && AutopilotReport.Finished) break;
        }
        if (options.Autopilot) report.Print(host.Runtime);
        clock.Stop();
        double ms = clock.Elapsed.TotalMilliseconds;
        // The invariant culture keeps a point as the decimal mark whatever the system's language.
        // As an example, 600 frames in 1500 ms give 600 * 1000 / 1500 = 400 frames a second; a
        // time of 0 prints 0 instead of dividing by it.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"headless: {ran} frames in {ms:F1} ms ({(ms > 0 ? ran * 1000.0 / ms : 0):F0} frames a second)"));
        if (stats != null)
            foreach (var line in stats.Lines()) Console.WriteLine(line);
        return 0;
    }
}
