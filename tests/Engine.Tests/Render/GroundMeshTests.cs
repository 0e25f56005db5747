/*
 * Checks ground cut into patches, each drawn at several levels of detail, against the plain grid
 * mesh it stands for. Most tests make heights with Hills, build a GroundMesh and read patches back
 * through Mesh(patch, level). IsSurface then tells the upward faces from the skirts, the vertical
 * strips that close cracks, and SurfaceAt uses it to find the drawn height over a point.
 * AssertNoCracks pairs neighbouring patches and hands their shared line to GroundEdges. The last
 * test attaches a sink to the shared log and has to take it off again.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.Tests.Render;

public class GroundMeshTests
{
    const float Cell = 4f;

    /// <summary>Rolling hills with a sharp ridge, on a grid whose size is no multiple of a patch.</summary>
    static float[] Hills(int columns, int rows)
    {
        var heights = new float[columns * rows];
        // Heights lie row by row, so column c of row r is at r * columns + c. The ridge is column
        // 21 raised by 3 m, so a grid of 21 columns or fewer has none.
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                heights[r * columns + c] = 6f * MathF.Sin(c * 0.31f) * MathF.Cos(r * 0.23f) + (c == 21 ? 3f : 0f);
        return heights;
    }

    /// <summary>
    /// Tells a ground face from a skirt by the upward part of its normal: half a 4 m cell gives 16
    /// whatever its slope, a vertical skirt gives about 0. The corners are filled in even when the
    /// answer is false, and callers rely on that.
    /// </summary>
    static bool IsSurface(MeshData m, int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = m.Positions[m.Triangles[t * 3]];
        b = m.Positions[m.Triangles[t * 3 + 1]];
        c = m.Positions[m.Triangles[t * 3 + 2]];
        return Vector3.Cross(b - a, c - a).Y > 1e-6f;
    }

    /// <summary>Height of a mesh's upward faces over (x, z), or NaN where none lies.</summary>
    static float SurfaceAt(MeshData m, float x, float z)
    {
        for (int t = 0; t < m.TriangleCount; t++)
        {
            if (!IsSurface(m, t, out var a, out var b, out var c)) continue;
            // Barycentric weights in the xz plane, with d as twice the signed area seen from
            // above. It can't be zero here because vertical triangles were skipped. The small
            // negative allowance below lets a point on an edge shared by two triangles count as
            // inside despite rounding.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float wc = 1f - wa - wb;
            if (wa >= -1e-4f && wb >= -1e-4f && wc >= -1e-4f) return wa * a.Y + wb * b.Y + wc * c.Y;
        }
        return float.NaN;
    }

    [Theory]
    [InlineData(37, 29)] // short last patches both ways
    [InlineData(33, 17)] // whole patches only
    [InlineData(2, 2)]   // one cell
    public void Full_detail_patches_are_the_grid_and_every_level_strays_no_more_than_it_says(int columns, int rows)
    {
        var heights = Hills(columns, rows);
        var ground = GroundMesh.FromHeightGrid(heights, columns, rows, Cell)!;
        var full = MeshData.FromHeightGrid(heights, columns, rows, Cell)!;

        // Triangles are compared as text because vectors have no sort order of their own. The
        // corners stay in drawing order, so a flipped or rotated triangle doesn't match, and
        // sorting keeps duplicates, so one drawn twice fails too.
        var want = new List<string>();
        for (int t = 0; t < full.TriangleCount; t++)
        {
            // Called only for the three corners; the answer is not needed.
            IsSurface(full, t, out var a, out var b, out var c);
            want.Add($"{a}{b}{c}");
        }
        var got = new List<string>();
        var random = new Random(3);
        for (int patch = 0; patch < ground.PatchCount; patch++)
            for (int level = 0; level < GroundMesh.Levels; level++)
            {
                var mesh = ground.Mesh(patch, level);
                var sphere = ground.Bounds(patch);
                // The patch's extent is taken from its upward faces, so the random points below
                // fall over ground that the level ought to cover.
                float lowX = float.MaxValue, highX = float.MinValue, lowZ = float.MaxValue, highZ = float.MinValue;
                for (int t = 0; t < mesh.TriangleCount; t++)
                {
                    if (!IsSurface(mesh, t, out var a, out var b, out var c)) continue;
                    if (level == 0) got.Add($"{a}{b}{c}");
                    foreach (var p in new[] { a, b, c })
                    {
                        lowX = MathF.Min(lowX, p.X); highX = MathF.Max(highX, p.X);
                        lowZ = MathF.Min(lowZ, p.Z); highZ = MathF.Max(highZ, p.Z);
                    }
                }
                // Checks skirt corners as well as surface ones, at each level: a sphere that left
                // out a skirt could get the patch culled while part of it shows.
                foreach (var p in mesh.Positions)
                    Assert.True(Vector3.Distance(p, sphere.Center) <= sphere.Radius + 1e-3f, $"patch {patch}: {p} outside its bounds");
                for (int i = 0; i < 40; i++)
                {
                    // Points are drawn from the patch's own rectangle, so a NaN from SurfaceAt
                    // means a hole and not a miss beside the patch.
                    float x = lowX + (float)random.NextDouble() * (highX - lowX), z = lowZ + (float)random.NextDouble() * (highZ - lowZ);
                    float drawn = SurfaceAt(mesh, x, z);
                    float truth = MeshData.SampleHeightGrid(heights, columns, rows, Cell, x, z);
                    Assert.False(float.IsNaN(drawn), $"patch {patch} level {level} has a hole at ({x}, {z})");
                    // The level's reported error must be a true upper bound on the height
                    // difference; the extra millimetre only absorbs rounding.
                    Assert.True(MathF.Abs(drawn - truth) <= ground.Error(patch, level) + 1e-3f,
                        $"patch {patch} level {level} strays {MathF.Abs(drawn - truth)} m at ({x}, {z}), says {ground.Error(patch, level)}");
                }
            }
        // Level 0 of the patches together must give the plain grid's triangles, none missing and
        // none added.
        Assert.Equal(want.Order(), got.Order());
    }

    /// <summary>For every two neighbours at every two levels: wherever their edges part, the higher one's skirt reaches the lower one.</summary>
    internal static void AssertNoCracks(GroundMesh ground)
    {
        // Looks only east and one row further on, so each pair of neighbours comes up once.
        for (int patch = 0; patch < ground.PatchCount; patch++)
            foreach (int next in new[] { patch + 1, patch + ground.PatchColumns })
            {
                bool east = next == patch + 1;
                // In the last column patch + 1 is the first patch of the next row, not a
                // neighbour. With 5 columns, patch 4 gives (4 + 1) % 5 == 0 and is skipped.
                if (east ? (patch + 1) % ground.PatchColumns == 0 : next >= ground.PatchCount) continue;
                // The shared line is where the neighbour begins: its column or row times the cells
                // in a patch, then times the cell size.
                int c = next % ground.PatchColumns * GroundMesh.PatchCells, r = next / ground.PatchColumns * GroundMesh.PatchCells;
                float line = (east ? c : r) * ground.CellSize;
                for (int la = 0; la < GroundMesh.Levels; la++)
                    for (int lb = 0; lb < GroundMesh.Levels; lb++)
                    {
                        // An east neighbour shares a line of constant x, which runs along z, hence
                        // the negated flag.
                        var a = GroundEdges.OnLine(ground.Mesh(patch, la).Positions, !east, line);
                        var b = GroundEdges.OnLine(ground.Mesh(next, lb).Positions, !east, line);
                        GroundEdges.AssertNoCrack(a, b, $"patches {patch} (level {la}) and {next} (level {lb}) on line {line}");
                    }
            }
    }

    [Fact]
    public void Neighbours_at_any_two_levels_leave_no_crack_and_skirts_face_out_only_between_patches()
    {
        const int columns = 37, rows = 29;
        var ground = GroundMesh.FromHeightGrid(Hills(columns, rows), columns, rows, Cell)!;
        AssertNoCracks(ground);

        // The outer edges in metres: 36 cells of 4 m make 144 wide, 28 make 112 deep.
        float width = (columns - 1) * Cell, depth = (rows - 1) * Cell;
        for (int patch = 0; patch < ground.PatchCount; patch++)
        {
            var mesh = ground.Mesh(patch, 2);
            var middle = ground.Bounds(patch).Center;
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                if (IsSurface(mesh, t, out var a, out var b, out var c)) continue;
                var n = Vector3.Cross(b - a, c - a);
                // Compared with the normal's length, so the test for vertical doesn't depend on
                // the size of the triangle.
                Assert.True(MathF.Abs(n.Y) < 1e-4f * n.Length(), "a skirt hangs straight down");
                // From the middle of the patch's bounds to the middle of the triangle. A normal
                // with a positive dot product against it, height left out, faces away from the
                // patch.
                var side = (a + b + c) / 3f - middle;
                Assert.True(n.X * side.X + n.Z * side.Z > 0f, $"patch {patch}: a skirt faces into its patch");
                // A skirt whose corners share one x hangs on a west or east side and is checked
                // against the width; otherwise it is checked against the depth.
                bool westEast = MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.X - c.X) < 1e-4f;
                float line = westEast ? a.X : a.Z, end = westEast ? width : depth;
                Assert.True(line > 0.01f && line < end - 0.01f, $"patch {patch}: a skirt on the ground's outer edge");
            }
        }
    }

    [Fact]
    public void Every_level_draws_from_the_full_levels_corners_with_triangles_shared_by_patches_of_one_layout()
    {
        // Patches across and down, the last ones short: interior, edge and corner layouts.
        const int columns = 40, rows = 37;
        var ground = GroundMesh.FromHeightGrid(Hills(columns, rows), columns, rows, Cell)!;
        var byLayout = new Dictionary<(int, int), int[]>();
        for (int patch = 0; patch < ground.PatchCount; patch++)
        {
            // Level 0 gives the corner count for the whole patch; the coarser levels below index
            // into this same set.
            ground.Size(patch, 0, out int all, out _);
            var positions = new Vector3[all];
            var normals = new Vector3[all];
            var uvs = new Vector2[all];
            ground.WriteCorners(patch, 0, positions, normals, uvs);
            for (int level = 0; level < GroundMesh.Levels; level++)
            {
                var own = ground.Mesh(patch, level);
                ground.Size(patch, level, out _, out int indexCount);
                var triangles = new int[indexCount];
                ground.WriteTriangles(patch, level, triangles);
                // What the GPU draws for the level from the one set of corners is the level's own mesh.
                for (int i = 0; i < indexCount; i++)
                {
                    int shared = triangles[i], mine = own.Triangles[i];
                    // Compared exactly, with no tolerance: the shared corner has to be the same
                    // corner, not one nearby.
                    Assert.True((positions[shared], normals[shared], uvs[shared]) == (own.Positions[mine], own.Normals[mine], own.Uvs[mine]),
                        $"patch {patch} level {level}: corner {i} of its triangles is another corner in the shared set");
                }
                // The first patch seen with a layout and level sets the index list, and later ones
                // must repeat it number for number. That is what lets patches share triangles.
                if (byLayout.TryGetValue((ground.LayoutOf(patch), level), out var first))
                    Assert.Equal(first, triangles);
                else byLayout[(ground.LayoutOf(patch), level)] = triangles;
            }
        }
        // First, middle and short last, across and down, make 3 x 3 = 9 layouts, each with its own
        // list per level.
        Assert.Equal(9 * GroundMesh.Levels, byLayout.Count);
    }

    [Fact]
    public void Far_and_flat_patches_take_coarser_levels_than_near_bumpy_ones()
    {
        // Bumpy patches on the west, flat ones on the east.
        const int columns = 4 * GroundMesh.PatchCells + 1, rows = GroundMesh.PatchCells + 1;
        var heights = Hills(columns, rows);
        // Flattening starts on the line shared by patches 1 and 2, so patch 2 is flat right up to
        // its west edge.
        for (int r = 0; r < rows; r++)
            for (int c = 2 * GroundMesh.PatchCells; c < columns; c++)
                heights[r * columns + c] = 2f;
        var ground = GroundMesh.FromHeightGrid(heights, columns, rows, Cell)!;
        const float pixelsPerRadian = 620f;

        Assert.Equal(0, ground.LevelFor(0, 5f, pixelsPerRadian, 1f));
        Assert.Equal(GroundMesh.Levels - 1, ground.LevelFor(0, 100_000f, pixelsPerRadian, 1f));
        // A flat patch loses nothing when coarsened, so it takes the coarsest level even at
        // distance 0.
        Assert.Equal(GroundMesh.Levels - 1, ground.LevelFor(2, 0f, pixelsPerRadian, 1f));
        // Walking away in 50 m steps, the level may stay or rise but never fall back to a finer
        // one.
        int last = 0;
        for (float d = 0f; d < 5000f; d += 50f)
        {
            int level = ground.LevelFor(0, d, pixelsPerRadian, 1f);
            Assert.True(level >= last, $"level {level} at {d} m is finer than {last} nearer");
            last = level;
        }
    }

    /// <summary>
    /// Each row breaks one rule alone: a single column although 1 x 9 matches the 9 heights, 8
    /// heights where 3 x 3 needs 9, and a cell size that is not a number.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 9, 1f)]
    [InlineData(3, 3, 8, 1f)]
    [InlineData(3, 3, 9, float.NaN)]
    public void A_grid_that_does_not_add_up_is_logged_not_thrown(int columns, int rows, int count, float cell)
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        // The log outlives the test, so the sink comes off even when an assertion fails.
        try
        {
            Assert.Null(GroundMesh.FromHeightGrid(new float[count], columns, rows, cell));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
