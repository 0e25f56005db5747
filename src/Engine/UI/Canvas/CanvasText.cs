/*
 * Queues one text command per draw, using the window rectangle and clip that the layout stored on
 * the graphic.
 */
using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>Text written inside its rectangle.</summary>
public sealed class CanvasText : CanvasGraphic
{
    /// <summary>
    /// Never null, since the setter turns null into an empty string, so Draw can test its length
    /// directly.
    /// </summary>
    string text = "";

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Outline { get; set; }

    /// <summary>
    /// Canvas units become pixels here: size 24 at scale 2 is drawn at 48.
    /// </summary>
    internal override void Draw(DrawList list, float scale)
    {
        if (text.Length == 0 || Color.A <= 0f || ClippedAway) return;
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = text,
            Rect = windowRect.ToVector4(),
            FontSize = FontSize * scale,
            Color = TintedColor,
            Align = Alignment,
            Outline = Outline,
            Uv = new(0, 0, 1, 1),
            Clip = Scissor,
        });
    }
}
