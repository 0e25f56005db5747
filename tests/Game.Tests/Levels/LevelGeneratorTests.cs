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
            Assert.True(File.ReadAllBytes(path).AsSpan().SequenceEqual(System.Text.Encoding.UTF8.GetBytes(text)), $"{name} is not the generator's output: run tools/LevelGen");
        }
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
            bool ahead = MathF.Abs(dx) < 0.5f && level.Task == "bay" && MathF.Abs(level.Bay[2] - level.Start[2]) < 1f;
            if (ahead) plain++;
        }
        Assert.True(kinds.Count >= 6, string.Join(", ", kinds));
        Assert.True(33 - plain >= 20, $"{plain} levels are a plain bay ahead");
    }
}
