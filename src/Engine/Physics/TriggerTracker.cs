using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Triggers: the engine has none, so the narrow phase hands us every touching shape pair first.
/// A pair with a trigger in it is written down and dropped (nothing pushes); after the step the
/// pairs new since the last step begin and the pairs gone end.
/// </summary>
internal sealed class TriggerTracker : INarrowPhaseFilter
{
    readonly PhysicsWorld world;
    readonly Runtime runtime;
    readonly INarrowPhaseFilter? inner;
    // Room for a busy level's overlaps from the start: the car reaching the bay grows nothing.
    const int Room = 32;
    HashSet<(TouchSide A, TouchSide B)> current = new(Room, PairComparer.Instance);
    HashSet<(TouchSide A, TouchSide B)> previous = new(Room, PairComparer.Instance);
    readonly List<(bool Begin, TouchSide A, TouchSide B)> pending = new(Room);
    readonly List<(TouchSide, TouchSide)> scratch = new(Room);
    readonly TouchCounter touches;

    public TriggerTracker(PhysicsWorld world, Runtime runtime, INarrowPhaseFilter? inner)
    {
        this.world = world;
        this.runtime = runtime;
        this.inner = inner;
        touches = new TouchCounter(runtime, triggers: true);
    }

    public int OverlapCount => previous.Count;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = world.ColliderOf(shapeA);
        var b = world.ColliderOf(shapeB);
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            if (penetration >= 0f) current.Add(Ordered(a, b));
            return false;
        }
        return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    static (TouchSide, TouchSide) Ordered(Collider a, Collider b) =>
        a.id < b.id ? (new TouchSide(a), new TouchSide(b)) : (new TouchSide(b), new TouchSide(a));

    /// <summary>After the step: which overlaps began and which ended.</summary>
    public void AfterStep()
    {
        foreach (var pair in current)
            if (!previous.Contains(pair)) pending.Add((true, pair.A, pair.B));
        foreach (var pair in previous)
        {
            if (current.Contains(pair)) continue;
            // Pairs of resting bodies are not tested at all; asleep is still inside.
            if (!IsAwake(pair.A.Collider) && !IsAwake(pair.B.Collider)) current.Add(pair);
            else pending.Add((false, pair.A, pair.B));
        }
        (previous, current) = (current, previous);
        current.Clear();
    }

    static bool IsAwake(Collider c) => c.attached?.body is { } b && b.IsActive;

    /// <summary>The collider leaves the world: its overlaps end.</summary>
    public void Forget(Collider collider)
    {
        scratch.Clear();
        foreach (var pair in previous)
            if (pair.A.Is(collider) || pair.B.Is(collider)) scratch.Add(pair);
        for (int i = 0; i < scratch.Count; i++)
        {
            previous.Remove(scratch[i]);
            pending.Add((false, scratch[i].Item1, scratch[i].Item2));
        }
    }

    public void Clear()
    {
        current.Clear();
        previous.Clear();
        pending.Clear();
        touches.Clear();
    }

    public void Dispatch(long step)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var (begin, a, b) = pending[i];
            if (begin)
            {
                a.BeginTrigger(touches, runtime, b.Owner);
                b.BeginTrigger(touches, runtime, a.Owner);
            }
            else
            {
                a.End(touches, b.Owner, step);
                b.End(touches, a.Owner, step);
            }
        }
        pending.Clear();
        touches.Flush(step);
    }

    /// <summary>Pairs are the same when they join the same two colliders.</summary>
    sealed class PairComparer : IEqualityComparer<(TouchSide A, TouchSide B)>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals((TouchSide A, TouchSide B) x, (TouchSide A, TouchSide B) y) =>
            x.A.Collider == y.A.Collider && x.B.Collider == y.B.Collider;

        public int GetHashCode((TouchSide A, TouchSide B) p) => HashCode.Combine(p.A.Collider.id, p.B.Collider.id);
    }
}
