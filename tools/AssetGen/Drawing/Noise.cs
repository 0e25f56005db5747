namespace Kerbside.Tools.AssetGen.Drawing;

/// <summary>
/// Value noise on an integer lattice that repeats every <c>period</c> cells, so textures made
/// from it tile without a seam when the image spans whole periods.
/// </summary>
static class Noise
{
    /// <summary>A repeatable number in [0, 1) for a lattice point.</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Smooth noise in [0, 1) at lattice coordinates (u, v), repeating every period cells.</summary>
    public static float Value(float u, float v, int period, int seed) => Value(u, v, period, period, seed);

    /// <summary>Smooth noise repeating every periodU cells across and periodV cells down.</summary>
    public static float Value(float u, float v, int periodU, int periodV, int seed)
    {
        int x0 = (int)MathF.Floor(u), y0 = (int)MathF.Floor(v);
        float fx = u - x0, fy = v - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int xa = Mod(x0, periodU), xb = Mod(x0 + 1, periodU), ya = Mod(y0, periodV), yb = Mod(y0 + 1, periodV);
        float a = Hash(xa, ya, seed), b = Hash(xb, ya, seed), c = Hash(xa, yb, seed), d = Hash(xb, yb, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Layered noise in about [0, 1] over a tile of <paramref name="size"/> pixels: the first layer
    /// has <paramref name="cells"/> cells across, each further layer twice as many and half as strong.
    /// </summary>
    public static float Fbm(float x, float y, float size, int cells, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            int period = cells << o;
            sum += amp * Value(x / size * period, y / size * period, period, seed + o * 101);
            norm += amp;
            amp *= gain;
        }
        return sum / norm;
    }

    /// <summary>Layered noise with different cell counts across and down: streaks, grain, brushed metal.</summary>
    public static float Fbm(float x, float y, float size, int cellsX, int cellsY, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            int pu = cellsX << o, pv = cellsY << o;
            sum += amp * Value(x / size * pu, y / size * pv, pu, pv, seed + o * 101);
            norm += amp;
            amp *= gain;
        }
        return sum / norm;
    }

    static int Mod(int a, int m) => ((a % m) + m) % m;
}
