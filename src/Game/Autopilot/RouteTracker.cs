using System.Numerics;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// The autopilot's way to the bay: where along it the car is, the point to aim at, the gear and
/// the speed that still lets the car take the next corners. A route is cut into legs where its
/// gear changes (forward, then back, then forward in a multi-point turn); the car keeps to its
/// leg until it has stopped at the leg's end.
/// </summary>
public sealed class RouteTracker
{
    public const float TopSpeed = 14f;
    /// <summary>Grip the corners are taken with, m/s².</summary>
    const float CornerGrip = 5f;
    /// <summary>Braking the speed plan counts on, m/s².</summary>
    const float Braking = 3.5f;
    const float PlanningReach = 60f;
    /// <summary>How near the end of a leg counts as there, metres.</summary>
    const float LegEndReach = 0.45f;

    readonly Vector2[] points;
    readonly float[] limits;
    readonly int[] gears;
    readonly float[] cornerSpeed;
    readonly float[] startOf;
    /// <summary>Per segment, the index of the point that ends its leg.</summary>
    readonly int[] legEnd;
    int segment;
    float along;

    /// <param name="route">Entries x, z, then optionally a speed limit (m/s, 0 = none) from that point on, and the gear the car reaches the point in (-1 = reversing).</param>
    public RouteTracker(float[][] route)
    {
        int n = Math.Max(route.Length, 2);
        points = new Vector2[n];
        limits = new float[n];
        gears = new int[n];
        for (int i = 0; i < n; i++)
        {
            limits[i] = TopSpeed;
            gears[i] = 1;
        }
        for (int i = 0; i < route.Length; i++)
        {
            points[i] = new Vector2(route[i][0], route[i][1]);
            if (route[i].Length > 2 && route[i][2] > 0f) limits[i] = route[i][2];
        }
        // A point's gear is the one it is driven to with: it sets the gear of the leg before it.
        for (int i = 1; i < route.Length; i++)
            if (route[i].Length > 3 && route[i][3] < 0f) gears[i - 1] = -1;
        if (n > 1) gears[n - 1] = gears[n - 2];
        if (route.Length < 2) points[1] = points[0] + Vector2.UnitY;
        startOf = new float[n];
        for (int i = 1; i < n; i++) startOf[i] = startOf[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        legEnd = new int[n];
        legEnd[n - 1] = n - 1;
        for (int s = n - 2; s >= 0; s--)
            legEnd[s] = s + 1 < n - 1 && gears[s + 1] == gears[s] ? legEnd[s + 1] : s + 1;
        cornerSpeed = new float[n];
        for (int i = 0; i < n; i++) cornerSpeed[i] = CornerSpeed(i);
    }

    public int Segment => segment;
    public float Length => startOf[^1];
    /// <summary>1 to drive forward on the current leg, -1 to reverse.</summary>
    public int Gear => gears[segment];
    /// <summary>Whether the current leg is the route's last (it runs on past its end into the bay).</summary>
    public bool OnLastLeg => legEnd[segment] == points.Length - 1;
    /// <summary>Metres left to the end of the current leg.</summary>
    public float LegLeft => startOf[legEnd[segment]] - along;

    float CornerSpeed(int i)
    {
        if (i == 0 || i >= points.Length - 1) return TopSpeed;
        // Where the gear changes the car stops.
        if (gears[i] != gears[i - 1]) return 0f;
        var a = points[i] - points[i - 1];
        var b = points[i + 1] - points[i];
        float la = a.Length(), lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f) return TopSpeed;
        float turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / (la * lb), -1f, 1f));
        if (turn < 0.02f) return TopSpeed;
        float sharp = MathF.Sqrt(CornerGrip * 6f / MathF.Max(MathF.Tan(MathF.Min(turn, 2.8f) / 2f), 0.01f));
        float bend = MathF.Sqrt(CornerGrip * MathF.Min(la, lb) / turn);
        return Math.Clamp(MathF.Min(sharp, bend), 3.5f, TopSpeed);
    }

    /// <summary>Moves the car's place on the route forward to the leg's segment it is nearest.</summary>
    public void Advance(Vector2 position)
    {
        float best = float.MaxValue;
        int bestSegment = segment;
        float bestT = 0f;
        int last = Math.Min(segment + 4, legEnd[segment] - 1);
        for (int s = segment; s <= last; s++)
        {
            var a = points[s];
            var d = points[s + 1] - a;
            float len2 = MathF.Max(d.LengthSquared(), 1e-6f);
            float t = Math.Clamp(Vector2.Dot(position - a, d) / len2, 0f, 1f);
            float dist = Vector2.DistanceSquared(position, a + d * t);
            if (dist < best - 0.01f)
            {
                best = dist;
                bestSegment = s;
                bestT = t;
            }
        }
        segment = bestSegment;
        along = startOf[segment] + bestT * (startOf[segment + 1] - startOf[segment]);
    }

    /// <summary>
    /// At the end of a leg that is not the last, once the car stands: the next leg begins. Returns
    /// whether it did.
    /// </summary>
    public bool TryNextLeg(Vector2 position, float speed)
    {
        if (OnLastLeg || MathF.Abs(speed) > 0.35f) return false;
        int end = legEnd[segment];
        var a = points[end - 1];
        var d = points[end] - a;
        // Just past the end counts as there too.
        float distance = Vector2.Distance(position, points[end]);
        bool past = distance < 2.5f && Vector2.Dot(position - points[end], d) > 0f;
        if (!past && distance > LegEndReach) return false;
        segment = end;
        along = startOf[end];
        return true;
    }

    /// <summary>
    /// The point <paramref name="distance"/> metres past the car's place, kept on the current leg
    /// (past its end, straight on).
    /// </summary>
    public Vector2 PointAhead(float distance)
    {
        float goal = along + distance;
        int s = segment;
        int lastSegment = legEnd[segment] - 1;
        while (s < lastSegment && startOf[s + 1] < goal) s++;
        float len = startOf[s + 1] - startOf[s];
        float t = len > 1e-4f ? (goal - startOf[s]) / len : 1f;
        return Vector2.Lerp(points[s], points[s + 1], t);
    }

    /// <summary>The fastest speed from which every corner, speed limit and stop ahead on this leg can still be met.</summary>
    public float SpeedAllowed()
    {
        float allowed = limits[segment];
        int end = legEnd[segment];
        for (int i = segment + 1; i <= end; i++)
        {
            float d = startOf[i] - along;
            if (d > PlanningReach) break;
            float v = i == end && i < points.Length - 1 ? 0f : MathF.Min(cornerSpeed[i], limits[i]);
            allowed = MathF.Min(allowed, MathF.Sqrt(v * v + 2f * Braking * MathF.Max(d, 0f)));
        }
        return allowed;
    }
}
