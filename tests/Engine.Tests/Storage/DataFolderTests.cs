/*
 * Checks where the game's data folder lands on each system. Resolve gets its environment through a
 * function, so the tests feed it from a dictionary and leave the real variables alone.
 */
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    /// <summary>
    /// A given folder wins and is used as it stands, with no kerbside added. A relative, empty or
    /// unset XDG_DATA_HOME is passed over in favour of the home folder.
    /// </summary>
    [Theory]
    [InlineData("/data/given", "/xdg", "/home/ann", "/data/given")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/kerbside")]
    [InlineData(null, "relative/xdg", "/home/ann", "/home/ann/.local/share/kerbside")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/kerbside")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/kerbside")]
    public void On_linux_the_folder_follows_the_data_dir_then_xdg_then_home(string? given, string? xdg, string home, string expected)
    {
        // The expected paths use forward slashes, so on other systems the test passes without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        string folder = DataFolder.Resolve(given, name => environment.GetValueOrDefault(name), DataFolderSystem.Linux);

        Assert.Equal(expected, folder);
    }

    [Theory]
    [InlineData("Windows", "/given", "/given")]
    [InlineData("Windows", null, "/users/ann/appdata/roaming/Kerbside")]
    [InlineData("MacOs", null, "/Users/ann/Library/Application Support/Kerbside")]
    [InlineData("MacOs", "/given", "/given")]
    public void Windows_and_macos_keep_it_where_the_system_keeps_program_data(string system, string? given, string expected)
    {
        // The system is an argument, so the Windows and macOS rules are exercised on Linux too.
        if (!OperatingSystem.IsLinux()) return;
        // XDG_DATA_HOME is set here to show that these two systems ignore it.
        var environment = new Dictionary<string, string?>
        {
            ["APPDATA"] = "/users/ann/appdata/roaming",
            ["HOME"] = "/Users/ann",
            ["XDG_DATA_HOME"] = "/xdg",
        };

        string folder = DataFolder.Resolve(given, name => environment.GetValueOrDefault(name), Enum.Parse<DataFolderSystem>(system));

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void The_store_and_the_log_sit_in_the_folder()
    {
        Assert.Equal(Path.Combine("f", "save.db"), DataFolder.StorePath("f"));
        Assert.Equal(Path.Combine("f", "kerbside.log"), DataFolder.LogPath("f"));
    }
}
