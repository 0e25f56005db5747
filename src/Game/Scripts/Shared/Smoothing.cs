using System.Numerics;

namespace Kerbside.Game;

/// <summary>
/// Critically damped easing of a value toward a goal: the cameras glide after the car (and the
/// menu view after its page) without wobbling past it. The caller keeps the velocity between
/// frames and passes it back each time; no speed limit applies.
/// </summary>
public static class Smoothing
{
    /// <summary>Shortest smoothing time; 0 is treated as this, so the value follows almost at once.</summary>
    public const float MinSmoothTime = 0.0001f;

    /// <summary>
    /// One frame of easing from <paramref name="current"/> toward <paramref name="goal"/> over
    /// about <paramref name="smoothTime"/> seconds. A result that would pass the goal lands on it
    /// and the velocity stops. A frame of no game time (a paused game) changes nothing.
    /// </summary>
    public static float Damp(float current, float goal, ref float velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        float omega = 2f / MathF.Max(MinSmoothTime, smoothTime);
        float decay = Decay(omega * deltaTime);
        float offset = current - goal;
        float push = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * push) * decay;
        float result = goal + (offset + push) * decay;
        if ((goal - current > 0f) == (result > goal))
        {
            result = goal;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>
    /// As <see cref="Damp(float, float, ref float, float, float)"/> for angles in degrees: the
    /// value turns the shorter way round, so 350 eases to 10 through 0. The result is not wrapped.
    /// </summary>
    public static float DampAngle(float current, float goal, ref float velocity, float smoothTime, float deltaTime) =>
        Damp(current, current + DeltaAngle(current, goal), ref velocity, smoothTime, deltaTime);

    /// <summary>
    /// The vector form, one easing for all three axes. It lands on the goal (and stops) once a
    /// step would carry it past the goal along the way it was approaching.
    /// </summary>
    public static Vector3 Damp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        float omega = 2f / MathF.Max(MinSmoothTime, smoothTime);
        float decay = Decay(omega * deltaTime);
        var offset = current - goal;
        var push = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * push) * decay;
        var result = goal + (offset + push) * decay;
        if (Vector3.Dot(goal - current, result - goal) > 0f)
        {
            result = goal;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>The turn from <paramref name="current"/> to <paramref name="goal"/> the shorter way, in −180 … 180 degrees.</summary>
    public static float DeltaAngle(float current, float goal)
    {
        float difference = goal - current;
        float delta = Math.Clamp(difference - MathF.Floor(difference / 360f) * 360f, 0f, 360f);
        return delta > 180f ? delta - 360f : delta;
    }

    // The usual polynomial stand-in for e^-x, good over the steps a frame takes.
    static float Decay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
}
