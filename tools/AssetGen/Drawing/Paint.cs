namespace Kerbside.Tools.AssetGen.Drawing;

/// <summary>The colour a shape is filled with at a pixel.</summary>
delegate Rgba Paint(float x, float y);

static class Paints
{
    public static Paint Solid(Rgba c) => (_, _) => c;

    /// <summary>Top-to-bottom blend from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(float y0, Rgba top, float y1, Rgba bottom) => (_, y) => top.Lerp(bottom, Math.Clamp((y - y0) / (y1 - y0), 0f, 1f));

    /// <summary>Three-stop top-to-bottom blend: light top, the colour itself in the middle, darker bottom.</summary>
    public static Paint Vertical(float y0, Rgba top, Rgba middle, float y1, Rgba bottom) => (_, y) =>
    {
        float t = Math.Clamp((y - y0) / (y1 - y0), 0f, 1f);
        return t < 0.5f ? top.Lerp(middle, t * 2f) : middle.Lerp(bottom, t * 2f - 1f);
    };

    /// <summary>Blend along the line from (ax, ay) to (bx, by).</summary>
    public static Paint Linear(float ax, float ay, Rgba a, float bx, float by, Rgba b) => (x, y) =>
    {
        float ex = bx - ax, ey = by - ay;
        float t = Math.Clamp(((x - ax) * ex + (y - ay) * ey) / (ex * ex + ey * ey), 0f, 1f);
        return a.Lerp(b, t);
    };

    public static Paint Radial(float cx, float cy, float r, Rgba inner, Rgba outer) => (x, y) =>
        inner.Lerp(outer, Math.Clamp(Shape.Len(x - cx, y - cy) / r, 0f, 1f));

    /// <summary>A paint multiplied by a brightness pattern (1 keeps it; noise around 1 gives grain).</summary>
    public static Paint Textured(Paint paint, Func<float, float, float> brightness) => (x, y) => paint(x, y).Times(brightness(x, y));

    /// <summary>
    /// A paint laid out for a point near the tile's middle, used on a shape that wraps: a point
    /// beyond half a tile away is brought back by one tile, so the copies across the edge match.
    /// </summary>
    public static Paint Wrapped(this Paint paint, float tile, float nearX, float nearY) => (x, y) =>
    {
        float dx = x - nearX, dy = y - nearY;
        dx -= MathF.Round(dx / tile) * tile;
        dy -= MathF.Round(dy / tile) * tile;
        return paint(nearX + dx, nearY + dy);
    };
}
