namespace Kerbside.Engine.Storage;

/// <summary>Where the saved game and the log live: the user's data folder, or one the host names.</summary>
public static class DataFolder
{
    public const string AppFolderName = "kerbside";
    public const string AppName = "Kerbside";
    public const string StoreFileName = "save.db";
    public const string LogFileName = "kerbside.log";

    /// <summary>
    /// <paramref name="explicitFolder"/> (from --data-dir) as given; otherwise where the system keeps
    /// a program's data: XDG_DATA_HOME or ~/.local/share on Linux, %APPDATA% on Windows,
    /// ~/Library/Application Support on macOS, plus the game's folder.
    /// </summary>
    public static string Resolve(string? explicitFolder = null) =>
        Resolve(explicitFolder, Environment.GetEnvironmentVariable,
            OperatingSystem.IsWindows() ? DataFolderSystem.Windows : OperatingSystem.IsMacOS() ? DataFolderSystem.MacOs : DataFolderSystem.Linux);

    internal static string Resolve(string? explicitFolder, Func<string, string?> environment, DataFolderSystem system)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder)) return Path.GetFullPath(explicitFolder);
        // Linux names data folders in lower case; Windows and macOS use the program's name.
        return Path.Combine(UserDataRoot(environment, system), system == DataFolderSystem.Linux ? AppFolderName : AppName);
    }

    public static string StorePath(string folder) => Path.Combine(folder, StoreFileName);

    public static string LogPath(string folder) => Path.Combine(folder, LogFileName);

    static string UserDataRoot(Func<string, string?> environment, DataFolderSystem system)
    {
        switch (system)
        {
            case DataFolderSystem.Linux:
                // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
                var home = Home(environment);
                if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share");
                break;
            case DataFolderSystem.Windows:
                var appData = environment("APPDATA");
                if (string.IsNullOrWhiteSpace(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                if (!string.IsNullOrEmpty(appData)) return appData;
                break;
            case DataFolderSystem.MacOs:
                var macHome = Home(environment);
                if (!string.IsNullOrEmpty(macHome)) return Path.Combine(macHome, "Library", "Application Support");
                break;
        }
        return Path.GetTempPath();
    }

    static string? Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}

/// <summary>Which system's custom the data folder follows.</summary>
internal enum DataFolderSystem
{
    Linux,
    Windows,
    MacOs,
}
