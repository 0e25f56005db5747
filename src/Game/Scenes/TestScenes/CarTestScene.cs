using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Scenes.TestScenes;

/// <summary>
/// A proving ground for the car: a large flat road, a 10° slope to the west, a wall far to the
/// north, the "Steering" object the car looks for, and the car on the road facing north (+z).
/// </summary>
public static class CarTestScene
{
    public const string Name = "Car Test";
    public const string HudName = "Hud";
    public const float SlopeDegrees = 10f;
    public const float WallDistance = 1000f;
    /// <summary>Height of the car's origin above the road when it rests on its wheels.</summary>
    public const float RideHeight = 1.1f;

    public static readonly Vector3 Start = new(0f, RideHeight + 0.05f, 0f);
    // Half the rise of the slope: its low end meets the road.
    static readonly Vector3 SlopeCenter = new(-60f, 20f * 0.17365f, 0f);
    const float SlopeLength = 40f;

    /// <summary>The test scene at build index 0 and an empty "Hud" for the car to load.</summary>
    public static BuildList BuildList(CarSetup? setup = null) =>
        new BuildList()
            .Add(Definition(setup))
            .AddNamed(new SceneDefinition(HudName, static _ => { }));

    public static SceneDefinition Definition(CarSetup? setup = null) =>
        new(Name, scene => Build(scene, setup ?? CarSetup.CityCar()));

    public static void Build(Scene scene, CarSetup setup)
    {
        var road = scene.Create("Road");
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var roadShape = road.AddComponent<BoxCollider>();
        roadShape.Size = new Vector3(3000f, 1f, 3000f);
        roadShape.Friction = 0.8f;

        var slope = scene.Create("Slope");
        slope.Transform.Rotation = SlopeRotation;
        // The slab's top face passes through the slope centre.
        slope.Transform.Position = SlopeCenter - SlopeNormal * 0.5f;
        var slopeShape = slope.AddComponent<BoxCollider>();
        slopeShape.Size = new Vector3(12f, 1f, SlopeLength);
        slopeShape.Friction = 0.8f;

        var wall = scene.Create("Wall");
        wall.Tag = "Damage";
        wall.Transform.Position = new Vector3(0f, 1.5f, WallDistance);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 3f, 0.5f);

        scene.Create("Steering");

        TestCar.Build(scene, setup, Start);
    }

    /// <summary>The slope rises toward +z.</summary>
    public static Quaternion SlopeRotation => Rotation.Euler(-SlopeDegrees, 0f, 0f);
    static Vector3 SlopeNormal => Vector3.Transform(Vector3.UnitY, SlopeRotation);

    /// <summary>A pose for the car on the slope, <paramref name="along"/> metres up from its middle, facing uphill.</summary>
    public static (Vector3 Position, Quaternion Rotation) PoseOnSlope(float along = 0f)
    {
        var uphill = Vector3.Transform(Vector3.UnitZ, SlopeRotation);
        return (SlopeCenter + uphill * along + SlopeNormal * (RideHeight + 0.05f), SlopeRotation);
    }
}
