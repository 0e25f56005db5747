using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// The Windows build is a windowed program, so it has no console of its own. Started from a
/// command prompt, it borrows that prompt's console so --version, --help and the headless
/// report are seen; double-clicked, there is no console to borrow and none opens.
/// </summary>
static partial class WindowsConsole
{
    const int AttachParentProcess = -1;
    const int StdOutputHandle = -11;

    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        // Output already going to a pipe or a file stays there.
        if (GetStdHandle(StdOutputHandle) != 0) return;
        AttachConsole(AttachParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}
