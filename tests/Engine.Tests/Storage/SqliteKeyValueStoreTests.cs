/*
 * Checks the SQLite-backed key-value store against a real file: values by kind, exact keys, what
 * survives a reopen, and what happens when the file cannot be used. Several tests write inside a
 * using block, whose end disposes the store, and then open the same path again, so the second read
 * has to come from the file. xUnit builds a new instance for each test, which gives each its own
 * folder and log. RawExecute and RawScalar go round the store with a direct connection, to plant
 * rows it would not write itself or to look at the table beneath it.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Kerbside.Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();

    string StorePath => folder.File("save.db");

    /// <summary>
    /// xUnit calls this after each test, passed or failed, so the temporary folder does not depend
    /// on a test reaching its end.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Each_kind_reads_back_and_a_read_of_another_kind_gives_the_default()
    {
        using var store = SqliteKeyValueStore.Open(StorePath);
        store.SetInt("hearts", 5);
        store.SetFloat("time", 1.05f);
        store.SetString("date", "2024-03-01");

        Assert.Equal(5, store.GetInt("hearts"));
        Assert.Equal(1.05f, store.GetFloat("time"));
        Assert.Equal("2024-03-01", store.GetString("date"));

        // An absent key gives the caller's default, or 0 or an empty string when none is passed.
        Assert.Equal(0, store.GetInt("absent"));
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal(2.5f, store.GetFloat("absent", 2.5f));
        Assert.Equal("", store.GetString("absent"));

        // Nothing is converted between kinds: "time" holds 1.05 as a float, so GetInt returns the
        // -1 passed in and not 1, and the int 5 in "hearts" is neither -1f's equal nor the text
        // "5".
        Assert.Equal(-1, store.GetInt("time", -1));
        Assert.Equal(-1f, store.GetFloat("hearts", -1f));
        Assert.Equal("none", store.GetString("hearts", "none"));
        Assert.Equal(0, store.GetInt("date"));

        // A key changes kind when written with another kind.
        store.SetString("hearts", "five");
        Assert.Equal(0, store.GetInt("hearts"));
        Assert.Equal("five", store.GetString("hearts"));
    }

    [Fact]
    public void Keys_are_exact_and_case_sensitive_and_stay_apart_after_reopening()
    {
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetFloat("Level 2", 1.05f);   // best time of scene 2
            store.SetInt("Level2", 1);          // level 2 is open
            store.SetInt("SOUND", 1);
            store.SetInt("sound", 0);
            store.SetInt("Sound ", 9);
            store.Save();
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(1.05f, reopened.GetFloat("Level 2"));
        // The two keys differ by one space. Had they been merged, the later SetInt would have
        // replaced the float; instead each is absent for the other's kind and falls back to zero.
        Assert.Equal(0, reopened.GetInt("Level 2"));
        Assert.Equal(1, reopened.GetInt("Level2"));
        Assert.Equal(0f, reopened.GetFloat("Level2"));
        Assert.Equal(1, reopened.GetInt("SOUND"));
        Assert.Equal(0, reopened.GetInt("sound"));
        Assert.Equal(9, reopened.GetInt("Sound "));
        // "Sound" differs from "SOUND" and "sound" by case and from "Sound " by its trailing
        // space, so neither case folding nor trimming may find a match.
        Assert.False(reopened.HasKey("Sound"));

        reopened.DeleteKey("Level2");
        Assert.True(reopened.HasKey("Level 2"));
    }

    [Fact]
    public void Floats_come_back_bit_for_bit()
    {
        // These are values that a trip through decimal text or ordinary arithmetic can lose: the
        // sign of zero, subnormals, infinities, and a NaN whose low bits 0x1234 must survive too.
        float[] samples =
        [
            1.05f, 0.3f, -0f, float.Epsilon, float.MaxValue, float.MinValue,
            float.PositiveInfinity, float.NegativeInfinity, BitConverter.Int32BitsToSingle(0x7FC0_1234), 1e-40f,
        ];
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            for (int i = 0; i < samples.Length; i++) store.SetFloat("f" + i, samples[i]);
            store.Save();
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        // Bits are compared because -0f equals 0f and one NaN passes for another as plain floats.
        // The default 123f is not among the samples, so a missing key fails as well.
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(samples[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat("f" + i, 123f)));
    }

    [Fact]
    public void Text_of_every_shape_comes_back_as_it_was_saved()
    {
        // Covers empty text, an embedded NUL that must not end the string, a lone surrogate,
        // characters beyond ASCII, and a long value.
        string[] samples = ["", "a\0b", "\uD800 lone", "Ünïcødé 駐車", new string('x', 5000)];
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            for (int i = 0; i < samples.Length; i++) store.SetString("t" + i, samples[i]);
            store.SetString(samples[3], "a key of any text");
            store.Save();
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        for (int i = 0; i < samples.Length; i++) Assert.Equal(samples[i].Replace("\uD800", "\uFFFD"), reopened.GetString("t" + i, "absent"));
        Assert.Equal("a key of any text", reopened.GetString(samples[3]));
    }

    [Fact]
    public void Deletes_and_has_key_survive_reopening()
    {
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetString("c", "three");
            store.Save();
            store.DeleteKey("a");
            // Deleting a key that does not exist must pass without an exception.
            store.DeleteKey("never-there");
            // The deletion shows at once, before the Save below.
            Assert.False(store.HasKey("a"));
            Assert.True(store.HasKey("b"));
            store.Save();
        }
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            // Clearing and writing fall into the same save, so their order matters: "b" and "c"
            // must go while "after", written later, stays.
            store.DeleteAll();
            store.SetInt("after", 4);
            store.Save();
        }
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.False(store.HasKey("b"));
            Assert.False(store.HasKey("c"));
            Assert.Equal(4, store.GetInt("after"));
        }
    }

    [Fact]
    public void Writes_not_yet_saved_are_saved_when_the_store_closes()
    {
        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            store.SetInt("saved", 1);
            store.Save();
            // No Save follows these two writes; leaving the using block is what has to store them.
            store.SetInt("pending", 2);
            store.SetString("Level 3", "text now");
        }

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(1, reopened.GetInt("saved"));
        Assert.Equal(2, reopened.GetInt("pending"));
        Assert.Equal("text now", reopened.GetString("Level 3"));
    }

    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("text file")]
    [InlineData("another program's database")]
    [InlineData("a kv table of another shape")]
    [InlineData("damaged page")]
    public void An_unreadable_file_is_kept_aside_with_one_warning_and_play_starts_afresh(string what)
    {
        MakeUnreadable(what, StorePath);
        // Taken before the store opens, since opening moves the file aside; the kept copy must
        // match these bytes exactly.
        byte[] before = File.ReadAllBytes(StorePath);
        var now = new DateTime(2024, 3, 1, 17, 4, 5);

        using (var store = OpenAt(now))
        {
            // Persistent means a new file took the old one's place, not a store in memory. Only
            // SOUND is checked for absence, because a damaged store may have other entries carried
            // over.
            Assert.True(store.IsPersistent, what);
            Assert.False(store.HasKey("SOUND"));
            store.SetInt("SOUND", 1);
            store.Save();
        }

        // The suffix is the time passed to OpenAt: 2024-03-01 17:04:05 becomes 20240301-170405.
        string kept = StorePath + ".broken-20240301-170405";
        Assert.Equal(before, File.ReadAllBytes(kept));
        var warning = Assert.Single(log.Lines(LogLevel.Warning, StorePath));
        Assert.Contains("save.db.broken-20240301-170405", warning);
        Assert.Empty(log.Lines(LogLevel.Error, StorePath));

        using var reopened = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(1, reopened.GetInt("SOUND"));
        // Still the one warning from before: the replacement file is readable, so reopening it
        // adds none.
        Assert.Single(log.Lines(LogLevel.Warning, StorePath));
    }

    SqliteKeyValueStore OpenAt(DateTime now) => SqliteKeyValueStore.Open(StorePath, now);

    [Fact]
    public void A_second_broken_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var now = new DateTime(2024, 3, 1, 17, 4, 5);
        File.WriteAllBytes(StorePath, GarbageBytes());
        OpenAt(now).Dispose();
        // The first open left a fresh, readable store here; it has to make way for the second
        // broken file.
        File.Delete(StorePath);
        File.WriteAllText(StorePath, "second");
        OpenAt(now).Dispose();

        Assert.Equal(GarbageBytes(), File.ReadAllBytes(StorePath + ".broken-20240301-170405"));
        // The time is the same for both, so the name is already taken and the second file gets
        // "-2".
        Assert.Equal("second", File.ReadAllText(StorePath + ".broken-20240301-170405-2"));
    }

    [Fact]
    public void A_store_that_cannot_be_reached_plays_from_memory_and_leaves_the_path_alone()
    {
        Directory.CreateDirectory(StorePath);   // something that is no file sits where the store goes

        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.False(store.IsPersistent);
            store.SetInt("SOUND", 1);
            store.Save();
            Assert.Equal(1, store.GetInt("SOUND"));
        }

        // The folder must neither be replaced nor renamed to a broken copy.
        Assert.True(Directory.Exists(StorePath));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.broken-*"));
        Assert.Single(log.Lines(LogLevel.Warning, StorePath));
    }

    [Fact]
    public void Entries_of_an_unknown_form_are_not_read_and_not_lost()
    {
        // Opening and closing once creates the kv table that the raw insert needs.
        using (SqliteKeyValueStore.Open(StorePath)) { }
        // One row has a kind the store does not know, the other claims kind 0, an int, but holds
        // text.
        RawExecute(StorePath, "INSERT INTO kv (key, kind, value) VALUES ('future', 9, x'01'), ('bad int', 0, 'text')");

        using (var store = SqliteKeyValueStore.Open(StorePath))
        {
            Assert.False(store.HasKey("future"));
            Assert.Equal(5, store.GetInt("bad int", 5));
            store.SetInt("SOUND", 1);
            store.Save();
        }

        Assert.Single(log.Lines(LogLevel.Warning, StorePath));
        // The two planted rows plus SOUND make 3: saving must not drop rows the store could not
        // read. SQLite integers arrive as long, hence 3L.
        Assert.Equal(3L, RawScalar(StorePath, "SELECT count(*) FROM kv"));
    }

    static void MakeUnreadable(string what, string path)
    {
        switch (what)
        {
            case "garbage bytes": File.WriteAllBytes(path, GarbageBytes()); break;
            case "text file": File.WriteAllText(path, "SOUND=1\nControls=1\n"); break;
            case "another program's database": RawExecute(path, "CREATE TABLE scores (name TEXT, points INTEGER)"); break;
            case "a kv table of another shape": RawExecute(path, "CREATE TABLE kv (k TEXT, v TEXT)"); break;
            case "damaged page": DamagedStore(path); break;
            // A mistyped case name fails here instead of testing an undamaged path.
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// The fixed seed gives the same bytes on each call, so a test can compare a kept file with a
    /// fresh call.
    /// </summary>
    static byte[] GarbageBytes()
    {
        var bytes = new byte[8192];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    static void DamagedStore(string path)
    {
        using (var store = SqliteKeyValueStore.Open(path))
        {
            for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('x', 200));
        }
        // Scribble over the middle of the file, past the header page.
        var bytes = File.ReadAllBytes(path);
        // The first and last 4096 bytes stay intact. The 400 values of 200 characters make the
        // file far longer than 8192 bytes, below which the span's length would be negative and
        // throw.
        new Random(3).NextBytes(bytes.AsSpan(4096, bytes.Length - 8192));
        File.WriteAllBytes(path, bytes);
    }

    internal static void RawExecute(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open while the store or the test moves it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    internal static object? RawScalar(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
