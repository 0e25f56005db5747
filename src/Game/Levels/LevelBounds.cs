using Kerbside.Engine.Core;

namespace Kerbside.Game.Levels;

/// <summary>
/// Keeps level data within what a town holds, so no file can stop the physics or stall loading:
/// everything lies within <see cref="Reach"/> of the town's centre, sizes are those of houses and
/// hills, and every list has a cap. Each repair is one log line; a start or a bay out of reach
/// makes the plain street.
/// </summary>
public static class LevelBounds
{
    /// <summary>Metres from (0, 0) on either axis that anything of a level may lie.</summary>
    public const float Reach = 5000f;
    /// <summary>Longest street network laid: pavements and ribbons are built piece by piece along it.</summary>
    public const float MaxRoadLength = 50_000f;
    public const float MaxBuildingSize = 500f;
    public const float MaxBuildingHeight = 300f;
    public const float MaxPropSize = 500f;
    public const float MaxHillRadius = 2000f;
    public const float MaxHeight = 500f;
    public const float MaxSpeedLimit = 60f;
    public const int MaxProps = 2000;
    public const int MaxCars = 200;
    public const int MaxRoads = 200;
    public const int MaxPoints = 1000;
    public const int MaxHills = 100;
    /// <summary>Pads flatten the ground under long hill streets, a few every 100 m of street; each costs a pass over the grid at load.</summary>
    public const int MaxPads = 400;

    /// <summary>Brings <paramref name="data"/> (already checked by <see cref="LevelCheck"/>) within bounds; may return the plain street.</summary>
    public static LevelData Apply(LevelData data, string source)
    {
        if (!Near(data.Start) || !Near(data.Bay))
        {
            Log.Error($"Level {source} has its start or bay more than {Reach:0} m out: using a plain street");
            return LevelCheck.Fallback();
        }
        data.Start[2] = Yaw(data.Start[2]);
        data.Bay[2] = Yaw(data.Bay[2]);

        data.Buildings = Keep(data.Buildings, MaxProps, "buildings", source, static b =>
            Near(b) && b[2] is > 0f and <= MaxBuildingSize && b[3] is > 0f and <= MaxBuildingSize && b[4] is > 0f and <= MaxBuildingHeight);
        data.Trees = Keep(data.Trees, MaxProps, "trees", source, Near);
        data.Lamps = Keep(data.Lamps, MaxProps, "lamps", source, Near);
        data.Cones = Keep(data.Cones, MaxProps, "cones", source, Near);
        data.Barriers = Keep(data.Barriers, MaxProps, "barriers", source, static b => Near(b) && b[3] is > 0f and <= MaxPropSize);
        data.Fences = Keep(data.Fences, MaxProps, "fences", source, static f => Near(f) && InReach(f[2]) && InReach(f[3]));
        data.ParkedCars = Keep(data.ParkedCars, MaxCars, "parked cars", source, Near);
        data.SnowBanks = Keep(data.SnowBanks, MaxProps, "snow banks", source, static s => Near(s) && s[2] is > 0f and <= MaxPropSize && s[3] is > 0f and <= MaxPropSize);
        data.Garages = Keep(data.Garages, MaxProps, "garages", source, static g => Near(g) && g[3] is > 0f and <= MaxPropSize && g[4] is > 0f and <= MaxPropSize);
        data.Lines = Keep(data.Lines, MaxProps, "lines", source, static l => Near(l) && InReach(l[2]) && InReach(l[3]));
        data.Route = Keep(data.Route, MaxPoints, "route points", source, static p => Near(p) && (p.Length < 3 || p[2] is >= 0f and <= MaxSpeedLimit));
        if (data.Route.Length < 2)
        {
            Log.Warning($"Level {source}: too little of the route is left; the autopilot heads straight for the bay");
            data.Route = [[data.Start[0], data.Start[1]], [data.Bay[0], data.Bay[1]]];
        }

        data.Roads = Roads(data.Roads, source);
        data.Traffic = Traffic(data.Traffic, source);
        if (data.Terrain is { } t)
        {
            if (!Near(t.Origin) || !InReach(t.Origin[0] + t.Size) || !InReach(t.Origin[1] + t.Size) || MathF.Abs(t.Base) > MaxHeight)
            {
                Log.Warning($"Level {source}: the hills reach past {Reach:0} m or {MaxHeight:0} m high; the ground is left flat");
                data.Terrain = null;
            }
            else
            {
                t.Hills = Keep(t.Hills, MaxHills, "hills", source, static h => Near(h) && h[2] is > 0f and <= MaxHillRadius && MathF.Abs(h[3]) <= MaxHeight);
                t.Pads = Keep(t.Pads, MaxPads, "pads", source, static p => Near(p) && MathF.Abs(p[2]) <= MaxHeight && p[3] is > 0f and <= MaxHillRadius);
            }
        }
        return data;
    }

    static bool InReach(float v) => v >= -Reach && v <= Reach;

    static bool Near(float[] p) => InReach(p[0]) && InReach(p[1]);

    /// <summary>Any finite yaw, brought into one turn so its sine and cosine keep their precision.</summary>
    static float Yaw(float degrees) => degrees % 360f;

    /// <summary>The entries that pass, up to the cap; one line for those out of bounds, one for those past the cap.</summary>
    static float[][] Keep(float[][] list, int cap, string what, string source, Func<float[], bool> fits)
    {
        int bad = 0;
        for (int i = 0; i < list.Length; i++)
            if (!fits(list[i])) bad++;
        if (bad == 0 && list.Length <= cap) return list;
        if (bad > 0) Log.Warning($"Level {source}: {bad} of the {what} are out of bounds or out of size and are left out");
        int good = list.Length - bad;
        if (good > cap) Log.Warning($"Level {source}: {good} {what} are more than a level holds; the first {cap} are kept");
        var kept = new float[Math.Min(good, cap)][];
        for (int i = 0, k = 0; i < list.Length && k < kept.Length; i++)
            if (fits(list[i])) kept[k++] = list[i];
        return kept;
    }

    static RoadSpec[] Roads(RoadSpec[] roads, string source)
    {
        if (roads.Length > MaxRoads)
        {
            Log.Warning($"Level {source}: {roads.Length} streets are more than a level holds; the first {MaxRoads} are kept");
            roads = roads[..MaxRoads];
        }
        var kept = new List<RoadSpec>(roads.Length);
        double length = 0;
        bool cut = false;
        foreach (var road in roads)
        {
            road.Points = Keep(road.Points, MaxPoints, "road points", source, Near);
            if (road.Points.Length < 2) continue;
            // Past the network's length the rest is left out: each metre costs pavement pieces.
            int end = 1;
            for (; end < road.Points.Length; end++)
            {
                double leg = Math.Sqrt(Sq(road.Points[end][0] - road.Points[end - 1][0]) + Sq(road.Points[end][1] - road.Points[end - 1][1]));
                if (length + leg > MaxRoadLength) break;
                length += leg;
            }
            if (end < road.Points.Length) cut = true;
            if (end < 2) break;
            if (end < road.Points.Length) road.Points = road.Points[..end];
            kept.Add(road);
            if (cut) break;
        }
        if (cut) Log.Warning($"Level {source}: the streets run longer than {MaxRoadLength / 1000f:0} km; the rest is left out");
        return kept.ToArray();
    }

    static double Sq(double v) => v * v;

    static TrafficSpec[] Traffic(TrafficSpec[] traffic, string source)
    {
        if (traffic.Length > MaxCars)
        {
            Log.Warning($"Level {source}: {traffic.Length} moving cars are more than a level holds; the first {MaxCars} are kept");
            traffic = traffic[..MaxCars];
        }
        var kept = new List<TrafficSpec>(traffic.Length);
        foreach (var car in traffic)
        {
            car.Path = Keep(car.Path, MaxPoints, "traffic path points", source, Near);
            if (car.Path.Length < 2) continue;
            // Far along a long path a float loses the car's metre; the same place a lap or so in.
            if (MathF.Abs(car.Offset) > 100_000f) car.Offset %= 100_000f;
            kept.Add(car);
        }
        if (kept.Count < traffic.Length) Log.Warning($"Level {source}: {traffic.Length - kept.Count} moving cars have no path left in bounds and are left out");
        return kept.ToArray();
    }
}
