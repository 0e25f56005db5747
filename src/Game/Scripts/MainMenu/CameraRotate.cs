using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// A backdrop camera that keeps its target in view while sliding sideways, so it circles the
/// target counter-clockwise (seen from above) and drifts slowly outward.
/// </summary>
public class CameraRotate : Behaviour
{
    /// <summary>Units per second the camera slides along its own right axis.</summary>
    public const float SlideSpeed = 5f;

    public Transform? target;
    AudioSource? sound;
    IKeyValueStore? store;

    protected override void OnStarted()
    {
        sound = GetComponent<AudioSource>();
        store = Runtime.Service<IKeyValueStore>();
        if (target == null) Log.Warning($"{this}: no target to circle");
    }

    protected override void OnFrame()
    {
        if (target != null && !target.GameObject.IsDestroyed) Transform.LookAt(target.Position, Vector3.UnitY);
        Transform.Translate(new Vector3(SlideSpeed * Time.DeltaTime, 0f, 0f));
        SoundGate.Apply(sound, store!);
    }
}
