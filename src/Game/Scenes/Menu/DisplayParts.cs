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

    // The pieces are the level display's own (HudWidgets); the menu keeps its argument order.
    public static GameObject Group(Scene scene, GameObject parent, string name, Vector2 position) =>
        HudWidgets.Group(parent, name, position);

    public static UiSprite Sprite(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size, string texture, int depth) =>
        HudWidgets.Sprite(parent, name, texture, position, size, depth);

    public static UiBox Box(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size, Color color, int depth)
    {
        var go = Group(scene, parent, name, position);
        var box = go.AddComponent<UiBox>();
        box.Size = size;
        box.Color = color;
        box.Depth = depth;
        return box;
    }

    public static UiLabel Label(Scene scene, GameObject parent, string name, Vector2 position, Vector2 size, string text, float fontSize, int depth) =>
        HudWidgets.Label(parent, name, text, position, size, fontSize, depth);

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
