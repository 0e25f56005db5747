using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;

namespace Kerbside.Desktop;

/// <summary>
/// Where a run keeps its saved game and log. A scene picked on the command line or the autopilot,
/// with no data folder named, plays on a copy of the player's save in a folder of its own: what it
/// unlocks and earns never reaches the player's real progress. At exit the copy and its log go (the
/// console had every line); the folder stays only for screenshots taken in it.
/// </summary>
sealed class RunFolder
{
    /// <summary>The save and the files SQLite keeps next to it while it writes.</summary>
    static readonly string[] SaveSuffixes = ["", "-journal", "-wal", "-shm"];

    RunFolder(string path, string? copiedFrom)
    {
        Path = path;
        CopiedFrom = copiedFrom;
    }

    /// <summary>The data folder this run uses.</summary>
    public string Path { get; }

    /// <summary>The player's data folder the save was copied from; null when the run plays on the real save.</summary>
    public string? CopiedFrom { get; }

    public bool IsCopy => CopiedFrom != null;

    public static RunFolder Choose(DesktopOptions options)
    {
        string real = options.ResolveDataDir();
        if (!options.PlaysOnACopy) return new RunFolder(real, null);

        string copy;
        try
        {
            copy = Directory.CreateTempSubdirectory("kerbside-run-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere to copy to: an empty store in memory would do, but the host wants a folder.
            Log.Warning($"No folder for a copy of the saved game ({e.Message}); this run starts afresh in {System.IO.Path.GetTempPath()}");
            return new RunFolder(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kerbside-run"), real);
        }
        string from = DataFolder.StorePath(real), to = DataFolder.StorePath(copy);
        try
        {
            // The same device as the player's, for the advert networks.
            string id = System.IO.Path.Combine(real, DeviceIdFile.FileName);
            if (File.Exists(id)) File.Copy(id, System.IO.Path.Combine(copy, DeviceIdFile.FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The device identifier could not be copied: {e.Message}");
        }
        foreach (var suffix in SaveSuffixes)
        {
            try
            {
                if (File.Exists(from + suffix)) File.Copy(from + suffix, to + suffix, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The saved game could not be copied ({e.Message}); this run starts afresh");
                DeleteSave(to);
                break;
            }
        }
        return new RunFolder(copy, real);
    }

    /// <summary>Says where the run keeps its things, once the log is open.</summary>
    public void Announce()
    {
        if (IsCopy)
            Log.Info($"This run plays on a copy of the saved game in {Path}: nothing it earns reaches {CopiedFrom}");
    }

    /// <summary>Once the store and the log are closed: the copy, its log, the device identifier, and the folder when nothing else is in it.</summary>
    public void Discard()
    {
        if (!IsCopy) return;
        DeleteSave(DataFolder.StorePath(Path));
        try
        {
            foreach (var log in Directory.GetFiles(Path, DataFolder.LogFileName + "*")) File.Delete(log);
            File.Delete(System.IO.Path.Combine(Path, DeviceIdFile.FileName));
            if (Directory.GetFileSystemEntries(Path).Length == 0) Directory.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The run's folder {Path} could not be cleared: {e.Message}");
        }
    }

    static void DeleteSave(string store)
    {
        foreach (var suffix in SaveSuffixes)
        {
            try
            {
                File.Delete(store + suffix);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The copy {store + suffix} could not be removed: {e.Message}");
            }
        }
    }
}
