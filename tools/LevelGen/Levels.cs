using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Levels;

namespace Kerbside.Tools.LevelGen;

/// <summary>
/// Every level in a few lines: where the drive goes (a start and the legs of its streets, each
/// leg a length and then a turn of 90 degrees right (+1) or left (-1)), and the task at its end.
/// Scenes 25 to 29 lie on snowy hills and start at their restart poses, so a repair puts the car
/// back on its road.
/// </summary>
public static class LevelFiles
{
    public static IEnumerable<(string Name, string Text)> Build()
    {
        for (int scene = 2; scene <= 34; scene++)
            yield return (LevelLibrary.FileName(scene), LevelWriter.Write(Make(scene)));
    }

    /// <summary>The legs: length, turn, length, turn, ..., last length.</summary>
    static float[] L(params float[] legs) => legs;

    public static LevelData Make(int scene) => scene switch
    {
        2 => Town(scene, "bay", L(4), k => Tasks.EndBay(k, k.End, false)),
        3 => Town(scene, "bay", L(4), k => Tasks.EndBay(k, k.End, true), sky: "overcast"),
        4 => Town(scene, "reverse-bay", L(1), k => Tasks.ReverseLane(k, k.End, 8f)),
        5 => Town(scene, "angled", L(2), k => Tasks.Angled(k, k.End, 16f, 45f)),
        6 => Town(scene, "bay", L(2), k => Tasks.SideBay(k, k.End, 16f, false, 1), sky: "dusk"),
        7 => Town(scene, "parallel", L(60, 1, 40), k => Tasks.Parallel(k, k.End, 20f, 7.6f)),
        8 => Town(scene, "garage", L(45), k => Tasks.Garage(k, k.End, 18f, false), sky: "overcast"),
        9 => Town(scene, "reverse-bay", L(10), k => Tasks.SideBay(k, k.End, 20f, true, 1)),
        10 => Town(scene, "gate", L(40), k => Tasks.Gate(k, k.End, 3.3f), sky: "dusk"),
        11 => Town(scene, "car-park", L(40), k => Tasks.CarPark(k, k.End, 4, false, 0.5f)),
        12 => Town(scene, "parallel", L(80, -1, 60, 1, 40), k => Tasks.Parallel(k, k.End, 20f, 7.4f), sky: "overcast"),
        13 => Town(scene, "garage", L(90, 1, 90, -1, 50), k => Tasks.Garage(k, k.End, 20f, true)),
        14 => Town(scene, "angled", L(60, 1, 40), k => Tasks.Angled(k, k.End, 18f, 60f), sky: "dusk"),
        15 => Town(scene, "reverse-bay", L(1), k => Tasks.ReverseLane(k, k.End, 14f)),
        16 => Town(scene, "reverse-bay", L(6), k => Tasks.SideBay(k, k.End, 18f, true, 2), sky: "overcast"),
        17 => Town(scene, "car-park", L(80, 1, 40), k => Tasks.CarPark(k, k.End, 3, true, 0.7f)),
        18 => Town(scene, "parallel", L(90, 1, 70, -1, 30), k => Tasks.Parallel(k, k.End, 20f, 7.2f), sky: "dusk"),
        19 => Town(scene, "garage", L(150, -1, 120, 1, 120, 1, 80), k => Tasks.Garage(k, k.End, 20f, false)),
        20 => Town(scene, "gate", L(100, 1, 80, -1, 40), k => Tasks.Gate(k, k.End, 3.1f), sky: "overcast"),
        21 => Town(scene, "parallel", L(8), k => Tasks.Parallel(k, k.End, 18f, 7.6f)),
        22 => Town(scene, "angled", L(30), k => Tasks.Angled(k, k.End, 16f, 45f), sky: "dusk"),
        23 => Town(scene, "car-park", L(160, 1, 150, -1, 140, 1, 60), k => Tasks.CarPark(k, k.End, 5, false, 0.8f), sky: "overcast"),
        24 => Town(scene, "reverse-bay", L(180, -1, 140, 1, 140, -1, 60), k => Tasks.SideBay(k, k.End, 20f, true, 2)),
        25 => Snow(scene, "bay", L(120, 1, 130, -1, 120, 1, 60), 5f, k => Tasks.SideBay(k, k.End, 18f, false, 2)),
        26 => Snow(scene, "garage", L(140, -1, 130, 1, 110, -1, 50), 6f, k => Tasks.Garage(k, k.End, 20f, false)),
        27 => Snow(scene, "reverse-bay", L(90, 1, 70, 1, 30), 4f, k => Tasks.SideBay(k, k.End, 18f, true, 1)),
        28 => Snow(scene, "parallel", L(200, 1, 160, -1, 180, 1, 120, -1, 60), 7f, k => Tasks.Parallel(k, k.End, 20f, 7.6f)),
        29 => Snow(scene, "car-park", L(260, -1, 200, 1, 240, -1, 220, 1, 200, -1, 80), 8f, k => Tasks.CarPark(k, k.End, 4, false, 0.6f)),
        30 => Town(scene, "garage", L(200, 1, 140, -1, 140, 1, 60), k => Tasks.Garage(k, k.End, 20f, true), sky: "dusk"),
        31 => Town(scene, "gate", L(110, -1, 90, 1, 60, 1, 40), k => Tasks.Gate(k, k.End, 3f), sky: "overcast"),
        32 => Town(scene, "car-park", L(260, 1, 220, -1, 220, 1, 200, -1, 120), k => Tasks.CarPark(k, k.End, 5, true, 0.85f)),
        33 => Town(scene, "parallel", L(160, -1, 140, 1, 120, -1, 50), k => Tasks.Parallel(k, k.End, 20f, 7.2f), sky: "dusk"),
        34 => Town(scene, "angled", L(170, 1, 150, -1, 130, 1, 50), k => Tasks.Angled(k, k.End, 18f, 60f), sky: "overcast"),
        _ => throw new ArgumentOutOfRangeException(nameof(scene)),
    };

    /// <summary>A level in town: the streets of the legs from the origin northward, then the task.</summary>
    static LevelData Town(int scene, string task, float[] legs, Action<TaskKit> lay, string sky = "day")
    {
        var k = new TaskKit(scene);
        k.Level.Name = $"Level {scene - 1}";
        k.Level.Task = task;
        k.Level.Weather = "rain";
        k.Level.Sky = sky;
        k.Drive(Vector2.Zero, 0f, legs);
        lay(k);
        k.SideStreets();
        k.Dress();
        return k.Finish();
    }

    /// <summary>
    /// A level on snowy hills from the scene's restart pose: its streets climb and fall along the
    /// legs (up to <paramref name="rise"/> metres) and lie level again at the task.
    /// </summary>
    static LevelData Snow(int scene, string task, float[] legs, float rise, Action<TaskKit> lay)
    {
        HealthScript.TryGetRestartPose(scene, out var pose, out var angles);
        var k = new TaskKit(scene);
        k.Level.Name = $"Level {scene - 1}";
        k.Level.Task = task;
        k.Level.Weather = "snow";
        k.Level.Sky = "overcast";
        float ground = pose.Y - Kerbside.Game.Scenes.TestScenes.CarTestScene.RideHeight - 0.05f;
        k.Terrain = new TerrainSpec { Base = ground - 1f };
        k.Drive(new Vector2(pose.X, pose.Z), angles.Y, legs);
        lay(k);
        k.Dress();
        k.Shape(ground, rise);
        return k.Finish();
    }
}

/// <summary>A kit that also knows where the drive of the level ends, for the task to start from.</summary>
public sealed class TaskKit(int seed) : Kit(seed)
{
    public Frame End { get; private set; }
    readonly List<Vector2> drive = [];

    /// <summary>Streets along the legs from a start; the route runs along their middles.</summary>
    public void Drive(Vector2 start, float yaw, float[] legs)
    {
        var p = start;
        float heading = yaw;
        drive.Add(p);
        for (int i = 0; i < legs.Length; i += 2)
        {
            p += new Frame(p, heading).Forward * legs[i];
            drive.Add(p);
            if (i + 1 < legs.Length) heading = Frame.Norm(heading + 90f * legs[i + 1]);
        }
        Start(start, yaw);
        Road(Hilly ? 9f : 10f, [new Frame(start, yaw).P(0f, -8f), .. drive]);
        for (int i = 0; i < drive.Count - 1; i++) Way(drive[i]);
        End = new Frame(drive[^1], heading);
    }

    /// <summary>
    /// Short side streets off the middle of the drive's longer legs, each with a car driving up
    /// and down it: the town moves, and no moving car crosses the drive or comes near the task.
    /// </summary>
    public void SideStreets()
    {
        const float width = 7f, length = 30f, main = 10f;
        for (int i = 1; i < drive.Count; i++)
        {
            var a = drive[i - 1];
            var b = drive[i];
            float leg = Vector2.Distance(a, b);
            if (leg < 50f) continue;
            var frame = new Frame(a, MathF.Atan2(b.X - a.X, b.Y - a.Y) * 180f / MathF.PI);
            int side = Rng.Next(2) == 0 ? -1 : 1;
            float along = leg * (0.35f + 0.3f * (float)Rng.NextDouble());
            var mouth = frame.P(side * main / 2f, along);
            var end = frame.P(side * (main / 2f + length), along);
            if (!Free(frame, side, along, main / 2f + 4f, main / 2f + length + 4f)) continue;
            var stub = new Frame(mouth, frame.Turn(90f * side));
            Road(width, mouth, end);
            // The car keeps to its own side and turns round short of both ends.
            var from = stub.P(1.6f, 8f);
            var to = stub.P(1.6f, length - 5f);
            Traffic.Add(new TrafficSpec
            {
                Speed = 4.5f + (float)Rng.NextDouble() * 2.5f,
                Offset = (float)Rng.NextDouble() * 15f,
                PingPong = true,
                Colour = Rng.Next(6),
                Path = [N(from), N(to)],
            });
        }
    }

    /// <summary>Whether the strip r0..r1 metres to one side of a leg, 8 m wide, touches no street or task.</summary>
    bool Free(Frame leg, int side, float along, float r0, float r1)
    {
        for (float r = r0; r <= r1; r += 2f)
            for (float f = -4f; f <= 4f; f += 2f)
            {
                var p = leg.P(side * r, along + f);
                if (OnRoad(p, 3f)) return false;
                foreach (var area in KeepClear)
                    if (area.Contains(p, 6f)) return false;
            }
        return true;
    }

    /// <summary>The hills: the drive's streets rise and fall smoothly, the start and the task lie at <paramref name="level"/>.</summary>
    public void Shape(float level, float rise)
    {
        var t = Terrain!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var road in Roads)
            foreach (var q in road.Points)
            {
                min = Vector2.Min(min, new Vector2(q[0], q[1]));
                max = Vector2.Max(max, new Vector2(q[0], q[1]));
            }
        float size = MathF.Ceiling((MathF.Max(max.X - min.X, max.Y - min.Y) + 120f) / 4f) * 4f;
        var centre = (min + max) / 2f;
        t.Origin = [MathF.Round(centre.X - size / 2f), MathF.Round(centre.Y - size / 2f)];
        t.Size = size;
        t.Cell = 4f;
        var hills = new List<float[]>();
        for (int i = 0; i < 24; i++)
        {
            float x = t.Origin[0] + (float)Rng.NextDouble() * size, z = t.Origin[1] + (float)Rng.NextDouble() * size;
            hills.Add([x, z, 25f + (float)Rng.NextDouble() * 30f, 4f + (float)Rng.NextDouble() * 8f]);
        }
        t.Hills = hills.ToArray();
        // Pads along the drive: up and down over its length, level at both ends.
        var pads = new List<float[]>();
        float total = 0f;
        for (int i = 1; i < drive.Count; i++) total += Vector2.Distance(drive[i - 1], drive[i]);
        int waves = Math.Max(1, (int)MathF.Round(total / 250f));
        float travelled = 0f;
        for (int i = 1; i < drive.Count; i++)
        {
            var a = drive[i - 1];
            var b = drive[i];
            float len = Vector2.Distance(a, b);
            for (float s = 0f; s < len; s += 5f)
            {
                var p = Vector2.Lerp(a, b, s / len);
                float wave = MathF.Sin(MathF.PI * waves * (travelled + s) / total);
                pads.Add([p.X, p.Y, level + rise * wave * wave, 16f]);
            }
            travelled += len;
        }
        pads.Add([drive[0].X, drive[0].Y, level, 16f]);
        // The task's streets and yards lie level, to their ends.
        for (int i = 1; i < Roads.Count; i++)
        {
            var points = Roads[i].Points;
            for (int j = 1; j < points.Length; j++)
            {
                var a = new Vector2(points[j - 1][0], points[j - 1][1]);
                var b = new Vector2(points[j][0], points[j][1]);
                float len = Vector2.Distance(a, b);
                if (len < 0.01f) continue;
                // A little past both ends, so the street does not end against a slope.
                for (float s = -8f; s <= len + 8f; s += 6f)
                {
                    var p = a + (b - a) * (s / len);
                    pads.Add([p.X, p.Y, level, 12f]);
                }
            }
        }
        // The task's ground lies level.
        foreach (var area in KeepClear)
        {
            var frame = new Frame(area.Centre, area.Yaw);
            for (float r = -area.Half.X - 4f; r <= area.Half.X + 4f; r += 6f)
                for (float f = -area.Half.Y - 4f; f <= area.Half.Y + 4f; f += 6f)
                {
                    var p = frame.P(r, f);
                    pads.Add([p.X, p.Y, level, 10f]);
                }
        }
        t.Pads = pads.ToArray();
    }
}
