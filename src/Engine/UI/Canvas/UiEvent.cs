using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// A list of listeners a button calls when clicked. A listener may carry an argument of its own
/// (the level button that was clicked, say). Adding or removing during a call takes effect on the next.
/// </summary>
public sealed class UiEvent
{
    Listener[] listeners = [];

    public int Count => listeners.Length;

    public void AddListener(Action listener) => Append(new Listener(listener, null, listener));

    public void AddListener<T>(Action<T> listener, T argument) =>
        Append(new Listener(listener, argument, () => listener(argument)));

    public void RemoveListener(Action listener) => RemoveWhere(listener, null);

    public void RemoveListener<T>(Action<T> listener, T argument) => RemoveWhere(listener, argument);

    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener in the order they were added. A failing listener is logged; the rest still run.</summary>
    public void Invoke(Component owner)
    {
        var current = listeners;
        for (int i = 0; i < current.Length; i++) UiCalls.Run(owner, current[i].Call);
    }

    /// <summary>A copy with the same listeners (a copied button calls what its template called).</summary>
    internal UiEvent Copy() => new() { listeners = listeners };

    void Append(Listener listener)
    {
        var grown = new Listener[listeners.Length + 1];
        listeners.CopyTo(grown, 0);
        grown[^1] = listener;
        listeners = grown;
    }

    void RemoveWhere(Delegate key, object? argument)
    {
        for (int i = 0; i < listeners.Length; i++)
        {
            if (!listeners[i].Key.Equals(key) || !Equals(listeners[i].Argument, argument)) continue;
            var shrunk = new Listener[listeners.Length - 1];
            Array.Copy(listeners, 0, shrunk, 0, i);
            Array.Copy(listeners, i + 1, shrunk, i, listeners.Length - i - 1);
            listeners = shrunk;
            return;
        }
    }

    readonly record struct Listener(Delegate Key, object? Argument, Action Call);
}
