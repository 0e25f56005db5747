using System.Numerics;
using Jitter2.Collision.Shapes;
using Kerbside.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A solid (or trigger) shape on an object. On its own it stands still in the world; under an
/// object with a <see cref="RigidBody"/> (itself or a parent) it becomes part of that body.
/// Switching <see cref="Enabled"/> off takes the hit area out of the world until it is switched on.
/// </summary>
public abstract class Collider : Component
{
    Vector3 center;
    bool isTrigger;
    bool enabled = true;
    int layer = PhysicsLayers.Default;
    float friction = 0.5f;
    float restitution;

    internal PhysicsWorld? world;
    /// <summary>Stable order of colliders for pairs (given once by the world).</summary>
    internal int id;
    internal bool active;
    /// <summary>The pose a standing collider was placed at.</summary>
    internal Vector3 placedPosition;
    internal Quaternion placedRotation = Quaternion.Identity;
    /// <summary>The transform's version when it was placed: an unmoved object is not looked at again.</summary>
    internal int placedVersion = -1;
    internal RigidBody? attached;
    /// <summary>The body of a collider that stands alone.</summary>
    internal JBody? staticBody;
    /// <summary>Shapes of this collider now in the world.</summary>
    internal List<RigidBodyShape> shapes = [];

    /// <summary>Offset of the shape in the object's own coordinates.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Invalidate(); }
    }

    /// <summary>A trigger reports overlaps and stops nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>The hit area: off, nothing touches it and rays pass through.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            world?.RefreshCollider(this);
        }
    }

    /// <summary>Collision layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            int clamped = Math.Clamp(value, 0, PhysicsLayers.Count - 1);
            if (layer == clamped) return;
            layer = clamped;
            Invalidate();
        }
    }

    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0f, value); Invalidate(); }
    }

    public float Restitution
    {
        get => restitution;
        set { restitution = Math.Clamp(value, 0f, 1f); Invalidate(); }
    }

    /// <summary>The body this collider is part of, or null for a collider that stands alone.</summary>
    public RigidBody? AttachedRigidBody => attached;

    /// <summary>In the world now: active, enabled and built.</summary>
    public bool IsInWorld => shapes.Count > 0 || (this is Terrain { ground: not null });

    /// <summary>The object contacts name: the body's object when attached, else this collider's.</summary>
    public GameObject Owner => attached?.GameObject ?? GameObject;

    /// <summary>A standing collider takes its object's rotation and scale (a terrain takes neither).</summary>
    internal virtual bool FollowsRotationAndScale => true;

    /// <summary>Only convex colliders can be part of a moving body.</summary>
    internal virtual bool CanBeDynamic => true;

    /// <summary>The convex shape at the collider's own origin (Center not applied), scaled.</summary>
    internal abstract RigidBodyShape? CreateConvexShape(Vector3 scale);

    /// <summary>Shapes of a standing collider, in the object's own frame with Center applied.</summary>
    internal virtual void CreateStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var shape = CreateConvexShape(scale);
        if (shape == null) return;
        var offset = center * scale;
        into.Add(offset == Vector3.Zero ? shape : new TransformedShape(shape, offset.ToJ()));
    }

    /// <summary>A standing collider moved by game code: take its new pose (done by the world once a frame).</summary>
    public void SyncPose() => world?.SyncStaticPose(this);

    internal bool Owns(ulong shapeId)
    {
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId) return true;
        return false;
    }

    /// <summary>Shape or material changed: build it again.</summary>
    protected void Invalidate() => world?.RebuildCollider(this);

    protected internal override void OnActiveChanged(bool nowActive)
    {
        if (nowActive) PhysicsWorld.Of(Runtime).AddCollider(this);
        else world?.RemoveCollider(this);
    }

    protected internal override void OnRemoved() => world?.RemoveCollider(this);

    protected internal override void OnCopied(Component original)
    {
        world = null;
        id = 0;
        active = false;
        attached = null;
        staticBody = null;
        shapes = [];
    }
}
