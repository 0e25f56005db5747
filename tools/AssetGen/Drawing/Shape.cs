namespace Kerbside.Tools.AssetGen.Drawing;

/// <summary>Signed distance in pixels from a point to a shape's edge: negative inside.</summary>
delegate float Sdf(float x, float y);

/// <summary>
/// Shapes as distance functions in image pixels (x right, y down), and ways to combine them.
/// Angles are degrees, clockwise on screen, 0 pointing right.
/// </summary>
static class Shape
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => Len(x - cx, y - cy) - r;

    /// <summary>An ellipse; the distance is approximate but exact enough for soft edges.</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        float k0 = Len(dx / rx, dy / ry), k1 = Len(dx / (rx * rx), dy / (ry * ry));
        return k1 < 1e-9f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    };

    /// <summary>A box centred on (cx, cy) with half sizes and rounded corners of radius r.</summary>
    public static Sdf RoundBox(float cx, float cy, float halfW, float halfH, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - halfW + r, qy = MathF.Abs(y - cy) - halfH + r;
        return Len(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    public static Sdf Box(float cx, float cy, float halfW, float halfH) => RoundBox(cx, cy, halfW, halfH, 0f);

    /// <summary>A box from its left, top, right and bottom edges.</summary>
    public static Sdf Rect(float left, float top, float right, float bottom, float r = 0f) =>
        RoundBox((left + right) * 0.5f, (top + bottom) * 0.5f, (right - left) * 0.5f, (bottom - top) * 0.5f, r);

    /// <summary>A thick line with round ends.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float px = x - ax, py = y - ay, ex = bx - ax, ey = by - ay;
        float len2 = ex * ex + ey * ey;
        float t = len2 > 0f ? Math.Clamp((px * ex + py * ey) / len2, 0f, 1f) : 0f;
        return Len(px - ex * t, py - ey * t) - r;
    };

    /// <summary>A closed polygon through the points (x0, y0, x1, y1, …), either winding.</summary>
    public static Sdf Polygon(params float[] xy)
    {
        int n = xy.Length / 2;
        return (x, y) =>
        {
            float d = Sq(x - xy[0], y - xy[1]);
            float s = 1f;
            for (int i = 0, j = n - 1; i < n; j = i, i++)
            {
                float vix = xy[2 * i], viy = xy[2 * i + 1], vjx = xy[2 * j], vjy = xy[2 * j + 1];
                float ex = vjx - vix, ey = vjy - viy, wx = x - vix, wy = y - viy;
                float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
                d = MathF.Min(d, Sq(wx - ex * t, wy - ey * t));
                bool c1 = y >= viy, c2 = y < vjy, c3 = ex * wy > ey * wx;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        };
    }

    /// <summary>A ring of radius r, half as thick as <paramref name="halfThickness"/> on each side.</summary>
    public static Sdf Ring(float cx, float cy, float r, float halfThickness) => (x, y) => MathF.Abs(Len(x - cx, y - cy) - r) - halfThickness;

    /// <summary>Part of a ring with round ends, from <paramref name="startDeg"/> turning clockwise by <paramref name="sweepDeg"/>.</summary>
    public static Sdf Arc(float cx, float cy, float r, float halfThickness, float startDeg, float sweepDeg)
    {
        float a0 = startDeg * MathF.PI / 180f, sweep = sweepDeg * MathF.PI / 180f;
        float e0x = cx + r * MathF.Cos(a0), e0y = cy + r * MathF.Sin(a0);
        float e1x = cx + r * MathF.Cos(a0 + sweep), e1y = cy + r * MathF.Sin(a0 + sweep);
        return (x, y) =>
        {
            float a = MathF.Atan2(y - cy, x - cx) - a0;
            a -= MathF.Floor(a / (2f * MathF.PI)) * 2f * MathF.PI;
            if (a <= sweep) return MathF.Abs(Len(x - cx, y - cy) - r) - halfThickness;
            return MathF.Min(Len(x - e0x, y - e0y), Len(x - e1x, y - e1y)) - halfThickness;
        };
    }

    /// <summary>A heart whose bottom tip is at (cx, bottom) and which is about 1.1 × size tall and 1.2 × size wide.</summary>
    public static Sdf Heart(float cx, float bottom, float size) => (x, y) =>
    {
        float px = MathF.Abs(x - cx) / size, py = (bottom - y) / size;
        float d;
        if (py + px > 1f) d = Len(px - 0.25f, py - 0.75f) - MathF.Sqrt(2f) / 4f;
        else
        {
            float m = 0.5f * MathF.Max(px + py, 0f);
            d = MathF.Sqrt(MathF.Min(Sq(px, py - 1f), Sq(px - m, py - m))) * MathF.Sign(px - py);
        }
        return d * size;
    };

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Sdf Star(float cx, float cy, float outer, float inner, int points = 5, float turnDeg = 0f)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (-90f + turnDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            xy[2 * i] = cx + r * MathF.Cos(a);
            xy[2 * i + 1] = cy + r * MathF.Sin(a);
        }
        return Polygon(xy);
    }

    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    /// <summary>A union that melts the shapes together over <paramref name="k"/> pixels, like clay.</summary>
    public static Sdf SmoothUnion(float k, params Sdf[] shapes) => (x, y) =>
    {
        float d = shapes[0](x, y);
        for (int i = 1; i < shapes.Length; i++)
        {
            float e = shapes[i](x, y);
            float h = Math.Clamp(0.5f + 0.5f * (e - d) / k, 0f, 1f);
            d = e + (d - e) * h - k * h * (1f - h);
        }
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    public static Sdf Subtract(Sdf a, params Sdf[] cuts) => (x, y) =>
    {
        float d = a(x, y);
        foreach (var c in cuts) d = MathF.Max(d, -c(x, y));
        return d;
    };

    /// <summary>Grows (positive) or shrinks (negative) a shape by a number of pixels.</summary>
    public static Sdf Grow(this Sdf a, float by) => (x, y) => a(x, y) - by;

    /// <summary>Only the band of the given half thickness around the shape's edge.</summary>
    public static Sdf Shell(this Sdf a, float halfThickness) => (x, y) => MathF.Abs(a(x, y)) - halfThickness;

    public static Sdf Move(this Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>Turns a shape clockwise about (cx, cy).</summary>
    public static Sdf Turn(this Sdf a, float cx, float cy, float deg)
    {
        float c = MathF.Cos(deg * MathF.PI / 180f), s = MathF.Sin(deg * MathF.PI / 180f);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c + dy * s, cy - dx * s + dy * c);
        };
    }

    /// <summary>Scales a shape about (cx, cy).</summary>
    public static Sdf Scale(this Sdf a, float cx, float cy, float f) => (x, y) => a(cx + (x - cx) / f, cy + (y - cy) / f) * f;

    /// <summary>The shape repeated across a tile of the given size, so it wraps at the edges.</summary>
    public static Sdf Wrap(this Sdf a, float tileW, float tileH) => (x, y) =>
    {
        float d = float.MaxValue;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
                d = MathF.Min(d, a(x + i * tileW, y + j * tileH));
        return d;
    };

    public static float Len(float x, float y) => MathF.Sqrt(x * x + y * y);
    static float Sq(float x, float y) => x * x + y * y;
}
