/*
 * Checks that the terrain's height function and its collision triangles describe the same ground,
 * and that only the triangles near bodies are kept live. TerrainData holds a grid of heights, and
 * a Terrain component places it in the world by its object's position. The tests compare ray hits
 * and resting bodies with GroundHeight. The last two also read the terrain's triangle store to
 * follow which ground is live and for how long.
 */
using System.Numerics;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

public class TerrainTests
{
    [Theory]
    // One cell, only its far corner raised: the (0,0)-(1,1) diagonal splits it, not a bilinear blend.
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.25f, 0.25f)] // bilinear would say 0.1875
    [InlineData(0.25f, 0.75f, 0.25f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-3f, 0f, 0f)]         // outside: the nearest edge
    [InlineData(5f, 5f, 1f)]
    public void Ground_height_follows_the_two_triangles_of_a_cell(float x, float z, float expected)
    {
        // Two by two height points make a single cell, 1 m a side. With only corner (1,1) raised
        // to 1, both triangles give the smaller of x and z: at (0.75, 0.25) that is 0.25.
        var data = new TerrainData(2, 2, new Vector2(1, 1));
        data.SetHeight(1, 1, 1f);

        Assert.Equal(expected, data.HeightAt(x, z), 5);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)] // triangles made on another core while the scene builds
    [InlineData(true, true)]  // ... and the hills reshaped after that began: the triangles follow
    public void Rays_land_where_the_ground_height_says_on_a_rolling_terrain(bool prepared, bool reshapedAfter)
    {
        Terrain terrain = null!;
        var host = Load(scene =>
        {
            var ground = scene.Create("Hills");
            // The grid runs from its object's position toward +X and +Z, so -20 centres the 40 m
            // field on the origin. The 2 m lift tells world heights from the terrain's own.
            ground.Transform.Position = new Vector3(-20, 2f, -20);
            var data = new TerrainData(21, 21, new Vector2(40, 40));
            // In the reshaped case the ground is first flat at 4. Triangles left over from that
            // would stop the rays at 4 + 2 = 6 and not on the hills.
            data.SetHeights((x, z) => reshapedAfter ? 4f : 1.5f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f));
            if (prepared) data.PrepareCollision();
            if (reshapedAfter) data.SetHeights((x, z) => 1.5f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f));
            terrain = ground.AddComponent<Terrain>();
            terrain.Data = data;
        });
        var world = host.World();
        Assert.Same(terrain, Terrain.ActiveIn(host.Runtime));

        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Points stay within 19 of the middle, 1 m inside the edge, and start well above the
            // highest hill.
            var p = new Vector3(random.NextSingle() * 38f - 19f, 20f, random.NextSingle() * 38f - 19f);
            Assert.True(world.Raycast(p, -Vector3.UnitY, out var hit), $"ray at {p}");
            Assert.Equal(terrain.GroundHeight(p), hit.Point.Y, 3);
            // GroundHeight is in world space and SampleHeight is measured from the terrain's
            // object, so they differ by its lift of 2.
            Assert.Equal(terrain.GroundHeight(p) - 2f, terrain.SampleHeight(p), 4);
            Assert.True(hit.Normal.Y > 0.5f);
        }
        // The ground faces up only: from below there is nothing to hit.
        Assert.False(world.Raycast(new Vector3(0, -10, 0), Vector3.UnitY, out _));
    }

    [Fact]
    public void A_ball_rests_on_the_terrain_at_its_ground_height()
    {
        Terrain terrain = null!;
        Kerbside.Engine.Core.GameObject ball = null!;
        var host = Load(scene =>
        {
            var ground = scene.Create("Hills");
            ground.Transform.Position = new Vector3(-10, 0, -10);
            var data = new TerrainData(11, 11, new Vector2(20, 20));
            // A gentle slope of 5 cm per metre, so the height under the body depends on where it
            // comes to rest.
            data.SetHeights((x, z) => 0.05f * x);
            terrain = ground.AddComponent<Terrain>();
            terrain.Data = data;
            ball = scene.Create("Ball");
            ball.Transform.Position = new Vector3(0.3f, 3, 0.2f);
            // A box collider, so the body settles on the slope where a sphere would roll on.
            ball.AddComponent<BoxCollider>();
            ball.AddComponent<RigidBody>();
        });

        host.RunSeconds(3f);

        var p = ball.Transform.Position;
        Assert.InRange(p.Y - terrain.GroundHeight(p), 0.4f, 0.6f);
    }

    [Fact]
    public void A_ball_rolling_far_down_a_big_field_stays_on_it_with_only_the_ground_near_it_in_the_broad_phase()
    {
        Terrain terrain = null!;
        Kerbside.Engine.Core.GameObject ball = null!;
        var host = Load(scene =>
        {
            var ground = scene.Create("Field");
            ground.Transform.Position = new Vector3(-100, 0, -100);
            // 201 points over 200 m give cells of 1 m, and at two triangles a cell 80,000
            // triangles in all.
            var data = new TerrainData(201, 201, new Vector2(200, 200));
            // The field drops 0.2 m per metre toward +X, with low ridges across Z. The ball starts
            // 10 m in, where the ground is at about 38, so at 40 it is just above it.
            data.SetHeights((x, z) => 0.2f * (200f - x) + 0.3f * MathF.Sin(z * 0.4f));
            terrain = ground.AddComponent<Terrain>();
            terrain.Data = data;
            ball = scene.Create("Ball");
            ball.Transform.Position = new Vector3(-90f, 40f, 0.3f);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<RigidBody>();
        });
        var ground = terrain.ground!;
        float lowest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            host.Frame();
            var p = ball.Transform.Position;
            // Measured in each frame, since a ball that sank in and was pushed out again would
            // look fine at the end.
            lowest = MathF.Min(lowest, p.Y - terrain.GroundHeight(p));
            // At most 400 of the 80,000 triangles may be live while the ball crosses the field.
            Assert.InRange(ground.LiveCount, 0, 400);
        }
        // It rolled across many cells and never sank into the ground.
        Assert.True(ball.Transform.Position.X > -80f, $"the ball is at {ball.Transform.Position}");
        Assert.True(lowest > 0.3f, $"the ball sank to {lowest} above the ground");
        Assert.Equal(200 * 200 * 2, ground.TriangleCount);

        // A long slanted ray far from the ball meets the ground where the height says.
        var from = new Vector3(80f, 30f, -80f);
        // Slanted, so the ray passes over many cells before it comes down, in ground that no body
        // has brought in.
        var direction = Vector3.Normalize(new Vector3(-1f, -0.4f, 0.7f));
        Assert.True(host.World().Raycast(from, direction, out var hit));
        Assert.Same(terrain, hit.Collider);
        Assert.Equal(terrain.GroundHeight(hit.Point), hit.Point.Y, 3);
    }

    [Fact]
    public void Ground_under_a_resting_body_stays_in_and_the_ground_it_left_goes_a_set_number_of_steps_later()
    {
        Terrain terrain = null!;
        Kerbside.Engine.Core.GameObject crate = null!;
        var host = Load(scene =>
        {
            var ground = scene.Create("Flat");
            ground.Transform.Position = new Vector3(-20, 0, -20);
            terrain = ground.AddComponent<Terrain>();
            terrain.Data = new TerrainData(41, 41, new Vector2(40, 40));
            crate = Box(scene, "Crate", new Vector3(0.5f, 0.5f, 0.5f), size: new Vector3(0.5f, 0.5f, 0.5f));
        }); // one step a frame
        var ground = terrain.ground!;
        // Both points lie in the middle of a 1 m cell, 12 m apart on each axis, so ground kept for
        // one does not cover the other.
        var here = new Vector3(0.5f, 0f, 0.5f);
        var there = new Vector3(12.5f, 0f, 12.5f);

        // Resting far longer than ground is kept for: what it stands on never leaves.
        host.Frames(4 * TerrainTriangles.StepsKept);
        Assert.True(ground.IsLiveUnder(here));
        Assert.False(ground.IsLiveUnder(there));

        // A quarter metre is half the crate's height, so it is set right down on the new spot.
        crate.Transform.Position = there + new Vector3(0, 0.25f, 0);
        // One step must be enough to bring in the new ground, or the crate would start to fall
        // through.
        host.Frame();
        Assert.True(ground.IsLiveUnder(there));
        // Counting starts after the first step at the new place. If StepsKept were 3, the old
        // ground would still be live after 1 and 2 more steps and gone after the third, which is
        // the single frame below the loop.
        for (int step = 1; step < TerrainTriangles.StepsKept; step++)
        {
            host.Frame();
            Assert.True(ground.IsLiveUnder(here), $"gone {step} steps after the move");
        }
        host.Frame();
        Assert.False(ground.IsLiveUnder(here));
        Assert.True(ground.IsLiveUnder(there));
        // The new ground must outlast the limit too, as the crate goes on resting there.
        host.Frames(4 * TerrainTriangles.StepsKept);
        Assert.True(ground.IsLiveUnder(there));
    }
}
