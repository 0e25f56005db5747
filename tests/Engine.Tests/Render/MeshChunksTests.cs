/*
 * Checks that splitting a large mesh into pieces small enough for a narrow index loses, repeats or
 * flips no triangle, and that a small mesh is left alone. Ground makes the mesh, and Triangles
 * resolves the indices to points, since corner numbers differ from piece to piece.
 */
using System.Numerics;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.Tests.Render;

public class MeshChunksTests
{
    /// <summary>
    /// A square grid of points x points corners: 300 gives 90,000, above the 65,535 limit, while 20
    /// gives only 400.
    /// </summary>
    static MeshData Ground(int points)
    {
        var heights = new float[points * points];
        for (int i = 0; i < heights.Length; i++) heights[i] = MathF.Sin(i * 0.37f);
        return MeshData.FromHeightGrid(heights, points, points, 2f)!;
    }

    static List<(Vector3, Vector3, Vector3)> Triangles(MeshData m)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < m.TriangleCount; t++)
            list.Add((m.Positions[m.Triangles[t * 3]], m.Positions[m.Triangles[t * 3 + 1]], m.Positions[m.Triangles[t * 3 + 2]]));
        return list;
    }

    [Theory]
    [InlineData(300, 65535, 8192)] // the snow field's size: more corners than 16 bits index
    [InlineData(40, 200, 100)]     // tight limits: cells are cut again along their triangles
    public void Every_triangle_lands_in_one_piece_with_its_winding_and_each_piece_fits_the_index(int points, int maxVertices, int perChunk)
    {
        var mesh = Ground(points);
        var pieces = MeshChunks.Split(mesh, maxVertices, perChunk);

        Assert.True(pieces.Length > 1);
        var before = Triangles(mesh);
        var after = new List<(Vector3, Vector3, Vector3)>();
        foreach (var piece in pieces)
        {
            Assert.InRange(piece.VertexCount, 3, maxVertices);
            after.AddRange(Triangles(piece));
        }
        // Text gives the triangles a sort order, and keeping A, B, C in place makes a changed
        // winding show up.
        static string Key((Vector3 A, Vector3 B, Vector3 C) t) => $"{t.A}{t.B}{t.C}";
        Assert.Equal(before.Select(Key).Order(), after.Select(Key).Order());
    }

    [Fact]
    public void A_small_mesh_stays_whole()
    {
        var mesh = Ground(20);
        // The very same object must come back, not a copy.
        Assert.Same(mesh, Assert.Single(MeshChunks.Split(mesh)));
    }
}
