/*
 * Runs the store in a child process, ends that process by a kill or lets it finish, then opens the
 * same file here to see what survived. StartProbe hands the path and mode to StoreKillProbe
 * through environment variables, and ReadLine follows the child's progress on its output. The
 * child must be gone before the parent opens the store.
 */
using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Tests.Storage;

public sealed class StoreKillTests : IDisposable
{
    static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(8);

    readonly TempFolder folder = new();
    readonly LogCapture log = new();

    string StorePath => folder.File("save.db");

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void A_killed_game_keeps_every_saved_value_and_every_save_whole()
    {
        using var child = StartProbe("kill");
        // Printed only after the first Save returned, so from here on those values must survive a
        // kill.
        Assert.Equal("flushed", ReadLine(child));
        int lastReported = 0;
        while (lastReported < 3)
        {
            var line = ReadLine(child);
            Assert.StartsWith("saved ", line);
            // "saved 3" gives 3: the number starts after the six characters of "saved ".
            lastReported = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
        }
        // The child keeps writing meanwhile, so the kill may land inside a save or between two.
        child.Kill();
        Assert.True(child.WaitForExit(5000));

        using var store = SqliteKeyValueStore.Open(StorePath);
        Assert.True(store.IsPersistent);
        // A killed run is no broken file: opening it must log nothing.
        Assert.Empty(log.All(StorePath));
        Assert.Equal("ok", SqliteKeyValueStoreTests.RawScalar(StorePath, "PRAGMA integrity_check"));
        for (int i = 0; i < StoreKillProbe.FlushedCount; i++)
        {
            Assert.Equal(i, store.GetInt(StoreKillProbe.Key("int", i), -1));
            Assert.Equal(i * 0.1f, store.GetFloat(StoreKillProbe.Key("float", i), -1f));
            Assert.Equal("value " + i.ToString(CultureInfo.InvariantCulture), store.GetString(StoreKillProbe.Key("text", i)));
        }

        // Each save rewrote the whole batch: a save cut short must leave the one before it whole,
        // every save that returned must be there, and no write that was never saved may show.
        int round = store.GetInt(StoreKillProbe.Key("batch", 0), -1);
        // The file may be ahead of the last line read, as the child runs on until the kill: 4
        // after a reported 3 is fine. Unsaved writes are negative rounds and a missing key gives
        // -1, so both fail here.
        Assert.True(round >= lastReported, $"the probe saved round {lastReported}, the file holds {round}");
        for (int j = 0; j < StoreKillProbe.BatchSize; j++)
            Assert.Equal(round, store.GetInt(StoreKillProbe.Key("batch", j), -1));
    }

    [Fact]
    public void A_game_that_ends_normally_saves_what_it_never_saved()
    {
        using var child = StartProbe("exit");
        Assert.True(child.WaitForExit(8000));
        // The probe's own time limit exits with 1, so 0 means a normal end.
        Assert.Equal(0, child.ExitCode);

        using var store = SqliteKeyValueStore.Open(StorePath);
        for (int i = 0; i < StoreKillProbe.FlushedCount; i++)
            Assert.Equal(i, store.GetInt(StoreKillProbe.Key("int", i), -1));
    }

    Process StartProbe(string mode)
    {
        string assembly = typeof(StoreKillProbe).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[StoreKillProbe.PathVariable] = StorePath;
        start.Environment[StoreKillProbe.ModeVariable] = mode;
        var child = Process.Start(start)!;
        // Reading and dropping the error output keeps its pipe from filling up and blocking the
        // child.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    static string ReadLine(Process child)
    {
        var read = child.StandardOutput.ReadLineAsync();
        if (!read.Wait(LineTimeout))
        {
            child.Kill();
            Assert.Fail("the probe said nothing in time");
        }
        // A null line means the output was closed, so the child ended before it reported.
        return read.Result ?? throw new Xunit.Sdk.XunitException("the probe ended early");
    }

    /// <summary>
    /// Prefers the host named by the environment, then the running process if that is dotnet
    /// itself, and last leaves it to the search path.
    /// </summary>
    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
