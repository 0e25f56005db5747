using System.Globalization;

namespace Kerbside.Game;

// The running clock on the display.
public partial class InGame
{
    int shownMinutes = -1;
    float shownSeconds = -1f;

    /// <summary>The label changes once a second, so its text is only rebuilt then.</summary>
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
