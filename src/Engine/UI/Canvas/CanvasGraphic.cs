using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>Something a canvas draws inside its object's rectangle; it can catch touches.</summary>
public abstract class CanvasGraphic : Component
{
    internal Rect windowRect;
    internal Rect windowClip;
    internal bool clipped;
    internal Color pressTint = Color.White;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches land on it (and so reach the buttons and scroll views above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Where it was laid out last, in window pixels (origin top-left, y down).</summary>
    public Rect WindowRect => windowRect;

    internal Color TintedColor => pressTint == Color.White ? Color : Color * pressTint;

    internal bool Catches(Vector2 windowPoint) =>
        RaycastTarget && windowRect.Contains(windowPoint) && (!clipped || windowClip.Contains(windowPoint));

    /// <summary>Outside its scroll view's window: nothing to draw.</summary>
    internal bool ClippedAway => clipped && !windowClip.Overlaps(windowRect);

    internal Vector4 Scissor => clipped ? windowClip.ToVector4() : Vector4.Zero;

    /// <summary>Adds itself to the draw list; <paramref name="scale"/> is window pixels per canvas unit.</summary>
    internal abstract void Draw(DrawList list, float scale);

    protected internal override void OnAttached() => pressTint = Color.White;
}
