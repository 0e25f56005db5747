using System.Globalization;
using System.Text.RegularExpressions;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Tests.Storage;

/// <summary>A save cut short or scribbled over: it is kept aside whole, and what can still be read of it is carried over.</summary>
public sealed partial class SaveSalvageTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();

    string StorePath => folder.File("save.db");

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>Stars, times, flags and ad identifiers of a long-played game, some long enough to spill over a page.</summary>
    static Dictionary<string, object> Progress()
    {
        var all = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0; i < 400; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            all["StarLevel" + n] = i % 4;
            all["Level " + n] = i * 0.01f;
            all["AdID_" + n + "_Banner"] = "ca-app-pub-7305918264410375/" + n;
        }
        all["AdIDData"] = new string('d', 9000);
        all["LastAdWatchDate"] = "2026-12-23";
        return all;
    }

    void SaveAll(Dictionary<string, object> all)
    {
        using var store = SqliteKeyValueStore.Open(StorePath);
        foreach (var (key, value) in all)
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case float f: store.SetFloat(key, f); break;
                default: store.SetString(key, (string)value); break;
            }
        }
    }

    static void Cut(string path, long length)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Write);
        stream.SetLength(length);
    }

    [Theory]
    // how the file is damaged, fewest entries that must come through
    [InlineData("cut in half", 300)]
    [InlineData("cut inside its first page", 0)]
    [InlineData("scribbled over in the middle", 300)]
    [InlineData("cut, its last save still in the log beside it", 300)]
    public void What_can_still_be_read_is_carried_over_with_its_count_in_the_log(string damage, int least)
    {
        var all = Progress();
        SaveAll(all);
        long length = new FileInfo(StorePath).Length;
        switch (damage)
        {
            case "cut in half": Cut(StorePath, length / 2 + 123); break;
            case "cut inside its first page": Cut(StorePath, 50); break;
            case "scribbled over in the middle":
                var bytes = File.ReadAllBytes(StorePath);
                new Random(3).NextBytes(bytes.AsSpan((int)(length / 2), 6000));
                File.WriteAllBytes(StorePath, bytes);
                break;
            case "cut, its last save still in the log beside it":
                LeaveLastSaveInLog(all);
                Cut(StorePath, length / 2 + 123);
                break;
        }

        int carried;
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            var warning = Assert.Single(log.Lines(LogLevel.Warning, StorePath));
            Assert.Contains(".broken-", warning);
            var count = CarriedCount().Match(warning);
            carried = count.Success ? int.Parse(count.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
            if (!count.Success) Assert.EndsWith("with nothing in it that could still be read", warning);
            Assert.InRange(carried, least, all.Count);

            // Nothing comes back wrong: every entry read is the one saved.
            int found = 0;
            foreach (var (key, value) in all)
            {
                if (!store.HasKey(key)) continue;
                found++;
                switch (value)
                {
                    case int i: Assert.Equal(i, store.GetInt(key, -1)); break;
                    case float f: Assert.Equal(f, store.GetFloat(key, -1f)); break;
                    default: Assert.Equal((string)value, store.GetString(key)); break;
                }
            }
            Assert.Equal(carried, found);
            if (damage.Contains("log beside", StringComparison.Ordinal)) Assert.Equal(1, store.GetInt("LastSave", -1));
        }
        Assert.Empty(log.Lines(LogLevel.Error, StorePath));

        // They are in the new file for good.
        using var reopened = SqliteKeyValueStore.Open(StorePath);
        int kept = 0;
        foreach (var key in all.Keys)
            if (reopened.HasKey(key)) kept++;
        Assert.Equal(carried, kept);
    }

    [Fact]
    public void Thousands_of_scribbled_files_never_throw()
    {
        SaveAll(Progress());
        byte[] original = File.ReadAllBytes(StorePath);
        var random = new Random(16);
        for (int round = 0; round < 2000; round++)
        {
            var bytes = (byte[])original.Clone();
            int length = bytes.Length;
            switch (round % 4)
            {
                case 0: length = random.Next(bytes.Length); break;
                case 1:
                    for (int n = random.Next(1, 40); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    break;
                case 2: random.NextBytes(bytes.AsSpan(random.Next(bytes.Length - 512), 512)); break;
                default:
                    // A page's header or cell pointers: the parts that steer the walk.
                    int page = random.Next(bytes.Length / 4096) * 4096;
                    for (int n = 0; n < 6; n++) bytes[page + random.Next(16)] = (byte)random.Next(256);
                    break;
            }
            // A scribble inside an entry can change it, as in any file; what matters is that reading goes on.
            foreach (var (key, value) in StoreSalvage.Rows(bytes.AsSpan(0, length).ToArray(), null))
                Assert.True(value.Kind is StoredKind.Int or StoredKind.Float or StoredKind.Text, key);
        }
    }

    /// <summary>One more save that a killed run left only in the log beside the file.</summary>
    void LeaveLastSaveInLog(Dictionary<string, object> all)
    {
        all["LastSave"] = 1;
        using var connection = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_autocheckpoint = 0; INSERT INTO kv (key, kind, value) VALUES ('LastSave', 0, 1)";
        command.ExecuteNonQuery();
        // The file as the kill left it: the last save only in the log, not yet in the file.
        File.Copy(StorePath, folder.File("kept"));
        File.Copy(StorePath + "-wal", folder.File("kept-wal"));
        connection.Close();
        File.Move(folder.File("kept"), StorePath, overwrite: true);
        File.Move(folder.File("kept-wal"), StorePath + "-wal", overwrite: true);
    }

    [GeneratedRegex("carrying over the ([0-9]+) entries")]
    private static partial Regex CarriedCount();
}
