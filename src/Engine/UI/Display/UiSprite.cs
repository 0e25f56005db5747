using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Engine.UI;

/// <summary>
/// A widget that shows a sprite. Sprites are named like the textures of the resource folders
/// ("peddles/Up/pedal1"), so game code can set <see cref="SpriteName"/> to a texture's name.
/// An empty name shows nothing.
/// </summary>
public sealed class UiSprite : UiWidget
{
    string spriteName = "";
    internal string? pressedSprite;

    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }

    /// <summary>Nine-slice border in texture pixels, so panels stretch without smearing their edges; 0 stretches.</summary>
    public float SliceBorder { get; set; }

    /// <summary>Sizes the widget to its texture's pixels (virtual units), when the host knows the texture.</summary>
    public bool MakePixelPerfect()
    {
        var sizes = Runtime.GetService<ITextureSizes>();
        if (sizes != null && spriteName.Length > 0 && sizes.TryGetSize(spriteName, out var size))
        {
            Size = size;
            return true;
        }
        Log.Warning($"{this}: no size known for sprite \"{spriteName}\"");
        return false;
    }

    internal override void Draw(DrawList list, UiRoot root, in WidgetGeometry geometry)
    {
        var name = pressedSprite ?? spriteName;
        if (name.Length == 0) return;
        geometry.ToWindow(root, Size, Pivot, out var rect, out var turn, out var origin);
        list.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Texture = name,
            Rect = rect,
            Color = TintedColor,
            Uv = new(0, 0, 1, 1),
            SliceBorder = SliceBorder,
            RotationDegrees = turn,
            Pivot = origin,
        });
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        pressedSprite = null;
    }
}
