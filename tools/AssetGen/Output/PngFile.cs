/*
 * Converts a floating-point canvas to RGBA bytes and has raylib encode them. ToStraightBytes fixes
 * the alpha of each pixel first, lets BleedIntoClear invent colours where that alpha came out as
 * 0, and only then rounds the colours to bytes. Write copies the result over the pixels of a blank
 * raylib image, which lives in unmanaged memory and has to be released by hand.
 */
using System.Runtime.InteropServices;
using Kerbside.Tools.AssetGen.Drawing;
using Raylib_cs;

namespace Kerbside.Tools.AssetGen.Output;

/// <summary>Writes a canvas as an 8-bit RGBA PNG through raylib's CPU image functions.</summary>
static class PngFile
{
    public static unsafe void Write(Canvas canvas, string path)
    {
        byte[] bytes = ToStraightBytes(canvas);
        var image = Raylib.GenImageColor(canvas.Width, canvas.Height, new Color(0, 0, 0, 0));
        try
        {
            // GenImageColor makes an image of four bytes per pixel in RGBA order, the same layout
            // as bytes. The copy does not check the size of its target, so both must stay width ×
            // height × 4.
            Marshal.Copy(bytes, 0, (nint)image.Data, bytes.Length);
            if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Straight-alpha bytes. Fully clear pixels take the colour of their nearest drawn neighbour,
    /// so filtering and mipmaps in the game do not pull a dark fringe in from the clear areas.
    /// </summary>
    public static byte[] ToStraightBytes(Canvas canvas)
    {
        int w = canvas.Width, h = canvas.Height;
        var colour = new float[w * h * 3];
        var known = new bool[w * h];
        var bytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = canvas.Get(x, y);
                int p = y * w + x;
                byte alpha = ToByte(c.A);
                bytes[p * 4 + 3] = alpha;
                // The test uses the rounded byte, not c.A: an alpha of 0.001 becomes 0.255 and
                // rounds to 0, so that pixel counts as clear and its own colour is dropped.
                if (alpha == 0) continue;
                known[p] = true;
                colour[p * 3] = c.R;
                colour[p * 3 + 1] = c.G;
                colour[p * 3 + 2] = c.B;
            }
        // This needs the finished known map, so it waits until the whole canvas is scanned. It
        // changes colours only; the alpha bytes are already written and stay 0.
        BleedIntoClear(colour, known, w, h);
        for (int p = 0; p < w * h; p++)
        {
            bytes[p * 4] = ToByte(colour[p * 3]);
            bytes[p * 4 + 1] = ToByte(colour[p * 3 + 1]);
            bytes[p * 4 + 2] = ToByte(colour[p * 3 + 2]);
        }
        return bytes;
    }

    /// <summary>
    /// Each pass grows the known area by one pixel in all eight directions, giving a new pixel the
    /// mean of its known neighbours. Clear pixels more than 12 steps from a drawn one stay black,
    /// still with alpha 0.
    /// </summary>
    static void BleedIntoClear(float[] colour, bool[] known, int w, int h)
    {
        var next = new List<int>();
        for (int pass = 0; pass < 12; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int p = y * w + x;
                    if (known[p]) continue;
                    float r = 0f, g = 0f, b = 0f;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h || !known[ny * w + nx]) continue;
                            int q = (ny * w + nx) * 3;
                            r += colour[q]; g += colour[q + 1]; b += colour[q + 2];
                            n++;
                        }
                    if (n == 0) continue;
                    colour[p * 3] = r / n; colour[p * 3 + 1] = g / n; colour[p * 3 + 2] = b / n;
                    // The pixel is marked known only after the pass. Marking it at once would let
                    // later pixels of the same scan build on it and smear the colour right and
                    // down.
                    next.Add(p);
                }
            // Ends early once nothing is left to fill, and at once for a canvas that is fully
            // drawn or fully clear.
            if (next.Count == 0) break;
            foreach (int p in next) known[p] = true;
        }
    }

    /// <summary>
    /// Clamping before the cast stops values out of range from wrapping: 1.2 gives 306 and then
    /// 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
