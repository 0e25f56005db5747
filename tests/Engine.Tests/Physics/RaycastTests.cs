/*
 * Checks what a ray cast into the physics world meets and what it passes by. The mask, trigger and
 * length tests share one scene of three cubes on a ground slab, while the others build a falling
 * ball or a crate under a parent and move them first. Rays go straight down, so the expected
 * height of a hit follows from the collider's centre plus half its height or its radius.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The three cubes are 2 high with centres at y 1, so they stand on the ground and their tops
    /// are at y 2. They sit at x 0, 5 and -5, far enough apart that a ray down one column meets
    /// only that cube and the ground.
    /// </summary>
    static (Kerbside.Engine.Hosting.HeadlessHost Host, PhysicsWorld World) Scene()
    {
        var host = Load(scene =>
        {
            Ground(scene);
            var crate = scene.Create("Crate");
            crate.Transform.Position = new Vector3(0, 1f, 0);
            crate.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            var ghost = scene.Create("Ghost");
            ghost.Transform.Position = new Vector3(5, 1f, 0);
            var g = ghost.AddComponent<BoxCollider>();
            g.Size = new Vector3(2, 2, 2);
            g.Layer = PhysicsLayers.IgnoreRaycast;
            var zone = scene.Create("Zone");
            zone.Transform.Position = new Vector3(-5, 1f, 0);
            var z = zone.AddComponent<BoxCollider>();
            z.Size = new Vector3(2, 2, 2);
            z.IsTrigger = true;
        });
        return (host, host.World());
    }

    [Theory]
    // from above the crate: its top
    [InlineData(0f, 10f, PhysicsLayers.DefaultRaycastLayers, false, "Crate", 2f)]
    // from inside the crate: the crate is not hit, the ground under it is
    [InlineData(0f, 1f, PhysicsLayers.DefaultRaycastLayers, false, "Ground", 0f)]
    // the ignore-raycast layer is skipped by the default mask, hit with all layers
    [InlineData(5f, 10f, PhysicsLayers.DefaultRaycastLayers, false, "Ground", 0f)]
    [InlineData(5f, 10f, PhysicsLayers.AllLayers, false, "Ghost", 2f)]
    // triggers are skipped unless asked for
    [InlineData(-5f, 10f, PhysicsLayers.DefaultRaycastLayers, false, "Ground", 0f)]
    [InlineData(-5f, 10f, PhysicsLayers.DefaultRaycastLayers, true, "Zone", 2f)]
    public void A_ray_down_hits_the_first_collider_it_may_see(float x, float y, int mask, bool triggers, string expected, float surface)
    {
        var (_, world) = Scene();

        Assert.True(world.Raycast(new Vector3(x, y, 0), -Vector3.UnitY, out var hit, 100f, mask, triggers));

        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(surface, hit.Point.Y, 3);
        // The direction has length 1, so the distance is the plain difference in height: from y 10
        // to the crate's top at 2 it is 8.
        Assert.Equal(y - surface, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void A_ray_too_short_or_through_a_switched_off_collider_misses_it()
    {
        var (host, world) = Scene();
        // The crate's top is 8 below the start, so a ray of 7.9 ends just short of it.
        Assert.False(world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 7.9f));

        host.Runtime.Find("Crate")!.GetComponent<BoxCollider>()!.Enabled = false;

        Assert.True(world.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.GameObject.Name);
    }

    [Fact]
    public void A_ray_finds_a_moving_body_where_the_last_step_left_it()
    {
        GameObject ball = null!;
        var host = Load(scene =>
        {
            ball = scene.Create("Ball");
            ball.Transform.Position = new Vector3(0, 10, 0);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            ball.AddComponent<RigidBody>();
        });
        // The ball is still falling at this point, so the ray has to find it away from where it
        // was placed.
        host.RunSeconds(0.5f);

        Assert.True(host.World().Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));

        // The top of the sphere is its centre plus the radius of 0.5.
        Assert.Equal(ball.Transform.Position.Y + 0.5f, hit.Point.Y, 2);
        Assert.Same(ball.GetComponent<RigidBody>(), hit.RigidBody);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_standing_collider_moved_by_game_code_is_met_where_it_now_stands(bool moveParent)
    {
        GameObject crate = null!, gate = null!;
        var host = Load(scene =>
        {
            gate = scene.Create("Gate");
            crate = scene.Create("Crate", gate);
            crate.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        });
        // The crate has no offset from the gate, so moving either one puts the crate at the same
        // place. Moving the parent leaves the crate's own local position untouched, yet its
        // collider must follow.
        var moved = moveParent ? gate.Transform : crate.Transform;
        // The world is fetched once and stays the same through the moves.
        var world = host.World();
        // Several moves, with frames that leave it alone between them: every one is seen.
        foreach (float x in new[] { 10f, 10f, -20f, 30f })
        {
            moved.Position = new Vector3(x, 0, 0);
            // The first frame can pick up the move; the second leaves the crate alone, and the new
            // place must survive that.
            host.Frame();
            host.Frame();

            Assert.True(world.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out var hit, 20f), $"at x {x}");
            Assert.Same(crate, hit.GameObject);
            // The crate is 2 high and centred on y 0, so its top is at 1.
            Assert.Equal(1f, hit.Point.Y, 3);
            // A place 40 m to the side must be empty, so the hit above cannot come from something
            // that is found everywhere.
            Assert.False(world.Raycast(new Vector3(x - 40f, 10, 0), -Vector3.UnitY, out _, 20f));
        }
    }
}
