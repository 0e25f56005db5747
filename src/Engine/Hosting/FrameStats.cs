using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Hosting;

/// <summary>
/// Frame figures of a run, one stretch per scene: frame times, physics time, what was drawn and
/// the managed bytes allocated in the steady frames after a warm-up. The host adds every frame;
/// at exit <see cref="Lines"/> gives one line per scene. Adding a frame allocates nothing.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames after a scene starts that count as loading, not as steady play.</summary>
    public const int WarmUpFrames = 30;
    const int MaxFrames = 1 << 17;

    readonly Runtime runtime;
    readonly double[] times = new double[MaxFrames];
    readonly double[] busy = new double[MaxFrames];
    readonly double[] sorted = new double[MaxFrames];
    readonly List<string> lines = [];
    readonly string? fixedName;
    int scene = int.MinValue;
    string sceneName = "";
    int count;
    double physicsMs;
    long drawCalls, vertices;
    long physicsTicksBefore;
    // Every steady frame counts, the first time something happens in a level included: a pool
    // that grows then is bytes in that frame. How many frames allocated at all, and the most, say
    // whether the bytes are a steady trickle or a few one-off growths.
    long allocatedLast, allocatedSteady, allocatedMost;
    int allocationFrames, allocatingFrames;
    // Of the allocating frames, those in which the runtime compiled code on this thread (a path's
    // first use, a method's faster form): the compiler's own bytes count in the thread's figure.
    long compiledLast;
    int compilingFrames;
    // Loading: the frame that built the scene plus its first frame; the very first from launch.
    double loadingFrameMs = -1, loadMs = -1;
    bool fromLaunch = true;

    /// <param name="name">A name for every stretch instead of the scene's (the box town).</param>
    public FrameStats(Runtime runtime, string? name = null)
    {
        this.runtime = runtime;
        fixedName = name;
    }

    /// <summary>Figures of the stretch so far, for the on-screen overlay.</summary>
    public int Frames => count;
    public double LastFrameMs => count > 0 ? times[count - 1] : 0;
    public double LastPhysicsMs { get; private set; }
    /// <summary>The main thread's CPU ms of the last frame; negative when the host does not measure it.</summary>
    public double LastBusyMs { get; private set; } = -1;
    public int LastDrawCalls { get; private set; }
    public long LastVertices { get; private set; }
    /// <summary>Managed bytes a steady frame allocated on average so far (0 during the warm-up).</summary>
    public double AllocatedPerSteadyFrame => allocationFrames > 0 ? (double)allocatedSteady / allocationFrames : 0;

    /// <summary>Once per frame, after it was drawn: its time in ms, what it drew, and the CPU ms the main thread spent on it (negative when unknown).</summary>
    public void Add(double frameMs, int frameDrawCalls, long frameVertices, double busyMs = -1)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int active = runtime.Scenes.ActiveIndex;
        if (active != scene)
        {
            bool first = scene == int.MinValue;
            Close();
            scene = active;
            sceneName = runtime.Scenes.Active?.Name ?? "";
            fromLaunch = first;
            loadingFrameMs = frameMs;
            loadMs = -1;
            // Built before this frame began (the first scene, made while the window opened): this frame showed it.
            if (runtime.Scenes.Active is { } shown && shown.BuiltInFrame < runtime.Time.FrameCount)
                loadMs = fromLaunch ? SinceLaunchMs() : frameMs;
        }
        else if (loadMs < 0 && loadingFrameMs >= 0)
        {
            loadMs = fromLaunch ? SinceLaunchMs() : loadingFrameMs + frameMs;
        }
        long physicsTicks = PhysicsTicks();
        LastPhysicsMs = (physicsTicks - physicsTicksBefore) * 1000.0 / Stopwatch.Frequency;
        physicsTicksBefore = physicsTicks;
        LastDrawCalls = frameDrawCalls;
        LastBusyMs = busyMs;
        LastVertices = frameVertices;
        if (count >= MaxFrames) return;
        busy[count] = busyMs;
        times[count++] = frameMs;
        if (count > WarmUpFrames)
        {
            long frameBytes = allocated - allocatedLast;
            allocatedSteady += frameBytes;
            allocationFrames++;
            if (frameBytes > 0) allocatingFrames++;
            if (frameBytes > 0 && compiled > compiledLast) compilingFrames++;
            allocatedMost = Math.Max(allocatedMost, frameBytes);
            physicsMs += LastPhysicsMs;
            drawCalls += frameDrawCalls;
            vertices += frameVertices;
        }
        allocatedLast = allocated;
        compiledLast = compiled;
    }

    long PhysicsTicks() => runtime.GetSystem<PhysicsWorld>()?.TotalStepTicks ?? 0;

    /// <summary>One line per scene played, the last one closed now.</summary>
    public IReadOnlyList<string> Lines()
    {
        Close();
        return lines;
    }

    static double SinceLaunchMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public static long PeakResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    /// <summary>The value at fraction <paramref name="p"/> of sorted frame times.</summary>
    public static double Percentile(ReadOnlySpan<double> sortedTimes, double p)
    {
        if (sortedTimes.Length == 0) return 0;
        int i = (int)Math.Ceiling(p * sortedTimes.Length) - 1;
        return sortedTimes[Math.Clamp(i, 0, sortedTimes.Length - 1)];
    }

    /// <summary>The main thread's median CPU time a steady frame, when the host measured it.</summary>
    string BusyText(int steady)
    {
        var span = sorted.AsSpan(0, steady);
        busy.AsSpan(WarmUpFrames, steady).CopyTo(span);
        span.Sort();
        return span[0] < 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", main thread busy {Percentile(span, 0.5):F2} ms");
    }

    string LoadText() => loadMs < 0 ? ""
        : string.Create(CultureInfo.InvariantCulture, $", first frame {loadMs:F0} ms after {(fromLaunch ? "launch" : "the load was asked")}");

    void Close()
    {
        if (scene == int.MinValue || count == 0) return;
        var c = CultureInfo.InvariantCulture;
        string name = fixedName ?? (scene >= 0 ? "scene " + scene.ToString(c) + " " + sceneName : sceneName);
        if (count <= WarmUpFrames)
        {
            lines.Add(string.Create(c, $"stats: {name}: {count} frames, too few to time (warm-up is {WarmUpFrames})"));
        }
        else
        {
            int steady = count - WarmUpFrames;
            var span = sorted.AsSpan(0, steady);
            times.AsSpan(WarmUpFrames, steady).CopyTo(span);
            span.Sort();
            double p50 = Percentile(span, 0.5), p95 = Percentile(span, 0.95), p99 = Percentile(span, 0.99);
            lines.Add(string.Create(c,
                $"stats: {name}: {steady} steady frames, frame p50 {p50:F2} ms p95 {p95:F2} ms p99 {p99:F2} ms, physics {physicsMs / steady:F2} ms{BusyText(steady)}, {drawCalls / steady} draw calls, {vertices / steady} vertices, {AllocatedPerSteadyFrame:F1} managed bytes a frame ({allocatingFrames} frames allocated, {compilingFrames} of them compiling code, the most {allocatedMost} B), peak RSS {PeakResidentBytes() / (1024.0 * 1024.0):F0} MB{LoadText()}"));
        }
        count = 0;
        loadingFrameMs = loadMs = -1;
        physicsMs = 0;
        drawCalls = vertices = 0;
        allocatedLast = allocatedSteady = allocatedMost = 0;
        allocationFrames = allocatingFrames = compilingFrames = 0;
    }
}
