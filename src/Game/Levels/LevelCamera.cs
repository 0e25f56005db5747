using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Kerbside.Game.Scenes;

namespace Kerbside.Game.Levels;

/// <summary>The level's "Camera" object: the game's camera rig on the car, under the level's sky.</summary>
public static class LevelCamera
{
    public static GameObject Build(Scene scene, GameObject target, LevelData level)
    {
        var go = CameraRig.Build(scene, target);
        if (go.GetComponent<Camera>() is { } camera)
        {
            // The long levels are seen from far back and high up.
            camera.FarClip = 1500f;
            LevelSky.Apply(camera, level);
        }
        return go;
    }
}
