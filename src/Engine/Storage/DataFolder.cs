namespace Kerbside.Engine.Storage;

/// <summary>Where the saved game and the log live: the user's data folder, or one the host names.</summary>
public static class DataFolder
{
    public const string AppFolderName = "kerbside";
    public const string StoreFileName = "save.db";
    public const string LogFileName = "kerbside.log";

    /// <summary>
    /// <paramref name="explicitFolder"/> (from --data-dir) as given; otherwise XDG_DATA_HOME or
    /// ~/.local/share on Linux, the local application data folder elsewhere, plus "kerbside".
    /// </summary>
    public static string Resolve(string? explicitFolder = null) =>
        Resolve(explicitFolder, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    internal static string Resolve(string? explicitFolder, Func<string, string?> environment, bool linux)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        return Path.Combine(UserDataRoot(environment, linux), AppFolderName);
    }

    public static string StorePath(string folder) => Path.Combine(folder, StoreFileName);

    public static string LogPath(string folder) => Path.Combine(folder, LogFileName);

    static string UserDataRoot(Func<string, string?> environment, bool linux)
    {
        if (linux)
        {
            // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share");
        }
        else
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) return local;
        }
        return Path.GetTempPath();
    }
}
