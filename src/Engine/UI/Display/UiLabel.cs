using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>Text on a display UI, written inside the widget's box.</summary>
public sealed class UiLabel : UiWidget
{
    string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Height of the letters in the object's own units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>A dark edge round the letters so they read over the 3D scene.</summary>
    public bool Outline { get; set; } = true;

    internal override void Draw(DrawList list, UiRoot root, in WidgetGeometry geometry)
    {
        if (text.Length == 0) return;
        geometry.ToWindow(root, Size, Pivot, out var rect, out var turn, out var origin);
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = text,
            Rect = rect,
            FontSize = FontSize * geometry.TextScale(root),
            Color = TintedColor,
            Align = Alignment,
            Outline = Outline,
            Uv = new(0, 0, 1, 1),
            RotationDegrees = turn,
            Pivot = origin,
        });
    }
}
