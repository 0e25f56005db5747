using System.Globalization;

namespace Kerbside.Game;

/// <summary>
/// The texts of the display's running numbers, made once so the frames build no strings: speeds in
/// km/h, gaps in tenths of a metre, distances in metres.
/// </summary>
public static class Readouts
{
    public const int MostSpeed = 199;
    public const int MostMetres = 999;
    const int MostTenths = 30;

    static readonly string[] speeds = Make(MostSpeed + 1, i => i.ToString(CultureInfo.InvariantCulture) + " km/h");
    static readonly string[] metres = Make(MostMetres + 1, i => i.ToString(CultureInfo.InvariantCulture) + " m");
    static readonly string[] tenths = Make(MostTenths + 1, i => (i / 10f).ToString("0.0", CultureInfo.InvariantCulture) + " m");

    static string[] Make(int count, Func<int, string> text)
    {
        var all = new string[count];
        for (int i = 0; i < count; i++) all[i] = text(i);
        return all;
    }

    /// <summary>"23 km/h" for a speed in m/s; above the table, its last entry.</summary>
    public static string Speed(float metresPerSecond) => speeds[Index(metresPerSecond * 3.6f, MostSpeed)];

    /// <summary>"42 m", rounded to the metre.</summary>
    public static string Distance(float m) => metres[Index(m, MostMetres)];

    /// <summary>"0.7 m", rounded down to the tenth, so a gap never reads wider than it is.</summary>
    public static string Gap(float m) => tenths[float.IsFinite(m) ? Math.Clamp((int)(m * 10f), 0, MostTenths) : MostTenths];

    static int Index(float value, int most) =>
        float.IsFinite(value) ? Math.Clamp((int)MathF.Round(MathF.Abs(value)), 0, most) : 0;

    /// <summary>A star time in the m.ss reading (0.05, 1.20) as the player reads a clock: "0:05", "1:20".</summary>
    public static string StarTime(float mss)
    {
        int minutes = (int)mss;
        int seconds = (int)MathF.Round((mss - minutes) * 100f);
        if (seconds >= 60)
        {
            minutes += seconds / 60;
            seconds %= 60;
        }
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>What each rating needs in <paramref name="scene"/>: "Stars: 3 by 0:05   2 by 0:08   1 by 0:11".</summary>
    public static string StarTimes(int scene)
    {
        var (t1, t2, t3) = StarThresholds.For(scene);
        return "Stars: 3 by " + StarTime(t1) + "   2 by " + StarTime(t2) + "   1 by " + StarTime(t3);
    }
}
