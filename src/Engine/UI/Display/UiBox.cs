using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>A plain coloured box: panel backgrounds, the dimming behind a dialog.</summary>
public sealed class UiBox : UiWidget
{
    internal override void Draw(DrawList list, UiRoot root, in WidgetGeometry geometry)
    {
        var color = TintedColor;
        if (color.A <= 0f) return;
        geometry.ToWindow(root, Size, Pivot, out var rect, out var turn, out var origin);
        list.Add(new DrawCommand { Kind = DrawKind.Rectangle, Rect = rect, Color = color, RotationDegrees = turn, Pivot = origin, Uv = new(0, 0, 1, 1) });
    }
}
