using System.Numerics;

namespace Kerbside.Engine.Animation;

public enum AnimationWrap { Once, Loop }

/// <summary>
/// Keyframes of an object's local pose over time: positions and rotations (as angles in degrees,
/// blended as angles, so a key at 0 and one at 360 make a full turn). Between keys the values
/// blend in a straight line.
/// </summary>
public sealed class AnimationClip(string name, float length, AnimationWrap wrap = AnimationWrap.Loop)
{
    readonly List<(float Time, Vector3 Value)> positions = [];
    readonly List<(float Time, Vector3 Value)> rotations = [];

    public string Name { get; } = name;
    public float Length { get; } = MathF.Max(length, 1e-4f);
    public AnimationWrap Wrap { get; } = wrap;

    public bool HasPositions => positions.Count > 0;
    public bool HasRotations => rotations.Count > 0;

    public AnimationClip PositionKey(float time, Vector3 localPosition)
    {
        Insert(positions, time, localPosition);
        return this;
    }

    public AnimationClip RotationKey(float time, Vector3 localEulerDegrees)
    {
        Insert(rotations, time, localEulerDegrees);
        return this;
    }

    /// <summary>A steady turn about a local axis: one full turn every <see cref="Length"/> seconds.</summary>
    public static AnimationClip Turning(string name, float secondsPerTurn, Vector3 axisAngles) =>
        new AnimationClip(name, secondsPerTurn).RotationKey(0f, Vector3.Zero).RotationKey(secondsPerTurn, axisAngles * 360f);

    public Vector3 PositionAt(float time) => Sample(positions, time);
    public Vector3 RotationAt(float time) => Sample(rotations, time);

    static void Insert(List<(float Time, Vector3 Value)> keys, float time, Vector3 value)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, (time, value));
    }

    static Vector3 Sample(List<(float Time, Vector3 Value)> keys, float time)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            float span = t1 - t0;
            return span <= 0f ? v1 : Vector3.Lerp(v0, v1, (time - t0) / span);
        }
        return keys[^1].Value;
    }
}
