using System.Globalization;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The result panel: shows the time the car parked in, rates it with up to three stars against
/// the level's thresholds, keeps the best rating, opens the next level, and offers the way on.
/// </summary>
public class LevelCompleteManager : Behaviour
{
    public const string ShareText = "Loving this game! Quillmoor";
    /// <summary>The last scene whose result offers a next level.</summary>
    public const int LastSceneWithNext = 33;

    /// <summary>Shows the completion time.</summary>
    public UiLabel? Timer;
    /// <summary>The rating pictures: 0 one star, 1 two stars, 2 three stars, 3 no star.</summary>
    public List<UiSprite> StarSprite = [];
    public GameObject? NextButton;
    public GameObject? PopUpDialog;
    /// <summary>One chime per star earned, played one after the other, when "SOUND" is 1.</summary>
    public List<AudioSource> StarSounds = [];

    /// <summary>The first star rings once the bay's chime has had its moment; the rest follow at this pace.</summary>
    const float FirstStarDelay = 0.45f, StarSpacing = 0.35f;

    int starsToRing, starsRung;
    double nextStarAt;

    protected override void OnStarted() => InGame.Show(PopUpDialog, false);

    /// <summary>The game is frozen under the panel, so the stars keep to the real clock.</summary>
    protected override void OnFrame()
    {
        if (starsRung >= starsToRing || Time.UnscaledTimeExact < nextStarAt) return;
        var store = Runtime.Service<IKeyValueStore>();
        if (starsRung < StarSounds.Count) SoundGate.PlayOnce(StarSounds[starsRung], store);
        starsRung++;
        nextStarAt = Time.UnscaledTimeExact + StarSpacing;
    }

    /// <summary>Shows the finished level's time, then rates it.</summary>
    public void CompletionTime()
    {
        if (Timer != null) Timer.Text = LoadNextLevel.recentScore ?? "";
        GetStar();
    }

    void GetStar()
    {
        if (!float.TryParse(LoadNextLevel.recentScore, NumberStyles.Float, CultureInfo.InvariantCulture, out float time))
        {
            Log.Warning($"LevelCompleteManager: completion time \"{LoadNextLevel.recentScore}\" is not a number; no stars");
            time = 0f;
        }
        LoadNextLevel.currentScore = time;
        int scene = Runtime.Scenes.ActiveIndex;
        int stars = StarThresholds.Rate(scene, time);

        // Only the picture for this rating shows.
        SetStarPicture(3, stars == 0);
        SetStarPicture(2, stars == 3);
        SetStarPicture(1, stars == 2);
        SetStarPicture(0, stars == 1);

        var store = Runtime.Service<IKeyValueStore>();
        string starKey = Keys.StarLevel(scene - 1);
        if (SavedRange.Stars(store, scene - 1) < stars) store.SetInt(starKey, stars);
        store.SetInt(Keys.LevelOpen(scene), 1);
        // The stars and the opened level are progress the player must not lose to a crash.
        store.Save();

        InGame.Show(NextButton, scene <= LastSceneWithNext);
        RingStars(stars);
    }

    /// <summary>Closed before its stars have all rung, the panel leaves the rest unrung.</summary>
    protected override void OnDisabled() => starsRung = starsToRing;

    void RingStars(int stars)
    {
        starsToRing = stars;
        starsRung = 0;
        nextStarAt = Time.UnscaledTimeExact + FirstStarDelay;
    }

    void SetStarPicture(int index, bool visible)
    {
        if (index < StarSprite.Count && StarSprite[index] != null) InGame.Show(StarSprite[index].GameObject, visible);
    }

    /// <summary>To the level selection.</summary>
    public void MainMenu()
    {
        Time.TimeScale = 1f;
        Runtime.Scenes.Load(1);
    }

    public void Restart()
    {
        Time.TimeScale = 1f;
        Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex);
    }

    public void NextLevel()
    {
        Time.TimeScale = 1f;
        Runtime.Scenes.Load(Runtime.Scenes.ActiveIndex + 1);
    }

    public void DismissDialog() => InGame.Show(PopUpDialog, false);

    public void ShareOnFacebook() => Sharing.ShareScreenshotOnFacebook(ShareText);
}
