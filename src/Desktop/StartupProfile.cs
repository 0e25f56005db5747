using System.Runtime;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Desktop;

/// <summary>
/// The runtime keeps a list of the methods a run compiled; the next start compiles them again on
/// spare cores before they are asked for, so the menus and the first level wait less for the JIT.
/// The list is a cache: it lives in the data folder the run was given, else in the system's cache
/// folder (never in the player's saved-game folder), and a missing, stale or unwritable one costs
/// nothing but that head start. The packages carry most code compiled ahead of time already.
/// </summary>
static class StartupProfile
{
    public const string FileName = "startup.jit";

    public static void Start(DesktopOptions options)
    {
        string? folder = options.DataDirGiven ? options.ResolveDataDir() : CacheFolder(Environment.GetEnvironmentVariable);
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"No folder for the list of compiled methods ({e.Message}); starting without it");
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>The game's folder among the system's caches: XDG_CACHE_HOME or ~/.cache on Linux, %LOCALAPPDATA% on Windows, ~/Library/Caches on macOS.</summary>
    internal static string? CacheFolder(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return local.Length > 0 ? Path.Combine(local, DataFolder.AppName) : null;
        }
        string? home = environment("HOME");
        if (OperatingSystem.IsMacOS()) return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Caches", DataFolder.AppName);
        // XDG says a relative XDG_CACHE_HOME is invalid and must be ignored.
        string? xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, DataFolder.AppFolderName);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", DataFolder.AppFolderName);
    }
}
