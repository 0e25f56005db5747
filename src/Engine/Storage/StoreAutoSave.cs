using Kerbside.Engine.Core;

namespace Kerbside.Engine.Storage;

/// <summary>
/// The store flushes on its own: whenever a scene has loaded and every few seconds of real time,
/// so a crash or a killed window loses at most those seconds. Saving with nothing changed is free.
/// </summary>
public sealed class StoreAutoSave(Runtime runtime, IKeyValueStore store, float intervalSeconds = 5f) : IRuntimeSystem
{
    double lastSave;

    public static StoreAutoSave Install(Runtime runtime, IKeyValueStore store, float intervalSeconds = 5f)
    {
        var autoSave = new StoreAutoSave(runtime, store, intervalSeconds);
        runtime.AddSystem(autoSave);
        return autoSave;
    }

    public void OnFrameStage(FrameStage stage)
    {
        if (stage != FrameStage.EndOfFrame) return;
        double now = runtime.Time.UnscaledTimeExact;
        if (now - lastSave < intervalSeconds) return;
        lastSave = now;
        store.Save();
    }

    public void OnSceneLoaded(Scene scene)
    {
        lastSave = runtime.Time.UnscaledTimeExact;
        store.Save();
    }
}
