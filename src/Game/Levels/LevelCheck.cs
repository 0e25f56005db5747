/*
 * Replaces nulls, drops malformed entries from a level's lists and discards terrain that cannot be
 * built, so later code can index the required numbers directly. Repair edits the object it is
 * given and passes each list of number arrays through Entries, which puts every entry to Fits.
 * Only an unusable start or bay makes it give up and return a new level from Fallback.
 * LevelBounds.Apply needs this to have run first, since it reads entries by index without null or
 * length checks.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Levels;

/// <summary>
/// Makes level data safe to build: entries with too few or unreadable numbers are dropped with a
/// log line, a missing route becomes the straight way from the start to the bay, and data without
/// a start or a bay becomes the plain street.
/// </summary>
public static class LevelCheck
{
    /// <summary>A straight street 30 m long with the bay at its end.</summary>
    public static LevelData Fallback() => new()
    {
        Name = "Plain street",
        Start = [0f, 0f, 0f],
        Bay = [0f, 30f, 0f],
        Roads = [new RoadSpec { Width = 9f, Points = [[0f, -20f], [0f, 50f]] }],
        Route = [[0f, 0f], [0f, 30f]],
    };

    public static LevelData Repair(LevelData data, string source)
    {
        // Tested before anything is changed, because the substitute route at the end reads both
        // arrays by index.
        if (!Fits(data.Start, 3) || !Fits(data.Bay, 3))
        {
            Log.Error($"Level {source} has no usable start or bay: using a plain street");
            return Fallback();
        }
        data.Name ??= "";
        data.Weather = data.Weather == "snow" ? "snow" : "rain";
        data.Sky ??= "day";
        // Each count is the shortest entry kept; numbers past it are optional, so a building
        // passes with 5 and no yaw or style.
        data.Buildings = Entries(data.Buildings, 5, "buildings", source);
        data.Trees = Entries(data.Trees, 2, "trees", source);
        data.Lamps = Entries(data.Lamps, 2, "lamps", source);
        data.Cones = Entries(data.Cones, 2, "cones", source);
        data.Barriers = Entries(data.Barriers, 4, "barriers", source);
        data.Fences = Entries(data.Fences, 4, "fences", source);
        data.ParkedCars = Entries(data.ParkedCars, 3, "parked cars", source);
        data.SnowBanks = Entries(data.SnowBanks, 4, "snow banks", source);
        data.Garages = Entries(data.Garages, 5, "garages", source);
        data.Lines = Entries(data.Lines, 4, "lines", source);
        data.Task ??= "bay";
        data.Route = Entries(data.Route, 2, "route", source);

        var roads = new List<RoadSpec>();
        foreach (var road in data.Roads ?? [])
        {
            if (road == null) continue;
            // Filtered before the length test: three points with one unreadable still leave a road
            // of two.
            road.Points = Entries(road.Points, 2, "road points", source);
            if (road.Points.Length >= 2 && road.Width is > 0.5f and < 100f) roads.Add(road);
            else Log.Warning($"Level {source}: a road without two points or a sensible width is left out");
        }
        data.Roads = roads.ToArray();

        var traffic = new List<TrafficSpec>();
        foreach (var car in data.Traffic ?? [])
        {
            if (car == null) continue;
            // NaN and infinity fail the speed's range by themselves; the offset has no range, so
            // it gets its own finite test.
            car.Path = Entries(car.Path, 2, "traffic path", source);
            if (car.Path.Length >= 2 && car.Speed is > 0f and < 60f && float.IsFinite(car.Offset)) traffic.Add(car);
            else Log.Warning($"Level {source}: a moving car without a path or a sensible speed is left out");
        }
        data.Traffic = traffic.ToArray();

        if (data.Terrain is { } t)
        {
            // The ratio caps the grid at 600 cells a side: a size of 4000 passes with cells of 8
            // (500) but not of 5 (800).
            bool usable = Fits(t.Origin, 2) && t.Cell is >= 0.5f and <= 50f && t.Size is > 1f and <= 4000f
                && t.Size / t.Cell <= 600f && float.IsFinite(t.Base);
            if (usable)
            {
                t.Hills = Entries(t.Hills, 4, "hills", source);
                t.Pads = Entries(t.Pads, 4, "pads", source);
            }
            else
            {
                Log.Warning($"Level {source}: the hills do not add up; the ground is left flat");
                data.Terrain = null;
            }
        }

        if (data.Route.Length < 2)
        {
            Log.Warning($"Level {source}: no route; the autopilot heads straight for the bay");
            data.Route = [[data.Start[0], data.Start[1]], [data.Bay[0], data.Bay[1]]];
        }
        return data;
    }

    /// <summary>
    /// Tests all the numbers, not just the required ones, so a route point with an infinite speed
    /// limit is dropped whole.
    /// </summary>
    static bool Fits(float[]? entry, int count)
    {
        if (entry == null || entry.Length < count) return false;
        for (int i = 0; i < entry.Length; i++)
            if (!float.IsFinite(entry[i])) return false;
        return true;
    }

    /// <summary>
    /// Counts first, so an intact list comes back as the same array with no log line; otherwise the
    /// survivors keep their order. A null list becomes empty silently.
    /// </summary>
    static float[][] Entries(float[][]? list, int count, string what, string source)
    {
        if (list == null) return [];
        int good = 0;
        for (int i = 0; i < list.Length; i++)
            if (Fits(list[i], count)) good++;
        if (good == list.Length) return list;
        Log.Warning($"Level {source}: {list.Length - good} of the {what} lack numbers and are left out");
        var kept = new float[good][];
        int k = 0;
        for (int i = 0; i < list.Length; i++)
            if (Fits(list[i], count)) kept[k++] = list[i];
        return kept;
    }
}
