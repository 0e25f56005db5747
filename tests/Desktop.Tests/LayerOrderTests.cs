/*
 * Checks the height that LayerOrder finds for the top of a placed shape. TopOf builds a world
 * matrix, takes the shape's local box and passes both to Top, with the matrix mirrored into
 * raylib's space. One test uses street pieces whose heights are easily worked out, the other
 * searches the eight corners without mirroring, so mirroring must leave heights as they are.
 */
using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.Tests;

/// <summary>The upper layers of a street are drawn before the ones they cover.</summary>
public sealed class LayerOrderTests
{
    static float TopOf(MeshKind kind, Vector3 position, Vector3 scale, Quaternion rotation, MeshData? custom = null)
    {
        // System.Numerics applies the leftmost matrix first: scale, then turn, then move. With the
        // move earlier, the position would be scaled and turned as well.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var (centre, half) = LayerOrder.LocalBox(kind, custom);
        return LayerOrder.Top(RaylibSpace.MirroredMatrix(world), centre, half);
    }

    [Fact]
    public void StreetLayersComeTopFirst()
    {
        var level = Quaternion.Identity;
        // As the town lays them: a wide lawn, a road strip a hair over it, a raised pavement, a painted line, a house.
        float ground = TopOf(MeshKind.Plane, Vector3.Zero, new Vector3(600f, 1f, 600f), level);
        float road = TopOf(MeshKind.Box, new Vector3(4f, 0.01f, 20f), new Vector3(8f, 0.02f, 60f), Rotation.Euler(0f, 30f, 0f));
        float line = TopOf(MeshKind.Box, new Vector3(4f, 0.04f, 20f), new Vector3(0.14f, 0.02f, 5f), Rotation.Euler(0f, 75f, 0f));
        float pavement = TopOf(MeshKind.Box, new Vector3(9f, 0.075f, 20f), new Vector3(2.5f, 0.15f, 60f), Rotation.Euler(0f, 30f, 0f));
        float house = TopOf(MeshKind.Box, new Vector3(15f, 4f, 20f), new Vector3(8f, 9f, 7f), Rotation.Euler(0f, 10f, 0f));
        Assert.Equal(0f, ground, 4);
        Assert.Equal(0.02f, road, 4);
        Assert.Equal(0.05f, line, 4);
        Assert.Equal(0.15f, pavement, 4);
        Assert.Equal(8.5f, house, 4);
    }

    /// <summary>
    /// The capsule row can be checked by hand: half height 1 times scale 1.5, plus the position's y
    /// of 1, gives a top of 2.5.
    /// </summary>
    public static TheoryData<MeshKind, float, float, float, float, float> Tipped => new()
    {
        // kind, pitch, roll, scale x, y, z: the top is the highest of the turned shape's corners.
        { MeshKind.Box, 0f, 90f, 4f, 0.5f, 1f },
        { MeshKind.Box, 35f, 20f, 1f, 2f, 3f },
        { MeshKind.Plane, 90f, 0f, 6f, 1f, 2f },
        { MeshKind.Capsule, 0f, 0f, 1f, 1.5f, 1f },
        { MeshKind.Custom, 25f, -40f, 2f, 1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Tipped))]
    public void TopIsTheHighestCornerOfTheTurnedShape(MeshKind kind, float pitch, float roll, float sx, float sy, float sz)
    {
        // A made mesh off its own centre: a slab from (1, 2, -3) to (3, 2.5, 1).
        var custom = new MeshData([new(1f, 2f, -3f), new(3f, 2.5f, 1f), new(1f, 2.5f, 1f)], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [Vector2.Zero, Vector2.Zero, Vector2.Zero], [0, 1, 2]);
        var rotation = Rotation.Euler(pitch, 17f, roll);
        var position = new Vector3(5f, 1f, -2f);
        var scale = new Vector3(sx, sy, sz);
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // The local boxes are written out again instead of being read from LocalBox, so a wrong
        // box there makes the comparison fail. The custom one is the smallest and largest
        // coordinate of the three points above.
        var (min, max) = kind switch
        {
            MeshKind.Plane => (new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, 0.5f)),
            MeshKind.Capsule => (new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f)),
            MeshKind.Custom => (new Vector3(1f, 2f, -3f), new Vector3(3f, 2.5f, 1f)),
            _ => (new Vector3(-0.5f), new Vector3(0.5f)),
        };
        float highest = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            // The three bits of corner choose the low or high end of x, y and z: 5 is binary 101,
            // so high x, low y, high z.
            var p = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            highest = MathF.Max(highest, Vector3.Transform(p, world).Y);
        }
        Assert.Equal(highest, TopOf(kind, position, scale, rotation, kind == MeshKind.Custom ? custom : null), 4);
    }
}
