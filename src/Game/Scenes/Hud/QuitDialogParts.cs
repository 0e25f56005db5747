/*
 * Builds the dialog from the shared panel and button helpers, puts a QuitDialog component on the
 * panel's root and sends the clicks of both buttons to that component.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using static Kerbside.Game.HudWidgets;

namespace Kerbside.Game;

/// <summary>The "Quit the game?" dialog, built hidden on a display root (the level display, the main menu).</summary>
public static class QuitDialogParts
{
    public const string Name = "QuitDialog";

    public static QuitDialog Build(GameObject root, int depth)
    {
        var frame = Panel(root, Name, new Vector2(480f, 260f), depth, "Quit the game?");
        var panel = PanelRoot(frame);
        var dialog = panel.AddComponent<QuitDialog>();
        // The backdrop takes depth and the frame depth + 1, so the buttons go at depth + 2 and
        // their captions land on depth + 3.
        int d = depth + 2;
        var size = new Vector2(180f, 72f);
        var quit = Button(frame.GameObject, "Quit", "Quit", new Vector2(-110f, -50f), size, d, dialog.OnQuit, HudTextures.ButtonGreen, Key.Enter);
        var cancel = Button(frame.GameObject, "Cancel", "Cancel", new Vector2(110f, -50f), size, d, dialog.OnCancel);
        cancel.Action = GameAction.Back;
        cancel.FocusPriority = 1;
        quit.FocusPriority = 0;
        // Callers get the dialog registered but switched off.
        panel.SetActive(false);
        dialog.Register();
        return dialog;
    }
}
