/*
 * Checks that web addresses are handed to the system's opener program without a shell, and that
 * other text is refused. Most assertions inspect the start info that BuildStartInfo returns, so no
 * browser is launched.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;

namespace Kerbside.Engine.Tests.Platform;

public sealed class UrlOpenerTests : IDisposable
{
    readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData(DesktopSystem.Linux, "xdg-open")]
    [InlineData(DesktopSystem.MacOS, "open")]
    [InlineData(DesktopSystem.Windows, "explorer.exe")]
    public void The_address_goes_to_the_system_opener_as_one_argument_without_a_shell(DesktopSystem system, string opener)
    {
        const string page = "https://play.google.com/store/apps/details?id=com.kerbside.parking";

        var start = UrlOpener.BuildStartInfo(page, system)!;

        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        // Arguments stays empty because the address travels in ArgumentList, where it is one item
        // and needs no quoting by hand.
        Assert.Equal("", start.Arguments);
        Assert.Equal([page], start.ArgumentList);
    }

    [Fact]
    public void Shell_characters_in_an_address_stay_inside_the_one_escaped_argument()
    {
        // The space and the quote could split or end an argument, so both must be gone from the
        // result, while the host part stays intact.
        var start = UrlOpener.BuildStartInfo("https://example.com/a b\"; rm -rf ~ $(id) `id` & calc", DesktopSystem.Linux)!;

        var argument = Assert.Single(start.ArgumentList);
        Assert.StartsWith("https://example.com/", argument);
        Assert.DoesNotContain(' ', argument);
        Assert.DoesNotContain('"', argument);
    }

    /// <summary>
    /// Other schemes, a program path, a command-line option, plain text and an empty string: the
    /// opener might act on some of these as something other than a web page.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Anything_but_a_web_address_is_refused_with_a_log_line(string address)
    {
        Assert.Null(UrlOpener.BuildStartInfo(address, DesktopSystem.Linux));
        Assert.False(UrlOpener.Open(address));
        // BuildStartInfo and Open each log one refusal, which makes two.
        Assert.Equal(2, log.Lines(LogLevel.Warning, $"Refused to open \"{address}\"").Count);

        // The test double must refuse the same addresses, so that game tests see the behaviour of
        // the real opener.
        var device = new TestDeviceServices();
        Assert.False(device.OpenUrl(address));
        Assert.Empty(device.OpenedUrls);
        Assert.Equal([address], device.RefusedUrls);
    }
}
