using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// A mesh for scenery: a triangle mesh that stands still, or (with <see cref="Convex"/>) the convex
/// hull of its points, which may also be part of a moving body. Triangles face the side from which
/// (B − A) × (C − A) points; rays and contacts only meet that side.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];
    bool convex;

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    public bool Convex
    {
        get => convex;
        set { convex = value; Invalidate(); }
    }

    /// <summary>Sets the mesh: indices three per triangle.</summary>
    public void SetMesh(Vector3[] meshVertices, int[] triangleIndices)
    {
        vertices = meshVertices;
        indices = triangleIndices;
        Invalidate();
    }

    internal override bool CanBeDynamic => convex;

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale)
    {
        if (vertices.Length < 4) return null;
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) points[i] = (vertices[i] * scale).ToJ();
        try
        {
            return new PointCloudShape(points);
        }
        catch (InvalidOperationException)
        {
            Log.Warning($"{Name}: mesh collider points are flat; no hull built");
            return null;
        }
    }

    internal override void CreateStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (convex)
        {
            base.CreateStaticShapes(into, scale);
            return;
        }
        if (indices.Length < 3 || indices.Length % 3 != 0)
        {
            if (indices.Length > 0) Log.Warning($"{Name}: mesh collider index count {indices.Length} is not a multiple of 3");
            return;
        }
        var points = new JVector[vertices.Length];
        var offset = Center * scale;
        for (int i = 0; i < vertices.Length; i++) points[i] = (vertices[i] * scale + offset).ToJ();
        try
        {
            var mesh = new TriangleMesh(points, indices, true);
            into.AddRange(TriangleShape.CreateAllShapes(mesh));
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"{Name}: mesh collider is broken ({e.Message})");
        }
    }
}
