using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests;

/// <summary>
/// Listens to the log while a test runs. The log is shared by tests running side by side, so
/// look lines up by something only this test says (a temp path, an address).
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly MemoryLogSink sink = new();

    public LogCapture()
    {
        Log.SilenceConsole();
        Log.AddSink(sink);
    }

    public List<string> Lines(LogLevel level, string containing)
    {
        var found = new List<string>();
        foreach (var line in sink.Lines)
            if (line.Level == level && line.Message.Contains(containing, StringComparison.Ordinal)) found.Add(line.Message);
        return found;
    }

    public List<string> All(string containing)
    {
        var found = new List<string>();
        foreach (var line in sink.Lines)
            if (line.Message.Contains(containing, StringComparison.Ordinal)) found.Add(line.Message);
        return found;
    }

    public void Dispose() => Log.RemoveSink(sink);
}
