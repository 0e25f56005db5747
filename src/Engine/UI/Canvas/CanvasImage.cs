using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>A picture stretched over its rectangle; without a sprite, a plain box of its colour.</summary>
public sealed class CanvasImage : CanvasGraphic
{
    string? sprite;

    /// <summary>The sprite's texture name ("sprites/star2"); null or empty draws a plain box.</summary>
    public string? Sprite
    {
        get => sprite;
        set => sprite = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Nine-slice border in texture pixels; 0 stretches.</summary>
    public float SliceBorder { get; set; }

    internal override void Draw(DrawList list, float scale)
    {
        var color = TintedColor;
        if (color.A <= 0f || ClippedAway) return;
        list.Add(new DrawCommand
        {
            Kind = sprite == null ? DrawKind.Rectangle : DrawKind.Sprite,
            Texture = sprite,
            Rect = windowRect.ToVector4(),
            Color = color,
            Uv = new(0, 0, 1, 1),
            SliceBorder = SliceBorder,
            Clip = Scissor,
        });
    }
}
