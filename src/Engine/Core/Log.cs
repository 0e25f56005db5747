using System.Collections.Concurrent;

namespace Kerbside.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>A line in parts (fixed texts and what they name); the game's own sinks write it without joining them first.</summary>
    void Write(LogLevel level, string first, string second, string third) => Write(level, first + second + third);
}

/// <summary>The game's log: info, warning and error lines with the exact texts the game gives.</summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [new ConsoleLogSink()];

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>The line <paramref name="first"/> + <paramref name="second"/> + <paramref name="third"/>, with no text made to join them.</summary>
    public static void Info(string first, string second, string third = "") => Write(LogLevel.Info, first, second, third);
    public static void Error(string first, string second, string third = "") => Write(LogLevel.Error, first, second, third);

    /// <summary>Never throws: a sink that fails (a closed console, a full disk) loses the line, the game goes on.</summary>
    public static void Write(LogLevel level, string message)
    {
        var current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i].Write(level, message); }
            catch (Exception) { }
        }
    }

    public static void Write(LogLevel level, string first, string second, string third)
    {
        var current = sinks;
        for (int i = 0; i < current.Length; i++)
        {
            try { current[i].Write(level, first, second, third); }
            catch (Exception) { }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Drops the console sink (tests and benchmarks keep their output quiet).</summary>
    public static void SilenceConsole()
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => s is not ConsoleLogSink);
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    readonly LogLine line = new();

    public void Write(LogLevel level, string message) => Write(level, message, "", "");

    public void Write(LogLevel level, string first, string second, string third)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        // The console's writer locks itself per call: holding its lock keeps the line whole.
        lock (writer)
        {
            lock (line)
            {
                line.Clear();
                line.Prefix(level);
                line.Escaped(first);
                line.Escaped(second);
                line.Escaped(third);
                writer.WriteLine(line.Text);
            }
        }
    }
}

public static class LogFormat
{
    /// <summary>One line of the console or the log file; text from outside cannot break or colour it.</summary>
    public static string Line(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warning] " + Escape(message),
        LogLevel.Error => "[error] " + Escape(message),
        _ => "[info] " + Escape(message),
    };

    /// <summary>
    /// Control characters (line breaks, ESC, DEL, the C1 range), the Unicode line and paragraph
    /// separators and the direction overrides written as \xNN or \uNNNN; the same string when there is none.
    /// </summary>
    public static string Escape(string message)
    {
        int first = 0;
        while (first < message.Length && !NeedsEscape(message[first])) first++;
        if (first == message.Length) return message;
        var text = new System.Text.StringBuilder(message.Length + 16);
        text.Append(message, 0, first);
        for (int i = first; i < message.Length; i++)
        {
            char c = message[i];
            if (!NeedsEscape(c)) text.Append(c);
            else if (c == '\n') text.Append("\\n");
            else if (c == '\r') text.Append("\\r");
            else if (c == '\t') text.Append("\\t");
            else if (c < 0x100) text.Append("\\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else text.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    internal static bool NeedsEscape(char c) =>
        c < 0x20 || (c >= 0x7F && c < 0xA0) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}

/// <summary>Keeps lines in memory so tests can read what the game said.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly ConcurrentQueue<(LogLevel Level, string Message)> lines = new();

    public void Write(LogLevel level, string message) => lines.Enqueue((level, message));

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines.ToArray();

    public IReadOnlyList<string> Messages => Array.ConvertAll(lines.ToArray(), l => l.Message);

    public bool Contains(string message) => Array.Exists(lines.ToArray(), l => l.Message == message);

    public int Count(string message) => Array.FindAll(lines.ToArray(), l => l.Message == message).Length;

    public void Clear() => lines.Clear();
}
