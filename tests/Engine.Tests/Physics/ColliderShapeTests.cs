/*
 * Checks that each collider shape collides where its size says. Scenes are built in a callback
 * given to Load, after which the test either runs the physics and reads where a body came to rest
 * or casts rays at a standing shape. Kinds pairs each shape name with the height expected for its
 * centre, and AddShape builds the shape of that name, so the two must be changed together.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// The corners lie 0.5 from the centre on each axis, which gives the hull its rest height of
    /// 0.5.
    /// </summary>
    static readonly Vector3[] Cube =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f),
    ];

    /// <summary>
    /// The height is the distance from the centre to the lowest point. The upright capsule stands
    /// at half its Height of 2, so that height includes the round ends; lying down, it rests on its
    /// radius of 0.4. The box is scaled to 2 tall and rests at 1.
    /// </summary>
    public static TheoryData<string, float> Kinds => new()
    {
        { "sphere", 0.5f },
        { "capsule", 1f },
        { "lying capsule", 0.4f },
        { "hull", 0.5f },
        { "scaled box", 1f },
    };

    static void AddShape(GameObject o, string kind)
    {
        switch (kind)
        {
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "capsule":
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.4f;
                c.Height = 2f;
                break;
            case "lying capsule":
                var l = o.AddComponent<CapsuleCollider>();
                l.Radius = 0.4f;
                l.Height = 2f;
                l.Direction = CapsuleAxis.X;
                break;
            case "hull":
                var m = o.AddComponent<MeshCollider>();
                m.Convex = true;
                // The triangle list is empty because a convex hull is made from the corners alone.
                m.SetMesh(Cube, []);
                break;
            case "scaled box":
                o.Transform.LocalScale = new Vector3(1f, 2f, 1f);
                o.AddComponent<BoxCollider>();
                break;
        }
    }

    /// <summary>A floor of two triangles facing up: what scenery meshes stand on.</summary>
    static void MeshFloor(Scene scene)
    {
        var floor = scene.Create("Floor");
        var mesh = floor.AddComponent<MeshCollider>();
        // The winding sets which way a triangle faces. For both, the cross product of the edges
        // from the first corner points to +Y; swapping two indices would turn that triangle to
        // face down.
        mesh.SetMesh([new(-20, 0, -20), new(20, 0, -20), new(-20, 0, 20), new(20, 0, 20)], [0, 2, 3, 0, 3, 1]);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_collider_comes_to_rest_on_a_mesh_floor_at_its_own_height(string kind, float restHeight)
    {
        GameObject body = null!;
        var host = Load(scene =>
        {
            MeshFloor(scene);
            body = scene.Create(kind);
            body.Transform.Position = new Vector3(0.2f, 3f, -0.1f);
            AddShape(body, kind);
            body.AddComponent<RigidBody>().AngularDrag = 2f;
        });

        host.RunSeconds(3f);

        // Compared to one decimal place, which leaves room for the small sinking or gap of a
        // resting contact. A capsule that had toppled would be at 0.4 instead of 1 and fail.
        Assert.Equal(restHeight, body.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_triangle_mesh_under_a_body_stands_still_and_says_why()
    {
        var sink = new MemoryLogSink();
        // The sink has to be in place before Load, since the message is written while the scene is
        // built. Log is shared by the whole process, so the sink is removed even when an assertion
        // fails.
        Log.AddSink(sink);
        try
        {
            GameObject cart = null!;
            var host = Load(scene =>
            {
                cart = scene.Create("Cart");
                cart.AddComponent<RigidBody>();
                var deck = scene.Create("Deck", cart);
                deck.AddComponent<MeshCollider>().SetMesh([new(-1, 0, -1), new(1, 0, -1), new(-1, 0, 1)], [0, 2, 1]);
            });

            Assert.Contains(sink.Messages, m => m.StartsWith("Deck: a triangle mesh cannot move with a body", StringComparison.Ordinal));
            // The deck is the only collider in the scene, so a count of 1 means that it was kept
            // as a standing one and not dropped.
            Assert.Equal(1, host.World().StandingColliderCount);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Theory]
    // A post drawn 0.22 m wide and 5 m tall: its edge is 0.11 m from the axis whichever way one looks,
    // where a box round it would reach 0.156 m along a diagonal.
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(120f)]
    public void A_cylinder_collides_where_the_drawn_cylinder_is_in_every_direction(float bearing)
    {
        var host = Load(scene =>
        {
            var post = scene.Create("Post");
            post.Transform.Position = new Vector3(0f, 2.5f, 0f);
            post.Transform.LocalScale = new Vector3(0.22f, 5f, 0.22f);
            post.AddComponent<CylinderCollider>();
        });
        float a = bearing * MathF.PI / 180f;
        // A bearing of 0 points along +Z and one of 90 along +X.
        var outward = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));

        // The ray starts 3 m out at a height of 1 m and aims at the axis, so it should travel 2.89
        // m. A box would stop it at about 2.84 m for 45 degrees and 2.87 m for 120, which two
        // decimals can tell apart.
        Assert.True(host.World().Raycast(outward * 3f + new Vector3(0f, 1f, 0f), -outward, out var hit));
        Assert.Equal(3f - 0.11f, hit.Distance, 2);
        // Above its top, nothing.
        Assert.False(host.World().Raycast(outward * 3f + new Vector3(0f, 5.1f, 0f), -outward, out _));
    }
}
