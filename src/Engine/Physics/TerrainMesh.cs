using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A height grid as Jitter2's triangle mesh, holding only the triangles Jitter2 can read: those of
/// the cells in the world and of their next-door cells (whose normals it compares at an edge). A
/// cell's four corners and two triangles take a free place in it when the cell or a neighbour
/// goes into the world and give it back when none is left, so a snow field of a hundred thousand
/// triangles keeps a few thousand (Jitter2's own mesh of all of them is some 5 MB, and 20 MB more
/// for a moment while it finds the neighbours). What Jitter2 reads for a triangle in the world is
/// what its own mesh of the whole grid holds, to the last bit: corners, normal, and neighbours (in
/// their places here). Each place also keeps, per triangle, what the world's ground needs of a
/// triangle in the world (<see cref="LastNeeded"/>, <see cref="LiveAt"/>).
/// </summary>
sealed class TerrainMesh
{
    /// <summary>Cells with a place from the start: the cells of a few cars' ground and their rims.</summary>
    const int StartPlaces = 2048;

    readonly int columns, cellsAcross, cellsDown;
    readonly float cellWidth, cellDepth;
    /// <summary>The heights the mesh was made from: later changes to the grid are not the physics' until it is made again.</summary>
    readonly float[] heights;
    /// <summary>Each cell's place in the mesh (its triangles are 2 × place and the next, its corners 4 × place on), or -1.</summary>
    readonly int[] placeOf;
    int[] cellAt, holders, free;
    int freeCount;
    TriangleMesh.Triangle[] triangles;
    JVector[] corners;
    static bool loggedGrowth;

    /// <summary>Jitter2's mesh, to give its triangle shapes.</summary>
    public TriangleMesh Mesh { get; }

    /// <summary>Every triangle has its own index (the grid triangle's): this Jitter2 lets no mesh be made in parts.</summary>
    public bool Whole { get; }

    TerrainMesh(TriangleMesh mesh, TerrainData data, bool whole)
    {
        Mesh = mesh;
        Whole = whole;
        columns = data.Columns;
        cellsAcross = data.Columns - 1;
        cellsDown = data.Rows - 1;
        cellWidth = data.CellWidth;
        cellDepth = data.CellDepth;
        heights = data.Heights.ToArray();
        placeOf = whole ? [] : new int[cellsAcross * cellsDown];
        Array.Fill(placeOf, -1);
        cellAt = holders = free = [];
        triangles = [];
        corners = [];
        LastNeeded = LiveAt = [];
        if (whole)
        {
            LastNeeded = new int[data.TriangleCount];
            LiveAt = new int[data.TriangleCount];
            Array.Fill(LiveAt, -1);
        }
        else Grow(StartPlaces);
    }

    /// <summary>Per triangle with a place, at its index: the last step the world needed it.</summary>
    public int[] LastNeeded { get; private set; }

    /// <summary>Per triangle with a place, at its index: where it is in the world's list of triangles in, or -1.</summary>
    public int[] LiveAt { get; private set; }

    /// <summary>Whether a triangle is in the world.</summary>
    public bool IsLive(int triangle) => (Whole || placeOf[triangle >> 1] >= 0) && LiveAt[IndexOf(triangle)] >= 0;

    /// <summary>A grid corner where the mesh has it, in the terrain's own frame.</summary>
    public JVector Corner(int column, int row) => new(column * cellWidth, heights[row * columns + column], row * cellDepth);

    /// <summary>The lowest and highest ground.</summary>
    public (float Low, float High) Span()
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (float h in heights)
        {
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        return (low, high);
    }

    /// <summary>The ground of a grid, made in parts when this Jitter2 allows it, else whole its own way.</summary>
    public static TerrainMesh Build(TerrainData data)
    {
        if (TerrainShapes.CanRetarget && FillsMeshes)
            return new TerrainMesh((TriangleMesh)RuntimeHelpers.GetUninitializedObject(typeof(TriangleMesh)), data, false);
        return new TerrainMesh(MadeWhole(data), data, true);
    }

    /// <summary>Jitter2's own mesh of every triangle of the grid, from its corners and index list.</summary>
    internal static TriangleMesh MadeWhole(TerrainData data)
    {
        data.BuildMesh(out var vertices, out var indices);
        return new TriangleMesh(vertices, indices, true);
    }

    /// <summary>Where a triangle of a cell with a place is in the mesh.</summary>
    public int IndexOf(int triangle) => Whole ? triangle : 2 * placeOf[triangle >> 1] + (triangle & 1);

    /// <summary>The grid triangle at an index of the mesh, or -1 for a free place.</summary>
    internal int TriangleAt(int index)
    {
        if (Whole) return index;
        int cell = cellAt[index >> 1];
        return cell < 0 ? -1 : 2 * cell + (index & 1);
    }

    /// <summary>A cell goes into the world: it and its next-door cells take places, and it points at theirs.</summary>
    public void Enter(int cell)
    {
        if (Whole) return;
        int r = cell / cellsAcross, c = cell - r * cellsAcross;
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
                if ((uint)(r + dr) < (uint)cellsDown && (uint)(c + dc) < (uint)cellsAcross) Hold(cell + dr * cellsAcross + dc);
        int place = placeOf[cell];
        ref var first = ref triangles[2 * place];
        ref var second = ref triangles[2 * place + 1];
        // As Jitter2 finds them: neighbour A across the edge from B to C, B across C to A, C across A to B.
        first.NeighborA = r + 1 < cellsDown ? 2 * placeOf[cell + cellsAcross] + 1 : -1;
        first.NeighborB = 2 * place + 1;
        first.NeighborC = c > 0 ? 2 * placeOf[cell - 1] + 1 : -1;
        second.NeighborA = c + 1 < cellsAcross ? 2 * placeOf[cell + 1] : -1;
        second.NeighborB = r > 0 ? 2 * placeOf[cell - cellsAcross] : -1;
        second.NeighborC = 2 * place;
    }

    /// <summary>A cell has left the world: the places nothing in the world still needs are free again.</summary>
    public void Leave(int cell)
    {
        if (Whole) return;
        int r = cell / cellsAcross, c = cell - r * cellsAcross;
        for (int dr = -1; dr <= 1; dr++)
            for (int dc = -1; dc <= 1; dc++)
            {
                if ((uint)(r + dr) >= (uint)cellsDown || (uint)(c + dc) >= (uint)cellsAcross) continue;
                int near = cell + dr * cellsAcross + dc, place = placeOf[near];
                if (--holders[place] > 0) continue;
                placeOf[near] = -1;
                cellAt[place] = -1;
                free[freeCount++] = place;
            }
    }

    void Hold(int cell)
    {
        int place = placeOf[cell];
        if (place < 0)
        {
            if (freeCount == 0) Grow(cellAt.Length * 2);
            place = free[--freeCount];
            placeOf[cell] = place;
            cellAt[place] = cell;
            holders[place] = 0;
            LastNeeded[2 * place] = LastNeeded[2 * place + 1] = 0;
            LiveAt[2 * place] = LiveAt[2 * place + 1] = -1;
            Write(cell, place);
        }
        holders[place]++;
    }

    /// <summary>A cell's corners and two triangles at its place: (00, 01, 11) and (00, 11, 10), as the whole grid's.</summary>
    void Write(int cell, int place)
    {
        int r = cell / cellsAcross, c = cell - r * cellsAcross;
        int v00 = 4 * place, v10 = v00 + 1, v01 = v00 + 2, v11 = v00 + 3;
        corners[v00] = Corner(c, r);
        corners[v10] = Corner(c + 1, r);
        corners[v01] = Corner(c, r + 1);
        corners[v11] = Corner(c + 1, r + 1);
        triangles[2 * place] = new TriangleMesh.Triangle(v00, v01, v11) { Normal = Normal(corners, v00, v01, v11) };
        triangles[2 * place + 1] = new TriangleMesh.Triangle(v00, v11, v10) { Normal = Normal(corners, v00, v11, v10) };
    }

    static JVector Normal(ReadOnlySpan<JVector> vertices, int a, int b, int c) =>
        JVector.Normalize(JVector.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]));

    /// <summary>Room for more cells: made up front, and only again when more ground than that is near bodies at once.</summary>
    void Grow(int places)
    {
        int had = cellAt.Length;
        if (had > 0 && !loggedGrowth)
        {
            Log.Warning($"More than {had} ground cells near bodies at once: making room for {places}");
            loggedGrowth = true;
        }
        Array.Resize(ref triangles, places * 2);
        Array.Resize(ref corners, places * 4);
        var lastNeeded = LastNeeded;
        var liveAt = LiveAt;
        Array.Resize(ref lastNeeded, places * 2);
        Array.Resize(ref liveAt, places * 2);
        LastNeeded = lastNeeded;
        LiveAt = liveAt;
        Array.Resize(ref cellAt, places);
        Array.Resize(ref holders, places);
        Array.Resize(ref free, places);
        Array.Fill(cellAt, -1, had, places - had);
        // Free places are taken lowest first.
        int added = places - had;
        Array.Copy(free, 0, free, added, freeCount);
        for (int i = 0; i < added; i++) free[i] = places - 1 - i;
        freeCount += added;
        IndicesOf(Mesh) = triangles;
        VerticesOf(Mesh) = corners;
    }

    static bool? fillsMeshes;

    /// <summary>Whether this Jitter2 keeps a mesh's corners and triangles where they can be set.</summary>
    static bool FillsMeshes
    {
        get
        {
            if (fillsMeshes is { } known) return known;
            var probe = (TriangleMesh)RuntimeHelpers.GetUninitializedObject(typeof(TriangleMesh));
            try
            {
                VerticesOf(probe) = [];
                IndicesOf(probe) = [];
                fillsMeshes = true;
            }
            catch (MissingFieldException)
            {
                fillsMeshes = false;
                Log.Warning("This Jitter2 keeps its mesh differently: the ground's triangles are all made its own way");
            }
            return fillsMeshes.Value;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "vertices")]
    static extern ref JVector[] VerticesOf(TriangleMesh mesh);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "indices")]
    static extern ref TriangleMesh.Triangle[] IndicesOf(TriangleMesh mesh);
}
