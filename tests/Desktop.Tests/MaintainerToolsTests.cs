using System.Text.RegularExpressions;

namespace Kerbside.Desktop.Tests;

/// <summary>The commands the README and the architecture notes give a maintainer work from a checkout of this repository alone.</summary>
public sealed partial class MaintainerToolsTests
{
    static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Kerbside.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir.FullName;
    }

    /// <summary>A path in backquotes that starts in one of the repository's folders, or above it.</summary>
    [GeneratedRegex(@"`(\.\./[^`\s]*|(?:tools|src|tests|assets|docs|\.ci)/[^`\s]*)")]
    private static partial Regex QuotedPath();

    [Theory]
    [InlineData("README.md")]
    [InlineData("docs/ARCHITECTURE.md")]
    public void Every_file_a_document_names_is_in_the_repository(string document)
    {
        string root = RepositoryRoot();
        var missing = new List<string>();
        foreach (Match m in QuotedPath().Matches(File.ReadAllText(Path.Combine(root, document))))
        {
            string path = m.Groups[1].Value.TrimEnd('.', ',', ':', ')');
            if (path.StartsWith("../", StringComparison.Ordinal)) missing.Add(path + " (outside the repository)");
            // Patterns (levelNN.json, *.png) name no one file.
            else if (path.Contains('*') || path.Contains("NN", StringComparison.Ordinal)) continue;
            else if (!File.Exists(Path.Combine(root, path)) && !Directory.Exists(Path.Combine(root, path))) missing.Add(path);
        }
        Assert.True(missing.Count == 0, document + " names: " + string.Join(", ", missing));
    }

    [SkippableFact]
    public async Task The_screenshot_command_saves_a_picture_of_the_scene()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "tools/shot.sh draws through xvfb-run on Linux");
        Skip.If(ProgramRunner.FindOnPath("xvfb-run") == null, "xvfb-run is not installed (apt-get install -y xvfb xauth libgl1-mesa-dri); skipping");
        var work = Directory.CreateTempSubdirectory("kerbside-shot-");
        try
        {
            // Run from elsewhere with a relative picture name: it lands where the caller is.
            var (exit, output) = await ProgramRunner.RunAsync("bash", [Path.Combine(RepositoryRoot(), "tools", "shot.sh"), "1", "30", "level-selection.png"],
                TimeSpan.FromMinutes(2), work.FullName, withoutDisplay: true,
                environment: new Dictionary<string, string?> { ["KERBSIDE_DLL"] = ProgramRunner.ProgramDll });
            if (exit != 0 && output.Contains("Xvfb failed to start", StringComparison.Ordinal))
                throw new SkipException("Xvfb could not start here; skipping");
            Assert.True(exit == 0, output);
            string picture = Path.Combine(work.FullName, "level-selection.png");
            Assert.Contains("saved " + picture, output);
            // A PNG of the window's size: the signature, then the header's width and height.
            var bytes = File.ReadAllBytes(picture);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            Assert.Equal((1280, 720), (BigEndian(bytes, 16), BigEndian(bytes, 20)));
        }
        finally
        {
            work.Delete(true);
        }
    }

    static int BigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
}
