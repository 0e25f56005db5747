/*
 * Builds small physics scenes that run without a window and records what their objects hear. Load
 * wraps a build action in a one-scene build list and loads it, Ground and Box fill the scene from
 * inside that action, and World reaches the physics of the running host. TouchLog is added to an
 * object to keep its contact and trigger calls in order for later checks.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Physics;

/// <summary>A headless runtime with one scene built by the test, loaded and ready.</summary>
static class PhysicsFixture
{
    /// <summary>
    /// The build action has run when this returns, so locals it assigns can be used at once. The
    /// default frame of 0.01 s matches one physics step; a test of uneven frames passes another
    /// length.
    /// </summary>
    public static HeadlessHost Load(Action<Scene> build, float frameDelta = 0.01f)
    {
        Log.SilenceConsole();
        var host = new HeadlessHost(new BuildList().Add(new SceneDefinition("Physics test", build))) { FrameDelta = frameDelta };
        host.LoadScene(0);
        return host;
    }

    /// <summary>
    /// The slab is 1 thick with its centre at -0.5, so its top lies at y 0. Without a RigidBody it
    /// stands still.
    /// </summary>
    public static GameObject Ground(Scene scene, string name = "Ground", string tag = "Untagged", float size = 40f)
    {
        var ground = scene.Create(name);
        ground.Tag = tag;
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return ground;
    }

    /// <summary>
    /// Without a size it is a unit cube, which rests on the ground with its centre at y 0.5.
    /// </summary>
    public static GameObject Box(Scene scene, string name, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var box = scene.Create(name);
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        box.AddComponent<RigidBody>().Mass = mass;
        return box;
    }

    public static PhysicsWorld World(this HeadlessHost host) => PhysicsWorld.Of(host.Runtime);
}

/// <summary>Writes down everything its object hears from the physics.</summary>
sealed class TouchLog : Behaviour
{
    public readonly List<Contact> Contacts = [];
    public readonly List<GameObject> ContactsEnded = [];
    public readonly List<GameObject> Triggers = [];
    public readonly List<GameObject> TriggersEnded = [];

    protected override void OnContact(in Contact contact) => Contacts.Add(contact);
    protected override void OnContactEnded(GameObject other) => ContactsEnded.Add(other);
    protected override void OnTrigger(GameObject other) => Triggers.Add(other);
    protected override void OnTriggerEnded(GameObject other) => TriggersEnded.Add(other);
}
