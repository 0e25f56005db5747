using System.Numerics;

namespace Kerbside.Engine.UI;

/// <summary>Common pivots of a widget: (0, 0) is its bottom-left corner, (1, 1) its top-right.</summary>
public static class UiPivot
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
}

/// <summary>A side or corner of the window, for <see cref="UiAnchor"/>.</summary>
public enum UiSide { Center, Left, Right, Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight }
