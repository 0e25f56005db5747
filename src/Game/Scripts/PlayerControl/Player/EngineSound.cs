using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// The car's engine hum, on an object of its own under the car (the car's own audio source is its
/// knock). It runs while the level does, follows "SOUND" like every loop of the game, and climbs in
/// pitch with the car's speed and in pitch and loudness with the pedal. It falls silent at the bay
/// and while the game is paused.
/// </summary>
public sealed class EngineSound : Behaviour
{
    const float IdlePitch = 1f;
    /// <summary>The hum's pitch at <see cref="TopSpeed"/>: the clip was made for 1 at rest to about 2.5 flat out.</summary>
    const float TopPitch = 2.4f;
    /// <summary>A held pedal lifts the pitch a little even before the car moves.</summary>
    const float PedalPitch = 0.2f;
    const float IdleVolume = 0.35f;
    const float DriveVolume = 0.8f;
    /// <summary>How fast the pedal's share rises or falls, per second: the engine revs up, never jumps.</summary>
    const float PedalEase = 5f;

    /// <summary>Speed in m/s at which the hum is at its top.</summary>
    public float TopSpeed = 12f;
    public RigidBody? Body;

    AudioSource? sound;
    float pedal;

    protected override void OnCreated()
    {
        sound = GetComponent<AudioSource>();
        Body ??= GameObject.GetComponentInParent<RigidBody>();
        if (sound == null) Log.Warning($"{Name}: no audio source for the engine");
    }

    protected override void OnFrame()
    {
        if (sound == null) return;
        if (Time.TimeScale <= 0f || LoadNextLevel.isLevelFinished)
        {
            sound.Stop();
            return;
        }
        SoundGate.Apply(sound, Runtime.Service<IKeyValueStore>());

        bool held = CarControlScript.OnForwardClick || CarControlScript.OnBackwardClick
            || MathF.Abs(Runtime.Input.GetAxis("Vertical")) > 0.1f;
        float step = PedalEase * Time.DeltaTime;
        pedal = held ? MathF.Min(pedal + step, 1f) : MathF.Max(pedal - step, 0f);
        // Road speed: settling on the springs is no reason to rev.
        var velocity = Body == null ? default : Body.Velocity;
        float speed = MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z);
        // Parking speeds are low: the root makes the first few metres a second clearly heard.
        float pace = MathF.Sqrt(Math.Clamp(speed / TopSpeed, 0f, 1f));
        sound.Pitch = IdlePitch + (TopPitch - IdlePitch) * pace + PedalPitch * pedal;
        sound.Volume = IdleVolume + (DriveVolume - IdleVolume) * MathF.Max(pace, pedal);
    }
}
