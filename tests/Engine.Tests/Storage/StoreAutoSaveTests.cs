/*
 * Runs a headless game on an in-memory store that counts its saves, to check when auto-saving
 * happens.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Storage;

namespace Kerbside.Engine.Tests.Storage;

public class StoreAutoSaveTests
{
    [Fact]
    public void The_store_is_saved_after_each_scene_load_and_every_few_seconds_even_while_paused()
    {
        var store = new MemoryKeyValueStore();
        var host = new HeadlessHost(new BuildList().Add(new SceneDefinition("Menu", _ => { })), store) { FrameDelta = 0.1f };
        StoreAutoSave.Install(host.Runtime, store, intervalSeconds: 5f);
        host.LoadScene(0);
        Assert.Equal(1, store.SaveCount);
        host.Runtime.Time.TimeScale = 0f; // a paused level still gets saved: real time runs on
        // At 0.1 s a frame, 49 frames make 4.9 s, just short of the interval; two more reach 5.1
        // s, clear of rounding at exactly 5.
        host.Frames(49);
        Assert.Equal(1, store.SaveCount);
        host.Frames(2);
        Assert.Equal(2, store.SaveCount);
    }
}
