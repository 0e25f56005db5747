using System.Numerics;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.UI;

/// <summary>
/// Where an element sits in its parent's rectangle (canvas units, y up). The anchors pick a point
/// or a stretch of the parent (0 … 1 of its width and height); <see cref="AnchoredPosition"/> moves
/// the element's pivot from there, and <see cref="SizeDelta"/> is the size added to the anchored
/// stretch (with both anchors at one point, it is simply the size).
/// </summary>
public sealed class RectTransform : Component
{
    internal Rect laidOut;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>(0, 0) is the bottom-left corner, (0.5, 0.5) the centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Both anchors at once (a single anchor point).</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>The rectangle in canvas units, worked out from the parents now.</summary>
    public Rect Rect => Resolve(ParentRect());

    /// <summary>The actual width and height; setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            var parent = ParentRect();
            var stretch = parent.Size * (AnchorMax - AnchorMin);
            SizeDelta = value - stretch;
        }
    }

    /// <summary>Makes the element fill its parent.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
    }

    public Rect Resolve(Rect parent)
    {
        var from = parent.Position + parent.Size * AnchorMin;
        var to = parent.Position + parent.Size * AnchorMax;
        var size = to - from + SizeDelta;
        var pivotAt = from + (to - from) * Pivot + AnchoredPosition;
        return new Rect(pivotAt - size * Pivot, size);
    }

    internal Rect ParentRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var rect = go.GetComponent<RectTransform>();
            if (rect != null) return rect.Rect;
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null) return canvas.Rect;
        }
        var screen = Runtime.Input.ScreenSize;
        return new Rect(0, 0, screen.X, screen.Y);
    }
}
