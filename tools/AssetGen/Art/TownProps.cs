using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>Cones, barriers, trees, cars, the bay marker and the weather particles.</summary>
static class TownProps
{
    const int S = TownGround.S;

    /// <summary>Red and white diagonal stripes for barriers, four pairs per tile.</summary>
    public static Canvas BarrierStripes()
    {
        var c = new Canvas(S, S);
        var red = Rgba.Hex(0xE03A32);
        var white = Rgba.Hex(0xF7F5F0);
        c.Modify((x, y, _) =>
        {
            float u = (x + y) / 64f;
            float f = u - MathF.Floor(u);
            var colour = f < 0.5f ? red : white;
            // Rounded edges between the stripes read as painted plastic.
            float edge = MathF.Min(MathF.Abs(f - 0.5f), MathF.Min(f, 1f - f)) * 64f * 0.7071f;
            float bevel = edge < 2f ? 0.9f : 1f;
            return colour.Times(bevel * (0.95f + 0.07f * Noise.Fbm(x, y, S, 8, 3, 100)));
        });
        TownGround.Grime(c, 101, 0.1f);
        return c;
    }

    /// <summary>A traffic cone's skin, wrapped once around it: red with two white reflective bands.</summary>
    public static Canvas ConeStripes()
    {
        var c = new Canvas(S, S);
        var red = Rgba.Hex(0xEE4B2B);
        c.Modify((x, y, _) =>
        {
            bool band = (y > 44f && y < 92f) || (y > 140f && y < 184f);
            var colour = band ? Rgba.Hex(0xF4F6F8) : red;
            // A soft vertical sheen, as if lit from one side.
            float sheen = 0.9f + 0.16f * MathF.Sin(x / S * MathF.PI * 2f);
            return colour.Times(sheen * (0.96f + 0.05f * TownGround.Grit(x, y, 102)));
        });
        return c;
    }

    /// <summary>Leafy tree crowns: round clumps in three greens, lit from above.</summary>
    public static Canvas Foliage()
    {
        var c = new Canvas(S, S);
        c.Modify((x, y, _) => Rgba.Hex(0x2C6B2F).Times(0.85f + 0.25f * Noise.Fbm(x, y, S, 8, 3, 110)));
        var rng = new Rng(111);
        var tones = new[] { Rgba.Hex(0x3D8C3A), Rgba.Hex(0x4FA544), Rgba.Hex(0x66BD4F) };
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 70; i++)
            {
                float x = rng.Range(0, S), y = rng.Range(0, S), r = rng.Range(9f, 18f) - layer * 2f;
                var clump = Shape.Circle(x, y, r).Wrap(S, S);
                var tone = tones[layer].Times(rng.Range(0.92f, 1.08f));
                c.Shadow(clump, 1.5f, 3f, 5f, 0.3f);
                c.Fill(clump, Paints.Radial(x - r * 0.35f, y - r * 0.45f, r * 1.5f, tone.Shade(0.2f), tone.Shade(-0.15f)).Wrapped(S, x, y));
            }
        return c;
    }

    /// <summary>Tree bark: warm brown with long vertical ridges.</summary>
    public static Canvas Bark()
    {
        var c = new Canvas(S, S);
        var brown = Rgba.Hex(0x7A5236);
        c.Modify((x, y, _) =>
        {
            float ridges = Noise.Fbm(x, y, S, 16, 2, 3, 120);
            float f = 0.7f + 0.5f * ridges + 0.08f * (TownGround.Grit(x, y, 121) - 0.5f);
            return brown.Times(f);
        });
        return c;
    }

    /// <summary>
    /// Car body paint, near white so the material colour tints it to any car colour: a soft sheen,
    /// door seams and a dark sill along the foot.
    /// </summary>
    public static Canvas CarPaint()
    {
        var c = new Canvas(S, S);
        var paint = Rgba.Hex(0xF4F4F4);
        c.Fill(Shape.Rect(-1f, -1f, S + 1f, S + 1f), Paints.Vertical(0f, paint, paint.Times(0.97f), S, paint.Times(0.8f)));
        c.Fill(Shape.Rect(-1f, 54f, S + 1f, 70f), Rgba.White.WithAlpha(0.55f), 1f, 10f);
        c.Fill(Shape.Rect(-1f, 120f, S + 1f, 123f), Rgba.Black.WithAlpha(0.12f));
        foreach (float x in new[] { 86f, 170f })
            c.Fill(Shape.Rect(x - 1.2f, 20f, x + 1.2f, 210f), Rgba.Black.WithAlpha(0.22f));
        c.Fill(Shape.Rect(-1f, 214f, S + 1f, S + 1f), Paints.Vertical(214f, Rgba.Hex(0x3A3F47), S, Rgba.Hex(0x22262C)));
        foreach (float x in new[] { 66f, 150f })
            c.Fill(Shape.RoundBox(x, 100f, 9f, 2.5f, 2.5f), Rgba.Hex(0x9AA0A8));
        return c;
    }

    /// <summary>A car's cabin: near-white pillars and roof edge (tinted by the material) around two dark windows.</summary>
    public static Canvas CarWindows()
    {
        var c = new Canvas(S, S);
        var paint = Rgba.Hex(0xF4F4F4);
        c.Fill(Shape.Rect(-1f, -1f, S + 1f, S + 1f), Paints.Vertical(0f, paint, S, paint.Times(0.88f)));
        foreach (var (l, r) in new[] { (14f, 122f), (134f, 242f) })
        {
            var pane = Shape.Rect(l, 34f, r, 226f, 14f);
            c.Fill(pane.Grow(3f), Rgba.Hex(0x2A2F38));
            c.Fill(pane, Paints.Vertical(34f, Rgba.Hex(0x6E8FB0), 226f, Rgba.Hex(0x24344A)));
            c.Fill(Shape.Intersect(pane, Shape.Polygon(l, 150f, l + 60f, 34f, l + 86f, 34f, l, 196f)), Rgba.White.WithAlpha(0.2f));
            c.Fill(Shape.Intersect(pane, Shape.Polygon(l + 70f, 226f, r, 110f, r, 130f, l + 94f, 226f)), Rgba.White.WithAlpha(0.12f));
        }
        return c;
    }

    /// <summary>
    /// The bay marker seen from above, 256×256 with clear surroundings: a yellow frame with corner
    /// arrows and a blue parking sign in the middle.
    /// </summary>
    public static Canvas BayMarker()
    {
        var c = new Canvas(S, S);
        var yellow = Rgba.Hex(0xFFD23A);
        var frame = Shape.RoundBox(128f, 128f, 112f, 112f, 22f).Shell(7f);
        c.Fill(Shape.RoundBox(128f, 128f, 112f, 112f, 22f), yellow.WithAlpha(0.18f));
        c.Fill(frame.Grow(3f), Rgba.Hex(0x6B4E00).WithAlpha(0.6f));
        c.Fill(frame, yellow);
        // Chevrons in the corners point into the bay.
        foreach (var (x, y, turn) in new[] { (44f, 44f, 0f), (212f, 44f, 90f), (212f, 212f, 180f), (44f, 212f, 270f) })
        {
            var chevron = Shape.Union(Shape.Capsule(x - 12f, y - 12f, x + 12f, y - 12f, 5f), Shape.Capsule(x - 12f, y - 12f, x - 12f, y + 12f, 5f)).Turn(x, y, turn);
            c.Fill(chevron.Grow(2.5f), Rgba.Hex(0x6B4E00).WithAlpha(0.6f));
            c.Fill(chevron, yellow);
        }
        var sign = Shape.RoundBox(128f, 128f, 52f, 52f, 14f);
        Sticker.Draw(c, sign, Rgba.Hex(0x2F6FDB), 76f, 180f, StickerLook.Icon with { Outline = 5f, Drop = 0f, ShadowAlpha = 0f, Gloss = 0f });
        c.Fill(Shape.RoundBox(128f, 128f, 52f, 52f, 14f).Grow(3f).Shell(2f), Rgba.White);
        c.Fill(Glyphs.LetterP(131f, 128f, 40f), Rgba.White);
        return c;
    }

    /// <summary>A falling raindrop streak, 32×128, white with alpha (tint it by the weather's colour).</summary>
    public static Canvas Raindrop()
    {
        var c = new Canvas(32, 128);
        var streak = Shape.Capsule(16f, 12f, 16f, 112f, 3.5f);
        c.Fill(streak, Paints.Vertical(12f, Rgba.White.WithAlpha(0.05f), 116f, Rgba.White.WithAlpha(0.95f)), 1f, 2.5f);
        return c;
    }

    /// <summary>A soft six-armed snowflake, 64×64, white with alpha.</summary>
    public static Canvas Snowflake()
    {
        var c = new Canvas(64, 64);
        var arms = new List<Sdf> { Shape.Circle(32f, 32f, 5f) };
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f, ca = MathF.Cos(a), sa = MathF.Sin(a);
            arms.Add(Shape.Capsule(32f, 32f, 32f + ca * 24f, 32f + sa * 24f, 2.2f));
            float bx = 32f + ca * 15f, by = 32f + sa * 15f;
            foreach (float side in new[] { -1f, 1f })
            {
                float b = a + side * 0.8f;
                arms.Add(Shape.Capsule(bx, by, bx + MathF.Cos(b) * 8f, by + MathF.Sin(b) * 8f, 1.8f));
            }
        }
        c.Fill(Shape.Circle(32f, 32f, 20f), Rgba.White.WithAlpha(0.35f), 1f, 24f);
        c.Fill(Shape.Union(arms.ToArray()), Rgba.White, 1f, 1.5f);
        return c;
    }
}
