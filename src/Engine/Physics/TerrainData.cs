using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A height grid: <see cref="Columns"/> × <see cref="Rows"/> points spread over <see cref="Size"/>
/// (x by z) from the terrain's corner. Each cell is two triangles split on the diagonal from its
/// (x, z) corner to its (x + 1, z + 1) corner; heights between points follow those triangles, so
/// what a wheel stands on and what <see cref="HeightAt"/> says agree exactly.
/// </summary>
public sealed class TerrainData
{
    readonly float[] heights;
    // Collision triangles being made on another core, and the heights they were made from.
    Task<TerrainMesh>? collision;
    int version, collisionVersion;

    public TerrainData(int columns, int rows, Vector2 size)
    {
        Columns = Math.Max(columns, 2);
        Rows = Math.Max(rows, 2);
        Size = new Vector2(MathF.Max(size.X, 1e-3f), MathF.Max(size.Y, 1e-3f));
        heights = new float[Columns * Rows];
    }

    public int Columns { get; }
    public int Rows { get; }
    /// <summary>Extent along x and along z.</summary>
    public Vector2 Size { get; }
    public float CellWidth => Size.X / (Columns - 1);
    public float CellDepth => Size.Y / (Rows - 1);

    /// <summary>Every point's height, row by row (index = row × <see cref="Columns"/> + column).</summary>
    public ReadOnlyMemory<float> Heights => heights;

    public float GetHeight(int column, int row) =>
        heights[Math.Clamp(row, 0, Rows - 1) * Columns + Math.Clamp(column, 0, Columns - 1)];

    public void SetHeight(int column, int row, float height)
    {
        if ((uint)column >= Columns || (uint)row >= Rows || !float.IsFinite(height)) return;
        heights[row * Columns + column] = height;
        version++;
    }

    /// <summary>
    /// Starts making the ground's collision triangles on another core, once the heights are set,
    /// for the physics to take when the terrain joins the world: the level goes on loading
    /// meanwhile. Heights set afterwards make the physics build them afresh.
    /// </summary>
    public void PrepareCollision()
    {
        collisionVersion = version;
        collision = Task.Run(BuildTriangleMesh);
    }

    /// <summary>The collision triangles: the prepared ones if they are still the heights', else made now.</summary>
    internal TerrainMesh TakeTriangleMesh()
    {
        var prepared = collision;
        collision = null;
        return prepared != null && collisionVersion == version ? prepared.Result : BuildTriangleMesh();
    }

    TerrainMesh BuildTriangleMesh() => TerrainMesh.Build(this);

    /// <summary>Triangles of the grid: two a cell.</summary>
    internal int TriangleCount => (Columns - 1) * (Rows - 1) * 2;

    /// <summary>Sets every point from its local (x, z) position.</summary>
    public void SetHeights(Func<float, float, float> heightAt)
    {
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
                SetHeight(column, row, heightAt(column * CellWidth, row * CellDepth));
    }

    /// <summary>Ground height at a point given from the terrain's corner; outside the grid, the nearest edge.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp(x / CellWidth, 0f, Columns - 1);
        float fz = Math.Clamp(z / CellDepth, 0f, Rows - 1);
        int c = Math.Min((int)fx, Columns - 2);
        int r = Math.Min((int)fz, Rows - 2);
        float u = fx - c, w = fz - r;
        float h00 = GetHeight(c, r), h10 = GetHeight(c + 1, r), h01 = GetHeight(c, r + 1), h11 = GetHeight(c + 1, r + 1);
        // The two triangles of the cell, on either side of the (0,0)-(1,1) diagonal.
        return w >= u
            ? h00 + u * (h11 - h01) + w * (h01 - h00)
            : h00 + u * (h10 - h00) + w * (h11 - h10);
    }

    /// <summary>The grid as triangles facing up, in the terrain's own frame.</summary>
    internal void BuildMesh(out JVector[] vertices, out int[] indices)
    {
        vertices = new JVector[Columns * Rows];
        for (int row = 0; row < Rows; row++)
            for (int column = 0; column < Columns; column++)
                vertices[row * Columns + column] = new JVector(column * CellWidth, heights[row * Columns + column], row * CellDepth);
        indices = new int[(Columns - 1) * (Rows - 1) * 6];
        int k = 0;
        for (int row = 0; row < Rows - 1; row++)
            for (int column = 0; column < Columns - 1; column++)
            {
                int v00 = row * Columns + column, v10 = v00 + 1, v01 = v00 + Columns, v11 = v01 + 1;
                // Winding so that (B - A) x (C - A) points up: the side rays and wheels meet.
                indices[k++] = v00; indices[k++] = v01; indices[k++] = v11;
                indices[k++] = v00; indices[k++] = v11; indices[k++] = v10;
            }
    }
}
