using System.Numerics;
using Jitter2.Collision.Shapes;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>The ground's triangles as the physics sees them: made from the grid, shapes lent out a few at a time.</summary>
public class TerrainMeshTests
{
    static TerrainData RandomGrid(int columns, int rows, Vector2 size, int seed)
    {
        var data = new TerrainData(columns, rows, size);
        var random = new Random(seed);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                data.SetHeight(c, r, random.NextSingle() * 30f - 10f);
        return data;
    }

    [Theory]
    [InlineData(2, 2, 1f, 1f)]
    [InlineData(3, 7, 8f, 30f)]    // one column of cells across, long rows; cells not square
    [InlineData(40, 25, 156f, 96f)] // snow-field cells of 4 m, an odd number of rows
    public void The_mesh_made_from_the_grid_is_the_one_Jitter2_makes_to_the_last_bit(int columns, int rows, float width, float depth)
    {
        var data = RandomGrid(columns, rows, new Vector2(width, depth), columns * 100 + rows);
        data.BuildMesh(out var vertices, out var indices);
        var expected = new TriangleMesh(vertices, indices, true);

        var made = TerrainMesh.Build(data);

        Assert.Equal(expected.Vertices.Length, made.Vertices.Length);
        for (int i = 0; i < expected.Vertices.Length; i++)
            Assert.Equal(Bits(expected.Vertices[i]), Bits(made.Vertices[i]));
        Assert.Equal(expected.Indices.Length, made.Indices.Length);
        for (int t = 0; t < expected.Indices.Length; t++)
        {
            var e = expected.Indices[t];
            var m = made.Indices[t];
            Assert.Equal((e.IndexA, e.IndexB, e.IndexC), (m.IndexA, m.IndexB, m.IndexC));
            Assert.True((e.NeighborA, e.NeighborB, e.NeighborC) == (m.NeighborA, m.NeighborB, m.NeighborC),
                $"triangle {t}: neighbours {(m.NeighborA, m.NeighborB, m.NeighborC)}, Jitter2 says {(e.NeighborA, e.NeighborB, e.NeighborC)}");
            Assert.Equal(Bits(e.Normal), Bits(m.Normal));
        }
    }

    static (int, int, int) Bits(Jitter2.LinearMath.JVector v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    [Fact]
    public void A_lent_shape_is_its_triangle_under_the_number_a_shape_each_would_have_given_it()
    {
        var mesh = TerrainMesh.Build(RandomGrid(6, 6, new Vector2(20, 20), 3));
        const int room = 4;
        var shapes = new TerrainShapes(mesh, room);
        // Whatever is made next numbers past every triangle, as if each had been made.
        var next = new BoxShape(1f);

        var lent = new List<TriangleShape>();
        // More at once than were made: the last ones are made on the spot.
        foreach (int t in new[] { 0, 49, 7, 3, 20, 11 })
            lent.Add(shapes.Lend(t));
        ulong first = lent[0].ShapeId;
        Assert.True(next.ShapeId >= first + (ulong)mesh.Indices.Length, $"the next shape is number {next.ShapeId - first} from the ground's first");
        foreach (var shape in lent)
            Assert.Equal(first + (ulong)shape.Index, shape.ShapeId);
        Assert.Equal(new[] { 0, 49, 7, 3, 20, 11 }, lent.Select(s => s.Index));
        Assert.Equal(4, lent.Take(room).Distinct().Count());

        // A returned shape goes back out as another triangle, renumbered.
        shapes.Return(lent[1]);
        var again = shapes.Lend(30);
        Assert.Same(lent[1], again);
        Assert.Equal((30, first + 30), (again.Index, again.ShapeId));
    }
}
