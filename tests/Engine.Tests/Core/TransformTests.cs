/*
 * Checks rotation conventions, parent and child poses, and the world poses that a Transform keeps
 * between reads. The first tests compare against poses worked out by hand, with a small tolerance.
 * The last one applies a series of moves to a small hierarchy and, after each, compares the kept
 * values exactly with ones that Fresh and FreshPose recompute from the locals up the parent chain.
 * It also checks that Version changes when something above the leaf moves and stands still when
 * poses are only read.
 */
using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance is a distance in world units and absolute, so it suits the small coordinates
    /// used here.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Angles_follow_the_game_convention()
    {
        // Positive yaw turns forward toward right; positive pitch looks down.
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0)));
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Rotation.Euler(90, 0, 0)));
        // Roll first, then pitch, then yaw, about world axes.
        var q = Rotation.Euler(30, 60, 45);
        // In a quaternion product the right-hand factor acts first, so the roll about Z stands
        // last in the line and the yaw about Y first.
        var stepwise = Rotation.AngleAxis(60, Vector3.UnitY) * Rotation.AngleAxis(30, Vector3.UnitX) * Rotation.AngleAxis(45, Vector3.UnitZ);
        Assert.True(Rotation.AngleBetween(q, stepwise) < 0.01f);
    }

    [Theory]
    [InlineData(30, 60, 45)]
    [InlineData(0, 350, 0)]
    [InlineData(-20, 10, 0)]
    [InlineData(10, 200, 300)]
    public void Angles_read_back_as_the_same_rotation(float pitch, float yaw, float roll)
    {
        var q = Rotation.Euler(pitch, yaw, roll);
        var e = Rotation.ToEuler(q);
        // The rotations are compared and not the angles, because several sets of angles describe
        // one rotation: a pitch of -20 may come back as 340.
        Assert.True(Rotation.AngleBetween(q, Rotation.Euler(e)) < 0.05f, $"read back {e}");
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void Children_follow_their_parent_and_points_convert_both_ways()
    {
        var rt = new Runtime();
        var car = rt.CreateObject("Player");
        var wheel = rt.CreateObject("Wheel", car);
        car.Transform.Position = new Vector3(10, 0, 5);
        car.Transform.Rotation = Rotation.Euler(0, 90, 0);
        wheel.Transform.LocalPosition = new Vector3(0, 0, 2);
        // Two metres ahead of a car facing +x is two metres along +x.
        Near(new Vector3(12, 0, 5), wheel.Transform.Position);
        Near(new Vector3(0, 0, 2), car.Transform.InverseTransformPoint(new Vector3(12, 0, 5)));
        Near(new Vector3(1, 0, 0), car.Transform.Forward);
        Near(new Vector3(0, 0, -1), car.Transform.Right);
        // Translate moves along the car's own axes. Its forward is +x after the 90 degree yaw, so
        // the car goes from x = 10 to 11 and z stays at 5.
        car.Transform.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(11, 0, 5), car.Transform.Position);
        // Reparenting keeps the world pose.
        wheel.Transform.SetParent(null);
        // The wheel was 2 ahead of the car at x = 11, so it stays at 13 once it has no parent.
        Near(new Vector3(13, 0, 5), wheel.Transform.Position);
    }

    [Fact]
    public void Look_at_and_rotate_around()
    {
        var rt = new Runtime();
        var cam = rt.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitY);
        // From (0, 10, -10) the origin lies as far down as it lies ahead, hence a pitch of 45,
        // positive because the camera looks down.
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), cam.Transform.Forward);
        Assert.Equal(45f, cam.Transform.EulerAngles.X, 0.01f);
        // A quarter turn about Y carries -z to -x. Position and facing turn together, so the
        // camera still looks at the origin afterwards.
        cam.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(-10, 10, 0), cam.Transform.Position);
        Near(Vector3.Normalize(new Vector3(1, -1, 0)), cam.Transform.Forward);
    }

    /// <summary>The world matrix worked out from the locals up the chain, with no cache.</summary>
    static Matrix4x4 Fresh(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
        // scale, rotation, translation, and then the parent's matrix.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Fresh(t.Parent);
    }

    /// <summary>The world position and rotation worked out up the chain, with no cache.</summary>
    static (Vector3 Position, Quaternion Rotation, Vector3 Scale) FreshPose(Transform t)
    {
        if (t.Parent == null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var (p, r, s) = FreshPose(t.Parent);
        // Scales are multiplied axis by axis and never turned. The matrix from Fresh can hold a
        // skew when a rotated child sits under an uneven scale, and this triple cannot, so the two
        // may disagree and each is compared with its own members of Transform.
        return (p + Vector3.Transform(t.LocalPosition * s, r), Quaternion.Normalize(r * t.LocalRotation), s * t.LocalScale);
    }

    [Fact]
    public void Kept_world_poses_follow_every_move_above_them_and_the_version_tells_a_move()
    {
        var rt = new Runtime();
        var root = rt.CreateObject("Root").Transform;
        var mid = rt.CreateObject("Mid", root.GameObject).Transform;
        var leaf = rt.CreateObject("Leaf", mid.GameObject).Transform;
        var other = rt.CreateObject("Other").Transform;
        leaf.LocalPosition = new Vector3(1, 2, 3);
        // The offset and the uneven scale make a scale that is missed or applied on the wrong axis
        // show in the leaf's position.
        mid.LocalScale = new Vector3(2, 1, 1);
        // The moves build on one another, so their order matters: "other" affects the leaf only
        // after mid, and later the leaf itself, has been put under it.
        var moves = new Action[]
        {
            () => root.Position = new Vector3(5, 0, -2),
            () => root.Rotation = Rotation.Euler(10, 40, 0),
            () => mid.LocalRotation = Rotation.Euler(0, -30, 5),
            () => root.LocalScale = new Vector3(1, 3, 1),
            () => other.Position = new Vector3(-4, 1, 0),
            () => mid.SetParent(other, keepWorldPose: false),
            () => other.Rotate(new Vector3(0, 90, 0)),
            () => mid.SetParent(root),
            () => leaf.SetParent(null),
            () => leaf.SetParent(other, keepWorldPose: false),
        };
        foreach (var move in moves)
        {
            int before = leaf.Version;
            _ = leaf.Position; // read between moves so the kept pose is the one tested
            move();
            var (position, rotation, scale) = FreshPose(leaf);
            // These comparisons are exact, with no tolerance. A change in the order of the
            // arithmetic on either side can fail them through rounding alone.
            Assert.Equal(position, leaf.Position);
            Assert.Equal(rotation, leaf.Rotation);
            Assert.Equal(scale, leaf.LossyScale);
            Assert.Equal(Fresh(leaf), leaf.LocalToWorld);
            // moves[4] shifts "other" while the leaf still hangs under mid and root, so no new
            // version is asked for. A move inserted before it shifts this index. Reparenting that
            // keeps the world pose must still change the version.
            if (move != moves[4]) Assert.NotEqual(before, leaf.Version);
        }
        // Reading moves nothing: the version stands still.
        int still = leaf.Version;
        _ = leaf.LocalToWorld;
        _ = root.Position;
        Assert.Equal(still, leaf.Version);
    }
}
