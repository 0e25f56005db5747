/*
 * Checks which patches a frame draws, in what order, and which of their triangles. GroundSight is
 * filled with Add and emptied with Clear; Runs then gives the index ranges to draw for a patch,
 * depending on which neighbours are in sight and at what level. DrawnCorners turns those ranges
 * back into points, which GroundEdges searches for cracks.
 */
using System.Numerics;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.Tests.Render;

public class GroundSightTests
{
    const int Columns = 37, Rows = 29;

    /// <summary>
    /// Rolling heights with column 21 raised, so that coarser levels really do part from finer ones
    /// along the patch edges.
    /// </summary>
    static GroundMesh Ground()
    {
        var heights = new float[Columns * Rows];
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                heights[r * Columns + c] = 6f * MathF.Sin(c * 0.31f) * MathF.Cos(r * 0.23f) + (c == 21 ? 3f : 0f);
        return GroundMesh.FromHeightGrid(heights, Columns, Rows, 4f)!;
    }

    /// <summary>The corners the i-th patch in sight draws: those of the triangles in its runs.</summary>
    static List<Vector3> DrawnCorners(GroundSight sight, int i, out int indices)
    {
        var mesh = sight.Ground.Mesh(sight.Patch(i), sight.Level(i));
        Span<int> starts = stackalloc int[GroundSight.MostRuns], counts = stackalloc int[GroundSight.MostRuns];
        int runs = sight.Runs(i, starts, counts);
        var used = new HashSet<int>();
        indices = 0;
        for (int k = 0; k < runs; k++)
        {
            // The strict comparison demands a gap: after a run of 96 indices from 0, the next may
            // not start at 96, since the two could be drawn as one.
            Assert.True(k == 0 || starts[k] > starts[k - 1] + counts[k - 1], "runs that touch are one run");
            // Triangles share corners, so the set keeps each corner once.
            for (int t = starts[k]; t < starts[k] + counts[k]; t++) used.Add(mesh.Triangles[t]);
            indices += counts[k];
        }
        return used.Select(v => mesh.Positions[v]).ToList();
    }

    [Fact]
    public void Neighbours_in_sight_leave_no_crack_and_draw_skirts_only_between_different_levels()
    {
        var ground = Ground();
        var sight = new GroundSight(ground);
        Span<int> ends = stackalloc int[GroundSight.MostRuns];
        for (int patch = 0; patch < ground.PatchCount; patch++)
            foreach (int edge in new[] { GroundMesh.East, GroundMesh.North })
            {
                int next = ground.Neighbour(patch, edge);
                // A negative neighbour means the ground's outer edge, where there is nothing to
                // part from.
                if (next < 0) continue;
                bool east = edge == GroundMesh.East;
                float line = (east ? next % ground.PatchColumns : next / ground.PatchColumns) * GroundMesh.PatchCells * ground.CellSize;
                for (int la = 0; la < GroundMesh.Levels; la++)
                    for (int lb = 0; lb < GroundMesh.Levels; lb++)
                    {
                        sight.Clear();
                        // The farther patch goes in first, so finding the other at place 0 shows
                        // that distance decides the order. The lines below rely on it: place 0 is
                        // patch, place 1 is next.
                        sight.Add(next, lb, 2f);
                        sight.Add(patch, la, 1f);
                        Assert.Equal(patch, sight.Patch(0));
                        var a = GroundEdges.OnLine(DrawnCorners(sight, 0, out int drawnA), !east, line);
                        var b = GroundEdges.OnLine(DrawnCorners(sight, 1, out int drawnB), !east, line);
                        GroundEdges.AssertNoCrack(a, b, $"patches {patch} (level {la}) and {next} (level {lb}) on line {line}");
                        // Only these two are in sight: at one level neither has a skirt at all.
                        ground.PartEnds(patch, la, ends);
                        int surfaceA = ends[0];
                        ground.PartEnds(next, lb, ends);
                        int surfaceB = ends[0];
                        if (la == lb) Assert.Equal((surfaceA, surfaceB), (drawnA, drawnB));
                        else Assert.True(drawnA > surfaceA && drawnB > surfaceB, $"patches {patch} and {next} at levels {la} and {lb} hang no skirt between them");
                    }
            }
    }

    [Fact]
    public void Patches_come_nearest_first_and_a_new_frame_starts_with_none()
    {
        var ground = Ground();
        var sight = new GroundSight(ground);
        // Distances 30, 5 and 12 must come out as 5, 12, 30, which puts the levels in the order 0,
        // 1, 2. Had the repeated patch 3 replaced the first, its level would read 1.
        sight.Add(7, 2, 30f);
        sight.Add(3, 0, 5f);
        sight.Add(12, 1, 12f);
        sight.Add(3, 1, 1f); // once a frame: the second is ignored
        // One below the first patch and one past the last: both are ignored without an exception.
        sight.Add(-1, 0, 0f);
        sight.Add(ground.PatchCount, 0, 0f);
        Assert.Equal([3, 12, 7], Enumerable.Range(0, sight.Count).Select(sight.Patch));
        Assert.Equal([0, 1, 2], Enumerable.Range(0, sight.Count).Select(sight.Level));

        sight.Clear();
        Assert.Equal(0, sight.Count);
        // Patch 3's neighbours were in sight last frame but are not now: it needs no skirt.
        sight.Add(3, 0, 1f);
        Span<int> starts = stackalloc int[GroundSight.MostRuns], counts = stackalloc int[GroundSight.MostRuns];
        Span<int> ends = stackalloc int[GroundSight.MostRuns];
        ground.PartEnds(3, 0, ends);
        // A single run from 0 to the end of the surface means no skirt is drawn.
        Assert.Equal(1, sight.Runs(0, starts, counts));
        Assert.Equal((0, ends[0]), (starts[0], counts[0]));
    }
}
