using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>The level clock: whole seconds and minutes of game time since the level began.</summary>
public partial class ScoreCounter : Behaviour
{
    protected override void OnStarted()
    {
        startTime = Time.Now;
        Keys.KeepLevelKeys(Runtime.Scenes.ActiveIndex);
    }

    protected override void OnFrame()
    {
        float now = Time.Now;
        float elapsed = now - startTime;
        highestScore = elapsed;
        seconds = MathF.Ceiling(elapsed);
        if (seconds == 60f)
        {
            startTime = now;
            seconds = 0f;
            minutes++;
        }
    }

    /// <summary>Keeps the best time of this scene under "Level " + scene index, in the m.ss reading.</summary>
    public static void saveScore()
    {
        var runtime = Runtime.Current;
        var store = runtime.Service<IKeyValueStore>();
        float v = ClockReading(minutes, seconds);
        string key = Keys.BestTime(runtime.Scenes.ActiveIndex);
        float stored = SavedRange.BestTime(store, runtime.Scenes.ActiveIndex);
        if (stored == 0f)
        {
            store.SetFloat(key, v);
            store.Save();
        }
        else if (stored > v)
        {
            store.DeleteKey(key);
            store.SetFloat(key, v);
            store.Save();
        }
    }

    /// <summary>Minutes before the point, two-digit seconds after it: 1 min 5 s reads 1.05.</summary>
    public static float ClockReading(int minutes, float seconds)
    {
        // The clock's own readings (whole seconds) are worked out without text: the nearest float
        // to m + s/100, as reading "m.ss" gives it (a test holds the two equal for every such reading).
        if (minutes >= 0 && seconds >= 0f && seconds < 100f && seconds == MathF.Floor(seconds))
            return (float)(minutes + seconds / 100.0);
        return ReadClockText(minutes, seconds);
    }

    internal static float ReadClockText(int minutes, float seconds)
    {
        string text = minutes.ToString(CultureInfo.InvariantCulture) + " : " + seconds.ToString("00", CultureInfo.InvariantCulture);
        return float.Parse(text.Replace(" : ", "."), CultureInfo.InvariantCulture);
    }
}
