using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The SQLite side of the saved store: one table of (key, kind, value). Opening checks the file and
/// reads every entry; <see cref="Write"/> puts a batch of changes down in one transaction.
/// WAL with synchronous=FULL: a commit is one append to the log plus one fsync, and a commit that
/// returned survives a kill or a power cut; a half-written commit is simply not there on reopen.
/// </summary>
internal sealed class SqliteStoreFile : IDisposable
{
    const int SqlitePermission = 3;
    const int SqliteBusy = 5;
    const int SqliteLocked = 6;
    const int SqliteReadOnly = 8;
    const int SqliteIoError = 10;
    const int SqliteCorrupt = 11;
    const int SqliteCantOpen = 14;
    const int SqliteFormat = 24;
    const int SqliteNotADatabase = 26;

    readonly SqliteConnection connection;
    // Statements made once, when the file opens, and kept: a save binds values and steps them, so
    // saving (the frame the car parks) makes no garbage. None for a file that may only be read.
    readonly sqlite3_stmt? begin, commit, rollback, upsert, delete, deleteAll;
    // Text goes to SQLite as UTF-8 through one reused buffer.
    byte[] utf8 = new byte[1024];
    static readonly byte[] EmptyText = [0];

    /// <summary>True when the file could only be opened for reading: its entries are loaded, nothing is written.</summary>
    public bool ReadOnly { get; }

    SqliteStoreFile(SqliteConnection connection, bool readOnly)
    {
        this.connection = connection;
        ReadOnly = readOnly;
        if (readOnly) return;
        begin = Prepare("BEGIN IMMEDIATE");
        commit = Prepare("COMMIT");
        rollback = Prepare("ROLLBACK");
        upsert = Prepare(
            "INSERT INTO kv (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        delete = Prepare("DELETE FROM kv WHERE key = ?1");
        deleteAll = Prepare("DELETE FROM kv");
        WarmUp();
    }

    /// <summary>
    /// Every call a save makes into SQLite, once, with nothing written: the binding library sets up
    /// each function at its first call, and the first save of a run may be the frame the car parks.
    /// </summary>
    void WarmUp()
    {
        var db = connection.Handle!;
        raw.sqlite3_busy_timeout(db, 0);
        _ = raw.sqlite3_get_autocommit(db);
        BindText(upsert!, 1, "");
        BindText(upsert!, 1, "key");
        raw.sqlite3_bind_int64(upsert!, 2, 0);
        raw.sqlite3_reset(upsert!);
        raw.sqlite3_clear_bindings(upsert!);
    }

    sqlite3_stmt Prepare(string sql)
    {
        var db = connection.Handle!;
        int rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
        return statement;
    }

    /// <summary>
    /// Opens (or creates) the file and loads its entries into <paramref name="into"/>. A file the
    /// game may not write (its own rights, or its folder's) is opened for reading only; see
    /// <see cref="ReadOnly"/>. Throws <see cref="StoreFileBrokenException"/> when the file's content
    /// is unusable; any other exception means the file could not be reached (permissions, locks,
    /// disk) and was not judged.
    /// </summary>
    public static SqliteStoreFile Open(string path, Dictionary<string, StoredValue> into, out int unreadable)
    {
        try
        {
            return OpenAs(ConnectionString(path, SqliteOpenMode.ReadWriteCreate), into, out unreadable);
        }
        catch (SqliteException e) when (IsAccessFault(e) && File.Exists(path))
        {
            try
            {
                return OpenAs(ConnectionString(path, SqliteOpenMode.ReadOnly), into, out unreadable);
            }
            catch (SqliteException again) when (IsAccessFault(again))
            {
                // A folder the game may not write holds no room for the log's index: read the file as it lies.
                return OpenAs(ConnectionString(new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly), into, out unreadable);
            }
        }
    }

    static string ConnectionString(string source, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = source,
        Mode = mode,
        // No pool: a closed store must let go of its file, so a broken one can be moved aside.
        Pooling = false,
        // Seconds the library itself retries a busy file while opening; saving never waits on it.
        DefaultTimeout = 1,
    }.ToString();

    static SqliteStoreFile OpenAs(string connectionString, Dictionary<string, StoredValue> into, out int unreadable)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            bool readOnly = raw.sqlite3_db_readonly(connection.Handle, "main") == 1;
            CheckIntegrity(connection);
            bool hasTable = EnsureSchema(connection, create: !readOnly);
            if (!readOnly)
            {
                Execute(connection, "PRAGMA journal_mode = WAL");
                Execute(connection, "PRAGMA synchronous = FULL");
            }
            unreadable = hasTable ? Load(connection, into) : 0;
            return new SqliteStoreFile(connection, readOnly);
        }
        catch (SqliteException e) when (IsContentFault(e))
        {
            connection.Dispose();
            into.Clear();
            throw new StoreFileBrokenException(e.Message);
        }
        catch
        {
            connection.Dispose();
            into.Clear();
            throw;
        }
    }

    /// <summary>The file is there but may not be written, or its folder may not hold the side files.</summary>
    static bool IsAccessFault(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary is SqlitePermission or SqliteReadOnly or SqliteIoError or SqliteCantOpen;
    }

    static bool IsContentFault(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary is SqliteCorrupt or SqliteNotADatabase or SqliteFormat;
    }

    static void CheckIntegrity(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        var verdict = check.ExecuteScalar() as string;
        if (verdict != "ok") throw new StoreFileBrokenException("integrity check: " + (verdict ?? "no answer"));
    }

    /// <summary>True when the table is there (made now when <paramref name="create"/>); throws when the file is something else.</summary>
    static bool EnsureSchema(SqliteConnection connection, bool create)
    {
        var columns = new List<(string Name, long PrimaryKey)>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, pk FROM pragma_table_info('kv')";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns.Add((reader.GetString(0), reader.GetInt64(1)));
        }
        if (columns.Count > 0)
        {
            bool ours = columns.Count == 3
                && columns[0] == ("key", 1) && columns[1] == ("kind", 0) && columns[2] == ("value", 0);
            if (!ours) throw new StoreFileBrokenException("the table kv has other columns than key, kind, value");
            return true;
        }
        using (var tables = connection.CreateCommand())
        {
            tables.CommandText = "SELECT count(*) FROM sqlite_schema";
            if ((long)tables.ExecuteScalar()! > 0)
                throw new StoreFileBrokenException("a database of something else (no table kv)");
        }
        if (!create) return false;
        Execute(connection,
            "CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY COLLATE BINARY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
        return true;
    }

    static int Load(SqliteConnection connection, Dictionary<string, StoredValue> into)
    {
        int unreadable = 0;
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, kind, value FROM kv";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetValue(0) is string key && reader.GetValue(1) is long kind && TryDecode(kind, reader.GetValue(2), out var value))
                into[key] = value;
            else
                unreadable++;
        }
        return unreadable;
    }

    internal static bool TryDecode(long kind, object stored, out StoredValue value)
    {
        value = default;
        switch ((StoredKind)kind)
        {
            case StoredKind.Int when stored is long n && n >= int.MinValue && n <= int.MaxValue:
                value = StoredValue.OfInt((int)n);
                return true;
            case StoredKind.Float when stored is long bits && bits >= int.MinValue && bits <= int.MaxValue:
                value = StoredValue.OfFloat(BitConverter.Int32BitsToSingle((int)bits));
                return true;
            case StoredKind.Text when stored is string text:
                value = StoredValue.OfText(text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// One transaction: everything or nothing. Keys in <paramref name="changed"/> that
    /// <paramref name="values"/> holds are written, the others deleted. Returns false, having
    /// written nothing, when another program holds the file's write lock for longer than
    /// <paramref name="waitMilliseconds"/>.
    /// </summary>
    public bool Write(bool clearFirst, HashSet<string> changed, Dictionary<string, StoredValue> values, int waitMilliseconds)
    {
        var db = connection.Handle!;
        // The lock is taken by hand: the library's own retry sleeps in steps of a second.
        raw.sqlite3_busy_timeout(db, waitMilliseconds);
        int rc = Run(begin!);
        if (IsBusy(rc)) return false;
        Check(db, rc);
        bool committed = false;
        try
        {
            if (clearFirst) Check(db, Run(deleteAll!));
            foreach (var key in changed)
            {
                if (values.TryGetValue(key, out var value))
                {
                    BindText(upsert!, 1, key);
                    raw.sqlite3_bind_int64(upsert!, 2, (long)value.Kind);
                    if (value.Kind == StoredKind.Text) BindText(upsert!, 3, value.Text!);
                    else raw.sqlite3_bind_int64(upsert!, 3, value.Bits);
                    Check(db, Run(upsert!));
                }
                else
                {
                    BindText(delete!, 1, key);
                    Check(db, Run(delete!));
                }
            }
            rc = Run(commit!);
            if (IsBusy(rc)) return false;
            Check(db, rc);
            committed = true;
            return true;
        }
        finally
        {
            if (!committed && raw.sqlite3_get_autocommit(db) == 0) Run(rollback!);
        }
    }

    /// <summary>Steps a kept statement to its end and makes it ready for the next use; SQLITE_OK when it went through.</summary>
    static int Run(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        return rc is raw.SQLITE_DONE or raw.SQLITE_ROW ? raw.SQLITE_OK : rc;
    }

    static void Check(sqlite3 db, int rc)
    {
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc);
    }

    /// <summary>The text as UTF-8, its length given, so a NUL inside is kept; SQLite copies it at once.</summary>
    void BindText(sqlite3_stmt statement, int index, string text)
    {
        if (text.Length == 0)
        {
            // An empty span would bind no pointer, which SQLite reads as NULL, not as empty text.
            raw.sqlite3_bind_text(statement, index, utf8z.FromSpan(EmptyText));
            return;
        }
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length);
        if (most > utf8.Length) utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        int length = System.Text.Encoding.UTF8.GetBytes(text, utf8);
        raw.sqlite3_bind_text(statement, index, new ReadOnlySpan<byte>(utf8, 0, length));
    }

    static bool IsBusy(int rc) => (rc & 0xFF) is SqliteBusy or SqliteLocked;

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        begin?.Dispose();
        commit?.Dispose();
        rollback?.Dispose();
        upsert?.Dispose();
        delete?.Dispose();
        deleteAll?.Dispose();
        connection.Dispose();
    }
}
