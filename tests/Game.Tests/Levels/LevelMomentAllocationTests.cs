using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.Ads;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

/// <summary>
/// The first time something happens in a shipped level is a steady frame too: a list that grows or an
/// object made then is bytes in it. Each pass opens the level afresh and lives the moment once.
/// </summary>
public class LevelMomentAllocationTests
{
    [Theory]
    [InlineData("the town falls asleep", 29)]
    [InlineData("a second knock", 4)]
    [InlineData("the pause panel opened and closed", 19)]
    [InlineData("the clock turning a minute", 2)]
    [InlineData("snow driven off and a quick repair", 27)]
    public void The_first_time_something_happens_in_a_level_it_allocates_nothing(string moment, int scene)
    {
        Level level = null!;
        bool happened = false;
        long allocated = AllocationMeter.SteadyBytes(() => happened = Live(moment, level), () => level = Open(moment, scene));
        Assert.True(happened, $"{moment} did not happen in scene {scene}");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The autopilot rolls the car onto the bay of a level saved to a real file: the best time,
    /// the stars and the opened level are written to it in that frame, and the result panel comes up.
    /// </summary>
    [Fact]
    public void The_frame_the_car_parks_and_its_result_is_saved_allocates_nothing()
    {
        const int Scene = 2;
        var folder = Directory.CreateTempSubdirectory("kerbside-park-");
        var stores = new List<SqliteKeyValueStore>();
        try
        {
            // How long the drive takes, so each pass can start a moment before the bay.
            int toBay = 0;
            var dry = Drive(Scene, folder, stores);
            while (LoadNextLevel.recentScore == null && toBay < 60 * 60) { dry.Frame(); toBay++; }
            Assert.NotNull(LoadNextLevel.recentScore);

            HeadlessHost host = null!;
            SqliteKeyValueStore store = null!;
            long allocated = AllocationMeter.SteadyBytes(() => host.Frames(40), () =>
            {
                host = Drive(Scene, folder, stores);
                store = stores[^1];
                host.Frames(toBay - 10);
            });

            Assert.NotNull(LoadNextLevel.recentScore);
            Assert.True(store.GetFloat(Keys.BestTime(Scene)) > 0f);
            Assert.Equal(1, store.GetInt(Keys.LevelOpen(Scene)));
            Assert.Equal(0, allocated);
        }
        finally
        {
            foreach (var s in stores) s.Dispose();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A level started the moment the game is: the advert layer comes up while it plays, with the
    /// make-believe networks' own delays. Asked for consent, the form comes up over the level;
    /// answered before, the networks start and the first adverts and the banner view load.
    /// </summary>
    [Theory]
    [InlineData("the consent form comes up", true)]
    [InlineData("the first adverts load", false)]
    public void The_advert_layer_starting_in_a_level_allocates_nothing(string moment, bool consentAsked)
    {
        HeadlessHost host = null!;
        AdStandIns ads = null!;
        Final_ads primary = null!;
        long allocated = AllocationMeter.SteadyBytes(() => host.Frames(6 * 60), () =>
        {
            (host, _) = ShippedLevel.Open(19, 0.1f);
            ads = AdStandIns.Install(host.Runtime, new AdStandInSettings { ConsentRequired = consentAsked });
            host.Runtime.SetService<IAdFileSource>(new ScriptedAdFileSource(host.Runtime).Reply(AdIdFile.Record("41")));
            GitHubFileReader.instance = null;
            var go = host.Runtime.CreateObject(AdsObject.Name);
            AdsObject.Equip(go, new AdsSettings { AdIdFileAddress = "file:///ads.txt" });
            primary = go.GetComponent<Final_ads>()!;
            // The file is read in the first frames after launch.
            host.Frames(5);
        });
        if (consentAsked) Assert.Equal(AdOverlayKind.ConsentForm, ads.Board.Current?.Kind);
        else Assert.True(primary._interstitialAd != null && primary._rewardedAd != null && primary._bannerView != null, $"{moment}: not every advert loaded");
        Assert.Equal(0, allocated);
    }

    /// <summary>A fresh shipped level on the autopilot, saving to a new file in <paramref name="folder"/>.</summary>
    static HeadlessHost Drive(int scene, DirectoryInfo folder, List<SqliteKeyValueStore> stores)
    {
        LevelFixture.FreshRun();
        var store = SqliteKeyValueStore.Open(Path.Combine(folder.FullName, $"save{stores.Count}.db"));
        stores.Add(store);
        store.SetInt(Keys.PlayerHearts, 3);
        store.Save();
        var host = new HeadlessHost(GameScenes.Create(LevelLibrary.FromAssets(), autopilot: true), store) { FrameDelta = 1f / 60f };
        host.SetScreenSize(1280, 720);
        PlatformServices.CreateTest().Register(host.Runtime);
        host.LoadScene(scene);
        return host;
    }

    /// <summary>A fresh level and what the moment touches, found before the measuring starts.</summary>
    sealed record Level(HeadlessHost Host, GameDriver Drive, Vector2 Pause, Vector2 Resume);

    static Level Open(string moment, int scene)
    {
        // Asleep: from the settling a moment after the load. The rest: once the town has slept.
        var (host, _) = ShippedLevel.Open(scene, moment == "the town falls asleep" ? 0.3f : 1.5f);
        if (moment == "the clock turning a minute") ScoreCounter.startTime -= 58f;
        // The car's first fast contact sizes the physics engine's own list of its hits (not ours to size).
        if (moment == "a second knock") Knock(host);
        var display = host.Runtime.Scenes.Find(HudScene.Name)!.Find("UI Root (2D)")!.Transform;
        Vector2 At(string path) => display.Find(path)!.GameObject.GetComponent<UiWidget>()!.ScreenCenter;
        return new Level(host, new GameDriver(host), At("InPlay/Buttons/PauseButton"), At("PausePanel/Frame/Resume"));
    }

    /// <summary>Plays the moment; false when it did not come.</summary>
    static bool Live(string moment, Level level)
    {
        var host = level.Host;
        switch (moment)
        {
            case "the town falls asleep":
                host.Frames(90);
                var bodies = PhysicsWorld.Of(host.Runtime).Bodies;
                for (int i = 0; i < bodies.Count; i++)
                    if (bodies[i].IsSleeping) return true;
                return false;
            case "a second knock":
                return Knock(host);
            case "the pause panel opened and closed":
                Tap(level, level.Pause);
                host.Frames(30);
                bool paused = host.Runtime.Time.TimeScale == 0f;
                Tap(level, level.Resume);
                host.Frames(30);
                return paused && host.Runtime.Time.TimeScale == 1f;
            case "the clock turning a minute":
                host.Frames(180);
                return ScoreCounter.minutes == 1;
            case "snow driven off and a quick repair":
                CarControlScript.OnForwardClick = true;
                host.Frames(240);
                CarControlScript.OnForwardClick = false;
                HealthScript.QuickRepairCar = true;
                host.Frames(120);
                return !HealthScript.QuickRepairCar;
            default:
                throw new ArgumentException(moment);
        }
    }

    /// <summary>Drives into what is ahead until a heart goes, then backs off a little.</summary>
    static bool Knock(HeadlessHost host)
    {
        int hearts = HealthScript.Lifes;
        CarControlScript.OnForwardClick = true;
        for (int i = 0; i < 600 && HealthScript.Lifes == hearts; i++) host.Frame();
        CarControlScript.OnForwardClick = false;
        CarControlScript.OnBackwardClick = true;
        host.Frames(60);
        CarControlScript.OnBackwardClick = false;
        host.Frames(60);
        return HealthScript.Lifes < hearts;
    }

    static void Tap(Level level, Vector2 point)
    {
        level.Drive.TouchAt(point, 0);
        level.Host.Frame();
        level.Drive.Release(0);
        level.Host.Frame();
    }
}
