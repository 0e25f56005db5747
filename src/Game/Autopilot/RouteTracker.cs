using System.Numerics;

namespace Kerbside.Game.Autopilot;

/// <summary>
/// The autopilot's way to the bay: where along it the car is, the point to aim at, and the speed
/// that still lets the car take the next corners.
/// </summary>
public sealed class RouteTracker
{
    public const float TopSpeed = 14f;
    /// <summary>Grip the corners are taken with, m/s².</summary>
    const float CornerGrip = 5f;
    /// <summary>Braking the speed plan counts on, m/s².</summary>
    const float Braking = 3.5f;
    const float PlanningReach = 60f;

    readonly Vector2[] points;
    readonly float[] limits;
    readonly float[] cornerSpeed;
    readonly float[] startOf;
    int segment;
    float along;

    public RouteTracker(float[][] route)
    {
        int n = Math.Max(route.Length, 2);
        points = new Vector2[n];
        limits = new float[n];
        for (int i = 0; i < route.Length; i++)
        {
            points[i] = new Vector2(route[i][0], route[i][1]);
            limits[i] = route[i].Length > 2 && route[i][2] > 0f ? route[i][2] : TopSpeed;
        }
        if (route.Length < 2) points[1] = points[0] + Vector2.UnitY;
        for (int i = route.Length; i < n; i++) limits[i] = TopSpeed;
        startOf = new float[n];
        for (int i = 1; i < n; i++) startOf[i] = startOf[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        cornerSpeed = new float[n];
        for (int i = 0; i < n; i++) cornerSpeed[i] = CornerSpeed(i);
    }

    public int Segment => segment;
    public float Length => startOf[^1];

    float CornerSpeed(int i)
    {
        if (i == 0 || i >= points.Length - 1) return TopSpeed;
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

    /// <summary>Moves the car's place on the route forward to the leg it is nearest.</summary>
    public void Advance(Vector2 position)
    {
        float best = float.MaxValue;
        int bestSegment = segment;
        float bestT = 0f;
        for (int s = segment; s < Math.Min(segment + 4, points.Length - 1); s++)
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

    /// <summary>The point of the route <paramref name="distance"/> metres past the car's place (past the end, straight on).</summary>
    public Vector2 PointAhead(float distance)
    {
        float goal = along + distance;
        int s = segment;
        while (s < points.Length - 2 && startOf[s + 1] < goal) s++;
        float len = startOf[s + 1] - startOf[s];
        float t = len > 1e-4f ? (goal - startOf[s]) / len : 1f;
        return Vector2.Lerp(points[s], points[s + 1], t);
    }

    /// <summary>The fastest speed from which every corner and speed limit ahead can still be met.</summary>
    public float SpeedAllowed()
    {
        float allowed = limits[segment];
        for (int i = segment + 1; i < points.Length; i++)
        {
            float d = startOf[i] - along;
            if (d > PlanningReach) break;
            float v = MathF.Min(cornerSpeed[i], limits[i]);
            allowed = MathF.Min(allowed, MathF.Sqrt(v * v + 2f * Braking * MathF.Max(d, 0f)));
        }
        return allowed;
    }
}
