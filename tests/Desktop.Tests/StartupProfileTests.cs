/*
 * Checks which cache folder StartupProfile picks on Linux from HOME and XDG_CACHE_HOME, handing it
 * a lookup function so that the test process's own environment is neither read nor changed.
 */
namespace Kerbside.Desktop.Tests;

public sealed class StartupProfileTests
{
    /// <summary>
    /// With both variables empty there is no folder to fall back on, and the answer is null.
    /// </summary>
    [SkippableTheory]
    [InlineData("/home/p", "/cache", "/cache/kerbside")]
    [InlineData("/home/p", "", "/home/p/.cache/kerbside")]
    // A relative XDG_CACHE_HOME is not one.
    [InlineData("/home/p", "cache", "/home/p/.cache/kerbside")]
    [InlineData("", "", null)]
    public void The_compiled_list_goes_to_the_systems_cache_folder_on_linux(string home, string xdg, string? expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux folders");
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CACHE_HOME"] = xdg };
        Assert.Equal(expected, StartupProfile.CacheFolder(name => environment.GetValueOrDefault(name)));
    }
}
