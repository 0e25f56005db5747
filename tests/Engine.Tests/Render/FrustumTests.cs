using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.Tests.Render;

public class FrustumTests
{
    // A camera at the origin looking along +z: 60 degrees top to bottom, 16:9, 0.3 to 100 m.
    // At 10 m the picture is 5.77 m high and 10.26 m wide each side of the middle.
    static Frustum Ahead(float yaw = 0f) =>
        Frustum.FromCamera(Vector3.Zero, Rotation.Euler(0f, yaw, 0f), 60f, 16f / 9f, 0.3f, 100f);

    [Theory]
    [InlineData(0f, 0f, 10f, 0.1f, true)]    // straight ahead
    [InlineData(0f, 0f, -5f, 1f, false)]     // behind the camera
    [InlineData(0f, 0f, -0.5f, 1f, true)]    // reaches past the near plane
    [InlineData(0f, 0f, -20f, 30f, true)]    // centre behind, but big enough to fill the view
    [InlineData(0f, 0f, 150f, 1f, false)]    // past the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)]   // pokes back over the far plane
    [InlineData(10f, 0f, 10f, 0f, true)]     // just inside the right edge
    [InlineData(10.6f, 0f, 10f, 0.1f, false)] // just outside it
    [InlineData(10.6f, 0f, 10f, 0.5f, true)] // outside, but its edge shows
    [InlineData(-10.6f, 0f, 10f, 0.1f, false)] // left
    [InlineData(0f, 5.5f, 10f, 0f, true)]    // just under the top edge
    [InlineData(0f, 6.5f, 10f, 0.2f, false)] // above it
    [InlineData(0f, -6.5f, 10f, 1f, true)]   // below, reaching in
    [InlineData(0f, -6.5f, 10f, 0.2f, false)]
    public void Spheres_out_of_sight_are_culled_and_any_that_shows_is_kept(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, Ahead().Intersects(new Vector3(x, y, z), radius));
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]      // straight ahead, all of it
    [InlineData(9.5f, 0f, 10f, 0.3f, true)]  // near the right edge, clear of it
    [InlineData(10f, 0f, 10f, 0.3f, false)]  // across the right edge
    [InlineData(0f, -5.5f, 10f, 0.3f, false)] // across the bottom edge
    [InlineData(0f, 0f, 0.5f, 0.3f, false)]  // across the near plane
    [InlineData(0f, 0f, 99.9f, 0.3f, false)] // across the far plane
    [InlineData(0f, 0f, -5f, 1f, false)]     // behind the camera
    public void Only_spheres_clear_of_every_side_are_wholly_in_sight(float x, float y, float z, float radius, bool inside)
    {
        Assert.Equal(inside, Ahead().Contains(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_turned_camera_sees_where_it_looks()
    {
        var right = Ahead(yaw: 90f);
        Assert.True(right.Intersects(new Vector3(10f, 0f, 0f), 0.1f));
        Assert.False(right.Intersects(new Vector3(0f, 0f, 10f), 0.1f));
    }

    [Fact]
    public void No_point_on_the_picture_is_ever_culled()
    {
        // Points made by shooting rays through the picture, from odd camera poses.
        var random = new Random(7);
        for (int pose = 0; pose < 20; pose++)
        {
            var position = new Vector3(random.NextSingle() * 200f - 100f, random.NextSingle() * 30f, random.NextSingle() * 200f - 100f);
            var rotation = Rotation.Euler(random.NextSingle() * 160f - 80f, random.NextSingle() * 360f, random.NextSingle() * 40f - 20f);
            float fov = 20f + random.NextSingle() * 80f, aspect = 0.5f + random.NextSingle() * 2f;
            var frustum = Frustum.FromCamera(position, rotation, fov, aspect, 0.3f, 300f);
            float tanY = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
            for (int i = 0; i < 200; i++)
            {
                float sx = random.NextSingle() * 2f - 1f, sy = random.NextSingle() * 2f - 1f;
                float depth = 0.3f + random.NextSingle() * 299.6f;
                var local = new Vector3(sx * tanY * aspect * depth, sy * tanY * depth, depth);
                var world = position + Vector3.Transform(local, rotation);
                Assert.True(frustum.Intersects(world, 0f), $"pose {pose}: point {local} of the picture was culled");
            }
        }
    }

    [Fact]
    public void A_sphere_round_a_mesh_still_holds_it_after_turning_scaling_and_moving()
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        var local = BoundingSphere.Around(corners);
        var world = Matrix4x4.CreateScale(4f, 10f, 6f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(20f, 35f, 10f)) * Matrix4x4.CreateTranslation(5f, 2f, -3f);
        var sphere = local.Transformed(world);
        foreach (var c in corners)
            Assert.True(Vector3.Distance(Vector3.Transform(c, world), sphere.Center) <= sphere.Radius + 1e-4f);
    }
}
