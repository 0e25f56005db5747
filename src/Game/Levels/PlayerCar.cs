/*
 * Builds the drivable car through TestCar, adds the level's scripts to it, then hangs plain boxes
 * and tyre cylinders on it as its visible body. The boxes are children placed in the car's own
 * space, so they move with it, and the tyres hang under the wheel picture objects that
 * TestCar.Build must have made first.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Render;
using Kerbside.Game.Scenes.TestScenes;

namespace Kerbside.Game.Levels;

/// <summary>The player's car in a level: the city car on pedals, its damage, and a body to look at inside its shell.</summary>
public static class PlayerCar
{
    static readonly Color Paintwork = new(0.95f, 0.42f, 0.12f);
    static readonly Color Tyres = new(0.12f, 0.12f, 0.13f);
    static readonly Color Glass = new(0.30f, 0.42f, 0.55f);

    public static GameObject Build(Scene scene, Vector3 position, float yaw)
    {
        var setup = CarSetup.CityCar();
        setup.EnableTouch = true;
        var car = TestCar.Build(scene, setup, position, yaw);
        car.AddComponent<HealthScript>();
        car.AddComponent<ParkingSensors>();
        car.AddComponent<GuideLines>();
        // The shell's box runs from 0.85 below the car's origin to 0.25 above it.
        Part(scene, car, "Paintwork", new Vector3(0f, -0.52f, 0f), new Vector3(1.6f, 0.62f, 3.4f), Paintwork);
        // Spans -0.27 to 0.23 in height: it sinks 0.06 into the paintwork, whose top is at -0.21,
        // and meets the underside of the roof.
        Part(scene, car, "Cabin", new Vector3(0f, -0.02f, -0.25f), new Vector3(1.4f, 0.5f, 1.9f), Glass);
        Part(scene, car, "Roof", new Vector3(0f, 0.24f, -0.25f), new Vector3(1.42f, 0.02f, 1.7f), Paintwork);
        // The paintwork's front is at 1.7 and this box ends at 1.73, so the lights stand out
        // instead of being buried.
        Part(scene, car, "Lights", new Vector3(0f, -0.45f, 1.71f), new Vector3(1.3f, 0.14f, 0.04f), new Color(1f, 0.96f, 0.8f));
        foreach (var wheel in TestCar.WheelNames)
        {
            var picture = scene.Find(wheel + " Picture");
            if (picture == null) continue;
            var tyre = scene.Create("Tyre", picture);
            // Lays the upright cylinder on its side, so the 0.24 in the scale becomes the tyre's
            // width.
            tyre.Transform.LocalRotation = Rotation.Euler(0f, 0f, 90f);
            tyre.Transform.LocalScale = new Vector3(0.6f, 0.24f, 0.6f);
            tyre.AddComponent<MeshRenderer>().Set(MeshKind.Cylinder, Tyres);
        }
        return car;
    }

    static void Part(Scene scene, GameObject car, string name, Vector3 local, Vector3 size, Color color)
    {
        var go = scene.Create(name, car);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>().Set(MeshKind.Box, color);
    }
}
