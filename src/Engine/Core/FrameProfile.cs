using System.Diagnostics;

namespace Kerbside.Engine.Core;

/// <summary>
/// Where a frame's time goes, for the benchmarks: stopwatch ticks per behaviour class and moment,
/// per engine part and stage, and per part of the frame loop. Off (null on the runtime) in the game.
/// </summary>
public sealed class FrameProfile
{
    readonly Dictionary<(Type Kind, string Moment), long> ticks = [];

    internal void Add(Type kind, string moment, long elapsed)
    {
        ticks.TryGetValue((kind, moment), out long sum);
        ticks[(kind, moment)] = sum + elapsed;
    }

    internal static long Now => Stopwatch.GetTimestamp();

    public void Clear() => ticks.Clear();

    /// <summary>Every entry with its total in milliseconds, the largest first.</summary>
    public List<(string Name, double Milliseconds)> Totals()
    {
        var list = new List<(string, double)>(ticks.Count);
        foreach (var (key, sum) in ticks) list.Add(($"{key.Kind.Name}.{key.Moment}", sum * 1000.0 / Stopwatch.Frequency));
        list.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }
}
