using System.Numerics;
using Kerbside.Engine.Render;

namespace Kerbside.Game;

/// <summary>
/// The pieces of a town that can stand in the way, sorted into square cells on the ground. Built
/// once; a line of sight then visits only the cells under it. Pieces are taken where they stood
/// when the grid was built: the town does not move.
/// </summary>
public sealed class OccluderGrid
{
    struct Piece
    {
        public MeshRenderer Renderer;
        public Matrix4x4 ToLocal, ToWorld;
        public Vector3 Min, Max;
        public int Seen, Hit, Close;
        public bool Fading;
    }

    readonly Piece[] pieces;
    readonly int[] cellStart; // cells' first entries in cellItems, one more than the cells
    readonly int[] cellItems;
    // The pieces marked or not yet fully shown: the rest are at rest, so easing looks only at these.
    readonly int[] fading;
    int fadingCount;
    readonly Vector2 origin;
    readonly float cell;
    readonly int columns, rows;
    int line;

    public static OccluderGrid Empty { get; } = new([], Vector2.Zero, 1f, 0, 0, [0], []);

    OccluderGrid(Piece[] pieces, Vector2 origin, float cell, int columns, int rows, int[] cellStart, int[] cellItems)
    {
        this.pieces = pieces;
        this.origin = origin;
        this.cell = cell;
        this.columns = columns;
        this.rows = rows;
        this.cellStart = cellStart;
        this.cellItems = cellItems;
        fading = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i].Fading = false;
            if (pieces[i].Renderer.Fade != 1f) Wake(i);
        }
    }

    void Wake(int piece)
    {
        ref var p = ref pieces[piece];
        if (p.Fading) return;
        p.Fading = true;
        fading[fadingCount++] = piece;
    }

    public int Count => pieces.Length;

    /// <summary>
    /// Whether a piece with these world bounds can hide a car: flat ones (paint, pavements, kerbs,
    /// lower than <paramref name="leastHeight"/> and far wider than tall) cannot, while small blocks
    /// such as a lamp's head can.
    /// </summary>
    public static bool CanHide(Vector3 min, Vector3 max, float leastHeight)
    {
        var size = max - min;
        return size.Y >= leastHeight || MathF.Min(size.X, size.Z) <= FlatRatio * size.Y;
    }

    const float FlatRatio = 3f;

    /// <summary>
    /// The pieces of <paramref name="renderers"/> that can hide a car (see <see cref="CanHide"/>);
    /// generated meshes (terrain, ribbons of road) and planes never count.
    /// </summary>
    public static OccluderGrid Build(List<MeshRenderer> renderers, float cellSize, float leastHeight)
    {
        var kept = new List<Piece>();
        var min2 = new Vector2(float.MaxValue);
        var max2 = new Vector2(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh is MeshKind.Custom or MeshKind.Plane) continue;
            var toWorld = r.Transform.LocalToWorld;
            SightLine.Bounds(toWorld, out var min, out var max);
            if (!CanHide(min, max, leastHeight) || !Matrix4x4.Invert(toWorld, out var toLocal)) continue;
            kept.Add(new Piece { Renderer = r, ToLocal = toLocal, ToWorld = toWorld, Min = min, Max = max, Seen = -1, Hit = -1, Close = -1 });
            min2 = Vector2.Min(min2, new Vector2(min.X, min.Z));
            max2 = Vector2.Max(max2, new Vector2(max.X, max.Z));
        }
        if (kept.Count == 0) return Empty;
        int columns = Math.Max(1, (int)MathF.Ceiling((max2.X - min2.X) / cellSize));
        int rows = Math.Max(1, (int)MathF.Ceiling((max2.Y - min2.Y) / cellSize));
        var grid = new OccluderGrid([.. kept], min2, cellSize, columns, rows, new int[columns * rows + 1], []);
        return grid.Fill();
    }

    OccluderGrid Fill()
    {
        // Count per cell, then lay the cells out one after the other.
        var counts = new int[columns * rows];
        for (int i = 0; i < pieces.Length; i++) ForCells(pieces[i].Min, pieces[i].Max, c => counts[c]++);
        int total = 0;
        for (int c = 0; c < counts.Length; c++)
        {
            cellStart[c] = total;
            total += counts[c];
        }
        cellStart[counts.Length] = total;
        var items = new int[total];
        var next = (int[])cellStart.Clone();
        for (int i = 0; i < pieces.Length; i++)
        {
            int piece = i;
            ForCells(pieces[i].Min, pieces[i].Max, c => items[next[c]++] = piece);
        }
        return new OccluderGrid(pieces, origin, cell, columns, rows, cellStart, items);
    }

    void ForCells(Vector3 min, Vector3 max, Action<int> visit)
    {
        CellRange(min.X, max.X, min.Z, max.Z, out int c0, out int c1, out int r0, out int r1);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++) visit(r * columns + c);
    }

    void CellRange(float x0, float x1, float z0, float z1, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = Math.Clamp((int)MathF.Floor((x0 - origin.X) / cell), 0, columns - 1);
        c1 = Math.Clamp((int)MathF.Floor((x1 - origin.X) / cell), 0, columns - 1);
        r0 = Math.Clamp((int)MathF.Floor((z0 - origin.Y) / cell), 0, rows - 1);
        r1 = Math.Clamp((int)MathF.Floor((z1 - origin.Y) / cell), 0, rows - 1);
    }

    /// <summary>
    /// Marks with <paramref name="stamp"/> every piece a segment from <paramref name="from"/> to any of
    /// <paramref name="ends"/> crosses. The lines share their eye and end close together (the car's
    /// corners), so the cells under all of them are walked once and each piece there is looked at once.
    /// </summary>
    public void MarkCrossed(Vector3 from, ReadOnlySpan<Vector3> ends, int stamp)
    {
        if (pieces.Length == 0 || ends.Length == 0) return;
        line++;
        Span<Vector3> los = stackalloc Vector3[ends.Length], his = stackalloc Vector3[ends.Length];
        var lo = from;
        var hi = from;
        for (int i = 0; i < ends.Length; i++)
        {
            los[i] = Vector3.Min(from, ends[i]);
            his[i] = Vector3.Max(from, ends[i]);
            lo = Vector3.Min(lo, los[i]);
            hi = Vector3.Max(hi, his[i]);
        }
        CellRange(lo.X, hi.X, lo.Z, hi.Z, out int c0, out int c1, out int r0, out int r1);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                int cellIndex = r * columns + c;
                for (int k = cellStart[cellIndex]; k < cellStart[cellIndex + 1]; k++)
                {
                    ref var p = ref pieces[cellItems[k]];
                    // A piece in several cells is looked at once; one already hiding, not again.
                    if (p.Hit == stamp || p.Seen == line) continue;
                    p.Seen = line;
                    if (!Overlaps(p, lo, hi)) continue;
                    bool eyeKnown = false;
                    Vector3 eye = default;
                    for (int i = 0; i < ends.Length; i++)
                    {
                        if (!Overlaps(p, los[i], his[i])) continue;
                        if (!eyeKnown)
                        {
                            eye = Vector3.Transform(from, p.ToLocal);
                            eyeKnown = true;
                        }
                        if (!SightLine.CrossesUnitBoxLocal(eye, Vector3.Transform(ends[i], p.ToLocal))) continue;
                        p.Hit = stamp;
                        Wake(cellItems[k]);
                        break;
                    }
                }
            }
    }

    static bool Overlaps(in Piece p, Vector3 lo, Vector3 hi) =>
        !(p.Max.X < lo.X || p.Min.X > hi.X || p.Max.Y < lo.Y || p.Min.Y > hi.Y || p.Max.Z < lo.Z || p.Min.Z > hi.Z);

    /// <summary>
    /// Marks with <paramref name="stamp"/> every piece within <paramref name="reach"/> of the eye:
    /// the camera stands in it or its near plane cuts it.
    /// </summary>
    public void MarkReached(Vector3 eye, float reach, int stamp)
    {
        if (pieces.Length == 0) return;
        line++;
        CellRange(eye.X - reach, eye.X + reach, eye.Z - reach, eye.Z + reach, out int c0, out int c1, out int r0, out int r1);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                int cellIndex = r * columns + c;
                for (int k = cellStart[cellIndex]; k < cellStart[cellIndex + 1]; k++)
                {
                    ref var p = ref pieces[cellItems[k]];
                    if (p.Close == stamp || p.Seen == line) continue;
                    p.Seen = line;
                    if (p.Max.X < eye.X - reach || p.Min.X > eye.X + reach || p.Max.Y < eye.Y - reach || p.Min.Y > eye.Y + reach || p.Max.Z < eye.Z - reach || p.Min.Z > eye.Z + reach) continue;
                    if (SightLine.Reaches(eye, reach, p.ToWorld, p.ToLocal))
                    {
                        p.Close = stamp;
                        Wake(cellItems[k]);
                    }
                }
            }
    }

    /// <summary>
    /// Eases every piece toward <paramref name="fadedAlpha"/> if marked with <paramref name="stamp"/>,
    /// else toward fully shown, by at most <paramref name="step"/>. A piece round the camera fades at
    /// once: easing would show the inside of its walls for a moment.
    /// </summary>
    public void Ease(int stamp, float fadedAlpha, float step)
    {
        for (int n = fadingCount - 1; n >= 0; n--)
        {
            ref var p = ref pieces[fading[n]];
            var r = p.Renderer;
            if (!r.IsDestroyed)
            {
                if (p.Close == stamp)
                {
                    r.Fade = MathF.Min(r.Fade, fadedAlpha);
                    continue;
                }
                EaseOne(r, p.Hit == stamp ? fadedAlpha : 1f, step);
                if (p.Hit == stamp || r.Fade != 1f) continue;
            }
            // Fully shown again (or gone): at rest until a line of sight marks it.
            p.Fading = false;
            fading[n] = fading[--fadingCount];
        }
    }

    /// <summary>Moves <paramref name="renderer"/>'s fade toward <paramref name="goal"/> by at most <paramref name="step"/>.</summary>
    public static void EaseOne(MeshRenderer renderer, float goal, float step)
    {
        float now = renderer.Fade;
        if (now == goal) return;
        renderer.Fade = now < goal ? MathF.Min(goal, now + step) : MathF.Max(goal, now - step);
    }

    public bool IsMarked(MeshRenderer renderer, int stamp)
    {
        for (int i = 0; i < pieces.Length; i++)
            if (ReferenceEquals(pieces[i].Renderer, renderer)) return pieces[i].Hit == stamp || pieces[i].Close == stamp;
        return false;
    }
}
