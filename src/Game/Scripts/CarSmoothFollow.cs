using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// The chase camera of a level. It swings round behind the car's heading with a little lag, eases
/// its height above the car and drops back further the faster the car goes. It places itself after
/// every frame, once physics has written the car's pose, so the car never wobbles on screen.
/// The level's camera views switch it on and off and set its <see cref="distance"/> and <see cref="height"/>.
/// </summary>
public class CarSmoothFollow : Behaviour
{
    /// <summary>The car.</summary>
    public Transform? target;
    /// <summary>How far behind the car the camera stays at rest.</summary>
    public float distance = 20f;
    /// <summary>How far above the car the camera rides.</summary>
    public float height = 5f;
    /// <summary>Share of the height gap closed per second.</summary>
    public float heightDamping = 2f;
    /// <summary>How far above the car's origin the camera aims.</summary>
    public float lookAtHeight = 0f;
    /// <summary>The car's body; its speed pushes the camera back.</summary>
    public RigidBody? parentRigidbody;
    /// <summary>Seconds the camera takes to swing round behind the car.</summary>
    public float rotationSnapTime = 0.3f;
    /// <summary>Seconds the camera takes to settle at a new distance.</summary>
    public float distanceSnapTime = 0f;
    /// <summary>Extra distance per unit of the car's speed.</summary>
    public float distanceMultiplier = 0f;

    Vector3 lookAtVector;
    float usedDistance;
    float wantedRotationAngle;
    float wantedHeight;
    float currentRotationAngle;
    float currentHeight;
    Vector3 wantedPosition;
    float yVelocity;
    float zVelocity;

    AudioSource? sound;
    IKeyValueStore? store;
    bool warnedNoTarget;

    /// <summary>The distance the camera has eased to (at rest: <see cref="distance"/>).</summary>
    public float UsedDistance => usedDistance;

    protected override void OnStarted()
    {
        lookAtVector = new Vector3(0f, lookAtHeight, 0f);
        sound = GetComponent<AudioSource>();
        store = Runtime.GetService<IKeyValueStore>();
    }

    protected override void OnAfterFrame()
    {
        float dt = Time.DeltaTime;
        // A paused game holds the camera exactly where it is.
        if (dt > 0f) Follow(dt);
        if (store != null) SoundGate.Apply(sound, store);
    }

    void Follow(float dt)
    {
        if (target == null || target.GameObject.IsDestroyed)
        {
            if (!warnedNoTarget) Log.Warning($"{this}: no car to follow");
            warnedNoTarget = true;
            return;
        }
        var car = target.Position;
        var camera = Transform;

        wantedHeight = car.Y + height;
        currentHeight = camera.Position.Y;
        wantedRotationAngle = target.EulerAngles.Y;
        currentRotationAngle = camera.EulerAngles.Y;

        currentRotationAngle = Smoothing.DampAngle(currentRotationAngle, wantedRotationAngle, ref yVelocity, rotationSnapTime, dt);
        currentHeight += (wantedHeight - currentHeight) * Math.Clamp(heightDamping * dt, 0f, 1f);

        wantedPosition = new Vector3(car.X, currentHeight, car.Z);
        float speed = parentRigidbody != null && !parentRigidbody.IsDestroyed ? parentRigidbody.Velocity.Length() : 0f;
        usedDistance = Smoothing.Damp(usedDistance, distance + speed * distanceMultiplier, ref zVelocity, distanceSnapTime, dt);
        wantedPosition += Vector3.Transform(new Vector3(0f, 0f, -usedDistance), Rotation.Euler(0f, currentRotationAngle, 0f));

        camera.Position = wantedPosition;
        camera.LookAt(car + lookAtVector, Vector3.UnitY);
    }
}
