using System.Globalization;

namespace Kerbside.Engine.Storage;

/// <summary>Moves an unreadable store file out of the way, keeping it (and its SQLite side files) for a look later.</summary>
internal static class BrokenStoreFile
{
    static readonly string[] SideFileSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>Renames <c>save.db</c> to <c>save.db.broken-yyyyMMdd-HHmmss</c>; returns the new path.</summary>
    public static string MoveAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".broken-" + stamp;
        for (int n = 2; Taken(target); n++)
            target = path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(path, target);
        // A log left beside the old file belongs to it; replayed onto a fresh store it would do harm.
        foreach (var suffix in SideFileSuffixes)
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        return target;
    }

    static bool Taken(string target)
    {
        if (File.Exists(target) || Directory.Exists(target)) return true;
        foreach (var suffix in SideFileSuffixes)
            if (File.Exists(target + suffix)) return true;
        return false;
    }
}
