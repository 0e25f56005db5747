using Kerbside.Engine.Core;

namespace Kerbside.Desktop;

/// <summary>
/// Options that would take the machine down are brought to what it can hold, with a log line:
/// a window no larger than an 8K screen (and, once it is open, no larger than its monitor), and a
/// box benchmark of a town's worth of boxes.
/// </summary>
static class OptionLimits
{
    public const int MaxWidth = 7680, MaxHeight = 4320;
    public const int MaxBenchBoxes = 20_000;
    /// <summary>Up to this size the window opens at once; above it, it opens small and grows to fit its monitor.</summary>
    public const int PlainWidth = 1920, PlainHeight = 1080;

    public static void Apply(DesktopOptions options)
    {
        if (options.Width > MaxWidth || options.Height > MaxHeight)
        {
            int w = Math.Min(options.Width, MaxWidth), h = Math.Min(options.Height, MaxHeight);
            Log.Warning($"A window of {options.Width}x{options.Height} is more than a screen holds; using {w}x{h}");
            (options.Width, options.Height) = (w, h);
        }
        if (options.BenchBoxes > MaxBenchBoxes)
        {
            Log.Warning($"--bench-boxes {options.BenchBoxes} is more than a town holds; timing {MaxBenchBoxes} boxes");
            options.BenchBoxes = MaxBenchBoxes;
        }
    }

    /// <summary>The asked size within the monitor's; logs when it had to shrink.</summary>
    public static (int Width, int Height) FitMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight)) return (width, height);
        int w = Math.Min(width, monitorWidth), h = Math.Min(height, monitorHeight);
        Log.Warning($"A window of {width}x{height} does not fit the {monitorWidth}x{monitorHeight} monitor; using {w}x{h}");
        return (w, h);
    }
}
