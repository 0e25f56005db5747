/*
 * Moves a car along a polyline by distance. OnStarted measures the path once, so Path must be
 * filled before then; each physics step adds to Travelled, and Place turns that into a leg, a
 * point on it and a heading. Travelled may be set beforehand to start the car part-way along.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Levels;

/// <summary>A car of the town's traffic: drives its path at a steady speed and stops for nothing.</summary>
public sealed class TrafficCar : Behaviour
{
    public Vector3[] Path = [];
    public float Speed = 6f;
    /// <summary>Metres along the path driven so far.</summary>
    public float Travelled;
    public bool PingPong;

    /// <summary>
    /// Running distance from the start to each point: legs of 3 and 4 give 0, 3, 7.
    /// </summary>
    float[] lengths = [];
    float total;
    RigidBody? body;
    // The heading along the leg driven last: it changes only where a leg ends.
    int headingLeg = -1;
    bool headingBack;
    Quaternion heading;

    protected override void OnStarted()
    {
        body = GetComponent<RigidBody>();
        lengths = new float[Path.Length];
        total = 0f;
        for (int i = 1; i < Path.Length; i++)
        {
            total += Vector3.Distance(Path[i - 1], Path[i]);
            lengths[i] = total;
        }
        Place();
    }

    protected override void OnPhysicsStep()
    {
        Travelled += Speed * Time.DeltaTime;
        Place();
    }

    void Place()
    {
        if (Path.Length < 2 || total <= 0f) return;
        // On a path of 10 with 13 travelled, a looping car is at 3, having jumped from the last
        // point to the first, while a ping-pong car is at 7, driving back.
        float along = PingPong ? PingPongOf(Travelled, total) : Travelled % total;
        bool back = PingPong && (Travelled % (2f * total)) > total;
        int i = 1;
        while (i < Path.Length - 1 && lengths[i] < along) i++;
        float seg = lengths[i] - lengths[i - 1];
        // Two equal neighbouring points make a leg of zero length, which must not be divided by.
        float t = seg > 0f ? (along - lengths[i - 1]) / seg : 0f;
        var a = Path[i - 1];
        var b = Path[i];
        var dir = back ? a - b : b - a;
        var pos = Vector3.Lerp(a, b, t);
        if (i != headingLeg || back != headingBack)
        {
            // Yaw is measured from +Z towards +X, hence X first: a leg along +X gives 90 degrees.
            heading = Rotation.Euler(0f, MathF.Atan2(dir.X, dir.Z) * Rotation.Rad2Deg, 0f);
            headingLeg = i;
            headingBack = back;
        }
        var rot = heading;
        if (body != null)
        {
            body.MovePosition(pos);
            body.MoveRotation(rot);
        }
        else
        {
            Transform.Position = pos;
            Transform.Rotation = rot;
        }
    }

    static float PingPongOf(float t, float length)
    {
        float m = t % (2f * length);
        return m <= length ? m : 2f * length - m;
    }
}
