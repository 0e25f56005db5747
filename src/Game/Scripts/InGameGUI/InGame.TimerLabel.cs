using System.Globalization;

namespace Kerbside.Game;

// The running clock on the display.
public partial class InGame
{
    /// <summary>Minutes of readings made ahead; a longer drive builds its text as it goes.</summary>
    const int ReadyMinutes = 100;

    /// <summary>Every reading of the first hundred minutes, made once as the first display is built, so the ticking clock makes no text.</summary>
    static string[]? readings;

    int shownMinutes = -1;
    float shownSeconds = -1f;

    /// <summary>Called while the display is being built, never in a frame.</summary>
    static void PrepareTimerTexts()
    {
        if (readings != null) return;
        var all = new string[ReadyMinutes * 60];
        for (int m = 0; m < ReadyMinutes; m++)
            for (int s = 0; s < 60; s++) all[m * 60 + s] = FormatTimerText(m, s);
        readings = all;
    }

    /// <summary>The label changes once a second, and then takes a reading made ahead.</summary>
    void UpdateTimerLabel()
    {
        int m = ScoreCounter.minutes;
        float s = ScoreCounter.seconds;
        if (Timer == null || (m == shownMinutes && s == shownSeconds)) return;
        shownMinutes = m;
        shownSeconds = s;
        Timer.Text = TimerText(m, s);
    }

    /// <summary>
    /// The clock as minutes and two-digit seconds, "01.05" for 1 min 5 s; minutes below ten get a
    /// leading zero, and the very start reads "00".
    /// </summary>
    public static string TimerText(int minutes, float seconds)
    {
        int whole = (int)seconds;
        var ready = readings;
        if (ready != null && whole == seconds && whole is >= 0 and < 60 && minutes is >= 0 and < ReadyMinutes)
            return ready[minutes * 60 + whole];
        return FormatTimerText(minutes, seconds);
    }

    static string FormatTimerText(int minutes, float seconds)
    {
        if (minutes == 0 && seconds == 0f) return "00";
        int whole = (int)seconds;
        if (whole == seconds && (uint)whole < 60 && (uint)minutes < KeptMinutes) return KeptTexts[minutes * 60 + whole];
        return BuildTimerText(minutes, seconds);
    }

    /// <summary>The first ten minutes' readings, made when the level loads so the ticking clock allocates nothing.</summary>
    const int KeptMinutes = 10;
    static readonly string[] KeptTexts = KeepTimerTexts();

    static string[] KeepTimerTexts()
    {
        var texts = new string[KeptMinutes * 60];
        for (int m = 0; m < KeptMinutes; m++)
            for (int s = 0; s < 60; s++) texts[m * 60 + s] = BuildTimerText(m, s);
        return texts;
    }

    static string BuildTimerText(int minutes, float seconds)
    {
        string m = minutes.ToString(CultureInfo.InvariantCulture);
        string s = seconds.ToString("00", CultureInfo.InvariantCulture);
        return (minutes >= 0 && minutes <= 9 ? "0" : "") + m + "." + s;
    }
}
