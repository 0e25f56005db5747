using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Game.Levels;

namespace Kerbside.Game.Scenes;

/// <summary>
/// The little town behind the menus: a crossroads inside a ring road, with houses, trees, lamp
/// posts and parked cars, and three cars driving round the ring. It is level data built by the
/// levels' own town builder, so the first screen looks like the game.
/// </summary>
static class MenuTown
{
    public const string CentreName = "Town Centre";

    /// <summary>Middle of the ring road's outer lane (clockwise) and inner lane (the other way).</summary>
    const float OuterLane = 44.5f, InnerLane = 39.5f;

    public static LevelData Data { get; } = new()
    {
        Name = "Menu town",
        Sky = "day",
        Roads =
        [
            new RoadSpec { Width = 10f, Points = [[0f, -90f], [0f, 90f]] },
            new RoadSpec { Width = 10f, Points = [[-90f, 0f], [90f, 0f]] },
            new RoadSpec { Width = 10f, Points = [[-42f, -42f], [-42f, 42f], [42f, 42f], [42f, -42f], [-42f, -42f]] },
        ],
        // x, z, width, depth, height, yaw, style
        Buildings =
        [
            [22f, 24f, 16f, 12f, 12f, 0f, 2f], [11f, 30f, 6f, 8f, 7f, 0f, 0f], [30f, 11f, 8f, 6f, 6f, 0f, 1f],
            [-14f, 14f, 8f, 8f, 6f, 0f, 3f], [-26f, 22f, 10f, 16f, 9f, 0f, 0f], [-13f, 29f, 7f, 7f, 5f, 0f, 1f],
            [-20f, -24f, 14f, 10f, 16f, 0f, 2f], [-11f, -12f, 6f, 6f, 6f, 0f, 3f], [-30f, -11f, 8f, 6f, 7f, 0f, 1f],
            [14f, -14f, 8f, 8f, 5f, 0f, 0f], [27f, -24f, 10f, 10f, 6f, 0f, 1f],
            [-60f, -20f, 10f, 10f, 8f, 0f, 0f], [-60f, 15f, 10f, 14f, 10f, 0f, 2f], [60f, -15f, 12f, 10f, 9f, 0f, 3f],
            [60f, 25f, 10f, 10f, 7f, 0f, 1f], [20f, 60f, 14f, 10f, 11f, 0f, 0f], [-25f, 60f, 10f, 10f, 8f, 0f, 3f],
            [25f, -60f, 10f, 10f, 7f, 0f, 2f], [-20f, -60f, 14f, 10f, 10f, 0f, 1f],
        ],
        Trees =
        [
            [33f, 33f], [-33f, 33f], [-33f, -33f], [33f, -33f], [20f, 10f], [-30f, 9f], [-9f, 22f],
            [-10f, -32f], [12f, -30f], [30f, -9f], [52f, 52f], [-52f, 52f], [52f, -52f], [-52f, -52f], [9f, 58f], [-9f, -58f],
        ],
        Lamps =
        [
            [6.2f, 20f], [-6.2f, -20f], [20f, -6.2f], [-20f, 6.2f], [6.2f, -30f], [-6.2f, 30f], [30f, 6.2f], [-30f, -6.2f],
            [35.8f, -20f], [-35.8f, 20f], [20f, 35.8f], [-20f, -35.8f],
        ],
        // x, z, yaw, colour
        ParkedCars = [[3.9f, 20f, 0f, 1f], [-3.9f, -22f, 180f, 0f], [22f, 3.9f, 90f, 4f], [-25f, -3.9f, 270f, 5f], [3.9f, -16f, 0f, 3f]],
        Traffic =
        [
            new TrafficSpec { Speed = 6f, Colour = 2, Path = Loop(OuterLane, clockwise: true) },
            new TrafficSpec { Speed = 6f, Colour = 3, Offset = 178f, Path = Loop(OuterLane, clockwise: true) },
            new TrafficSpec { Speed = 5f, Colour = 0, Offset = 60f, Path = Loop(InnerLane, clockwise: false) },
        ],
    };

    /// <summary>A square round the crossroads, back to its first corner so the car drives on without a jump.</summary>
    static float[][] Loop(float h, bool clockwise) => clockwise
        ? [[-h, -h], [-h, h], [h, h], [h, -h], [-h, -h]]
        : [[-h, -h], [h, -h], [h, h], [-h, h], [-h, -h]];

    /// <summary>Builds the town and returns its centre, the point the menu cameras turn round.</summary>
    public static GameObject Build(Scene scene)
    {
        TownBuilder.BuildTown(scene, Data);
        var centre = scene.Create(CentreName, scene.Find("Town"));
        centre.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        return centre;
    }
}
