using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

/// <summary>One-scene hosts and the few widgets the UI tests are built from.</summary>
static class UiFixture
{
    /// <summary>Builds the scene, loads it and returns a driver after the scene's first drawn frame.</summary>
    public static GameDriver Start(Action<Scene> build, float width = 1280, float height = 720)
    {
        var host = new HeadlessHost(new BuildList().Add(new SceneDefinition("Fixture", build)));
        host.SetScreenSize(width, height);
        return new GameDriver(host).Load(0).Frames(1);
    }

    public static UiSystem Ui(this GameDriver driver) => UiSystem.Of(driver.Runtime);

    public static GameObject Root(Scene scene, float virtualHeight = 720f)
    {
        var go = scene.Create("UI Root (2D)");
        go.AddComponent<UiRoot>().VirtualHeight = virtualHeight;
        return go;
    }

    /// <summary>A sprite button at a virtual position (origin at the window centre, y up).</summary>
    public static UiButton Button(Scene scene, GameObject parent, string name, float x, float y, float w = 100, float h = 100, int depth = 0)
    {
        var go = scene.Create(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var sprite = go.AddComponent<UiSprite>();
        sprite.SpriteName = "gui/" + name;
        sprite.Size = new Vector2(w, h);
        sprite.Depth = depth;
        return go.AddComponent<UiButton>();
    }

    /// <summary>Writes what reaches a hit area into a shared log, e.g. "A down", "A drag", "A up", "A click".</summary>
    public static HitArea Record(this HitArea area, List<string> log)
    {
        var name = area.Name;
        area.PressChanged += down => log.Add(name + (down ? " down" : " up"));
        area.Dragged += _ => log.Add(name + " drag");
        area.Clicked += () => log.Add(name + " click");
        return area;
    }

    public static HitArea Record(this UiButton button, List<string> log) => button.HitArea.Record(log);

    public static void Near(Vector4 expected, Vector4 actual, float within = 1e-3f)
    {
        if (Vector4.Distance(expected, actual) > within) Assert.Fail($"expected {expected}, got {actual}");
    }

    public static void Near(Vector2 expected, Vector2 actual, float within = 1e-3f)
    {
        if (Vector2.Distance(expected, actual) > within) Assert.Fail($"expected {expected}, got {actual}");
    }
}
