using System.Numerics;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Levels;

/// <summary>The height of a level's ground: flat town ground at 0, or the snowy hills of its terrain.</summary>
public sealed class LevelGround
{
    readonly TerrainData? terrain;
    readonly Vector2 origin;

    LevelGround(TerrainData? terrain, Vector2 origin)
    {
        this.terrain = terrain;
        this.origin = origin;
    }

    public static LevelGround Flat { get; } = new(null, Vector2.Zero);

    public TerrainData? Terrain => terrain;
    public Vector2 Origin => origin;
    public bool IsHilly => terrain != null;

    public float HeightAt(float x, float z) => terrain == null ? 0f : terrain.HeightAt(x - origin.X, z - origin.Y);

    public static LevelGround From(TerrainSpec? terrain)
    {
        if (terrain == null) return Flat;
        int points = (int)MathF.Round(terrain.Size / terrain.Cell) + 1;
        var data = new TerrainData(points, points, new Vector2(terrain.Size, terrain.Size));
        var origin = new Vector2(terrain.Origin[0], terrain.Origin[1]);
        // Rows on several cores, each point from only the hills and pads that reach it: a snow
        // field of sixty thousand points and hundreds of pads loads in a few milliseconds.
        var near = new NearBumps(terrain, origin, terrain.Size);
        Parallel.For(0, data.Rows, row =>
        {
            for (int column = 0; column < data.Columns; column++)
            {
                float x = origin.X + column * data.CellWidth, z = origin.Y + row * data.CellDepth;
                data.SetHeight(column, row, near.HeightAt(x, z));
            }
        });
        return new LevelGround(data, origin);
    }

    /// <summary>
    /// The hills added up, then the pads pulling the ground flat round their centres. Where pads
    /// overlap (a row of them under a street) the ground takes their weighted mean, so a street
    /// rises smoothly from one pad's height to the next and lies flat across.
    /// </summary>
    public static float HeightOf(TerrainSpec terrain, float x, float z)
    {
        float h = terrain.Base;
        foreach (var hill in terrain.Hills)
            h += hill[3] * Bump(x - hill[0], z - hill[1], hill[2]);
        float weight = 0f, sum = 0f;
        foreach (var pad in terrain.Pads)
        {
            float w = Bump(x - pad[0], z - pad[1], pad[3]);
            weight += w;
            sum += w * pad[2];
        }
        if (weight > 0f) h += (sum / weight - h) * MathF.Min(1f, weight * 1.6f);
        return h;
    }

    /// <summary>
    /// The hills and pads that reach each square of the ground, in their order in the level: a
    /// point adds up only those, and what the others would add is exactly nothing, so its
    /// height is <see cref="HeightOf"/>'s to the last bit.
    /// </summary>
    sealed class NearBumps
    {
        const float Square = 16f;
        readonly TerrainSpec terrain;
        readonly Vector2 corner;
        readonly int side;
        readonly List<int>[] hills, pads;

        public NearBumps(TerrainSpec terrain, Vector2 corner, float size)
        {
            this.terrain = terrain;
            this.corner = corner;
            side = Math.Clamp((int)MathF.Ceiling(size / Square), 1, 1024);
            hills = new List<int>[side * side];
            pads = new List<int>[side * side];
            for (int i = 0; i < hills.Length; i++)
            {
                hills[i] = [];
                pads[i] = [];
            }
            for (int i = 0; i < terrain.Hills.Length; i++)
            {
                var hill = terrain.Hills[i];
                Mark(hills, i, hill[0], hill[1], hill[2]);
            }
            for (int i = 0; i < terrain.Pads.Length; i++)
            {
                var pad = terrain.Pads[i];
                Mark(pads, i, pad[0], pad[1], pad[3]);
            }
        }

        int SquareOf(float along) => Math.Clamp((int)MathF.Floor(along / Square), 0, side - 1);

        /// <summary>Lists a bump in every square its reach touches, with room to spare for rounding.</summary>
        void Mark(List<int>[] into, int index, float x, float z, float radius)
        {
            if (!(radius > 0f)) return;
            float reach = radius * 1.01f + 0.01f;
            int c0 = SquareOf(x - reach - corner.X), c1 = SquareOf(x + reach - corner.X);
            int r0 = SquareOf(z - reach - corner.Y), r1 = SquareOf(z + reach - corner.Y);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    into[r * side + c].Add(index);
        }

        /// <summary><see cref="HeightOf"/>, from the bumps of the point's square only.</summary>
        public float HeightAt(float x, float z)
        {
            int square = SquareOf(z - corner.Y) * side + SquareOf(x - corner.X);
            float h = terrain.Base;
            foreach (int i in hills[square])
            {
                var hill = terrain.Hills[i];
                h += hill[3] * Bump(x - hill[0], z - hill[1], hill[2]);
            }
            float weight = 0f, sum = 0f;
            foreach (int i in pads[square])
            {
                var pad = terrain.Pads[i];
                float w = Bump(x - pad[0], z - pad[1], pad[3]);
                weight += w;
                sum += w * pad[2];
            }
            if (weight > 0f) h += (sum / weight - h) * MathF.Min(1f, weight * 1.6f);
            return h;
        }
    }

    /// <summary>1 at the centre, easing to 0 at <paramref name="radius"/>.</summary>
    static float Bump(float dx, float dz, float radius)
    {
        if (!(radius > 0f)) return 0f;
        float d = MathF.Sqrt(dx * dx + dz * dz) / radius;
        return d >= 1f ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * d);
    }
}
