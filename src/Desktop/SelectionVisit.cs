using Kerbside.Engine.Core;

namespace Kerbside.Desktop;

/// <summary>
/// --from-selection SCENE: the run starts in the level selection and, once it has been on screen
/// for a second, opens the scene the way a level button does. With --stats the scene's line says
/// when its first frame came after the load was asked; scenes past the selection's last button
/// (the ones a finished level leads on to) load the same way.
/// </summary>
sealed class SelectionVisit : IRuntimeSystem
{
    public const int SelectionScene = 1;
    const float SecondsOnSelection = 1f;
    // More than the stats' warm-up, so the selection's own line (with its launch time) is printed too.
    const int LeastFramesOnSelection = 40;

    readonly Runtime runtime;
    readonly int target;
    int frames;
    float shownAt = -1f;
    bool asked;

    SelectionVisit(Runtime runtime, int target)
    {
        this.runtime = runtime;
        this.target = target;
    }

    public static void Install(Runtime runtime, int target) => runtime.AddSystem(new SelectionVisit(runtime, target));

    public void OnFrameStage(FrameStage stage)
    {
        if (asked || stage != FrameStage.EndOfFrame || runtime.Scenes.ActiveIndex != SelectionScene) return;
        // Frame time, not the wall clock: a headless run gets its second too.
        float now = runtime.Time.UnscaledTime;
        if (shownAt < 0f) shownAt = now;
        if (++frames < LeastFramesOnSelection || now - shownAt < SecondsOnSelection) return;
        asked = true;
        runtime.Scenes.Load(target);
    }
}
