using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A terrain's triangles in the physics world only where something moves: before every step the
/// cells under and around each body (with room for a step of travel and the wheels' rays) are
/// put in, and cells nothing came near for a while are taken out. A snow field of a hundred
/// thousand triangles so costs the broad phase a few hundred, and memory only for those
/// (<see cref="TerrainMesh"/>, <see cref="TerrainShapes"/>). Rays anywhere still meet the whole
/// ground: <see cref="Raycast"/> walks the grid cells along the ray.
/// </summary>
sealed class TerrainTriangles
{
    /// <summary>Ground kept round a body beyond its box, in metres: the wheels hang below it.</summary>
    const float Margin = 1.5f;
    /// <summary>Steps a triangle stays in after the last body left it, so a car rocking on a cell edge does not churn.</summary>
    internal const int StepsKept = 50;

    readonly JBody body;
    readonly TerrainMesh mesh;
    readonly TerrainShapes shapes;
    /// <summary>Triangles in the world at once that fit in the room made up front (cars and their margins).</summary>
    public const int LiveRoom = 1024;

    readonly List<int> live = new(LiveRoom);
    /// <summary>The shape each live triangle is in the world as, in the order of <see cref="live"/>.</summary>
    readonly List<TriangleShape> liveShapes = new(LiveRoom);
    // The cells each body covered at the last step, and at this one (room for a few bodies).
    List<Cells> covered = new(8), coveredNow = new(8);
    /// <summary>No live triangle can run out before this step.</summary>
    int nextExpiry = int.MaxValue;
    readonly int cellColumns, cellRows;
    readonly float cellWidth, cellDepth, lowest, highest;
    int step = StepsKept + 1;

    TerrainTriangles(JBody body, TerrainMesh mesh, TerrainData data)
    {
        this.body = body;
        this.mesh = mesh;
        cellColumns = data.Columns - 1;
        cellRows = data.Rows - 1;
        cellWidth = data.CellWidth;
        cellDepth = data.CellDepth;
        shapes = new TerrainShapes(mesh.Mesh, data.TriangleCount, LiveRoom);
        (lowest, highest) = mesh.Span();
    }

    /// <summary>The ground of a terrain on its standing body, or null when its grid did not become one triangle per half cell.</summary>
    public static TerrainTriangles? Create(JBody body, TerrainData data)
    {
        var mesh = data.TakeTriangleMesh();
        if (mesh.Whole && mesh.Mesh.Indices.Length != data.TriangleCount) return null;
        return new TerrainTriangles(body, mesh, data);
    }

    /// <summary>The grid's corner: the terrain stands still, but game code may move it.</summary>
    Vector3 Origin => body.Position.ToVector3();

    public int LiveCount => live.Count;
    public int TriangleCount => shapes.Count;

    /// <summary>
    /// Before a step: the cells near every body in, the ones left behind out. A body that covers
    /// the same cells as at the last step is not gone over again: its cells count as needed as long
    /// as it covers them, and they are stamped with the last step they were covered when it leaves.
    /// </summary>
    public void Update(List<RigidBody> bodies, float dt)
    {
        step++;
        coveredNow.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i].body;
            if (b == null || b.MotionType == MotionType.Static || b.Shapes.Count == 0) continue;
            if (!CellsAround(b, dt, out var cells)) continue;
            coveredNow.Add(cells);
            int before = IndexOf(covered, b);
            if (before >= 0)
            {
                if (covered[before].SameCells(cells)) continue;
                Stamp(covered[before], step - 1);
            }
            for (int r = cells.R0; r <= cells.R1; r++)
                for (int c = cells.C0; c <= cells.C1; c++)
                {
                    int first = (r * cellColumns + c) * 2;
                    Need(first);
                    Need(first + 1);
                }
            nextExpiry = Math.Min(nextExpiry, step + StepsKept + 1);
        }
        // Bodies that cover no cells now left theirs at the last step.
        for (int i = 0; i < covered.Count; i++)
            if (IndexOf(coveredNow, covered[i].Body) < 0) Stamp(covered[i], step - 1);
        (covered, coveredNow) = (coveredNow, covered);
        if (step < nextExpiry) return;

        int next = int.MaxValue;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            int t = live[i];
            var lastNeeded = mesh.LastNeeded;
            int at = mesh.IndexOf(t);
            if (step - lastNeeded[at] > StepsKept)
            {
                if (IsCovered(t)) lastNeeded[at] = step;
                else
                {
                    var shape = liveShapes[i];
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                    shapes.Return(shape);
                    var liveAt = mesh.LiveAt;
                    int last = live[^1];
                    live[i] = last;
                    liveShapes[i] = liveShapes[^1];
                    liveAt[mesh.IndexOf(last)] = i;
                    live.RemoveAt(live.Count - 1);
                    liveShapes.RemoveAt(liveShapes.Count - 1);
                    liveAt[at] = -1;
                    // The cell's other triangle goes in the same pass: the cell leaves with the second.
                    if (!mesh.IsLive(t ^ 1)) mesh.Leave(t >> 1);
                    continue;
                }
            }
            next = Math.Min(next, lastNeeded[at] + StepsKept + 1);
        }
        nextExpiry = next;
    }

    /// <summary>The cells a body's box (with the margin and a step of travel) lies over, if it is not far above the ground.</summary>
    bool CellsAround(JBody b, float dt, out Cells cells)
    {
        cells = default;
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        var shapesOfBody = b.Shapes;
        for (int s = 0; s < shapesOfBody.Count; s++)
        {
            shapesOfBody[s].CalculateBoundingBox(b.Orientation, b.Position, out var box);
            min = JVector.Min(min, box.Min);
            max = JVector.Max(max, box.Max);
        }
        var origin = Origin;
        float reach = Margin + b.Velocity.Length() * dt * 2f;
        if (min.Y - reach > origin.Y + highest) return false;
        cells = new Cells(b,
            Math.Max((int)MathF.Floor((min.X - reach - origin.X) / cellWidth), 0),
            Math.Min((int)MathF.Floor((max.X + reach - origin.X) / cellWidth), cellColumns - 1),
            Math.Max((int)MathF.Floor((min.Z - reach - origin.Z) / cellDepth), 0),
            Math.Min((int)MathF.Floor((max.Z + reach - origin.Z) / cellDepth), cellRows - 1));
        return cells.C0 <= cells.C1 && cells.R0 <= cells.R1;
    }

    void Need(int t)
    {
        if (mesh.IsLive(t))
        {
            mesh.LastNeeded[mesh.IndexOf(t)] = step;
            return;
        }
        // A cell's triangles come in together, the first one first.
        if (!mesh.IsLive(t ^ 1)) mesh.Enter(t >> 1);
        int at = mesh.IndexOf(t);
        mesh.LastNeeded[at] = step;
        mesh.LiveAt[at] = live.Count;
        live.Add(t);
        var shape = shapes.Lend(t, at);
        liveShapes.Add(shape);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>The cells were needed up to <paramref name="at"/>.</summary>
    void Stamp(in Cells cells, int at)
    {
        for (int r = cells.R0; r <= cells.R1; r++)
            for (int c = cells.C0; c <= cells.C1; c++)
            {
                // Every cell a body covered is in the world.
                int first = mesh.IndexOf((r * cellColumns + c) * 2);
                var lastNeeded = mesh.LastNeeded;
                lastNeeded[first] = Math.Max(lastNeeded[first], at);
                lastNeeded[first + 1] = Math.Max(lastNeeded[first + 1], at);
            }
        nextExpiry = Math.Min(nextExpiry, at + StepsKept + 1);
    }

    bool IsCovered(int t)
    {
        int cell = t / 2, r = cell / cellColumns, c = cell - r * cellColumns;
        for (int i = 0; i < covered.Count; i++)
            if (covered[i].Contains(c, r)) return true;
        return false;
    }

    static int IndexOf(List<Cells> list, JBody b)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Body == b) return i;
        return -1;
    }

    /// <summary>Whether the two triangles of the cell under a world point are in the physics world now.</summary>
    internal bool IsLiveUnder(Vector3 worldPoint)
    {
        var o = worldPoint - Origin;
        int c = (int)MathF.Floor(o.X / cellWidth), r = (int)MathF.Floor(o.Z / cellDepth);
        if ((uint)c >= (uint)cellColumns || (uint)r >= (uint)cellRows) return false;
        int first = (r * cellColumns + c) * 2;
        return mesh.IsLive(first) && mesh.IsLive(first + 1);
    }

    /// <summary>The columns and rows of cells one body lies over.</summary>
    readonly struct Cells(JBody body, int c0, int c1, int r0, int r1)
    {
        public readonly JBody Body = body;
        public readonly int C0 = c0, C1 = c1, R0 = r0, R1 = r1;

        public bool SameCells(in Cells o) => C0 == o.C0 && C1 == o.C1 && R0 == o.R0 && R1 == o.R1;

        public bool Contains(int c, int r) => c >= C0 && c <= C1 && r >= R0 && r <= R1;
    }

    /// <summary>
    /// The nearest ground along a ray within <paramref name="maxDistance"/>, met from above only
    /// (the side the triangles face), by walking the cells the ray crosses.
    /// </summary>
    public bool Raycast(Vector3 worldOrigin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = worldOrigin - Origin;
        // Only the slab between the lowest and highest ground can hold a hit.
        float start = 0f, end = maxDistance;
        if (!Clip(o.Y, direction.Y, lowest, highest, ref start, ref end)) return false;
        if (!Clip(o.X, direction.X, 0f, cellColumns * cellWidth, ref start, ref end)) return false;
        if (!Clip(o.Z, direction.Z, 0f, cellRows * cellDepth, ref start, ref end)) return false;
        var p = o + direction * start;
        int c = Math.Clamp((int)(p.X / cellWidth), 0, cellColumns - 1);
        int r = Math.Clamp((int)(p.Z / cellDepth), 0, cellRows - 1);
        int stepC = direction.X > 0f ? 1 : direction.X < 0f ? -1 : 0;
        int stepR = direction.Z > 0f ? 1 : direction.Z < 0f ? -1 : 0;
        // Distance along the ray to the next column and row line, and between lines.
        float nextC = stepC == 0 ? float.PositiveInfinity : ((c + (stepC > 0 ? 1 : 0)) * cellWidth - o.X) / direction.X;
        float nextR = stepR == 0 ? float.PositiveInfinity : ((r + (stepR > 0 ? 1 : 0)) * cellDepth - o.Z) / direction.Z;
        float deltaC = stepC == 0 ? float.PositiveInfinity : cellWidth / MathF.Abs(direction.X);
        float deltaR = stepR == 0 ? float.PositiveInfinity : cellDepth / MathF.Abs(direction.Z);
        while (true)
        {
            int first = (r * cellColumns + c) * 2;
            bool hitA = HitTriangle(first, o, direction, end, out float da, out var na);
            bool hitB = HitTriangle(first + 1, o, direction, end, out float db, out var nb);
            if (hitA || hitB)
            {
                bool a = hitA && (!hitB || da <= db);
                distance = a ? da : db;
                normal = a ? na : nb;
                return true;
            }
            float leave = MathF.Min(nextC, nextR);
            if (leave > end) return false;
            if (nextC < nextR)
            {
                c += stepC;
                nextC += deltaC;
            }
            else
            {
                r += stepR;
                nextR += deltaR;
            }
            if ((uint)c >= (uint)cellColumns || (uint)r >= (uint)cellRows) return false;
        }
    }

    static bool Clip(float o, float d, float low, float high, ref float start, ref float end)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= low - 1e-4f && o <= high + 1e-4f;
        float t0 = (low - o) / d, t1 = (high - o) / d;
        if (t0 > t1) (t0, t1) = (t1, t0);
        start = MathF.Max(start, t0 - 1e-4f);
        end = MathF.Min(end, t1 + 1e-4f);
        return start <= end;
    }

    bool HitTriangle(int t, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // The grid's triangles of a cell, as the mesh would hold them: (00, 01, 11) and (00, 11, 10).
        int cell = t >> 1, row = cell / cellColumns, column = cell - row * cellColumns;
        bool first = (t & 1) == 0;
        var a = mesh.Corner(column, row).ToVector3();
        var b = (first ? mesh.Corner(column, row + 1) : mesh.Corner(column + 1, row + 1)).ToVector3();
        var c = (first ? mesh.Corner(column + 1, row + 1) : mesh.Corner(column + 1, row)).ToVector3();
        var ab = b - a;
        var ac = c - a;
        var n = Vector3.Cross(ab, ac);
        float facing = Vector3.Dot(n, d);
        if (facing >= 0f) return false;
        var p = Vector3.Cross(d, ac);
        float det = Vector3.Dot(ab, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, ab);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float at = Vector3.Dot(ac, q) * inv;
        if (at <= 0f || at > maxDistance) return false;
        distance = at;
        normal = Vector3.Normalize(n);
        return true;
    }
}
