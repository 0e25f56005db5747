using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Kerbside.Engine.Core;

/// <summary>Anything attached to a scene object: behaviours, bodies, colliders, renderers.</summary>
/// <remarks>
/// Copying an object rewires its components' references by walking their fields up the class
/// chain, so a trimmed build keeps the members of every component class and its bases.
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)]
public abstract class Component
{
    GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>The game clock of the runtime that owns this component.</summary>
    public GameTime Time => GameObject.Runtime.Time;

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called once the component is attached, before any behaviour moment (set-up of engine parts).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the object becomes active in the hierarchy or inactive (engine parts that register themselves).</summary>
    protected internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called when the component is removed for good (end of frame after a destroy, or scene unload).</summary>
    protected internal virtual void OnRemoved() { }

    /// <summary>
    /// A copy of a template keeps every field of the original; override to give the copy its own
    /// lists or buffers. References to objects and components inside the copied hierarchy are
    /// already pointed at the copies.
    /// </summary>
    protected internal virtual void OnCopied(Component original) { }

    internal Component CloneShallow() => (Component)MemberwiseClone();

    public override string ToString() => gameObject == null ? GetType().Name : $"{gameObject.Name} ({GetType().Name})";

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}
