using System.Numerics;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// A ground's patches on the GPU, every level of every patch, uploaded when the ground is first
/// seen: a patch changing level as the car drives costs the frame nothing. All the corners go up
/// in one buffer, each patch's once for all its levels (a coarser level's corners are the first
/// of a finer one's), and all the triangle lists in one more, patches of one layout sharing
/// theirs: a patch's level is a run of that list read from the patch's first corner on, so every
/// patch in sight draws in one call (<see cref="GroundCalls"/>).
/// </summary>
sealed class GpuGround
{
    // Where raylib's shaders take a corner's position, texture place and normal.
    const uint PositionSlot = 0, TexCoordSlot = 1, NormalSlot = 2;
    /// <summary>GL's unsigned 16-bit integer, which a shader reads as the same whole number.</summary>
    const int UnsignedShort = 0x1403;

    uint corners, triangles;
    /// <summary>Per patch and level: where its layout's list starts among all the indices, and its corners.</summary>
    readonly int[] listStarts, vertexCounts;
    readonly int[] firstCorners;
    /// <summary>
    /// A corner's texture place is its grid column and row: two 16-bit whole numbers where the grid
    /// is no wider than that (4 bytes a corner less, read as the very same numbers), else two floats.
    /// </summary>
    readonly bool wholePlaces;
    /// <summary>Position, texture place, normal.</summary>
    readonly int cornerBytes;

    public unsafe GpuGround(GroundMesh ground)
    {
        int patchCount = ground.PatchCount;
        listStarts = new int[patchCount * GroundMesh.Levels];
        vertexCounts = new int[patchCount * GroundMesh.Levels];
        firstCorners = new int[patchCount];
        ground.LargestSize(out int most, out int mostIndices);
        var positions = new Vector3[most];
        var normals = new Vector3[most];
        var uvs = new Vector2[most];
        var written = new int[mostIndices];
        int total = 0;
        for (int patch = 0; patch < patchCount; patch++)
        {
            firstCorners[patch] = total;
            ground.Size(patch, 0, out int count, out _);
            total += count;
        }
        // Each layout's lists once, one after the other.
        var shared = new Dictionary<(int Layout, int Level), int>();
        int indexTotal = 0;
        for (int patch = 0; patch < patchCount; patch++)
            for (int level = 0; level < GroundMesh.Levels; level++)
            {
                ground.Size(patch, level, out vertexCounts[patch * GroundMesh.Levels + level], out int indexCount);
                var key = (ground.LayoutOf(patch), level);
                if (!shared.TryGetValue(key, out int start))
                {
                    shared[key] = start = indexTotal;
                    indexTotal += indexCount;
                }
                listStarts[patch * GroundMesh.Levels + level] = start;
            }
        wholePlaces = ground.Columns <= ushort.MaxValue + 1 && ground.Rows <= ushort.MaxValue + 1;
        cornerBytes = 6 * sizeof(float) + (wholePlaces ? 2 * sizeof(ushort) : 2 * sizeof(float));
        // A patch at a time through one small buffer: no second copy of the whole field is ever made.
        var vertexData = (byte*)Raylib.MemAlloc((uint)(most * cornerBytes));
        var indexData = (ushort*)Raylib.MemAlloc((uint)(Math.Max(indexTotal, 1) * sizeof(ushort)));
        try
        {
            corners = Rlgl.LoadVertexBuffer(null, total * cornerBytes, false);
            for (int patch = 0; patch < patchCount; patch++)
            {
                ground.Size(patch, 0, out int count, out _);
                ground.WriteCorners(patch, 0, positions, normals, uvs);
                var into = vertexData;
                for (int i = 0; i < count; i++, into += cornerBytes)
                {
                    var p = RaylibSpace.Point(positions[i]);
                    var n = RaylibSpace.Direction(normals[i]);
                    var position = (float*)into;
                    position[0] = p.X; position[1] = p.Y; position[2] = p.Z;
                    float* normal;
                    if (wholePlaces)
                    {
                        var place = (ushort*)(into + 3 * sizeof(float));
                        place[0] = (ushort)uvs[i].X; place[1] = (ushort)uvs[i].Y;
                        normal = (float*)(place + 2);
                    }
                    else
                    {
                        var place = (float*)(into + 3 * sizeof(float));
                        place[0] = uvs[i].X; place[1] = uvs[i].Y;
                        normal = place + 2;
                    }
                    normal[0] = n.X; normal[1] = n.Y; normal[2] = n.Z;
                }
                Rlgl.UpdateVertexBuffer(corners, vertexData, count * cornerBytes, firstCorners[patch] * cornerBytes);
            }
            var done = new HashSet<(int, int)>();
            for (int patch = 0; patch < patchCount; patch++)
                for (int level = 0; level < GroundMesh.Levels; level++)
                {
                    if (!done.Add((ground.LayoutOf(patch), level))) continue;
                    ground.Size(patch, level, out _, out int indexCount);
                    ground.WriteTriangles(patch, level, written);
                    var list = written.AsSpan(0, indexCount);
                    var into = indexData + listStarts[patch * GroundMesh.Levels + level];
                    for (int i = 0; i < indexCount; i++) into[i] = (ushort)RaylibSpace.TriangleCorner(list, i);
                }
            // Made while no vertex array is bound: binding it would tie it to that one.
            Rlgl.DisableVertexArray();
            triangles = Rlgl.LoadVertexBufferElement(indexData, indexTotal * sizeof(ushort), false);
        }
        finally
        {
            Raylib.MemFree(vertexData);
            Raylib.MemFree(indexData);
        }
    }

    public long LastUsed;

    /// <summary>Where a patch's level's triangle list starts among all the indices, in indices.</summary>
    public int ListStart(int patch, int level) => listStarts[patch * GroundMesh.Levels + level];

    /// <summary>The patch's first corner in the shared buffer: its lists count from there.</summary>
    public int FirstCorner(int patch) => firstCorners[patch];

    public int VertexCount(int patch, int level) => vertexCounts[patch * GroundMesh.Levels + level];

    /// <summary>Points the bound vertex array's position, texture place and normal at the corners, and its indices at the lists.</summary>
    public void PointCorners()
    {
        Rlgl.EnableVertexBuffer(corners);
        int stride = cornerBytes, placeBytes = stride - 6 * sizeof(float);
        Rlgl.SetVertexAttribute(PositionSlot, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(PositionSlot);
        Rlgl.SetVertexAttribute(TexCoordSlot, 2, wholePlaces ? UnsignedShort : Rlgl.FLOAT, false, stride, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(TexCoordSlot);
        Rlgl.SetVertexAttribute(NormalSlot, 3, Rlgl.FLOAT, false, stride, 3 * sizeof(float) + placeBytes);
        Rlgl.EnableVertexAttribute(NormalSlot);
        Rlgl.EnableVertexBufferElement(triangles);
    }

    public void Unload()
    {
        if (triangles != 0) Rlgl.UnloadVertexBuffer(triangles);
        if (corners != 0) Rlgl.UnloadVertexBuffer(corners);
        corners = triangles = 0;
    }
}
