/*
 * Checks when an object hears that it touched another and when it hears that the touch is over. A
 * test builds its scene through the fixture's Load, hangs a TouchLog on the object it listens to
 * and runs the headless host for some simulated time. The lists in the log are then compared with
 * the touches expected. They are not emptied during a test, so a later count includes the earlier
 * touches.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_landing_is_heard_once_by_both_objects_with_the_other_and_its_tag()
    {
        TouchLog boxLog = null!, groundLog = null!;
        var host = Load(scene =>
        {
            groundLog = Ground(scene, "Cone", tag: "Damage").AddComponent<TouchLog>();
            boxLog = Box(scene, "Box", new Vector3(0, 1.5f, 0)).AddComponent<TouchLog>();
        });

        // The box's underside starts 1 m above the ground's top at y 0. The single contact below
        // also proves that small bounces and the long rest report nothing more.
        host.RunSeconds(3f); // falls, bounces a little, settles and sleeps

        var contact = Assert.Single(boxLog.Contacts);
        Assert.Equal("Cone", contact.Other.Name);
        Assert.Equal("Damage", contact.Other.Tag);
        Assert.True(contact.Normal.Y > 0.9f, "the normal points from the ground up toward the box");
        Assert.InRange(contact.Point.Y, -0.05f, 0.05f);
        Assert.Equal("Box", Assert.Single(groundLog.Contacts).Other.Name);
        Assert.Empty(boxLog.ContactsEnded);
    }

    [Fact]
    public void Touching_again_after_parting_is_a_new_contact()
    {
        TouchLog log = null!;
        GameObject box = null!;
        var host = Load(scene =>
        {
            Ground(scene);
            box = Box(scene, "Box", new Vector3(0, 1f, 0));
            log = box.AddComponent<TouchLog>();
        });
        host.RunSeconds(1.5f);
        Assert.Single(log.Contacts);

        // The underside is now 2.5 m up, and 0.2 s is too short to fall that far, so the end is
        // seen before the new landing.
        box.Transform.Position = new Vector3(0, 3f, 0);
        host.RunSeconds(0.2f);
        Assert.Equal("Ground", Assert.Single(log.ContactsEnded).Name);

        host.RunSeconds(1.5f);
        Assert.Equal(2, log.Contacts.Count);
    }

    [Fact]
    public void A_body_of_several_colliders_hears_one_contact_per_object_it_touches()
    {
        TouchLog log = null!;
        var host = Load(scene =>
        {
            Ground(scene);
            var cart = scene.Create("Cart");
            cart.Transform.Position = new Vector3(0, 1f, 0);
            cart.AddComponent<RigidBody>().Mass = 50f;
            // The parts are 0.9 wide and 1 apart, so 0.1 gaps keep them from touching one another.
            // They land level, and three colliders on one body must still give the cart a single
            // contact.
            foreach (var x in new[] { -1f, 0f, 1f })
            {
                var part = scene.Create("Part", cart);
                part.Transform.LocalPosition = new Vector3(x, 0, 0);
                part.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.5f, 0.9f);
            }
            log = cart.AddComponent<TouchLog>();
        });

        host.RunSeconds(2f);

        Assert.Equal("Ground", Assert.Single(log.Contacts).Other.Name);
    }

    [Fact]
    public void A_hit_area_switched_off_ends_the_contact_and_lets_the_body_through()
    {
        TouchLog log = null!;
        GameObject box = null!, ground = null!;
        var host = Load(scene =>
        {
            ground = Ground(scene);
            box = Box(scene, "Box", new Vector3(0, 1f, 0));
            log = box.AddComponent<TouchLog>();
        });
        host.RunSeconds(1.5f);

        ground.GetComponent<BoxCollider>()!.Enabled = false;
        host.RunSeconds(0.5f);

        Assert.Single(log.ContactsEnded);
        // A resting box has its centre at 0.5, so anything below -0.2 means it has sunk well into
        // where the ground was.
        Assert.True(box.Transform.Position.Y < -0.2f, "falls through the switched-off ground");

        ground.GetComponent<BoxCollider>()!.Enabled = true;
        // The box has to be lifted clear first, as it is below its resting height by now. The
        // second contact then comes from a real landing.
        box.Transform.Position = new Vector3(0, 1f, 0);
        host.RunSeconds(1.5f);
        Assert.Equal(2, log.Contacts.Count);
    }

    [Fact]
    public void A_destroyed_object_is_out_of_the_world_and_its_partner_hears_the_end()
    {
        TouchLog groundLog = null!;
        GameObject box = null!;
        var host = Load(scene =>
        {
            groundLog = Ground(scene).AddComponent<TouchLog>();
            box = Box(scene, "Box", new Vector3(0, 1f, 0));
        });
        host.RunSeconds(1.5f);
        // The ground has no RigidBody and is not counted, so the box is the one body.
        Assert.Equal(1, host.World().BodyCount);

        box.Destroy();
        host.Frames(15);

        Assert.Equal(0, host.World().BodyCount);
        Assert.Equal("Box", Assert.Single(groundLog.ContactsEnded).Name);
        // The ray may well hit the ground here; only a hit on the destroyed box fails the test.
        Assert.False(host.World().Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit) && hit.GameObject == box);
    }
}
