using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// A shape on the GPU: one or more 16-bit indexed pieces, each with a sphere round it in the
/// game's space of the object, so pieces out of sight are not drawn.
/// </summary>
sealed class GpuMesh(Mesh[] parts, BoundingSphere[] bounds, bool offsetCylinder)
{
    public readonly Mesh[] Parts = parts;
    public readonly BoundingSphere[] Bounds = bounds;
    /// <summary>raylib's cylinder stands on its base; the game's is centred.</summary>
    public readonly bool OffsetCylinder = offsetCylinder;
    public long LastUsed;
}

/// <summary>The GPU meshes: the built-in shapes made once, and generated meshes uploaded on first sight.</summary>
sealed class MeshLibrary : IDisposable
{
    /// <summary>A generated mesh nobody drew for this many frames is freed.</summary>
    const int FramesBeforeRelease = 600;

    readonly GpuMesh box, cylinder, sphere, plane, capsule;
    readonly Dictionary<MeshData, GpuMesh> generated = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshData> stale = [];
    long frame;

    public MeshLibrary()
    {
        // The built-in shapes are one unit across, centred on their object.
        float cornerOfUnitCube = MathF.Sqrt(3f) * 0.5f;
        box = Single(Raylib.GenMeshCube(1f, 1f, 1f), cornerOfUnitCube);
        cylinder = new GpuMesh([Raylib.GenMeshCylinder(0.5f, 1f, 24)], [new BoundingSphere(Vector3.Zero, cornerOfUnitCube)], true);
        sphere = Single(Raylib.GenMeshSphere(0.5f, 16, 24), 0.5f);
        plane = Single(Raylib.GenMeshPlane(1f, 1f, 1, 1), cornerOfUnitCube);
        capsule = Upload(CapsuleShape.Build(0.5f, 2f, 24, 8));
    }

    static GpuMesh Single(Mesh mesh, float radius) => new([mesh], [new BoundingSphere(Vector3.Zero, radius)], false);

    /// <summary>The raylib cylinder's placement under the game's centred one.</summary>
    static readonly Matrix4x4 CylinderOffset = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    /// <summary>The mesh for a renderer.</summary>
    public GpuMesh? Get(MeshKind kind, MeshData? data)
    {
        switch (kind)
        {
            case MeshKind.Box: return box;
            case MeshKind.Cylinder: return cylinder;
            case MeshKind.Sphere: return sphere;
            case MeshKind.Plane: return plane;
            case MeshKind.Capsule: return capsule;
            case MeshKind.Custom when data != null:
                if (!generated.TryGetValue(data, out var up))
                {
                    up = Upload(data);
                    generated[data] = up;
                }
                up.LastUsed = frame;
                return up;
            default:
                return null;
        }
    }

    public static Matrix4x4 Placement(in Matrix4x4 localToWorld, bool offsetCylinder) =>
        offsetCylinder ? CylinderOffset * localToWorld : localToWorld;

    /// <summary>Generated meshes freed by the last <see cref="EndFrame"/>.</summary>
    public List<MeshData> Released => stale;

    /// <summary>Once a frame: frees generated meshes that left the scene.</summary>
    public void EndFrame()
    {
        frame++;
        stale.Clear();
        if (frame % 120 != 0 || generated.Count == 0) return;
        foreach (var pair in generated)
            if (frame - pair.Value.LastUsed > FramesBeforeRelease) stale.Add(pair.Key);
        foreach (var data in stale)
        {
            Unload(generated[data]);
            generated.Remove(data);
        }
    }

    static GpuMesh Upload(MeshData data)
    {
        var pieces = MeshChunks.Split(data);
        var parts = new Mesh[pieces.Length];
        var bounds = new BoundingSphere[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            parts[i] = UploadPiece(pieces[i]);
            bounds[i] = BoundingSphere.Around(pieces[i].Positions);
        }
        return new GpuMesh(parts, bounds, false);
    }

    static unsafe Mesh UploadPiece(MeshData data)
    {
        int vertexCount = data.VertexCount;
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = data.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(data.Triangles.Length * sizeof(ushort))),
        };
        RaylibSpace.CopyVertices(data.Positions, data.Normals, mesh.Vertices, mesh.Normals);
        for (int i = 0; i < vertexCount; i++)
        {
            mesh.TexCoords[i * 2] = data.Uvs[i].X;
            mesh.TexCoords[i * 2 + 1] = data.Uvs[i].Y;
        }
        for (int i = 0; i < data.Triangles.Length; i++) mesh.Indices[i] = (ushort)RaylibSpace.TriangleCorner(data.Triangles, i);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static void Unload(GpuMesh mesh)
    {
        foreach (var part in mesh.Parts) Raylib.UnloadMesh(part);
    }

    public void Dispose()
    {
        Unload(box);
        Unload(cylinder);
        Unload(sphere);
        Unload(plane);
        Unload(capsule);
        foreach (var pair in generated) Unload(pair.Value);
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
