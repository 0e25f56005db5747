using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// OpenGL calls raylib does not offer, found from raylib's own loaded table where it shows it,
/// else in the system's OpenGL library. Call with the window's OpenGL context current.
/// </summary>
static unsafe class GlProcs
{
    static bool opened;
    static IntPtr raylib, system;

    /// <summary>The call's address, or zero where neither place has it.</summary>
    public static IntPtr Find(string name)
    {
        Open();
        // raylib's loader keeps a pointer per call, already fetched for this context.
        if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot) && *(IntPtr*)slot != IntPtr.Zero)
            return *(IntPtr*)slot;
        if (system == IntPtr.Zero) return IntPtr.Zero;
        if (NativeLibrary.TryGetExport(system, name, out var f)) return f;
        if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(system, "wglGetProcAddress", out var wgl))
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* p = bytes) return ((delegate* unmanaged<byte*, IntPtr>)wgl)(p);
        }
        return IntPtr.Zero;
    }

    static void Open()
    {
        if (opened) return;
        opened = true;
        raylib = NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var r) ? r : IntPtr.Zero;
        foreach (var name in SystemNames())
            if (NativeLibrary.TryLoad(name, out system)) break;
    }

    static string[] SystemNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so"];
}
