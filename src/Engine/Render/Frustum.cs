using System.Numerics;

namespace Kerbside.Engine.Render;

/// <summary>
/// What a perspective camera can see, as six planes facing inward, in the game's world. A sphere
/// is culled only when it lies wholly behind one plane, so a thing that shows even a sliver is
/// always drawn; some things just outside a corner are drawn too, which costs only time.
/// </summary>
public readonly struct Frustum
{
    readonly Plane left, right, bottom, top, near, far;

    Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <summary>The view of a camera at a pose, <paramref name="fieldOfView"/> degrees top to bottom.</summary>
    public static Frustum FromCamera(Vector3 position, Quaternion rotation, float fieldOfView, float aspect, float nearClip, float farClip)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float tanY = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        float tanX = tanY * MathF.Max(aspect, 1e-3f);
        // Each side plane holds the eye; its inward normal leans from the side toward the view axis.
        var leftNormal = Vector3.Normalize(right + forward * tanX);
        var rightNormal = Vector3.Normalize(-right + forward * tanX);
        var bottomNormal = Vector3.Normalize(up + forward * tanY);
        var topNormal = Vector3.Normalize(-up + forward * tanY);
        return new Frustum(
            Through(leftNormal, position),
            Through(rightNormal, position),
            Through(bottomNormal, position),
            Through(topNormal, position),
            Through(forward, position + forward * nearClip),
            Through(-forward, position + forward * farClip));
    }

    static Plane Through(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    /// <summary>False only when the sphere is certainly out of sight.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        if (!float.IsFinite(radius)) return true;
        return Side(left, center) >= -radius && Side(right, center) >= -radius
            && Side(bottom, center) >= -radius && Side(top, center) >= -radius
            && Side(near, center) >= -radius && Side(far, center) >= -radius;
    }

    /// <summary>Whether the whole sphere is in sight: none of it past any side.</summary>
    public bool Contains(Vector3 center, float radius) =>
        Side(left, center) >= radius && Side(right, center) >= radius
        && Side(bottom, center) >= radius && Side(top, center) >= radius
        && Side(near, center) >= radius && Side(far, center) >= radius;

    static float Side(in Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;
}

/// <summary>A sphere round a mesh in its own space: every vertex is inside it.</summary>
public readonly record struct BoundingSphere(Vector3 Center, float Radius)
{
    /// <summary>Round the box of the points (not the smallest sphere, but never too small).</summary>
    public static BoundingSphere Around(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return new BoundingSphere(Vector3.Zero, 0f);
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        var center = (min + max) * 0.5f;
        float r2 = 0f;
        for (int i = 0; i < points.Length; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(points[i], center));
        return new BoundingSphere(center, MathF.Sqrt(r2));
    }

    /// <summary>The sphere carried by a world matrix (row vectors): scaled by its largest axis.</summary>
    public BoundingSphere Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return new BoundingSphere(c, Radius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }
}
