using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Game;
using Kerbside.Game.Autopilot;

namespace Kerbside.Desktop;

/// <summary>
/// The one line that sums up an autopilot drive, printed the same way by the window and the
/// headless run: scene, finished or not, time, stars, hearts lost and the time driven in reverse.
/// </summary>
sealed class AutopilotReport(int scene, int heartsAtStart)
{
    bool printed;

    /// <summary>Whether the car has reached the bay.</summary>
    public static bool Finished => LoadNextLevel.recentScore != null;

    /// <summary>Prints the line once, as soon as the level is finished.</summary>
    public void PrintWhenFinished(Runtime runtime)
    {
        if (printed || !Finished) return;
        Print(runtime);
    }

    // The window prints the line in the frame the car parks: it is put together in a kept buffer, so
    // the drive's own report makes no garbage in the frames it measures.
    readonly char[] line = new char[256];

    public void Print(Runtime runtime)
    {
        printed = true;
        Console.Out.WriteLine(Line(runtime));
    }

    ReadOnlySpan<char> Line(Runtime runtime)
    {
        string? time = LoadNextLevel.recentScore;
        int stars = time != null && float.TryParse(time, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            ? StarThresholds.Rate(scene, v) : 0;
        float reverse = runtime.Find(AutopilotDriver.ObjectName)?.GetComponent<AutopilotDriver>()?.ReverseSeconds ?? 0f;
        // Piece by piece with the number types' own formatting: nothing generic is compiled for it mid-level.
        int at = 0;
        Put("autopilot: scene ", ref at);
        Put(scene, ref at);
        Put(time != null ? " finished time " : " not finished time ", ref at);
        Put(time ?? "-", ref at);
        Put(" stars ", ref at);
        Put(stars, ref at);
        Put(" hearts lost ", ref at);
        Put(heartsAtStart - HealthScript.Lifes, ref at);
        Put(" reverse ", ref at);
        if (reverse.TryFormat(line.AsSpan(at), out int written, "F1", CultureInfo.InvariantCulture)) at += written;
        Put(" s", ref at);
        return line.AsSpan(0, at);
    }

    void Put(string text, ref int at)
    {
        int n = Math.Min(text.Length, line.Length - at);
        text.AsSpan(0, n).CopyTo(line.AsSpan(at));
        at += n;
    }

    void Put(int number, ref int at)
    {
        if (number.TryFormat(line.AsSpan(at), out int written, default, CultureInfo.InvariantCulture)) at += written;
    }
}
