using System.Runtime.InteropServices;

namespace Kerbside.Desktop;

/// <summary>
/// The CPU time the calling thread has used, where the system tells it. The window's frame
/// time moves with whatever else the machine runs; the main thread's own CPU time a frame (the
/// game's update and handing the picture to the driver, not the waits for the driver) moves far
/// less, so it shows what a change to that side did on a busy machine.
/// </summary>
static partial class ThreadClock
{
    const int LinuxThreadCpu = 3, MacThreadCpu = 16;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds, Nanoseconds;
    }

    // Whether the system's call answers, tried once: the reading itself has no exception
    // handling around it, so the optimising compiler can make the call inline instead of
    // building a call stub for it in the middle of a run.
    static readonly bool known = Probe();

    /// <summary>Nanoseconds of CPU this thread has used so far; negative where the system does not tell.</summary>
    public static long Nanoseconds() => known ? Read() : -1;

    static long Read()
    {
        if (OperatingSystem.IsWindows())
            return GetThreadTimes(GetCurrentThread(), out _, out _, out long kernel, out long user) ? (kernel + user) * 100 : -1;
        int clock = OperatingSystem.IsLinux() ? LinuxThreadCpu : OperatingSystem.IsMacOS() ? MacThreadCpu : -1;
        if (clock < 0 || ClockGetTime(clock, out var t) != 0) return -1;
        return (long)t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }

    static bool Probe()
    {
        try
        {
            return Read() >= 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetCurrentThread();

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetThreadTimes(nint thread, out long creation, out long exit, out long kernel, out long user);
}
