/*
 * Checks the order, places and timing of what the UI hands to the renderer. PausePanel builds the
 * scene these tests share: display widgets at several depths, a hidden button, and a WheelPainter
 * that draws through the immediate GUI. The tests read the resulting draw list at two window
 * heights, watch it from a renderer callback while frames run, and measure what steady frames
 * allocate. Entries are checked by index, so a widget added to PausePanel, or a changed depth,
 * shifts the numbers in several tests.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Input;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class DrawListTests
{
    static readonly Color Dim = new(0, 0, 0, 0.6f);

    sealed class WheelPainter : Behaviour
    {
        protected override void OnGui()
        {
            var gui = Gui.Of(Runtime);
            // The matrix is put back after the draw, so the turn applies to the wheel only and
            // does not carry over into later GUI drawing.
            var saved = gui.Matrix;
            gui.RotateAroundPivot(30, new Vector2(185, 545));
            // The square's centre is (10 + 175, 370 + 175) = (185, 545), the point it is turned
            // about, so the wheel spins in place.
            gui.DrawTexture(new Rect(10, 370, 350, 350), "gui/wheel2");
            gui.Matrix = saved;
        }
    }

    /// <summary>A pause panel: a dimmed box, a title, two sprite buttons, a hidden hint, and the GUI wheel.</summary>
    static void PausePanel(Scene s)
    {
        var root = UiFixture.Root(s);
        var panel = s.Create("pause panel", root);
        // Made first but deepest: the title must still draw last.
        var title = s.Create("title", panel).AddComponent<UiLabel>();
        title.Transform.LocalPosition = new Vector3(0, 100, 0);
        title.Size = new Vector2(300, 50);
        title.Text = "Paused";
        title.FontSize = 32;
        title.Depth = 3;
        var box = s.Create("background", panel).AddComponent<UiBox>();
        box.Size = new Vector2(400, 300);
        box.Color = Dim;
        UiFixture.Button(s, panel, "resume", -100, -50, 120, 60, depth: 2);
        UiFixture.Button(s, panel, "menu", 100, -50, 120, 60, depth: 2);
        var hint = UiFixture.Button(s, panel, "hint", 0, 0, depth: 9);
        hint.GameObject.SetActive(false);
        s.Create("Steering").AddComponent<WheelPainter>();
    }

    [Fact]
    public void A_small_panel_draws_back_to_front_by_depth_with_the_gui_on_top()
    {
        var list = UiFixture.Start(PausePanel).Ui().DrawList;

        Assert.Equal(5, list.Count);
        Assert.Equal(DrawKind.Rectangle, list[0].Kind);
        // A 400 x 300 box centred on (640, 360) starts at 640 - 200 = 440 and 360 - 150 = 210. It
        // comes first because its depth, left at the default, is below the buttons' 2.
        Assert.Equal(new Vector4(440, 210, 400, 300), list[0].Rect);
        Assert.Equal(Dim, list[0].Color);

        // The two buttons tie on depth 2 and come out in the order they were made. Resume is
        // centred 50 units below the middle, so its top is 360 + 50 - 30 = 380.
        Assert.Equal(("gui/resume", new Vector4(480, 380, 120, 60)), (list[1].Texture, list[1].Rect));
        Assert.Equal(("gui/menu", new Vector4(680, 380, 120, 60)), (list[2].Texture, list[2].Rect));

        var title = list[3];
        // PausePanel sets neither alignment nor outline, so this also pins the label's defaults:
        // centred and outlined.
        Assert.Equal((DrawKind.Text, "Paused", 32f, TextAlign.Center, true), (title.Kind, title.Text, title.FontSize, title.Align, title.Outline));
        Assert.Equal(new Vector4(490, 235, 300, 50), title.Rect);

        var wheel = list[4];
        Assert.Equal("gui/wheel2", wheel.Texture);
        Assert.Equal(30f, wheel.RotationDegrees, 3);
        // The top-left corner, turned 30 degrees clockwise about the wheel's centre.
        var c = MathF.Cos(MathF.PI / 6) * -175 - MathF.Sin(MathF.PI / 6) * -175;
        var d = MathF.Sin(MathF.PI / 6) * -175 + MathF.Cos(MathF.PI / 6) * -175;
        // The entry's pivot is the place where the turned corner ends up. With c about -64.1 and d
        // about -239.1, that is roughly (120.9, 305.9).
        UiFixture.Near(new Vector2(185 + c, 545 + d), wheel.Pivot);
    }

    [Fact]
    public void A_renderer_holding_the_list_sees_each_frame_drawn_before_it_runs()
    {
        var game = UiFixture.Start(PausePanel);
        // The window takes the list once and draws it every frame without asking again.
        var held = game.Ui().DrawList;
        var seen = new List<int>();
        // The callback reads the count through the reference taken before these frames. The list
        // must therefore be refilled in place, and before the renderer runs; a new list per frame
        // would leave this one stale.
        game.Runtime.Renderer = () => seen.Add(held.Count);
        game.Frames(2);
        Assert.Equal([5, 5], seen);

        // A panel shown between frames is in the next frame's list, not a frame late.
        var hint = game.Runtime.Find("pause panel")!.Transform.Find("hint")!.GameObject;
        hint.SetActive(true);
        game.Frames(1);
        Assert.Equal(6, seen[^1]);
    }

    [Fact]
    public void The_same_panel_at_1080_lines_draws_half_as_large_again_and_text_with_it()
    {
        var list = UiFixture.Start(PausePanel, 1920, 1080).Ui().DrawList;
        Assert.Equal(new Vector4(660, 315, 600, 450), list[0].Rect);
        // At scale 1.5 the left edge is 960 - (100 + 60) * 1.5 = 720 and the top is 540 + (50 -
        // 30) * 1.5 = 570.
        Assert.Equal(new Vector4(720, 570, 180, 90), list[1].Rect);
        Assert.Equal(48f, list[3].FontSize);
    }

    [Fact]
    public void Steady_frames_with_fingers_keys_and_a_scroll_drag_allocate_nothing()
    {
        var game = UiFixture.Start(s =>
        {
            PausePanel(s);
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var viewport = s.Create("Scroll View", canvas);
            var viewRect = viewport.AddComponent<RectTransform>();
            viewRect.Anchor = new Vector2(0.5f, 0);
            viewRect.Pivot = new Vector2(0.5f, 0);
            viewRect.SizeDelta = new Vector2(600, 100);
            viewport.AddComponent<CanvasImage>();
            var scroll = viewport.AddComponent<ScrollView>();
            var content = s.Create("Grid", viewport).AddComponent<RectTransform>();
            content.SizeDelta = new Vector2(3000, 100);
            scroll.Content = content;
            s.Create("label", content.GameObject).AddComponent<CanvasText>().Text = "1";
            scroll.ValueChanged += _ => { };
        });
        var resume = game.Runtime.Find("resume")!.GetComponent<UiButton>()!;
        resume.Shortcut = Key.Enter;
        // The empty handler gives the event a subscriber; it captures nothing, so calling it
        // allocates nothing of its own.
        resume.Clicked += () => { };

        void Steady()
        {
            // A finger held on a button, a second one dragging the strip to and fro, a key pressed and let go.
            game.TouchAt(540, 330, finger: 0).TouchAt(640, 670, finger: 1);
            for (int i = 0; i < 20; i++) game.DragTo(640 + (i % 2 == 0 ? 200 : -200), 670, 5, finger: 1);
            game.KeyDown(Key.Enter).Frames(2).KeyUp(Key.Enter).Frames(2);
            // Both fingers and the key are up again at the end, so the measured run starts from
            // the same input state as the warm-up.
            game.Release(1).Release(0).Frames(30);
        }

        Steady();   // warm up: lists grow to size once
        // Zero leaves no tolerance: code on the per-frame path must not box values, build strings
        // or create closures.
        Assert.Equal(0, AllocationMeter.SteadyBytes(Steady));
    }
}
