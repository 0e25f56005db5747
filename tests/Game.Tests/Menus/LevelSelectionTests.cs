/*
 * Runs the level selection scene headless and checks what a player would see: which levels are
 * open, their star pictures, the grid's layout, paging, music, hover and the ways out. Most tests
 * fill a store first, then open scene 1 through the shared fixture, which runs the frame in which
 * behaviours start, and read the buttons back by index. Index i stands for level i + 1, whose
 * scene has build index i + 2. Layout and paging tests build small scenes of their own on a second
 * host, which shares the fixture's store but has its own runtime, so frames must be run on that
 * host.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// Values that the buttons should show must be in the store before this call, because it
    /// already runs the starting frame; a change made later shows after the scene is opened again.
    /// </summary>
    static MenuFixture Selection(RecordingStore? store = null) => new MenuFixture(store).Open(1);

    static LevelSelection The(MenuFixture f) => f.The<LevelSelection>();

    static GameObject Item(MenuFixture f, int i) => The(f).LevelButtons[i];

    static string? Picture(MenuFixture f, int i) => Item(f, i).FindFirstImage()!.Sprite;

    /// <summary>
    /// The search has to reach hidden objects too: a locked level's number is inactive, and the
    /// tests still read its text through here.
    /// </summary>
    static CanvasText Number(MenuFixture f, int i) => Item(f, i).FindFirstText()!;

    [Fact]
    public void First_run_opens_level_one_only()
    {
        using var f = Selection();
        var grid = f.Object(MenuScenes.GridName).Transform;
        Assert.Equal(23, The(f).LevelButtons.Count);
        // The grid must hold the buttons directly and in index order, since the other tests
        // address levels by position in this list.
        for (int i = 0; i < 23; i++)
        {
            Assert.Same(grid, Item(f, i).Transform.Parent);
            Assert.Equal("item " + i, Item(f, i).Name);
        }
        // With an empty store level 1 has no star count, which shows as the zero-star picture and
        // not as the lock.
        Assert.Equal(MenuTextures.LevelStars[0], Picture(f, 0));
        Assert.Equal("1", Number(f, 0).Text);
        Assert.True(Number(f, 0).GameObject.ActiveSelf);
        for (int i = 1; i < 23; i++)
        {
            Assert.Equal(MenuTextures.LevelLock, Picture(f, i));
            Assert.Equal("", Number(f, i).Text);
            Assert.False(Number(f, i).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Level_one_is_open_whatever_its_key_holds()
    {
        // Level 1 is stored as 0, the value that means locked for other levels, yet its flag comes
        // out as 1. Level 2 is opened by its key, and level 3, without a key, stays at 0.
        using var f = Selection(new RecordingStore().With("Level1", 0).With("Level2", 1));
        Assert.Equal([1, 1, 0], The(f).levelLockFlag[..3]);
        Assert.Equal("2", Number(f, 1).Text);
        Assert.Equal(MenuTextures.LevelLock, Picture(f, 2));
        // Values given through With bypass the write list, so an empty list proves that opening
        // the selection neither corrects Level1 nor stores defaults.
        Assert.Empty(f.Store.Writes);
    }

    [Fact]
    public void An_open_level_shows_its_stars_and_a_tap_loads_its_scene()
    {
        // Both keys are needed: the star count alone would leave level 4 locked and showing the
        // lock picture.
        using var f = Selection(new RecordingStore().With("StarLevel4", 2).With("Level4", 1));
        Assert.Equal(MenuTextures.LevelStars[2], Picture(f, 3));
        Assert.Equal("4", Number(f, 3).Text);
        f.TapCanvas(Item(f, 3));
        // Level 4 is build index 5, because the menu and the selection take indices 0 and 1.
        Assert.Equal(5, f.Scene);
    }

    [Fact]
    public void A_locked_level_only_says_so_and_stays_usable()
    {
        using var f = Selection();
        f.TapCanvas(Item(f, 22));
        // The second tap shows that a refused tap does not disable the button: the message must be
        // logged twice while the scene stays at 1.
        f.TapCanvas(Item(f, 22));
        Assert.Equal(1, f.Scene);
        Assert.Equal(2, f.Logged.Count("Level 23 is locked!"));
    }

    [Fact]
    public void Star_counts_outside_the_pictures_show_the_nearest_one()
    {
        // Four pictures exist for 0 to 3 stars, so 7 is drawn as 3 and -1 as 0. Level 2 has to be
        // opened here, or its lock would hide the result.
        using var f = Selection(new RecordingStore().With("StarLevel1", 7).With("StarLevel2", -1).With("Level2", 1));
        Assert.Equal(MenuTextures.LevelStars[3], Picture(f, 0));
        Assert.Equal(MenuTextures.LevelStars[0], Picture(f, 1));
    }

    [Fact]
    public void The_default_grid_is_one_page_of_three_rows()
    {
        using var f = Selection();
        // Positions are compared relative to the start object, so moving that object in the scene
        // does not break the expected numbers.
        var origin = f.Object("Start Position").GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.Equal(new Vector2(580f, 280f), f.Object(MenuScenes.GridName).GetComponent<RectTransform>()!.Size);
        Vector2 At(int i) => Item(f, i).GetComponent<RectTransform>()!.AnchoredPosition - origin;
        Assert.Equal(new Vector2(0f, 0f), At(0));
        // Cells are 70 apart and a row holds eight: index 7 is 7 × 70 = 490 to the right, and
        // index 8 begins the next row 70 lower. Index 22 is 2 × 8 + 6, so it sits at 6 × 70 = 420
        // and two rows down.
        Assert.Equal(new Vector2(490f, 0f), At(7));
        Assert.Equal(new Vector2(0f, -70f), At(8));
        Assert.Equal(new Vector2(70f, -70f), At(9));
        Assert.Equal(new Vector2(420f, -140f), At(22));
        Assert.Equal(new Vector2(50f, 50f), Item(f, 22).GetComponent<RectTransform>()!.Size);
        // Every button shows whole inside the view.
        var view = f.Object(MenuScenes.ScrollViewName).GetComponent<CanvasGraphic>()!.WindowRect;
        for (int i = 0; i < 23; i++)
        {
            var r = Item(f, i).GetComponent<CanvasGraphic>()!.WindowRect;
            Assert.True(r.X >= view.X && r.XMax <= view.XMax && r.Y >= view.Y && r.YMax <= view.YMax, $"item {i} at {r} outside {view}");
        }
    }

    /// <summary>
    /// The page is index / (perRow × rows) and the remainder gives row and column. Index 9 with 4 ×
    /// 2 is page 1, remainder 1: 380 + 70 = 450. The widths follow pages × (100 + perRow × 70) −
    /// 80, so three pages of four columns give 3 × 380 − 80 = 1060; the height is 70 for each row.
    /// </summary>
    [Theory]
    // per row, rows, index → position from the origin; and the grid's size
    [InlineData(4, 2, 9, 450f, 0f, 1060f, 140f)]    // page 1 of 3: one page is 100 + 4 × 70 wide
    [InlineData(4, 2, 22, 900f, -70f, 1060f, 140f)] // page 2, second row, third column
    [InlineData(8, 1, 17, 1390f, 0f, 1900f, 70f)]   // page 2 of 3, column 1
    public void Pages_follow_each_other_with_the_section_gap(int perRow, int rows, int index, float x, float y, float width, float height)
    {
        using var f = new MenuFixture();
        // The start is deliberately off zero on both axes, so a layout that ignored it, or applied
        // it to one axis only, would miss the expected position.
        var (selection, grid) = Fixture(f, s =>
        {
            s.buttonsPerRow = perRow;
            s.rows = rows;
        }, withStart: new Vector2(7f, -3f));
        var rect = selection.LevelButtons[index].GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(7f + x, -3f + y), rect.AnchoredPosition);
        Assert.Equal(new Vector2(width, height), grid.GetComponent<RectTransform>()!.Size);
    }

    [Fact]
    public void A_bare_template_and_grid_still_get_every_button()
    {
        // The template here has just an image: no rectangle, button or number. Building the
        // buttons must cope with each of these being absent.
        using var f = new MenuFixture();
        var (selection, grid) = Fixture(f, bare: true);
        Assert.Equal(23, selection.LevelButtons.Count);
        Assert.Equal(MenuTextures.LevelLock, selection.LevelButtons[5].GetComponent<CanvasImage>()!.Sprite);
        // The missing rectangle is tolerated, not added to the grid.
        Assert.Null(grid.GetComponent<RectTransform>());
        // Logging goes through a shared static log, so lines written by the second host reach this
        // fixture's sink as well. Anything above or below Info, such as a warning about the
        // missing parts, fails the test.
        Assert.DoesNotContain(f.Logged.Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>A level selection on its own, with the template and grid it is given; origin (0, 0) unless a start is given.</summary>
    static (LevelSelection, GameObject) Fixture(MenuFixture f, Action<LevelSelection>? configure = null, Vector2? withStart = null, bool bare = false)
    {
        // Both variables are filled by the scene builder, which runs inside LoadScene; they are
        // null until then.
        LevelSelection? made = null;
        GameObject? grid = null;
        var list = new BuildList().Add(new SceneDefinition("Fixture", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            grid = scene.Create("Grid", canvas);
            var template = scene.Create("Template");
            template.AddComponent<CanvasImage>();
            if (!bare)
            {
                grid.AddComponent<RectTransform>();
                template.AddComponent<RectTransform>();
                template.AddComponent<CanvasButton>();
                scene.Create("Number", template).AddComponent<CanvasText>();
            }
            // The fields are set before the component joins the scene, so they are in place when
            // it starts and builds its buttons.
            var s = new LevelSelection { button = template, Grid = grid, stars_new = [.. MenuTextures.LevelStars], LockSprite_new = MenuTextures.LevelLock };
            if (withStart is { } at)
            {
                var start = scene.Create("Start", grid).AddComponent<RectTransform>();
                start.AnchoredPosition = at;
                s.startPosition = start.GameObject;
            }
            // This must come before AddComponent for the same reason: a row count changed after
            // the start would not be the one the buttons were laid out with.
            configure?.Invoke(s);
            made = scene.Create("Selection").AddComponent(s);
        }));
        var host = new Engine.Hosting.HeadlessHost(list, f.Store);
        host.LoadScene(0);
        // The buttons exist after this frame, not after the load, so callers can read LevelButtons
        // straight away.
        host.Frame();
        return (made!, grid!);
    }

    /// <summary>
    /// A setting of 1 starts the music and 0 stops it. With 2 the selection leaves the music as it
    /// was, which is why that value is tried from both states.
    /// </summary>
    [Theory]
    // "SOUND", playing before, playing after one frame
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, true)]
    [InlineData(2, false, false)]
    public void The_music_follows_the_sound_setting(int sound, bool before, bool after)
    {
        using var f = Selection(new RecordingStore().With(Keys.SOUND, sound));
        var music = The(f).GetComponent<AudioSource>()!;
        // Opening the scene has already run a frame, so the state under test is forced here and
        // judged after exactly one more.
        if (before) music.Play();
        else music.Stop();
        f.Driver.Frames(1);
        Assert.Equal(after, music.IsPlaying);
    }

    [Fact]
    public void One_copy_of_the_music_plays_on_the_music_slider()
    {
        using var f = Selection(new RecordingStore().With(Keys.SOUND, 1));
        // Several frames are run so that a copy started later than the first frame would be caught
        // too.
        f.Driver.Frames(3);
        var sources = new List<AudioSource>();
        f.Runtime.FindComponents(sources);
        var playing = sources.FindAll(s => s.IsPlaying);
        Assert.Single(playing);
        Assert.Same(The(f).GameObject, playing[0].GameObject);
        Assert.Equal(AudioChannel.Music, playing[0].Channel);
    }

    [Fact]
    public void The_grid_cannot_be_pulled_right_of_its_start()
    {
        using var f = Selection();
        var grid = f.Object(MenuScenes.GridName).GetComponent<RectTransform>()!;
        // Only the horizontal position is limited: 12 is brought back to 0 within a frame, while
        // the 5 on the other axis stays.
        grid.AnchoredPosition = new Vector2(12f, 5f);
        f.Driver.Frames(1);
        Assert.Equal(new Vector2(0f, 5f), grid.AnchoredPosition);

        grid.AnchoredPosition = Vector2.Zero;
        var start = MenuFixture.CanvasCentre(Item(f, 0));
        f.Driver.TouchAt(start);
        // The finger starts on a level button and moves 150 pixels right in ten steps, with one
        // frame after each. Checking inside the loop catches an overshoot that is corrected later.
        for (int step = 1; step <= 10; step++)
        {
            f.Driver.DragTo(start.X + step * 15f, start.Y, frames: 1);
            Assert.True(grid.AnchoredPosition.X <= 0f, $"pulled to {grid.AnchoredPosition.X}");
        }
        // A drag begun on a button must still reach the scroll view. After the release both drag
        // flags have to be down.
        Assert.True(f.Object(MenuScenes.ScrollViewName).GetComponent<SimpleSnap>()!.isDragging);
        f.Driver.Release();
        Assert.False(f.Object(MenuScenes.ScrollViewName).GetComponent<SimpleSnap>()!.isDragging);
        Assert.False(The(f).isDragging);
    }

    /// <summary>
    /// With pages at 0, 0.5 and 1, position 0.3 is 0.3 from the first and 0.2 from the second, so
    /// page 1 wins. At 0.25 both distances are equal and the lower index is kept.
    /// </summary>
    [Theory]
    // scroll position → chosen page position and index
    [InlineData(0.25f, 0f, 0)]  // halfway between two pages: the earlier wins
    [InlineData(0.3f, 0.5f, 1)]
    [InlineData(0.8f, 1f, 2)]
    public void The_nearest_page_is_chosen(float position, float target, int section)
    {
        using var f = new MenuFixture();
        var (selection, scroll) = Pages(f);
        scroll.HorizontalNormalizedPosition = position;
        // Called directly with no frame in between, so this checks the choice itself and not the
        // movement that follows it.
        selection.SnapToNearestSection();
        Assert.Equal(target, selection.targetHorizontalPosition);
        Assert.Equal(section, selection.currentSection);
    }

    [Fact]
    public void After_a_drag_the_view_glides_to_the_chosen_page()
    {
        using var f = new MenuFixture();
        var (selection, scroll) = Pages(f);
        // An empty page list comes first to show that ending a drag then neither throws nor
        // changes the index.
        selection.pageSections = [];
        scroll.HorizontalNormalizedPosition = 0.4f;
        selection.OnEndDrag();
        Assert.Equal(0, selection.currentSection); // no pages: nothing chosen
        // From 0.4 the page at 0.5 is nearest, at a distance of 0.1.
        selection.pageSections = [0f, 0.5f, 1f];
        selection.OnEndDrag();
        Assert.Equal(1, selection.currentSection);
        // Two seconds of frames let the glide settle. They run on the selection's own runtime,
        // because the fixture's host does not hold this scene.
        for (int i = 0; i < 120; i++) selection.Runtime.RunFrame(1f / 60f);
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
    }

    /// <summary>A scroll view three views wide and a level selection that knows it.</summary>
    static (LevelSelection, ScrollView) Pages(MenuFixture f)
    {
        LevelSelection? made = null;
        ScrollView? scroll = null;
        var list = new BuildList().Add(new SceneDefinition("Pages", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var view = scene.Create("View", canvas);
            view.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 100f);
            scroll = view.AddComponent<ScrollView>();
            var content = scene.Create("Content", view).AddComponent<RectTransform>();
            // The content is 600 wide in a view of 200, which leaves 400 to scroll. Half of that
            // is 200, one full view, so the three pages lie at 0, 0.5 and 1.
            content.SizeDelta = new Vector2(600f, 100f);
            scroll.Content = content;
            made = scene.Create("Selection").AddComponent(new LevelSelection { scrollRect = scroll, pageSections = [0f, 0.5f, 1f] });
        }));
        var host = new Engine.Hosting.HeadlessHost(list, f.Store);
        host.LoadScene(0);
        host.Frame();
        return (made!, scroll!);
    }

    [Fact]
    public void Home_escape_and_like()
    {
        using var f = Selection();
        f.TapCanvas(f.Object("Like"));
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.kerbside.parking"], f.Platform.Device.OpenedUrls);
        f.TapCanvas(f.Object("Home"));
        Assert.Equal(0, f.Scene);

        // The home button has left the selection, so it is opened again to try the Escape key from
        // the same place.
        f.Open(1);
        f.Driver.Press(Key.Escape);
        Assert.Equal(0, f.Scene);
    }

    [Fact]
    public void The_mouse_lights_the_open_level_under_it()
    {
        // Level 2 is opened so that the light can pass from one open level to another before it
        // meets a locked one.
        using var f = Selection(new RecordingStore().With("Level2", 1));
        var hover = f.The<LevelButtonHover>();
        void Point(GameObject item)
        {
            f.Host.Input.ReportMousePosition(MenuFixture.CanvasCentre(item));
            f.Driver.Frames(1);
        }
        var first = Item(f, 0).FindFirstImage()!;
        var second = Item(f, 1).FindFirstImage()!;
        Point(Item(f, 0));
        Assert.Same(first, hover.Lit);
        // The light is a colour other than white on the level's picture; when the mouse moves on,
        // the picture must return to white.
        Assert.NotEqual(Color.White, first.Color);
        Point(Item(f, 1));
        Assert.Same(second, hover.Lit);
        Assert.Equal(Color.White, first.Color);
        Point(Item(f, 5)); // locked
        Assert.Null(hover.Lit);
        Assert.Equal(Color.White, second.Color);
    }

    [Fact]
    public void Stars_won_since_the_last_visit_show_on_the_next()
    {
        using var f = Selection();
        // These writes happen while the selection is on screen, as a won level would leave them;
        // the buttons pick them up when the scene is built anew.
        f.Store.SetInt("StarLevel1", 3);
        f.Store.SetInt("Level2", 1);
        f.Open(0).Open(1);
        Assert.Equal(MenuTextures.LevelStars[3], Picture(f, 0));
        Assert.Equal("2", Number(f, 1).Text);
        // The count guards against buttons from the first visit being kept and added to.
        Assert.Equal(23, The(f).LevelButtons.Count);
    }
}
