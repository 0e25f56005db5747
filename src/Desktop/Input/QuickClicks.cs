using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Input;

/// <summary>
/// Counts mouse-button presses as the window system reports them, between frames. The window
/// library keeps only the state at the end of each frame, so a touchpad tap (down and up before
/// the next frame) would be lost; with the count, the input mapper still makes it one tap.
/// Hooks in where the library's own symbols can be found (Linux); elsewhere it counts nothing.
/// </summary>
static unsafe class QuickClicks
{
    const int Buttons = 3;
    const int Press = 1;
    static readonly int[] presses = new int[Buttons];
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> next;
    static bool installed;

    public static bool Installed => installed;

    /// <summary>Presses of a button reported since the window opened.</summary>
    public static int Presses(int button) => button is >= 0 and < Buttons ? Volatile.Read(ref presses[button]) : 0;

    /// <summary>After the window has opened: puts the counter in front of the library's own mouse-button handler.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        try
        {
            string? path = LoadedLibraryPath("libraylib.so");
            if (path == null || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)
                || !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var windowHandleAt)
                || !NativeLibrary.TryGetExport(handle, "InitWindow", out var initWindowAt))
            {
                Log.Info("Quick taps: the window library was not found; a tap shorter than a frame may be lost");
                return;
            }
            var values = ElfSymbols.Find(path, "GetWindowHandle", "InitWindow", "glfwSetMouseButtonCallback");
            long loadedAt = windowHandleAt - (long)values[0];
            // The file read must be the library loaded: a second exported function lands where its symbol says.
            if (values[0] == 0 || values[2] == 0 || loadedAt + (long)values[1] != initWindowAt)
            {
                Log.Info("Quick taps: the window library's symbols do not match; a tap shorter than a frame may be lost");
                return;
            }
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(loadedAt + (long)values[2]);
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return;
            var previous = setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            next = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or IOException)
        {
            Log.Info($"Quick taps: {e.Message}; a tap shorter than a frame may be lost");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == Press && button is >= 0 and < Buttons) Interlocked.Increment(ref presses[button]);
        if (next != null) next(window, button, action, mods);
    }

    static string? LoadedLibraryPath(string fileName)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash < 0) continue;
                var path = line[slash..];
                if (Path.GetFileName(path) == fileName) return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
