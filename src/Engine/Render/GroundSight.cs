namespace Kerbside.Engine.Render;

/// <summary>
/// The patches of a ground in sight this frame, nearest first, each at its level, and which
/// parts of their triangle lists to draw. Two neighbours at one level meet edge to edge, so a
/// skirt is drawn only under an edge whose neighbour is at another level: the skirts that fill
/// no gap are most of a far patch's triangles. A neighbour out of sight needs none either: the
/// edge they share is as far out of sight as it is. Made once per ground; a frame allocates nothing.
/// </summary>
public sealed class GroundSight
{
    /// <summary>Runs one patch can need: its surface and a skirt under each of four edges.</summary>
    public const int MostRuns = 5;

    readonly GroundMesh ground;
    /// <summary>Each patch's level this frame, -1 for one not drawn.</summary>
    readonly int[] levels;
    readonly int[] patches;
    readonly float[] distances;
    /// <summary>Per patch and level, where its surface and each skirt end (<see cref="GroundMesh.PartEnds"/>).</summary>
    readonly int[] partEnds;

    public GroundSight(GroundMesh ground)
    {
        this.ground = ground;
        int count = ground.PatchCount;
        levels = new int[count];
        Array.Fill(levels, -1);
        patches = new int[count];
        distances = new float[count];
        partEnds = new int[count * GroundMesh.Levels * MostRuns];
        for (int patch = 0; patch < count; patch++)
            for (int level = 0; level < GroundMesh.Levels; level++)
                ground.PartEnds(patch, level, partEnds.AsSpan((patch * GroundMesh.Levels + level) * MostRuns, MostRuns));
    }

    public GroundMesh Ground => ground;

    /// <summary>Patches in sight this frame.</summary>
    public int Count { get; private set; }

    /// <summary>The i-th nearest patch in sight, and its level.</summary>
    public int Patch(int i) => patches[i];
    public int Level(int i) => levels[patches[i]];

    /// <summary>Starts a frame: nothing in sight.</summary>
    public void Clear()
    {
        for (int i = 0; i < Count; i++) levels[patches[i]] = -1;
        Count = 0;
    }

    /// <summary>A patch in sight, <paramref name="distance"/> metres away, drawn at <paramref name="level"/>.</summary>
    public void Add(int patch, int level, float distance)
    {
        if ((uint)patch >= (uint)levels.Length || levels[patch] >= 0) return;
        levels[patch] = Math.Clamp(level, 0, GroundMesh.Levels - 1);
        // Nearest first, so near hills hide far ground before it is shaded.
        int k = Count++;
        while (k > 0 && distances[k - 1] > distance)
        {
            patches[k] = patches[k - 1];
            distances[k] = distances[k - 1];
            k--;
        }
        patches[k] = patch;
        distances[k] = distance;
    }

    /// <summary>
    /// The runs of the i-th patch's level's triangle list to draw, as first index and index count:
    /// its surface and the skirts its neighbours need, runs that touch joined. Returns how many
    /// (at most <see cref="MostRuns"/>).
    /// </summary>
    public int Runs(int i, Span<int> starts, Span<int> counts)
    {
        int patch = patches[i], level = levels[patch];
        var ends = partEnds.AsSpan((patch * GroundMesh.Levels + level) * MostRuns, MostRuns);
        int n = 0, start = 0, end = ends[0];
        for (int edge = 0; edge < 4; edge++)
        {
            int from = ends[edge], to = ends[edge + 1];
            if (to == from) continue;
            int next = ground.Neighbour(patch, edge);
            if (next < 0 || levels[next] < 0 || levels[next] == level) continue;
            if (from != end)
            {
                starts[n] = start;
                counts[n++] = end - start;
                start = from;
            }
            end = to;
        }
        starts[n] = start;
        counts[n++] = end - start;
        return n;
    }
}
