/*
 * Checks where a RectTransform lands in its parent, how button listeners behave on copied objects,
 * and how a canvas shares drawing and touches with the display widgets. The layout rows resolve a
 * rectangle directly against a given parent; the click and drawing tests build a scene through
 * UiFixture.Start, drive it with taps and compare a log or the draw list. Touch positions count y
 * upward from the bottom of the window, while drawn rectangles count it downward from the top.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// In these rows y runs upward. In the second, the anchor (0, 1) is the point (100, 250);
    /// adding (70, -70) gives (170, 180), and the pivot puts the top-left corner there, so the
    /// bottom edge is at 180 - 50 = 130. In the third, the anchors span the parent, so the size is
    /// 400 - 20 by 200 - 10.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta → rectangle in a 400 x 200 parent at (100, 50)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 20), new Rect(275, 140, 50, 20) },
        { new(0, 1), new(0, 1), new(0, 1), new(70, -70), new(50, 50), new Rect(170, 130, 50, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new Rect(110, 55, 380, 190) },
        { new(0, 0), new(1, 0), new(0.5f, 0), new(0, 5), new(0, 30), new Rect(100, 55, 400, 30) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rectangle_is_placed_by_its_anchors_pivot_position_and_size(Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        var game = UiFixture.Start(_ => { });
        var rt = game.Runtime.CreateObject("element").AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = sizeDelta;
        Assert.Equal(expected, rt.Resolve(new Rect(100, 50, 400, 200)));
    }

    [Fact]
    public void Setting_the_size_of_a_stretched_element_keeps_its_anchors()
    {
        var game = UiFixture.Start(_ => { });
        var canvas = game.Runtime.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = game.Runtime.CreateObject("bar", canvas).AddComponent<RectTransform>();
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        // Size is the resulting size, SizeDelta what is added to the span between the anchors.
        // Across, that span is the 1280-unit canvas, so -280 is stored; vertically the anchors
        // coincide and 40 stays 40.
        rt.Size = new Vector2(1000, 40);
        Assert.Equal(new Vector2(1000 - 1280, 40), rt.SizeDelta);
        Assert.Equal(new Vector2(1000, 40), rt.Size);
    }

    [Fact]
    public void A_click_calls_its_listeners_with_their_arguments_and_a_copy_gets_listeners_of_its_own()
    {
        var clicked = new List<string>();
        GameObject template = null!, grid = null!;
        var game = UiFixture.Start(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            grid = s.Create("Grid", canvas);
            var gridRect = grid.AddComponent<RectTransform>();
            gridRect.Anchor = new Vector2(0, 1);
            gridRect.Pivot = new Vector2(0, 1);
            gridRect.SizeDelta = new Vector2(600, 300);
            template = s.Create("button", canvas);
            template.AddComponent<RectTransform>();
            template.AddComponent<CanvasImage>();
            template.AddComponent<CanvasButton>();
            var label = s.Create("label", template);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<CanvasText>();
            template.SetActive(false);
        });
        for (int i = 0; i < 3; i++)
        {
            var item = game.Runtime.Instantiate(template, grid);
            item.Name = "item " + i;
            item.SetActive(true);
            var rt = item.GetComponent<RectTransform>()!;
            rt.Anchor = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(i * 70, 0);
            rt.SizeDelta = new Vector2(50, 50);
            item.FindFirstText()!.Text = (i + 1).ToString();
            item.GetComponent<CanvasButton>()!.Clicked.AddListener(go => clicked.Add(go.Name), item);
        }
        // Each copy was given a listener above, so a count of zero here shows that copies do not
        // share the template's list.
        Assert.Equal(0, template.GetComponent<CanvasButton>()!.Clicked.Count);
        Assert.Same(template.GetComponent<CanvasImage>(), template.FindFirstImage());

        // Level buttons sit in a row from the top-left corner; a tap on the number still reaches the button.
        game.Frames(1).Tap(70 + 25, 720 - 25).Tap(140 + 10, 720 - 45).Tap(40, 720 - 25).Tap(60, 720 - 25);
        // The items span x 0-50, 70-120 and 140-190, so the taps at 95, 150 and 40 hit items 1, 2
        // and 0. The last tap, at 60, falls in the gap and adds nothing.
        Assert.Equal(["item 1", "item 2", "item 0"], clicked);

        // Pressing a button, sliding off and letting go elsewhere does not click.
        clicked.Clear();
        game.TouchAt(25, 720 - 25).DragTo(400, 300, 3).Release();
        Assert.Empty(clicked);
    }

    [Fact]
    public void A_canvas_draws_in_hierarchy_order_over_the_display_and_takes_touches_before_it()
    {
        var log = new List<string>();
        UiButton under = null!;
        CanvasButton over = null!;
        var game = UiFixture.Start(s =>
        {
            // Depth 50 does not lift this button above the canvas, either in drawing or in taking
            // touches.
            under = UiFixture.Button(s, UiFixture.Root(s), "under", 0, 0, 300, 300, depth: 50);
            var canvasObject = s.Create("Canvas");
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.ReferenceHeight = 360;   // two window pixels per canvas unit
            var back = s.Create("back", canvasObject);
            var backRect = back.AddComponent<RectTransform>();
            backRect.SizeDelta = new Vector2(100, 50);
            back.AddComponent<CanvasImage>().Color = Color.Gray;
            over = back.AddComponent<CanvasButton>();
            var front = s.Create("front", back);
            front.AddComponent<RectTransform>().Stretch();
            front.AddComponent<CanvasText>().Text = "Play";
        });
        under.Record(log);
        over.Clicked.AddListener(() => log.Add("over click"));

        var list = game.Ui().DrawList;
        Assert.Equal(3, list.Count);
        Assert.Equal(DrawKind.Sprite, list[0].Kind);          // the display first
        Assert.Equal(DrawKind.Rectangle, list[1].Kind);       // an image without a sprite is a plain box
        // At 720 / 360 = 2 pixels per unit, 100 x 50 units become 200 x 100 pixels; centred on
        // (640, 360), the box starts at (540, 310).
        Assert.Equal(new Vector4(540, 310, 200, 100), list[1].Rect);
        Assert.Equal(DrawKind.Text, list[2].Kind);
        Assert.Equal(48f, list[2].FontSize);

        game.Tap(640, 360).Tap(640, 360 + 120);
        // The canvas button covers y 310 to 410, the one beneath it 210 to 510. The tap at 360 is
        // taken by the canvas alone, so "under" logs nothing for it; the tap at 480 misses the
        // canvas button and reaches "under".
        Assert.Equal(["over click", "under down", "under up", "under click"], log);
    }
}
