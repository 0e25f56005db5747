using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;

namespace Kerbside.Desktop;

/// <summary>
/// --soak MINUTES: every scene of the build list in turn, a few seconds each, round and round;
/// after each lap the resident memory and the managed heap (after a full collection) go to the
/// console, so anything kept per scene load shows as a line that keeps rising. When the time is up
/// the game quits with the first and the last lap side by side.
/// </summary>
sealed class SoakLaps : IRuntimeSystem
{
    /// <summary>Seconds (and at least frames) each scene plays before the next one loads.</summary>
    public const double SecondsPerScene = 2.5;
    public const int LeastFramesPerScene = 10;

    readonly Runtime runtime;
    readonly TimeSpan length;
    readonly Stopwatch clock = Stopwatch.StartNew();
    int scene;
    int frames;
    TimeSpan sceneStarted;
    int lap;
    double firstLapMegabytes;
    double lastLapMegabytes;

    SoakLaps(Runtime runtime, double minutes)
    {
        this.runtime = runtime;
        length = TimeSpan.FromMinutes(minutes);
    }

    public static void Install(Runtime runtime, double minutes) => runtime.AddSystem(new SoakLaps(runtime, minutes));

    public void OnFrameStage(FrameStage stage)
    {
        if (stage != FrameStage.EndOfFrame || ++frames < LeastFramesPerScene || (clock.Elapsed - sceneStarted).TotalSeconds < SecondsPerScene) return;
        frames = 0;
        sceneStarted = clock.Elapsed;
        // A lap is every scene once, the menus included: each load builds its town afresh.
        scene = (scene + 1) % runtime.Scenes.BuildList.Count;
        if (scene == 0) Lap();
        if (clock.Elapsed >= length)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"soak: {lap} laps in {clock.Elapsed.TotalMinutes:F1} min; resident {firstLapMegabytes:F1} MB after the first lap, {lastLapMegabytes:F1} MB after the last ({Change():+0.0;-0.0}%)"));
            runtime.Service<IDeviceServices>().Quit();
            return;
        }
        runtime.Scenes.Load(scene);
    }

    void Lap()
    {
        lap++;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        double resident = Environment.WorkingSet / 1048576.0;
        double managed = GC.GetTotalMemory(false) / 1048576.0;
        if (lap == 1) firstLapMegabytes = resident;
        lastLapMegabytes = resident;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: lap {lap} at {clock.Elapsed.TotalMinutes:F1} min: resident {resident:F1} MB, managed heap {managed:F1} MB"));
    }

    double Change() => firstLapMegabytes > 0 ? (lastLapMegabytes - firstLapMegabytes) / firstLapMegabytes * 100.0 : 0.0;
}
