using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// The touchable part of a display widget. It covers the <see cref="UiWidget"/> on its object (or
/// its own <see cref="Size"/> when there is none) and hears press, drag and click from the topmost
/// touched area. Switched off, it ignores touches and lets them through to what lies below: that
/// is how a dialog makes the buttons behind it untouchable.
/// </summary>
public sealed class HitArea : Component
{
    bool registered;
    int holds;
    internal long serial;
    internal UiWidget? widget;
    internal UiButton? button;

    /// <summary>Whether touches (and key shortcuts) reach this area.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Box used when the object has no widget, around its position.</summary>
    public Vector2 Size { get; set; } = new(100f, 100f);

    /// <summary>Depth used when the object has no widget.</summary>
    public int Depth { get; set; }

    /// <summary>True when the first finger (or key) takes the area, false when the last lets it go.</summary>
    public event Action<bool>? PressChanged;

    /// <summary>A holding finger moved; the movement in screen pixels (y up).</summary>
    public event Action<Vector2>? Dragged;

    /// <summary>Let go while still over the area.</summary>
    public event Action? Clicked;

    /// <summary>Some finger or key holds the area.</summary>
    public bool IsHeld => holds > 0;

    internal UiWidget? Widget => widget != null && !widget.IsDestroyed ? widget : widget = GetComponent<UiWidget>();

    internal int EffectiveDepth => Widget?.Depth ?? Depth;
    internal long EffectiveSerial => Widget?.serial ?? serial;

    /// <summary>Whether a screen point (origin bottom-left, y up) lands on the area, switched on or not.</summary>
    public bool Covers(Vector2 screenPoint)
    {
        if (!WidgetGeometry.TryCompute(Transform, out var root, out var g)) return false;
        var w = Widget;
        return g.Covers(root.ScreenToVirtual(screenPoint), w?.Size ?? Size, w?.Pivot ?? UiPivot.Center);
    }

    internal bool Usable => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Press()
    {
        if (holds++ > 0) return;
        UiCalls.Run(this, PressChanged, true);
        Button?.HeldChanged(true);
    }

    internal void Release(bool over)
    {
        if (holds == 0 || --holds > 0) return;
        UiCalls.Run(this, PressChanged, false);
        Button?.HeldChanged(false);
        if (!over) return;
        UiCalls.Run(this, Clicked);
        Button?.WasClicked();
    }

    internal void Drag(Vector2 delta) => UiCalls.Run(this, Dragged, delta);

    UiButton? Button => button != null && !button.IsDestroyed ? button : button = GetComponent<UiButton>();

    protected internal override void OnAttached()
    {
        registered = false;
        holds = 0;
        serial = Runtime.NextOrder();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var display = UiSystem.Of(Runtime).Display;
        if (active) display.HitAreas.Add(this);
        else DisplayLayer.Drop(display.HitAreas, this);
    }

    protected internal override void OnRemoved() => OnActiveChanged(false);
}
