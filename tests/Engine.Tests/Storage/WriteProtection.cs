using System.Diagnostics;

namespace Kerbside.Engine.Tests.Storage;

/// <summary>
/// Makes a file or folder one the game may not write, for real: by its rights, or where the
/// tests run with rights that ignore those (as root), by the file system's immutable flag.
/// </summary>
public sealed class WriteProtection : IDisposable
{
    readonly List<(string Path, bool Immutable, UnixFileMode Mode)> protectedPaths = [];

    /// <summary>False when this machine offers no way to refuse the tests a write.</summary>
    public bool Protect(string path)
    {
        if (OperatingSystem.IsWindows()) return false;
        bool folder = Directory.Exists(path);
        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, folder
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute
            : UnixFileMode.UserRead | UnixFileMode.GroupRead);
        if (Refused(path, folder))
        {
            protectedPaths.Add((path, false, mode));
            return true;
        }
        File.SetUnixFileMode(path, mode);
        if (!Run("chattr", "+i", path)) return false;
        protectedPaths.Add((path, true, mode));
        return Refused(path, folder);
    }

    static bool Refused(string path, bool folder)
    {
        try
        {
            if (folder)
            {
                string probe = Path.Combine(path, ".probe");
                File.WriteAllText(probe, "");
                File.Delete(probe);
            }
            else
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            }
            return false;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return true;
        }
    }

    static bool Run(string tool, string flag, string path)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit(5000);
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Lets writes through again, so the test's folder can be removed.</summary>
    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        for (int i = protectedPaths.Count - 1; i >= 0; i--)
        {
            var (path, immutable, mode) = protectedPaths[i];
            if (immutable) Run("chattr", "-i", path);
            File.SetUnixFileMode(path, mode);
        }
        protectedPaths.Clear();
    }
}
