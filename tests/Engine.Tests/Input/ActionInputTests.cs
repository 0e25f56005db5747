/*
 * Checks how reported keys, pad buttons, mouse clicks and touches turn into the state that a game
 * reads each frame. Each test reports raw events to the host's input, runs a frame so that they
 * take effect, and then reads keys or actions. Down and up are true for a single frame, and held
 * lasts in between. A swallowed key or button reads as not pressed, with no up when it is let go,
 * until it is pressed anew.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;

namespace Kerbside.Engine.Tests.Input;

public class ActionInputTests
{
    /// <summary>
    /// The scene is empty, so nothing but the test itself reads or swallows input.
    /// </summary>
    static HeadlessHost Host() => new(new BuildList().Add(new SceneDefinition("empty", _ => { }))) { FrameDelta = 1f / 60f };

    [Fact]
    public void Actions_follow_their_keys_and_pad_buttons_and_a_swallowed_key_is_deaf_until_let_go()
    {
        var host = Host();
        host.LoadScene(0);
        var input = host.Input;

        input.ReportKey(Key.A, true);
        host.Frame();
        Assert.True(input.GetActionDown(GameAction.SteerLeft));
        host.Frame();
        Assert.True(input.GetAction(GameAction.SteerLeft));
        Assert.False(input.GetActionDown(GameAction.SteerLeft));
        Assert.True(input.GetAxisRaw("Horizontal") < 0f);

        // The key that closed something is heard by nothing else while it stays down.
        input.Swallow(GameAction.SteerLeft);
        // The key is still reported as down here, and both the action and the raw key must read as
        // up.
        host.Frame();
        Assert.False(input.GetAction(GameAction.SteerLeft));
        Assert.False(input.GetKey(Key.A));
        input.ReportKey(Key.A, false);
        host.Frame();
        // The release of a swallowed key is silent too; otherwise whatever acts on key up would
        // still hear it. The release also ends the swallowing, so the next press counts.
        Assert.False(input.GetActionUp(GameAction.SteerLeft));
        input.ReportKey(Key.A, true);
        host.Frame();
        Assert.True(input.GetActionDown(GameAction.SteerLeft));
        input.ReportKey(Key.A, false);

        // The same for whatever is held when an overlay closes, pad buttons too.
        input.ReportPadButton(PadButton.Select, true);
        input.ReportKey(Key.Enter, true);
        // Both presses were reported after the last frame, so SwallowHeld must also cover input
        // that no frame has taken in yet.
        input.SwallowHeld();
        host.Frames(2);
        Assert.False(input.GetAction(GameAction.Back));
        Assert.False(input.GetKey(Key.Enter));
        input.ReportPadButton(PadButton.Select, false);
        input.ReportKey(Key.Enter, false);
        // The release gets a frame of its own, so the press after it is a new one and is heard.
        host.Frame();
        input.ReportPadButton(PadButton.Select, true);
        host.Frame();
        Assert.True(input.GetActionDown(GameAction.Back));
    }

    [Fact]
    public void A_click_that_begins_and_ends_between_two_frames_still_makes_one_tap()
    {
        var host = Host();
        host.LoadScene(0);
        var input = host.Input;
        var at = new Vector2(100f, 200f);

        // Press and release arrive together, so they are spread over frames: down and Began in the
        // first, up and Ended in the second, nothing in the third. Without that a quick click
        // would be lost between two reads.
        input.ReportMouseTap(MouseButton.Left);
        input.ReportFingerTap(0, at);
        host.Frame();
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        Assert.Equal(at, input.GetTouch(0).Position);
        host.Frame();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).Phase);
        host.Frame();
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.GetMouseButton(0));
    }

    [Fact]
    public void A_key_pressed_and_let_go_between_two_frames_is_one_press_of_its_action()
    {
        var host = Host();
        host.LoadScene(0);
        var input = host.Input;

        // The tap must reach the bound action as well as the raw key, with the press in one frame
        // and the release in the next.
        input.ReportKeyTap(Key.Escape);
        host.Frame();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetActionDown(GameAction.Back));
        host.Frame();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetAction(GameAction.Back));
        host.Frame();
        Assert.False(input.GetKeyUp(Key.Escape));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_key_or_pad_button_goes_down_once_up_once_and_a_swallowed_one_not_at_all_through_quiet_frames(bool pad)
    {
        var host = Host();
        host.LoadScene(0);
        var input = host.Input;
        // Forward is W on the keyboard and the right trigger on the pad.
        string State()
        {
            // The text shows the raw key before the slash and its action after it, so
            // "downheld/dh" is a frame in which both went down and are held. A key and its action
            // that disagree show up as a mismatch.
            bool down = pad ? input.GetPadButtonDown(PadButton.RightTrigger) : input.GetKeyDown(Key.W);
            bool held = pad ? input.GetPadButton(PadButton.RightTrigger) : input.GetKey(Key.W);
            bool up = pad ? input.GetPadButtonUp(PadButton.RightTrigger) : input.GetKeyUp(Key.W);
            string action = $"{(input.GetActionDown(GameAction.Forward) ? "d" : "")}{(input.GetAction(GameAction.Forward) ? "h" : "")}{(input.GetActionUp(GameAction.Forward) ? "u" : "")}";
            return $"{(down ? "down" : "")}{(held ? "held" : "")}{(up ? "up" : "")}/{action}";
        }
        var seen = new List<string>();
        // Held for two frames, let go, two quiet frames, pressed again and swallowed, let go, quiet again.
        foreach (var step in new[] { "press", "", "release", "", "", "press", "swallow", "release", "" })
        {
            // An empty step reports nothing and only runs a frame, which shows that a state
            // neither repeats nor fades without new events.
            if (step is "press" or "release")
            {
                if (pad) input.ReportPadButton(PadButton.RightTrigger, step == "press");
                else input.ReportKey(Key.W, step == "press");
            }
            if (step == "swallow")
            {
                if (pad) input.Swallow(PadButton.RightTrigger);
                else input.Swallow(Key.W);
            }
            // Each step gets exactly one frame, so the entries in the list match the steps one to
            // one.
            host.Frame();
            seen.Add(State());
        }
        // The second press is heard once, and from the swallow on, even the frame of the release
        // stays blank.
        Assert.Equal(["downheld/dh", "held/h", "up/u", "/", "/", "downheld/dh", "/", "/", "/"], seen);
    }
}
