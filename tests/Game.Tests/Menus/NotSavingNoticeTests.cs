/*
 * Opens the main menu (scene 0) or the level selection (scene 1) over a store whose SavesProgress
 * flag the test sets, then looks for the notice object by name. With saving on the object must not
 * exist; with it off it must carry the text.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.UI;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Tests.Menus;

/// <summary>A save the game may only read: both menu screens show the progress and say it is not being saved.</summary>
public class NotSavingNoticeTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    public void The_menus_say_so_when_progress_is_not_being_saved(int scene, bool saves)
    {
        var store = new RecordingStore().With("StarLevel1", 3).With("Level2", 1);
        store.SavesProgress = saves;
        using var f = new MenuFixture(store).Open(scene);
        var notice = f.Runtime.Find(MenuScenes.NotSavingName);
        if (saves)
        {
            Assert.Null(notice);
            return;
        }
        Assert.NotNull(notice);
        // The notice is a UiLabel in scene 0 and a CanvasText in scene 1.
        string text = scene == 0 ? notice.GetComponent<UiLabel>()!.Text : notice.GetComponent<CanvasText>()!.Text;
        Assert.Equal("Progress is not being saved this run", text);
        if (scene == 1)
        {
            var selection = f.The<LevelSelection>();
            Assert.Equal(MenuTextures.LevelStars[3], selection.LevelButtons[0].FindFirstImage()!.Sprite);
            // Level 1 is open without a stored key, "Level2" = 1 opens the second.
            Assert.Equal([1, 1, 0], selection.levelLockFlag[..3]);
        }
    }
}
