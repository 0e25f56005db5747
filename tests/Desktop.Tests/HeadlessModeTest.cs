/*
 * Starts the built program as a process of its own and judges it by its exit code, its printed
 * text and the files it leaves. Each run has a limit of one minute, and the runs that play frames
 * get a temporary data folder that is deleted in a finally block, so no saved state passes from
 * one test to another. The exit codes expected are 0 for a good run, 1 when no window can be
 * opened and 2 for a wrong argument.
 */
namespace Kerbside.Desktop.Tests;

/// <summary>The program's window-free mode: runs the frames asked for and says so, with no X server.</summary>
public sealed class HeadlessModeTest
{
    [Fact]
    public async Task RunsTheFramesWithoutAWindow()
    {
        var data = Directory.CreateTempSubdirectory("kerbside-headless-");
        try
        {
            var (exit, output) = await ProgramRunner.RunAsync("dotnet",
                [ProgramRunner.ProgramDll, "--headless", "--scene", "0", "--frames", "40", "--stats", "--data-dir", data.FullName],
                TimeSpan.FromMinutes(1), withoutDisplay: true);
            // The output is the assertion's message, so a failed run shows what the program
            // printed.
            Assert.True(exit == 0, output);
            Assert.Contains("headless: 40 frames", output);
            // Of the 40 frames asked for, 10 count as steady and 30 stay out of the figures;
            // another --frames value would need another number here.
            Assert.Contains("stats: scene 0 MainMenu: 10 steady frames, frame p50", output);
            // The methods this start compiled, for the next one to compile early (kept in the folder the run was given).
            Assert.True(File.Exists(Path.Combine(data.FullName, StartupProfile.FileName)));
        }
        finally
        {
            // The delete has to be recursive, because the run leaves at least the startup profile
            // in the folder.
            data.Delete(true);
        }
    }

    [Fact]
    public async Task ALevelOpenedFromTheSelectionSaysWhenItsFirstFrameCame()
    {
        var data = Directory.CreateTempSubdirectory("kerbside-visit-");
        try
        {
            var (exit, output) = await ProgramRunner.RunAsync("dotnet",
                [ProgramRunner.ProgramDll, "--headless", "--from-selection", "3", "--frames", "150", "--stats", "--data-dir", data.FullName],
                TimeSpan.FromMinutes(1), withoutDisplay: true);
            Assert.True(exit == 0, output);
            Assert.Contains("stats: scene 1 LevelSelection:", output);
            // Frame counts and times differ between machines, so the pattern fixes the wording and
            // accepts any digits.
            Assert.Matches(@"stats: scene 3 Level2: \d+ steady frames.*first frame \d+ ms after the load was asked", output);
        }
        finally
        {
            data.Delete(true);
        }
    }

    [Fact]
    public async Task TheVersionIsTheOneSetForTheBuild()
    {
        // The one place the version is set: the build properties at the top of the repository.
        var props = new DirectoryInfo(AppContext.BaseDirectory);
        while (props != null && !File.Exists(Path.Combine(props.FullName, "Directory.Build.props"))) props = props.Parent;
        // The walk upwards ends in null once it passes the root of the drive, so a missing file is
        // reported here and not as a failure in the load below.
        Assert.NotNull(props);
        // Single throws unless the file holds exactly one Version element, so a second one also
        // fails the test.
        var version = System.Xml.Linq.XDocument.Load(Path.Combine(props.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;

        var (exit, output) = await ProgramRunner.RunAsync("dotnet", [ProgramRunner.ProgramDll, "--version"], TimeSpan.FromMinutes(1), withoutDisplay: true);

        Assert.Equal(0, exit);
        Assert.Equal($"kerbside {version}", output.Trim());
        Assert.Equal(version, Kerbside.Game.GameVersion.Text);
    }

    [Fact]
    public async Task AWrongOptionExplainsTheRightOnes()
    {
        var (exit, output) = await ProgramRunner.RunAsync("dotnet", [ProgramRunner.ProgramDll, "--frames", "soon"], TimeSpan.FromMinutes(1), withoutDisplay: true);
        Assert.Equal(2, exit);
        Assert.Contains("--frames wants a whole number", output);
        Assert.Contains("Usage: kerbside", output);
    }

    /// <summary>
    /// One row has no display at all, the other names one that cannot be reached; each must give
    /// its own reason.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "no display is set")]
    [InlineData(":987", "the display :987 could not be reached")]
    public async Task AWindowRunWithoutADisplaySaysSoInsteadOfCrashing(string? display, string why)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display is tried first on Linux only");
        var data = Directory.CreateTempSubdirectory("kerbside-nodisplay-");
        try
        {
            // DISPLAY is set through the environment entry here, so withoutDisplay is not passed
            // as in the other tests.
            var (exit, output) = await ProgramRunner.RunAsync("dotnet", [ProgramRunner.ProgramDll, "--frames", "10", "--data-dir", data.FullName],
                TimeSpan.FromMinutes(1), environment: new Dictionary<string, string?> { ["DISPLAY"] = display });
            Assert.True(exit == 1, $"exit {exit}: {output}");
            Assert.Contains($"The window could not be opened: {why}", output);
            Assert.Contains("Try --headless", output);
        }
        finally
        {
            data.Delete(true);
        }
    }
}
