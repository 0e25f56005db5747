using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;

namespace Kerbside.Benchmarks;

/// <summary>
/// Real levels headless at 60 frames a second with the autopilot driving: after a warm-up, every
/// frame is timed, and beside it a bare Jitter2 world of the same bodies takes the frame's poses and
/// does the frame's steps and casts the frame's rays. Prints both and their ratio, per level.
/// </summary>
static class LevelBenchmark
{
    const int WarmUpFrames = 60;
    const int MostFrames = 60 * 300;
    const double WarmUpSeconds = 3;
    const int MostWarmUpRuns = 50;

    /// <summary>What to time besides the frames; <paramref name="Repeat"/> timed runs a level, the median shown.</summary>
    public readonly record struct Options(bool Profile = false, bool Cold = false, bool PhysicsParts = false, int Repeat = 1);

    public static void Run(IReadOnlyList<int> scenes, Options options)
    {
        bool profile = options.Profile, physicsParts = options.PhysicsParts;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("scene  frames  level frame p50 / mean  bare Jitter2 p50 / mean  ratio p50 / mean  physics share  bytes a frame  autopilot");
        foreach (int scene in scenes)
        {
            // The same run untimed first, again and again for a few seconds: the figures are of code the
            // JIT has settled (its faster tier comes only after many calls), as in a game played for a
            // while, for the level and the bare world alike.
            long warmUntil = Stopwatch.GetTimestamp() + (long)(WarmUpSeconds * Stopwatch.Frequency);
            for (int pass = 0; !options.Cold && pass < MostWarmUpRuns && (pass == 0 || Stopwatch.GetTimestamp() < warmUntil); pass++)
                Play(scene, profile, physicsParts, print: false);
            // On a busy machine one run's ratio wanders: of several, the one with the middle ratio is shown.
            var runs = new List<Figures>();
            for (int i = 0; i < Math.Max(options.Repeat, 1); i++) runs.Add(Play(scene, profile, physicsParts, print: i == 0));
            runs.Sort(static (a, b) => (a.LevelP50 / a.BareP50).CompareTo(b.LevelP50 / b.BareP50));
            var r = runs[runs.Count / 2];
            Console.WriteLine(string.Create(c,
                $"{scene,5}  {r.Frames,6}  {r.LevelP50,8:F3} / {r.LevelMean:F3} ms  {r.BareP50,10:F3} / {r.BareMean:F3} ms     {r.LevelP50 / r.BareP50,5:F2} / {r.LevelMean / r.BareMean:F2}     {r.PhysicsShare,8:P0}  {r.BytesPerFrame,10:F1}     {r.Result}"));
            if (r.Parts != null) Console.WriteLine(r.Parts);
            Console.WriteLine(string.Create(c, $"       ({r.Bodies} bodies, {r.Rays} rays a frame, {r.Triangles} terrain triangles, of them {r.LiveTriangles} in the level's broad phase at the end)"));
        }
    }

    readonly record struct Figures(int Frames, double LevelP50, double LevelMean, double BareP50, double BareMean, double PhysicsShare,
        double BytesPerFrame, string Result, int Bodies, int Rays, int Triangles, int LiveTriangles, string? Parts);

    static Figures Play(int scene, bool profile, bool physicsParts, bool print)
    {
        FreshRun();
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.PlayerHearts, 3);
        store.SetInt(Keys.Controls, 0);
        var host = new HeadlessHost(GameScenes.Create(LevelLibrary.FromAssets(), autopilot: true), store, rethrow: false) { FrameDelta = 1f / 60f };
        host.SetScreenSize(1280, 720);
        PlatformServices.CreateTest().Register(host.Runtime);
        host.LoadScene(scene);
        for (int i = 0; i < WarmUpFrames && !Finished(host); i++) host.Frame();

        var physics = PhysicsWorld.Of(host.Runtime);
        var bare = new BareWorld(physics);
        var rays = new List<(System.Numerics.Vector3, System.Numerics.Vector3, float)>(256);
        physics.RayLog = rays;
        var timings = physicsParts ? new PhysicsTimings() : null;
        physics.Timings = timings;
        var parts = timings == null ? null : new PhysicsParts(timings);
        long rayCount = 0;
        float dt = host.Runtime.Time.FixedDeltaTime;
        var level = new List<double>();
        var plain = new List<double>();
        long physicsTicks = 0, frameTicks = 0;
        long allocated = 0;
        int allocationFrames = 0;
        var breakdown = profile ? new Kerbside.Engine.Core.FrameProfile() : null;
        host.Runtime.Profile = breakdown;
        for (int frame = 0; frame < MostFrames && !Finished(host); frame++)
        {
            long steps = physics.StepCount, stepTicks = physics.TotalStepTicks;
            rays.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Frame();
            long ticks = Stopwatch.GetTimestamp() - start;
            // Every frame counts: a one-off growth the first time something happens is bytes in that frame.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            allocationFrames++;
            frameTicks += ticks;
            physicsTicks += physics.TotalStepTicks - stepTicks;
            level.Add(Ms(ticks));

            bare.TakePoses();
            start = Stopwatch.GetTimestamp();
            for (long s = physics.StepCount - steps; s > 0; s--) bare.Step(dt);
            long stepped = Stopwatch.GetTimestamp();
            bare.Cast(rays);
            parts?.Add(stepped - start, Stopwatch.GetTimestamp() - stepped);
            rayCount += rays.Count;
            plain.Add(Ms(Stopwatch.GetTimestamp() - start));
        }
        host.Runtime.Profile = null;
        if (breakdown != null && print) PrintBreakdown(breakdown, level.Count, frameTicks);
        physics.Timings = null;
        var ground = Terrain.ActiveIn(host.Runtime)?.ground;
        string result = LoadNextLevel.recentScore is { } time
            ? $"time {time} stars {StarThresholds.Rate(scene, float.Parse(time, CultureInfo.InvariantCulture))}"
            : "not finished";
        return new Figures(level.Count, Median(level), level.Average(), Median(plain), plain.Average(),
            (double)physicsTicks / Math.Max(frameTicks, 1), (double)allocated / Math.Max(allocationFrames, 1), result,
            bare.BodyCount, (int)(rayCount / Math.Max(level.Count, 1)), ground?.TriangleCount ?? 0, ground?.LiveCount ?? 0, parts?.Line(physics.StandingColliderCount));
    }

    /// <summary>Microseconds a frame per behaviour class and moment, engine part and stage, loop part.</summary>
    static void PrintBreakdown(Kerbside.Engine.Core.FrameProfile profile, int frames, long frameTicks)
    {
        var c = CultureInfo.InvariantCulture;
        double total = Ms(frameTicks) * 1000.0 / Math.Max(frames, 1), counted = 0;
        foreach (var (name, ms) in profile.Totals())
        {
            double us = ms * 1000.0 / Math.Max(frames, 1);
            counted += us;
            if (us >= 0.05) Console.WriteLine(string.Create(c, $"         {us,7:F2} us  {name}"));
        }
        Console.WriteLine(string.Create(c, $"         {total - counted,7:F2} us  (the rest of the frame loop, of {total:F2} us a frame)"));
    }

    static bool Finished(HeadlessHost host) => LoadNextLevel.recentScore != null || host.Runtime.Time.TimeScale <= 0f;

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>The class-wide level state as a fresh start of the program has it.</summary>
    static void FreshRun()
    {
        CarControlScript.OnForwardClick = CarControlScript.OnBreakClick = CarControlScript.OnBackwardClick = false;
        Steering.angle = 0f;
        InGame.Controls = null;
        InGame.RunOnce = false;
        InGame.EnableControls = false;
        HealthScript.Lifes = 20;
        HealthScript.QuickRepairCar = false;
        LoadNextLevel.isLevelFinished = false;
        LoadNextLevel.recentScore = null;
        LoadNextLevel.currentScore = 0f;
        ScoreCounter.highestScore = ScoreCounter.startTime = ScoreCounter.seconds = 0f;
        ScoreCounter.minutes = 0;
    }
}
