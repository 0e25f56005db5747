/*
 * Creates scene objects with a RectTransform and puts images, texts and buttons on them. Rect
 * comes first, since Image and Text add their component to an object that already has its
 * rectangle; Button chains all three.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Scenes;

/// <summary>Small builders for the level selection's screen-space parts (canvas units, y up).</summary>
static class CanvasParts
{
    /// <summary>
    /// A null parent leaves the object outside any canvas, which the level button template relies
    /// on.
    /// </summary>
    public static RectTransform Rect(Scene scene, GameObject? parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = scene.Create(name, parent);
        var rect = go.AddComponent<RectTransform>();
        rect.Anchor = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static CanvasImage Image(RectTransform rect, string? sprite, Color color)
    {
        var image = rect.GameObject.AddComponent<CanvasImage>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    public static CanvasText Text(RectTransform rect, string text, float fontSize, bool outline = true)
    {
        var label = rect.GameObject.AddComponent<CanvasText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Outline = outline;
        return label;
    }

    /// <summary>A picture button with a caption under it.</summary>
    public static CanvasButton Button(Scene scene, GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string sprite, string caption)
    {
        var rect = Rect(scene, parent, name, anchor, pivot, position, size);
        Image(rect, sprite, Color.White);
        var button = rect.GameObject.AddComponent<CanvasButton>();
        // The caption's top edge hangs 4 units below the picture's bottom edge. It is 60 units
        // wider than the picture, so a 64-unit button gets a 124-unit caption.
        var label = Rect(scene, rect.GameObject, "Caption", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(size.X + 60f, 26f));
        // The caption reaches beyond the picture, so it is kept from catching touches meant for
        // what lies around the button.
        Text(label, caption, 20f).RaycastTarget = false;
        return button;
    }
}
