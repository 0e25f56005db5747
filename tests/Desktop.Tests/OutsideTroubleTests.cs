/*
 * Starts the built program as a child process without a display and judges it by its exit code and
 * printed text alone. Each test makes its own temporary data folder, sets up the trouble there or
 * in an option, runs a few frames and deletes the folder in a finally block, so a failed assertion
 * still cleans up. The output is the message of the exit code check, so a failing run shows what
 * the program said.
 */
namespace Kerbside.Desktop.Tests;

/// <summary>The real program, started headless against a data folder or an option that would once have stopped it.</summary>
public sealed class OutsideTroubleTests
{
    /// <summary>
    /// A run of more than a minute is killed and comes back as exit code -1, which fails the
    /// callers' exit == 0 check with the timeout text.
    /// </summary>
    static async Task<(int Exit, string Output)> Run(DirectoryInfo data, params string[] options) =>
        await ProgramRunner.RunAsync("dotnet", [ProgramRunner.ProgramDll, "--headless", "--data-dir", data.FullName, .. options],
            TimeSpan.FromMinutes(1), withoutDisplay: true);

    [SkippableFact]
    public async Task A_log_file_on_a_full_disk_leaves_the_game_running_to_a_clean_exit()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a file that is always out of space");
        var data = Directory.CreateTempSubdirectory("kerbside-fulldisk-");
        try
        {
            // The link has to exist before the program starts, so that its log writes land on the
            // device that refuses them.
            File.CreateSymbolicLink(Path.Combine(data.FullName, "kerbside.log"), "/dev/full");
            var (exit, output) = await Run(data, "--scene", "0", "--frames", "30");
            Assert.True(exit == 0, output);
            Assert.Contains("could not be written (No space left on device", output);
            Assert.Contains("headless: 30 frames", output);
        }
        finally
        {
            data.Delete(true);
        }
    }

    [Fact]
    public async Task Levels_are_read_from_the_assets_folder_asked_for()
    {
        var data = Directory.CreateTempSubdirectory("kerbside-assets-");
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(data.FullName, "assets", "levels"));
            File.WriteAllText(Path.Combine(levels.FullName, "level02.json"), "{ not a level");
            var (exit, output) = await Run(data, "--assets", Path.Combine(data.FullName, "assets"), "--scene", "2", "--frames", "5");
            Assert.True(exit == 0, output);
            // The full path in the message proves that the file came from the folder given with
            // --assets.
            Assert.Contains($"Level file {Path.Combine(levels.FullName, "level02.json")} is not valid level data", output);
        }
        finally
        {
            data.Delete(true);
        }
    }

    /// <summary>
    /// Width and height are limited separately: 1000000000x720 becomes 7680x720, keeping the height
    /// that already fits.
    /// </summary>
    [Theory]
    [InlineData("--size", "99999x99999", "A window of 99999x99999 is more than a screen holds; using 7680x4320")]
    [InlineData("--width", "1000000000", "A window of 1000000000x720 is more than a screen holds; using 7680x720")]
    [InlineData("--bench-boxes", "1000000000", "--bench-boxes 1000000000 is more than a town holds; timing 20000 boxes")]
    public async Task Oversize_options_are_brought_to_what_the_machine_holds(string option, string value, string said)
    {
        var data = Directory.CreateTempSubdirectory("kerbside-oversize-");
        try
        {
            var (exit, output) = await Run(data, option, value, "--frames", "3");
            Assert.True(exit == 0, output);
            Assert.Contains(said, output);
            Assert.Contains("headless: 3 frames", output);
        }
        finally
        {
            data.Delete(true);
        }
    }
}
