using System.Globalization;
using Kerbside.Engine.Storage;

// The child side of the kill tests. The parent starts this test assembly with `dotnet exec` and
// names it as a startup hook, so this runs in a fresh process before the assembly's (empty) entry
// point; outside those runs the hook is never loaded.
internal static class StartupHook
{
    public static void Initialize()
    {
        var path = Environment.GetEnvironmentVariable(Kerbside.Engine.Tests.Storage.StoreKillProbe.PathVariable);
        if (path == null) return;
        var mode = Environment.GetEnvironmentVariable(Kerbside.Engine.Tests.Storage.StoreKillProbe.ModeVariable);
        if (mode == "exit") Kerbside.Engine.Tests.Storage.StoreKillProbe.WriteAndEndNormally(path);
        else Kerbside.Engine.Tests.Storage.StoreKillProbe.SaveRoundsUntilKilled(path);
    }
}

namespace Kerbside.Engine.Tests.Storage
{
    internal static class StoreKillProbe
    {
        public const string PathVariable = "KERBSIDE_STORE_PROBE_PATH";
        public const string ModeVariable = "KERBSIDE_STORE_PROBE_MODE";
        public const int FlushedCount = 200;
        public const int BatchSize = 200;

        public static string Key(string family, int i) => family + "/" + i.ToString(CultureInfo.InvariantCulture);

        public static void SaveRoundsUntilKilled(string path)
        {
            var store = SqliteKeyValueStore.Open(path);
            for (int i = 0; i < FlushedCount; i++)
            {
                store.SetInt(Key("int", i), i);
                store.SetFloat(Key("float", i), i * 0.1f);
                store.SetString(Key("text", i), "value " + i.ToString(CultureInfo.InvariantCulture));
            }
            store.Save();
            Console.Out.WriteLine("flushed");
            Console.Out.Flush();

            var deadline = DateTime.UtcNow.AddSeconds(20);   // never outlive a parent that went away
            for (int round = 1; DateTime.UtcNow < deadline; round++)
            {
                for (int j = 0; j < BatchSize; j++) store.SetInt(Key("batch", j), round);
                store.Save();
                Console.Out.WriteLine("saved " + round.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
                // Never saved: the next round overwrites them before its save.
                for (int j = 0; j < BatchSize; j++) store.SetInt(Key("batch", j), -round);
            }
            Environment.Exit(1);
        }

        public static void WriteAndEndNormally(string path)
        {
            var store = SqliteKeyValueStore.Open(path);
            for (int i = 0; i < FlushedCount; i++) store.SetInt(Key("int", i), i);
            // Neither saved nor disposed: the end of the process has to save them.
        }
    }
}
