using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// The top of a screen-space UI. Its rectangle is the whole window in canvas units (origin
/// bottom-left, y up); with a <see cref="ReferenceHeight"/> the canvas is scaled to the window height.
/// Canvases draw over the display UI, in <see cref="SortOrder"/>. A canvas inside another is part of it.
/// </summary>
public sealed class Canvas : Component
{
    bool registered;
    internal long serial;

    public int SortOrder { get; set; }

    /// <summary>Canvas units the window height stands for; 0 makes one unit one pixel.</summary>
    public float ReferenceHeight { get; set; }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale => ReferenceHeight > 0 && float.IsFinite(ReferenceHeight)
        ? MathF.Max(Runtime.Input.ScreenHeight, 1f) / ReferenceHeight
        : 1f;

    /// <summary>The window in canvas units.</summary>
    public Rect Rect
    {
        get
        {
            float s = Scale;
            var screen = Runtime.Input.ScreenSize;
            return new Rect(0, 0, screen.X / s, screen.Y / s);
        }
    }

    /// <summary>Canvas units (origin bottom-left, y up) to window pixels (origin top-left, y down).</summary>
    public Rect ToWindow(Rect canvasRect)
    {
        float s = Scale;
        float height = Runtime.Input.ScreenHeight;
        return new Rect(canvasRect.X * s, height - canvasRect.YMax * s, canvasRect.Width * s, canvasRect.Height * s);
    }

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / Scale;

    internal bool IsTopLevel => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() == null;

    protected internal override void OnAttached()
    {
        registered = false;
        serial = Runtime.NextOrder();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active == registered) return;
        registered = active;
        var canvases = UiSystem.Of(Runtime).Canvases;
        if (active) canvases.Canvases.Add(this);
        else canvases.Canvases.Remove(this);
    }

    protected internal override void OnRemoved() => OnActiveChanged(false);
}
