using System.Numerics;
using Jitter2.Dynamics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>Who hears about one side of a touch: the collider's object and, if different, its body's object.</summary>
internal readonly struct TouchSide(Collider collider)
{
    public readonly Collider Collider = collider;
    public readonly GameObject Self = collider.GameObject;
    /// <summary>The object the other side is told about: the body's object, else the collider's.</summary>
    public readonly GameObject Owner = collider.Owner;

    public bool Is(Collider c) => Collider == c;

    public void Begin(TouchCounter touches, Runtime runtime, in Contact contact, GameObject other)
    {
        if (touches.Begin(Self, other) && TouchCounter.CanHear(Self)) runtime.SendContact(Self, contact);
        if (Owner != Self && touches.Begin(Owner, other) && TouchCounter.CanHear(Owner)) runtime.SendContact(Owner, contact);
    }

    public void BeginTrigger(TouchCounter touches, Runtime runtime, GameObject other)
    {
        if (touches.Begin(Self, other) && TouchCounter.CanHear(Self)) runtime.SendTrigger(Self, other);
        if (Owner != Self && touches.Begin(Owner, other) && TouchCounter.CanHear(Owner)) runtime.SendTrigger(Owner, other);
    }

    /// <summary>One pair by which this side touched the other has parted.</summary>
    public void End(TouchCounter touches, GameObject other, long step)
    {
        touches.End(Self, other, step);
        if (Owner != Self) touches.End(Owner, other, step);
    }
}

/// <summary>
/// Turns the engine's shape-pair contacts into one "began to touch" per pair of objects, heard by
/// every behaviour of both, and one "stopped touching" when they part. Events gathered during a
/// step are delivered after it, when game code may change the world again.
/// </summary>
internal sealed class ContactDispatcher
{
    readonly struct Pending(bool begin, TouchSide a, TouchSide b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        public readonly bool IsBegin = begin;
        public readonly TouchSide A = a, B = b;
        public readonly Vector3 Point = point;
        /// <summary>From A toward B.</summary>
        public readonly Vector3 Normal = normal;
        /// <summary>Velocity of A relative to B.</summary>
        public readonly Vector3 RelativeVelocity = relativeVelocity;
    }

    readonly PhysicsWorld world;
    readonly Runtime runtime;
    // Room for a busy level's touches from the start, so the first knocks do not grow them mid-play.
    readonly Dictionary<(ulong, ulong), (TouchSide A, TouchSide B)> live = new(64, SameKeys.Instance);
    readonly List<Pending> pending = new(32);
    readonly List<(ulong, ulong)> scratch = new(32);

    // Our own comparer: the runtime's default one for the pair would be made at the first contact of the run.
    sealed class SameKeys : IEqualityComparer<(ulong, ulong)>
    {
        public static readonly SameKeys Instance = new();
        public bool Equals((ulong, ulong) x, (ulong, ulong) y) => x.Item1 == y.Item1 && x.Item2 == y.Item2;
        public int GetHashCode((ulong, ulong) keys) => HashCode.Combine(keys.Item1, keys.Item2);
    }
    readonly TouchCounter touches;

    public ContactDispatcher(PhysicsWorld world, Runtime runtime)
    {
        this.world = world;
        this.runtime = runtime;
        touches = new TouchCounter(runtime, triggers: false);
        OnBegin = Begin;
        OnEnd = End;
    }

    /// <summary>Cached handlers for the engine's body events (no allocation per event).</summary>
    public Action<Arbiter> OnBegin { get; }
    public Action<Arbiter> OnEnd { get; }

    public int LiveCount => live.Count;

    void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = (data.Key.Key1, data.Key.Key2);
        if (live.ContainsKey(key)) return; // both bodies report the same pair
        var a = world.ColliderOf(arbiter.Body1, data.Key.Key1, data.Key.Key2);
        var b = world.ColliderOf(arbiter.Body2, data.Key.Key1, data.Key.Key2);
        if (a == null || b == null) return;
        var sideA = new TouchSide(a);
        var sideB = new TouchSide(b);
        live[key] = (sideA, sideB);
        var p1 = arbiter.Body1.Position.ToVector3();
        var point = p1;
        var normal = Vector3.UnitY;
        if ((data.UsageMask & ContactData.MaskContact0) != 0)
        {
            point = p1 + data.Contact0.RelativePosition1.ToVector3();
            normal = data.Contact0.Normal.ToVector3();
        }
        var relative = arbiter.Body1.Velocity.ToVector3() - arbiter.Body2.Velocity.ToVector3();
        pending.Add(new Pending(true, sideA, sideB, point, normal, relative));
    }

    void End(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (live.Remove((data.Key.Key1, data.Key.Key2), out var pair))
            pending.Add(new Pending(false, pair.A, pair.B, default, default, default));
    }

    /// <summary>The collider leaves the world: the engine drops its pairs without a word, so end them here.</summary>
    public void Forget(Collider collider)
    {
        if (live.Count == 0) return;
        scratch.Clear();
        foreach (var entry in live)
            if (entry.Value.A.Is(collider) || entry.Value.B.Is(collider)) scratch.Add(entry.Key);
        for (int i = 0; i < scratch.Count; i++)
        {
            live.Remove(scratch[i], out var pair);
            pending.Add(new Pending(false, pair.A, pair.B, default, default, default));
        }
    }

    public void Clear()
    {
        live.Clear();
        pending.Clear();
        touches.Clear();
    }

    /// <summary>After the step: tell the objects.</summary>
    public void Dispatch(long step)
    {
        // Handlers may end more contacts (a collider switched off); those go out in this same pass.
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (e.IsBegin)
            {
                e.A.Begin(touches, runtime, new Contact(e.B.Owner, e.Point, -e.Normal, e.RelativeVelocity), e.B.Owner);
                e.B.Begin(touches, runtime, new Contact(e.A.Owner, e.Point, e.Normal, -e.RelativeVelocity), e.A.Owner);
            }
            else
            {
                e.A.End(touches, e.B.Owner, step);
                e.B.End(touches, e.A.Owner, step);
            }
        }
        pending.Clear();
        touches.Flush(step);
    }
}
