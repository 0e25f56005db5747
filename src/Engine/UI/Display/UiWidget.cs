using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>
/// A box on a display UI: a size around a pivot at the object's position, a colour, and a depth
/// (higher depths draw over lower ones and take touches first). The plain widget draws nothing;
/// it can carry a <see cref="HitArea"/> or hold other widgets.
/// </summary>
public class UiWidget : Component
{
    bool registered;
    internal long serial;
    internal Color pressTint = Color.White;

    public int Depth { get; set; }

    /// <summary>(0, 0) puts the object's position at the bottom-left corner, (0.5, 0.5) at the centre.</summary>
    public Vector2 Pivot { get; set; } = UiPivot.Center;

    /// <summary>Width and height in the object's own units (virtual units under an unscaled parent).</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>The UI root above this widget, or null when it is not under one.</summary>
    public UiRoot? Root => GameObject.GetComponentInParent<UiRoot>();

    /// <summary>The middle of the box in world space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            if (!WidgetGeometry.TryCompute(Transform, out var root, out var g)) return Transform.Position;
            var v = g.ToVirtual(LocalCenter);
            return root.Transform.TransformPoint(new Vector3(v.X, v.Y, g.Z));
        }
    }

    /// <summary>The middle of the box on the screen (pixels, origin bottom-left, y up).</summary>
    public Vector2 ScreenCenter
    {
        get
        {
            if (!WidgetGeometry.TryCompute(Transform, out var root, out var g)) return Vector2.Zero;
            return root.VirtualToScreen(g.ToVirtual(LocalCenter));
        }
    }

    /// <summary>Whether a screen point (origin bottom-left, y up) falls on the box.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        WidgetGeometry.TryCompute(Transform, out var root, out var g) && g.Covers(root.ScreenToVirtual(screenPoint), Size, Pivot);

    Vector2 LocalCenter => new((0.5f - Pivot.X) * Size.X, (0.5f - Pivot.Y) * Size.Y);

    /// <summary>Adds what the widget shows to the draw list.</summary>
    internal virtual void Draw(DrawList list, UiRoot root, in WidgetGeometry geometry) { }

    internal Color TintedColor => pressTint == Color.White ? Color : Color * pressTint;

    protected internal override void OnAttached()
    {
        registered = false;
        pressTint = Color.White;
        serial = Runtime.NextOrder();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var display = UiSystem.Of(Runtime).Display;
        if (active) display.Widgets.Add(this);
        else DisplayLayer.Drop(display.Widgets, this);
    }

    protected internal override void OnRemoved() => OnActiveChanged(false);
}
