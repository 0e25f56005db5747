using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Render;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The camera of a level scene: the object "Camera" with the view that draws, the game's music,
/// the chase camera, the orbit camera, and the clear view that fades what hides the car. The level controller picks which of the two runs; until
/// it does, the chase camera has the car.
/// </summary>
public static class CameraRig
{
    public const string Name = "Camera";
    /// <summary>The level plays the menu's tune, under the engine.</summary>
    public const string MusicClip = MenuScenes.MenuMusicClip;
    public const float MusicVolume = 0.5f;

    /// <summary>Where the camera aims, above the car's origin: the roof rather than the wheels.</summary>
    public const float LookAtHeight = 0.6f;
    /// <summary>The orbit view looks down at 30 degrees: what would hide the car fades instead.</summary>
    public const float OrbitHeight = 0.3f;
    /// <summary>Extra metres back per metre per second of speed: at 15 m/s the camera sits 1.5 m further back.</summary>
    public const float DistancePerSpeed = 0.1f;

    /// <summary>
    /// Builds the rig in <paramref name="scene"/>, following <paramref name="target"/> (the car,
    /// built first so its body is found) and standing behind it at the near chase view's spot.
    /// </summary>
    public static GameObject Build(Scene scene, GameObject target)
    {
        var camera = scene.Create(Name);
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 60f;

        var sound = camera.AddComponent<AudioSource>();
        sound.Clip = MusicClip;
        sound.Volume = MusicVolume;
        sound.Loop = true;
        sound.Channel = AudioChannel.Music;

        var chase = camera.AddComponent<CarSmoothFollow>();
        chase.target = target.Transform;
        chase.parentRigidbody = target.GetComponent<RigidBody>();
        chase.lookAtHeight = LookAtHeight;
        chase.distanceMultiplier = DistancePerSpeed;
        var near = CameraViews.ForScene(scene.BuildIndex);
        chase.distance = near.NearDistance;
        chase.height = near.NearHeight;

        var orbit = camera.AddComponent<OrbitCamera>();
        orbit.target = target;
        orbit.y = OrbitHeight;
        orbit.Enabled = false;

        // After both cameras, so it sees where this frame put the camera.
        camera.AddComponent<ClearView>().Target = target;

        StandBehind(camera.Transform, target.Transform, near.NearDistance, near.NearHeight);
        return camera;
    }

    /// <summary>Puts the camera where the chase camera would settle, so the level opens without a swoop.</summary>
    static void StandBehind(Transform camera, Transform target, float distance, float height)
    {
        var heading = Rotation.Euler(0f, target.EulerAngles.Y, 0f);
        camera.Position = target.Position + new Vector3(0f, height, 0f) + Vector3.Transform(new Vector3(0f, 0f, -distance), heading);
        camera.LookAt(target.Position + new Vector3(0f, LookAtHeight, 0f), Vector3.UnitY);
    }
}
