using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// Saved values read within what the game ever writes: a save edited by hand, or by another
/// program, cannot give 99 stars, negative hearts or a best time no run can beat. The stored value
/// stays as it is; each key out of range is reported once a run.
/// </summary>
public static class SavedRange
{
    public const int MaxStars = 3;
    public const int MaxHearts = 5;
    public const int MaxQuickRepairs = 3;

    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>Best star count of level <paramref name="level"/>, 0 to 3.</summary>
    public static int Stars(IKeyValueStore store, int level) => Within(store, Keys.StarLevel(level), 0, MaxStars);

    /// <summary>Hearts a level starts with, 0 to 5.</summary>
    public static int Hearts(IKeyValueStore store) => Within(store, Keys.PlayerHearts, 0, MaxHearts);

    /// <summary>Quick repairs left, 0 to 3.</summary>
    public static int QuickRepairs(IKeyValueStore store) => Within(store, Keys.QuickRepair, 0, MaxQuickRepairs);

    /// <summary>
    /// Best time of the level in scene <paramref name="sceneIndex"/> (m.ss), 0 when none is stored
    /// or the stored one is no time at all (not a number, endless, zero or below).
    /// </summary>
    public static float BestTime(IKeyValueStore store, int sceneIndex)
    {
        string key = Keys.BestTime(sceneIndex);
        float stored = store.GetFloat(key, 0f);
        if (float.IsFinite(stored) && stored >= 0f) return stored;
        Report(key, $"Saved best time {key} = {stored.ToString(System.Globalization.CultureInfo.InvariantCulture)} is no time a run can take; read as no time");
        return 0f;
    }

    static int Within(IKeyValueStore store, string key, int lowest, int highest)
    {
        int stored = store.GetInt(key, 0);
        if (stored >= lowest && stored <= highest) return stored;
        int read = Math.Clamp(stored, lowest, highest);
        Report(key, $"Saved value {key} = {Keys.Decimal(stored)} is outside {Keys.Decimal(lowest)} to {Keys.Decimal(highest)}; read as {Keys.Decimal(read)}");
        return read;
    }

    static void Report(string key, string line)
    {
        lock (reported)
        {
            if (!reported.Add(key)) return;
        }
        Log.Warning(line);
    }

    /// <summary>Forgets which keys were reported, as a fresh run would.</summary>
    internal static void ForgetReports()
    {
        lock (reported) reported.Clear();
    }
}
