/*
 * Checks how command-line arguments become options. Parse gives either an object with a null
 * error, or null with an error text, and the tests read both sides of that pair as well as the
 * defaults, the usage text and the choice of data folder.
 */
namespace Kerbside.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // A value may be the next argument (--scene 3) or follow an equals sign (--frames=90);
        // 800x600 is split into a width and a height.
        var o = DesktopOptions.Parse(["--scene", "3", "--frames=90", "--screenshot", "out.png", "--data-dir", "/tmp/k",
            "--size", "800x600", "--fullscreen", "--headless", "--pause-on-focus-loss", "--no-msaa", "--bench-boxes", "300", "--stats"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((3, 90, "out.png", "/tmp/k"), (o.Scene, o.Frames, o.ScreenshotPath, o.DataDir));
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.Headless && o.PauseOnFocusLoss && !o.Msaa);
        Assert.Equal(300, o.BenchBoxes);
        Assert.True(o.Stats);
    }

    [Fact]
    public void DefaultsToAWindowOfTheFirstScene()
    {
        var o = DesktopOptions.Parse([], out _)!;
        Assert.Equal((0, 0, 1280, 720), (o.Scene, o.Frames, o.Width, o.Height));
        Assert.False(o.Headless || o.Fullscreen || o.ShowHelp);
    }

    /// <summary>
    /// Frames is 0 when the option is absent, so an explicit 0 is refused. The last two rows pass
    /// one argument: an option lacking its value, and an unknown name.
    /// </summary>
    [Theory]
    [InlineData("--scene", "-1")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "1280")]
    [InlineData("--width", "12")]
    [InlineData("--screenshot", " ")]
    [InlineData("--frames")]
    [InlineData("--no-such-thing")]
    public void RefusesWrongArguments(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        Assert.True(DesktopOptions.Parse(["--help"], out _)!.ShowHelp);
        foreach (var name in new[] { "--scene", "--frames", "--screenshot", "--data-dir", "--size", "--fullscreen", "--headless", "--help" })
            Assert.Contains(name, DesktopOptions.Usage);
    }

    [Fact]
    public void DataFolderFollowsOptionBeforeEnvironment()
    {
        var o = DesktopOptions.Parse(["--data-dir", "/tmp/given"], out _)!;
        Assert.Equal("/tmp/given", o.ResolveDataDir());
        // Without the option the rest of the path depends on the machine, so just its ending is
        // compared.
        Assert.EndsWith("kerbside", DesktopOptions.Parse([], out _)!.ResolveDataDir(), StringComparison.OrdinalIgnoreCase);
    }
}
