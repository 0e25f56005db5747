using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Menus;

/// <summary>
/// The menu scenes as the game lists them: 0 the main menu, 1 the level selection, 2 to 24 empty
/// stand-ins for levels 1 to 23. Taps go through the real input path.
/// </summary>
sealed class MenuFixture : IDisposable
{
    public const float Width = 1280, Height = 720;

    public MenuFixture(RecordingStore? store = null, Action<GameObject>? equipKeptObject = null)
    {
        Log.SilenceConsole();
        Log.AddSink(Logged);
        GUIManager.FirstTimeRun = false;
        var list = new BuildList().Add(MenuScenes.MainMenu(equipKeptObject)).Add(MenuScenes.LevelSelection());
        for (int n = 1; n <= LevelSelection.LevelCount; n++) list.Add(new SceneDefinition("Level" + n, _ => { }));
        Store = store ?? new RecordingStore();
        Host = new HeadlessHost(list, Store);
        Host.SetScreenSize(Width, Height);
        Platform = PlatformServices.CreateTest();
        Platform.Register(Host.Runtime);
        Driver = new GameDriver(Host);
    }

    public HeadlessHost Host { get; }
    public GameDriver Driver { get; }
    public RecordingStore Store { get; }
    public TestPlatformServices Platform { get; }
    public MemoryLogSink Logged { get; } = new();
    public Runtime Runtime => Host.Runtime;
    public int Scene => Runtime.Scenes.ActiveIndex;

    /// <summary>Loads a scene and runs the frame in which its behaviours start.</summary>
    public MenuFixture Open(int buildIndex)
    {
        Driver.Load(buildIndex).Frames(1);
        return this;
    }

    public GameObject Object(string name) => Runtime.Find(name) ?? throw new InvalidOperationException($"no active \"{name}\"");

    /// <summary>Any object of that name in the live scenes, shown or hidden.</summary>
    public GameObject AnyObject(string name)
    {
        foreach (var o in Runtime.Objects)
            if (!o.IsDestroyed && o.Name == name) return o;
        throw new InvalidOperationException($"no \"{name}\"");
    }

    public T The<T>() where T : class => Runtime.FindComponent<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    /// <summary>Taps a display widget in its middle, as a finger (or a mouse click) would.</summary>
    public void Tap(UiWidget widget) => Driver.Tap(widget.ScreenCenter);

    public void Tap(GameObject displayObject) => Tap(displayObject.GetComponent<UiWidget>()!);

    /// <summary>Taps a canvas element in the middle of where it was last laid out.</summary>
    public void TapCanvas(GameObject canvasObject) => Driver.Tap(CanvasCentre(canvasObject));

    public static Vector2 CanvasCentre(GameObject canvasObject)
    {
        var graphic = canvasObject.GetComponent<CanvasGraphic>()!;
        var centre = graphic.WindowRect.Center;
        return new Vector2(centre.X, Height - centre.Y);
    }

    public void Dispose() => Log.RemoveSink(Logged);
}

/// <summary>A store in memory that remembers every write.</summary>
sealed class RecordingStore : IKeyValueStore
{
    readonly MemoryKeyValueStore inner = new();

    public List<string> Writes { get; } = [];

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value)
    {
        Writes.Add(key + "=" + value);
        inner.SetInt(key, value);
    }
    public void SetFloat(string key, float value)
    {
        Writes.Add(key + "=" + value);
        inner.SetFloat(key, value);
    }
    public void SetString(string key, string value)
    {
        Writes.Add(key + "=" + value);
        inner.SetString(key, value);
    }
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public void DeleteAll() => inner.DeleteAll();
    public void Save() => inner.Save();
    public bool SavesProgress { get; set; } = true;
    public void CollectKeys(string prefix, List<string> into) => inner.CollectKeys(prefix, into);

    /// <summary>Keys set before the game runs do not count as the game's writes.</summary>
    public RecordingStore With(string key, int value)
    {
        inner.SetInt(key, value);
        return this;
    }
}
