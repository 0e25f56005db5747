using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Game;

/// <summary>
/// With a mouse, the open level under the pointer lights up, so the player sees what a click
/// will start. Locked levels do not light: clicking them starts nothing.
/// </summary>
public class LevelButtonHover : Behaviour
{
    public LevelSelection? selection;
    /// <summary>Multiplies the picture of the level under the pointer.</summary>
    public Color hoverTint = new(1f, 0.86f, 0.45f);

    CanvasImage? lit;
    Color litColor;

    /// <summary>The picture lit now, if any.</summary>
    public CanvasImage? Lit => lit;

    protected override void OnFrame()
    {
        var picture = PictureUnderPointer();
        if (picture == lit) return;
        if (lit != null && !lit.IsDestroyed) lit.Color = litColor;
        lit = picture;
        if (picture == null) return;
        litColor = picture.Color;
        picture.Color = litColor * hoverTint;
    }

    CanvasImage? PictureUnderPointer()
    {
        if (selection == null || selection.IsDestroyed || selection.Grid == null) return null;
        var under = UiSystem.Of(Runtime).CanvasGraphicAt(Runtime.Input.MousePosition);
        if (under == null) return null;
        var grid = selection.Grid.Transform;
        var t = under.Transform;
        while (t.Parent != null && t.Parent != grid) t = t.Parent;
        if (t.Parent != grid) return null;
        int index = IndexOf(selection.LevelButtons, t.GameObject);
        return selection.IsOpen(index) ? t.GameObject.FindFirstImage() : null;
    }

    static int IndexOf(IReadOnlyList<GameObject> buttons, GameObject go)
    {
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i] == go) return i;
        return -1;
    }
}
