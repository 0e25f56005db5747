using System.ComponentModel;
using System.Diagnostics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform;

public enum DesktopSystem
{
    Linux,
    MacOS,
    Windows,
}

/// <summary>
/// Hands a web address to the system's own opener. The address is one argument of the opener,
/// never a command line and never a shell, so nothing in it can run as a command.
/// </summary>
public static class UrlOpener
{
    public static DesktopSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? DesktopSystem.Windows
        : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
        : DesktopSystem.Linux;

    /// <summary>The process to start for <paramref name="address"/>; null (and a log line) when it is refused.</summary>
    public static ProcessStartInfo? BuildStartInfo(string address, DesktopSystem system)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            WebAddress.LogRefused(address);
            return null;
        }
        var start = new ProcessStartInfo(OpenerOf(system)) { UseShellExecute = false };
        // AbsoluteUri is escaped: no spaces, quotes or control characters reach the opener.
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    static string OpenerOf(DesktopSystem system) => system switch
    {
        DesktopSystem.Windows => "explorer.exe",
        DesktopSystem.MacOS => "open",
        _ => "xdg-open",
    };

    public static bool Open(string address)
    {
        var start = BuildStartInfo(address, CurrentSystem);
        if (start == null) return false;
        try
        {
            using var opener = Process.Start(start);
            return opener != null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open {start.ArgumentList[0]}: {e.Message}");
            return false;
        }
    }
}
