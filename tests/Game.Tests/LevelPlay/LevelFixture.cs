using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.TestScenes;

namespace Kerbside.Game.Tests.LevelPlay;

using Steering = Kerbside.Game.Steering;

/// <summary>What a fixture level holds besides the car, the clock and the bay. Obstacles and the bay stand on the road at the points given.</summary>
sealed record FixtureLevel(Vector3 CarPosition, float CarYaw, Vector3 BayPosition)
{
    public Vector3[] Obstacles { get; init; } = [new(8f, 0f, 10f)];
    public Vector3[] SnowBanks { get; init; } = [new(-20f, 0f, 10f)];

    /// <summary>A straight drive of 22 m into the bay; the car's origin rides 1.1 m above the road at y 0.</summary>
    public static FixtureLevel Straight { get; } = new(new Vector3(0f, LevelFixture.RideHeight, 0f), 0f, new Vector3(0f, 0f, 22f));
}

/// <summary>
/// A running level with the real display and the real test car: scenes 0 and 1 are empty
/// stand-ins for the menus, 2 to 34 are small fixture levels (a flat road, the car, the clock, the
/// bay, "Weather", a cone, a snow bank), "Hud" is the real display scene. The class-wide level
/// state is put back to a fresh run first.
/// </summary>
sealed class LevelFixture
{
    public HeadlessHost Host { get; }
    public GameDriver Drive { get; }
    public MemoryKeyValueStore Store { get; }
    public TestPlatformServices Platform { get; }
    public Runtime Runtime => Host.Runtime;

    LevelFixture(MemoryKeyValueStore store, Func<int, FixtureLevel> levels)
    {
        Store = store;
        var list = new BuildList()
            .Add(new SceneDefinition("MainMenu", _ => { }))
            .Add(new SceneDefinition("LevelSelect", _ => { }));
        for (int i = 2; i <= 34; i++)
        {
            int scene = i;
            list.Add(new SceneDefinition("Level" + (scene - 1), s => BuildLevel(s, levels(scene))));
        }
        list.AddNamed(HudScene.Definition);
        Host = new HeadlessHost(list, store) { FrameDelta = 1f / 60f };
        Host.SetScreenSize(1280, 720);
        Platform = PlatformServices.CreateTest();
        for (int k = 1; k <= 5; k++)
        {
            Platform.Resources.Add(HudTextures.ForwardSkins, "peddle" + k);
            Platform.Resources.Add(HudTextures.ReverseSkins, "peddle" + k);
            Platform.Resources.Add(HudTextures.BrakeSkins, "peddle" + k);
        }
        Platform.Register(Host.Runtime);
        Drive = new GameDriver(Host);
    }

    /// <summary>Loads <paramref name="scene"/> and runs its first frame (creation, then start steps).</summary>
    public static LevelFixture Start(int scene, Action<MemoryKeyValueStore>? saved = null, Func<int, FixtureLevel>? levels = null)
    {
        FreshRun();
        var store = new MemoryKeyValueStore();
        saved?.Invoke(store);
        var level = new LevelFixture(store, levels ?? (_ => FixtureLevel.Straight));
        level.Host.LoadScene(scene);
        level.Host.Frame();
        return level;
    }

    /// <summary>The class-wide state as a new run of the program has it.</summary>
    public static void FreshRun()
    {
        CarControlScript.OnForwardClick = CarControlScript.OnBreakClick = CarControlScript.OnBackwardClick = false;
        Steering.angle = 0f;
        InGame.Controls = null;
        InGame.RunOnce = false;
        InGame.EnableControls = false;
        HealthScript.Lifes = 20;
        HealthScript.QuickRepairCar = false;
        LoadNextLevel.isLevelFinished = false;
        LoadNextLevel.recentScore = null;
        LoadNextLevel.currentScore = 0f;
        ScoreCounter.highestScore = ScoreCounter.startTime = ScoreCounter.seconds = 0f;
        ScoreCounter.minutes = 0;
    }

    /// <summary>Height of the car's origin above the road as it rests on its wheels.</summary>
    public const float RideHeight = CarTestScene.RideHeight;

    static void BuildLevel(Scene s, FixtureLevel level)
    {
        s.Create("Weather");
        s.Create("Camera");
        s.Create("Clock").AddComponent<ScoreCounter>();

        var road = s.Create("Road");
        road.Transform.Position = new Vector3(level.CarPosition.X, level.CarPosition.Y - RideHeight - 0.5f, level.CarPosition.Z);
        var surface = road.AddComponent<BoxCollider>();
        surface.Size = new Vector3(400f, 1f, 400f);
        surface.Friction = 0.8f;

        // The car the levels ship with: its knock, its engine, its hearts.
        var car = PlayerCar.Build(s, level.CarPosition + new Vector3(0f, 0.05f, 0f), level.CarYaw);

        var bay = s.Create("Bay");
        bay.Transform.Position = level.BayPosition + new Vector3(0f, 1f, 0f);
        var marking = bay.AddComponent<BoxCollider>();
        marking.IsTrigger = true;
        marking.Size = new Vector3(3f, 2f, 5f);
        bay.AddComponent<AudioSource>().Clip = "chime";
        bay.AddComponent<LoadNextLevel>().vehicle = car;

        for (int i = 0; i < level.Obstacles.Length; i++) Box(s, "Cone" + i, HealthScript.DamageTag, level.Obstacles[i], new Vector3(0.6f, 1f, 0.6f));
        for (int i = 0; i < level.SnowBanks.Length; i++) Box(s, "SnowBank" + i, HealthScript.SnowTag, level.SnowBanks[i], new Vector3(6f, 1.5f, 3f));
    }

    static void Box(Scene s, string name, string tag, Vector3 position, Vector3 size)
    {
        var go = s.Create(name);
        go.Tag = tag;
        go.Transform.Position = position + new Vector3(0f, size.Y / 2f, 0f);
        go.AddComponent<BoxCollider>().Size = size;
    }

    // What the tests look at.

    public GameObject Find(string name) => Drive.Object(name);
    public GameObject Display => Runtime.Scenes.Find(HudScene.Name)!.Find("UI Root (2D)")!;
    public InGame Game => Display.GetComponent<InGame>()!;
    public GameObject Car => Find("Player");
    public int SceneIndex => Runtime.Scenes.ActiveIndex;

    /// <summary>Names of the heart icons showing, in order.</summary>
    public string Hearts()
    {
        var shown = new List<string>();
        foreach (var icon in Game.lifes)
            if (icon.ActiveInHierarchy) shown.Add(icon.Name);
        return string.Join(",", shown);
    }

    public bool IsShown(GameObject? go) => go != null && go.ActiveInHierarchy;

    // What a player does.

    public void Tap(GameObject button) => Drive.Tap(ScreenCenter(button));

    public void Tap(UiButton button) => Tap(button.GameObject);

    public void Press(GameObject button) => Drive.TouchAt(ScreenCenter(button), 1);

    public void Release() => Drive.Release(1);

    static Vector2 ScreenCenter(GameObject button) =>
        button.GetComponent<UiWidget>()?.ScreenCenter ?? throw new InvalidOperationException(button.Name + " is not a widget");

    /// <summary>A knock on something with this tag, as the physics reports it.</summary>
    public void Touch(string tag)
    {
        var other = Runtime.Scenes.Active!.Find(tag == HealthScript.SnowTag ? "SnowBank0" : "Cone0")!;
        Runtime.SendContact(Car, new Contact(other, Car.Transform.Position, Vector3.UnitY, Vector3.Zero));
    }

    /// <summary>The button under the display object with this path, e.g. "ResultPanel/Frame/Next".</summary>
    public GameObject Widget(string path) =>
        Display.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("no display object " + path);
}
