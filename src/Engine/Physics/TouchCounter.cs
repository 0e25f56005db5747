using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Counts the shape pairs by which one object touches another, so an object hears "begin" when
/// the first pair meets and "end" when the last one parts, however many shapes the two have.
/// </summary>
internal sealed class TouchCounter
{
    readonly Dictionary<(GameObject Receiver, GameObject Other), int> counts = [];

    /// <summary>True when this is the first pair by which the two touch.</summary>
    public bool Begin(GameObject receiver, GameObject other)
    {
        var key = (receiver, other);
        counts.TryGetValue(key, out int n);
        counts[key] = n + 1;
        return n == 0;
    }

    /// <summary>True when this was the last pair by which the two touched.</summary>
    public bool End(GameObject receiver, GameObject other)
    {
        var key = (receiver, other);
        if (!counts.TryGetValue(key, out int n)) return false;
        if (n <= 1)
        {
            counts.Remove(key);
            return true;
        }
        counts[key] = n - 1;
        return false;
    }

    public int Count => counts.Count;

    public void Clear() => counts.Clear();

    /// <summary>A receiver that can hear now: alive and active.</summary>
    public static bool CanHear(GameObject receiver) => !receiver.IsDestroyed && receiver.ActiveInHierarchy;
}
