using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.TestScenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Cameras;

/// <summary>
/// Levels as the camera sees them: scenes 2 to <see cref="LastScene"/> each hold a road, the real
/// test car and the real camera rig, with the real display "Hud" beside them. A fresh run starts
/// with the orbit view, as the game does.
/// </summary>
sealed class CameraLevel
{
    /// <summary>Past the last level scene of the game, to see a scene the view table does not know.</summary>
    public const int LastScene = 40;

    public HeadlessHost Host { get; }
    public GameDriver Drive { get; }
    public TestPlatformServices Platform { get; } = PlatformServices.CreateTest();
    public Runtime Runtime => Host.Runtime;

    CameraLevel()
    {
        var list = new BuildList()
            .Add(new SceneDefinition("MainMenu", _ => { }))
            .Add(new SceneDefinition("LevelSelect", _ => { }));
        for (int i = 2; i <= LastScene; i++) list.Add(new SceneDefinition("Level" + (i - 1), BuildLevel));
        list.AddNamed(HudScene.Definition);
        Host = new HeadlessHost(list) { FrameDelta = 1f / 60f };
        Host.SetScreenSize(1280, 720);
        Platform.Register(Host.Runtime);
        Drive = new GameDriver(Host);
    }

    /// <summary>A fresh run, <paramref name="view"/> chosen before it, with <paramref name="scene"/> loaded and started.</summary>
    public static CameraLevel Start(int scene, int view = 0)
    {
        Log.SilenceConsole();
        LevelFixture.FreshRun();
        InGame.On = view;
        var level = new CameraLevel();
        level.Load(scene);
        return level;
    }

    /// <summary>Loads a scene and runs until its display has started.</summary>
    public void Load(int scene)
    {
        Host.LoadScene(scene);
        Host.Frame();
    }

    static void BuildLevel(Scene s)
    {
        s.Create("Weather");
        s.Create("Clock").AddComponent<ScoreCounter>();
        var road = s.Create("Road");
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var car = TestCar.Build(s, CarSetup.CityCar(), new Vector3(0f, CarTestScene.RideHeight + 0.05f, 0f));
        car.AddComponent<HealthScript>();
        CameraRig.Build(s, car);
    }

    public GameObject Camera => Runtime.Scenes.Active!.Find(CameraRig.Name)!;
    public CarSmoothFollow Chase => Camera.GetComponent<CarSmoothFollow>()!;
    public OrbitCamera Orbit => Camera.GetComponent<OrbitCamera>()!;
    public GameObject Car => Runtime.Scenes.Active!.Find(TestCar.PlayerName)!;
    public InGame Game => Runtime.Scenes.Find(HudScene.Name)!.Find("UI Root (2D)")!.GetComponent<InGame>()!;

    /// <summary>The view as the camera shows it: which camera runs, and the chase camera's distance and height.</summary>
    public string View() => Orbit.Enabled && !Chase.Enabled
        ? "orbit"
        : Chase.Enabled && !Orbit.Enabled ? $"chase {Chase.distance} {Chase.height}" : "both or neither";
}
