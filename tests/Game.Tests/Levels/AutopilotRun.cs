using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Autopilot;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

/// <summary>What the autopilot made of one level.</summary>
public readonly record struct AutopilotResult(int Scene, string Task, bool Finished, string Time, int Stars, int HeartsLost, float ReverseSeconds, float Seconds);

/// <summary>Plays a level scene of the real build list with the autopilot at the wheel, headless at 60 frames a second unless told other frame times.</summary>
static class AutopilotRun
{
    /// <param name="frameTimes">Seconds each frame takes, cycled, as a window's would; each counts the game time the autopilot lets it.</param>
    public static AutopilotResult Play(int scene, float maxSeconds, float[]? frameTimes = null)
    {
        LevelFixture.FreshRun();
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.PlayerHearts, 3);
        store.SetInt(Keys.Controls, 0);
        var host = new HeadlessHost(GameScenes.Create(LevelLibrary.FromAssets(), autopilot: true), store) { FrameDelta = 1f / 60f };
        host.SetScreenSize(1280, 720);
        PlatformServices.CreateTest().Register(host.Runtime);
        host.LoadScene(scene);
        int frames = 0;
        float played = 0f;
        while (LoadNextLevel.recentScore == null && played < maxSeconds && host.Runtime.Time.TimeScale > 0f)
        {
            if (frameTimes != null) host.FrameDelta = AutopilotDriver.FrameDelta(frameTimes[frames % frameTimes.Length], host.Runtime.Time);
            host.Frame();
            played += host.FrameDelta;
            frames++;
        }
        bool finished = LoadNextLevel.recentScore != null;
        string time = LoadNextLevel.recentScore ?? "-";
        int stars = finished ? StarThresholds.Rate(scene, float.Parse(time, CultureInfo.InvariantCulture)) : 0;
        float reverse = host.Runtime.Find(AutopilotDriver.ObjectName)?.GetComponent<AutopilotDriver>()?.ReverseSeconds ?? 0f;
        return new AutopilotResult(scene, LevelLibrary.FromAssets().Load(scene).Task, finished, time, stars, 3 - HealthScript.Lifes, reverse, played);
    }
}
