using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.Tests;

/// <summary>The built-in round shapes at every number of sides they are drawn with.</summary>
public sealed class RoundShapeTests
{
    public static TheoryData<string, int> Shapes()
    {
        var data = new TheoryData<string, int>();
        foreach (var shape in new[] { "ball", "capsule", "cylinder" })
            foreach (int slices in new[] { 24, 16, 12, 8, 6 }) data.Add(shape, slices);
        return data;
    }

    static MeshData Build(string shape, int slices) => shape switch
    {
        "ball" => CapsuleShape.Build(0.5f, 1f, slices, MeshLibrary.RingsFor(slices)),
        "capsule" => CapsuleShape.Build(0.5f, 2f, slices, MeshLibrary.RingsFor(slices)),
        _ => CylinderShape.Build(0.5f, 1f, slices),
    };

    /// <summary>
    /// Closed (every edge, by where its corners are, belongs to exactly two triangles, so no
    /// hole shows the sky through a tree), every triangle covers something, and all face out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapeIsClosedAndFacesOut(string shape, int slices)
    {
        var mesh = Build(shape, slices);
        var p = mesh.Positions;
        var t = mesh.Triangles;
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = p[t[i]], b = p[t[i + 1]], c = p[t[i + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(cross.Length() > 1e-6f, $"{shape} {slices}: triangle {i / 3} covers nothing");
            // The shapes are centred on their object: outward is away from the middle, and the
            // game's corners turn clockwise seen from outside (its space is left-handed).
            Assert.True(Vector3.Dot(cross, (a + b + c) / 3f) > 0f, $"{shape} {slices}: triangle {i / 3} faces in");
            foreach (var (u, v) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = Order(Snap(u), Snap(v));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var (edge, count) in edges) Assert.True(count == 2, $"{shape} {slices}: edge {edge} in {count} triangles");
    }

    static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);

    static (Vector3, Vector3) Order(Vector3 a, Vector3 b) =>
        (a.X, a.Y, a.Z).CompareTo((b.X, b.Y, b.Z)) <= 0 ? (a, b) : (b, a);
}

/// <summary>How round a placed shape is decides how many sides it is drawn with, not how tall it stands.</summary>
public sealed class RoundDetailTests
{
    public static TheoryData<string, MeshKind, Vector3, float, float> Pieces => new()
    {
        // what, shape, scale, roll about the car's length (degrees), how far its curve reaches
        { "tree trunk", MeshKind.Cylinder, new Vector3(0.5f, 3f, 0.5f), 0f, 0.25f },
        { "lamp post", MeshKind.Cylinder, new Vector3(0.22f, 5f, 0.22f), 0f, 0.11f },
        // A wheel lies on its side: its round is across its axle, its width along it.
        { "wheel", MeshKind.Cylinder, new Vector3(0.68f, 0.22f, 0.68f), 90f, 0.34f },
        // A ball's curve bends along its height too: a tall crown is as round as it is tall.
        { "snowy crown", MeshKind.Sphere, new Vector3(3f, 3.6f, 3f), 0f, 1.8f },
        { "stretched capsule", MeshKind.Capsule, new Vector3(1f, 1.5f, 1f), 0f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void DetailFollowsTheRoundNotTheHeight(string what, MeshKind kind, Vector3 scale, float roll, float round)
    {
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Kerbside.Engine.Core.Rotation.Euler(0f, 30f, roll))
            * Matrix4x4.CreateTranslation(12f, 1f, -4f);
        Assert.True(MathF.Abs(InstanceBatches.RoundRadius(kind, world) - round) < 1e-4f, $"{what}: {InstanceBatches.RoundRadius(kind, world)} m round, not {round}");
    }
}
