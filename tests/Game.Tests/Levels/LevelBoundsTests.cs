/*
 * Damages a copy of scene 2's shipped level file in one way at a time and checks that the game
 * repairs it, says so once and still runs. Mutate edits the parsed JSON, and the test writes it to
 * a temporary folder, loads the scene from there and reads the outcome from a log sink and the
 * scene's objects. A separate test parses a small crossing and builds just the town, to check how
 * pavements are cut where streets meet.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

/// <summary>Level files with numbers no town holds: each is repaired with one log line, built, and plays.</summary>
public class LevelBoundsTests
{
    /// <summary>
    /// Makes a new array on each call, which is needed because a JSON node can have only one
    /// parent.
    /// </summary>
    static JsonArray Numbers(params double[] values) => new([.. values.Select(v => (JsonNode)JsonValue.Create(v))]);

    /// <summary>
    /// Changes the level in place, one kind of damage per name. Cases that add to a list leave the
    /// shipped entries ahead of the bad one, so those must survive the repair. An unknown name
    /// throws, so a misspelt row cannot pass by testing an undamaged level.
    /// </summary>
    static void Mutate(JsonObject level, string change)
    {
        var roads = level["roads"]!.AsArray();
        var firstRoad = roads[0]!.AsObject();
        switch (change)
        {
            case "far start": level["start"] = Numbers(1e15, 0, 0); break;
            case "huge building": level["buildings"]!.AsArray().Add(Numbers(0, 10, 1e19, 10, 10, 0, 0)); break;
            case "route to the stars": level["route"]!.AsArray().Add(Numbers(1e38, 1e38)); break;
            case "giant hill":
                // The terrain's grid is ordinary, 300 / 4 = 75 cells a side; only the hill's
                // numbers are out of range.
                level["terrain"] = new JsonObject { ["origin"] = Numbers(-150, -150), ["size"] = 300, ["cell"] = 4, ["hills"] = new JsonArray(Numbers(0, 0, 1e38, 1e38)) };
                break;
            case "leg of 1e9 m": firstRoad["points"]!.AsArray().Add(Numbers(0, 1e9)); break;
            case "leg of 3e38 m":
                // Each number still fits a float, whose limit is about 3.4e38, but the leg between
                // the two points spans 6e38 and would overflow to infinity.
                firstRoad["points"]!.AsArray().Add(Numbers(-3e38, 3e38));
                firstRoad["points"]!.AsArray().Add(Numbers(3e38, -3e38));
                break;
            case "100000 road points":
                var zigzag = new JsonArray();
                // X creeps from -60 to just under 40 while the second number flips between 0 and
                // 3, so each point is within bounds and only their count is too high.
                for (int i = 0; i < 100_000; i++) zigzag.Add(Numbers(-60 + i * 0.001, i % 2 * 3.0));
                roads.Add(new JsonObject { ["width"] = 9, ["points"] = zigzag });
                break;
            case "60 km of streets":
                var long_ = new JsonArray();
                // Eight points make seven legs of about 8 km, some 56 km in all, while X stays at
                // 4000 m either way. The total length is what breaks the limit, not a single
                // point.
                for (int i = 0; i < 8; i++) long_.Add(Numbers(i % 2 == 0 ? -4000 : 4000, 200 + i * 30));
                roads.Add(new JsonObject { ["width"] = 9, ["points"] = long_ });
                break;
            case "100000 moving cars":
                var traffic = new JsonArray();
                // The paths share 50 rows, from 400 to 449, so each car is valid by itself.
                for (int i = 0; i < 100_000; i++) traffic.Add(new JsonObject { ["speed"] = 5, ["path"] = new JsonArray(Numbers(-300, 400 + i % 50), Numbers(300, 400 + i % 50)) });
                level["traffic"] = traffic;
                break;
            case "100000 parked cars":
                var parked = new JsonArray();
                // Lays the cars out in rows of 100: car 250 stands at 200 + 50 * 3 = 350 and 300 +
                // 2 * 4 = 308. The last row is at 4296, still within 5000 m.
                for (int i = 0; i < 100_000; i++) parked.Add(Numbers(200 + i % 100 * 3, 300 + i / 100 * 4, 0, i % 6));
                level["parkedCars"] = parked;
                break;
            case "garage 1e19 deep": level["garages"] = new JsonArray(Numbers(0, 40, 0, 3.4, 1e19)); break;
            // A negative width is finite and small, so a check on magnitude alone would let it
            // through.
            case "garage inside out": level["garages"] = new JsonArray(Numbers(0, 40, 0, -3.4, 6)); break;
            case "line to 1e30": level["lines"] = new JsonArray(Numbers(0, 10, 1e30, 10)); break;
            case "100000 lines":
                var lines = new JsonArray();
                // Short lines of 5 m at 200 different places, repeated until the count is too
                // high.
                for (int i = 0; i < 100_000; i++) lines.Add(Numbers(-100 + i % 200, 60, -100 + i % 200, 65));
                level["lines"] = lines;
                break;
            // 17 << 20 is 17,825,792 characters of one byte each, which puts the file over 16 MiB
            // whatever else it holds.
            case "17 MiB file": level["name"] = new string('x', 17 << 20); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("far start", "has its start or bay more than 5000 m out: using a plain street")]
    [InlineData("huge building", ": 1 of the buildings are out of bounds or out of size and are left out")]
    [InlineData("route to the stars", ": 1 of the route points are out of bounds or out of size and are left out")]
    [InlineData("giant hill", ": 1 of the hills are out of bounds or out of size and are left out")]
    [InlineData("leg of 1e9 m", ": 1 of the road points are out of bounds or out of size and are left out")]
    [InlineData("leg of 3e38 m", ": 2 of the road points are out of bounds or out of size and are left out")]
    [InlineData("100000 road points", ": 100000 road points are more than a level holds; the first 1000 are kept")]
    [InlineData("60 km of streets", ": the streets run longer than 50 km; the rest is left out")]
    [InlineData("100000 moving cars", ": 100000 moving cars are more than a level holds; the first 200 are kept")]
    [InlineData("100000 parked cars", ": 100000 parked cars are more than a level holds; the first 200 are kept")]
    [InlineData("17 MiB file", " is larger than 16 MiB: scene 2 is a plain street")]
    [InlineData("garage 1e19 deep", ": 1 of the garages are out of bounds or out of size and are left out")]
    [InlineData("garage inside out", ": 1 of the garages are out of bounds or out of size and are left out")]
    [InlineData("line to 1e30", ": 1 of the lines are out of bounds or out of size and are left out")]
    [InlineData("100000 lines", ": 100000 lines are more than a level holds; the first 2000 are kept")]
    public void Out_of_bounds_level_data_is_repaired_once_and_the_level_plays(string change, string said)
    {
        var shipped = Path.Combine(ResourceFolders.FindAssetsRoot()!, LevelLibrary.FolderName, LevelLibrary.FileName(2));
        var level = JsonNode.Parse(File.ReadAllText(shipped))!.AsObject();
        Mutate(level, change);
        // The damaged copy goes into a folder of its own, so the shipped file is only read.
        var folder = Directory.CreateTempSubdirectory("kerbside-bounds-");
        var sink = new MemoryLogSink();
        // The sink must listen before the scene is loaded, since repairs are logged on loading. It
        // is removed in the finally block because the log is shared by the whole process.
        Log.AddSink(sink);
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, LevelLibrary.FileName(2)), level.ToJsonString());
            LevelFixture.FreshRun();
            var host = new HeadlessHost(GameScenes.Create(new LevelLibrary(folder.FullName)), new MemoryKeyValueStore(), rethrow: false);
            PlatformServices.CreateTest().Register(host.Runtime);
            host.LoadScene(2);
            host.Frames(30);

            // Only the end of the message is compared, as its start varies with the file. A repair
            // logged twice fails here as much as one not logged.
            Assert.Single(sink.Messages, m => m.EndsWith(said, StringComparison.Ordinal));
            // Lines below error level are allowed, but an error other than the expected one fails
            // the test.
            Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error && !l.Message.EndsWith(said, StringComparison.Ordinal));
            var car = host.Runtime.Scenes.Active!.Find(Kerbside.Game.Scenes.TestScenes.TestCar.PlayerName);
            Assert.NotNull(car);
            // After 30 frames the car must still be near street height; an infinite, NaN or
            // distant value would mean that bad numbers reached the ground or the physics.
            Assert.True(float.IsFinite(car.Transform.Position.Y) && MathF.Abs(car.Transform.Position.Y) < 10f, $"the car is at {car.Transform.Position}");
            Assert.NotNull(host.Runtime.Scenes.Active!.Find(TownBuilder.BayName));
        }
        finally
        {
            Log.RemoveSink(sink);
            folder.Delete(true);
        }
    }

    [Fact]
    public void Pavements_run_beside_their_street_and_stop_where_another_crosses()
    {
        // Two streets 9 m wide cross at (0, 20), one along X = 0 and the other along Z = 20.
        const string json = """
            { "start": [0, 0, 0], "bay": [0, 30, 0],
              "roads": [ { "width": 9, "points": [[0, -60], [0, 60]] }, { "width": 9, "points": [[-60, 20], [60, 20]] } ] }
            """;
        var level = LevelLibrary.Parse(json, "cross.json");
        var runtime = new HeadlessHost(new BuildList().Add(new SceneDefinition("Cross", s => TownBuilder.Build(s, level)))).Runtime;
        runtime.Scenes.Load(0);
        runtime.RunFrame(1f / 60f);
        var pavements = new List<(Vector3 Centre, Vector3 Size)>();
        foreach (var go in runtime.Scenes.Active!.Objects)
            if (go.Name == "Pavement") pavements.Add((go.Transform.Position, go.Transform.LocalScale));
        // Each street: two sides, each cut in two by the other street.
        Assert.Equal(8, pavements.Count);
        foreach (var (c, _) in pavements)
        {
            // A pavement's centre lies 5.75 m from its street's middle line: 4.5 m of half street
            // and 1.25 m more.
            bool besideNorthSouth = MathF.Abs(MathF.Abs(c.X) - 5.75f) < 0.01f;
            bool besideEastWest = MathF.Abs(MathF.Abs(c.Z - 20f) - 5.75f) < 0.01f;
            // Exactly one of the two must hold. A piece centred at X = 5.75 and Z = 25.75 would
            // match both streets and fail, as would one that matches neither.
            Assert.True(besideNorthSouth ^ besideEastWest, $"a pavement at {c} is beside neither street, or on the other");
        }
    }
}
