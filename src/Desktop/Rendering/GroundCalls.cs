using Kerbside.Engine.Core;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The one OpenGL call the ground draws with, which raylib does not wrap: many runs of 16-bit
/// indices in one draw, each counted from its own first corner. The software renderer pays for
/// every draw call as much as for a few hundred triangles, so a snow field in sight is one call
/// rather than one a patch.
/// </summary>
static unsafe class GroundCalls
{
    public const uint Triangles = 0x0004, UnsignedShort = 0x1403;

    /// <summary>glMultiDrawElementsBaseVertex(mode, counts, type, offsets, draws, first corners).</summary>
    static delegate* unmanaged<uint, int*, uint, nint*, int, int*, void> multiDraw;
    /// <summary>glDrawElementsBaseVertex(mode, count, type, offset, first corner): a run at a time where the one above is missing.</summary>
    static delegate* unmanaged<uint, int, uint, nint, int, void> draw;

    static bool looked, found;

    /// <summary>Whether the call is there; call with the window's OpenGL context current.</summary>
    public static bool Ready()
    {
        if (looked) return found;
        looked = true;
        multiDraw = (delegate* unmanaged<uint, int*, uint, nint*, int, int*, void>)GlProcs.Find("glMultiDrawElementsBaseVertex");
        draw = (delegate* unmanaged<uint, int, uint, nint, int, void>)GlProcs.Find("glDrawElementsBaseVertex");
        found = multiDraw != null || draw != null;
        if (!found) Log.Warning("OpenGL's glDrawElementsBaseVertex could not be reached; the snow ground is not drawn");
        else if (multiDraw == null) Log.Warning("OpenGL's glMultiDrawElementsBaseVertex could not be reached; the snow ground draws a call a patch");
        return found;
    }

    /// <summary>Triangles of <paramref name="runs"/> runs of 16-bit indices of the bound vertex array: counts, byte offsets and first corners.</summary>
    public static void Draw(int* counts, nint* offsets, int* firstCorners, int runs)
    {
        if (!Ready() || runs <= 0) return;
        if (multiDraw != null) multiDraw(Triangles, counts, UnsignedShort, offsets, runs, firstCorners);
        else
            for (int i = 0; i < runs; i++) draw(Triangles, counts[i], UnsignedShort, offsets[i], firstCorners[i]);
    }
}
