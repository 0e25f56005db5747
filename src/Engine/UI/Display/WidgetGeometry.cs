using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Where an object under a UI root sits on the virtual screen: the image of its origin and of its
/// two local axes, after every transform between it and the root.
/// </summary>
readonly struct WidgetGeometry(Vector2 origin, Vector2 axisX, Vector2 axisY, float z)
{
    public Vector2 Origin { get; } = origin;
    public Vector2 AxisX { get; } = axisX;
    public Vector2 AxisY { get; } = axisY;
    public float Z { get; } = z;

    /// <summary>False when no UI root is above the object.</summary>
    public static bool TryCompute(Transform transform, out UiRoot root, out WidgetGeometry geometry)
    {
        var m = Matrix4x4.Identity;
        for (var t = transform; t != null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<UiRoot>();
            if (r != null)
            {
                root = r;
                geometry = new WidgetGeometry(new Vector2(m.M41, m.M42), new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22), m.M43);
                return true;
            }
            m *= Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                * Matrix4x4.CreateTranslation(t.LocalPosition);
        }
        root = null!;
        geometry = default;
        return false;
    }

    public Vector2 ToVirtual(Vector2 local) => Origin + AxisX * local.X + AxisY * local.Y;

    /// <summary>A virtual-screen point in the object's own units; false when the object is squashed flat.</summary>
    public bool TryToLocal(Vector2 v, out Vector2 local)
    {
        float det = AxisX.X * AxisY.Y - AxisY.X * AxisX.Y;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var d = v - Origin;
        local = new Vector2((d.X * AxisY.Y - d.Y * AxisY.X) / det, (AxisX.X * d.Y - AxisX.Y * d.X) / det);
        return true;
    }

    /// <summary>Whether a virtual point falls on a box of this size around the object's pivot.</summary>
    public bool Covers(Vector2 v, Vector2 size, Vector2 pivot)
    {
        if (!TryToLocal(v, out var p)) return false;
        float left = -pivot.X * size.X, bottom = -pivot.Y * size.Y;
        return p.X >= left && p.X < left + size.X && p.Y >= bottom && p.Y < bottom + size.Y;
    }

    /// <summary>
    /// The box in window pixels as the draw list takes it: an upright rectangle and a clockwise turn
    /// about the object's origin.
    /// </summary>
    public void ToWindow(UiRoot root, Vector2 size, Vector2 pivot, out Vector4 rect, out float clockwiseDegrees, out Vector2 origin)
    {
        float s = root.Scale;
        float w = size.X * AxisX.Length() * s, h = size.Y * AxisY.Length() * s;
        origin = root.VirtualToWindow(Origin);
        rect = new Vector4(origin.X - pivot.X * w, origin.Y - (1f - pivot.Y) * h, w, h);
        float counterClockwise = MathF.Atan2(AxisX.Y, AxisX.X) * Core.Rotation.Rad2Deg;
        clockwiseDegrees = counterClockwise == 0f ? 0f : -counterClockwise;
    }

    /// <summary>How much larger than virtual units the object's text is drawn.</summary>
    public float TextScale(UiRoot root) => AxisY.Length() * root.Scale;
}
