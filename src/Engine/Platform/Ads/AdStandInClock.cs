using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// Makes the stand-in networks' requests take a moment: an action runs once so many real
/// seconds have passed (adverts load while the game is paused too). Checked at the start of
/// every frame.
/// </summary>
public sealed class AdStandInClock(Runtime runtime) : IRuntimeSystem
{
    // Room for every request a network has out at once, so asking grows no list mid-level.
    readonly List<(double Due, Action Action)> pending = new(16);
    readonly List<Action> due = new(16);

    public int Pending => pending.Count;

    /// <summary>Runs <paramref name="action"/> on the main loop after <paramref name="seconds"/> of real time (at the earliest next frame).</summary>
    public void After(double seconds, Action action) =>
        pending.Add((runtime.Time.UnscaledTimeExact + Math.Max(0, seconds), action));

    public void OnFrameStage(FrameStage stage)
    {
        if (stage != FrameStage.InputReady || pending.Count == 0) return;
        double now = runtime.Time.UnscaledTimeExact;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Due > now) continue;
            due.Add(pending[i].Action);
            pending.RemoveAt(i--);
        }
        // Actions may queue more; those wait for a later frame.
        for (int i = 0; i < due.Count; i++)
        {
            try { due[i](); }
            catch (Exception e) { Log.Error("ad stand-in step failed: " + e.Message); }
        }
        due.Clear();
    }
}
