using Kerbside.Engine.Core;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the smooth frame needs that raylib does not offer: the copy of the
/// window into its picture, whether the window has depth, and the depth test's comparison.
/// Found through GlProcs; missing, they are reported once.
/// </summary>
static unsafe class GlFramebuffers
{
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    public const uint ColorBufferBit = 0x4000, Nearest = 0x2600;
    public const uint Depth = 0x1801, DepthSize = 0x8216, Always = 0x0207, LessOrEqual = 0x0203;

    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;
    public static delegate* unmanaged<uint, uint, uint, int*, void> GetFramebufferAttachmentParameteriv;
    public static delegate* unmanaged<uint, void> DepthFunc;

    static bool looked, found;

    /// <summary>Whether the calls are there; call with the window's OpenGL context current.</summary>
    public static bool Ready()
    {
        if (looked) return found;
        looked = true;
        found = Load();
        if (!found) Log.Warning("OpenGL's framebuffer calls could not be reached; anti-aliasing stays off");
        return found;
    }

    static bool Load()
    {
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)GlProcs.Find("glBindFramebuffer");
        BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)GlProcs.Find("glBlitFramebuffer");
        GetFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)GlProcs.Find("glGetFramebufferAttachmentParameteriv");
        DepthFunc = (delegate* unmanaged<uint, void>)GlProcs.Find("glDepthFunc");
        return BindFramebuffer != null && BlitFramebuffer != null && GetFramebufferAttachmentParameteriv != null && DepthFunc != null;
    }
}
