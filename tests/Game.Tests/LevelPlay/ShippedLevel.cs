using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.LevelPlay;

/// <summary>A shipped level scene, as the game builds it from the level files, in a headless host.</summary>
public static class ShippedLevel
{
    /// <summary>Loads <paramref name="scene"/> with three hearts saved and lets it settle for <paramref name="settleSeconds"/>.</summary>
    public static (HeadlessHost Host, MemoryKeyValueStore Store) Open(int scene, float settleSeconds = 0.3f, int? sound = null)
    {
        LevelFixture.FreshRun();
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.PlayerHearts, 3);
        if (sound is int on) store.SetInt(Keys.SOUND, on);
        var host = new HeadlessHost(GameScenes.Create(LevelLibrary.FromAssets()), store) { FrameDelta = 1f / 60f };
        host.SetScreenSize(1280, 720);
        PlatformServices.CreateTest().Register(host.Runtime);
        host.LoadScene(scene);
        host.RunSeconds(settleSeconds);
        return (host, store);
    }
}
