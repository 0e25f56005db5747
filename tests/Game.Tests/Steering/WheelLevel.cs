using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Render;
using Kerbside.Engine.Storage;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.Steering;

/// <summary>A level with the wheel skins loader and the on-screen wheel under "Controls", started and ready to touch.</summary>
sealed class WheelLevel
{
    public const string ScenePicture = "gui/wheel";

    public HeadlessHost Host { get; }
    public GameDriver Drive { get; }
    public Game.Steering Wheel { get; }

    WheelLevel(HeadlessHost host, Game.Steering wheel)
    {
        Host = host;
        Drive = new GameDriver(host);
        Wheel = wheel;
    }

    public static WheelLevel Start(float width = 1280f, float height = 720f, int? skin = null, int skins = 5)
    {
        Game.Steering.angle = 0f;
        InGame.EnableControls = false;
        ChangeTexture.SteeringTextures = [];

        var store = new MemoryKeyValueStore();
        if (skin is int k) store.SetInt(Keys.Player, k);
        Game.Steering? wheel = null;
        var list = new BuildList().Add(new SceneDefinition("Level1", s =>
        {
            s.Create("Skins").AddComponent<ChangeTexture>();
            var controls = s.Create("Controls");
            wheel = s.Create("Steering", controls).AddComponent<Game.Steering>();
            wheel.SteeringTexture = ScenePicture;
        }));
        var host = new HeadlessHost(list, store) { FrameDelta = 0.01f };
        var platform = PlatformServices.CreateTest();
        // Added out of order: the folder hands them back by file name.
        for (int i = skins; i >= 1; i--) platform.Resources.Add("gui/", "wheel" + i);
        platform.Register(host.Runtime);
        host.SetScreenSize(width, height);
        host.LoadScene(0);
        host.Frame(); // the wheel starts
        return new WheelLevel(host, wheel!);
    }

    public Vector2 Center => Wheel.SteeringCenter;

    /// <summary>A point at <paramref name="radius"/> from the wheel's centre, <paramref name="degrees"/> clockwise from the top.</summary>
    public Vector2 OnCircle(float degrees, float radius = 100f)
    {
        float r = degrees * Rotation.Deg2Rad;
        return Center + radius * new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    public WheelLevel Grab(float degrees, float radius = 100f)
    {
        Drive.TouchAt(OnCircle(degrees, radius));
        return this;
    }

    /// <summary>Moves the holding finger around the centre in 5-degree steps, one frame each (clockwise positive).</summary>
    public WheelLevel Circle(float fromDegrees, float byDegrees, float radius = 100f)
    {
        int steps = (int)MathF.Round(MathF.Abs(byDegrees) / 5f);
        float step = MathF.Sign(byDegrees) * 5f;
        for (int i = 1; i <= steps; i++) Drive.DragTo(OnCircle(fromDegrees + i * step, radius), frames: 1);
        return this;
    }

    /// <summary>The wheel picture as this frame's GUI pass drew it.</summary>
    public DrawCommand Drawn()
    {
        var list = UiSystem.Of(Host.Runtime).DrawList;
        Assert.Equal(1, list.Count);
        return list[0];
    }
}
