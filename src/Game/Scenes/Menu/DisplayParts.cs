using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Scenes;

/// <summary>Small builders for the main menu's display widgets (virtual units, y up).</summary>
static class DisplayParts
{
    public static GameObject Root(Scene scene, string name)
    {
        var go = scene.Create(name);
        go.AddComponent<UiRoot>();
        return go;
    }

    /// <summary>An object pinned to a side or corner of the window; place its children relative to it.</summary>
    public static GameObject Corner(Scene scene, GameObject root, string name, UiSide side)
    {
        var go = scene.Create(name, root);
        go.AddComponent<UiAnchor>().Side = side;
        return go;
    }

    public static GameObject Group(Scene scene, GameObject parent, string name, Vector2 position)
    {
        var go = scene.Create(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        return go;
    }

    public static UiSprite Sprite(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size, string texture, int depth)
    {
        var go = Group(scene, parent, name, position);
        var sprite = go.AddComponent<UiSprite>();
        sprite.SpriteName = texture;
        sprite.Size = size;
        sprite.Depth = depth;
        return sprite;
    }

    public static UiBox Box(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size, Color color, int depth)
    {
        var go = Group(scene, parent, name, position);
        var box = go.AddComponent<UiBox>();
        box.Size = size;
        box.Color = color;
        box.Depth = depth;
        return box;
    }

    public static UiLabel Label(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, int depth)
    {
        var go = Group(scene, parent, name, position);
        var label = go.AddComponent<UiLabel>();
        label.Text = text;
        label.Size = size;
        label.FontSize = fontSize;
        label.Depth = depth;
        return label;
    }

    /// <summary>A picture that can be pressed, with an optional caption under it.</summary>
    public static UiButton Button(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size, string texture, int depth, string? caption = null)
    {
        var sprite = Sprite(scene, parent, name, position, size, texture, depth);
        var button = sprite.GameObject.AddComponent<UiButton>();
        if (caption != null)
            Label(scene, sprite.GameObject, "Caption", new Vector2(0f, -size.Y * 0.5f - 16f), new Vector2(size.X + 80f, 28f), caption, 22f, depth + 1);
        return button;
    }
}
