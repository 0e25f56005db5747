using System.Globalization;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>The parking bay: the first touch ends the level.</summary>
public partial class LoadNextLevel : Behaviour
{
    public ScoreCounter? score;
    /// <summary>The car whose engine falls silent at the bay.</summary>
    public GameObject? vehicle;

    static readonly List<AudioSource> carSounds = [];

    /// <summary>The level has ended here; a wheel or body touching later must not end it again with a zero time.</summary>
    bool reached;

    // The bay is a trigger in our levels, so the car rolls onto it; a solid bay works the same.
    protected override void OnTrigger(GameObject other) => GoalContact();
    protected override void OnContact(in Contact contact) => GoalContact();

    void GoalContact()
    {
        if (reached) return;
        reached = true;
        var store = Runtime.Service<IKeyValueStore>();
        bool sound = store.GetInt(Keys.SOUND, 0) == 1;
        if (sound) GetComponent<AudioSource>()?.Play();
        if (vehicle != null && !vehicle.IsDestroyed && sound) StopCarSounds(vehicle);
        ScoreCounter.saveScore();
        recentScore = CompletionText(ScoreCounter.minutes, ScoreCounter.seconds);
        ScoreCounter.seconds = 0f;
        ScoreCounter.minutes = 0;
        Runtime.Find("Controls")?.SetActive(false);
        var player = Runtime.Find("Player");
        var health = player?.GetComponent<HealthScript>();
        if (health != null) health.Enabled = false;
        Time.TimeScale = 0f;
        isLevelFinished = true;
        ScoreCounter.resetTime();
    }

    /// <summary>The car's own sound (its knock) and the engine that hums under it.</summary>
    static void StopCarSounds(GameObject car)
    {
        car.GetComponentsInChildren(carSounds, includeInactive: true);
        for (int i = 0; i < carSounds.Count; i++) carSounds[i].Stop();
        carSounds.Clear();
    }

    /// <summary>
    /// The completion text the result panel shows and rates: two-digit minutes (more when it takes
    /// ten minutes or longer), a point, two-digit seconds. 1 min 5 s is 01.05, 30 s is 00.30.
    /// </summary>
    public static string CompletionText(int m, float s)
    {
        // The same text as the running clock's reading but at the very start ("00"), so the frame
        // the car parks takes the reading made ahead instead of building one.
        if (m == 0 && s == 0f) return BuildCompletionText(m, s);
        return InGame.TimerText(m, s);
    }

    internal static string BuildCompletionText(int m, float s)
    {
        string tm = m.ToString(m < 10 ? "00" : "0", CultureInfo.InvariantCulture);
        return tm + "." + s.ToString("00", CultureInfo.InvariantCulture);
    }
}
