/*
 * Ties a name, tag, active flag and component list to one Transform, and answers component lookups
 * over that list and the transform tree. Attaching, destroying, keeping alive and reacting to
 * active changes are handed to the Runtime; this class itself neither fills the component list nor
 * writes activeInHierarchy. Tree searches go down through the transform's children or up through
 * its parents, and rest on GetComponent or GetComponents, which skip destroyed components.
 */
namespace Kerbside.Engine.Core;

/// <summary>A named object in a scene, with a transform, a tag, an active flag and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = [];
    bool activeSelf = true;
    /// <summary>
    /// Stored rather than worked out on each read, so it must be brought up to date whenever this
    /// object's or a parent's state changes.
    /// </summary>
    internal bool activeInHierarchy;

    internal GameObject(Runtime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Order = runtime.NextOrder();
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    public bool DestroyPending { get; internal set; }
    internal long Order { get; }

    /// <summary>The object's own flag; it is shown only when every parent is active too.</summary>
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Taken before the flag changes, so the Runtime is told the state the object had until
        // now.
        bool was = activeInHierarchy;
        activeSelf = value;
        Runtime.OnActiveStateChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Runtime.Attach(this, c);
        return c;
    }

    /// <summary>Attaches a component built elsewhere (with constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Runtime.Attach(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // A destroyed component can still be in the list, hence the check; the first match in list
        // order wins.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller that reuses one must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>This object first, then its children depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            t.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags, so the nearest match may sit on
        // an inactive parent.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Destroyed at the end of this frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    /// <summary>Survives scene loads (a root object only: it is moved to the top of the hierarchy).</summary>
    public void KeepAlive() => Runtime.KeepAlive(this);

    /// <summary>
    /// Changes only the own flag: the Runtime hears nothing and activeInHierarchy stays as it was.
    /// </summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void OnHierarchyChanged(bool wasActive) => Runtime.OnActiveStateChanged(this, wasActive);

    public override string ToString() => Name;
}
