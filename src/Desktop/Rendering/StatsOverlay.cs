/*
 * Collects frame and main-thread times in batches of 20 shown draws and paints their averages as
 * text. Each shown Draw stores one sample pair, rebuilds the text when the batch is full, and
 * otherwise repaints the previous text.
 */
using System.Globalization;
using Kerbside.Engine.Hosting;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The frame figures in the top-left corner, switched with F3. The text is remade a few times a
/// second, and only while shown, so the overlay off costs nothing.
/// </summary>
sealed class StatsOverlay
{
    public const KeyboardKey Toggle = KeyboardKey.F3;
    const int RefreshFrames = 20;

    readonly double[] recent = new double[RefreshFrames];
    readonly double[] recentBusy = new double[RefreshFrames];
    int filled;
    string text = "";

    public bool Shown { get; set; }

    public void Draw(FrameStats stats)
    {
        if (!Shown) return;
        // Both samples share one slot, so the index advances only on the second write.
        recentBusy[filled] = stats.LastBusyMs;
        recent[filled++] = stats.LastFrameMs;
        // The first shown draw has no text yet and builds it from a single sample; later rebuilds
        // wait for 20.
        if (filled == RefreshFrames || text.Length == 0)
        {
            double sum = 0, worst = 0, busy = 0;
            for (int i = 0; i < filled; i++)
            {
                sum += recent[i];
                worst = Math.Max(worst, recent[i]);
                busy += recentBusy[i];
            }
            double mean = sum / filled;
            // A negative total leaves the busy figure out.
            string busyLine = busy >= 0 ? string.Create(CultureInfo.InvariantCulture, $"  main thread busy {busy / filled:F2} ms") : "";
            // A mean of 20 ms reads 50 fps; the 0.001 ms floor keeps a zero mean from dividing by
            // zero.
            text = string.Create(CultureInfo.InvariantCulture,
                $"{1000.0 / Math.Max(mean, 1e-3):F0} fps  frame {mean:F2} ms (worst {worst:F2})\nphysics {stats.LastPhysicsMs:F2} ms{busyLine}\n{stats.LastDrawCalls} draw calls  {stats.LastVertices} vertices\n{stats.AllocatedPerSteadyFrame:F0} managed bytes a frame\npeak RSS {FrameStats.PeakResidentBytes() / (1024.0 * 1024.0):F0} MB");
            filled = 0;
        }
        Raylib.DrawRectangle(6, 6, 440, 108, new Color(0, 0, 0, 160));
        Raylib.DrawText(text, 12, 12, 18, new Color(255, 255, 255, 255));
    }
}
