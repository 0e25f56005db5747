using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// Moves an object like a car without any physics: along its own forward axis at a fixed speed
/// while its pedal flag is held, turning about its own up axis by tilt or the keyboard, with the
/// engine sound's pitch following the speed.
/// </summary>
public class SimpleCarControl : Behaviour
{
    public bool EnableTouch = false;
    public float VehicleTorque = 100f;
    public float MaxSteeringAngle = 35f;
    float currentSpeed = 0f;
    float steeringAngle = 0f;
    /// <summary>This component's own pedals, apart from the player's car.</summary>
    public static bool OnForwardClick = false;
    public static bool OnBackwardClick = false;

    bool reportedNoSound;

    internal float TurnRate => steeringAngle;

    protected override void OnFrame()
    {
        currentSpeed = OnForwardClick ? VehicleTorque : OnBackwardClick ? -VehicleTorque : 0f;
        var input = Runtime.Input;
        steeringAngle = EnableTouch
            ? Math.Clamp(input.Acceleration.X * 100f, -MaxSteeringAngle, MaxSteeringAngle)
            : input.GetAxis("Horizontal") * 30f;

        MoveCar();

        if (Runtime.Service<IKeyValueStore>().GetInt(Keys.SOUND, 0) != 1) return;
        var sound = GetComponent<AudioSource>();
        if (sound == null)
        {
            if (!reportedNoSound) Log.Warning($"{Name}: no audio source for the engine sound");
            reportedNoSound = true;
            return;
        }
        sound.Pitch = (VehicleTorque != 0f ? MathF.Abs(currentSpeed / VehicleTorque) : 0f) + 0.5f;
    }

    public void MoveCar()
    {
        float dt = Time.DeltaTime;
        Transform.Translate(new Vector3(0f, 0f, currentSpeed * dt));
        Transform.Rotate(new Vector3(0f, steeringAngle * dt, 0f));
    }
}
