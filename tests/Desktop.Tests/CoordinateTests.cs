/*
 * Pins the conversions between the game's space and the desktop's: object matrices, camera,
 * triangle order, mouse rows, tilt and texture names. The world turns left-handed to right-handed
 * by negating z, and the expected numbers below follow from that. Most cases call one static
 * conversion; the tilt test steps a single emulator through time, so its order matters.
 */
using System.Numerics;
using Kerbside.Desktop.Input;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Core;

namespace Kerbside.Desktop.Tests;

/// <summary>The one place the left-handed world meets raylib's right-handed one.</summary>
public sealed class CoordinateTests
{
    /// <summary>raylib multiplies column vectors by the transpose of what it is given.</summary>
    static Vector3 ApplyRaylib(Matrix4x4 raylibMatrix, Vector3 p) => Vector3.Transform(p, Matrix4x4.Transpose(raylibMatrix));

    [Fact]
    public void ObjectMatrixPlacesAndTurnsLikeTheGameWorld()
    {
        // Yaw +90 turns the object's forward (+z) to the world's right (+x).
        var world = Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, 90f, 0f)) * Matrix4x4.CreateTranslation(3f, 1f, 5f);
        var m = RaylibSpace.ObjectMatrix(world);
        // A point one unit ahead of the object, expressed in raylib's space on both sides.
        var ahead = ApplyRaylib(m, RaylibSpace.Point(Vector3.UnitZ));
        // Moving in the game's world and then converting must match converting first and then
        // applying the matrix.
        var expected = RaylibSpace.Point(Vector3.Transform(Vector3.UnitZ, world));
        Assert.True(Vector3.Distance(expected, ahead) < 1e-5f, $"{ahead} vs {expected}");
        // Worked by hand, so both sides cannot share a mistake: forward turns to +x, (1, 0, 0)
        // plus (3, 1, 5) is (4, 1, 5), and z changes sign.
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, -5f), ahead) < 1e-5f, $"{ahead}");
    }

    [Fact]
    public void CameraLookingAlongZSeesPlusXOnItsRight()
    {
        // An unturned camera looks along +z, which is (0, 0, -1) in raylib; crossed with up (0, 1,
        // 0) that gives (1, 0, 0). A mirrored picture would give -x.
        var cam = RaylibSpace.Camera(Vector3.Zero, Quaternion.Identity, 60f);
        var forward = Vector3.Normalize(cam.Target - cam.Position);
        // raylib's camera right is forward × up.
        var right = Vector3.Cross(forward, cam.Up);
        Assert.True(Vector3.Distance(right, RaylibSpace.Direction(Vector3.UnitX)) < 1e-5f, $"{right}");
    }

    [Fact]
    public void TrianglesAreTurnedRoundOnce()
    {
        int[] tris = [0, 1, 2, 3, 4, 5];
        var turned = new int[6];
        // Mirroring one axis reverses the winding, so each triangle swaps its last two corners: 0,
        // 1, 2 becomes 0, 2, 1.
        for (int i = 0; i < 6; i++) turned[i] = RaylibSpace.TriangleCorner(tris, i);
        Assert.Equal([0, 2, 1, 3, 5, 4], turned);
    }

    /// <summary>
    /// Only y flips, against the window height: row 700 of 720 becomes 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 720f)]
    [InlineData(100f, 700f, 100f, 20f)]
    [InlineData(1280f, 720f, 1280f, 0f)]
    public void MouseRowsCountFromTheBottom(float wx, float wy, float gx, float gy) =>
        Assert.Equal(new Vector2(gx, gy), InputMapper.ToGameScreen(new Vector2(wx, wy), 720f));

    [Fact]
    public void TiltEasesToHalfAGAndBack()
    {
        var tilt = new TiltEmulator();
        const float dt = 1f / 60f;
        float previous = 0f;
        for (int i = 0; i < 60; i++)
        {
            tilt.Update(1f, dt);
            // No step may exceed the rate times the frame time; the small extra allows for float
            // rounding.
            Assert.True(tilt.Tilt - previous <= TiltEmulator.TiltRate * dt + 1e-6f, "tilt jumped");
            Assert.InRange(tilt.Tilt, 0f, TiltEmulator.MaxTilt);
            // Tilting only turns gravity, so its length stays 1. At a tilt of 0.5 about 0.87 is
            // left on z, which the check below -0.8 relies on.
            Assert.InRange(tilt.Acceleration.Length(), 0.999f, 1.001f);
            previous = tilt.Tilt;
        }
        Assert.Equal(0.5f, tilt.Tilt, 5);
        Assert.True(tilt.Acceleration.Z < -0.8f, "a tilted phone still lies mostly flat");

        // A single frame of full opposite input may take less than 0.1 off the 0.5.
        tilt.Update(-1f, dt);
        Assert.True(tilt.Tilt > 0.4f, "reversing eases through, it does not snap");
        // One second without input must land on exactly 0, as the comparison has no tolerance.
        for (int i = 0; i < 60; i++) tilt.Update(0f, dt);
        Assert.Equal(0f, tilt.Tilt);
        Assert.Equal(new Vector3(0f, 0f, -1f), tilt.Acceleration);

        // An input that is not a number must leave the tilt at rest, not spread into it.
        tilt.Update(float.NaN, dt);
        Assert.Equal(0f, tilt.Tilt);
    }

    /// <summary>
    /// Spaces and dots within a name are accepted; parent steps, a leading slash, backslashes,
    /// empty segments and an empty name are refused.
    /// </summary>
    [Theory]
    [InlineData("gui/wheel1", true)]
    [InlineData("peddles/Up/pedal 2", true)]
    [InlineData("test/arrow.v2", true)]
    [InlineData("../secret", false)]
    [InlineData("gui/../../etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("gui\\wheel", false)]
    [InlineData("gui//wheel", false)]
    [InlineData("", false)]
    public void TextureNamesStayInsideAssets(string name, bool plain) => Assert.Equal(plain, TextureCache.IsPlainName(name));
}
