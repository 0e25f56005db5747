using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The SQLite side of the saved store: one table of (key, kind, value). Opening checks the file and
/// reads every entry; <see cref="Write"/> puts a batch of changes down in one transaction.
/// WAL with synchronous=FULL: a commit is one append to the log plus one fsync, and a commit that
/// returned survives a kill or a power cut; a half-written commit is simply not there on reopen.
/// </summary>
internal sealed class SqliteStoreFile : IDisposable
{
    const int SqliteCorrupt = 11;
    const int SqliteFormat = 24;
    const int SqliteNotADatabase = 26;

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert;
    readonly SqliteCommand delete;
    readonly SqliteCommand deleteAll;
    readonly SqliteParameter upsertKey;
    readonly SqliteParameter upsertKind;
    readonly SqliteParameter upsertValue;
    readonly SqliteParameter deleteKey;

    SqliteStoreFile(SqliteConnection connection)
    {
        this.connection = connection;
        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO kv (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Integer);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM kv WHERE key = $key";
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        deleteAll = connection.CreateCommand();
        deleteAll.CommandText = "DELETE FROM kv";
    }

    /// <summary>
    /// Opens (or creates) the file and loads its entries into <paramref name="into"/>.
    /// Throws <see cref="StoreFileBrokenException"/> when the file's content is unusable; any other
    /// exception means the file could not be reached (permissions, locks, disk) and was not judged.
    /// </summary>
    public static SqliteStoreFile Open(string path, Dictionary<string, StoredValue> into, out int unreadable)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // No pool: a closed store must let go of its file, so a broken one can be moved aside.
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            CheckIntegrity(connection);
            EnsureSchema(connection);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            unreadable = Load(connection, into);
            return new SqliteStoreFile(connection);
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

    static void EnsureSchema(SqliteConnection connection)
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
            return;
        }
        using (var tables = connection.CreateCommand())
        {
            tables.CommandText = "SELECT count(*) FROM sqlite_schema";
            if ((long)tables.ExecuteScalar()! > 0)
                throw new StoreFileBrokenException("a database of something else (no table kv)");
        }
        Execute(connection,
            "CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY COLLATE BINARY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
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

    static bool TryDecode(long kind, object stored, out StoredValue value)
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
    /// <paramref name="values"/> holds are written, the others deleted.
    /// </summary>
    public void Write(bool clearFirst, HashSet<string> changed, Dictionary<string, StoredValue> values)
    {
        using var transaction = connection.BeginTransaction();
        upsert.Transaction = transaction;
        delete.Transaction = transaction;
        deleteAll.Transaction = transaction;
        if (clearFirst) deleteAll.ExecuteNonQuery();
        foreach (var key in changed)
        {
            if (values.TryGetValue(key, out var value))
            {
                upsertKey.Value = key;
                upsertKind.Value = (long)value.Kind;
                if (value.Kind == StoredKind.Text)
                {
                    upsertValue.SqliteType = SqliteType.Text;
                    upsertValue.Value = value.Text;
                }
                else
                {
                    upsertValue.SqliteType = SqliteType.Integer;
                    upsertValue.Value = (long)value.Bits;
                }
                upsert.ExecuteNonQuery();
            }
            else
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
            }
        }
        transaction.Commit();
    }

    static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }
}
