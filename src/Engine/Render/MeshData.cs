using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Render;

/// <summary>
/// A mesh made by code, in the object's own space: positions, normals, texture coordinates and
/// triangles. Triangles wind clockwise seen from the side they face, so (B − A) × (C − A) is
/// the outward normal. Treat it as fixed once a
/// renderer shows it (the host uploads it once); build a new one to change the shape.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] triangles)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length)
            throw new ArgumentException("every vertex needs a normal and a texture coordinate");
        if (triangles.Length % 3 != 0) throw new ArgumentException("triangles come in threes");
        foreach (var index in triangles)
            if ((uint)index >= (uint)positions.Length) throw new ArgumentException($"triangle index {index} is past the last vertex");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Triangles = triangles;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Triangles { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>
    /// Ground from a grid of heights: <paramref name="columns"/> × <paramref name="rows"/> samples,
    /// row-major (index = row × columns + column), column along +x and row along +z, one
    /// <paramref name="cellSize"/> apart, starting at (0, 0, 0). Texture coordinates run one unit
    /// per cell so a ground texture tiles. Triangles face up: (B − A) × (C − A) points to +y.
    /// Returns null, with one log line, when the grid does not add up (level data is outside input).
    /// </summary>
    public static MeshData? FromHeightGrid(ReadOnlySpan<float> heights, int columns, int rows, float cellSize)
    {
        if (columns < 2 || rows < 2 || (long)columns * rows > 4_000_000 || heights.Length != columns * rows || !(cellSize > 0) || !float.IsFinite(cellSize))
        {
            Log.Error($"Height grid of {columns} x {rows} samples, {heights.Length} heights, cell size {cellSize} cannot be made into ground");
            return null;
        }

        int count = columns * rows;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                float h = float.IsFinite(heights[i]) ? heights[i] : 0f;
                positions[i] = new Vector3(c * cellSize, h, r * cellSize);
                uvs[i] = new Vector2(c, r);
            }
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                // Slope from the neighbours (one-sided at the edges).
                float hl = positions[r * columns + Math.Max(c - 1, 0)].Y;
                float hr = positions[r * columns + Math.Min(c + 1, columns - 1)].Y;
                float hb = positions[Math.Max(r - 1, 0) * columns + c].Y;
                float hf = positions[Math.Min(r + 1, rows - 1) * columns + c].Y;
                float dx = (hr - hl) / ((Math.Min(c + 1, columns - 1) - Math.Max(c - 1, 0)) * cellSize);
                float dz = (hf - hb) / ((Math.Min(r + 1, rows - 1) - Math.Max(r - 1, 0)) * cellSize);
                normals[r * columns + c] = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
            }
        var triangles = new int[(columns - 1) * (rows - 1) * 6];
        int t = 0;
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < columns - 1; c++)
            {
                int a = r * columns + c, b = a + 1, d = a + columns, e = d + 1;
                // Clockwise seen from above in x-right, z-forward, y-up space; the diagonal runs
                // from a to e, as the physics' terrain cuts its cells, so the ground drawn is the
                // ground driven on.
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = e;
                triangles[t++] = a; triangles[t++] = e; triangles[t++] = b;
            }
        return new MeshData(positions, normals, uvs, triangles);
    }

    /// <summary>Height of the grid surface under (x, z), by the same two triangles per cell the mesh draws.</summary>
    public static float SampleHeightGrid(ReadOnlySpan<float> heights, int columns, int rows, float cellSize, float x, float z)
    {
        if (columns < 2 || rows < 2 || heights.Length != columns * rows || !(cellSize > 0)) return 0f;
        float fx = Math.Clamp(x / cellSize, 0f, columns - 1);
        float fz = Math.Clamp(z / cellSize, 0f, rows - 1);
        int c = Math.Min((int)fx, columns - 2), r = Math.Min((int)fz, rows - 2);
        float u = fx - c, v = fz - r;
        float a = heights[r * columns + c], b = heights[r * columns + c + 1];
        float d = heights[(r + 1) * columns + c], e = heights[(r + 1) * columns + c + 1];
        // The diagonal runs from a to e.
        return v >= u ? a + (e - d) * u + (d - a) * v : a + (b - a) * u + (e - b) * v;
    }
}
