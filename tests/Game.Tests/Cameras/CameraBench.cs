using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;

namespace Kerbside.Game.Tests.Cameras;

/// <summary>
/// A bare scene for one camera behaviour: a target at the origin and the camera object (with its
/// audio source) at (0, 5, −20), at 60 frames a second. <c>fit</c> adds the behaviour.
/// </summary>
sealed class CameraBench
{
    public const float Frame = 1f / 60f;

    public HeadlessHost Host { get; }
    public GameObject Camera { get; private set; } = null!;
    public GameObject Target { get; private set; } = null!;
    public AudioSource Sound => Camera.GetComponent<AudioSource>()!;
    public TestPlatformServices Platform { get; } = PlatformServices.CreateTest();
    public Runtime Runtime => Host.Runtime;

    public CameraBench(Action<GameObject, GameObject> fit, int? sound = 1, Action<Scene>? scenery = null)
    {
        var store = new MemoryKeyValueStore();
        if (sound is int value) store.SetInt(Keys.SOUND, value);
        Host = new HeadlessHost(new BuildList().Add(new SceneDefinition("Bench", scene =>
        {
            scenery?.Invoke(scene);
            Target = scene.Create("Target");
            Camera = scene.Create("Camera");
            Camera.Transform.Position = new Vector3(0f, 5f, -20f);
            Camera.AddComponent<AudioSource>().Clip = "menu_music";
            fit(Camera, Target);
        })), store)
        { FrameDelta = Frame };
        Platform.Register(Host.Runtime);
        Host.LoadScene(0);
    }

    public IKeyValueStore Store => Host.Store;
    public Vector3 CameraAt => Camera.Transform.Position;

    /// <summary>Compass heading of the camera's forward seen from above: +z is 0, +x is 90.</summary>
    public static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Rotation.Rad2Deg;
}
