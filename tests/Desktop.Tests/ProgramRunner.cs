/*
 * Runs a child process to its end or to a timeout and hands back its exit code with its standard
 * output followed by its error output, so the two are not in the order they were printed. Callers
 * name the program by ProgramDll and can use FindOnPath first to see whether a tool is installed.
 */
using System.Diagnostics;

namespace Kerbside.Desktop.Tests;

/// <summary>Runs a command (never through a shell) and collects everything it printed.</summary>
static class ProgramRunner
{
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "kerbside.dll");

    public static async Task<(int ExitCode, string Output)> RunAsync(string command, IEnumerable<string> args, TimeSpan timeout,
        string? workingDirectory = null, bool withoutDisplay = false, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo(command)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (withoutDisplay) psi.Environment.Remove("DISPLAY");
        // A null value takes the variable away.
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        using var process = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody reads would block and
        // never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            // Child processes go too, since a survivor could hold the pipes open and keep the
            // reads awaited below from ending.
            process.Kill(entireProcessTree: true);
            return (-1, $"timed out after {timeout.TotalSeconds:F0} s\n" + await stdout + await stderr);
        }
        return (process.ExitCode, await stdout + await stderr);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An unset PATH splits into one empty entry, which is skipped here, so the result is
            // null.
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
