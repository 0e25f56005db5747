using System.Runtime.CompilerServices;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Counts the shape pairs by which one object touches another, so an object hears "begin" when
/// the first pair meets and "end" when the last one parts, however many shapes the two have.
/// A parting is only told once it has lasted <see cref="PartingSteps"/> physics steps (0.1 s):
/// the engine's predicted contact stops a fast body a hair short of a wall, and a body sliding
/// from one ground triangle to the next drops a pair for a step, neither of them a real parting.
/// </summary>
internal sealed class TouchCounter(Runtime runtime, bool triggers)
{
    public const int PartingSteps = 10;

    struct Touch
    {
        public int Pairs;
        public long PartedAt;
    }

    // Sized for a busy level from the start, so the first knocks do not grow them mid-play.
    // Compared by reference through our own comparer: the runtime's default one for the pair would be
    // made at the first knock of the run.
    readonly Dictionary<(GameObject Receiver, GameObject Other), Touch> touches = new(64, SamePair.Instance);
    readonly List<(GameObject Receiver, GameObject Other)> parting = new(32);

    /// <summary>True when the two begin to touch now (not when a short parting is taken back).</summary>
    public bool Begin(GameObject receiver, GameObject other)
    {
        var key = (receiver, other);
        if (touches.TryGetValue(key, out var touch))
        {
            touch.Pairs++;
            touches[key] = touch;
            return false;
        }
        touches[key] = new Touch { Pairs = 1 };
        return true;
    }

    public void End(GameObject receiver, GameObject other, long step)
    {
        var key = (receiver, other);
        if (!touches.TryGetValue(key, out var touch) || touch.Pairs == 0) return;
        touch.Pairs--;
        if (touch.Pairs == 0)
        {
            touch.PartedAt = step;
            parting.Add(key);
        }
        touches[key] = touch;
    }

    /// <summary>Tells the partings that have lasted long enough (or all of them, when the world is cleared).</summary>
    public void Flush(long step, bool all = false)
    {
        for (int i = parting.Count - 1; i >= 0; i--)
        {
            var key = parting[i];
            if (!touches.TryGetValue(key, out var touch) || touch.Pairs > 0)
            {
                parting.RemoveAt(i);
                continue;
            }
            if (!all && step - touch.PartedAt < PartingSteps) continue;
            parting.RemoveAt(i);
            touches.Remove(key);
            if (!CanHear(key.Receiver)) continue;
            if (triggers) runtime.SendTriggerEnded(key.Receiver, key.Other);
            else runtime.SendContactEnded(key.Receiver, key.Other);
        }
    }

    public int Count => touches.Count;

    public void Clear()
    {
        touches.Clear();
        parting.Clear();
    }

    /// <summary>A receiver that can hear now: alive and active.</summary>
    public static bool CanHear(GameObject receiver) => !receiver.IsDestroyed && receiver.ActiveInHierarchy;

    sealed class SamePair : IEqualityComparer<(GameObject Receiver, GameObject Other)>
    {
        public static readonly SamePair Instance = new();

        public bool Equals((GameObject Receiver, GameObject Other) x, (GameObject Receiver, GameObject Other) y) =>
            ReferenceEquals(x.Receiver, y.Receiver) && ReferenceEquals(x.Other, y.Other);

        public int GetHashCode((GameObject Receiver, GameObject Other) pair) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(pair.Receiver), RuntimeHelpers.GetHashCode(pair.Other));
    }
}
