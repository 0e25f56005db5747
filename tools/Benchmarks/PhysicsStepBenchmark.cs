/*
 * Times the car scene's physics step in two ways: as a BenchmarkDotNet benchmark, and as a
 * stopwatch report that also covers whole headless frames. Both start from the same driving car,
 * three seconds into its run. The pedal they press is static state, so each path releases it when
 * it ends.
 */
using BenchmarkDotNet.Attributes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Game;
using Kerbside.Game.Scenes.TestScenes;

namespace Kerbside.Benchmarks;

/// <summary>One physics step of the car test scene with the car driving in a circle.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmark
{
    HeadlessHost host = null!;
    PhysicsWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SilenceConsole();
        host = PhysicsStepTiming.DrivingCar();
        world = PhysicsWorld.Of(host.Runtime);
    }

    /// <summary>
    /// Steps the world directly, without a host frame, and each call carries on from the state the
    /// last one left.
    /// </summary>
    [Benchmark]
    public void Step() => world.Step(host.Runtime.Time.FixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup() => CarTrials.ReleasePedals();
}

/// <summary>A plain stopwatch over many steps: the median and the spread, and the managed allocation per step.</summary>
public static class PhysicsStepTiming
{
    /// <summary>
    /// Returns with the forward pedal still pressed, so the caller must call
    /// CarTrials.ReleasePedals when done.
    /// </summary>
    public static HeadlessHost DrivingCar()
    {
        var host = CarTrials.Start(CarSetup.CityCar());
        host.Input.Acceleration = new System.Numerics.Vector3(0.3f, 0f, -1f);
        CarControlScript.OnForwardClick = true;
        host.RunSeconds(3f);
        return host;
    }

    public static void Report()
    {
        var host = DrivingCar();
        var world = PhysicsWorld.Of(host.Runtime);
        float dt = host.Runtime.Time.FixedDeltaTime;
        // Untimed steps first, so that JIT work weighs less on the figures.
        for (int i = 0; i < 2000; i++) world.Step(dt);
        const int Steps = 20000;
        // Both arrays and the timings object are created before the allocation counter is read,
        // which keeps their bytes out of the per-step figure.
        var ticks = new long[Steps];
        var engine = new long[Steps];
        world.Timings = new PhysicsTimings();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            world.Step(dt);
            ticks[i] = world.LastStepTicks;
            engine[i] = world.LastEngineStepTicks;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        world.Timings = null;
        // Sorting turns a percentile into an index: p99 of 20000 steps is element 19800. The
        // arrays are sorted separately, so the two medians may come from different steps.
        Array.Sort(ticks);
        Array.Sort(engine);
        double us(long t) => t * 1e6 / System.Diagnostics.Stopwatch.Frequency;
        Console.WriteLine($"physics step of the car test scene ({world.BodyCount} body, {world.StandingColliderCount} standing colliders, {world.Wheels.Count} wheels)");
        Console.WriteLine($"whole step: median {us(ticks[Steps / 2]):F1} µs   p90 {us(ticks[Steps * 9 / 10]):F1} µs   p99 {us(ticks[Steps * 99 / 100]):F1} µs");
        Console.WriteLine($"of it Jitter2's step: median {us(engine[Steps / 2]):F1} µs");
        Console.WriteLine($"managed allocation {allocated / (double)Steps:F1} bytes per step");

        // Whole headless frames (60 Hz, one or two physics steps each), the car's scripts included.
        const int Frames = 6000;
        before = GC.GetAllocatedBytesForCurrentThread();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) host.Frame();
        // Only the total is taken here, so frames get a mean and no percentiles.
        long frameTicks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"headless frame: mean {us(frameTicks) / Frames:F1} µs, {allocated / (double)Frames:F1} bytes allocated per frame");
        CarTrials.ReleasePedals();
    }
}
