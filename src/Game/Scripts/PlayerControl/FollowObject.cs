using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// A camera that keeps a fixed compass heading on its target: it stays <see cref="distance"/> away
/// along <see cref="rotation"/>, eases its height and looks at the target, after every frame.
/// Without a target it does nothing at all.
/// </summary>
public class FollowObject : Behaviour
{
    public Transform? target;
    /// <summary>Horizontal distance from the target.</summary>
    public float distance = 10f;
    /// <summary>Height above the target, shared by every follow camera.</summary>
    public static float height = 5f;
    /// <summary>Share of the height gap closed per second.</summary>
    public float heightDamping = 2f;
    /// <summary>Compass heading of the camera, degrees; it does not turn with the target.</summary>
    public float rotation = 0f;

    AudioSource? sound;
    IKeyValueStore? store;

    protected override void OnStarted()
    {
        sound = GetComponent<AudioSource>();
        store = Runtime.GetService<IKeyValueStore>();
    }

    protected override void OnAfterFrame()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        if (dt > 0f) Follow(target.Position, dt);
        if (store != null) SoundGate.Apply(sound, store);
    }

    void Follow(Vector3 aim, float dt)
    {
        var camera = Transform;
        float wantedHeight = aim.Y + height;
        float currentHeight = camera.Position.Y;
        currentHeight += (wantedHeight - currentHeight) * Math.Clamp(heightDamping * dt, 0f, 1f);

        var back = Vector3.Transform(Rotation.Forward, Rotation.Euler(0f, rotation, 0f)) * distance;
        var place = aim - back;
        camera.Position = new Vector3(place.X, currentHeight, place.Z);
        camera.LookAt(aim, Vector3.UnitY);
    }
}
