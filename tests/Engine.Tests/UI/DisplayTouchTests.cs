using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class DisplayTouchTests
{
    // At 1280 x 720 with a 720-line root one virtual unit is one pixel and virtual (0, 0) is screen (640, 360).
    const float Cx = 640, Cy = 360;

    [Fact]
    public void The_deepest_switched_on_area_under_the_finger_takes_the_touch()
    {
        var log = new List<string>();
        UiButton low = null!, high = null!, later = null!, lid = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            // "high" is made first but lies deeper; "later" ties with "high" on depth and wins by being made later.
            high = UiFixture.Button(s, root, "high", 0, 0, 200, 200, depth: 5);
            low = UiFixture.Button(s, root, "low", 0, 0, 400, 400, depth: 1);
            later = UiFixture.Button(s, root, "later", 150, 0, 200, 200, depth: 5);
            // A switched-off area on top lets touches through to what lies below.
            lid = UiFixture.Button(s, root, "lid", 0, 0, 400, 400, depth: 9);
            lid.Touchable = false;
            // A picture without a hit area does not catch touches at all.
            var picture = s.Create("picture", root).AddComponent<UiSprite>();
            picture.Size = new Vector2(1000, 1000);
            picture.Depth = 20;
        });
        low.Record(log); high.Record(log); later.Record(log); lid.Record(log);

        game.Tap(Cx - 50, Cy);   // only high and low: high is deeper
        game.Tap(Cx + 90, Cy);   // high, later and low: later ties with high and was made later
        game.Tap(Cx - 150, Cy);  // only low
        game.Tap(Cx + 500, Cy);  // nothing

        Assert.Equal(["high down", "high up", "high click", "later down", "later up", "later click", "low down", "low up", "low click"], log);
        Assert.False(game.Ui().IsFingerOnUi(0));
    }

    [Fact]
    public void A_modal_panel_leaves_exactly_its_own_buttons_touchable()
    {
        var log = new List<string>();
        var menu = new List<UiButton>();
        GameObject panel = null!;
        UiButton close = null!, ok = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            menu.Add(UiFixture.Button(s, root, "play", -300, 0));
            menu.Add(UiFixture.Button(s, root, "sound", 0, 0));
            menu.Add(UiFixture.Button(s, root, "store", 300, 0));
            panel = s.Create("panel", root);
            close = UiFixture.Button(s, panel, "close", 0, 0, depth: 10);   // right over "sound"
            ok = UiFixture.Button(s, panel, "ok", 0, -200, depth: 10);
            panel.SetActive(false);
        });
        foreach (var b in menu) b.Record(log);
        close.Record(log); ok.Record(log);
        void TapAll() => game.Tap(Cx - 300, Cy).Tap(Cx, Cy).Tap(Cx + 300, Cy).Tap(Cx, Cy - 200);
        List<string> Clicks() => log.FindAll(l => l.EndsWith(" click"));

        TapAll();   // a hidden panel's buttons take nothing
        Assert.Equal(["play click", "sound click", "store click"], Clicks());

        log.Clear();
        foreach (var b in menu) b.Touchable = false;
        panel.SetActive(true);
        TapAll();
        Assert.Equal(["close click", "ok click"], Clicks());

        log.Clear();
        panel.SetActive(false);
        foreach (var b in menu) b.Touchable = true;
        TapAll();
        Assert.Equal(["play click", "sound click", "store click"], Clicks());
    }

    [Fact]
    public void A_held_finger_drags_its_own_area_and_a_finger_that_slides_off_releases_without_a_click()
    {
        var log = new List<string>();
        UiButton a = null!, b = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            a = UiFixture.Button(s, root, "A", -100, 0);
            b = UiFixture.Button(s, root, "B", 100, 0);
        });
        a.Record(log); b.Record(log);

        game.TouchAt(Cx - 100, Cy).Frames(2);   // standing still: no drags
        Assert.Equal(["A down"], log);
        Assert.True(a.IsPressed);
        Assert.True(game.Ui().IsFingerOnUi(0));

        game.DragTo(Cx + 100, Cy, frames: 4);   // onto B: B hears nothing
        Assert.Equal(["A down", "A drag", "A drag", "A drag", "A drag"], log);
        Assert.False(b.IsPressed);

        game.Release();
        Assert.Equal("A up", log[^1]);
        Assert.DoesNotContain("A click", log);
        Assert.DoesNotContain(log, l => l.StartsWith('B'));
        Assert.False(a.IsPressed);

        // Sliding off and back on still clicks.
        log.Clear();
        game.TouchAt(Cx - 100, Cy).DragTo(Cx + 300, Cy, 2).DragTo(Cx - 90, Cy, 2).Release();
        Assert.Equal(["A down", "A drag", "A drag", "A drag", "A drag", "A up", "A click"], log);
    }

    [Fact]
    public void Two_fingers_on_one_pedal_release_it_only_when_both_are_off_and_a_cancelled_touch_never_clicks()
    {
        var log = new List<string>();
        UiButton pedal = null!;
        var game = UiFixture.Start(s => pedal = UiFixture.Button(s, UiFixture.Root(s), "pedal", 0, 0));
        pedal.Record(log);

        game.TouchAt(Cx, Cy, finger: 0).TouchAt(Cx + 10, Cy, finger: 1).Release(0);
        Assert.Equal(["pedal down"], log);
        game.Release(1);
        Assert.Equal(["pedal down", "pedal up", "pedal click"], log);

        log.Clear();
        game.TouchAt(Cx, Cy).Do(() => game.Input.ReportFingerCanceled(0)).Frames(1);
        Assert.Equal(["pedal down", "pedal up"], log);
    }

    [Fact]
    public void A_button_hidden_or_switched_off_while_held_still_hears_the_release_but_gives_no_click()
    {
        var log = new List<string>();
        UiButton forward = null!;
        GameObject controls = null!;
        var game = UiFixture.Start(s =>
        {
            controls = s.Create("Controls", UiFixture.Root(s));
            forward = UiFixture.Button(s, controls, "forward", 0, 0);
        });
        forward.Record(log);

        // The pause button hides the controls while the forward pedal is held: the pedal must not stick.
        game.TouchAt(Cx, Cy).Do(() => controls.SetActive(false)).Frames(1).Release();
        Assert.Equal(["forward down", "forward up"], log);

        log.Clear();
        controls.SetActive(true);
        game.TouchAt(Cx, Cy).Do(() => forward.Touchable = false).Release();
        Assert.Equal(["forward down", "forward up"], log);
    }

    [Fact]
    public void Handlers_read_the_position_of_the_touch_that_reached_them()
    {
        var seen = new List<Vector2>();
        HitArea wheel = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            UiFixture.Button(s, root, "pedal", 400, 0);
            var go = s.Create("wheel", root);
            go.Transform.LocalPosition = new Vector3(-400, 0, 0);
            go.AddComponent<UiWidget>().Size = new Vector2(300, 300);
            wheel = go.AddComponent<HitArea>();
        });
        var ui = game.Ui();
        wheel.PressChanged += _ => seen.Add(ui.LastTouchPosition);
        wheel.Dragged += _ => seen.Add(ui.LastTouchPosition);

        // Finger 0 holds the pedal; finger 1 turns the wheel. Each handler sees finger 1's position.
        game.TouchAt(Cx + 400, Cy, finger: 0).TouchAt(Cx - 400, Cy + 50, finger: 1).DragTo(Cx - 350, Cy + 50, 1, finger: 1);
        Assert.Equal([new Vector2(Cx - 400, Cy + 50), new Vector2(Cx - 350, Cy + 50)], seen);
    }
}
