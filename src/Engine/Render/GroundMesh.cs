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
/// A patch's mesh is made when it is asked for and is not kept: the host uploads it once.
/// Positions, normals and texture coordinates are those of <see cref="MeshData.FromHeightGrid"/>,
/// so level 0 is that mesh, cut in patches.
/// </summary>
public sealed class GroundMesh
{
    /// <summary>Grid cells along a patch's side.</summary>
    public const int PatchCells = 16;
    public const int Levels = 3;
    /// <summary>Extra skirt depth beyond the largest gap two edges can leave, in metres.</summary>
    const float SkirtMargin = 0.25f;

    readonly ReadOnlyMemory<float> heights;
    readonly int columns, rows;
    readonly float cellSize;
    readonly float[] errors;
    readonly float[] skirts;
    readonly BoundingSphere[] bounds;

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
        float worst = 0f;
        for (int level = 1; level < Levels; level++)
        {
            int step = 1 << level;
            float error = 0f;
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    error = MathF.Max(error, MathF.Abs(Coarse(c, r, c0, c1, r0, r1, step) - Height(c, r)));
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

    /// <summary>Corners and triangle indices of a patch at a level, skirts included.</summary>
    public void Size(int patch, int level, out int vertexCount, out int indexCount)
    {
        Layout(patch, level, out _, out _, out _, out _, out int step, out int nc, out int nr, out var edges);
        int skirtPoints = (edges.South ? nc : 0) + (edges.North ? nc : 0) + (edges.West ? nr : 0) + (edges.East ? nr : 0);
        vertexCount = nc * nr + skirtPoints * 2;
        indexCount = ((nc - 1) * (nr - 1) + skirtPoints - edges.Count) * 6;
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

    /// <summary>A patch at a level as a mesh of its own.</summary>
    public MeshData Mesh(int patch, int level)
    {
        Size(patch, level, out int vertexCount, out int indexCount);
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var triangles = new int[indexCount];
        Write(patch, level, positions, normals, uvs, triangles);
        return new MeshData(positions, normals, uvs, triangles);
    }

    readonly record struct Edges(bool South, bool North, bool West, bool East)
    {
        public int Count => (South ? 1 : 0) + (North ? 1 : 0) + (West ? 1 : 0) + (East ? 1 : 0);
    }

    void Layout(int patch, int level, out int c0, out int c1, out int r0, out int r1, out int step, out int nc, out int nr, out Edges edges)
    {
        level = Math.Clamp(level, 0, Levels - 1);
        Span(patch, out c0, out c1, out r0, out r1);
        step = 1 << level;
        nc = PointCount(c0, c1, step);
        nr = PointCount(r0, r1, step);
        // Skirts only where another patch is next door: the ground's outer edge is never seen from outside.
        edges = new Edges(r0 > 0, r1 < rows - 1, c0 > 0, c1 < columns - 1);
    }

    /// <summary>
    /// Writes a patch at a level (sized by <see cref="Size"/>): its surface, then a skirt under
    /// each edge it shares with another patch.
    /// </summary>
    public void Write(int patch, int level, Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<int> triangles)
    {
        Layout(patch, level, out int c0, out int c1, out int r0, out int r1, out int step, out int nc, out int nr, out var edges);
        for (int j = 0; j < nr; j++)
            for (int i = 0; i < nc; i++)
            {
                int c = Point(c0, c1, step, i), r = Point(r0, r1, step, j);
                int v = j * nc + i;
                positions[v] = new Vector3(c * cellSize, Height(c, r), r * cellSize);
                normals[v] = Normal(c, r);
                uvs[v] = new Vector2(c, r);
            }
        int t = 0;
        for (int j = 0; j < nr - 1; j++)
            for (int i = 0; i < nc - 1; i++)
            {
                int a = j * nc + i, b = a + 1, d = a + nc, e = d + 1;
                // As the full grid: clockwise from above, the diagonal from a to e.
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = e;
                triangles[t++] = a; triangles[t++] = e; triangles[t++] = b;
            }
        int next = nc * nr;
        float depth = skirts[patch];
        if (edges.South) Skirt(0, 1, nc, -Vector3.UnitZ, depth, positions, normals, uvs, triangles, ref next, ref t);
        if (edges.North) Skirt((nr - 1) * nc, 1, nc, Vector3.UnitZ, depth, positions, normals, uvs, triangles, ref next, ref t);
        if (edges.West) Skirt(0, nc, nr, -Vector3.UnitX, depth, positions, normals, uvs, triangles, ref next, ref t);
        if (edges.East) Skirt(nc - 1, nc, nr, Vector3.UnitX, depth, positions, normals, uvs, triangles, ref next, ref t);
    }

    /// <summary>A wall from an edge's points straight down, facing away from the patch, shaded as the edge.</summary>
    static void Skirt(int first, int stride, int count, Vector3 outward, float depth,
        Span<Vector3> positions, Span<Vector3> normals, Span<Vector2> uvs, Span<int> triangles, ref int next, ref int t)
    {
        for (int k = 0; k < count; k++)
        {
            int top = first + k * stride;
            positions[next + k] = positions[top];
            positions[next + count + k] = positions[top] - new Vector3(0f, depth, 0f);
            normals[next + k] = normals[next + count + k] = normals[top];
            uvs[next + k] = uvs[next + count + k] = uvs[top];
        }
        for (int k = 0; k < count - 1; k++)
        {
            int p = next + k, q = p + 1, pl = p + count, ql = q + count;
            // (B - A) x (C - A) must point outward.
            bool keep = Vector3.Dot(Vector3.Cross(positions[ql] - positions[p], positions[pl] - positions[p]), outward) > 0f;
            triangles[t++] = p; triangles[t++] = keep ? ql : pl; triangles[t++] = keep ? pl : ql;
            triangles[t++] = p; triangles[t++] = keep ? q : ql; triangles[t++] = keep ? ql : q;
        }
        next += count * 2;
    }
}
