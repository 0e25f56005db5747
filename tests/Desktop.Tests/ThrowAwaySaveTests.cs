using System.Security.Cryptography;
using Kerbside.Engine.Storage;

namespace Kerbside.Desktop.Tests;

/// <summary>A maintainer's run (a picked scene, the autopilot) leaves the player's own save as it was.</summary>
public sealed class ThrowAwaySaveTests
{
    [Theory]
    [InlineData("--autopilot", "--scene", "2")]
    [InlineData("--scene", "3", "--frames", "60")]
    public async Task A_run_without_a_data_folder_plays_on_a_copy_of_the_players_save(params string[] run)
    {
        var home = Directory.CreateTempSubdirectory("kerbside-player-");
        try
        {
            // The player's save where the game looks for it, with progress of their own.
            string real = Path.Combine(home.FullName, "share", DataFolder.AppFolderName);
            Directory.CreateDirectory(real);
            string save = DataFolder.StorePath(real);
            using (var store = SqliteKeyValueStore.Open(save))
            {
                store.SetInt("Player_hearts", 5);
                store.SetInt("UnlockedLevels", 4);
                store.Save();
            }
            byte[] before = SHA256.HashData(File.ReadAllBytes(save));

            var (exit, output) = await ProgramRunner.RunAsync("dotnet", [ProgramRunner.ProgramDll, "--headless", "--no-consent-form", .. run],
                TimeSpan.FromMinutes(2), withoutDisplay: true,
                environment: new Dictionary<string, string?>
                {
                    ["XDG_DATA_HOME"] = Path.Combine(home.FullName, "share"),
                    ["HOME"] = home.FullName,
                    ["KERBSIDE_DATA_DIR"] = null,
                });

            Assert.True(exit == 0, output);
            // The copy holds the player's progress: the car starts with their five hearts.
            if (run[0] == "--autopilot") Assert.Matches("autopilot: scene 2 finished .* hearts lost 0 ", output);
            Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(save)));
            Assert.Equal([save], Directory.GetFiles(real));
            // The copy leaves nothing behind.
            var copy = System.Text.RegularExpressions.Regex.Match(output, "plays on a copy of the saved game in (.+?): ");
            Assert.True(copy.Success, output);
            Assert.False(Directory.Exists(copy.Groups[1].Value), "left behind: " + copy.Groups[1].Value);
        }
        finally
        {
            home.Delete(true);
        }
    }
}
