using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Physics;

namespace Kerbside.Benchmarks;

/// <summary>
/// Each timed frame's physics broken into its parts (from the world's timings), beside the bare
/// world's step and rays of the same frame; printed as medians, like the frame figures.
/// </summary>
sealed class PhysicsParts(PhysicsTimings timings)
{
    static readonly string[] Names =
        ["sync", "terrain", "wheels", "their rays", "engine", "write-back", "notify", "game rays", "| bare step", "bare rays"];

    readonly List<double>[] frames = Array.ConvertAll(Names, _ => new List<double>(4096));
    readonly long[] seen = new long[8];

    /// <summary>Takes the frame just played: what its parts cost since the last one.</summary>
    public void Add(long bareStepTicks, long bareRayTicks)
    {
        Span<long> now =
        [
            timings.Sync, timings.Terrain, timings.Wheels - timings.WheelRays, timings.WheelRays,
            timings.Engine, timings.WriteBack, timings.Notify, timings.Rays,
        ];
        for (int i = 0; i < now.Length; i++)
        {
            frames[i].Add(Us(now[i] - seen[i]));
            seen[i] = now[i];
        }
        frames[8].Add(Us(bareStepTicks));
        frames[9].Add(Us(bareRayTicks));
    }

    public string Line(int standingColliders)
    {
        var line = new System.Text.StringBuilder("       physics p50 µs a frame:");
        for (int i = 0; i < Names.Length; i++)
            line.Append(CultureInfo.InvariantCulture, $" {Names[i]} {Median(frames[i]):F1}");
        line.Append(CultureInfo.InvariantCulture, $"; {standingColliders} standing colliders");
        return line.ToString();
    }

    static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
