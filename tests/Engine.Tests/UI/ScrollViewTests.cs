/*
 * Checks the scroll view from its bare arithmetic up to simulated touches. Two tests call the
 * static bounds and rubber-band functions with plain numbers. The rest build a Strip, whose scene,
 * scroll view and event log belong to that one test, then drive it by touch and compare the
 * content's position with the log. Positions run from 0, with the left ends together, to -1200,
 * with the right ends together, because 1800 of content moves behind a 600 wide view.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.UI;

namespace Kerbside.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>
    /// The offset is what must be added to the content's position. Content from -1250 with size
    /// 1800 ends at 550, 50 short of the view's end at 600, so it moves by 50. The 300 wide content
    /// fits inside the view, so only the left edges count: 100 - 40 = 60.
    /// </summary>
    [Theory]
    // view from, view size, content from, content size → how far the content must move back
    [InlineData(0, 600, 0, 1800, 0)]          // left ends together
    [InlineData(0, 600, -1200, 1800, 0)]      // right ends together
    [InlineData(0, 600, 12, 1800, -12)]       // pulled right past the left end
    [InlineData(0, 600, -1250, 1800, 50)]     // pulled left past the right end
    [InlineData(100, 600, 40, 300, 60)]       // smaller than the view: back to its left edge
    public void The_content_is_brought_back_inside_its_bounds(float viewFrom, float viewSize, float contentFrom, float contentSize, float expected) =>
        Assert.Equal(expected, ScrollView.BoundsOffset(viewFrom, viewSize, contentFrom, contentSize, alignToEnd: false));

    [Fact]
    public void Pulling_past_an_end_gives_way_less_and_less_and_never_a_whole_view()
    {
        Assert.Equal(0f, ScrollView.RubberBand(0, 600));
        // A small pull is followed almost one to one; the resistance only shows as the pull grows.
        Assert.InRange(ScrollView.RubberBand(6, 600), 5.9f, 6f);
        Assert.Equal(-ScrollView.RubberBand(200, 600), ScrollView.RubberBand(-200, 600));
        float previous = 0;
        foreach (var pull in new[] { 50f, 500f, 5000f, 50000f })
        {
            float shown = ScrollView.RubberBand(pull, 600);
            // The lower bound is the previous result, so a longer pull may not show less. The
            // upper bound keeps the result within both the pull itself and one view size.
            Assert.InRange(shown, previous, MathF.Min(pull, 600));
            previous = shown;
        }
    }

    /// <summary>A 600 x 300 viewport in the middle of a 1280 x 720 window holding an 1800-wide strip of three pages.</summary>
    sealed class Strip
    {
        public GameDriver Game = null!;
        public ScrollView View = null!;
        public RectTransform Content = null!;
        public readonly List<string> Log = [];

        public Strip(ScrollMovement movement, bool inertia = false)
        {
            // The scene callback fills View and Content while the fixture loads the scene, so both
            // are set once Start returns.
            Game = UiFixture.Start(s =>
            {
                var canvas = s.Create("Canvas");
                canvas.AddComponent<Canvas>();
                var viewport = s.Create("Scroll View", canvas);
                // Centred in the window, the viewport covers x 340 to 940 and y 210 to 510. The
                // touch points in the tests are worked out from these edges.
                viewport.AddComponent<RectTransform>().SizeDelta = new Vector2(600, 300);
                viewport.AddComponent<CanvasImage>().Color = Color.Black;
                View = viewport.AddComponent<ScrollView>();
                View.Movement = movement;
                View.Inertia = inertia;
                var content = s.Create("Grid", viewport);
                Content = content.AddComponent<RectTransform>();
                // Anchor and pivot both sit at the left middle, so an anchored x of 0 means that
                // the left edges meet, whatever the content's width.
                Content.Anchor = new Vector2(0, 0.5f);
                Content.Pivot = new Vector2(0, 0.5f);
                Content.SizeDelta = new Vector2(1800, 300);
                View.Content = Content;
                for (int i = 0; i < 3; i++)
                {
                    var button = s.Create("item " + i, content);
                    var rt = button.AddComponent<RectTransform>();
                    rt.Anchor = new Vector2(0, 0.5f);
                    // Item centres lie at 300, 900 and 1500 along the content, the middle of each
                    // 600 wide page.
                    rt.AnchoredPosition = new Vector2(300 + 600 * i, 0);
                    button.AddComponent<CanvasImage>().Sprite = "sprites/star0";
                    var name = button.Name;
                    button.AddComponent<CanvasButton>().Clicked.AddListener(() => Log.Add(name + " click"));
                }
            });
            // These listeners are added after the first frame, so nothing raised while loading
            // gets into the log.
            View.DragBegan += () => Log.Add("begin");
            View.DragEnded += () => Log.Add("end");
            View.ValueChanged += p => Log.Add($"at {p.X:0.##}");
        }
    }

    [Fact]
    public void The_normalised_position_reads_and_moves_the_content()
    {
        var strip = new Strip(ScrollMovement.Clamped);
        Assert.Equal(0f, strip.View.HorizontalNormalizedPosition);
        // 300 of the 1200 units of travel gives 0.25.
        strip.Content.AnchoredPosition = new Vector2(-300, 0);
        Assert.Equal(0.25f, strip.View.HorizontalNormalizedPosition);
        strip.View.HorizontalNormalizedPosition = 1f;
        Assert.Equal(new Vector2(-1200, 0), strip.Content.AnchoredPosition);

        strip.Content.SizeDelta = new Vector2(500, 300);   // smaller than the view: nothing to scroll
        strip.View.HorizontalNormalizedPosition = 0.5f;
        // With 500 of content in a 600 view there is no travel to divide by, so setting 0.5 leaves
        // the position as it was.
        Assert.Equal(new Vector2(-1200, 0), strip.Content.AnchoredPosition);
    }

    [Fact]
    public void A_clamped_drag_stops_at_both_ends_and_a_drag_is_never_a_click()
    {
        var strip = new Strip(ScrollMovement.Clamped);
        var game = strip.Game;

        // The touch starts on item 0, yet the log holds no click. It holds no "at" entry either,
        // because the clamped content never moved.
        game.TouchAt(640, 360).DragTo(840, 360, 4).Release();   // right, past the left end
        Assert.Equal(Vector2.Zero, strip.Content.AnchoredPosition);
        Assert.Equal(["begin", "end"], strip.Log);

        strip.Log.Clear();
        // Three steps of 100 over a travel of 1200 give 0.08, 0.17 and 0.25 in the log.
        game.TouchAt(640, 360).DragTo(340, 360, 3);
        Assert.Equal(new Vector2(-300, 0), strip.Content.AnchoredPosition);
        Assert.True(strip.View.IsDragging);
        // The first of the two steps already reaches the right end, so the second changes nothing
        // and "at 1" is logged once.
        game.DragTo(-2000, 360, 2).Release().Frames(1);
        Assert.Equal(new Vector2(-1200, 0), strip.Content.AnchoredPosition);
        Assert.Equal(["begin", "at 0.08", "at 0.17", "at 0.25", "at 1", "end"], strip.Log);

        // Now item 2 is in view, and a tap on it clicks.
        strip.Log.Clear();
        // At -1200 the centre of item 2 is 1500 - 1200 = 300 into the view, which is 640 on the
        // screen.
        game.Tap(640, 360);
        Assert.Equal(["item 2 click"], strip.Log);
    }

    [Fact]
    public void An_elastic_pull_past_the_end_gives_way_and_springs_back_when_let_go()
    {
        var strip = new Strip(ScrollMovement.Elastic);
        var game = strip.Game;

        game.TouchAt(640, 360).DragTo(740, 360, 2);
        Assert.Equal(ScrollView.RubberBand(100, 600), strip.Content.AnchoredPosition.X, 3);
        // Inertia is off in this strip, so the way back comes from the elastic movement alone.
        game.Release().Run(1f);
        Assert.Equal(Vector2.Zero, strip.Content.AnchoredPosition);
        Assert.Equal("at 0", strip.Log[^1]);

        // Within the bounds it follows the finger exactly.
        game.TouchAt(640, 360).DragTo(540, 360, 2).Release().Run(1f);
        Assert.Equal(new Vector2(-100, 0), strip.Content.AnchoredPosition);
    }

    [Fact]
    public void A_flick_glides_on_after_the_finger_lifts_and_comes_to_rest_inside_the_bounds()
    {
        var strip = new Strip(ScrollMovement.Elastic, inertia: true);
        var game = strip.Game;

        game.TouchAt(640, 360).DragTo(440, 360, 4).Release();
        // The finger's own travel ends here; whatever the content moves after this point is the
        // glide.
        float lifted = strip.Content.AnchoredPosition.X;
        game.Run(0.2f);
        Assert.True(strip.Content.AnchoredPosition.X < lifted - 50, $"glided from {lifted} to {strip.Content.AnchoredPosition.X}");
        game.Run(5f);
        Assert.Equal(Vector2.Zero, strip.View.Velocity);
        // Only the range is checked, since the resting place depends on how quickly the glide dies
        // down.
        Assert.InRange(strip.Content.AnchoredPosition.X, -1200f, 0f);
    }

    [Fact]
    public void Content_outside_the_view_is_clipped_away_and_cannot_be_touched()
    {
        var strip = new Strip(ScrollMovement.Clamped);
        var list = strip.Game.Ui().DrawList;

        // The viewport's own box, then only the page in view; the others lie outside and are not drawn.
        Assert.Equal(2, list.Count);
        Assert.Equal("sprites/star0", list[1].Texture);
        Assert.Equal(new Vector4(340, 210, 600, 300), list[1].Clip);
        // Item 0 is centred at 340 + 300 = 640 and is 100 wide, so it starts at 590.
        Assert.Equal(new Vector4(590, 310, 100, 100), list[1].Rect);

        // Item 1 now spans 890 to 990, half out of the view (which ends at 940); a tap on the hidden half misses it.
        strip.Content.AnchoredPosition = new Vector2(-300, 0);
        strip.Game.Frames(1).Tap(960, 360);
        // The log also takes drag and position entries, so it is filtered down to clicks.
        Assert.Empty(strip.Log.FindAll(l => l.EndsWith("click")));
        strip.Game.Tap(910, 360);
        Assert.Contains("item 1 click", strip.Log);
    }
}
