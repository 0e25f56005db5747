using System.Numerics;
using Jitter2.Collision.Shapes;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>The ground's triangles as the physics sees them: only those near the world's bodies in the mesh, shapes lent out a few at a time.</summary>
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

    static (int, int, int) Bits(Jitter2.LinearMath.JVector v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    [Fact]
    public void What_Jitter2_reads_for_a_cell_in_the_world_is_its_own_whole_mesh_to_the_last_bit()
    {
        // Not square, cells not square, more cells than places made at first.
        const int columns = 71, rows = 52;
        var data = RandomGrid(columns, rows, new Vector2(280f, 153f), 5);
        var whole = TerrainMesh.MadeWhole(data);
        var made = TerrainMesh.Build(data);
        Assert.False(made.Whole);
        int cells = (columns - 1) * (rows - 1);
        var inWorld = new bool[cells];

        void Check()
        {
            var mesh = made.Mesh;
            for (int cell = 0; cell < cells; cell++)
            {
                if (!inWorld[cell]) continue;
                for (int t = 2 * cell; t <= 2 * cell + 1; t++)
                {
                    var e = whole.Indices[t];
                    var m = mesh.Indices[made.IndexOf(t)];
                    Assert.Equal((Bits(whole.Vertices[e.IndexA]), Bits(whole.Vertices[e.IndexB]), Bits(whole.Vertices[e.IndexC])),
                        (Bits(mesh.Vertices[m.IndexA]), Bits(mesh.Vertices[m.IndexB]), Bits(mesh.Vertices[m.IndexC])));
                    Assert.Equal(Bits(e.Normal), Bits(m.Normal));
                    foreach (var (want, got) in new[] { (e.NeighborA, m.NeighborA), (e.NeighborB, m.NeighborB), (e.NeighborC, m.NeighborC) })
                    {
                        Assert.True(want == (got < 0 ? -1 : made.TriangleAt(got)), $"triangle {t}: a neighbour is {(got < 0 ? -1 : made.TriangleAt(got))}, Jitter2 says {want}");
                        if (want >= 0) Assert.Equal(Bits(whole.Indices[want].Normal), Bits(mesh.Indices[got].Normal));
                    }
                }
            }
        }

        // A car's worth of ground coming and going, then every cell at once, then cells at random.
        var random = new Random(11);
        for (int r = 20; r < 26; r++)
            for (int c = 30; c < 34; c++)
            {
                made.Enter(r * (columns - 1) + c);
                inWorld[r * (columns - 1) + c] = true;
            }
        Check();
        for (int cell = 0; cell < cells; cell++)
            if (!inWorld[cell])
            {
                made.Enter(cell);
                inWorld[cell] = true;
            }
        Check();
        for (int i = 0; i < 4000; i++)
        {
            int cell = random.Next(cells);
            if (inWorld[cell]) made.Leave(cell);
            else made.Enter(cell);
            inWorld[cell] = !inWorld[cell];
        }
        Check();
        for (int cell = 0; cell < cells; cell++)
            if (inWorld[cell] && random.Next(4) > 0)
            {
                made.Leave(cell);
                inWorld[cell] = false;
            }
        Check();
    }

    [Fact]
    public void A_lent_shape_is_its_triangle_under_the_number_a_shape_each_would_have_given_it()
    {
        var mesh = TerrainMesh.MadeWhole(RandomGrid(6, 6, new Vector2(20, 20), 3));
        const int room = 4;
        var shapes = new TerrainShapes(mesh, mesh.Indices.Length, room);
        // Whatever is made next numbers past every triangle, as if each had been made.
        var next = new BoxShape(1f);

        var lent = new List<TriangleShape>();
        // More at once than were made: the last ones are made on the spot.
        foreach (int t in new[] { 0, 49, 7, 3, 20, 11 })
            lent.Add(shapes.Lend(t, t));
        ulong first = lent[0].ShapeId;
        Assert.True(next.ShapeId >= first + (ulong)mesh.Indices.Length, $"the next shape is number {next.ShapeId - first} from the ground's first");
        foreach (var shape in lent)
            Assert.Equal(first + (ulong)shape.Index, shape.ShapeId);
        Assert.Equal(new[] { 0, 49, 7, 3, 20, 11 }, lent.Select(s => s.Index));
        Assert.Equal(4, lent.Take(room).Distinct().Count());

        // A returned shape goes back out as another triangle, renumbered.
        shapes.Return(lent[1]);
        var again = shapes.Lend(30, 30);
        Assert.Same(lent[1], again);
        Assert.Equal((30, first + 30), (again.Index, again.ShapeId));
    }
}
