using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// The level's orbit view: the camera glides to a point on a sphere round its target, picked by
/// three numbers in 0 … 1 (round, up, out), and looks at the target. It never sinks into the
/// ground. While it is the active view, the back key closes the game.
/// </summary>
public class OrbitCamera : Behaviour
{
    /// <summary>Highest the camera may go, whatever the ground does.</summary>
    public const float Ceiling = 10000f;
    /// <summary>Least clearance above the ground.</summary>
    public const float GroundClearance = 1f;

    public GameObject? target;
    /// <summary>Round the target, 0 … 1; wraps.</summary>
    public float x = 0.2f;
    /// <summary>Up the sphere, 0 … 1.</summary>
    public float y = 0.3f;
    /// <summary>Out from the target, 0 … 1.</summary>
    public float z = 0.9f;
    /// <summary>Yaw range, degrees.</summary>
    public float xMin = 0f, xMax = 360f;
    /// <summary>Pitch range, degrees; more looks further down.</summary>
    public float yMin = 0f, yMax = 100f;
    /// <summary>Distance range.</summary>
    public float zMin = 6f, zMax = 20f;
    /// <summary>Seconds the camera takes to glide to its point.</summary>
    public float dampingTime = 1f;
    /// <summary>Where on the target the camera looks, from its origin.</summary>
    public Vector3 targetOffset = new(0f, 0.7f, 0f);
    /// <summary>Speed of the glide, kept between frames.</summary>
    public Vector3 velocity = Vector3.Zero;

    Vector3 requestedPosition;
    AudioSource? sound;
    IKeyValueStore? store;
    bool warnedNoTarget;

    /// <summary>The point the camera looks at.</summary>
    public Vector3 lookPosition => (target != null && !target.IsDestroyed ? target.Transform.Position : Vector3.Zero) + targetOffset;

    /// <summary>Where the sphere numbers put the camera.</summary>
    public Vector3 GoalPosition
    {
        get
        {
            var turn = Rotation.Euler(yMin + y * (yMax - yMin), xMin + x * (xMax - xMin), 0f);
            return lookPosition + Vector3.Transform(new Vector3(0f, 0f, -(zMin + z * (zMax - zMin))), turn);
        }
    }

    protected override void OnStarted()
    {
        // Physics must never push this camera about.
        var body = GetComponent<RigidBody>();
        if (body != null) Runtime.Destroy(body);
        sound = GetComponent<AudioSource>();
        store = Runtime.GetService<IKeyValueStore>();
    }

    protected override void OnFrame()
    {
        if (x > 1f) x -= 1f;
        else if (x < 0f) x += 1f;
        y = Math.Clamp(y, 0f, 1f);
        z = Math.Clamp(z, 0f, 1f);
    }

    protected override void OnAfterFrame()
    {
        // The back key closes the game from here; on a desktop it asks first.
        if (Runtime.Input.GetActionDown(GameAction.Back)) QuitDialog.Ask(Runtime);
        float dt = Time.DeltaTime;
        if (dt > 0f) Place(dt);
        if (store != null) SoundGate.Apply(sound, store);
    }

    void Place(float dt)
    {
        if (target == null || target.IsDestroyed)
        {
            if (!warnedNoTarget) Log.Warning($"{this}: nothing to look at");
            warnedNoTarget = true;
            return;
        }
        var camera = Transform;
        requestedPosition = Smoothing.Damp(camera.Position, GoalPosition, ref velocity, dampingTime, dt);
        var ground = Terrain.ActiveIn(Runtime);
        if (ground != null)
        {
            float floor = ground.GroundHeight(requestedPosition) + GroundClearance;
            requestedPosition.Y = requestedPosition.Y < floor ? floor : MathF.Min(requestedPosition.Y, Ceiling);
        }
        camera.Position = requestedPosition;
        camera.LookAt(lookPosition, Vector3.UnitY);
    }
}
