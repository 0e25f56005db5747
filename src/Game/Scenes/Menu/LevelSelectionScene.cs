/*
 * Assembles the level selection: the town and its circling camera, then a canvas with the heading,
 * the scrolling grid and two corner buttons. All measurements of the grid come from one
 * LevelSelection object, which is created early for its sizes, filled with the finished parts and
 * only then added to the scene. The scroll view, the snapping and the buttons are separate
 * components that meet in that object: drags and clicks are passed to its handlers at the very
 * end.
 */
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Scenes;

/// <summary>
/// Scene 1: the town behind a sideways scroll view of level buttons, a home and a like button.
/// The grid is laid out by <see cref="LevelSelection"/> from a button template that sits outside
/// the canvas (so the template itself is never drawn or touched).
/// </summary>
static class LevelSelectionScene
{
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);
    static readonly Vector2 LeftMiddle = new(0f, 0.5f);

    public static void Build(Scene scene)
    {
        var centre = MenuTown.Build(scene);
        var camera = scene.Create(MenuScenes.CameraName);
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.Transform.Position = new Vector3(-48f, 22f, -40f);
        // The screen's music is the selection's own; the camera plays none, or two copies would play.
        camera.AddComponent<CameraRotate>().target = centre.Transform;

        var canvasObject = scene.Create(MenuScenes.CanvasName);
        canvasObject.AddComponent<Canvas>().ReferenceHeight = MenuScenes.CanvasHeight;
        ButtonClicks.Add(scene);

        var heading = CanvasParts.Rect(scene, canvasObject, "Heading", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(600f, 56f));
        // The heading is only for reading, so it takes no touches.
        CanvasParts.Text(heading, "Choose a level", 40f).RaycastTarget = false;
        // The warning is built only when progress is not being saved; otherwise the bottom edge
        // stays empty.
        if (!MenuScenes.SavesProgress(scene))
        {
            var notice = CanvasParts.Rect(scene, canvasObject, MenuScenes.NotSavingName, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(600f, 30f));
            var text = CanvasParts.Text(notice, MenuScenes.NotSavingText, 22f);
            text.RaycastTarget = false;
            text.Color = MenuScenes.NotSavingColor;
        }

        // Created by hand, not through AddComponent, because its sizes are needed for the layout
        // below before it can be given the grid and the template.
        var selection = new LevelSelection();
        // The float cast keeps a part-filled last page: 40 levels at 15 a page would give 3 pages,
        // where integer division would give 2 and leave the last 10 without room.
        int pages = (int)MathF.Ceiling(LevelSelection.LevelCount / (float)(selection.buttonsPerRow * selection.rows));
        float cellWidth = selection.buttonWidth + selection.spacingX;
        float cellHeight = selection.buttonHeight + selection.spacingY;
        // Each page adds its buttons and one sectionSpacing; the final subtraction drops the gap
        // after the last page. Two pages therefore come to spacingX, two page widths and a single
        // sectionSpacing.
        var gridSize = new Vector2(selection.spacingX + pages * (selection.sectionSpacing + selection.buttonsPerRow * cellWidth) - selection.sectionSpacing,
            selection.rows * cellHeight);

        // One page of the grid fits the view exactly; further pages scroll in from the right.
        var backing = CanvasParts.Rect(scene, canvasObject, "Level Panel", Middle, Middle, new Vector2(0f, -20f), new Vector2(MenuScenes.PageWidth(selection) + 40f, gridSize.Y + 40f));
        var panel = CanvasParts.Image(backing, MenuTextures.LevelPanel, new Color(1f, 1f, 1f, 0.92f));
        // The border reaches outside the scroll view, so the picture is kept out of touch
        // handling.
        panel.RaycastTarget = false;
        panel.SliceBorder = 22f;
        var view = CanvasParts.Rect(scene, canvasObject, MenuScenes.ScrollViewName, Middle, Middle, new Vector2(0f, -20f), new Vector2(MenuScenes.PageWidth(selection), gridSize.Y));
        // Invisible, but it catches the drags that start between the buttons.
        CanvasParts.Image(view, null, Color.Clear);
        var scroll = view.GameObject.AddComponent<ScrollView>();
        // Anchor and pivot are both at the left middle, so the grid starts with its left edge on
        // the view's left edge and page one in sight.
        var grid = CanvasParts.Rect(scene, view.GameObject, MenuScenes.GridName, LeftMiddle, LeftMiddle, Vector2.Zero, gridSize);
        scroll.Content = grid;
        // A marker without size for the top-left corner of the first button. Every row's height
        // includes one spacingY, so starting half of it down leaves equal margins above and below
        // the rows.
        var start = CanvasParts.Rect(scene, grid.GameObject, "Start Position", TopLeft, TopLeft, new Vector2(selection.spacingX, -selection.spacingY * 0.5f), Vector2.Zero);

        // Snapping moves the same rectangle that the scroll view has as its content.
        var snap = view.GameObject.AddComponent<SimpleSnap>();
        snap.contentRect = grid;

        var home = CanvasParts.Button(scene, canvasObject, "Home", TopLeft, TopLeft, new Vector2(20f, -20f), new Vector2(64f, 64f), MenuTextures.Home, "Home");
        var like = CanvasParts.Button(scene, canvasObject, "Like", TopRight, TopRight, new Vector2(-20f, -20f), new Vector2(64f, 64f), MenuTextures.LevelLike, "Like");

        var holder = scene.Create(MenuScenes.LevelSelectionName);
        var music = holder.AddComponent<AudioSource>();
        music.Clip = MenuScenes.MenuMusicClip;
        music.Loop = true;
        music.Channel = AudioChannel.Music;
        // The template is sized from the selection's button measurements, the same ones the grid
        // was computed from, so tiles and cells agree.
        selection.button = BuildButtonTemplate(scene, selection);
        selection.Grid = grid.GameObject;
        selection.startPosition = start.GameObject;
        // The spread makes a new collection, so changes to it leave the shared LevelStars alone.
        selection.stars_new = [.. MenuTextures.LevelStars];
        selection.LockSprite_new = MenuTextures.LevelLock;
        selection.scrollRect = scroll;
        selection.pageSections = MenuScenes.PageSections(pages);
        // Added only after its grid, template, start marker and page positions are set, so it
        // never joins the scene half filled.
        holder.AddComponent(selection);
        holder.AddComponent<LevelButtonHover>().selection = selection;

        // The selection has to hear both ends of a drag, so these two subscriptions belong
        // together.
        scroll.DragBegan += selection.OnBeginDrag;
        scroll.DragEnded += selection.OnEndDrag;
        home.Clicked.AddListener(selection.OnHome);
        like.Clicked.AddListener(selection.Like);
    }

    /// <summary>A level tile: the stars (or lock) picture with the level's number over its upper part.</summary>
    static GameObject BuildButtonTemplate(Scene scene, LevelSelection selection)
    {
        var tile = CanvasParts.Rect(scene, null, MenuScenes.ButtonTemplateName, TopLeft, TopLeft, Vector2.Zero, new Vector2(selection.buttonWidth, selection.buttonHeight));
        CanvasParts.Image(tile, MenuTextures.LevelStars[0], Color.White);
        tile.GameObject.AddComponent<CanvasButton>();
        var number = scene.Create("Number", tile.GameObject).AddComponent<RectTransform>();
        // The anchors span the tile from 40% of its height to the top and SizeDelta adds nothing,
        // so the number's box follows the tile's size: on a tile 100 high it covers 40 to 100.
        number.AnchorMin = new Vector2(0f, 0.4f);
        number.AnchorMax = Vector2.One;
        number.SizeDelta = Vector2.Zero;
        CanvasParts.Text(number, "", 24f).RaycastTarget = false;
        return tile.GameObject;
    }
}
