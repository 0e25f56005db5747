/*
 * Checks moving the focus between buttons with keys and the pad, and pressing the focused one.
 * Each test lays out a few buttons, records their events in a log, then reports input and runs
 * frames so that the UI can react to it. Moves are read from FocusedButton and presses from the
 * log, which keeps the two apart: moving the focus must leave the log empty.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class FocusTests
{
    [Fact]
    public void Arrows_tab_and_the_pad_move_a_visible_focus_and_enter_or_south_press_it()
    {
        var log = new List<string>();
        UiButton left = null!, middle = null!, right = null!, below = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            left = UiFixture.Button(s, root, "left", -300, 0);
            middle = UiFixture.Button(s, root, "middle", 0, 0);
            right = UiFixture.Button(s, root, "right", 300, 0);
            below = UiFixture.Button(s, root, "below", 0, -200);
        });
        middle.FocusPriority = 1;
        foreach (var b in new[] { left, middle, right, below }) b.Record(log);
        var ui = game.Ui();

        // Nothing shows until a key is used; the first press shows the favourite button.
        Assert.False(ui.FocusRingVisible);
        int drawn = ui.DrawList.Count;
        // The first press only reveals the ring. Had it moved the focus as well, Down would have
        // gone on from "middle" to "below".
        game.Press(Key.Down);
        Assert.True(ui.FocusRingVisible);
        Assert.Same(middle, ui.FocusedButton);

        var seen = new List<string>();
        void Step(Action move)
        {
            move();
            seen.Add(ui.FocusedButton!.Name);
        }
        Step(() => game.Press(Key.Right));
        Step(() => game.Press(Key.Right)); // nothing further right: it stays
        Step(() => game.Press(Key.Down));
        Step(() => game.Press(Key.Left)); // from below, left is the left button
        Step(() => game.Press(Key.Tab));
        Step(() => game.KeyDown(Key.LeftShift).Press(Key.Tab).KeyUp(Key.LeftShift));
        // A frame runs after the press and another after the release, so that each change is seen
        // and the next input counts as a new one.
        Step(() => { game.Input.ReportPadButton(PadButton.DpadRight, true); game.Frames(1); game.Input.ReportPadButton(PadButton.DpadRight, false); game.Frames(1); });
        Step(() => { game.Input.ReportPadAxes(0f, -1f); game.Frames(1); game.Input.ReportPadAxes(0f, 0f); game.Frames(1); });
        // Tab goes from "left" to "middle" and Shift+Tab back again. The pad then steps right to
        // "middle", and the stick at y = -1, which means down, goes on to "below".
        Assert.Equal(["right", "right", "below", "left", "middle", "left", "middle", "below"], seen);
        Assert.Empty(log);

        // The ring is drawn over everything: four more rectangles.
        Assert.Equal(drawn + 4, ui.DrawList.Count);

        game.Press(Key.Enter);
        Assert.Equal(["below down", "below up", "below click"], log);
        log.Clear();
        game.Input.ReportPadButton(PadButton.South, true);
        game.Frames(1);
        game.Input.ReportPadButton(PadButton.South, false);
        game.Frames(1);
        Assert.Equal(["below down", "below up", "below click"], log);

        // The mouse hides the ring, and Enter is left to whatever takes it then.
        game.Input.ReportMousePosition(new Vector2(10f, 10f));
        game.Frames(1);
        Assert.False(ui.FocusRingVisible);
        log.Clear();
        game.Press(Key.Enter);
        Assert.Empty(log);
    }

    [Fact]
    public void The_focus_stays_inside_a_dialog_and_the_pad_east_button_presses_its_back_button()
    {
        var log = new List<string>();
        UiButton behind = null!, ok = null!, cancel = null!;
        GameObject dialog = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            behind = UiFixture.Button(s, root, "behind", 0, 0);
            dialog = s.Create("dialog", root);
            s.Create("dim", dialog).AddComponent<HitArea>().Size = new Vector2(4000f, 4000f);
            // Must run before the buttons are made: at this point the dim area is the only hit
            // area in the dialog, so the search can only find that one. Depth 50 puts it over
            // "behind" and under the dialog's buttons at 51.
            dialog.GetComponentInChildren<HitArea>()!.Depth = 50;
            ok = UiFixture.Button(s, dialog, "ok", -100, 0, depth: 51);
            cancel = UiFixture.Button(s, dialog, "cancel", 100, 0, depth: 51);
        });
        cancel.Action = GameAction.Back;
        foreach (var b in new[] { behind, ok, cancel }) b.Record(log);
        var ui = game.Ui();

        game.Press(Key.Tab);
        var visited = new HashSet<string>();
        // Four steps over two buttons go round more than once, so a focus that escaped to "behind"
        // would show up in the set. The names are sorted before the comparison, so it does not
        // matter which button comes first.
        for (int i = 0; i < 4; i++)
        {
            visited.Add(ui.FocusedButton!.Name);
            game.Press(Key.Tab);
        }
        Assert.Equal(["cancel", "ok"], visited.Order());

        game.Input.ReportPadButton(PadButton.East, true);
        game.Frames(1);
        game.Input.ReportPadButton(PadButton.East, false);
        game.Frames(1);
        // East works through the Back action and not through the focus, so "cancel" is pressed
        // whichever dialog button is focused.
        Assert.Equal(["cancel down", "cancel up", "cancel click"], log);

        // With the dialog closed the focus moves to what is left.
        dialog.SetActive(false);
        // Hiding the dialog also removes its dim area, which had covered "behind", so that button
        // can take the focus again.
        game.Press(Key.Tab);
        Assert.Same(behind, ui.FocusedButton);
    }
}
