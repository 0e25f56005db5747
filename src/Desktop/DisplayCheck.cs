using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// Whether a window can open at all. The window library goes on into the drawing setup after it
/// failed to reach the display and takes the program down with it, so on Linux the X display is
/// tried first. Elsewhere, or where the X library itself is missing, the window library is left
/// to decide.
/// </summary>
static unsafe class DisplayCheck
{
    /// <summary>Null when a window may open, else why it cannot.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no display is set (DISPLAY is empty)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return null;
            var display = ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the display {Environment.GetEnvironmentVariable("DISPLAY")} could not be reached";
            ((delegate* unmanaged[Cdecl]<IntPtr, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
