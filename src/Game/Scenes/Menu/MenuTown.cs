using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The little town behind the menus: a crossroads inside a ring road, with houses, shops, trees and
/// parked cars, and two cars driving round the ring. Every part is one unit across and scaled to its size.
/// </summary>
static class MenuTown
{
    public const string CentreName = "Town Centre";

    public readonly record struct Part(string Name, MeshKind Shape, Vector3 Position, Vector3 Size, Color Color, float Yaw = 0f);

    static readonly Color Grass = new(0.42f, 0.62f, 0.33f);
    static readonly Color Asphalt = new(0.25f, 0.26f, 0.28f);
    static readonly Color Kerb = new(0.72f, 0.72f, 0.70f);
    static readonly Color Brick = new(0.70f, 0.36f, 0.28f);
    static readonly Color Cream = new(0.93f, 0.87f, 0.72f);
    static readonly Color Slate = new(0.45f, 0.50f, 0.58f);
    static readonly Color Mint = new(0.60f, 0.80f, 0.72f);
    static readonly Color Bark = new(0.42f, 0.30f, 0.20f);
    static readonly Color Leaves = new(0.25f, 0.52f, 0.26f);
    static readonly Color BayWhite = new(0.95f, 0.95f, 0.92f);
    static readonly Color Glass = new(0.55f, 0.70f, 0.82f);

    /// <summary>The town, laid out round the crossroads at the origin.</summary>
    public static readonly Part[] Parts =
    [
        new("Ground", MeshKind.Plane, new(0, 0, 0), new(160, 1, 160), Grass),
        new("Road North-South", MeshKind.Box, new(0, 0.02f, 0), new(10, 0.04f, 160), Asphalt),
        new("Road East-West", MeshKind.Box, new(0, 0.03f, 0), new(160, 0.04f, 10), Asphalt),
        new("Ring Road North", MeshKind.Box, new(0, 0.02f, 42), new(94, 0.04f, 10), Asphalt),
        new("Ring Road South", MeshKind.Box, new(0, 0.02f, -42), new(94, 0.04f, 10), Asphalt),
        new("Ring Road East", MeshKind.Box, new(42, 0.025f, 0), new(10, 0.04f, 94), Asphalt),
        new("Ring Road West", MeshKind.Box, new(-42, 0.025f, 0), new(10, 0.04f, 94), Asphalt),
        new("Pavement NE", MeshKind.Box, new(20, 0.08f, 20), new(28, 0.16f, 28), Kerb),
        new("Pavement NW", MeshKind.Box, new(-20, 0.08f, 20), new(28, 0.16f, 28), Kerb),
        new("Pavement SE", MeshKind.Box, new(20, 0.08f, -20), new(28, 0.16f, 28), Kerb),
        new("Pavement SW", MeshKind.Box, new(-20, 0.08f, -20), new(28, 0.16f, 28), Kerb),
        new("Town Hall", MeshKind.Box, new(22, 6, 24), new(16, 12, 12), Cream),
        new("Clock Tower", MeshKind.Box, new(22, 15, 24), new(4, 6, 4), Slate),
        new("Corner Shop", MeshKind.Box, new(-14, 3, 14), new(8, 6, 8), Mint),
        new("Terrace", MeshKind.Box, new(-26, 4.5f, 22), new(10, 9, 16), Brick),
        new("Flats", MeshKind.Box, new(-20, 8, -24), new(14, 16, 10), Slate),
        new("Bakery", MeshKind.Box, new(14, 2.5f, -14), new(8, 5, 8), Brick),
        new("Garage", MeshKind.Box, new(27, 3, -22), new(10, 6, 14), Cream),
        new("Bay Line Left", MeshKind.Box, new(12.5f, 0.18f, -27), new(0.3f, 0.02f, 6), BayWhite),
        new("Bay Line Right", MeshKind.Box, new(15.5f, 0.18f, -27), new(0.3f, 0.02f, 6), BayWhite),
        new("Tree Trunk 1", MeshKind.Cylinder, new(8, 1.5f, 30), new(0.6f, 3, 0.6f), Bark),
        new("Tree Crown 1", MeshKind.Sphere, new(8, 4, 30), new(4, 4, 4), Leaves),
        new("Tree Trunk 2", MeshKind.Cylinder, new(-8, 1.5f, -32), new(0.6f, 3, 0.6f), Bark),
        new("Tree Crown 2", MeshKind.Sphere, new(-8, 4, -32), new(4.5f, 4.5f, 4.5f), Leaves),
        new("Tree Trunk 3", MeshKind.Cylinder, new(32, 1.5f, 8), new(0.6f, 3, 0.6f), Bark),
        new("Tree Crown 3", MeshKind.Sphere, new(32, 4, 8), new(3.5f, 3.5f, 3.5f), Leaves),
        new("Parked Car Red", MeshKind.Box, new(14, 0.9f, -27), new(2, 1.4f, 4.2f), new(0.80f, 0.18f, 0.16f)),
        new("Parked Car Blue", MeshKind.Box, new(-7.5f, 0.8f, 24), new(2, 1.4f, 4.2f), new(0.20f, 0.36f, 0.78f)),
    ];

    /// <summary>Half the side of the loop the moving cars drive, on the ring road's outer lane.</summary>
    public const float RingHalfSize = 44f;

    /// <summary>Cars going round the ring road: colour, and how far along the loop each starts.</summary>
    static readonly (string Name, Color Color, float Start)[] Traffic =
    [
        ("Moving Car Yellow", new(0.95f, 0.78f, 0.18f), 0f),
        ("Moving Car White", new(0.92f, 0.92f, 0.95f), 180f),
    ];

    /// <summary>Builds the town and returns its centre, the point the menu cameras turn round.</summary>
    public static GameObject Build(Scene scene)
    {
        var town = scene.Create("Town");
        for (int i = 0; i < Parts.Length; i++) Place(scene, town, Parts[i]);
        for (int i = 0; i < Traffic.Length; i++)
        {
            var (name, color, start) = Traffic[i];
            var car = Place(scene, town, new Part(name, MeshKind.Box, Vector3.Zero, new(2, 1.4f, 4.2f), color));
            var drive = car.AddComponent<TownTraffic>();
            drive.halfSize = RingHalfSize;
            drive.travelled = start;
        }
        AddSun(scene);
        var centre = scene.Create(CentreName, town);
        centre.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        return centre;
    }

    static GameObject Place(Scene scene, GameObject town, in Part part)
    {
        var go = scene.Create(part.Name, town);
        go.Transform.LocalPosition = part.Position;
        go.Transform.LocalRotation = Rotation.Euler(0f, part.Yaw, 0f);
        go.Transform.LocalScale = part.Size;
        go.AddComponent<MeshRenderer>().Set(part.Shape, part.Color);
        if (part.Name.Contains("Car", StringComparison.Ordinal)) AddCabin(scene, go);
        return go;
    }

    /// <summary>The glasshouse on a car's body, in the body's own (scaled) units.</summary>
    static void AddCabin(Scene scene, GameObject body)
    {
        var cabin = scene.Create("Cabin", body);
        cabin.Transform.LocalPosition = new Vector3(0f, 0.75f, -0.08f);
        cabin.Transform.LocalScale = new Vector3(0.86f, 0.6f, 0.5f);
        cabin.AddComponent<MeshRenderer>().Set(MeshKind.Box, Glass);
    }

    /// <summary>The sun, low enough in the sky that the houses show their sides.</summary>
    static void AddSun(Scene scene)
    {
        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(42f, -35f, 0f);
        sun.AddComponent<Light>();
    }
}
