namespace Kerbside.Tools.AssetGen.Drawing;

/// <summary>
/// A picture being drawn: premultiplied float RGBA, one pixel per sample point at the pixel
/// centre. Shapes are drawn from their distance functions, which gives clean anti-aliased edges.
/// </summary>
sealed class Canvas
{
    const int Block = 8;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied r, g, b, a per pixel, row by row from the top.</summary>
    public float[] Pixels { get; }

    /// <summary>
    /// Fills a shape. Edges blend over <paramref name="soft"/> pixels (1 is a crisp anti-aliased
    /// edge; larger values give blurred edges for shadows and glows).
    /// </summary>
    public void Fill(Sdf shape, Paint paint, float opacity = 1f, float soft = 1f)
    {
        float reach = Block * 0.75f + soft;
        for (int by = 0; by < Height; by += Block)
            for (int bx = 0; bx < Width; bx += Block)
            {
                // Distances never overstate, so a block centre this far outside has nothing to draw.
                if (shape(bx + Block * 0.5f, by + Block * 0.5f) > reach) continue;
                int x1 = Math.Min(bx + Block, Width), y1 = Math.Min(by + Block, Height);
                for (int y = by; y < y1; y++)
                    for (int x = bx; x < x1; x++)
                    {
                        float px = x + 0.5f, py = y + 0.5f;
                        float cover = Coverage(shape(px, py), soft) * opacity;
                        if (cover <= 0f) continue;
                        Blend(x, y, paint(px, py), cover);
                    }
            }
    }

    public void Fill(Sdf shape, Rgba colour, float opacity = 1f, float soft = 1f) => Fill(shape, Paints.Solid(colour), opacity, soft);

    /// <summary>A soft shadow of a shape, shifted by (dx, dy) and blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(Sdf shape, float dx, float dy, float blur, float alpha = 0.35f, Rgba? colour = null) =>
        Fill(shape.Move(dx, dy).Grow(blur * 0.25f), (colour ?? Rgba.Hex(0x101828)).WithAlpha(alpha), 1f, blur);

    /// <summary>Changes every pixel (straight colour in, straight colour out): grain, tints, fades.</summary>
    public void Modify(Func<float, float, Rgba, Rgba> change)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var c = Get(x, y);
                Set(x, y, change(x + 0.5f, y + 0.5f, c));
            }
    }

    /// <summary>Draws another canvas scaled into the rectangle (x, y, w, h), averaging its pixels.</summary>
    public void Draw(Canvas source, float x, float y, float w, float h, float opacity = 1f)
    {
        float sx = source.Width / w, sy = source.Height / h;
        int taps = Math.Clamp((int)MathF.Ceiling(MathF.Max(sx, sy)), 1, 6);
        int x0 = Math.Max(0, (int)MathF.Floor(x)), y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(x + w)), y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        for (int py = y0; py < y1; py++)
            for (int px = x0; px < x1; px++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int ty = 0; ty < taps; ty++)
                    for (int tx = 0; tx < taps; tx++)
                    {
                        float u = (px + (tx + 0.5f) / taps - x) * sx, v = (py + (ty + 0.5f) / taps - y) * sy;
                        source.SampleBilinear(u, v, ref r, ref g, ref b, ref a);
                    }
                float n = 1f / (taps * taps) * opacity;
                r *= n; g *= n; b *= n; a *= n;
                if (a <= 0f) continue;
                int i = (py * Width + px) * 4;
                float keep = 1f - a;
                Pixels[i] = r + Pixels[i] * keep;
                Pixels[i + 1] = g + Pixels[i + 1] * keep;
                Pixels[i + 2] = b + Pixels[i + 2] * keep;
                Pixels[i + 3] = a + Pixels[i + 3] * keep;
            }
    }

    public Rgba Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        float a = Pixels[i + 3];
        return a <= 0f ? Rgba.Clear : new Rgba(Pixels[i] / a, Pixels[i + 1] / a, Pixels[i + 2] / a, a);
    }

    public void Set(int x, int y, Rgba c)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A, 0f, 1f);
        Pixels[i] = Math.Clamp(c.R, 0f, 1f) * a;
        Pixels[i + 1] = Math.Clamp(c.G, 0f, 1f) * a;
        Pixels[i + 2] = Math.Clamp(c.B, 0f, 1f) * a;
        Pixels[i + 3] = a;
    }

    void Blend(int x, int y, Rgba c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = Math.Clamp(c.A * cover, 0f, 1f), keep = 1f - a;
        Pixels[i] = c.R * a + Pixels[i] * keep;
        Pixels[i + 1] = c.G * a + Pixels[i + 1] * keep;
        Pixels[i + 2] = c.B * a + Pixels[i + 2] * keep;
        Pixels[i + 3] = a + Pixels[i + 3] * keep;
    }

    void SampleBilinear(float u, float v, ref float r, ref float g, ref float b, ref float a)
    {
        float fx = u - 0.5f, fy = v - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        for (int j = 0; j < 2; j++)
            for (int i = 0; i < 2; i++)
            {
                int sx = Math.Clamp(x0 + i, 0, Width - 1), sy = Math.Clamp(y0 + j, 0, Height - 1);
                float w = (i == 0 ? 1f - tx : tx) * (j == 0 ? 1f - ty : ty);
                int k = (sy * Width + sx) * 4;
                r += Pixels[k] * w;
                g += Pixels[k + 1] * w;
                b += Pixels[k + 2] * w;
                a += Pixels[k + 3] * w;
            }
    }

    static float Coverage(float distance, float soft)
    {
        float t = Math.Clamp(0.5f - distance / soft, 0f, 1f);
        return soft <= 1f ? t : t * t * (3f - 2f * t);
    }
}
