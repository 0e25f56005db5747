using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>
/// The first call of each of the window library's functions has the runtime make its call stub,
/// a few dozen bytes of garbage, in whatever frame first draws that way: a snow shower outgrowing
/// its buffer, the first frame of the result panel. They are made for every function once the
/// first scene is built, on a low-priority thread of its own (about 0.2 s), so no steady frame
/// of a level makes one.
/// </summary>
static class NativeCallStubs
{
    public static void PrepareInBackground() =>
        new Thread(() => Prepare()) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "native call stubs" }.Start();

    /// <summary>How many stubs were made.</summary>
    public static int Prepare()
    {
        int made = 0;
        Prepare(typeof(Raylib).GetMethods(Everything), ref made);
        Prepare(typeof(Rlgl).GetMethods(Everything), ref made);
        return made;
    }

    const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static void Prepare(MethodInfo[] methods, ref int made)
    {
        foreach (var method in methods)
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0) continue;
            try
            {
                Marshal.Prelink(method);
                made++;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException or MarshalDirectiveException or TypeLoadException)
            {
                // A function this build of the library lacks (a few) is one the game never calls.
            }
        }
    }
}
