using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// The car's parking sensors: four rays from each bumper look for anything that would cost a heart
/// ("Damage"), giving the gap in each of four zones across the bumper. The display draws the
/// zones as bars; the speaker beeps for the end the car is heading to, quicker as the gap closes,
/// and holds a steady tone when it is almost touching. Switched off in the settings, it measures
/// and says nothing; with "SOUND" off it only stays quiet.
/// </summary>
public class ParkingSensors : Behaviour
{
    public const int Zones = 4;
    /// <summary>Metres the sensors see beyond the bumper.</summary>
    public const float SeeingRange = 2f;
    public const string BeepClip = "sensor_beep";
    public const string ToneClip = "sensor_tone";

    /// <summary>Half the car's length to the bumper's face, and the rays' height, in the car's frame.</summary>
    public float BumperReach = 1.7f;
    public float RayHeight = -0.55f;
    /// <summary>Rays start this far inside the bumper, so a wall already touching it is still seen.</summary>
    public float Inset = 0.1f;

    // Across the bumper, left to right; the corner rays look out at an angle.
    static readonly float[] ZoneX = [-0.7f, -0.25f, 0.25f, 0.7f];
    const float CornerTurn = 25f * Rotation.Deg2Rad;
    // The rays' slant, worked out once; at the rear it mirrors, so the sideways part stays.
    static readonly float[] ZoneSin = [-MathF.Sin(CornerTurn), 0f, 0f, MathF.Sin(CornerTurn)];
    static readonly float[] ZoneCos = [MathF.Cos(CornerTurn), 1f, 1f, MathF.Cos(CornerTurn)];
    const int MostCasts = 4;

    /// <summary>Metres from the bumper to the nearest "Damage" in each zone, left to right; infinite when nothing is in range.</summary>
    public readonly float[] FrontGaps = new float[Zones];
    public readonly float[] RearGaps = new float[Zones];

    /// <summary>The nearest gap at each end.</summary>
    public float FrontGap { get; private set; } = float.PositiveInfinity;
    public float RearGap { get; private set; } = float.PositiveInfinity;
    /// <summary>+1 the car heads forward, −1 back (what the beeps and the guide lines follow).</summary>
    public int Heading { get; private set; } = 1;
    /// <summary>The setting is on.</summary>
    public bool Active { get; private set; }
    /// <summary>What the speaker did this frame.</summary>
    public SensorSound Sound { get; private set; }

    internal AudioSource? BeepSource { get; private set; }
    internal AudioSource? ToneSource { get; private set; }

    SensorBeeper beeper;
    RigidBody? body;
    PhysicsWorld? world;
    CarControlScript? car;
    GameSettings? settings;
    IKeyValueStore? store;

    protected override void OnStarted()
    {
        body = GetComponent<RigidBody>();
        world = PhysicsWorld.Of(Runtime);
        car = GetComponent<CarControlScript>();
        settings = GameSettings.Of(Runtime);
        store = Runtime.Service<IKeyValueStore>();
        BeepSource = Speaker("Sensor Beep", BeepClip, false);
        ToneSource = Speaker("Sensor Tone", ToneClip, true);
        Clear();
    }

    AudioSource Speaker(string name, string clip, bool loop)
    {
        var go = GameObject.Scene.Create(name, GameObject);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Channel = AudioChannel.Effects;
        return source;
    }

    protected override void OnFrame()
    {
        Active = settings != null && settings.IsOn(Setting.ParkingSensors);
        float forwardSpeed = body != null ? Vector3.Dot(body.Velocity, Transform.Forward) : 0f;
        Heading = CarPath.Heading(car != null ? car.DriveDirection : 0, forwardSpeed, Heading);
        if (!Active)
        {
            Clear();
            Quiet();
            beeper.Reset();
            Sound = SensorSound.Silent;
            return;
        }
        FrontGap = Measure(1f, FrontGaps);
        RearGap = Measure(-1f, RearGaps);

        // A frozen level (paused, parked) or one behind a dialog (the quick repair) does not beep on.
        if (Time.TimeScale <= 0f || InGame.Controls is { IsDestroyed: false, ActiveInHierarchy: false })
        {
            Quiet();
            beeper.Reset();
            Sound = SensorSound.Silent;
            return;
        }
        Sound = beeper.Step(Heading > 0 ? FrontGap : RearGap, Time.DeltaTime);
        bool soundOn = store != null && store.GetInt(Keys.SOUND, 0) == 1;
        if (!soundOn)
        {
            Quiet();
            return;
        }
        switch (Sound)
        {
            case SensorSound.Beep:
                ToneSource?.Stop();
                BeepSource?.Play();
                break;
            case SensorSound.Tone:
                BeepSource?.Stop();
                if (ToneSource != null && !ToneSource.IsPlaying) ToneSource.Play();
                break;
            case SensorSound.Silent:
                Quiet();
                break;
            default:
                ToneSource?.Stop();
                break;
        }
    }

    void Quiet()
    {
        BeepSource?.Stop();
        ToneSource?.Stop();
    }

    void Clear()
    {
        Array.Fill(FrontGaps, float.PositiveInfinity);
        Array.Fill(RearGaps, float.PositiveInfinity);
        FrontGap = RearGap = float.PositiveInfinity;
    }

    /// <summary>Casts the rays of one end (+1 front, −1 rear) and returns the nearest gap.</summary>
    float Measure(float end, float[] gaps)
    {
        var world = this.world ??= PhysicsWorld.Of(Runtime);
        var t = Transform;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < Zones; i++)
        {
            var localDir = new Vector3(ZoneSin[i], 0f, ZoneCos[i] * end);
            var localFrom = new Vector3(ZoneX[i], RayHeight, end * (BumperReach - Inset));
            // The face of the bumper is Inset away along the car, a little more along a turned ray.
            float toFace = Inset / ZoneCos[i];
            float gap = Cast(world, t.TransformPoint(localFrom), t.TransformDirection(localDir), toFace);
            gaps[i] = gap;
            if (gap < nearest) nearest = gap;
        }
        return nearest;
    }

    /// <summary>The gap to the first "Damage" along the ray; what is not "Damage" (kerbs, snow, the road) is looked past.</summary>
    float Cast(PhysicsWorld world, Vector3 from, Vector3 direction, float toFace)
    {
        float travelled = 0f;
        float reach = SeeingRange + toFace;
        for (int k = 0; k < MostCasts && travelled < reach; k++)
        {
            if (!world.Raycast(from, direction, out var hit, reach - travelled)) break;
            travelled += hit.Distance;
            if (IsDamage(hit)) return MathF.Max(0f, travelled - toFace);
            const float step = 0.02f;
            from = hit.Point + direction * step;
            travelled += step;
        }
        return float.PositiveInfinity;
    }

    bool IsDamage(in RaycastHit hit)
    {
        var rb = hit.RigidBody;
        if (rb != null && rb == body) return false;
        if (hit.GameObject.Tag == HealthScript.DamageTag) return true;
        return rb != null && rb.GameObject.Tag == HealthScript.DamageTag;
    }
}
