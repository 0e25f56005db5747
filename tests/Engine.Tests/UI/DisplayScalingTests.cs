/*
 * Checks how the 720-line virtual screen maps to window pixels, for drawing and for touches alike.
 * Each test builds a small scene under a UiRoot, then compares the draw list, a widget's centre or
 * the hit area at a point with numbers worked out from the scale, height / 720. Virtual positions
 * and touches have y upward, with the virtual origin at the centre of the window; drawn rectangles
 * have y downward from the top-left corner.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class DisplayScalingTests
{
    [Theory]
    // window, then the widget's drawn rectangle (left, top, width, height) in window pixels
    [InlineData(1280, 720, 690, 220, 200, 100)]
    [InlineData(1920, 1080, 1035, 330, 300, 150)]
    [InlineData(960, 720, 530, 220, 200, 100)]
    public void The_virtual_screen_scales_with_the_window_height(float width, float height, float left, float top, float w, float h)
    {
        UiSprite sprite = null!;
        UiButton button = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            var go = s.Create("sign", root);
            go.Transform.LocalPosition = new Vector3(50, 40, 0);    // bottom-left corner (pivot 0, 0)
            sprite = go.AddComponent<UiSprite>();
            sprite.SpriteName = "gui/sign";
            sprite.Pivot = UiPivot.BottomLeft;
            sprite.Size = new Vector2(200, 100);
            button = go.AddComponent<UiButton>();
        }, width, height);

        var drawn = game.Ui().DrawList[0];
        // At 1920 x 1080 the scale is 1.5: left is 960 + 50 * 1.5 = 1035, and top is 540 - (40 +
        // 100) * 1.5 = 330, because the upper edge lies 140 units above the centre. At 960 x 720
        // the scale stays 1 and only the centre moves, to 480.
        Assert.Equal(new Vector4(left, top, w, h), drawn.Rect);

        // The same virtual point is touched at every size; the centre follows.
        float s = height / 720f;
        var centre = new Vector2(width / 2 + 150 * s, height / 2 + 90 * s);
        Assert.Equal(centre, sprite.ScreenCenter);
        Assert.Same(button.HitArea, game.Ui().HitAreaAt(centre));
        // The sign reaches 100 units to either side of its centre, so 101 units to the right is
        // just outside it.
        Assert.Null(game.Ui().HitAreaAt(centre + new Vector2(101 * s, 0)));
    }

    [Fact]
    public void World_positions_under_the_root_are_pixels_from_it_and_project_back_to_the_screen()
    {
        UiSprite heart = null!;
        UiRoot root = null!;
        var game = UiFixture.Start(s =>
        {
            var rootObject = UiFixture.Root(s);
            root = rootObject.GetComponent<UiRoot>()!;
            var bar = s.Create("hearts", rootObject);
            bar.Transform.LocalPosition = new Vector3(-300, 200, 0);
            heart = s.Create("heart 1", bar).AddComponent<UiSprite>();
            heart.Transform.LocalPosition = new Vector3(40, 0, 0);
            heart.Pivot = UiPivot.Left;
            heart.Size = new Vector2(60, 50);
        }, 1920, 1080);

        Assert.Equal(new Vector3(1.5f), root.Transform.LocalScale);
        Assert.Equal(new Vector3(-390, 300, 0), heart.Transform.Position);
        // The left pivot sits at (-300 + 40) * 1.5 = -390. The centre is half the width further
        // right, 30 * 1.5 = 45 pixels, which gives -345.
        Assert.Equal(new Vector3(-345, 300, 0), heart.WorldCenter);
        Assert.Equal(new Vector3(960 - 345, 540 + 300, 0), root.WorldToScreenPoint(heart.WorldCenter));
        Assert.Equal(new Vector2(960 - 345, 540 + 300), heart.ScreenCenter);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(960, 720, 1f)]
    [InlineData(2560, 1080, 1f)]
    [InlineData(960, 540, 1.2f)]
    public void An_anchored_corner_stays_in_its_corner_whatever_the_window_shape_and_the_ui_scale(float width, float height, float uiScale)
    {
        UiSprite pause = null!;
        var game = UiFixture.Start(s =>
        {
            var root = UiFixture.Root(s);
            var corner = s.Create("top right", root);
            var anchor = corner.AddComponent<UiAnchor>();
            anchor.Side = UiSide.TopRight;
            anchor.Offset = new Vector2(-60, -60);
            pause = s.Create("pause", corner).AddComponent<UiSprite>();
            pause.SpriteName = "gui/pause";
            pause.Size = new Vector2(80, 80);
        }, width, height);
        game.Ui().UiScale = uiScale;
        game.Frames(1);

        float s = height / 720f * uiScale;
        var rect = game.Ui().DrawList[0].Rect;
        // The centre of the picture is 60 units in from the right and the top, and it reaches 40
        // units each way: its left edge is 100 units from the right side, its top edge 20 from the
        // top. For 960 x 540 at UI scale 1.2, s is 0.9 and the corner is at (870, 18).
        Assert.Equal(width - 100 * s, rect.X, 3);
        Assert.Equal(20 * s, rect.Y, 3);

        game.Host.SetScreenSize(width * 1.5f, height * 1.5f);
        game.Frames(1);
        rect = game.Ui().DrawList[0].Rect;
        // The window grew by half in both directions, so the margins of 100 and 20 units grow with
        // it to 150 * s and 30 * s.
        Assert.Equal(width * 1.5f - 150 * s, rect.X, 2);
        Assert.Equal(30 * s, rect.Y, 2);
    }

    [Fact]
    public void A_turned_widget_draws_turned_about_its_pivot_and_is_touched_where_it_is_drawn()
    {
        UiSprite bar = null!;
        var game = UiFixture.Start(s =>
        {
            var go = s.Create("bar", UiFixture.Root(s));
            bar = go.AddComponent<UiSprite>();
            bar.SpriteName = "gui/bar";
            bar.Size = new Vector2(200, 20);
            bar.Pivot = UiPivot.Left;
            go.AddComponent<HitArea>();
            // A quarter turn counter-clockwise about the screen normal: the bar points up.
            go.Transform.EulerAngles = new Vector3(0, 0, 90);
        });
        var ui = game.Ui();

        var drawn = ui.DrawList[0];
        // The sign flips because the transform counts angles counter-clockwise and the draw list
        // counts them clockwise.
        Assert.Equal(-90f, drawn.RotationDegrees, 3);
        Assert.Equal(new Vector2(640, 360), drawn.Pivot);
        // The rectangle is the unturned one: it starts at the pivot, 640, and lies 10 pixels to
        // either side of y 360. The turn is carried by the angle and pivot alone.
        UiFixture.Near(new Vector4(640, 350, 200, 20), drawn.Rect);
        Assert.Equal(DrawKind.Sprite, drawn.Kind);

        Assert.NotNull(ui.HitAreaAt(new Vector2(640, 360 + 150)));   // above the pivot
        Assert.Null(ui.HitAreaAt(new Vector2(640 + 150, 360)));      // where it would be unturned
    }
}
