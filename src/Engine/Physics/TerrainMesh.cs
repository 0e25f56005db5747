using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A height grid as Jitter2's triangle mesh, made straight from the grid. Jitter2's own way finds
/// each triangle's neighbours through a table of every edge, some 20 MB at its height for a big
/// snow field, all of it thrown away at once; on a grid the neighbours are simply the next
/// cells'. The mesh is the one Jitter2 would make, to the last bit: same corners, triangles,
/// neighbours and normals.
/// </summary>
static class TerrainMesh
{
    static bool? canFill;

    /// <summary>The grid's triangles, two a cell, as <see cref="TerrainData.BuildMesh"/> lays them out.</summary>
    public static TriangleMesh Build(TerrainData data)
    {
        if (canFill == false) return Made(data);
        var mesh = (TriangleMesh)RuntimeHelpers.GetUninitializedObject(typeof(TriangleMesh));
        try
        {
            VerticesOf(mesh) = Vertices(data);
        }
        catch (MissingFieldException)
        {
            canFill = false;
            Log.Warning("This Jitter2 keeps its mesh differently: the ground's triangles are made its own way");
            return Made(data);
        }
        canFill = true;
        IndicesOf(mesh) = Triangles(data, mesh.Vertices);
        return mesh;
    }

    /// <summary>Jitter2's own way, from the grid's corners and index list.</summary>
    static TriangleMesh Made(TerrainData data)
    {
        data.BuildMesh(out var vertices, out var indices);
        return new TriangleMesh(vertices, indices, true);
    }

    static JVector[] Vertices(TerrainData data)
    {
        int columns = data.Columns, rows = data.Rows;
        var heights = data.Heights.Span;
        float width = data.CellWidth, depth = data.CellDepth;
        var vertices = new JVector[columns * rows];
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
                vertices[row * columns + column] = new JVector(column * width, heights[row * columns + column], row * depth);
        return vertices;
    }

    /// <summary>
    /// Cell (c, r) holds triangle 2k = (00, 01, 11) and 2k + 1 = (00, 11, 10), k = r × cells across
    /// + c. A triangle's neighbour A lies across its edge from B to C, B across C to A, C across A to B.
    /// </summary>
    static TriangleMesh.Triangle[] Triangles(TerrainData data, ReadOnlySpan<JVector> vertices)
    {
        int columns = data.Columns, cellsAcross = columns - 1, cellsDown = data.Rows - 1;
        var triangles = new TriangleMesh.Triangle[cellsAcross * cellsDown * 2];
        for (int r = 0; r < cellsDown; r++)
            for (int c = 0; c < cellsAcross; c++)
            {
                int k = r * cellsAcross + c;
                int v00 = r * columns + c, v10 = v00 + 1, v01 = v00 + columns, v11 = v01 + 1;
                ref var first = ref triangles[2 * k];
                first = new TriangleMesh.Triangle(v00, v01, v11)
                {
                    // The top edge, the diagonal, the left edge.
                    NeighborA = r + 1 < cellsDown ? 2 * (k + cellsAcross) + 1 : -1,
                    NeighborB = 2 * k + 1,
                    NeighborC = c > 0 ? 2 * (k - 1) + 1 : -1,
                    Normal = Normal(vertices, v00, v01, v11),
                };
                ref var second = ref triangles[2 * k + 1];
                second = new TriangleMesh.Triangle(v00, v11, v10)
                {
                    // The right edge, the bottom edge, the diagonal.
                    NeighborA = c + 1 < cellsAcross ? 2 * (k + 1) : -1,
                    NeighborB = r > 0 ? 2 * (k - cellsAcross) : -1,
                    NeighborC = 2 * k,
                    Normal = Normal(vertices, v00, v11, v10),
                };
            }
        return triangles;
    }

    static JVector Normal(ReadOnlySpan<JVector> vertices, int a, int b, int c) =>
        JVector.Normalize(JVector.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]));

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "vertices")]
    static extern ref JVector[] VerticesOf(TriangleMesh mesh);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "indices")]
    static extern ref TriangleMesh.Triangle[] IndicesOf(TriangleMesh mesh);
}
