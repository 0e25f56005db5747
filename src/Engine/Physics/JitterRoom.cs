using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Room made as a level loads in Jitter2's own lists, which it would otherwise enlarge in the middle
/// of play the first time a level needs more: when the whole town falls asleep a second after the
/// start, at the car's first contact, when terrain triangles come and go around the car. Only
/// capacity: what the world does is the same. A Jitter2 without one of these fields keeps its own
/// sizes, with one line in the log.
/// </summary>
static class JitterRoom
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island, bool)> FallingAsleep(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredContacts")]
    static extern ref ThreadLocal<Queue<int>> DeferredContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredConstraints")]
    static extern ref ThreadLocal<Queue<int>> DeferredConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deferredSmallConstraints")]
    static extern ref ThreadLocal<Queue<int>> DeferredSmallConstraints(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    static extern ref Stack<Arbiter> SpareArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdContacts")]
    static extern ref List<Arbiter> FastContacts(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdPairs")]
    static extern ref Dictionary<ArbiterKey, Arbiter> FastPairs(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "dispatchArbiters")]
    static extern ref List<Arbiter> DispatchArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "retiredArbiters")]
    static extern ref List<Arbiter> RetiredArbiters(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodies")]
    static extern ref List<JBody> SweptBodies(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    static extern ref HashSet<JBody> SweptBodySet(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ccdShapes")]
    static extern ref List<RigidBodyShape> SweptShapes(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    static extern ref HashSet<Arbiter> Contacts(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    static extern ref Stack<int> FreeNodes(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    static extern ref List<RigidBodyShape> Shapes(JBody body);

    /// <summary>Contacts of each kind a busy level holds at once.</summary>
    const int ContactRoom = 16;

    /// <summary>What one swept shape may run into within one step.</summary>
    const int SweepHitRoom = 8;

    static bool warned;

    // A runtime comparer made ahead is kept here: a discarded read of it may be compiled away, leaving it to be made mid-level.
    static object? Kept;

    /// <summary>
    /// A new world: the per-thread queues of its step, and the collision solver's working memory
    /// (made by Jitter2 per thread at the first deep overlap, a trigger the car drives into), made
    /// on this, the game's, thread now.
    /// </summary>
    public static void ForWorld(World world)
    {
        Try(() =>
        {
            _ = DeferredContacts(world).Value;
            _ = DeferredConstraints(world).Value;
            _ = DeferredSmallConstraints(world).Value;
            // The fast bodies' contact lists, ready before the first contact.
            ReserveContactBook(world);
            var spare = SpareArbiters(world);
            for (int i = spare.Count; i < ContactRoom; i++) spare.Push(new Arbiter());
            FastContacts(world).EnsureCapacity(ContactRoom);
            FastPairs(world).EnsureCapacity(ContactRoom);
            DispatchArbiters(world).EnsureCapacity(ContactRoom);
            RetiredArbiters(world).EnsureCapacity(ContactRoom);
        });
        var box = new BoxShape(1f);
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.1f, 0f, 0f), out _, out _, out _, out _);
    }

    /// <summary>A loaded level of <paramref name="bodies"/> bodies: room for all of them to fall asleep at once.</summary>
    public static void ForBodies(World world, int bodies) => Try(() =>
    {
        FallingAsleep(world).EnsureCapacity(bodies);
        FreeNodes(world.DynamicTree).EnsureCapacity(2 * bodies);
        // Each body's own list of what it touches, made at its first contact otherwise.
        int movingShapes = 0;
        foreach (var body in world.RigidBodies)
        {
            Contacts(body).EnsureCapacity(4);
            if (body.MotionType != MotionType.Static) movingShapes += body.Shapes.Count;
        }
        ReserveSweeps(world, bodies, movingShapes);
    });

    /// <summary>
    /// The swept (fast-body) contact search: its lists of bodies and shapes, one query per moving
    /// shape with room for its hits, and the key comparer of its pair table, all otherwise made at
    /// the car's first swept contact (the frame it rolls onto the bay).
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Jitter2 ships whole; a missing member only leaves the sizes as they are.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Jitter2 ships whole; a missing member only leaves the sizes as they are.")]
    static void ReserveSweeps(World world, int bodies, int movingShapes)
    {
        Kept = EqualityComparer<ArbiterKey>.Default;
        SweptBodies(world).EnsureCapacity(bodies);
        SweptBodySet(world).EnsureCapacity(bodies);
        SweptShapes(world).EnsureCapacity(movingShapes);
        const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;
        var queryKind = typeof(World).GetNestedType("CcdQuery", BindingFlags.NonPublic);
        var hitKind = typeof(World).GetNestedType("CcdHit", BindingFlags.NonPublic);
        var hitsField = queryKind?.GetField("Hits");
        if (queryKind == null || hitKind == null || hitsField == null
            || typeof(World).GetField("ccdQueries", Inside)?.GetValue(world) is not System.Collections.IList queries)
            throw new MissingFieldException("World", "ccdQueries");
        var noHit = Activator.CreateInstance(hitKind);
        // The world takes a query per shape from this list and adds one only past its end.
        while (queries.Count < movingShapes)
        {
            var query = Activator.CreateInstance(queryKind, world)!;
            if (hitsField.GetValue(query) is not System.Collections.IList hits) throw new MissingFieldException("CcdQuery", "Hits");
            // Room for the hits: filled and emptied, the list keeps its size.
            for (int i = 0; i < SweepHitRoom; i++) hits.Add(noHit);
            hits.Clear();
            queries.Add(query);
        }
    }

    /// <summary>A terrain's standing body that will hold up to <paramref name="triangles"/> triangles at a time.</summary>
    public static void ForTerrain(World world, JBody ground, int triangles) => Try(() =>
    {
        // Jitter2 takes a triangle out of the body's list with the runtime's default comparer, made at the first removal.
        Kept = EqualityComparer<RigidBodyShape>.Default;
        Shapes(ground).EnsureCapacity(triangles);
        var free = FreeNodes(world.DynamicTree);
        free.EnsureCapacity(free.Count + 2 * triangles);
    });

    // The book of contacts is split in shards of Jitter2's own (internal) kind; each shard's table
    // is otherwise made at the first contact that falls in it.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Jitter2 ships whole; a missing field only leaves the sizes as they are.")]
    static void ReserveContactBook(World world)
    {
        const BindingFlags Inside = BindingFlags.Instance | BindingFlags.NonPublic;
        var book = typeof(World).GetField("arbiters", Inside)?.GetValue(world);
        if (book?.GetType().GetField("dictionaries", Inside)?.GetValue(book) is not Dictionary<ArbiterKey, Arbiter>[] shards)
            throw new MissingFieldException("World", "arbiters");
        foreach (var shard in shards) shard.EnsureCapacity(ContactRoom);
    }

    static void Try(Action reserve)
    {
        try
        {
            reserve();
        }
        catch (Exception e) when (e is MissingMemberException or TypeLoadException)
        {
            if (!warned) Log.Warning($"Physics: Jitter2 lists keep their own sizes ({e.Message}); a level may allocate the first time it needs more room");
            warned = true;
        }
    }
}
