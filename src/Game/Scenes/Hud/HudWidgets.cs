using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// The small pieces the level display is built from: groups, corner anchors, pictures, labels,
/// buttons and dimmed panels. Positions and sizes are display units (720 to the window height).
/// </summary>
static class HudWidgets
{
    static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    static readonly Color Caption = new(1f, 1f, 1f);

    public static GameObject Group(GameObject parent, string name, Vector2 position = default)
    {
        var go = parent.Scene.Create(name, parent);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        return go;
    }

    /// <summary>A group pinned to a side or corner of the window.</summary>
    public static GameObject Anchored(GameObject parent, string name, UiSide side, Vector2 offset)
    {
        var go = Group(parent, name);
        var anchor = go.AddComponent<UiAnchor>();
        anchor.Side = side;
        anchor.Offset = offset;
        return go;
    }

    public static UiSprite Sprite(GameObject parent, string name, string texture, Vector2 position, Vector2 size, int depth)
    {
        var sprite = Group(parent, name, position).AddComponent<UiSprite>();
        sprite.SpriteName = texture;
        sprite.Size = size;
        sprite.Depth = depth;
        return sprite;
    }

    public static UiLabel Label(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, int depth)
    {
        var label = Group(parent, name, position).AddComponent<UiLabel>();
        label.Text = text;
        label.Size = size;
        label.FontSize = fontSize;
        label.Depth = depth;
        label.Color = Caption;
        return label;
    }

    /// <summary>A framed button with a caption; <paramref name="clicked"/> runs when it is let go over the button.</summary>
    public static UiButton Button(GameObject parent, string name, string caption, Vector2 position, Vector2 size, int depth,
        Action clicked, string texture = HudTextures.Button, Key shortcut = Key.None)
    {
        var sprite = Sprite(parent, name, texture, position, size, depth);
        sprite.SliceBorder = 16f;
        Label(sprite.GameObject, "Caption", caption, Vector2.Zero, size, size.Y * 0.42f, depth + 1);
        var button = sprite.GameObject.AddComponent<UiButton>();
        button.Clicked += clicked;
        button.Shortcut = shortcut;
        return button;
    }

    /// <summary>A round button showing an icon.</summary>
    public static UiButton IconButton(GameObject parent, string name, string icon, Vector2 position, float size, int depth,
        Action clicked, Key shortcut = Key.None)
    {
        var round = Sprite(parent, name, HudTextures.RoundButton, position, new Vector2(size, size), depth);
        Sprite(round.GameObject, "Icon", icon, Vector2.Zero, new Vector2(size, size), depth + 1);
        var button = round.GameObject.AddComponent<UiButton>();
        button.Clicked += clicked;
        button.Shortcut = shortcut;
        return button;
    }

    /// <summary>The small close cross in a panel's top-right corner.</summary>
    public static UiButton CloseButton(UiSprite frame, int depth, Action clicked, Key shortcut = Key.None)
    {
        var corner = new Vector2(frame.Size.X * 0.5f - 34f, frame.Size.Y * 0.5f - 34f);
        var cross = Sprite(frame.GameObject, "Close", HudTextures.CloseIcon, corner, new Vector2(52f, 52f), depth);
        var button = cross.GameObject.AddComponent<UiButton>();
        button.Clicked += clicked;
        button.Shortcut = shortcut;
        return button;
    }

    /// <summary>A second key for the same button: both press the one hit area, which lets go when neither is held.</summary>
    public static void AlsoPressedBy(UiButton button, Key key) =>
        button.GameObject.AddComponent<UiButton>().Shortcut = key;

    /// <summary>
    /// A dialog: a dim backdrop over the whole window that swallows touches, and a framed panel in
    /// the middle with a title. Content goes under the returned frame, at depth + 2 and up.
    /// </summary>
    public static UiSprite Panel(GameObject parent, string name, Vector2 size, int depth, string title, bool dimmed = true)
    {
        var root = Group(parent, name);
        if (dimmed)
        {
            var backdrop = Group(root, "Backdrop").AddComponent<UiBox>();
            backdrop.Size = new Vector2(4000f, 4000f);
            backdrop.Color = Dim;
            backdrop.Depth = depth;
            backdrop.GameObject.AddComponent<HitArea>();
        }
        var frame = Sprite(root, "Frame", HudTextures.Panel, Vector2.Zero, size, depth + 1);
        frame.SliceBorder = 20f;
        frame.GameObject.AddComponent<HitArea>();
        if (title.Length > 0)
            Label(frame.GameObject, "Title", title, new Vector2(0f, size.Y * 0.5f - 48f), new Vector2(size.X - 120f, 56f), 40f, depth + 2);
        return frame;
    }

    /// <summary>The object a panel was made under (what shows and hides it).</summary>
    public static GameObject PanelRoot(UiSprite frame) => frame.Transform.Parent!.GameObject;
}
