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
        "ball" => CapsuleShape.Build(0.5f, 1f, slices, Math.Max(2, slices / 3)),
        "capsule" => CapsuleShape.Build(0.5f, 2f, slices, Math.Max(2, slices / 3)),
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
