using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// The top of a display UI ("UI Root (2D)"). Its children are laid out on a virtual screen
/// <see cref="VirtualHeight"/> units high, centred on the window, x right and y up; the whole
/// virtual screen is scaled to the window height so the HUD looks the same at 720 and 1080 lines.
/// The root's own scale is kept at that factor, so world positions under it are window pixels
/// measured from the root.
/// </summary>
public sealed class UiRoot : Component
{
    float virtualHeight = 720f;
    bool registered;

    public float VirtualHeight
    {
        get => virtualHeight;
        set => virtualHeight = float.IsFinite(value) && value > 0 ? value : 720f;
    }

    /// <summary>Window pixels per virtual unit.</summary>
    public float Scale => MathF.Max(Runtime.Input.ScreenHeight, 1f) / virtualHeight * (ui ??= UiSystem.Of(Runtime)).UiScale;

    UiSystem? ui;

    /// <summary>The window in virtual units; its width follows the window's shape, and a larger UI scale leaves fewer units.</summary>
    public Vector2 VirtualSize => new(MathF.Max(Runtime.Input.ScreenWidth, 1f) / Scale, MathF.Max(Runtime.Input.ScreenHeight, 1f) / Scale);

    /// <summary>Virtual units (origin at the window centre, y up) to screen pixels (origin bottom-left, y up).</summary>
    public Vector2 VirtualToScreen(Vector2 v)
    {
        var screen = Runtime.Input.ScreenSize;
        float s = Scale;
        return new Vector2(screen.X * 0.5f + v.X * s, screen.Y * 0.5f + v.Y * s);
    }

    public Vector2 ScreenToVirtual(Vector2 screenPoint)
    {
        var screen = Runtime.Input.ScreenSize;
        float s = Scale;
        return new Vector2((screenPoint.X - screen.X * 0.5f) / s, (screenPoint.Y - screen.Y * 0.5f) / s);
    }

    /// <summary>Virtual units to window pixels (origin top-left, y down), as the draw list wants them.</summary>
    public Vector2 VirtualToWindow(Vector2 v)
    {
        var screen = Runtime.Input.ScreenSize;
        float s = Scale;
        return new Vector2(screen.X * 0.5f + v.X * s, screen.Y * 0.5f - v.Y * s);
    }

    /// <summary>A world point under this root projected to the screen (pixels, origin bottom-left, y up; z is 0).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var p = VirtualToScreen(new Vector2(local.X, local.Y));
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>A screen point as a world point on the root's plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint)
    {
        var v = ScreenToVirtual(screenPoint);
        return Transform.TransformPoint(new Vector3(v.X, v.Y, 0f));
    }

    /// <summary>Keeps the root's scale at the window factor.</summary>
    internal void Refresh()
    {
        float s = Scale;
        var wanted = new Vector3(s, s, s);
        if (Transform.LocalScale != wanted) Transform.LocalScale = wanted;
    }

    protected internal override void OnAttached()
    {
        registered = false;
        ui = null;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var display = UiSystem.Of(Runtime).Display;
        if (active)
        {
            display.Roots.Add(this);
            Refresh();
        }
        else DisplayLayer.Drop(display.Roots, this);
    }

    protected internal override void OnRemoved() => OnActiveChanged(false);
}
