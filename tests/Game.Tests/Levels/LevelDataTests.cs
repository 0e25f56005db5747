/*
 * Checks the shipped level files against the streets they describe, and the way the loader deals
 * with broken or missing data. Shipped levels are loaded with a log sink attached, and plane
 * geometry then tells whether bay corners, route points and restart poses lie on a road. Broken
 * JSON goes straight to the parser, where the tests look at both the log and the level that comes
 * back. The last test plays a level whose file does not exist.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.TestScenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

/// <summary>The shipped level files, and what becomes of broken ones.</summary>
public class LevelDataTests
{
    static readonly LevelLibrary Shipped = LevelLibrary.FromAssets();

    /// <summary>
    /// Returns the level and hands out what was logged while loading it. The list is filled in the
    /// finally block, after the load has run, and the sink is removed there even if loading throws.
    /// </summary>
    static LevelData LoadQuietly(int scene, out List<string> logged)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            return Shipped.Load(scene);
        }
        finally
        {
            Log.RemoveSink(sink);
            logged = [.. sink.Messages];
        }
    }

    /// <summary>
    /// Gives the distance from p to the nearest street's middle line, and half that street's width.
    /// With no streets it returns float.MaxValue and a half width of 0.
    /// </summary>
    static float DistanceToRoads(LevelData level, Vector2 p, out float halfWidth)
    {
        float best = float.MaxValue;
        halfWidth = 0f;
        foreach (var road in level.Roads)
            for (int i = 1; i < road.Points.Length; i++)
            {
                var a = new Vector2(road.Points[i - 1][0], road.Points[i - 1][1]);
                var d = new Vector2(road.Points[i][0], road.Points[i][1]) - a;
                // The clamp keeps the nearest point on the leg, and the small minimum avoids
                // dividing by zero when two points coincide. For a leg from (0, 0) to (0, 10), the
                // point (3, 4) gives t = 0.4 and distance 3; (3, 14) gives 1.4, clamped to 1, and
                // distance 5.
                float t = Math.Clamp(Vector2.Dot(p - a, d) / MathF.Max(d.LengthSquared(), 1e-6f), 0f, 1f);
                float dist = Vector2.Distance(p, a + d * t);
                if (dist < best)
                {
                    best = dist;
                    halfWidth = road.Width / 2f;
                }
            }
        return best;
    }

    [Fact]
    public void Every_level_file_reads_cleanly_with_its_bay_and_route_on_the_streets()
    {
        for (int scene = GameScenes.FirstLevelScene; scene <= GameScenes.LastLevelScene; scene++)
        {
            var level = LoadQuietly(scene, out var logged);
            Assert.True(logged.Count == 0, $"scene {scene}: {string.Join("; ", logged)}");
            // This is the name of the fallback level, so finding it here would mean that the file
            // was not used.
            Assert.NotEqual("Plain street", level.Name);
            foreach (var corner in BayCorners(level.Bay))
                Assert.True(OnAnyRoad(level, corner, 0.05f), $"scene {scene}: the bay's corner {corner} is off the asphalt");
            // The last point is only aimed at: it lies past the bay's far end, where the car never gets.
            for (int i = 0; i < level.Route.Length - 1; i++)
            {
                var p = level.Route[i];
                Assert.True(OnAnyRoad(level, new Vector2(p[0], p[1]), 0f), $"scene {scene}: route point ({p[0]}, {p[1]}) is off the street");
            }
            // Scenes 25 to 29 are the snow levels; the others must say rain.
            Assert.Equal(scene is >= 25 and <= 29 ? "snow" : "rain", level.Weather);
        }
    }

    /// <summary>
    /// Tells whether p lies on a street widened by margin metres on each side. Unlike a plain
    /// distance test, it treats each leg as a rectangle that reaches past both ends by the same
    /// amount, so the outer corner of a bend counts as street.
    /// </summary>
    static bool OnAnyRoad(LevelData level, Vector2 p, float margin)
    {
        foreach (var road in level.Roads)
            for (int i = 1; i < road.Points.Length; i++)
            {
                var a = new Vector2(road.Points[i - 1][0], road.Points[i - 1][1]);
                var d = new Vector2(road.Points[i][0], road.Points[i][1]) - a;
                float len = d.Length();
                // A leg this short has no reliable direction, and dividing by a length of zero
                // would give NaN.
                if (len < 0.01f) continue;
                var dir = d / len;
                // As dir has length 1, the dot product is the distance along the leg in metres and
                // the cross product the distance from its line.
                float along = Vector2.Dot(p - a, dir), across = MathF.Abs((p - a).X * dir.Y - (p - a).Y * dir.X);
                // A street 9 m wide with a margin of 0.05 reaches 4.55 m, so a 20 m leg accepts
                // points from -4.55 to 24.55 along it.
                float reach = road.Width / 2f + margin;
                if (along > -reach && along < len + reach && across < reach) return true;
            }
        return false;
    }

    /// <summary>The painted bay's corners (its default size when the file gives none).</summary>
    static Vector2[] BayCorners(float[] bay)
    {
        // The bay's own size counts only when it has at least five numbers; with fewer, both width
        // and length take the default.
        float w = bay.Length > 4 ? bay[3] : TownBuilder.PaintedSize.X, l = bay.Length > 4 ? bay[4] : TownBuilder.PaintedSize.Y;
        float yaw = bay[2] * MathF.PI / 180f;
        // Yaw 0 points along +Z and turns toward +X: at 90 degrees forward is (1, 0) and right is
        // (0, -1).
        var forward = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(forward.Y, -forward.X);
        var c = new Vector2(bay[0], bay[1]);
        return [c + right * w / 2f + forward * l / 2f, c - right * w / 2f + forward * l / 2f, c + right * w / 2f - forward * l / 2f, c - right * w / 2f - forward * l / 2f];
    }

    [Theory]
    [InlineData(25)]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(29)]
    public void The_snow_restart_pose_stands_on_the_road_on_its_wheels(int scene)
    {
        Assert.True(HealthScript.TryGetRestartPose(scene, out var pose, out _));
        var level = Shipped.Load(scene);
        // The pose must be at least a metre inside the street's edge: on a 9 m street, less than
        // 3.5 m from the middle line.
        Assert.True(DistanceToRoads(level, new Vector2(pose.X, pose.Z), out float half) < half - 1f, "the pose is off the road");
        var ground = LevelGround.From(level.Terrain);
        // The car's origin rides about 1.1 m over the ground: the pose neither floats nor sinks.
        float clearance = pose.Y - ground.HeightAt(pose.X, pose.Z);
        Assert.InRange(clearance, CarTestScene.RideHeight - 0.05f, CarTestScene.RideHeight + 0.2f);
    }

    /// <summary>
    /// The third row has a start of two numbers and no bay. The last is well-formed JSON, but 1e999
    /// is beyond what a float can hold, so it is reported as an unusable bay and not as invalid
    /// data.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "is not valid level data")]
    [InlineData("null", "is empty")]
    [InlineData("{\"start\":[0,0]}", "has no usable start or bay")]
    [InlineData("{\"bay\":[0,1e999,0]}", "has no usable start or bay")]
    public void Broken_level_data_logs_and_gives_the_plain_street(string json, string expected)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var level = LevelLibrary.Parse(json, "test.json");
            Assert.Equal("Plain street", level.Name);
            // The fallback must bring a route of its own, or the autopilot would have nothing to
            // follow.
            Assert.Equal(2, level.Route.Length);
            Assert.Contains(sink.Messages, m => m.Contains(expected, StringComparison.Ordinal));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Short_entries_are_dropped_and_a_missing_route_heads_for_the_bay()
    {
        // Mixes good entries with bad ones: a street of one point, a cone of one number, a car
        // with negative speed and a terrain with cell size 0. The good ones must be kept.
        const string json = """
            { "start": [0, 0, 0], "bay": [0, 40, 0],
              "roads": [ { "width": 9, "points": [[0, -10], [0, 60]] }, { "width": 9, "points": [[5, 5]] } ],
              "cones": [[1, 2], [3]], "parkedCars": [[2, 20, 0, 1]],
              "traffic": [ { "speed": -3, "path": [[0, 0], [1, 1]] } ],
              "terrain": { "origin": [0, 0], "size": 100, "cell": 0 } }
            """;
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        LevelData level;
        try
        {
            level = LevelLibrary.Parse(json, "test.json");
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Single(level.Roads);
        Assert.Single(level.Cones);
        Assert.Single(level.ParkedCars);
        Assert.Empty(level.Traffic);
        Assert.Null(level.Terrain);
        // With no route given, it runs straight from the start to the middle of the bay.
        Assert.Equal([[0f, 0f], [0f, 40f]], level.Route);
        // The total is fixed, so a silent repair or one logged twice would show here.
        Assert.Equal(5, sink.Messages.Count);
    }

    [Fact]
    public void A_missing_level_file_still_builds_a_level_that_can_be_finished()
    {
        LevelFixture.FreshRun();
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.PlayerHearts, 3);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The folder does not exist, so the autopilot has to drive the fallback street, and it
            // must park there within 20 s.
            var host = new HeadlessHost(GameScenes.Create(new LevelLibrary(Path.Combine(Path.GetTempPath(), "no-such-levels")), autopilot: true), store);
            PlatformServices.CreateTest().Register(host.Runtime);
            host.LoadScene(5);
            host.RunUntil(() => LoadNextLevel.recentScore != null, 20f);
            Assert.Contains(sink.Messages, m => m.Contains("cannot be read", StringComparison.Ordinal));
            // The time is text such as "00.09", minutes before the point and seconds after, and is
            // rated as a plain number, so it is parsed with a culture that uses a point. If the
            // level was not finished the text is null and parsing throws, which fails the test.
            Assert.Equal(3, StarThresholds.Rate(5, float.Parse(LoadNextLevel.recentScore!, System.Globalization.CultureInfo.InvariantCulture)));
            Assert.NotNull(host.Runtime.Scenes.Active!.Find("Weather"));
            Assert.NotNull(host.Runtime.Scenes.Active!.Find("Camera"));
            Assert.NotNull(host.Runtime.Scenes.Active!.Find("Ground"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
