/*
 * Checks how the file log sink behaves when the disk fails, when the file reaches its size limit
 * and when a message holds control characters. Disk faults are injected through the sink's open
 * function, while the other tests write real files in a temporary folder made for each test. Those
 * tests dispose the sink before reading, so that the file is complete and closed by then.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A disk that fills up: the first writes land, then every write and flush throws.</summary>
    sealed class FillingStream(int room) : MemoryStream
    {
        /// <summary>
        /// Sends spans through the array overload, so that both ways of writing meet the same room
        /// check.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Refuses a write whole rather than in part: with room for 200 and 180 used, 30 more
            // bytes throw and the length stays at 180.
            if (Length + count > room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        public override void Flush()
        {
            if (Length >= room) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            // Closing throws as well, so the sink has to cope with that too. The base is not
            // called, which keeps Length readable after the sink has let go of the stream.
            if (disposing) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_full_disk_loses_lines_but_never_throws_at_the_game()
    {
        var stream = new FillingStream(200);
        var sink = new FileLogSink(folder.File("kerbside.log"), open: _ => stream);
        Log.AddSink(sink);
        try
        {
            // Each message has at least 27 characters, so twenty need over 540 bytes and are sure
            // to overrun the 200 available.
            for (int i = 0; i < 20; i++) Log.Warning("lap " + i + " of the full-disk test");
            Assert.False(sink.IsWriting);
            Assert.InRange(stream.Length, 1, 200);
        }
        finally
        {
            // The log is shared by the whole process, so the sink must come off it even when an
            // assertion fails. The second Dispose checks that repeating it does no harm.
            Log.RemoveSink(sink);
            sink.Dispose();
            sink.Dispose();
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_only_the_console()
    {
        // The open function always throws, and neither the constructor nor Write may let that
        // reach the caller.
        using var sink = new FileLogSink(folder.File("kerbside.log"), open: _ => throw new UnauthorizedAccessException("read-only"));
        sink.Write(LogLevel.Info, "nowhere to go");
        Assert.False(sink.IsWriting);
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_keeping_two_old_copies()
    {
        string path = folder.File("kerbside.log");
        using (var sink = new FileLogSink(path, maxBytes: 4096, keptCopies: 2))
        {
            // Each line takes at least 49 bytes, 400 of them at least 19600. That is more than
            // three files of 4096 can hold, so the oldest copy has to be dropped.
            for (int i = 0; i < 400; i++) sink.Write(LogLevel.Info, $"line {i:000} " + new string('x', 40));
        }
        string[] names = Array.ConvertAll(Directory.GetFiles(folder.Path), Path.GetFileName)!;
        Array.Sort(names, StringComparer.Ordinal);
        Assert.Equal(["kerbside.log", "kerbside.log.1", "kerbside.log.2"], names);
        foreach (var name in names) Assert.InRange(new FileInfo(folder.File(name)).Length, 1, 4096);
        // Newest last: the current file ends with the last line, the copies hold the lines just before it.
        Assert.EndsWith("line 399 " + new string('x', 40) + "\n", File.ReadAllText(path));
        var previous = File.ReadAllLines(path + ".1");
        var first = File.ReadAllLines(path)[0];
        // The line number is the fifth field when split on spaces, which counts on three fields
        // standing before the word "line". Consecutive numbers across the two files show that
        // rotation lost nothing.
        Assert.Equal(int.Parse(first.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture) - 1,
            int.Parse(previous[^1].Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_log_file_from_an_earlier_run_counts_towards_the_size()
    {
        string path = folder.File("kerbside.log");
        File.WriteAllText(path, new string('o', 4000) + "\n");
        // The old file has 4001 bytes, so 200 more would pass 4096. The sink must count what it
        // finds on opening and rotate before it writes.
        using (var sink = new FileLogSink(path, maxBytes: 4096)) sink.Write(LogLevel.Info, new string('n', 200));
        Assert.True(File.Exists(path + ".1"));
        Assert.DoesNotContain("ooo", File.ReadAllText(path));
    }

    /// <summary>
    /// Line feed and carriage return become letter escapes, other control characters two hex
    /// digits, and the separators and direction marks beyond them four. Accented letters and other
    /// scripts pass unchanged. Each row is checked both in the formatter and in a written file,
    /// where it must stay a single line.
    /// </summary>
    [Theory]
    [InlineData("plain text stays", "plain text stays")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("carriage\rreturn", "carriage\\rreturn")]
    [InlineData("\u001b[31mred\u001b[0m", "\\x1B[31mred\\x1B[0m")]
    [InlineData("bell\u0007 nul\0 del\u007f c1\u0085", "bell\\x07 nul\\x00 del\\x7F c1\\x85")]
    [InlineData("line\u2028sep\u2029para", "line\\u2028sep\\u2029para")]
    [InlineData("right\u202Eleft\u2066", "right\\u202Eleft\\u2066")]
    [InlineData("accents é ü and 駐車 stay", "accents é ü and 駐車 stay")]
    public void Outside_text_cannot_break_or_colour_a_log_line(string message, string written)
    {
        Assert.Equal("[warning] " + written, LogFormat.Line(LogLevel.Warning, message));
        string path = folder.File("escaped.log");
        using (var sink = new FileLogSink(path)) sink.Write(LogLevel.Warning, message);
        var text = File.ReadAllText(path);
        Assert.EndsWith("[warning] " + written + "\n", text);
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
