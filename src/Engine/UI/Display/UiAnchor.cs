using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Keeps its object at a side or corner of the window, so HUD corners stay in their corners on
/// wide and narrow windows alike. It owns the object's position: move a child, not this object.
/// </summary>
public sealed class UiAnchor : Component
{
    bool registered;

    public UiSide Side { get; set; } = UiSide.Center;

    /// <summary>Offset from the side in virtual units (x right, y up).</summary>
    public Vector2 Offset { get; set; }

    internal void Apply()
    {
        var root = Transform.Parent?.GameObject.GetComponentInParent<UiRoot>();
        if (root == null) return;
        var half = root.VirtualSize * 0.5f;
        var at = Side switch
        {
            UiSide.Left => new Vector2(-half.X, 0),
            UiSide.Right => new Vector2(half.X, 0),
            UiSide.Top => new Vector2(0, half.Y),
            UiSide.Bottom => new Vector2(0, -half.Y),
            UiSide.TopLeft => new Vector2(-half.X, half.Y),
            UiSide.TopRight => new Vector2(half.X, half.Y),
            UiSide.BottomLeft => new Vector2(-half.X, -half.Y),
            UiSide.BottomRight => new Vector2(half.X, -half.Y),
            _ => Vector2.Zero,
        } + Offset;
        var rootTransform = root.Transform;
        float z = rootTransform.InverseTransformPoint(Transform.Position).Z;
        var wanted = rootTransform.TransformPoint(new Vector3(at, z));
        if (Vector3.DistanceSquared(wanted, Transform.Position) > 1e-8f) Transform.Position = wanted;
    }

    protected internal override void OnAttached() => registered = false;

    protected internal override void OnActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var display = UiSystem.Of(Runtime).Display;
        if (active)
        {
            display.Anchors.Add(this);
            Apply();
        }
        else DisplayLayer.Drop(display.Anchors, this);
    }

    protected internal override void OnRemoved() => OnActiveChanged(false);
}
