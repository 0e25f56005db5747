using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.UI;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.TestScenes;
using Kerbside.Game.Tests.Ads;
using Kerbside.Game.Tests.LevelPlay;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Store;

/// <summary>Which ad network the bundled switch picks for the store and the quick-repair dialog.</summary>
public enum Network { Primary, Second }

/// <summary>
/// The game as it runs: the real main menu with its kept-alive ads object on the make-believe
/// networks, the real level selection, and from scene 2 on a small level (flat road, the test
/// car, the clock, a bay far off, a cone) with the real display. The local date is the test's.
/// </summary>
sealed class StoreGame : IDisposable
{
    public const float Width = 1280, Height = 720;
    public const int ProjectNumber = 41;
    public static readonly DateTime Day = new(2026, 12, 23, 10, 0, 0, DateTimeKind.Local);
    public const string Today = "2026-12-23";

    /// <param name="scenes">The build list to play instead of the small levels (the shipped one, say).</param>
    public StoreGame(Network network, RecordingStore? store = null, Action<AdStandInSettings>? adverts = null, BuildList? scenes = null)
    {
        Log.SilenceConsole();
        Log.AddSink(Logged);
        LevelFixture.FreshRun();
        GUIManager.FirstTimeRun = false;
        GitHubFileReader.instance = null;
        Final_ads.instance = null;
        AdsManager.instance = null;

        var list = scenes;
        if (list == null)
        {
            list = new BuildList()
                .Add(MenuScenes.MainMenu(go => AdsObject.Equip(go)))
                .Add(MenuScenes.LevelSelection());
            for (int n = 1; n <= 33; n++) list.Add(new SceneDefinition("Level" + n, BuildLevel));
            list.AddNamed(HudScene.Definition);
        }

        Store = store ?? new RecordingStore();
        Host = new HeadlessHost(list, Store) { FrameDelta = 1f / 60f };
        Host.SetScreenSize(Width, Height);
        Platform = PlatformServices.CreateTest();
        Platform.Clock.Now = Day;
        for (int k = 1; k <= 5; k++)
        {
            Platform.Resources.Add(HudTextures.ForwardSkins, "peddle" + k);
            Platform.Resources.Add(HudTextures.ReverseSkins, "peddle" + k);
            Platform.Resources.Add(HudTextures.BrakeSkins, "peddle" + k);
        }
        Platform.Register(Runtime);

        var settings = AdStandInSettings.Instant();
        settings.ConsentRequired = false;
        adverts?.Invoke(settings);
        Ads = AdStandIns.Install(Runtime, settings);
        var file = new ScriptedAdFileSource(Runtime)
            .Reply(AdIdFile.Record(Keys.Decimal(ProjectNumber), admobLine: network == Network.Primary ? "admob=1" : "admob=0"));
        Runtime.SetService<IAdFileSource>(file);
        Runtime.SetService(new AdsSettings { AdIdFileAddress = "file:///ad-ids.txt", ProjectNumber = ProjectNumber });
        Driver = new GameDriver(Host);
    }

    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public Runtime Runtime => Host.Runtime;
    public RecordingStore Store { get; }
    public TestPlatformServices Platform { get; }
    public AdStandIns Ads { get; }
    public MemoryLogSink Logged { get; } = new();

    /// <summary>The warning a screen writes when the network it asks has no advert ready.</summary>
    public static string NotReadyLine(Network network) =>
        network == Network.Primary ? AdReward.NotReady : AdReward.SecondNetworkNotReady;

    /// <summary>The advert on the screen, if any.</summary>
    public AdOverlayRequest? Advert => Ads.Board.Current;

    /// <summary>
    /// Opens the main menu and waits until the network the ad-ID file picks is the one the screens
    /// ask, with (on the primary network) both adverts loaded.
    /// </summary>
    public StoreGame AtMenu()
    {
        Driver.Load(0).Frames(1);
        Assert.True(Host.RunUntil(() => Logged.Messages.Contains("Creating banner view"), 10f), "the primary network never ran");
        Host.Frames(3);
        return this;
    }

    // The store.

    public GameObject StorePanel => AnyObject(MenuScenes.StorePanelName);
    public SoreMenuController Shop => StorePanel.GetComponent<SoreMenuController>()!;

    public void OpenStore() => Tap(Object(GUIManager.StoreButtonName));

    public void CloseStore() => Tap(StorePanel.Transform.Find("Close")!.GameObject);

    public GameObject Item(string name) => StorePanel.Transform.Find(name)!.GameObject;

    /// <summary>Names of the marks shown, in the store's order: skin1 to skin5, hearts, repair, weather.</summary>
    public string Marks()
    {
        string[] names = ["skin1", "skin2", "skin3", "skin4", "skin5", "hearts", "repair", "weather"];
        var shown = new List<string>();
        var marks = Shop.ButtonsSelected;
        for (int i = 0; i < marks.Count; i++)
            if (marks[i].ActiveSelf) shown.Add(names[i]);
        return string.Join(",", shown);
    }

    /// <summary>Frames until the make-believe networks' answers are in.</summary>
    public void Settle() => Host.Frames(4);

    /// <summary>Watches the advert on the screen to its end, then lets the notifications arrive.</summary>
    public void WatchAdvert(AdOverlayKind kind)
    {
        var advert = Advert;
        Assert.NotNull(advert);
        Assert.Equal(kind, advert.Kind);
        Assert.True(advert.Complete());
        Settle();
    }

    // The level.

    public GameObject Display => Runtime.Scenes.Find(HudScene.Name)!.Find("UI Root (2D)")!;
    public InGame Game => Display.GetComponent<InGame>()!;
    public GameObject Widget(string path) => Display.Transform.Find(path)!.GameObject;
    public GameObject RepairButton => Widget("QuickRepair/Frame/Repair");
    public GameObject AdvertButton => Widget("QuickRepair/Frame/Advert");
    public bool DialogShown => Game.QuickRepairObject!.ActiveInHierarchy;

    /// <summary>Loads a level and runs its first frame.</summary>
    public void OpenLevel(int scene)
    {
        Host.LoadScene(scene);
        Host.Frame();
    }

    /// <summary>Knocks the cone with one heart left: the quick-repair dialog opens.</summary>
    public void LoseLastHeart()
    {
        HealthScript.Lifes = 1;
        var car = Object("Player");
        var cone = Runtime.Scenes.Active!.Find("Cone") ?? AnyDamaging();
        Runtime.SendContact(car, new Contact(cone, car.Transform.Position, Vector3.UnitY, Vector3.Zero));
        Host.Frame();
        Assert.True(DialogShown, "the quick-repair dialog did not open");
    }

    /// <summary>Something in the level that costs a heart when knocked.</summary>
    GameObject AnyDamaging()
    {
        var found = new List<GameObject>();
        Runtime.FindWithTag(HealthScript.DamageTag, found);
        return found.Count > 0 ? found[0] : throw new InvalidOperationException("nothing in the level costs a heart");
    }

    // Shared.

    public GameObject Object(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"no active \"{name}\"");

    public GameObject AnyObject(string name)
    {
        foreach (var o in Runtime.Objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        throw new InvalidOperationException($"no \"{name}\"");
    }

    public void Tap(GameObject displayObject) => Driver.Tap(displayObject.GetComponent<UiWidget>()!.ScreenCenter);

    public int Count(string message) => Logged.Count(message);

    public void Dispose() => Log.RemoveSink(Logged);

    static void BuildLevel(Scene s)
    {
        s.Create("Weather");
        s.Create("Camera");
        s.Create("Clock").AddComponent<ScoreCounter>();

        var road = s.Create("Road");
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var surface = road.AddComponent<BoxCollider>();
        surface.Size = new Vector3(400f, 1f, 400f);
        surface.Friction = 0.8f;

        var car = PlayerCar.Build(s, new Vector3(0f, CarTestScene.RideHeight + 0.05f, 0f), 0f);

        var bay = s.Create("Bay");
        bay.Transform.Position = new Vector3(0f, 1f, 150f);
        var marking = bay.AddComponent<BoxCollider>();
        marking.IsTrigger = true;
        marking.Size = new Vector3(3f, 2f, 5f);
        bay.AddComponent<AudioSource>().Clip = "chime";
        bay.AddComponent<LoadNextLevel>().vehicle = car;

        var cone = s.Create("Cone");
        cone.Tag = HealthScript.DamageTag;
        cone.Transform.Position = new Vector3(30f, 0.5f, 0f);
        cone.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.6f);
    }
}
