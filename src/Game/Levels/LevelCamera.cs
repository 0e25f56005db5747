using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Game.Levels;

/// <summary>The level's "Camera" object; the one place that decides which camera rig a level gets.</summary>
public static class LevelCamera
{
    public const string Name = "Camera";

    public static GameObject Build(Scene scene, GameObject target, LevelData level, int sceneIndex)
    {
        var go = scene.Create(Name);
        var camera = go.AddComponent<Camera>();
        camera.FarClip = 1500f;
        LevelSky.Apply(camera, level);
        var view = go.AddComponent<SimpleChaseView>();
        view.Target = target.Transform;
        (view.Distance, view.Height) = ChaseOffset(sceneIndex);
        return go;
    }

    /// <summary>Near chase distance and height of each level scene.</summary>
    public static (float Distance, float Height) ChaseOffset(int sceneIndex) => sceneIndex switch
    {
        2 or 3 => (9f, 4f),
        4 or 5 or 6 or 10 or 11 or 14 or 18 => (10f, 5f),
        7 => (12f, 7f),
        8 or 12 or 13 or 15 or 23 or 31 => (15f, 7f),
        9 => (10f, 8f),
        16 => (10f, 3f),
        17 or 34 => (15f, 5f),
        19 or 20 or 21 or 30 => (10f, 4f),
        22 => (13f, 10f),
        24 or 25 or 32 => (25f, 8f),
        26 => (20f, 7f),
        27 => (8f, 3f),
        28 => (20f, 5f),
        29 => (30f, 4f),
        33 => (40f, 20f),
        _ => (10f, 4f),
    };
}
