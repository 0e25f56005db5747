using Kerbside.Engine.Core;
using Kerbside.Game.Autopilot;
using Kerbside.Game.Levels;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The game's build list: 0 the main menu, 1 the level selection, 2 to 34 the level scenes built
/// from their data files, and the display scene "Hud" that every car loads.
/// </summary>
public static class GameScenes
{
    public const int FirstLevelScene = 2;
    public const int LastLevelScene = 34;

    /// <param name="levels">Where the level files are read; the game's assets when not given.</param>
    /// <param name="autopilot">Every level drives itself to its bay.</param>
    public static BuildList Create(LevelLibrary? levels = null, bool autopilot = false)
    {
        var library = levels ?? LevelLibrary.FromAssets();
        var list = new BuildList()
            .Add(MenuScenes.MainMenu(AdsObject.Equip))
            .Add(MenuScenes.LevelSelection(AdsObject.Equip));
        for (int index = FirstLevelScene; index <= LastLevelScene; index++)
            list.Add(Level(library, index, autopilot));
        list.AddNamed(HudScene.Definition);
        return list;
    }

    public static string LevelSceneName(int sceneIndex) => "Level" + (sceneIndex - 1);

    static SceneDefinition Level(LevelLibrary library, int sceneIndex, bool autopilot) =>
        new(LevelSceneName(sceneIndex), scene =>
        {
            MenuScenes.KeepRunObject(scene, AdsObject.Equip);
            var data = library.Load(sceneIndex);
            TownBuilder.Build(scene, data, autopilot ? AutopilotDriver.Add : null);
        })
        {
            // Whatever in the level's data the checks let through and the builder cannot take, the level still plays.
            Fallback = scene =>
            {
                MenuScenes.KeepRunObject(scene, AdsObject.Equip);
                TownBuilder.Build(scene, LevelCheck.Fallback(), autopilot ? AutopilotDriver.Add : null);
            },
        };
}
