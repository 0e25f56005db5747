/*
 * Checks the level files under the assets folder, in two ways. The first test rebuilds each file
 * in memory with the generator and compares bytes, so a hand edit to a shipped file fails until
 * the generator writes the same text. The other two load scenes 2 to 34 through the level library
 * and measure the layouts: how varied the tasks are, and how far moving cars stay from the bay and
 * the route.
 */
using System.Numerics;
using Kerbside.Engine.Platform;
using Kerbside.Game.Levels;
using Kerbside.Tools.LevelGen;

namespace Kerbside.Game.Tests.Levels;

/// <summary>The shipped level files are what the level generator writes from its descriptions, and ask for a mix of tasks.</summary>
public class LevelGeneratorTests
{
    [Fact]
    public void The_shipped_level_files_are_the_generators_output_byte_for_byte()
    {
        string folder = Path.Combine(ResourceFolders.FindAssetsRoot()!, LevelLibrary.FolderName);
        int files = 0;
        foreach (var (name, text) in LevelFiles.Build())
        {
            files++;
            string path = Path.Combine(folder, name);
            Assert.True(File.Exists(path), $"{name} is missing: run tools/LevelGen");
            // The expected bytes carry no byte order mark, so a file saved with one, or with other
            // line endings, fails even though it reads the same.
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(System.Text.Encoding.UTF8.GetBytes(text)), $"{name} is not the generator's output: run tools/LevelGen");
        }
        // Without the count, a generator that returned no files would pass the loop unchecked. 33
        // matches scenes 2 to 34.
        Assert.Equal(33, files);
    }

    [Fact]
    public void The_levels_ask_for_at_least_six_kinds_of_task_and_most_are_more_than_a_bay_at_a_streets_end()
    {
        var library = LevelLibrary.FromAssets();
        var kinds = new HashSet<string>();
        int plain = 0;
        for (int scene = 2; scene <= 34; scene++)
        {
            var level = library.Load(scene);
            kinds.Add(level.Task);
            // A plain bay at the street's end: the bay straight ahead of the start, entered the way the car faces.
            float dx = level.Bay[0] - level.Start[0], dz = level.Bay[1] - level.Start[1];
            // Sideways offset is measured along world X and the yaws are subtracted without
            // wrapping, so 359 against 0 counts as turned.
            bool ahead = MathF.Abs(dx) < 0.5f && level.Task == "bay" && MathF.Abs(level.Bay[2] - level.Start[2]) < 1f;
            if (ahead) plain++;
        }
        Assert.True(kinds.Count >= 6, string.Join(", ", kinds));
        // At most 13 of the 33 levels may be plain.
        Assert.True(33 - plain >= 20, $"{plain} levels are a plain bay ahead");
    }

    [Fact]
    public void Moving_cars_keep_to_their_side_streets_away_from_the_drive_and_the_bay()
    {
        var library = LevelLibrary.FromAssets();
        int moving = 0;
        for (int scene = 2; scene <= 34; scene++)
        {
            var level = library.Load(scene);
            var bay = new Vector2(level.Bay[0], level.Bay[1]);
            foreach (var car in level.Traffic)
            {
                moving++;
                var a = new Vector2(car.Path[0][0], car.Path[0][1]);
                var b = new Vector2(car.Path[^1][0], car.Path[^1][1]);
                // Samples the straight line between the path's first and last points; on a 40 m
                // path the samples are 2 m apart.
                for (float t = 0f; t <= 1f; t += 0.05f)
                {
                    var p = Vector2.Lerp(a, b, t);
                    Assert.True(Vector2.Distance(p, bay) > 20f, $"scene {scene}: a moving car comes within 20 m of the bay");
                    for (int i = 1; i < level.Route.Length; i++)
                    {
                        var r0 = new Vector2(level.Route[i - 1][0], level.Route[i - 1][1]);
                        var r1 = new Vector2(level.Route[i][0], level.Route[i][1]);
                        var d = r1 - r0;
                        // Nearest point of the route's segment, clamped to its ends: from (0, 0)
                        // to (10, 0), a car at (15, 9) gives 1.5, held to 1, and is measured from
                        // (10, 0). The floor on the divisor keeps a segment of no length from
                        // dividing by zero.
                        float u = Math.Clamp(Vector2.Dot(p - r0, d) / MathF.Max(d.LengthSquared(), 1e-6f), 0f, 1f);
                        Assert.True(Vector2.Distance(p, r0 + d * u) > 8f, $"scene {scene}: a moving car's path at {p} crosses the drive");
                    }
                }
            }
        }
        Assert.True(moving >= 20, $"only {moving} moving cars in the town");
    }
}
