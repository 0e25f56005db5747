using System.Globalization;
using System.Text;

namespace Kerbside.Engine.Core;

/// <summary>
/// Appends log lines to a file in the data folder and keeps it small: past a size the file becomes
/// "name.1" (the older "name.1" becomes "name.2", and so on) and a fresh one is begun. Never throws
/// at the caller: a file that cannot be written (a full disk, a lost drive) is given up with one
/// warning on the console, and the game goes on logging to the console.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptCopies = 2;

    static readonly UTF8Encoding Utf8 = new(false);
    readonly object gate = new();
    readonly string path;
    readonly long maxBytes;
    readonly int keptCopies;
    readonly Func<string, Stream> open;
    readonly LogLine line = new();
    byte[] bytes = new byte[1024];
    Stream? stream;
    long length;

    /// <param name="open">Opens the file for appending; tests hand in streams that fail.</param>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptCopies = DefaultKeptCopies, Func<string, Stream>? open = null)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
        this.keptCopies = Math.Max(0, keptCopies);
        this.open = open ?? OpenFile;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
            stream = this.open(this.path);
            length = SafeLength(stream);
        }
        catch (Exception e)
        {
            stream = null;
            Complain("unavailable", e);
        }
    }

    /// <summary>False once the file has been given up.</summary>
    public bool IsWriting => stream != null;

    static Stream OpenFile(string path) => new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);

    public void Write(LogLevel level, string message) => Write(level, message, "", "");

    /// <summary>The line is put together and encoded in buffers the sink keeps: logging makes no garbage.</summary>
    public void Write(LogLevel level, string first, string second, string third)
    {
        lock (gate)
        {
            if (stream == null) return;
            line.Clear();
            line.Time(DateTime.Now);
            line.Prefix(level);
            line.Escaped(first);
            line.Escaped(second);
            line.Escaped(third);
            line.Add('\n');
            int most = Utf8.GetMaxByteCount(line.Length);
            if (most > bytes.Length) bytes = new byte[Math.Max(most, bytes.Length * 2)];
            int count = Utf8.GetBytes(line.Text, bytes);
            if (length > 0 && length + count > maxBytes) Rotate();
            if (stream == null) return;
            try
            {
                stream.Write(bytes, 0, count);
                stream.Flush();
                length += count;
            }
            catch (Exception e)
            {
                GiveUp("could not be written", e);
            }
        }
    }

    /// <summary>The current file moves down the line of old copies; the oldest falls off the end.</summary>
    void Rotate()
    {
        CloseQuietly();
        try
        {
            if (keptCopies == 0) File.Delete(path);
            else
            {
                File.Delete(Copy(keptCopies));
                for (int n = keptCopies - 1; n >= 1; n--)
                    if (File.Exists(Copy(n))) File.Move(Copy(n), Copy(n + 1));
                if (File.Exists(path)) File.Move(path, Copy(1));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not moved: the file goes on growing past its size rather than losing lines.
        }
        try
        {
            stream = open(path);
            length = SafeLength(stream);
        }
        catch (Exception e)
        {
            stream = null;
            Complain("could not be started afresh", e);
        }
    }

    string Copy(int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);

    static long SafeLength(Stream s)
    {
        try { return s.CanSeek ? s.Length : 0; }
        catch (Exception) { return 0; }
    }

    void GiveUp(string what, Exception e)
    {
        CloseQuietly();
        Complain(what, e);
    }

    void CloseQuietly()
    {
        var s = stream;
        stream = null;
        if (s == null) return;
        try { s.Dispose(); }
        catch (Exception) { }
    }

    void Complain(string what, Exception e)
    {
        try { Console.Error.WriteLine(LogFormat.Line(LogLevel.Warning, $"Log file {path} {what} ({e.Message}); logging to the console only")); }
        catch (Exception) { }
    }

    public void Dispose()
    {
        lock (gate) CloseQuietly();
    }
}
