using System.Numerics;

namespace Kerbside.Game;

/// <summary>Whether a line of sight passes through a shape, tested against the shape's unit box.</summary>
public static class SightLine
{
    /// <summary>
    /// True when the segment from <paramref name="from"/> to <paramref name="to"/> (world points)
    /// crosses the box −0.5 … 0.5 on every axis of the space <paramref name="worldToLocal"/> leads
    /// into: the unit box every built-in shape is drawn inside, so spheres and cylinders count by
    /// the box round them.
    /// </summary>
    public static bool CrossesUnitBox(Vector3 from, Vector3 to, in Matrix4x4 worldToLocal) =>
        CrossesUnitBoxLocal(Vector3.Transform(from, worldToLocal), Vector3.Transform(to, worldToLocal));

    /// <summary>The same with both ends already in the shape's own space (several lines from one eye share its end there).</summary>
    public static bool CrossesUnitBoxLocal(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        return Slab(a.X, d.X, ref enter, ref leave) && Slab(a.Y, d.Y, ref enter, ref leave) && Slab(a.Z, d.Z, ref enter, ref leave);
    }

    static bool Slab(float start, float delta, ref float enter, ref float leave)
    {
        const float half = 0.5f;
        if (MathF.Abs(delta) < 1e-9f) return start >= -half && start <= half;
        float t1 = (-half - start) / delta, t2 = (half - start) / delta;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < leave) leave = t2;
        return enter <= leave;
    }

    /// <summary>
    /// True when the shape's unit box comes within <paramref name="reach"/> of <paramref name="point"/>
    /// (or holds it). Clamping in the shape's own space finds the nearest point of the box as long as
    /// the shape is turned and stretched, not sheared, which is how the town places its pieces.
    /// </summary>
    public static bool Reaches(Vector3 point, float reach, in Matrix4x4 localToWorld, in Matrix4x4 worldToLocal)
    {
        var local = Vector3.Transform(point, worldToLocal);
        var nearest = Vector3.Clamp(local, new Vector3(-0.5f), new Vector3(0.5f));
        if (nearest == local) return true;
        return Vector3.DistanceSquared(Vector3.Transform(nearest, localToWorld), point) <= reach * reach;
    }

    /// <summary>World bounds of the unit box placed by <paramref name="localToWorld"/>.</summary>
    public static void Bounds(in Matrix4x4 localToWorld, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var p = Vector3.Transform(corner, localToWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
}
