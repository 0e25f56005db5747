using System.Numerics;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The order opaque pieces are drawn in, among the round ones and then among the flat-faced
/// ones: highest reaching first. Looking down on a street, what stands tall hides what lies low,
/// and of the flat layers the top one (paint, pavement, road) hides the one under it, the ground
/// last of all: a pixel a higher layer has already covered fails the depth test before it is
/// shaded. The depth test still decides what is seen.
/// </summary>
static class LayerOrder
{
    /// <summary>The box round a shape in its own space (raylib's, z mirrored): centre and half size.</summary>
    public static (Vector3 Centre, Vector3 Half) LocalBox(MeshKind kind, MeshData? custom)
    {
        switch (kind)
        {
            // The built-in shapes are one unit across, centred; the plane has no height, the capsule two units of it.
            case MeshKind.Plane: return (Vector3.Zero, new Vector3(0.5f, 0f, 0.5f));
            case MeshKind.Capsule: return (Vector3.Zero, new Vector3(0.5f, 1f, 0.5f));
            case MeshKind.Custom when custom != null && custom.VertexCount > 0:
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var p in custom.Positions)
                {
                    var q = RaylibSpace.Point(p);
                    min = Vector3.Min(min, q);
                    max = Vector3.Max(max, q);
                }
                return ((min + max) / 2f, (max - min) / 2f);
            default: return (Vector3.Zero, new Vector3(0.5f));
        }
    }

    /// <summary>
    /// The highest point of a shape's box placed by <paramref name="model"/> (raylib's object
    /// matrix in row-vector layout, whatever rides in its last column).
    /// </summary>
    public static float Top(in Matrix4x4 model, Vector3 centre, Vector3 half) =>
        model.M42 + centre.X * model.M12 + centre.Y * model.M22 + centre.Z * model.M32
        + half.X * MathF.Abs(model.M12) + half.Y * MathF.Abs(model.M22) + half.Z * MathF.Abs(model.M32);
}
