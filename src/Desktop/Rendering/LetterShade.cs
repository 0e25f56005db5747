using System.Runtime.CompilerServices;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The dark edge round outlined text, worked out once per letter. The edge is eight copies of the
/// letter in one translucent black, shifted by the reach to the corners and sides; copies of one
/// colour blend the same in any order, so what they leave over any background is one picture:
/// 1 - (1 - s·a₁)(1 - s·a₂)…(1 - s·a₈), with aᵢ the letter's cover under copy i (read between
/// texels as the GPU reads it). Drawn as one quad it looks as the eight copies did.
/// </summary>
static class LetterShade
{
    /// <summary>How dark one copy is (of 255).</summary>
    public const int Strength = 200;

    /// <summary>How far the copies are shifted, in window pixels, for letters of this height.</summary>
    public static float Offset(float fontSize) => MathF.Max(1f, fontSize / 24f);

    /// <summary>
    /// The edge of a letter whose cover (0-255, <paramref name="width"/> by <paramref name="height"/>)
    /// is copied <paramref name="reach"/> texels to each side, as a picture <paramref name="margin"/>
    /// texels larger on every side, written into every <paramref name="step"/>th value of
    /// <paramref name="into"/> in rows <paramref name="stride"/> texels apart.
    /// </summary>
    // Runs as the game starts: compiled for speed at once rather than first run slow.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Make(ReadOnlySpan<byte> cover, int width, int height, float reach, int margin, Span<byte> into, int stride, int step = 1)
    {
        int w = width + 2 * margin, h = height + 2 * margin;
        if (stride < w || into.Length < ((h - 1) * stride + w - 1) * step + 1) throw new ArgumentException("the edge picture does not fit", nameof(into));
        // The cover with empty texels round it, as far as any copy reads from the picture's corners.
        int border = margin + (int)MathF.Ceiling(reach) + 2, pw = width + 2 * border, ph = height + 2 * border;
        Span<float> padded = pw * ph <= 16384 ? stackalloc float[pw * ph] : new float[pw * ph];
        padded.Clear();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) padded[(y + border) * pw + x + border] = cover[y * width + x] / 255f;

        const float s = Strength / 255f;
        Span<float> keep = stackalloc float[w];
        // A row of the cover read between two texel rows, once for each of the three heights the copies read at.
        Span<float> between = stackalloc float[pw];
        for (int y = 0; y < h; y++)
        {
            keep.Fill(1f);
            for (int dy = -1; dy <= 1; dy++)
            {
                // Copy (dx, dy) puts the letter's texel centre u + 0.5 at this texel's centre x + 0.5,
                // read between texels as the GPU reads it.
                float v = y - margin - dy * reach + border;
                int y0 = (int)MathF.Floor(v);
                float fy = v - y0;
                var top = padded.Slice(y0 * pw, pw);
                var bottom = padded.Slice((y0 + 1) * pw, pw);
                for (int c = 0; c < pw; c++) between[c] = top[c] + (bottom[c] - top[c]) * fy;
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dy == 0) continue;
                    float u0 = -margin - dx * reach + border;
                    int x0 = (int)MathF.Floor(u0);
                    float fx = u0 - x0;
                    var row = between.Slice(x0, w + 1);
                    for (int x = 0; x < w; x++) keep[x] *= 1f - s * (row[x] + (row[x + 1] - row[x]) * fx);
                }
            }
            for (int x = 0; x < w; x++)
                into[(y * stride + x) * step] = (byte)MathF.Round(255f * (1f - keep[x]));
        }
    }
}
