/*
 * Checks which meshes the lit shader treats as flat-faced. Built-in kinds are passed without mesh
 * data, while custom meshes come with their normals, made either by hand or from a height grid.
 */
using System.Numerics;
using Kerbside.Desktop.Rendering;
using Kerbside.Engine.Render;

namespace Kerbside.Desktop.Tests;

/// <summary>Only shapes whose every face has one normal are lit at their corners; the rest would show their facets.</summary>
public sealed class CornerLightTests
{
    /// <summary>
    /// A single triangle whose second corner takes the given normal while the other two point up;
    /// passing up makes the face flat, anything else bends it.
    /// </summary>
    static MeshData Slab(Vector3 second) => new(
        [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
        [Vector3.UnitY, second, Vector3.UnitY],
        [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
        [0, 1, 2]);

    /// <summary>
    /// The last value is the expected answer. The tilted normal is normalised, so it differs from
    /// up in direction only.
    /// </summary>
    public static TheoryData<string, MeshKind, MeshData?, bool> Shapes => new()
    {
        { "box", MeshKind.Box, null, true },
        { "plane", MeshKind.Plane, null, true },
        { "ball", MeshKind.Sphere, null, false },
        { "cylinder", MeshKind.Cylinder, null, false },
        { "capsule", MeshKind.Capsule, null, false },
        { "flat made mesh (a street ribbon)", MeshKind.Custom, Slab(Vector3.UnitY), true },
        { "made mesh with a turning normal", MeshKind.Custom, Slab(Vector3.Normalize(new Vector3(0.2f, 1f, 0f))), false },
        { "a hill from heights", MeshKind.Custom, MeshData.FromHeightGrid([0f, 1f, 0f, 2f, 0f, 1f, 0f, 1f, 0f], 3, 3, 2f), false },
    };

    /// <summary>
    /// The shape's name serves only the failure message, to tell the custom meshes apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void FlatFacedShapesAreTold(string shape, MeshKind kind, MeshData? mesh, bool flat) =>
        Assert.True(LitShader.FlatFaced(kind, mesh) == flat, $"{shape}: expected {(flat ? "flat-faced" : "not flat-faced")}");
}
