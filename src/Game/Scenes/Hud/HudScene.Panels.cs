using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.UI;
using static Kerbside.Game.HudWidgets;

namespace Kerbside.Game;

// The pause panel, the result panel with its share dialog, and the bar left after closing the result.
public static partial class HudScene
{
    static readonly Vector2 WideButton = new(300f, 72f);
    static readonly Vector2 RowButton = new(180f, 72f);

    static GameObject BuildPausePanel(GameObject root, InGame game)
    {
        var frame = Panel(root, "PausePanel", new Vector2(640f, 600f), PanelDepth, "Paused");
        var panel = PanelRoot(frame);
        var pause = panel.AddComponent<PauseManager>();
        pause.PauseButton = game.PauseButton;
        const int d = PanelDepth + 2;

        var resume = Button(frame.GameObject, "Resume", "Resume", new Vector2(0f, 170f), WideButton, d, pause.Resume, HudTextures.ButtonGreen);
        resume.Action = GameAction.Pause;
        resume.FocusPriority = 1;
        Button(frame.GameObject, "Restart", "Restart", new Vector2(0f, 90f), WideButton, d, pause.Restart, shortcut: Key.R);
        Button(frame.GameObject, "Menu", "Level select", new Vector2(0f, 10f), WideButton, d, pause.MainMenu);
        Button(frame.GameObject, "Settings", "Settings", new Vector2(0f, -66f), WideButton, d, () => SettingsScreen.Of(frame.Runtime)?.Open());
        StarTimes(frame.GameObject, new Vector2(0f, -122f), d);
        CloseButton(frame, d, game.OnCross).Action = GameAction.Back;
        var help = Label(frame.GameObject, "KeysHelp", "", new Vector2(0f, -220f), new Vector2(600f, 145f), 17f, d);
        var keys = panel.AddComponent<KeyHelp>();
        keys.Label = help;
        // The player's bindings are in effect once the settings are read.
        _ = GameSettings.Of(frame.Runtime);
        keys.Refresh();
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The result: the time, the star picture it earns, and the way on (level select, again, next);
    /// share and rate below. The cross closes it to the parked bar; share asks first in a small dialog.
    /// </summary>
    static GameObject BuildResultPanel(GameObject root, InGame game)
    {
        var frame = Panel(root, "ResultPanel", new Vector2(680f, 540f), PanelDepth, "Parked!");
        var panel = PanelRoot(frame);
        var result = panel.AddComponent<LevelCompleteManager>();
        game.Levelcomplete = result;
        const int d = PanelDepth + 2;
        var content = frame.GameObject;

        result.Timer = Label(content, "Time", "", new Vector2(0f, 135f), new Vector2(300f, 70f), 60f, d);
        string[] pictures = [HudTextures.OneStar, HudTextures.TwoStars, HudTextures.ThreeStars, HudTextures.NoStar];
        for (int i = 0; i < pictures.Length; i++)
        {
            var stars = Sprite(content, "Stars" + (i == 3 ? 0 : i + 1), pictures[i], new Vector2(0f, 44f), new Vector2(300f, 100f), d);
            stars.GameObject.SetActive(false);
            result.StarSprite.Add(stars);
        }

        StarTimes(content, new Vector2(0f, -28f), d);

        var menu = Button(content, "Menu", "Levels", new Vector2(-200f, -85f), RowButton, d, result.MainMenu);
        var again = Button(content, "Restart", "Again", new Vector2(0f, -85f), RowButton, d, result.Restart, shortcut: Key.R);
        var next = Button(content, "Next", "Next", new Vector2(200f, -85f), RowButton, d, result.NextLevel, HudTextures.ButtonGreen, Key.Enter);
        result.NextButton = next.GameObject;

        var popUp = BuildShareDialog(panel, result);
        var share = Button(content, "Share", "Share", new Vector2(-100f, -185f), RowButton, d, () => popUp.SetActive(true));
        var rate = Button(content, "Rate", "Rate us", new Vector2(100f, -185f), RowButton, d, game.OnReview);
        var close = CloseButton(frame, d, game.OnCancle);

        game.Buttons = [menu, again, next, share, rate, close];
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The line on a panel that says what three, two and one star need in the level the display is loaded for.</summary>
    static void StarTimes(GameObject parent, Vector2 position, int depth)
    {
        string text = Readouts.StarTimes(parent.Runtime.Scenes.ActiveIndex);
        Label(parent, "StarTimes", text, position, new Vector2(600f, 30f), 22f, depth).Color = new Color(1f, 0.86f, 0.35f);
    }

    static GameObject BuildShareDialog(GameObject resultPanel, LevelCompleteManager result)
    {
        var frame = Panel(resultPanel, "PopUpDialog", new Vector2(480f, 280f), PopUpDepth, "Share your time?");
        const int d = PopUpDepth + 2;
        Button(frame.GameObject, "Share", "Share", new Vector2(-110f, -60f), RowButton, d, () =>
        {
            result.ShareOnFacebook();
            result.DismissDialog();
        }, HudTextures.ButtonGreen);
        Button(frame.GameObject, "NotNow", "Not now", new Vector2(110f, -60f), RowButton, d, result.DismissDialog);
        var popUp = PanelRoot(frame);
        result.PopUpDialog = popUp;
        popUp.SetActive(false);
        return popUp;
    }

    /// <summary>Panel 1: after the result is closed, a slim bar along the bottom keeps the way on while the town stays in view.</summary>
    static GameObject BuildParkedBar(GameObject root, GameObject resultPanel)
    {
        var result = resultPanel.GetComponent<LevelCompleteManager>()!;
        var bar = Anchored(root, "ParkedBar", UiSide.Bottom, new Vector2(0f, 70f));
        var frame = Panel(bar, "Bar", new Vector2(620f, 100f), ParkedBarDepth, "", dimmed: false);
        const int d = ParkedBarDepth + 2;
        Label(frame.GameObject, "Parked", "Parked!", new Vector2(-200f, 0f), new Vector2(180f, 60f), 36f, d);
        Button(frame.GameObject, "Restart", "Again", new Vector2(20f, 0f), RowButton, d, result.Restart, shortcut: Key.R);
        Button(frame.GameObject, "Menu", "Levels", new Vector2(210f, 0f), RowButton, d, result.MainMenu);
        bar.SetActive(false);
        return bar;
    }
}
