using System.Numerics;

namespace Kerbside.Engine.Core;

/// <summary>Hears that a watched transform (or one above it) moved.</summary>
internal interface ITransformWatcher
{
    void Moved(Transform transform);
}

/// <summary>
/// Position, rotation and scale of an object, local to its parent. The world pose is worked out
/// on first read and kept until this object or one above it moves; a move marks the whole branch
/// below it stale, so reading a pose never climbs the parent chain twice.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = [];
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    // The world pose as last worked out; stale means this or a parent moved since. A stale
    // transform's children are all stale too, which lets marking stop at a stale one.
    bool stale = true, matrixStale = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Goes up by one every time the world pose may have changed: a cheap "did it move?".</summary>
    public int Version { get; private set; }

    /// <summary>Told whenever <see cref="Version"/> goes up (the physics watches standing colliders this way).</summary>
    internal ITransformWatcher? Watcher { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Moved();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Core.Rotation.ToEuler(localRotation);
        set
        {
            localRotation = Core.Rotation.Euler(value);
            Moved();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (stale) Refresh();
            return worldPosition;
        }
        set
        {
            localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            Moved();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (stale) Refresh();
            return worldRotation;
        }
        set
        {
            localRotation = Parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            Moved();
        }
    }

    /// <summary>This object or one above it moved: the branch's world poses are stale.</summary>
    void Moved()
    {
        if (stale) return;
        stale = matrixStale = true;
        Version++;
        Watcher?.Moved(this);
        for (int i = 0; i < children.Count; i++) children[i].Moved();
    }

    void Refresh()
    {
        var parent = Parent;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            if (parent.stale) parent.Refresh();
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.worldScale, parent.worldRotation);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }
        stale = false;
    }

    public Vector3 EulerAngles
    {
        get => Core.Rotation.ToEuler(Rotation);
        set => Rotation = Core.Rotation.Euler(value);
    }

    /// <summary>Scale along the object's own axes, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (stale) Refresh();
            return worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Core.Rotation.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(Core.Rotation.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Core.Rotation.Right, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (stale) Refresh();
            if (!matrixStale) return worldMatrix;
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                * Matrix4x4.CreateTranslation(localPosition);
            worldMatrix = Parent == null ? local : local * Parent.LocalToWorld;
            matrixStale = false;
            return worldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return SafeDivide(d, LossyScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector that scales with the object (a position offset without the translation).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 localOffset) => Position += TransformDirection(localOffset);

    public void TranslateWorld(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Turns the object by angles about its own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => Rotation = Rotation * Core.Rotation.Euler(eulerDegrees);

    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Core.Rotation.Euler(eulerDegrees) * Rotation;

    /// <summary>Turns the object about a world axis through a world point, moving it on the circle.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Core.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Core.Rotation.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Reparents the object. With <paramref name="keepWorldPose"/> it stays where it is on screen.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Moved();
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            localScale = parent == null ? scale : SafeDivide(scale, parent.LossyScale);
            Moved();
        }
        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>Finds a direct or deeper child by name, or a path such as "Panel/Label".</summary>
    public Transform? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var first = Find(nameOrPath[..slash]);
            return first?.Find(nameOrPath[(slash + 1)..]);
        }
        foreach (var c in children)
            if (c.GameObject.Name == nameOrPath) return c;
        return null;
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Moved();
    }

    static Vector3 SafeDivide(Vector3 v, Vector3 s) => new(
        s.X == 0 ? 0 : v.X / s.X,
        s.Y == 0 ? 0 : v.Y / s.Y,
        s.Z == 0 ? 0 : v.Z / s.Z);
}
