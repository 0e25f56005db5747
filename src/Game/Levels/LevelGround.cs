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
        for (int row = 0; row < data.Rows; row++)
            for (int column = 0; column < data.Columns; column++)
            {
                float x = origin.X + column * data.CellWidth, z = origin.Y + row * data.CellDepth;
                data.SetHeight(column, row, HeightOf(terrain, x, z));
            }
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

    /// <summary>1 at the centre, easing to 0 at <paramref name="radius"/>.</summary>
    static float Bump(float dx, float dz, float radius)
    {
        if (!(radius > 0f)) return 0f;
        float d = MathF.Sqrt(dx * dx + dz * dz) / radius;
        return d >= 1f ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * d);
    }
}
