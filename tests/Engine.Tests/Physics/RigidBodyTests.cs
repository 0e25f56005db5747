/*
 * Checks how a RigidBody answers to forces, constraints, drag, sleep and changes made from game
 * code. The tests load a scene through the fixture, act on the body between frames or from a
 * behaviour's physics step, and compare position or velocity with values worked out by hand. That
 * arithmetic rests on the fixture's 0.01 s frame being one physics step, so 100 frames are one
 * second. Gravity is switched off where it would disturb the sum.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void Freeze_all_holds_a_body_exactly_where_it_is_and_none_lets_it_go()
    {
        GameObject box = null!;
        var host = Load(scene => box = Box(scene, "Box", new Vector3(0, 5, 0)));
        var body = box.GetComponent<RigidBody>()!;
        // The body is falling when it is frozen, so the freeze has to stop motion that is already
        // there.
        host.RunSeconds(0.3f);
        var held = box.Transform.Position;

        body.Constraints = RigidBodyConstraints.FreezeAll;
        body.AddForce(new Vector3(100, 50, 0), ForceMode.Impulse);
        body.AddTorque(new Vector3(0, 30, 0), ForceMode.Impulse);
        host.RunSeconds(1f);

        // Compared without a tolerance: neither gravity nor the pushes may shift it by a single
        // bit.
        Assert.Equal(held, box.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.Constraints = RigidBodyConstraints.None;
        host.RunSeconds(0.3f);
        // The fall also shows that the impulses were not saved up: 50 upward on a mass of 1 would
        // have thrown the box up.
        Assert.True(box.Transform.Position.Y < held.Y - 0.3f);
    }

    [Fact]
    public void Frozen_axes_stop_only_their_own_motion()
    {
        GameObject box = null!;
        var host = Load(scene => box = Box(scene, "Box", new Vector3(0, 5, 0)));
        var body = box.GetComponent<RigidBody>()!;
        // Gravity stays on, so the frozen Y has real work to do while X remains free.
        body.Constraints = RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation;

        body.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        host.RunSeconds(1f);

        Assert.Equal(5f, box.Transform.Position.Y, 4);
        // 2 m/s for one second is 2 m; the range leaves room for small losses on the way.
        Assert.InRange(box.Transform.Position.X, 1.9f, 2.1f);
    }

    /// <summary>
    /// The push is 3 along X for one second. As an acceleration it gives 3 m/s whatever the mass;
    /// as a force it is divided by the mass, so 3 / 10 gives 0.3 m/s.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Acceleration, 1f, 3f)]
    [InlineData(ForceMode.Acceleration, 10f, 3f)] // acceleration ignores the mass
    [InlineData(ForceMode.Force, 1f, 3f)]
    [InlineData(ForceMode.Force, 10f, 0.3f)]
    public void A_force_added_every_step_for_a_second_gives_its_velocity(ForceMode mode, float mass, float expected)
    {
        GameObject box = null!;
        var host = Load(scene =>
        {
            box = Box(scene, "Box", Vector3.Zero, mass);
            box.GetComponent<RigidBody>()!.UseGravity = false;
            box.AddComponent<Pusher>().Mode = mode;
        });

        host.RunSeconds(1f);

        Assert.Equal(expected, box.GetComponent<RigidBody>()!.Velocity.X, 2);
    }

    sealed class Pusher : Behaviour
    {
        public ForceMode Mode;
        /// <summary>
        /// The push is added in the physics step because it must be renewed for each step: 100
        /// steps of 3 * 0.01 add up to 3 m/s at mass 1.
        /// </summary>
        protected override void OnPhysicsStep() => GetComponent<RigidBody>()!.AddForce(new Vector3(3, 0, 0), Mode);
    }

    [Fact]
    public void Torque_as_acceleration_spins_any_body_the_same()
    {
        GameObject light = null!, heavy = null!;
        var host = Load(scene =>
        {
            light = Box(scene, "Light", new Vector3(-3, 0, 0), 1f);
            // Fifty times the mass and an uneven shape give this box a very different inertia,
            // which the acceleration mode must cancel out.
            heavy = Box(scene, "Heavy", new Vector3(3, 0, 0), 50f, new Vector3(2, 1, 3));
            foreach (var o in new[] { light, heavy })
            {
                var rb = o.GetComponent<RigidBody>()!;
                rb.UseGravity = false;
                // Drag would eat into the spin and spoil the exact sum checked below.
                rb.AngularDrag = 0f;
            }
        });

        // 50 frames of 0.01 s at 2 rad/s² make 1 rad/s. The torque is added once a frame, which
        // only works out because a frame is one step.
        for (int i = 0; i < 50; i++)
        {
            light.GetComponent<RigidBody>()!.AddTorque(new Vector3(0, 2, 0), ForceMode.Acceleration);
            heavy.GetComponent<RigidBody>()!.AddTorque(new Vector3(0, 2, 0), ForceMode.Acceleration);
            host.Frame();
        }

        Assert.Equal(1f, light.GetComponent<RigidBody>()!.AngularVelocity.Y, 2);
        Assert.Equal(1f, heavy.GetComponent<RigidBody>()!.AngularVelocity.Y, 2);
    }

    [Fact]
    public void Drag_takes_its_share_of_the_velocity_each_second()
    {
        GameObject box = null!;
        var host = Load(scene =>
        {
            box = Box(scene, "Box", Vector3.Zero);
            var rb = box.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            rb.Drag = 1f;
            rb.Velocity = new Vector3(10, 0, 0);
        });

        host.RunSeconds(1f);

        // (1 - 0.01)^100 of the velocity is left after a second of 0.01 s steps.
        Assert.Equal(10f * MathF.Pow(0.99f, 100), box.GetComponent<RigidBody>()!.Velocity.X, 1);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body_and_moving_the_centre_of_mass_does_not()
    {
        GameObject box = null!;
        var host = Load(scene => box = Box(scene, "Box", new Vector3(0, 5, 0), size: new Vector3(2, 1, 4)));
        var body = box.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        Assert.Equal(Vector3.Zero, body.CenterOfMass);

        // The box is 1 high, so this point lies below its underside; a centre of mass may be
        // outside the shape.
        body.CenterOfMass = new Vector3(0, -0.75f, 0);
        host.Frames(3);
        Assert.Equal(new Vector3(0, 5, 0), box.Transform.Position);
        // The offset is added to the position: 5 - 0.75 = 4.25. The transform itself must not move
        // to make up for it.
        Assert.Equal(new Vector3(0, 4.25f, 0), body.WorldCenterOfMass);

        box.Transform.Position = new Vector3(3, 1, 2);
        host.Frames(3);
        Assert.Equal(new Vector3(3, 1, 2), box.Transform.Position);
        Assert.True(host.World().Raycast(new Vector3(3, 10, 2), -Vector3.UnitY, out var hit));
        // With gravity off the box stays at y 1, and half its height of 1 puts the top at 1.5. The
        // ray proves that the collider moved along with the transform.
        Assert.Equal(1.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_body_turns_about_its_centre_of_mass()
    {
        GameObject bar = null!;
        var host = Load(scene => bar = Box(scene, "Bar", Vector3.Zero, size: new Vector3(4, 0.2f, 0.2f)));
        var body = bar.GetComponent<RigidBody>()!;
        body.UseGravity = false;
        body.AngularDrag = 0f;
        // The bar's middle lies 1.5 to the left of this pivot. Half a turn carries it to 1.5 on
        // the right, so it goes from x 0 to x 3 while the pivot stays put.
        body.CenterOfMass = new Vector3(1.5f, 0, 0);
        body.AngularVelocity = new Vector3(0, MathF.PI, 0);

        host.RunSeconds(1f); // half a turn

        Assert.Equal(new Vector3(1.5f, 0, 0), body.WorldCenterOfMass, new VectorTolerance(0.02f));
        Assert.Equal(new Vector3(3f, 0, 0), bar.Transform.Position, new VectorTolerance(0.05f));
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_a_box()
    {
        GameObject pusher = null!, box = null!;
        var host = Load(scene =>
        {
            Ground(scene);
            pusher = Box(scene, "Plough", new Vector3(-3, 0.5f, 0), size: new Vector3(1, 1, 3));
            pusher.GetComponent<RigidBody>()!.IsKinematic = true;
            box = Box(scene, "Box", new Vector3(0, 0.5f, 0));
        });
        // The box gets time to settle before anything reaches it.
        host.RunSeconds(0.5f);

        // 200 moves of 0.02 take the plough 4 m, from x -3 to 1. Its front face starts at -2.5 and
        // the box's near face is at -0.5, so they meet about halfway through.
        for (int i = 0; i < 200; i++)
        {
            pusher.Transform.Position += new Vector3(0.02f, 0, 0); // 2 m/s
            host.Frame();
        }

        // The plough must end exactly where the transform was sent: the box may not hold it back,
        // and gravity may not pull it down.
        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        // The plough's front face ends at 1.5, so a box pushed ahead of it has its centre near 2
        // or beyond. The limit is looser than that.
        Assert.True(box.Transform.Position.X > 1.4f, $"pushed ahead, at {box.Transform.Position.X}");
    }

    [Fact]
    public void A_body_at_rest_sleeps_and_a_push_wakes_it()
    {
        GameObject box = null!;
        var host = Load(scene =>
        {
            Ground(scene);
            box = Box(scene, "Box", new Vector3(0, 0.6f, 0));
        });
        var body = box.GetComponent<RigidBody>()!;

        host.RunSeconds(3f);
        Assert.True(body.IsSleeping);

        // 5 m/s upward for 0.1 s lifts the box by nearly half a metre from its rest at 0.5, well
        // past the 0.8 checked below.
        body.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        host.RunSeconds(0.1f);
        Assert.False(body.IsSleeping);
        Assert.True(box.Transform.Position.Y > 0.8f);
    }

    [Fact]
    public void A_velocity_set_before_the_body_is_in_the_world_is_kept()
    {
        GameObject box = null!;
        var host = Load(scene =>
        {
            box = Box(scene, "Box", Vector3.Zero);
            var rb = box.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            // Set while the scene is still being built, before any step has run. If it were lost,
            // the box would stay at 0; kept, 4 m/s for 0.5 s gives 2 m.
            rb.Velocity = new Vector3(0, 0, 4);
        });

        host.RunSeconds(0.5f);

        Assert.Equal(2f, box.Transform.Position.Z, 1);
    }

    [Fact]
    public void Removing_the_body_leaves_its_collider_standing()
    {
        GameObject box = null!;
        var host = Load(scene => box = Box(scene, "Box", new Vector3(0, 5, 0)));
        host.RunSeconds(0.2f);

        host.Runtime.Destroy(box.GetComponent<RigidBody>()!);
        // The removal gets one frame to take hold before the position is noted; from then on the
        // box must not fall any more.
        host.Frame();
        var stop = box.Transform.Position;
        host.RunSeconds(0.5f);

        Assert.Equal(stop, box.Transform.Position);
        Assert.True(host.World().Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.GameObject);
        // The collider is still hit, but it now counts as a standing one with no body behind it.
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void A_copy_of_a_body_is_a_body_of_its_own()
    {
        GameObject template = null!;
        var host = Load(scene =>
        {
            Ground(scene);
            template = Box(scene, "Crate", new Vector3(0, 3, 0));
        });
        var copy = host.Runtime.Instantiate(template);
        // Moved 4 m aside so that the two crates fall and land without touching each other.
        copy.Transform.Position = new Vector3(4, 6, 0);
        host.RunSeconds(2f);

        Assert.Equal(2, host.World().BodyCount);
        Assert.Equal(0.5f, template.Transform.Position.Y, 1);
        Assert.Equal(0.5f, copy.Transform.Position.Y, 1);
        Assert.Equal(4f, copy.Transform.Position.X, 2);
        // The copied body must list the copy's own collider; sharing the template's would tie the
        // two crates together.
        Assert.NotSame(template.GetComponent<BoxCollider>(), copy.GetComponent<RigidBody>()!.Colliders[0]);
    }

    [Fact]
    public void A_new_scene_starts_in_a_fresh_world()
    {
        // Load makes a list of one scene only, so this test builds its own host with two, using
        // the same frame length.
        var list = new BuildList()
            .Add(new SceneDefinition("A", s => { Ground(s); Box(s, "Box", new Vector3(0, 1, 0)); }))
            .Add(new SceneDefinition("B", s => Ground(s, "Floor")));
        var host = new Kerbside.Engine.Hosting.HeadlessHost(list) { FrameDelta = 0.01f };
        host.LoadScene(0);
        host.RunSeconds(0.5f);
        Assert.Equal(1, host.World().BodyCount);

        host.LoadScene(1);

        Assert.Equal(0, host.World().BodyCount);
        // Only the floor may be left. Checked straight after loading, with no frame in between in
        // which leftovers could be cleared.
        Assert.Equal(1, host.World().StandingColliderCount);
        Assert.True(host.World().Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.GameObject.Name);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors within a distance of each other: with a tolerance of 0.05,
/// (3.03, 0, 0) equals (3, 0, 0).
/// </summary>
sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Equal values must share a hash code. Two vectors can be within the tolerance and still
    /// differ in every bit, so one constant serves for all.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
