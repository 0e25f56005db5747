using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>The GPU meshes: the built-in shapes made once, and generated meshes uploaded on first sight.</summary>
sealed class MeshLibrary : IDisposable
{
    /// <summary>A generated mesh nobody drew for this many frames is freed.</summary>
    const int FramesBeforeRelease = 600;

    readonly Mesh box, cylinder, sphere, plane, capsule;
    readonly Dictionary<MeshData, Uploaded> generated = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshData> stale = [];
    long frame;

    sealed class Uploaded(Mesh mesh)
    {
        public Mesh Mesh = mesh;
        public long LastUsed;
    }

    public MeshLibrary()
    {
        box = Raylib.GenMeshCube(1f, 1f, 1f);
        cylinder = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        sphere = Raylib.GenMeshSphere(0.5f, 16, 24);
        plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        capsule = Upload(CapsuleShape.Build(0.5f, 2f, 24, 8));
    }

    /// <summary>raylib's cylinder stands on its base; the game's is centred.</summary>
    static readonly Matrix4x4 CylinderOffset = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    /// <summary>The mesh for a renderer, and the offset that puts the shape where the game expects it.</summary>
    public bool TryGet(MeshKind kind, MeshData? data, out Mesh mesh, out bool offsetCylinder)
    {
        offsetCylinder = false;
        switch (kind)
        {
            case MeshKind.Box: mesh = box; return true;
            case MeshKind.Cylinder: mesh = cylinder; offsetCylinder = true; return true;
            case MeshKind.Sphere: mesh = sphere; return true;
            case MeshKind.Plane: mesh = plane; return true;
            case MeshKind.Capsule: mesh = capsule; return true;
            case MeshKind.Custom when data != null:
                if (!generated.TryGetValue(data, out var up))
                {
                    up = new Uploaded(Upload(data));
                    generated[data] = up;
                }
                up.LastUsed = frame;
                mesh = up.Mesh;
                return true;
            default:
                mesh = default;
                return false;
        }
    }

    public static Matrix4x4 Placement(in Matrix4x4 localToWorld, bool offsetCylinder) =>
        offsetCylinder ? CylinderOffset * localToWorld : localToWorld;

    /// <summary>Once a frame: frees generated meshes that left the scene.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0 || generated.Count == 0) return;
        foreach (var pair in generated)
            if (frame - pair.Value.LastUsed > FramesBeforeRelease) stale.Add(pair.Key);
        foreach (var data in stale)
        {
            Raylib.UnloadMesh(generated[data].Mesh);
            generated.Remove(data);
        }
        stale.Clear();
    }

    static unsafe Mesh Upload(MeshData data)
    {
        // raylib indexes with 16 bits; a bigger mesh goes up as a plain triangle list.
        bool indexed = data.VertexCount <= ushort.MaxValue;
        int vertexCount = indexed ? data.VertexCount : data.Triangles.Length;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
        };
        if (indexed)
        {
            RaylibSpace.CopyVertices(data.Positions, data.Normals, mesh.Vertices, mesh.Normals);
            for (int i = 0; i < data.VertexCount; i++)
            {
                mesh.TexCoords[i * 2] = data.Uvs[i].X;
                mesh.TexCoords[i * 2 + 1] = data.Uvs[i].Y;
            }
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Triangles.Length * sizeof(ushort)));
            for (int i = 0; i < data.Triangles.Length; i++) mesh.Indices[i] = (ushort)RaylibSpace.TriangleCorner(data.Triangles, i);
        }
        else
        {
            var positions = new Vector3[vertexCount];
            var normals = new Vector3[vertexCount];
            for (int i = 0; i < vertexCount; i++)
            {
                int v = RaylibSpace.TriangleCorner(data.Triangles, i);
                positions[i] = data.Positions[v];
                normals[i] = data.Normals[v];
                mesh.TexCoords[i * 2] = data.Uvs[v].X;
                mesh.TexCoords[i * 2 + 1] = data.Uvs[v].Y;
            }
            RaylibSpace.CopyVertices(positions, normals, mesh.Vertices, mesh.Normals);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(box);
        Raylib.UnloadMesh(cylinder);
        Raylib.UnloadMesh(sphere);
        Raylib.UnloadMesh(plane);
        Raylib.UnloadMesh(capsule);
        foreach (var pair in generated) Raylib.UnloadMesh(pair.Value.Mesh);
        generated.Clear();
    }
}

/// <summary>A capsule standing along y, made in the game's space (raylib has no capsule mesh).</summary>
static class CapsuleShape
{
    public static MeshData Build(float radius, float height, int slices, int capRings)
    {
        // The profile from the bottom pole to the top pole: (height, distance from the axis, normal).
        float half = MathF.Max(height * 0.5f - radius, 0f);
        int ringCount = capRings * 2 + 2;
        var profileY = new float[ringCount];
        var profileR = new float[ringCount];
        var profileNy = new float[ringCount];
        var profileNr = new float[ringCount];
        int k = 0;
        for (int i = 0; i <= capRings; i++, k++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * i / capRings;
            profileY[k] = -half + radius * MathF.Sin(a);
            profileR[k] = radius * MathF.Cos(a);
            profileNy[k] = MathF.Sin(a);
            profileNr[k] = MathF.Cos(a);
        }
        for (int i = 0; i <= capRings; i++, k++)
        {
            float a = MathF.PI / 2f * i / capRings;
            profileY[k] = half + radius * MathF.Sin(a);
            profileR[k] = radius * MathF.Cos(a);
            profileNy[k] = MathF.Sin(a);
            profileNr[k] = MathF.Cos(a);
        }
        int columns = slices + 1;
        var positions = new Vector3[ringCount * columns];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (int r = 0; r < ringCount; r++)
            for (int s = 0; s < columns; s++)
            {
                float t = 2f * MathF.PI * s / slices;
                float c = MathF.Cos(t), sn = MathF.Sin(t);
                int i = r * columns + s;
                positions[i] = new Vector3(profileR[r] * c, profileY[r], profileR[r] * sn);
                normals[i] = Vector3.Normalize(new Vector3(profileNr[r] * c, profileNy[r], profileNr[r] * sn) + new Vector3(0, 1e-6f, 0));
                uvs[i] = new Vector2((float)s / slices, 1f - (profileY[r] + height * 0.5f) / height);
            }
        var triangles = new List<int>((ringCount - 1) * slices * 6);
        for (int r = 0; r < ringCount - 1; r++)
            for (int s = 0; s < slices; s++)
            {
                int ll = r * columns + s, lr = ll + 1, ul = ll + columns, ur = ul + 1;
                // Angle grows toward the viewer's right seen from outside: up, across, down is clockwise.
                triangles.Add(ll); triangles.Add(ul); triangles.Add(ur);
                triangles.Add(ll); triangles.Add(ur); triangles.Add(lr);
            }
        return new MeshData(positions, normals, uvs, triangles.ToArray());
    }
}
