using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// A shape on the GPU: one or more 16-bit indexed pieces, each with a sphere round it in the
/// game's space of the object, so pieces out of sight are not drawn.
/// </summary>
sealed class GpuMesh(Mesh[] parts, BoundingSphere[] bounds, MeshRun[]? runs = null)
{
    public readonly Mesh[] Parts = parts;
    public readonly BoundingSphere[] Bounds = bounds;
    /// <summary>A long one-piece mesh (a street on the hills) cut along its triangle list, so only the stretch in sight is drawn.</summary>
    public readonly MeshRun[]? Runs = runs;
    public long LastUsed;
    /// <summary>A round shape's plainer self, drawn instead when it covers fewer than <see cref="FarBelowPixels"/> of radius on screen; it may have a plainer self in turn.</summary>
    public GpuMesh? Far;
    public float FarBelowPixels;

    /// <summary>How many details the shape comes in: itself and each plainer self.</summary>
    public int Details
    {
        get
        {
            int n = 1;
            for (var m = Far; m != null; m = m.Far) n++;
            return n;
        }
    }
}

/// <summary>The GPU meshes: the built-in shapes made once, and generated meshes uploaded on first sight.</summary>
sealed class MeshLibrary : IDisposable
{
    /// <summary>A generated mesh nobody drew for this many frames is freed.</summary>
    const int FramesBeforeRelease = 600;

    readonly GpuMesh box, cylinder, sphere, plane, capsule;
    readonly Dictionary<MeshData, GpuMesh> generated = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshData> stale = [];
    readonly Dictionary<GroundMesh, GpuGround> grounds = new(ReferenceEqualityComparer.Instance);
    readonly List<GroundMesh> staleGrounds = [];
    long frame;

    public MeshLibrary()
    {
        // The built-in shapes are one unit across, centred on their object. Round ones are made
        // here, indexed: raylib's come as loose triangles, several times the corners to shade.
        float cornerOfUnitCube = MathF.Sqrt(3f) * 0.5f;
        box = Single(Raylib.GenMeshCube(1f, 1f, 1f), cornerOfUnitCube);
        cylinder = Round(slices => CylinderShape.Build(0.5f, 1f, slices), 24, 16, 12, 8, 6);
        // A capsule as tall as it is wide is a ball.
        sphere = Round(slices => CapsuleShape.Build(0.5f, 1f, slices, RingsFor(slices)), 24, 16, 12, 8, 6);
        plane = Single(Raylib.GenMeshPlane(1f, 1f, 1, 1), cornerOfUnitCube);
        capsule = Round(slices => CapsuleShape.Build(0.5f, 2f, slices, RingsFor(slices)), 24, 16, 12, 8, 6);
    }

    // Far round shapes have fewer sides; each takes over where its outline strays from the true
    // round by at most this many pixels (a circle of n sides strays 1 - cos(pi / n) of its radius).
    // On a small window most lamps, posts and far trees are a few pixels across.
    const float FarOutlinePixels = 0.75f;

    /// <summary>
    /// Rings of each end cap that bend its outline as finely as the sides do (at least two): a
    /// quarter turn in steps as wide as a side's.
    /// </summary>
    internal static int RingsFor(int slices) => Math.Max(2, slices / 4);

    /// <summary>A round shape at each number of sides, the finest first, each plainer one taking over as it shrinks on screen.</summary>
    static GpuMesh Round(Func<int, MeshData> build, params int[] slices)
    {
        var near = Upload(build(slices[0]));
        var finer = near;
        for (int i = 1; i < slices.Length; i++)
        {
            finer.Far = Upload(build(slices[i]));
            finer.FarBelowPixels = FarOutlinePixels / (1f - MathF.Cos(MathF.PI / slices[i]));
            finer = finer.Far;
        }
        return near;
    }

    static GpuMesh Single(Mesh mesh, float radius) => new([mesh], [new BoundingSphere(Vector3.Zero, radius)]);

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
                    up = Upload(data, runs: true);
                    generated[data] = up;
                }
                up.LastUsed = frame;
                return up;
            default:
                return null;
        }
    }

    /// <summary>The GPU side of a ground, its patches uploaded as they come into sight.</summary>
    public GpuGround GetGround(GroundMesh ground)
    {
        if (!grounds.TryGetValue(ground, out var up))
        {
            up = new GpuGround(ground);
            grounds[ground] = up;
        }
        up.LastUsed = frame;
        return up;
    }

    /// <summary>Generated meshes freed by the last <see cref="EndFrame"/>.</summary>
    public List<MeshData> Released => stale;

    /// <summary>Once a frame: frees generated meshes that left the scene.</summary>
    public void EndFrame()
    {
        frame++;
        stale.Clear();
        if (frame % 120 != 0) return;
        foreach (var pair in generated)
            if (frame - pair.Value.LastUsed > FramesBeforeRelease) stale.Add(pair.Key);
        foreach (var data in stale)
        {
            Unload(generated[data]);
            generated.Remove(data);
        }
        foreach (var pair in grounds)
            if (frame - pair.Value.LastUsed > FramesBeforeRelease) staleGrounds.Add(pair.Key);
        foreach (var ground in staleGrounds)
        {
            grounds[ground].Unload();
            grounds.Remove(ground);
        }
        staleGrounds.Clear();
    }

    /// <param name="runs">Whether a long one-piece mesh is cut in runs (a generated one; the round shapes' finest detail is not).</param>
    static GpuMesh Upload(MeshData data, bool runs = false)
    {
        var pieces = MeshChunks.Split(data);
        var parts = new Mesh[pieces.Length];
        var bounds = new BoundingSphere[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            parts[i] = UploadPiece(pieces[i]);
            bounds[i] = BoundingSphere.Around(pieces[i].Positions);
        }
        return new GpuMesh(parts, bounds, runs && pieces.Length == 1 ? MeshRun.Cut(pieces[0]) : null);
    }

    /// <summary>Uploads a piece, 16-bit indexed, and frees raylib's copy of it in main memory: only the GPU's is drawn.</summary>
    public static unsafe Mesh UploadPiece(MeshData data)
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
        Fill(ref mesh, data.Positions, data.Normals, data.Uvs, data.Triangles);
        Raylib.UploadMesh(ref mesh, false);
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.Indices);
        mesh.Vertices = mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.Indices = null;
        return mesh;
    }

    /// <summary>A mesh made in the game's space into raylib's buffers, turned into its space.</summary>
    public static unsafe void Fill(ref Mesh mesh, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles)
    {
        RaylibSpace.CopyVertices(positions, normals, mesh.Vertices, mesh.Normals);
        for (int i = 0; i < uvs.Length; i++)
        {
            mesh.TexCoords[i * 2] = uvs[i].X;
            mesh.TexCoords[i * 2 + 1] = uvs[i].Y;
        }
        for (int i = 0; i < triangles.Length; i++) mesh.Indices[i] = (ushort)RaylibSpace.TriangleCorner(triangles, i);
    }

    static void Unload(GpuMesh mesh)
    {
        foreach (var part in mesh.Parts) Raylib.UnloadMesh(part);
    }

    public void Dispose()
    {
        Unload(box);
        Unload(plane);
        foreach (var round in new[] { cylinder, sphere, capsule })
            for (var m = round; m != null; m = m.Far) Unload(m);
        foreach (var pair in generated) Unload(pair.Value);
        generated.Clear();
        foreach (var pair in grounds) pair.Value.Unload();
        grounds.Clear();
    }
}

/// <summary>A cylinder standing along y, centred, with its two caps, made in the game's space.</summary>
static class CylinderShape
{
    public static MeshData Build(float radius, float height, int slices)
    {
        int columns = slices + 1;
        float half = height * 0.5f;
        // Side: a bottom and a top ring; each cap: a middle and its own ring, facing out.
        var positions = new Vector3[columns * 4 + 2];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (int s = 0; s < columns; s++)
        {
            float t = 2f * MathF.PI * s / slices;
            float c = MathF.Cos(t), sn = MathF.Sin(t);
            var side = new Vector3(c, 0f, sn);
            float u = (float)s / slices;
            positions[s] = new Vector3(radius * c, -half, radius * sn);
            positions[columns + s] = new Vector3(radius * c, half, radius * sn);
            normals[s] = normals[columns + s] = side;
            uvs[s] = new Vector2(u, 1f);
            uvs[columns + s] = new Vector2(u, 0f);
            positions[columns * 2 + s] = positions[s];
            positions[columns * 3 + s] = positions[columns + s];
            normals[columns * 2 + s] = -Vector3.UnitY;
            normals[columns * 3 + s] = Vector3.UnitY;
            uvs[columns * 2 + s] = uvs[columns * 3 + s] = new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * sn);
        }
        int bottomMiddle = columns * 4, topMiddle = bottomMiddle + 1;
        positions[bottomMiddle] = new Vector3(0f, -half, 0f);
        positions[topMiddle] = new Vector3(0f, half, 0f);
        normals[bottomMiddle] = -Vector3.UnitY;
        normals[topMiddle] = Vector3.UnitY;
        uvs[bottomMiddle] = uvs[topMiddle] = new Vector2(0.5f, 0.5f);
        var triangles = new List<int>(slices * 12);
        for (int s = 0; s < slices; s++)
        {
            int ll = s, lr = s + 1, ul = columns + s, ur = ul + 1;
            // The same turn as the capsule's sides: up, across, down.
            triangles.Add(ll); triangles.Add(ul); triangles.Add(ur);
            triangles.Add(ll); triangles.Add(ur); triangles.Add(lr);
            int b = columns * 2 + s, t = columns * 3 + s;
            triangles.Add(bottomMiddle); triangles.Add(b); triangles.Add(b + 1);
            triangles.Add(t); triangles.Add(topMiddle); triangles.Add(t + 1);
        }
        return new MeshData(positions, normals, uvs, triangles.ToArray());
    }
}

/// <summary>A capsule standing along y, made in the game's space (raylib has no capsule mesh).</summary>
static class CapsuleShape
{
    public static MeshData Build(float radius, float height, int slices, int capRings)
    {
        // The profile from the bottom pole to the top pole: (height, distance from the axis, normal).
        // A ball has no straight middle: its two caps meet in one ring, not two in the same place.
        float half = MathF.Max(height * 0.5f - radius, 0f);
        bool ball = half == 0f;
        int ringCount = capRings * 2 + (ball ? 1 : 2);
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
        for (int i = ball ? 1 : 0; i <= capRings; i++, k++)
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
                // Next to a pole one of each pair has two corners on the pole and shows nothing.
                if (r < ringCount - 2) { triangles.Add(ll); triangles.Add(ul); triangles.Add(ur); }
                if (r > 0) { triangles.Add(ll); triangles.Add(ur); triangles.Add(lr); }
            }
        return new MeshData(positions, normals, uvs, triangles.ToArray());
    }
}

/// <summary>Triangles that follow one another in a mesh's list, and the sphere round them.</summary>
readonly record struct MeshRun(int FirstTriangle, int Triangles, BoundingSphere Bounds)
{
    /// <summary>Triangles in a run: a street's few dozen metres.</summary>
    public const int Length = 128;

    /// <summary>
    /// Runs of a mesh long enough to be worth cutting, else null. Triangles laid down in the
    /// order they are walked (a street) make runs that are stretches of it.
    /// </summary>
    public static MeshRun[]? Cut(MeshData mesh)
    {
        int triangles = mesh.TriangleCount;
        if (triangles <= Length * 2) return null;
        var runs = new MeshRun[(triangles + Length - 1) / Length];
        var corners = new List<Vector3>(Length * 3);
        for (int r = 0; r < runs.Length; r++)
        {
            int first = r * Length, count = Math.Min(Length, triangles - first);
            corners.Clear();
            for (int i = first * 3; i < (first + count) * 3; i++) corners.Add(mesh.Positions[mesh.Triangles[i]]);
            runs[r] = new MeshRun(first, count, BoundingSphere.Around(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(corners)));
        }
        return runs;
    }
}
