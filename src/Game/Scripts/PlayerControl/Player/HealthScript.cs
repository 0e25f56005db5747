using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// The car's hearts: a knock on anything tagged "Damage" costs one, with half a second of grace
/// after it; driving into "Snow" freezes the car and opens the quick-repair dialog. It also does
/// the car's half of a quick repair: let the car go and, in the snow levels, put it back on the road.
/// </summary>
public partial class HealthScript : Behaviour
{
    public const string DamageTag = "Damage";
    public const string SnowTag = "Snow";

    /// <summary>True during the grace time after a knock.</summary>
    public bool NextCollision;

    /// <summary>Game seconds after a knock in which the next one costs nothing.</summary>
    const float GraceSeconds = 0.5f;

    /// <summary>The game time the grace ends; a time, not a routine, so a knock makes nothing.</summary>
    double graceEnds;

    /// <summary>Where the car goes again after a repair in the snow levels (local pose), by scene.</summary>
    static readonly (int Scene, Vector3 Position, Vector3 Angles)[] RestartPoses =
    [
        (25, new(-50.97683f, 3.926512f, -4.122455f), Vector3.Zero),
        (26, new(40.76151f, 0.0474968f, -19.63078f), new(1f, 129f, 353f)),
        (27, new(-50.82776f, 12.09992f, 25.02808f), new(359.963f, 231.9119f, 4.423111f)),
        (28, new(-52.05262f, 1.182007f, -51.43929f), new(0.01309411f, 265.3133f, 0.1939725f)),
        (29, new(-21.92185f, 8.264966f, -58.91868f), new(351.4246f, 111.6f, 352.9264f)),
    ];

    IKeyValueStore Store => Runtime.Service<IKeyValueStore>();

    protected override void OnStarted()
    {
        NextCollision = false;
        Lifes = SavedRange.Hearts(Store);
    }

    protected override void OnContact(in Contact contact)
    {
        string tag = contact.Other.Tag;
        if (tag == DamageTag && !NextCollision) TakeKnock();
        else if (tag == SnowTag)
        {
            FreezeCar();
            var display = Runtime.Find("UI Root (2D)")?.GetComponent<InGame>();
            if (display != null) display.ShowQuickRepair();
            else Log.Warning("HealthScript: no level display to open the quick repair on");
        }
    }

    void TakeKnock()
    {
        NextCollision = true;
        Lifes--;
        InGame.RunOnce = true;
        if (Store.GetInt(Keys.SOUND, 0) == 1) GetComponent<AudioSource>()?.Play();
        // The clock's start stays, so the next clock frame brings the seconds back.
        if (Lifes == 0)
        {
            ScoreCounter.seconds = 0f;
            ScoreCounter.minutes = 0;
        }
        graceEnds = Runtime.Time.GameTimeExact + GraceSeconds;
    }

    protected override void OnFrame()
    {
        if (NextCollision && Runtime.Time.GameTimeExact >= graceEnds) NextCollision = false;
        if (!QuickRepairCar) return;
        QuickRepairCar = false;
        ReleaseCar();
        if (TryGetRestartPose(Runtime.Scenes.ActiveIndex, out var position, out var angles))
        {
            Transform.LocalRotation = Rotation.Euler(angles);
            Transform.LocalPosition = position;
        }
    }

    /// <summary>The restart pose of a snow scene, for level data that lays the road under it.</summary>
    public static bool TryGetRestartPose(int scene, out Vector3 position, out Vector3 angles)
    {
        for (int i = 0; i < RestartPoses.Length; i++)
        {
            if (RestartPoses[i].Scene != scene) continue;
            position = RestartPoses[i].Position;
            angles = RestartPoses[i].Angles;
            return true;
        }
        position = angles = default;
        return false;
    }

    // The car's body: held still, and let go.

    void FreezeCar() => SetConstraints(RigidBodyConstraints.FreezeAll);

    void ReleaseCar() => SetConstraints(RigidBodyConstraints.None);

    void SetConstraints(RigidBodyConstraints constraints)
    {
        var body = GetComponent<RigidBody>();
        if (body != null) body.Constraints = constraints;
    }
}
