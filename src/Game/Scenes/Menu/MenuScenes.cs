using Kerbside.Engine.Core;

namespace Kerbside.Game.Scenes;

/// <summary>The main menu (scene 0) and the level selection (scene 1), and the names inside them.</summary>
public static class MenuScenes
{
    public const string MainMenuName = "MainMenu";
    public const string LevelSelectionSceneName = "LevelSelection";

    // Objects of both scenes.
    public const string CameraName = "Main Camera";
    public const string MenuMusicClip = "menu_music";

    // Main menu.
    public const string UiRootName = "UI Root (2D)";
    public const string GuiManagerName = "GUIManager";
    /// <summary>The one object kept alive for the whole run (the advertising layer lives on it).</summary>
    public const string KeptObjectName = "Ads";
    public const string SettingsPanelName = "Settings Panel";
    public const string MoreSettingsName = "All Settings";
    /// <summary>Bobs over the settings button until the settings have been opened once.</summary>
    public const string TutorialPointerName = "Tutorial Pointer";
    public const string StorePanelName = "Store Panel";
    public const string RateDialogName = "Rate Dialog";
    /// <summary>Holds the rating stars, named "1" to "5" from the left.</summary>
    public const string RateStarsName = "Stars";
    public const int RateStarCount = 5;
    public const string RateActionName = "RateButton";

    // Level selection.
    public const string CanvasName = "Canvas";
    /// <summary>Canvas units the window height stands for: the level tiles grow with the window.</summary>
    public const float CanvasHeight = 560f;
    public const string ScrollViewName = "Scroll View";
    public const string GridName = "Grid";
    public const string LevelSelectionName = "Level Selection";
    public const string ButtonTemplateName = "Level Button";

    // Both screens, when the save may not be written this run.
    public const string NotSavingName = "Not Saving";
    public const string NotSavingText = "Progress is not being saved this run";
    internal static readonly Color NotSavingColor = new(1f, 0.82f, 0.3f, 1f);

    /// <summary>False when the saved store says this run's progress cannot be written down.</summary>
    internal static bool SavesProgress(Scene scene) =>
        scene.Runtime.GetService<Kerbside.Engine.Storage.IKeyValueStore>()?.SavesProgress ?? true;

    /// <summary>
    /// Scene 0. <paramref name="equipKeptObject"/> adds the run-long parts (the advertising
    /// layer) to the kept-alive object; it is called only for the copy that survives, the first.
    /// </summary>
    public static SceneDefinition MainMenu(Action<GameObject>? equipKeptObject = null) =>
        new(MainMenuName, scene => MainMenuScene.Build(scene, equipKeptObject));

    /// <summary>Scene 1. <paramref name="equipKeptObject"/> as for the main menu, for a run that starts here.</summary>
    public static SceneDefinition LevelSelection(Action<GameObject>? equipKeptObject = null) =>
        new(LevelSelectionSceneName, scene =>
        {
            KeepRunObject(scene, equipKeptObject);
            LevelSelectionScene.Build(scene);
        });

    /// <summary>
    /// A run that starts past the main menu (a level picked on the command line) still gets the
    /// kept-alive object, so its adverts work there; once one lives this does nothing.
    /// </summary>
    public static void KeepRunObject(Scene scene, Action<GameObject>? equipKeptObject)
    {
        if (equipKeptObject != null && !DontDestroyHandler.IsAlive(scene.Runtime))
            MainMenuScene.BuildKeptObject(scene, equipKeptObject);
    }

    /// <summary>Width of one page of level buttons without the gap to the next page.</summary>
    internal static float PageWidth(Game.LevelSelection s) => s.spacingX + s.buttonsPerRow * (s.buttonWidth + s.spacingX);

    /// <summary>Normalised scroll positions of the pages, evenly from 0 (first) to 1 (last).</summary>
    internal static float[] PageSections(int pages)
    {
        if (pages <= 1) return [0f];
        var sections = new float[pages];
        for (int j = 0; j < pages; j++) sections[j] = j / (float)(pages - 1);
        return sections;
    }
}
