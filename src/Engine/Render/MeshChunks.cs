using System.Numerics;

namespace Kerbside.Engine.Render;

/// <summary>
/// A big mesh cut into pieces the GPU can index with 16 bits and the renderer can cull one by
/// one: triangles go to the cell of a square grid (over x and z) their middle falls in, and a
/// cell that still has too many corners is cut again along its triangle list. Every triangle
/// lands in exactly one piece, winding kept.
/// </summary>
public static class MeshChunks
{
    /// <summary>Most corners one 16-bit indexed piece can have.</summary>
    public const int MaxVertices = ushort.MaxValue;
    /// <summary>Meshes up to this many triangles stay whole when they fit the index.</summary>
    public const int TrianglesPerChunk = 8192;

    /// <summary>The pieces of a mesh; a small mesh comes back as itself.</summary>
    public static MeshData[] Split(MeshData mesh, int maxVertices = MaxVertices, int trianglesPerChunk = TrianglesPerChunk)
    {
        maxVertices = Math.Max(maxVertices, 3);
        trianglesPerChunk = Math.Max(trianglesPerChunk, 1);
        if (mesh.VertexCount <= maxVertices && mesh.TriangleCount <= trianglesPerChunk * 2) return [mesh];
        var positions = mesh.Positions;
        var triangles = mesh.Triangles;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt((float)mesh.TriangleCount / trianglesPerChunk)));
        var extent = Vector2.Max(max - min, new Vector2(1e-6f));
        var cellTriangles = new List<int>[side * side];
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var middle = (positions[triangles[t * 3]] + positions[triangles[t * 3 + 1]] + positions[triangles[t * 3 + 2]]) / 3f;
            int cx = Math.Clamp((int)((middle.X - min.X) / extent.X * side), 0, side - 1);
            int cz = Math.Clamp((int)((middle.Z - min.Y) / extent.Y * side), 0, side - 1);
            (cellTriangles[cz * side + cx] ??= []).Add(t);
        }
        var pieces = new List<MeshData>();
        var remap = new int[positions.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        foreach (var cell in cellTriangles)
        {
            if (cell == null) continue;
            int start = 0;
            while (start < cell.Count) start = TakePiece(mesh, cell, start, maxVertices, remap, used, pieces);
        }
        return pieces.ToArray();
    }

    /// <summary>Takes triangles from <paramref name="start"/> while their corners fit; returns where it stopped.</summary>
    static int TakePiece(MeshData mesh, List<int> cell, int start, int maxVertices, int[] remap, List<int> used, List<MeshData> pieces)
    {
        var source = mesh.Triangles;
        var indices = new List<int>();
        int i = start;
        for (; i < cell.Count; i++)
        {
            int t = cell[i];
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (remap[source[t * 3 + k]] < 0) fresh++;
            if (used.Count + fresh > maxVertices) break;
            for (int k = 0; k < 3; k++)
            {
                int v = source[t * 3 + k];
                if (remap[v] < 0)
                {
                    remap[v] = used.Count;
                    used.Add(v);
                }
                indices.Add(remap[v]);
            }
        }
        var positions = new Vector3[used.Count];
        var normals = new Vector3[used.Count];
        var uvs = new Vector2[used.Count];
        for (int n = 0; n < used.Count; n++)
        {
            int v = used[n];
            positions[n] = mesh.Positions[v];
            normals[n] = mesh.Normals[v];
            uvs[n] = mesh.Uvs[v];
            remap[v] = -1;
        }
        used.Clear();
        pieces.Add(new MeshData(positions, normals, uvs, indices.ToArray()));
        return i;
    }
}
