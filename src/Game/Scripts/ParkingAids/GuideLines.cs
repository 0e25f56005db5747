using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Render;

namespace Kerbside.Game;

/// <summary>
/// The path the car will take at its steering angle, painted on the ground from the bumper the car
/// is heading to: two lines where the car's sides will pass, and cross bars at one, two and three
/// metres (red, yellow, green), as a reversing camera draws them. Shown at parking speed only, and
/// not at all when switched off in the settings.
/// </summary>
public class GuideLines : Behaviour
{
    public const int Segments = 12;
    public const int Bars = 3;
    /// <summary>Metres of path drawn.</summary>
    public const float Length = 3.6f;
    /// <summary>Faster than this (m/s, about 25 km/h) the car is driving, not parking: no lines.</summary>
    public const float ShowBelowSpeed = 7f;

    public float HalfWidth = 0.8f;
    public float BumperReach = 1.7f;
    public float Wheelbase = 2.3f;
    const float LineWidth = 0.07f;
    const float Thickness = 0.012f;
    /// <summary>Above the ground and its paint (bay lines lie up to 0.055 m high), so the lines never flicker with them.</summary>
    const float Lift = 0.07f;
    /// <summary>Rays down for the ground under each piece start this high in the car's frame and look this far.</summary>
    const float ProbeFrom = 0f, ProbeReach = 2.5f;

    static readonly Color Near = new(0.95f, 0.2f, 0.15f, 0.9f);
    static readonly Color Middle = new(1f, 0.82f, 0.15f, 0.9f);
    static readonly Color Far = new(0.3f, 0.9f, 0.35f, 0.9f);

    readonly MeshRenderer[] left = new MeshRenderer[Segments];
    readonly MeshRenderer[] right = new MeshRenderer[Segments];
    readonly MeshRenderer[] bars = new MeshRenderer[Bars];
    GameObject? holder;
    CarControlScript? car;
    ParkingSensors? sensors;
    RigidBody? body;
    GameSettings? settings;
    PhysicsWorld? world;
    int heading = 1;
    // The path's shape as last laid (it follows the steering and the heading only) and each piece's
    // middle and height then: with the same shape, a piece moves only if the ground under it did.
    float laidSteer = float.NaN;
    int laidHeading;
    readonly Vector2[] laidMiddles = new Vector2[2 * Segments + Bars];
    readonly float[] laidHeights = new float[2 * Segments + Bars];

    // The car's down and height scale for this frame's probes.
    Vector3 probeDown;
    float probeScale = 1f;

    /// <summary>The lines are drawn this frame.</summary>
    public bool Showing { get; private set; }
    /// <summary>+1 drawn ahead of the front bumper, −1 behind the rear one.</summary>
    public int Heading => heading;

    protected override void OnStarted()
    {
        car = GetComponent<CarControlScript>();
        sensors = GetComponent<ParkingSensors>();
        body = GetComponent<RigidBody>();
        settings = GameSettings.Of(Runtime);
        world = PhysicsWorld.Of(Runtime);
        holder = GameObject.Scene.Create("Guide Lines", GameObject);
        for (int i = 0; i < Segments; i++)
        {
            left[i] = Piece("Left " + i, ColourAt((i + 0.5f) * Length / Segments));
            right[i] = Piece("Right " + i, ColourAt((i + 0.5f) * Length / Segments));
        }
        for (int b = 0; b < Bars; b++) bars[b] = Piece("Bar " + (b + 1), ColourAt(b + 0.5f));
        holder.SetActive(false);
    }

    MeshRenderer Piece(string name, Color colour)
    {
        var go = holder!.Scene.Create(name, holder);
        return go.AddComponent<MeshRenderer>().Set(MeshKind.Box, colour);
    }

    static Color ColourAt(float metres) => metres < 1f ? Near : metres < 2f ? Middle : Far;

    protected override void OnFrame()
    {
        if (holder == null) return;
        float speed = body != null ? body.Velocity.Length() : 0f;
        bool show = settings != null && settings.IsOn(Setting.GuideLines) && speed < ShowBelowSpeed && Enabled;
        if (show != Showing)
        {
            Showing = show;
            holder.SetActive(show);
        }
        if (!show) return;

        if (sensors != null) heading = sensors.Heading;
        else
        {
            float forwardSpeed = body != null ? Vector3.Dot(body.Velocity, Transform.Forward) : 0f;
            heading = CarPath.Heading(car != null ? car.DriveDirection : 0, forwardSpeed, heading);
        }
        float steer = car?.FrontLeftWheel != null ? (car.FrontLeftWheel.SteerAngle + car.FrontRightWheel!.SteerAngle) * 0.5f : 0f;
        float y = GroundHeight() + Lift;
        probeDown = -Transform.Up;
        float scaleY = Transform.LossyScale.Y;
        probeScale = scaleY != 0f ? scaleY : 1f;
        if (steer == laidSteer && heading == laidHeading)
        {
            for (int k = 0; k < laidMiddles.Length; k++) Settle(k, Ground(laidMiddles[k], y));
            return;
        }
        laidSteer = steer;
        laidHeading = heading;
        float end = heading * BumperReach;
        var l0 = new Vector2(-HalfWidth, end);
        var r0 = new Vector2(HalfWidth, end);
        float step = Length / Segments * heading;
        var lPrev = l0;
        var rPrev = r0;
        // Both sides of the car have turned alike at each distance.
        var turn = new CarPath.Turn(steer, Wheelbase);
        for (int i = 0; i < Segments; i++)
        {
            float travel = step * (i + 1);
            var cosSin = turn.CosSin(travel);
            var l = turn.After(l0, travel, cosSin);
            var r = turn.After(r0, travel, cosSin);
            Lay(i, lPrev, l, y, LineWidth);
            Lay(Segments + i, rPrev, r, y, LineWidth);
            lPrev = l;
            rPrev = r;
        }
        for (int b = 0; b < Bars; b++)
        {
            float s = (b + 1) * heading;
            var cosSin = turn.CosSin(s);
            var l = turn.After(l0, s, cosSin);
            var r = turn.After(r0, s, cosSin);
            Lay(2 * Segments + b, l, r, y, LineWidth * 1.4f);
        }
    }

    Transform PieceAt(int k) => (k < Segments ? left[k] : k < 2 * Segments ? right[k - Segments] : bars[k - 2 * Segments]).Transform;

    /// <summary>Piece <paramref name="k"/> as a strip from a to b (car frame, x and z) on the ground under its middle.</summary>
    void Lay(int k, Vector2 a, Vector2 b, float road, float width)
    {
        var d = b - a;
        float length = d.Length();
        var mid = (a + b) * 0.5f;
        float y = Ground(mid, road);
        var piece = PieceAt(k);
        piece.LocalPosition = new Vector3(mid.X, y, mid.Y);
        piece.LocalRotation = TurnAlong(d, length);
        piece.LocalScale = new Vector3(width, Thickness, length + width * 0.5f);
        laidMiddles[k] = mid;
        laidHeights[k] = y;
    }

    /// <summary>Piece <paramref name="k"/>, laid before, onto the ground's height under it now.</summary>
    void Settle(int k, float y)
    {
        if (y == laidHeights[k]) return;
        laidHeights[k] = y;
        var mid = laidMiddles[k];
        PieceAt(k).LocalPosition = new Vector3(mid.X, y, mid.Y);
    }

    /// <summary>The turn about the car's up that points +z along <paramref name="d"/> (positive turns +z toward +x), without trigonometry.</summary>
    static Quaternion TurnAlong(Vector2 d, float length)
    {
        if (!(length > 1e-9f)) return Quaternion.Identity;
        // Half-angle forms of cos = d.y / |d|, sin = d.x / |d|.
        float cos = Math.Clamp(d.Y / length, -1f, 1f);
        float halfSin = MathF.Sqrt((1f - cos) * 0.5f), halfCos = MathF.Sqrt((1f + cos) * 0.5f);
        return new Quaternion(0f, d.X < 0f ? -halfSin : halfSin, 0f, halfCos);
    }

    /// <summary>
    /// The height in the car's frame of the ground under a point of the path (a pavement, a kerb, a
    /// slope), lifted; what would cost a heart (a parked car's roof) is not ground. Without ground
    /// found, the road under the wheels.
    /// </summary>
    float Ground(Vector2 at, float road)
    {
        var t = Transform;
        var from = t.TransformPoint(new Vector3(at.X, ProbeFrom, at.Y));
        var down = probeDown;
        var world = this.world ??= PhysicsWorld.Of(Runtime);
        float travelled = 0f;
        for (int k = 0; k < 2; k++)
        {
            if (!world.Raycast(from, down, out var hit, ProbeReach)) break;
            travelled += hit.Distance;
            var rb = hit.RigidBody;
            bool solid = hit.GameObject.Tag == HealthScript.DamageTag || (rb != null && (rb == body || rb.GameObject.Tag == HealthScript.DamageTag));
            // Straight down the car's up: the hit is that far below the probe's start in the car's frame.
            if (!solid) return ProbeFrom - travelled / probeScale + Lift;
            from = hit.Point + down * 0.02f;
            travelled += 0.02f;
        }
        return road;
    }

    /// <summary>The road's height in the car's frame, from the wheels that stand on it.</summary>
    float GroundHeight()
    {
        float sum = 0f;
        int n = 0;
        if (car != null)
        {
            Add(car.FrontLeftWheel, ref sum, ref n);
            Add(car.FrontRightWheel, ref sum, ref n);
            Add(car.RearLeftWheel, ref sum, ref n);
            Add(car.RearRightWheel, ref sum, ref n);
        }
        return n > 0 ? sum / n : -Scenes.TestScenes.CarTestScene.RideHeight;
    }

    void Add(WheelCollider? wheel, ref float sum, ref int n)
    {
        if (wheel == null || !wheel.GetGroundHit(out var hit)) return;
        sum += Transform.InverseTransformPoint(hit.Point).Y;
        n++;
    }
}
