using System.Numerics;
using Jitter2.Collision.Shapes;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Physics;

/// <summary>
/// Ground from a height grid. The grid starts at the object's position and runs along +x and +z;
/// rotation and scale of the object are not applied. A terrain always stands still.
/// </summary>
public sealed class Terrain : Collider
{
    TerrainData data = new(2, 2, new Vector2(1, 1));

    /// <summary>The triangles in the world near moving bodies, while the terrain stands in the world.</summary>
    internal TerrainTriangles? ground;

    public TerrainData Data
    {
        get => data;
        set { data = value; Invalidate(); }
    }

    /// <summary>The first active terrain of the runtime's world, if there is one.</summary>
    public static Terrain? ActiveIn(Runtime runtime) => runtime.GetSystem<PhysicsWorld>()?.ActiveTerrain;

    /// <summary>World height of the ground under a world point.</summary>
    public float GroundHeight(Vector3 worldPoint)
    {
        var origin = Transform.Position;
        return origin.Y + data.HeightAt(worldPoint.X - origin.X, worldPoint.Z - origin.Z);
    }

    /// <summary>Height of the ground under a world point above the terrain's own position.</summary>
    public float SampleHeight(Vector3 worldPoint) => GroundHeight(worldPoint) - Transform.Position.Y;

    internal override bool CanBeDynamic => false;
    internal override bool FollowsRotationAndScale => false;

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale) => null;

    internal override void CreateStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        data.BuildMesh(out var vertices, out var indices);
        var mesh = new TriangleMesh(vertices, indices, true);
        into.AddRange(TriangleShape.CreateAllShapes(mesh));
    }
}
