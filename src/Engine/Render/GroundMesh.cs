using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Render;

/// <summary>
/// Hilly ground from a height grid, in square patches that each draw at one of a few levels of
/// detail: level 0 has every grid point, each next level every other point of the one before.
/// The renderer picks a patch's level from how far its coarser surface strays from the full one
/// (<see cref="Error"/>) as seen from the camera, so a far patch draws only the corners that
/// show. Neighbours of different levels need not meet exactly: every patch hangs a skirt from its
/// inner edges, deep enough to fill any gap between them with ground of the edge's own shade.
/// A patch's mesh is made when it is asked for and is not kept: the host uploads it once, one
/// set of corners for all its levels (a coarser level's corners come first, <see cref="WriteCorners"/>)
/// and one triangle list per level for every patch of a layout (<see cref="LayoutOf"/>).
/// Positions, normals and texture coordinates are those of <see cref="MeshData.FromHeightGrid"/>,
/// so level 0 is that mesh, cut in patches.
/// </summary>
public sealed class GroundMesh
{
    /// <summary>Grid cells along a patch's side.</summary>
    public const int PatchCells = 8;
    public const int Levels = 4;
    /// <summary>Extra skirt depth beyond the largest gap two edges can leave, in metres.</summary>
    const float SkirtMargin = 0.25f;

    readonly ReadOnlyMemory<float> heights;
    readonly int columns, rows;
    readonly float cellSize;
    readonly float[] errors;
    readonly float[] skirts;
    readonly BoundingSphere[] bounds;
    /// <summary>Per patch, the lowest and highest corner of the box round its surface.</summary>
    readonly Vector3[] boxes;

    GroundMesh(ReadOnlyMemory<float> heights, int columns, int rows, float cellSize)
    {
        this.heights = heights;
        this.columns = columns;
        this.rows = rows;
        this.cellSize = cellSize;
        PatchColumns = (columns - 2) / PatchCells + 1;
        PatchRows = (rows - 2) / PatchCells + 1;
        errors = new float[PatchCount * Levels];
        skirts = new float[PatchCount];
        bounds = new BoundingSphere[PatchCount];
        boxes = new Vector3[PatchCount * 2];
        // Patches measure themselves apart, on several cores.
        Parallel.For(0, PatchCount, Measure);
    }

    public int Columns => columns;
    public int Rows => rows;
    public float CellSize => cellSize;
    public int PatchColumns { get; }
    public int PatchRows { get; }
    public int PatchCount => PatchColumns * PatchRows;

    /// <summary>A sphere round the patch, skirt included, in the object's space.</summary>
    public BoundingSphere Bounds(int patch) => bounds[patch];

    /// <summary>How far a point, in the object's space, is from the nearest of the box round the patch's surface.</summary>
    public float DistanceTo(int patch, Vector3 point)
    {
        var nearest = Vector3.Clamp(point, boxes[patch * 2], boxes[patch * 2 + 1]);
        return Vector3.Distance(point, nearest);
    }

    /// <summary>How far, in metres up or down, the patch at <paramref name="level"/> strays from the full grid.</summary>
    public float Error(int patch, int level) => errors[patch * Levels + level];

    /// <summary>
    /// The coarsest level of the patch whose stray, <paramref name="distance"/> metres away, covers
    /// at most <paramref name="maxPixels"/> on a screen that shows <paramref name="pixelsPerRadian"/>.
    /// </summary>
    public int LevelFor(int patch, float distance, float pixelsPerRadian, float maxPixels)
    {
        float allowed = maxPixels * MathF.Max(distance, 1f) / MathF.Max(pixelsPerRadian, 1f);
        for (int level = Levels - 1; level > 0; level--)
            if (errors[patch * Levels + level] <= allowed) return level;
        return 0;
    }

    /// <summary>
    /// The ground of a grid of heights laid out as for <see cref="MeshData.FromHeightGrid"/>; the
    /// heights are read, not copied, whenever a patch is made. Returns null, with one log line,
    /// when the grid does not add up.
    /// </summary>
    public static GroundMesh? FromHeightGrid(ReadOnlyMemory<float> heights, int columns, int rows, float cellSize)
    {
        if (columns < 2 || rows < 2 || (long)columns * rows > 4_000_000 || heights.Length != columns * rows || !(cellSize > 0) || !float.IsFinite(cellSize))
        {
            Log.Error($"Height grid of {columns} x {rows} samples, {heights.Length} heights, cell size {cellSize} cannot be made into ground");
            return null;
        }
        return new GroundMesh(heights, columns, rows, cellSize);
    }

    /// <summary>First and last grid column and row of a patch.</summary>
    void Span(int patch, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = patch % PatchColumns * PatchCells;
        r0 = patch / PatchColumns * PatchCells;
        c1 = Math.Min(c0 + PatchCells, columns - 1);
        r1 = Math.Min(r0 + PatchCells, rows - 1);
    }

    float Height(int c, int r)
    {
        float h = heights.Span[r * columns + c];
        return float.IsFinite(h) ? h : 0f;
    }

    /// <summary>The n-th point of a level from <paramref name="first"/>: every step-th, and always the last.</summary>
    static int Point(int first, int last, int step, int n) => Math.Min(first + n * step, last);

    static int PointCount(int first, int last, int step) => (last - first + step - 1) / step + 1;

    /// <summary>Each level's stray from the full grid, the skirt depth and the bounds of a patch.</summary>
    void Measure(int patch)
    {
        Span(patch, out int c0, out int c1, out int r0, out int r1);
        float low = float.MaxValue, high = float.MinValue;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                float h = Height(c, r);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
        boxes[patch * 2] = new Vector3(c0 * cellSize, low, r0 * cellSize);
        boxes[patch * 2 + 1] = new Vector3(c1 * cellSize, high, r1 * cellSize);
        float worst = 0f;
        for (int level = 1; level < Levels; level++)
        {
            int step = 1 << level;
            float error = 0f;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    error = MathF.Max(error, MathF.Abs(Coarse(c, r, c0, c1, r0, r1, step) - Height(c, r)));
            int nc = PointCount(c0, c1, step), nr = PointCount(r0, r1, step);
            for (int j = 0; j < nr - 1; j++)
                for (int i = 0; i < nc - 1; i++)
                    error = MathF.Max(error, DiagonalStray(Point(c0, c1, step, i), Point(c0, c1, step, i + 1), Point(r0, r1, step, j), Point(r0, r1, step, j + 1)));
            errors[patch * Levels + level] = error;
            worst = MathF.Max(worst, error);
        }
        // Two edges of different levels are each at most their own stray from the full edge.
        skirts[patch] = 2f * worst + SkirtMargin;
        low -= skirts[patch];
        var min = new Vector3(c0 * cellSize, low, r0 * cellSize);
        var max = new Vector3(c1 * cellSize, high, r1 * cellSize);
        bounds[patch] = new BoundingSphere((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
    }

    /// <summary>
    /// How far a coarse cell's diagonal strays from the full grid between grid points. A square
    /// cell's diagonal runs through grid points, which <see cref="Measure"/> looks at anyway; a
    /// patch's short last cell is not square, and its diagonal crosses the full grid's lines and
    /// diagonals between them, where the two surfaces can part the most.
    /// </summary>
    float DiagonalStray(int ca, int cb, int ra, int rb)
    {
        int w = cb - ca, h = rb - ra;
        if (w == h || w <= 0 || h <= 0) return 0f;
        float a = Height(ca, ra), e = Height(cb, rb), stray = 0f;
        // Along the diagonal at t (0 at a, 1 at e): columns cross at i / w, rows at j / h, and the
        // full grid's diagonals (row - column whole) where (ra - ca) + (h - w) t is whole.
        for (int i = 1; i < w; i++) stray = MathF.Max(stray, StrayAt((float)i / w));
        for (int j = 1; j < h; j++) stray = MathF.Max(stray, StrayAt((float)j / h));
        int from = Math.Min(ra - ca, rb - cb), to = Math.Max(ra - ca, rb - cb);
        for (int k = from + 1; k < to; k++) stray = MathF.Max(stray, StrayAt((float)(k - (ra - ca)) / (h - w)));
        return stray;

        float StrayAt(float t) => MathF.Abs(a + (e - a) * t - FullAt(ca + w * t, ra + h * t));
    }

    /// <summary>Height of the full grid anywhere, by the two triangles of the cell under the point.</summary>
    float FullAt(float x, float y)
    {
        int c = Math.Clamp((int)MathF.Floor(x), 0, columns - 2), r = Math.Clamp((int)MathF.Floor(y), 0, rows - 2);
        float u = x - c, w = y - r;
        float a = Height(c, r), b = Height(c + 1, r), d = Height(c, r + 1), e = Height(c + 1, r + 1);
        return w >= u ? a + (e - d) * u + (d - a) * w : a + (b - a) * u + (e - b) * w;
    }

    /// <summary>Height of a level's surface over a full grid point, by the same two triangles a cell draws.</summary>
    float Coarse(int c, int r, int c0, int c1, int r0, int r1, int step)
    {
        // The start of the level's cell holding the point; the last cell may be short.
        int ca = Math.Min(c0 + (c - c0) / step * step, c0 + (PointCount(c0, c1, step) - 2) * step);
        int ra = Math.Min(r0 + (r - r0) / step * step, r0 + (PointCount(r0, r1, step) - 2) * step);
        int cb = Math.Min(ca + step, c1), rb = Math.Min(ra + step, r1);
        float u = cb > ca ? (float)(c - ca) / (cb - ca) : 0f;
        float w = rb > ra ? (float)(r - ra) / (rb - ra) : 0f;
        float a = Height(ca, ra), b = Height(cb, ra), d = Height(ca, rb), e = Height(cb, rb);
        // The diagonal runs from a to e.
        return w >= u ? a + (e - d) * u + (d - a) * w : a + (b - a) * u + (e - b) * w;
    }

    /// <summary>Normal of the full grid at a point, from the slope to its neighbours (one-sided at the edges).</summary>
    Vector3 Normal(int c, int r)
    {
        int cl = Math.Max(c - 1, 0), cr = Math.Min(c + 1, columns - 1);
        int rb = Math.Max(r - 1, 0), rf = Math.Min(r + 1, rows - 1);
        float dx = (Height(cr, r) - Height(cl, r)) / ((cr - cl) * cellSize);
        float dz = (Height(c, rf) - Height(c, rb)) / ((rf - rb) * cellSize);
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }

    /// <summary>Corners and triangle indices of a patch at a level, skirts included (a skirt's top is the surface's edge).</summary>
    public void Size(int patch, int level, out int vertexCount, out int indexCount)
    {
        Layout(patch, level, out _, out _, out _, out _, out _, out int nc, out int nr, out var edges);
        int skirtPoints = (edges.South ? nc : 0) + (edges.North ? nc : 0) + (edges.West ? nr : 0) + (edges.East ? nr : 0);
        vertexCount = nc * nr + skirtPoints;
        indexCount = ((nc - 1) * (nr - 1) + skirtPoints - edges.Count) * 6;
    }

    /// <summary>Edges of a patch in the order <see cref="WriteTriangles"/> lays their skirts.</summary>
    public const int South = 0, North = 1, West = 2, East = 3;

    /// <summary>
    /// Where each part of a level's triangle list ends, in indices: <paramref name="ends"/>[0] the
    /// surface, then the skirts under the south, north, west and east edges (a side without a
    /// skirt ends where the one before it does). Each part starts where the one before ends.
    /// </summary>
    public void PartEnds(int patch, int level, Span<int> ends)
    {
        Layout(patch, level, out _, out _, out _, out _, out _, out int nc, out int nr, out var edges);
        int at = (nc - 1) * (nr - 1) * 6;
        ends[0] = at;
        for (int edge = 0; edge < 4; edge++)
        {
            if (Has(edges, edge)) at += ((edge >= West ? nr : nc) - 1) * 6;
            ends[edge + 1] = at;
        }
    }

    /// <summary>The patch across an edge, or -1 where the ground ends.</summary>
    public int Neighbour(int patch, int edge)
    {
        int column = patch % PatchColumns, row = patch / PatchColumns;
        return edge switch
        {
            South => row > 0 ? patch - PatchColumns : -1,
            North => row < PatchRows - 1 ? patch + PatchColumns : -1,
            West => column > 0 ? patch - 1 : -1,
            _ => column < PatchColumns - 1 ? patch + 1 : -1,
        };
    }

    /// <summary>The most corners and indices any patch at any level has: room enough to write each in turn.</summary>
    public void LargestSize(out int vertexCount, out int indexCount)
    {
        vertexCount = indexCount = 0;
        for (int patch = 0; patch < PatchCount; patch++)
        {
            Size(patch, 0, out int v, out int i);
            vertexCount = Math.Max(vertexCount, v);
            indexCount = Math.Max(indexCount, i);
        }
    }

    /// <summary>
    /// Patches of one layout (cells across and down, and which sides have a skirt) have the same
    /// triangle lists at every level: only their corners differ.
    /// </summary>
    public int LayoutOf(int patch)
    {
        Span(patch, out int c0, out int c1, out int r0, out int r1);
        var edges = EdgesOf(c0, c1, r0, r1);
        return ((c1 - c0) * (PatchCells + 1) + (r1 - r0)) * 16
            + (edges.South ? 1 : 0) + (edges.North ? 2 : 0) + (edges.West ? 4 : 0) + (edges.East ? 8 : 0);
    }

    /// <summary>A patch at a level as a mesh of its own.</summary>
    public MeshData Mesh(int patch, int level)
    {
        Size(patch, level, out int vertexCount, out int indexCount);
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        WriteCorners(patch, level, positions, normals, uvs);
        WriteTriangles(patch, level, triangles);
        return new MeshData(positions, normals, uvs, triangles);
    }

    readonly record struct Edges(bool South, bool North, bool West, bool East)
    {
        public int Count => (South ? 1 : 0) + (North ? 1 : 0) + (West ? 1 : 0) + (East ? 1 : 0);
    }

    // Skirts only where another patch is next door: the ground's outer edge is never seen from outside.
    Edges EdgesOf(int c0, int c1, int r0, int r1) => new(r0 > 0, r1 < rows - 1, c0 > 0, c1 < columns - 1);

    void Layout(int patch, int level, out int c0, out int c1, out int r0, out int r1, out int step, out int nc, out int nr, out Edges edges)
    {
        level = Math.Clamp(level, 0, Levels - 1);
        Span(patch, out c0, out c1, out r0, out r1);
        step = 1 << level;
        nc = PointCount(c0, c1, step);
        nr = PointCount(r0, r1, step);
        edges = EdgesOf(c0, c1, r0, r1);
    }

    // A patch's corners, each known by where it is: a point of the surface at (column, row) from
    // the patch's corner, or the foot of a skirt at a point along one of its edges (a skirt's top
    // is the surface's own corner there).
    const int Side = PatchCells + 1;
    const int SurfaceCorners = Side * Side;
    /// <summary>Every corner any level of any patch can have.</summary>
    const int CornerKinds = SurfaceCorners + 4 * Side;
    /// <summary>The most corners a level lays out, skirt tops counted apart.</summary>
    const int LaidOutMost = SurfaceCorners + 4 * 2 * Side;

    static int SurfaceCorner(int i, int j) => j * Side + i;

    /// <summary>Edges in the order a level lays its skirts: south, north, west, east.</summary>
    static int SkirtFoot(int edge, int along) => SurfaceCorners + edge * Side + along;

    /// <summary>
    /// The corners of a level, in its own order (surface row by row, then each skirt's tops and
    /// feet), as corner kinds; returns how many.
    /// </summary>
    int LevelCorners(int patch, int level, Span<int> kinds)
    {
        Layout(patch, level, out int c0, out int c1, out int r0, out int r1, out int step, out int nc, out int nr, out var edges);
        int n = 0;
        for (int j = 0; j < nr; j++)
            for (int i = 0; i < nc; i++)
                kinds[n++] = SurfaceCorner(Point(c0, c1, step, i) - c0, Point(r0, r1, step, j) - r0);
        for (int edge = 0; edge < 4; edge++)
        {
            bool alongRows = edge >= 2;
            if (!Has(edges, edge)) continue;
            int count = alongRows ? nr : nc;
            for (int k = 0; k < count; k++)
            {
                int i = alongRows ? (edge == 2 ? 0 : nc - 1) : k, j = alongRows ? k : (edge == 0 ? 0 : nr - 1);
                kinds[n++] = SurfaceCorner(Point(c0, c1, step, i) - c0, Point(r0, r1, step, j) - r0);
            }
            for (int k = 0; k < count; k++)
                kinds[n++] = SkirtFoot(edge, alongRows ? Point(r0, r1, step, k) - r0 : Point(c0, c1, step, k) - c0);
        }
        return n;
    }

    static bool Has(Edges edges, int edge) => edge switch
    {
        0 => edges.South,
        1 => edges.North,
        2 => edges.West,
        _ => edges.East,
    };

    /// <summary>
    /// Numbers every corner of a patch, coarsest level's first, so each level's corners are the
    /// first ones: a level's own count of them from the start. Unused kinds stay -1.
    /// </summary>
    void NumberCorners(int patch, int finest, Span<int> number, Span<int> kinds)
    {
        number.Fill(-1);
        int next = 0;
        for (int level = Levels - 1; level >= finest; level--)
        {
            int n = LevelCorners(patch, level, kinds);
            for (int v = 0; v < n; v++)
                if (number[kinds[v]] < 0) number[kinds[v]] = next++;
        }
    }

    /// <summary>
    /// The corners of a patch down to <paramref name="level"/> (sized by <see cref="Size"/>), in the
    /// order every coarser level shares: level L draws from the first of them only, so one set of
    /// corners serves all its levels.
    /// </summary>
    public void WriteCorners(int patch, int level, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs)
    {
        Span<int> number = stackalloc int[CornerKinds];
        Span<int> kinds = stackalloc int[LaidOutMost];
        NumberCorners(patch, Math.Clamp(level, 0, Levels - 1), number, kinds);
        Span(patch, out int c0, out _, out int r0, out _);
        float depth = skirts[patch];
        for (int kind = 0; kind < CornerKinds; kind++)
        {
            int v = number[kind];
            if (v < 0) continue;
            int c, r;
            bool foot = kind >= SurfaceCorners;
            if (!foot)
            {
                c = c0 + kind % Side;
                r = r0 + kind / Side;
            }
            else
            {
                int edge = (kind - SurfaceCorners) / Side, along = (kind - SurfaceCorners) % Side;
                // South and north run along a row of the patch, west and east along a column.
                (c, r) = edge switch
                {
                    0 => (c0 + along, r0),
                    1 => (c0 + along, Math.Min(r0 + PatchCells, rows - 1)),
                    2 => (c0, r0 + along),
                    _ => (Math.Min(c0 + PatchCells, columns - 1), r0 + along),
                };
            }
            var top = new Vector3(c * cellSize, Height(c, r), r * cellSize);
            positions[v] = foot ? top - new Vector3(0f, depth, 0f) : top;
            normals[v] = Normal(c, r);
            uvs[v] = new Vector2(c, r);
        }
    }

    /// <summary>
    /// A patch's triangles at a level (sized by <see cref="Size"/>), numbered as the corners of
    /// <see cref="WriteCorners"/>: its surface, then a skirt under each edge it shares with another
    /// patch. The same for every patch of one <see cref="LayoutOf"/>.
    /// </summary>
    public void WriteTriangles(int patch, int level, Span<int> triangles)
    {
        level = Math.Clamp(level, 0, Levels - 1);
        Span<int> number = stackalloc int[CornerKinds];
        Span<int> kinds = stackalloc int[LaidOutMost];
        NumberCorners(patch, level, number, kinds);
        int corners = LevelCorners(patch, level, kinds);
        // The level's own order of corners, to the shared numbers.
        for (int v = 0; v < corners; v++) kinds[v] = number[kinds[v]];
        var at = kinds[..corners];
        Layout(patch, level, out _, out _, out _, out _, out _, out int nc, out int nr, out var edges);
        int t = 0;
        for (int j = 0; j < nr - 1; j++)
            for (int i = 0; i < nc - 1; i++)
            {
                int a = j * nc + i, b = a + 1, d = a + nc, e = d + 1;
                // As the full grid: clockwise from above, the diagonal from a to e.
                triangles[t++] = at[a]; triangles[t++] = at[d]; triangles[t++] = at[e];
                triangles[t++] = at[a]; triangles[t++] = at[e]; triangles[t++] = at[b];
            }
        int next = nc * nr;
        // Each wall faces away from the patch: south and east walls wind one way, north and west
        // the other, as their edges run along +x or +z.
        if (edges.South) Skirt(at, next, nc, true, triangles, ref next, ref t);
        if (edges.North) Skirt(at, next, nc, false, triangles, ref next, ref t);
        if (edges.West) Skirt(at, next, nr, false, triangles, ref next, ref t);
        if (edges.East) Skirt(at, next, nr, true, triangles, ref next, ref t);
    }

    /// <summary>A wall from an edge's tops (from <paramref name="first"/>) to its feet (the next <paramref name="count"/>).</summary>
    static void Skirt(ReadOnlySpan<int> at, int first, int count, bool turn, Span<int> triangles, ref int next, ref int t)
    {
        for (int k = 0; k < count - 1; k++)
        {
            int p = at[first + k], q = at[first + k + 1], pl = at[first + count + k], ql = at[first + count + k + 1];
            triangles[t++] = p; triangles[t++] = turn ? ql : pl; triangles[t++] = turn ? pl : ql;
            triangles[t++] = p; triangles[t++] = turn ? q : ql; triangles[t++] = turn ? ql : q;
        }
        next += count * 2;
    }
}
