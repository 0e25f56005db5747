using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// The menu's backdrop camera: it circles slowly round the spot where its target stood when the
/// menu opened, always facing it, and plays its music while the sound is on.
/// </summary>
public class CameraClass : Behaviour
{
    public GameObject? target;
    /// <summary>Degrees per second of game time; the turn goes counter-clockwise seen from above.</summary>
    float speedMod = 10f;
    Vector3 point;
    AudioSource? music;
    IKeyValueStore? store;

    protected override void OnStarted()
    {
        music = GetComponent<AudioSource>();
        store = Runtime.Service<IKeyValueStore>();
        if (target == null || target.IsDestroyed) Log.Warning($"{this}: no target; turning round the world's origin");
        else point = target.Transform.Position;
        Transform.LookAt(point, Vector3.UnitY);
    }

    protected override void OnFrame()
    {
        Transform.RotateAround(point, Vector3.UnitY, -speedMod * Time.DeltaTime);
        SoundGate.Apply(music, store!);
    }
}
