using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The game's world is left-handed (x right, y up, z forward); raylib and OpenGL draw
/// right-handed. Everything 3D that goes to raylib passes through here and nowhere else: z is
/// mirrored. The mirror leaves the picture on screen as it was, so a triangle keeps its turning
/// sense there; the game's meshes face the side they wind clockwise on, OpenGL's counter-clockwise,
/// so the game's triangles are turned round on the way.
/// </summary>
static class RaylibSpace
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>An object's world matrix (System.Numerics, row vectors) as raylib's draw calls take it.</summary>
    public static Matrix4x4 ObjectMatrix(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(MirroredMatrix(localToWorld));

    /// <summary>The same world matrix in raylib's space, still in System.Numerics' row-vector layout.</summary>
    public static Matrix4x4 MirroredMatrix(in Matrix4x4 localToWorld) => Mirror * localToWorld * Mirror;

    /// <summary>A camera at a pose in the game's world.</summary>
    public static Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return new Camera3D
        {
            Position = Point(position),
            Target = Point(position + forward),
            Up = Direction(up),
            FovY = fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>The corner at <paramref name="i"/> of a triangle list once it is turned round for OpenGL.</summary>
    public static int TriangleCorner(ReadOnlySpan<int> triangles, int i)
    {
        int corner = i % 3;
        return corner == 0 ? triangles[i] : triangles[i - corner + (3 - corner)];
    }

    /// <summary>Copies a mesh made in the game's space into raylib's vertex buffers.</summary>
    public static unsafe void CopyVertices(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, float* vertices, float* normalsOut)
    {
        for (int i = 0; i < positions.Length; i++)
        {
            var p = Point(positions[i]);
            var n = Direction(normals[i]);
            vertices[i * 3] = p.X; vertices[i * 3 + 1] = p.Y; vertices[i * 3 + 2] = p.Z;
            normalsOut[i * 3] = n.X; normalsOut[i * 3 + 1] = n.Y; normalsOut[i * 3 + 2] = n.Z;
        }
    }
}
