/*
 * Checks that the SQLite store keeps working when its file can't be written, either because the
 * system refuses or because another connection holds the lock. Each test works on save.db in a
 * temporary folder, then compares what the store answers from memory, what is on disk and what was
 * logged. The log is searched by the file's path, which keeps out lines from other tests.
 */
using System.Diagnostics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Tests.Storage;

/// <summary>A save the game may only read, and one another program has locked.</summary>
public sealed class SaveAccessTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();
    readonly WriteProtection protection = new();

    string StorePath => folder.File("save.db");

    public void Dispose()
    {
        // Protection is lifted first, since a folder that refuses writes could not be deleted.
        protection.Dispose();
        log.Dispose();
        folder.Dispose();
    }

    void SaveProgress(bool leaveLogBeside)
    {
        // The store is closed at the end of this block, before a raw connection opens the same
        // file.
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetInt("StarLevel1", 3);
            store.SetInt("Level2", 1);
            store.SetFloat("Level 2", 0.42f);
            store.Save();
        }
        if (!leaveLogBeside) return;
        // A run that ended without closing the file: its last save is still only in the log beside it.
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // With automatic checkpoints off, the new row stays in the log while the connection is
        // open. It is written past the store, in the form GetInt later reads back as 1.
        command.CommandText = "PRAGMA wal_autocheckpoint = 0; INSERT INTO kv (key, kind, value) VALUES ('Level3', 0, 1)";
        command.ExecuteNonQuery();
        // Closing the last connection removes the log files, so they are copied while it is open
        // and put back afterwards.
        File.Copy(StorePath + "-wal", folder.File("kept-wal"));
        File.Copy(StorePath + "-shm", folder.File("kept-shm"));
        connection.Close();
        File.Copy(folder.File("kept-wal"), StorePath + "-wal", overwrite: true);
        File.Copy(folder.File("kept-shm"), StorePath + "-shm", overwrite: true);
        File.Delete(folder.File("kept-wal"));
        File.Delete(folder.File("kept-shm"));
    }

    [SkippableTheory]
    [InlineData("folder may not be written", false)]
    [InlineData("file may not be written", false)]
    [InlineData("folder and files may not be written, last save in the log beside", true)]
    public void A_save_that_may_only_be_read_shows_its_progress_and_says_it_is_not_saving(string what, bool logBeside)
    {
        SaveProgress(logBeside);
        // Taken before protection, to prove at the end that the read-only run left the file byte
        // for byte the same.
        byte[] before = File.ReadAllBytes(StorePath);
        // The case's text picks what is protected: one starting with "file" protects the save
        // itself, otherwise its folder. Rewording a case can change what it tests.
        bool file = what.StartsWith("file", StringComparison.Ordinal);
        if (logBeside)
        {
            Skip.IfNot(protection.Protect(StorePath) && protection.Protect(StorePath + "-wal") && protection.Protect(StorePath + "-shm"), "no way to refuse a write here");
        }
        // Where the system can't refuse the write, the case is reported as skipped and not as
        // passed.
        Skip.IfNot(protection.Protect(file ? StorePath : folder.Path), "no way to refuse a write here");

        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.Equal(3, store.GetInt("StarLevel1"));
            Assert.Equal(1, store.GetInt("Level2"));
            Assert.Equal(0.42f, store.GetFloat("Level 2"));
            if (logBeside) Assert.Equal(1, store.GetInt("Level3"));
            Assert.False(store.SavesProgress);
            // This run's progress still counts in memory; saving it is quietly left out.
            store.SetInt("StarLevel2", 2);
            store.Save();
            Assert.Equal(2, store.GetInt("StarLevel2"));
        }

        // One warning for the whole run, although both opening and saving met the refusal.
        var warning = Assert.Single(log.Lines(LogLevel.Warning, StorePath));
        Assert.EndsWith("progress is not being saved this run", warning);
        Assert.Empty(log.Lines(LogLevel.Error, StorePath));
        // Lifted here so the save can be opened for writing below; Dispose calls it a second time.
        protection.Dispose();
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        using var writable = SqliteKeyValueStore.Open(StorePath);
        Assert.True(writable.SavesProgress);
        Assert.Equal(3, writable.GetInt("StarLevel1"));
    }

    [Fact]
    public void A_save_locked_by_another_program_keeps_the_changes_and_writes_them_once_the_lock_goes()
    {
        using var store = SqliteKeyValueStore.Open(StorePath);
        // A first value is saved before the lock, so 1 on disk can be told from the later 3.
        store.SetInt("StarLevel1", 1);
        store.Save();

        var other = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        other.Open();
        using (var command = other.CreateCommand())
        {
            // Takes the write lock and holds it until the connection goes. With a write-ahead log
            // others can still read, so the value on disk can be checked meanwhile.
            command.CommandText = "BEGIN EXCLUSIVE";
            command.ExecuteNonQuery();
        }
        store.SetInt("StarLevel1", 3);
        store.SetFloat("Level 2", 0.42f);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 5; i++) store.Save();
        clock.Stop();
        // Not a speed figure: the store's library would wait 30 s for the lock, this must not wait for it at all.
        Assert.True(clock.ElapsedMilliseconds < 1000, $"five saves against a lock took {clock.ElapsedMilliseconds} ms");
        Assert.Equal(3, store.GetInt("StarLevel1"));
        // Five failed saves give one warning, not five.
        Assert.Single(log.Lines(LogLevel.Warning, StorePath));
        Assert.Equal(1L, SqliteKeyValueStoreTests.RawScalar(StorePath, "SELECT value FROM kv WHERE key = 'StarLevel1'"));

        // Closing the connection rolls back its open transaction and frees the lock. The next Save
        // has no new change to write, only those kept from before.
        other.Dispose();
        store.Save();
        Assert.Single(log.Lines(LogLevel.Info, StorePath));
        Assert.Equal(3L, SqliteKeyValueStoreTests.RawScalar(StorePath, "SELECT value FROM kv WHERE key = 'StarLevel1'"));
        Assert.Empty(log.Lines(LogLevel.Error, StorePath));
    }

    [Fact]
    public void A_lock_that_goes_while_the_game_closes_loses_nothing()
    {
        // Not in a using statement, because closing the store is the step under test.
        var store = SqliteKeyValueStore.Open(StorePath);
        var other = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        other.Open();
        using (var command = other.CreateCommand())
        {
            command.CommandText = "BEGIN EXCLUSIVE";
            command.ExecuteNonQuery();
        }
        store.SetInt("StarLevel1", 3);
        store.Save();
        var release = new Thread(() =>
        {
            // Holds the lock for 300 ms while the store closes. Dispose has to keep trying past
            // that point, or the 3 that Save could not write would be lost.
            Thread.Sleep(300);
            other.Dispose();
        });
        release.Start();
        store.Dispose();
        // Waits until the other connection is closed, so the reopened store meets no lock.
        release.Join();

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(3, reopened.GetInt("StarLevel1"));
        Assert.Empty(log.Lines(LogLevel.Error, StorePath));
    }
}
