using System.Collections.Concurrent;

namespace Kerbside.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The game's log: info, warning and error lines with the exact texts the game gives.</summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [new ConsoleLogSink()];

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var current = sinks;
        for (int i = 0; i < current.Length; i++) current[i].Write(level, message);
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
    public void Write(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(LogFormat.Line(level, message));
    }
}

public static class LogFormat
{
    public static string Line(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warning] " + message,
        LogLevel.Error => "[error] " + message,
        _ => "[info] " + message,
    };
}

/// <summary>Appends log lines to a file in the data folder; never throws at the caller.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter? writer;
    readonly object gate = new();

    public FileLogSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("[warning] log file unavailable: " + e.Message);
        }
    }

    public void Write(LogLevel level, string message)
    {
        if (writer == null) return;
        lock (gate)
        {
            try { writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff") + " " + LogFormat.Line(level, message)); }
            catch (IOException) { }
        }
    }

    public void Dispose()
    {
        lock (gate) writer?.Dispose();
    }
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
