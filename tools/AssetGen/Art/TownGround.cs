using Kerbside.Tools.AssetGen.Drawing;

namespace Kerbside.Tools.AssetGen.Art;

/// <summary>
/// Ground textures of the town, 256×256 and seamless: road, pavement, kerbs, grass, snow and the
/// bay's paint. Every pattern is built from noise and shapes that wrap at the tile's edges.
/// </summary>
static class TownGround
{
    public const int S = 256;

    /// <summary>Fine per-pixel grit in [0, 1).</summary>
    public static float Grit(float x, float y, int seed) => Noise.Hash((int)x, (int)y, seed);

    /// <summary>Dark grey road surface with fine grit, lighter stones and a few darker tar patches.</summary>
    public static Canvas Asphalt() => Asphalt(1);

    static Canvas Asphalt(int seed)
    {
        var c = new Canvas(S, S);
        var road = Rgba.Hex(0x5B6067);
        c.Modify((x, y, _) =>
        {
            float broad = Noise.Fbm(x, y, S, 4, 4, seed);
            float grit = Grit(x, y, seed + 1);
            float f = 0.9f + 0.16f * broad + 0.12f * (grit - 0.5f);
            return road.Times(f);
        });
        // Darker mended patches and lighter worn tracks, in soft blotches.
        c.Modify((x, y, colour) =>
        {
            float patch = Noise.Fbm(x, y, S, 2, 4, seed + 2);
            float t = Math.Clamp((patch - 0.6f) * 4f, 0f, 1f);
            return colour.Times(1f - 0.09f * t);
        });
        var rng = new Rng((ulong)seed * 31);
        // A scatter of lighter stones in the mix.
        for (int i = 0; i < 380; i++)
        {
            float x = rng.Range(0, S), y = rng.Range(0, S), r = rng.Range(0.6f, 1.3f);
            c.Fill(Shape.Circle(x, y, r).Wrap(S, S), Rgba.Hex(0x9DA2A9).WithAlpha(rng.Range(0.2f, 0.5f)));
        }
        return c;
    }

    /// <summary>Road with a worn white dashed centre line running top to bottom (one dash per tile).</summary>
    public static Canvas AsphaltCentreLine()
    {
        var c = Asphalt(2);
        var dash = Shape.Rect(121f, 40f, 135f, 216f, 1.5f);
        c.Fill(dash, WornPaint(Rgba.Hex(0xF1F1EA), 12), 0.92f);
        return c;
    }

    /// <summary>Paving slabs, four by four, each a slightly different shade, with grout between.</summary>
    public static Canvas Pavement()
    {
        var c = new Canvas(S, S);
        var grout = Rgba.Hex(0x8E8A82);
        c.Modify((x, y, _) => grout.Times(0.92f + 0.16f * Grit(x, y, 20)));
        const int n = 4, size = S / n;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float tint = 0.94f + 0.1f * Noise.Hash(i, j, 21);
                var stone = Rgba.Hex(0xCFCBC2).Times(tint);
                var slab = Shape.Rect(i * size + 2f, j * size + 2f, (i + 1) * size - 2f, (j + 1) * size - 2f, 3f);
                c.Fill(slab, Paints.Textured(Paints.Solid(stone), (x, y) => 0.93f + 0.1f * Noise.Fbm(x, y, S, 16, 3, 22) + 0.06f * (Grit(x, y, 23) - 0.5f)));
                c.Fill(Shape.Subtract(slab, slab.Move(2f, 2f)), Rgba.White.WithAlpha(0.22f));
                c.Fill(Shape.Subtract(slab, slab.Move(-2f, -2f)), Rgba.Black.WithAlpha(0.14f));
            }
        return c;
    }

    /// <summary>Light concrete kerb stones with a joint every 128 pixels across.</summary>
    public static Canvas Kerb() => KerbBlocks(Rgba.Hex(0xD9D8D2), Rgba.Hex(0xD9D8D2), 30);

    /// <summary>Kerb stones painted red and white in turn, for no-parking edges.</summary>
    public static Canvas KerbStripes() => KerbBlocks(Rgba.Hex(0xD8433B), Rgba.Hex(0xF2F0EA), 31);

    static Canvas KerbBlocks(Rgba first, Rgba second, int seed)
    {
        var c = new Canvas(S, S);
        c.Modify((x, y, _) =>
        {
            var colour = x < S / 2 ? first : second;
            float f = 0.92f + 0.1f * Noise.Fbm(x, y, S, 8, 3, seed) + 0.08f * (Grit(x, y, seed + 1) - 0.5f);
            return colour.Times(f);
        });
        foreach (float x in new[] { 0f, S / 2f })
        {
            var joint = Shape.Rect(x - 2f, -2f, x + 2f, S + 2f).Wrap(S, S);
            c.Fill(joint, Rgba.Hex(0x6E6C66).WithAlpha(0.85f));
        }
        Grime(c, seed + 2, 0.12f);
        return c;
    }

    /// <summary>Friendly bright grass: two greens in soft patches, blades, and a few tiny flowers.</summary>
    public static Canvas Grass()
    {
        var c = new Canvas(S, S);
        var light = Rgba.Hex(0x78C24A);
        var dark = Rgba.Hex(0x54A03A);
        c.Modify((x, y, _) => dark.Lerp(light, Noise.Fbm(x, y, S, 4, 4, 40)).Times(0.95f + 0.1f * Grit(x, y, 41)));
        var rng = new Rng(42);
        for (int i = 0; i < 1400; i++)
        {
            float x = rng.Range(0, S), y = rng.Range(0, S), len = rng.Range(4f, 9f), a = rng.Range(-0.6f, 0.6f);
            var blade = Shape.Capsule(x, y, x + MathF.Sin(a) * len, y - MathF.Cos(a) * len, 0.9f).Wrap(S, S);
            var tone = rng.Float() < 0.5f ? Rgba.Hex(0x3F8A2E) : Rgba.Hex(0x9AD866);
            c.Fill(blade, tone.WithAlpha(rng.Range(0.35f, 0.7f)));
        }
        for (int i = 0; i < 14; i++)
        {
            float x = rng.Range(0, S), y = rng.Range(0, S);
            var petal = rng.Float() < 0.6f ? Rgba.Hex(0xFFFFFF) : Rgba.Hex(0xFFE066);
            c.Fill(Shape.Circle(x, y, 2.2f).Wrap(S, S), petal.WithAlpha(0.9f));
            c.Fill(Shape.Circle(x, y, 0.9f).Wrap(S, S), Rgba.Hex(0xF2A93B));
        }
        return c;
    }

    /// <summary>Fresh snow: white with soft blue hollows and a few glints.</summary>
    public static Canvas Snow()
    {
        var c = new Canvas(S, S);
        var white = Rgba.Hex(0xF7FAFD);
        var shade = Rgba.Hex(0xDCE6F2);
        c.Modify((x, y, _) =>
        {
            float drift = Noise.Fbm(x, y, S, 3, 4, 50);
            float t = Math.Clamp((drift - 0.3f) * 2f, 0f, 1f);
            return shade.Lerp(white, t).Times(0.98f + 0.04f * Grit(x, y, 51));
        });
        var rng = new Rng(52);
        for (int i = 0; i < 160; i++)
        {
            float x = rng.Range(0, S), y = rng.Range(0, S);
            c.Fill(Shape.Circle(x, y, rng.Range(0.5f, 1.2f)).Wrap(S, S), Rgba.White);
        }
        return c;
    }

    /// <summary>White road paint with wear, for the bay's lines (map onto thin boxes).</summary>
    public static Canvas BayPaint()
    {
        var c = new Canvas(S, S);
        c.Fill(Shape.Rect(-1f, -1f, S + 1f, S + 1f), WornPaint(Rgba.Hex(0xF4F4EE), 60));
        return c;
    }

    /// <summary>Paint that lets the road show through in small worn specks.</summary>
    static Paint WornPaint(Rgba paint, int seed) => (x, y) =>
    {
        float wear = Noise.Fbm(x, y, S, 16, 3, seed) + 0.35f * (Grit(x, y, seed + 1) - 0.5f);
        var road = Rgba.Hex(0x6A6F76);
        return wear < 0.17f ? paint.Lerp(road, 0.35f) : paint.Times(0.95f + 0.06f * wear);
    };

    /// <summary>Darkens a texture in soft, wrapping blotches.</summary>
    public static void Grime(Canvas c, int seed, float strength) =>
        c.Modify((x, y, colour) => colour.Times(1f - strength * MathF.Max(0f, Noise.Fbm(x, y, c.Width, 4, 4, seed) - 0.45f) * 2f));
}
