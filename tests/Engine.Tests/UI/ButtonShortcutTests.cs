/*
 * Plays keys and touches into a small headless scene and checks how buttons answer them: press,
 * release and click, the pressed look, copies, and which of several buttons gets a key.
 * UiFixture.Start builds the scene in a callback, and handlers then write to a list, so the
 * asserts check the order of events as well as their number. Touches are in screen pixels with the
 * scene's origin at (640, 360), so a button at x = 200 is touched at 840.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class ButtonShortcutTests
{
    [Fact]
    public void A_key_presses_while_held_and_releases_and_clicks_like_a_finger()
    {
        var log = new List<string>();
        UiButton brake = null!;
        var game = UiFixture.Start(s =>
        {
            brake = UiFixture.Button(s, UiFixture.Root(s), "brake", 0, 0);
            brake.Shortcut = Key.S;
        });
        brake.Pressed += () => log.Add("pressed");
        brake.Released += () => log.Add("released");
        brake.Clicked += () => log.Add("clicked");

        game.KeyDown(Key.S).Frames(3);
        // Three frames held still give one entry: the press is reported when the key goes down,
        // not on each frame.
        Assert.Equal(["pressed"], log);
        Assert.True(brake.IsPressed);
        game.KeyUp(Key.S).Frames(1);
        Assert.Equal(["pressed", "released", "clicked"], log);
        Assert.False(brake.IsPressed);

        // Finger and key together: released only when both have let go.
        log.Clear();
        // The key going down on an already touched button adds no second press, and lifting the
        // finger adds nothing either, because the key still holds the button.
        game.TouchAt(640, 360).KeyDown(Key.S).Frames(1).Release();
        Assert.Equal(["pressed"], log);
        game.KeyUp(Key.S).Frames(1);
        Assert.Equal(["pressed", "released", "clicked"], log);
    }

    [Fact]
    public void A_key_does_nothing_for_a_button_that_cannot_be_touched_but_a_held_key_is_always_let_go()
    {
        var log = new List<string>();
        UiButton pause = null!;
        GameObject panel = null!;
        var game = UiFixture.Start(s =>
        {
            panel = s.Create("panel", UiFixture.Root(s));
            pause = UiFixture.Button(s, panel, "pause", 0, 0);
            pause.Shortcut = Key.Escape;
        });
        pause.Record(log);

        // Each press is blocked by one cause alone: first the button is not touchable, then it is
        // touchable again but its panel is inactive.
        pause.Touchable = false;
        game.Press(Key.Escape);
        pause.Touchable = true;
        panel.SetActive(false);
        game.Press(Key.Escape);
        Assert.Empty(log);

        // Held when the panel goes away: the release still arrives, without a click.
        panel.SetActive(true);
        // The panel is switched off between key down and key up. "pause up" must still come, or
        // whatever the press started would never be stopped.
        game.KeyDown(Key.Escape).Frames(1).Do(() => panel.SetActive(false)).KeyUp(Key.Escape).Frames(1);
        Assert.Equal(["pause down", "pause up"], log);
    }

    [Fact]
    public void A_button_shown_by_a_key_press_waits_for_the_next_press_of_that_key()
    {
        var log = new List<string>();
        UiButton pause = null!, resume = null!;
        GameObject panel = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            pause = UiFixture.Button(s, root, "pause", 500, 300);
            panel = s.Create("pause panel", root);
            resume = UiFixture.Button(s, panel, "resume", 0, 0);
            // The panel starts hidden, so at first only the pause button can answer the shared
            // key.
            panel.SetActive(false);
        });
        pause.Shortcut = resume.Shortcut = Key.Escape;
        // This handler shows the resume button while Escape is still going down. If resume took
        // that same press, one key stroke would pause and resume at once.
        pause.Pressed += () =>
        {
            pause.Touchable = false;
            panel.SetActive(true);
        };
        pause.Record(log);
        resume.Record(log);

        game.Press(Key.Escape);
        // No "pause click" here, because the handler made the button untouchable before the key
        // was let go.
        Assert.Equal(["pause down", "pause up"], log);
        game.Press(Key.Escape);
        Assert.Equal(["pause down", "pause up", "resume down", "resume up", "resume click"], log);

        // A button made while the game runs gets its hit area on the spot.
        var late = game.Runtime.CreateObject("late", panel);
        late.AddComponent<UiSprite>().Depth = 5;
        late.AddComponent<UiButton>().Record(log);
        game.Tap(640, 360);
        // Only the last entry is checked, as the list still holds the pause and resume events from
        // above.
        Assert.Equal("late click", log[^1]);
    }

    [Fact]
    public void The_pressed_look_tints_the_widget_and_swaps_its_sprite_only_while_held()
    {
        UiButton pedal = null!;
        var game = UiFixture.Start(s =>
        {
            pedal = UiFixture.Button(s, UiFixture.Root(s), "pedal", 0, 0);
            pedal.PressedSprite = "gui/pedal_down";
            pedal.PressedTint = new Color(0.5f, 0.5f, 0.5f);
        });
        var ui = game.Ui();

        game.TouchAt(640, 360);
        Assert.Equal("gui/pedal_down", ui.DrawList[0].Texture);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), ui.DrawList[0].Color);
        game.Release();
        // Both the sprite and the tint must return on release; the first entry of the draw list is
        // the pedal, the scene's one button.
        Assert.Equal("gui/pedal", ui.DrawList[0].Texture);
        Assert.Equal(Color.White, ui.DrawList[0].Color);
    }

    [Fact]
    public void A_copied_button_is_touched_on_its_own_and_keeps_the_handlers_bound_to_its_template()
    {
        var log = new List<string>();
        UiButton template = null!;
        var game = UiFixture.Start(s => template = UiFixture.Button(s, UiFixture.Root(s), "item", -200, 0));
        // Bound before the copy is made, which is how the copy comes to carry it.
        template.Clicked += () => log.Add("template handler");

        var copy = game.Runtime.Instantiate(template.GameObject, template.Transform.Parent!.GameObject).GetComponent<UiButton>()!;
        // Moved away from the template so that each can be touched alone: the copy at 640 + 200 =
        // 840, the template at 640 - 200 = 440.
        copy.Transform.LocalPosition = new System.Numerics.Vector3(200, 0, 0);
        copy.Clicked += () => log.Add("copy handler");

        game.TouchAt(840, 360);
        Assert.True(copy.IsPressed);
        Assert.False(template.IsPressed);
        game.Release();
        // A click on the copy runs the handler it took over first, then its own.
        Assert.Equal(["template handler", "copy handler"], log);

        log.Clear();
        game.Tap(440, 360);
        // The handler added to the copy must not have reached the template, so the two do not
        // share one handler list.
        Assert.Equal(["template handler"], log);
    }

    [Fact]
    public void A_key_reaches_only_the_topmost_button_it_presses_and_is_used_up_there()
    {
        var log = new List<string>();
        UiButton behind = null!, close = null!, pedal = null!;
        GameObject dialog = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            behind = UiFixture.Button(s, root, "behind", 0, 0);
            pedal = UiFixture.Button(s, root, "pedal", 400, 0);
            dialog = s.Create("dialog", root);
            // The backdrop covers "behind" at the centre and has no action of its own; "close"
            // sits one depth above it.
            var backdrop = UiFixture.Button(s, dialog, "backdrop", 0, 0, 300, 300, depth: 50);
            backdrop.Focusable = false;
            close = UiFixture.Button(s, dialog, "close", 0, 100, 60, 60, depth: 51);
        });
        // Both buttons answer the same action, so only their place in the stack can decide who
        // gets Escape.
        behind.Action = close.Action = GameAction.Back;
        pedal.Action = GameAction.Forward;
        // With this off, the key presses the button and is still seen by the game's own input.
        pedal.ConsumesKey = false;
        behind.Record(log);
        close.Record(log);
        // Both are set inside Do while the key is down, since after the release the input would
        // read false whatever the button did.
        bool heardBack = false, heardForward = false;

        // The dialog's close takes Escape; the button it covers hears nothing, nor does the game.
        game.KeyDown(Key.Escape).Frames(1)
            .Do(() => heardBack = game.Input.GetActionDown(GameAction.Back) || game.Input.GetKey(Key.Escape))
            .KeyUp(Key.Escape).Frames(1);
        Assert.Equal(["close down", "close up", "close click"], log);
        Assert.False(heardBack);

        // A pedal leaves its key to the car as well.
        game.KeyDown(Key.W).Frames(1).Do(() => heardForward = game.Input.GetAction(GameAction.Forward));
        Assert.True(pedal.IsPressed);
        Assert.True(heardForward);
        game.KeyUp(Key.W).Frames(1);

        // With the dialog gone the button behind answers.
        log.Clear();
        // Only the dialog changes; the same key now reaches the button it had covered.
        dialog.SetActive(false);
        game.Press(Key.Escape);
        Assert.Equal(["behind down", "behind up", "behind click"], log);
    }
}
