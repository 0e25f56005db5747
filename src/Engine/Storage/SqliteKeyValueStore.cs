using Kerbside.Engine.Core;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The saved store on SQLite. Reads and writes work on an in-memory copy; <see cref="Save"/> puts
/// every change since the last save into the file in one transaction and returns once it is
/// durable. Changes still pending are saved when the store is disposed or the process ends
/// normally. A file that is not a readable store is kept aside and the game starts afresh; a file
/// the game may only read shows its progress and this run's changes stay in memory; a file that
/// cannot be reached at all is left alone and this run plays from memory. A file another program
/// has locked never holds up a frame: the changes wait in memory and the next save tries again.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    readonly object gate = new();
    readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    // Keys written or deleted since the last save.
    readonly HashSet<string> changed = new(StringComparer.Ordinal);
    readonly EventHandler flushOnExit;
    SqliteStoreFile? file;
    bool clearAllPending;
    bool disposed;
    bool lockReported;

    /// <summary>
    /// Longest a save waits for another program's lock during play: none, since a wait of even a
    /// few milliseconds oversleeps on a busy machine; the next save (5 s on) tries again.
    /// </summary>
    internal const int PlayLockWaitMilliseconds = 0;
    /// <summary>Longest the last save, as the game closes, waits for another program's lock.</summary>
    internal const int ExitLockWaitMilliseconds = 2000;

    SqliteKeyValueStore(string path)
    {
        FilePath = path;
        flushOnExit = (_, _) => Dispose();
    }

    /// <summary>Full path of the store file.</summary>
    public string FilePath { get; }

    /// <summary>False when this run could not keep a file and plays from memory.</summary>
    public bool IsPersistent => file != null;

    /// <summary>False when this run's changes cannot reach the file: none could be kept, or it may only be read.</summary>
    public bool SavesProgress => file is { ReadOnly: false };

    /// <summary>Opens the store at <paramref name="path"/>; never throws for a bad or missing file.</summary>
    public static SqliteKeyValueStore Open(string path) => Open(path, DateTime.Now);

    internal static SqliteKeyValueStore Open(string path, DateTime now)
    {
        var store = new SqliteKeyValueStore(Path.GetFullPath(path));
        store.Attach(now);
        store.MakeRoom();
        AppDomain.CurrentDomain.ProcessExit += store.flushOnExit;
        return store;
    }

    void Attach(DateTime now)
    {
        string path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = OpenFile(path);
            if (file.ReadOnly)
                Log.Warning($"Saved game {path} may only be read: the progress in it is shown, but progress is not being saved this run");
            return;
        }
        catch (StoreFileBrokenException broken)
        {
            string keptAs;
            try
            {
                keptAs = BrokenStoreFile.MoveAside(path, now);
            }
            catch (Exception e) when (IsFileFault(e))
            {
                Log.Warning($"Saved game {path} is unreadable ({broken.Message}) and could not be moved aside ({e.Message}); playing without saving this run");
                return;
            }
            try
            {
                file = OpenFile(path);
                int carried = CarryOver(keptAs);
                Log.Warning($"Saved game {path} is unreadable ({broken.Message}); kept it as {Path.GetFileName(keptAs)} and started a new one"
                    + (carried > 0 ? $", carrying over the {carried} entries that could still be read" : ", with nothing in it that could still be read"));
            }
            catch (Exception e) when (e is StoreFileBrokenException || IsFileFault(e))
            {
                Log.Warning($"Saved game {path} is unreadable ({broken.Message}); kept it as {Path.GetFileName(keptAs)}, but no new one can be made ({e.Message}); playing without saving this run");
            }
        }
        catch (Exception e) when (IsFileFault(e))
        {
            // Not the file's fault (permissions, a lock, the disk): leave it be, so nothing saved is lost.
            Log.Warning($"Saved game {path} cannot be opened ({e.Message}); playing without saving this run");
        }
    }

    /// <summary>
    /// Room for many more keys than a run makes, so the first time one is written (a level's best
    /// time, at the frame the car parks) no table grows in that frame.
    /// </summary>
    void MakeRoom()
    {
        const int SpareKeys = 512;
        values.EnsureCapacity(values.Count + SpareKeys);
        changed.EnsureCapacity(values.Count + SpareKeys);
    }

    /// <summary>Puts the entries still readable in the kept-aside file into the fresh store and saves them; how many.</summary>
    int CarryOver(string keptAs)
    {
        Dictionary<string, StoredValue> rows;
        try
        {
            rows = StoreSalvage.Rows(keptAs);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException or InvalidCastException)
        {
            // A scribble no check foresaw: the fresh store starts empty, as it would have anyway.
            return 0;
        }
        if (rows.Count == 0) return 0;
        foreach (var (key, value) in rows)
        {
            values[key] = value;
            changed.Add(key);
        }
        Save(ExitLockWaitMilliseconds);
        return rows.Count;
    }

    SqliteStoreFile OpenFile(string path)
    {
        var opened = SqliteStoreFile.Open(path, values, out int unreadable);
        if (unreadable > 0)
            Log.Warning($"Saved game {path}: {unreadable} entries of an unknown form are left unread");
        return opened;
    }

    static bool IsFileFault(Exception e) =>
        e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException;

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == StoredKind.Int ? v.Bits : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == StoredKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == StoredKind.Text ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, StoredValue.OfInt(value));

    public void SetFloat(string key, float value) => Put(key, StoredValue.OfFloat(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, StoredValue.OfText(value));
    }

    void Put(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            values[key] = value;
            changed.Add(key);
        }
    }

    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) changed.Add(key);
        }
    }

    public void CollectKeys(string prefix, List<string> into)
    {
        lock (gate)
        {
            foreach (var key in values.Keys)
                if (key.StartsWith(prefix, StringComparison.Ordinal)) into.Add(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            changed.Clear();
            clearAllPending = true;
        }
    }

    /// <summary>
    /// Writes every change since the last save in one transaction; durable when it returns. While
    /// another program holds the file's lock the changes stay pending and the next save tries again.
    /// </summary>
    public void Save() => Save(PlayLockWaitMilliseconds);

    void Save(int lockWaitMilliseconds)
    {
        lock (gate)
        {
            if (file == null || file.ReadOnly || (changed.Count == 0 && !clearAllPending)) return;
            try
            {
                if (!file.Write(clearAllPending, changed, values, lockWaitMilliseconds))
                {
                    if (!lockReported)
                        Log.Warning($"Saved game {FilePath} is locked by another program; this run's changes are kept and saved once it lets go");
                    lockReported = true;
                    return;
                }
                if (lockReported) Log.Info($"Saved game {FilePath} is free again; the changes kept meanwhile are saved");
                lockReported = false;
                changed.Clear();
                clearAllPending = false;
            }
            catch (Exception e) when (IsFileFault(e))
            {
                // The changes stay pending in memory; the next save tries again.
                Log.Error($"Saved game {FilePath} could not be written: {e.Message}");
            }
        }
    }

    /// <summary>Saves what is pending and closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            // The game is closing: a lock is worth a short wait now, there is no later save.
            Save(ExitLockWaitMilliseconds);
            if (lockReported && changed.Count > 0)
                Log.Error($"Saved game {FilePath} is still locked by another program; {changed.Count} changes of this run are not saved");
            disposed = true;
            AppDomain.CurrentDomain.ProcessExit -= flushOnExit;
            file?.Dispose();
            file = null;
        }
    }
}
