/*
 * Runs the physics engine on small scenes to check how trigger colliders report touches. Each test
 * builds its scene in a Load callback, attaches a TouchLog to the objects of interest, steps the
 * host for simulated time and then reads the logs. The first test sends a box through a trigger to
 * the ground; the second lets a box fall asleep inside one.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_falling_through_a_trigger_is_reported_in_and_out_once_and_is_not_stopped()
    {
        // Filled in by the Load callback, so the assertions can reach them after the scene is
        // built.
        TouchLog zoneLog = null!, boxLog = null!;
        GameObject box = null!;
        var host = Load(scene =>
        {
            Ground(scene);
            var zone = scene.Create("Bay");
            // With height 1 the zone spans y 2.5 to 3.5, so the box starts well above it and
            // leaves it before landing.
            zone.Transform.Position = new Vector3(0, 3f, 0);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(4, 1, 4);
            trigger.IsTrigger = true;
            zoneLog = zone.AddComponent<TouchLog>();
            box = Box(scene, "Box", new Vector3(0, 6f, 0));
            boxLog = box.AddComponent<TouchLog>();
        });

        float fallTime = 0f;
        host.RunUntil(() =>
        {
            // Counts 0.01 s per check of the condition, so the total is the simulated time of the
            // fall.
            fallTime += 0.01f;
            return box.Transform.Position.Y < 0.6f;
        }, 3f);
        // The loop above stops just short of the 0.5 m rest height; this extra second lets the box
        // land and log its ground contact.
        host.RunSeconds(1f);

        // Free fall from 6 m to the ground (0.5 m) takes about 1.06 s: the trigger did not brake it.
        Assert.InRange(fallTime, 1.0f, 1.15f);
        Assert.Equal("Box", Assert.Single(zoneLog.Triggers).Name);
        Assert.Equal("Box", Assert.Single(zoneLog.TriggersEnded).Name);
        Assert.Equal("Bay", Assert.Single(boxLog.Triggers).Name);
        Assert.Empty(zoneLog.Contacts);
        Assert.Equal("Ground", Assert.Single(boxLog.Contacts).Other.Name);
    }

    [Fact]
    public void A_body_resting_inside_a_trigger_stays_inside_while_it_sleeps()
    {
        TouchLog zoneLog = null!;
        GameObject box = null!;
        var host = Load(scene =>
        {
            Ground(scene);
            var zone = scene.Create("Zone");
            zone.Transform.Position = new Vector3(0, 0.5f, 0);
            var trigger = zone.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(4, 1, 4);
            trigger.IsTrigger = true;
            zoneLog = zone.AddComponent<TouchLog>();
            box = Box(scene, "Box", new Vector3(0, 0.6f, 0));
        });

        host.RunSeconds(4f);

        // Sleep is checked first, because otherwise the empty TriggersEnded would say nothing
        // about a sleeping body.
        Assert.True(box.GetComponent<RigidBody>()!.IsSleeping);
        Assert.Single(zoneLog.Triggers);
        Assert.Empty(zoneLog.TriggersEnded);
    }
}
