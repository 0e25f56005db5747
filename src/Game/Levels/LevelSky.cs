/*
 * Turns a level's sky word into camera colours and fog distances, and into the strength and tint
 * of the scene's sunlight. Apply writes to a camera it is handed, while AddSun makes a new "Sun"
 * object; neither calls the other. Both switch on the same Sky text, so a new sky word needs a
 * case in each.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Game.Levels;

/// <summary>Sky, fog and sunlight for a level's weather.</summary>
public static class LevelSky
{
    public static void Apply(Camera camera, LevelData level)
    {
        // Used in the overcast case alone: dusk and the default look the same in either weather.
        bool snow = level.Weather == "snow";
        switch (level.Sky)
        {
            case "overcast":
                camera.SkyColor = snow ? new Color(0.66f, 0.70f, 0.78f) : new Color(0.46f, 0.50f, 0.57f);
                camera.HorizonColor = snow ? new Color(0.88f, 0.90f, 0.94f) : new Color(0.66f, 0.69f, 0.73f);
                camera.FogStart = 50f;
                camera.FogEnd = 220f;
                break;
            case "dusk":
                camera.SkyColor = new Color(0.32f, 0.36f, 0.62f);
                camera.HorizonColor = new Color(0.95f, 0.66f, 0.46f);
                camera.FogStart = 60f;
                camera.FogEnd = 260f;
                break;
            // Any other word sets just the fog, so the camera keeps the sky and horizon colours it
            // already had.
            default:
                camera.FogStart = 90f;
                camera.FogEnd = 320f;
                break;
        }
    }

    public static void AddSun(Scene scene, LevelData level)
    {
        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new System.Numerics.Vector3(48f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        switch (level.Sky)
        {
            case "overcast":
                light.Intensity = 0.75f;
                light.AmbientColor = new Color(0.52f, 0.55f, 0.60f);
                break;
            case "dusk":
                light.Color = new Color(1f, 0.78f, 0.58f);
                light.Intensity = 0.85f;
                break;
        }
    }
}
