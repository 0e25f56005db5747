using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.TestScenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

/// <summary>A repair in the snow scenes puts the car back at its restart pose, and in the shipped levels that pose is on the road.</summary>
public class SnowRepairTests
{
    [Theory]
    [InlineData(25)]
    [InlineData(26)]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(29)]
    public void After_a_repair_the_car_stands_upright_on_the_road_at_the_restart_pose(int scene)
    {
        var (host, store) = ShippedLevel.Open(scene);
        // Drive off a little first, so the repair has to move the car back.
        CarControlScript.OnForwardClick = true;
        host.RunSeconds(3f);
        CarControlScript.OnForwardClick = false;
        CarControlScript.OnBreakClick = true;
        host.RunSeconds(1.5f);
        CarControlScript.OnBreakClick = false;
        var car = host.Runtime.Find("Player")!.Transform;
        Assert.True(HealthScript.TryGetRestartPose(scene, out var pose, out _));
        Assert.True(Vector2.Distance(new Vector2(car.Position.X, car.Position.Z), new Vector2(pose.X, pose.Z)) > 3f, "the car never drove off");

        HealthScript.QuickRepairCar = true;
        var level = LevelLibrary.FromAssets().Load(scene);
        var ground = LevelGround.From(level.Terrain);
        float lowest = float.MaxValue;
        for (int frame = 0; frame < 120; frame++)
        {
            host.Frame();
            lowest = MathF.Min(lowest, car.Position.Y - ground.HeightAt(car.Position.X, car.Position.Z));
        }
        var at = new Vector2(car.Position.X, car.Position.Z);
        Assert.True(Vector2.Distance(at, new Vector2(pose.X, pose.Z)) < 1f, $"the car is at {at}, not back at the pose");
        Assert.True(car.Up.Y > 0.97f, $"the car is tipped ({car.Up})");
        // Never dropped onto the ground or into it: it rides on its wheels all along.
        Assert.InRange(lowest, CarTestScene.RideHeight - 0.35f, CarTestScene.RideHeight + 0.3f);
        Assert.True(OnRoad(level, at), $"the car at {at} is off the road");
    }

    /// <summary>The grid is filled in parallel from the bumps near each point: it must hold exactly what adding up every bump gives, or the cars would drive other hills.</summary>
    [Fact]
    public void The_ground_grid_holds_every_points_height_to_the_last_bit()
    {
        var library = LevelLibrary.FromAssets();
        for (int scene = 25; scene <= 29; scene++)
        {
            var hills = library.Load(scene).Terrain!;
            var ground = LevelGround.From(hills);
            var data = ground.Terrain!;
            for (int r = 0; r < data.Rows; r++)
                for (int c = 0; c < data.Columns; c++)
                {
                    float want = LevelGround.HeightOf(hills, ground.Origin.X + c * data.CellWidth, ground.Origin.Y + r * data.CellDepth);
                    if (BitConverter.SingleToInt32Bits(want) != BitConverter.SingleToInt32Bits(data.GetHeight(c, r)))
                        Assert.Fail($"scene {scene}: point ({c}, {r}) is {data.GetHeight(c, r)}, not {want}");
                }
        }
    }

    /// <summary>The snow drawn is the snow driven on: else it pokes through the street's ribbon on a slope and wheels hover or sink.</summary>
    [Fact]
    public void The_drawn_hills_are_the_hills_the_car_drives_on()
    {
        var library = LevelLibrary.FromAssets();
        var random = new Random(7);
        for (int scene = 25; scene <= 29; scene++)
        {
            var level = library.Load(scene);
            var ground = LevelGround.From(level.Terrain);
            var data = ground.Terrain!;
            var heights = new float[data.Columns * data.Rows];
            for (int r = 0; r < data.Rows; r++)
                for (int c = 0; c < data.Columns; c++)
                    heights[r * data.Columns + c] = data.GetHeight(c, r);
            float worst = 0f;
            for (int i = 0; i < 2000; i++)
            {
                float x = (float)random.NextDouble() * data.Size.X, z = (float)random.NextDouble() * data.Size.Y;
                float drawn = Kerbside.Engine.Render.MeshData.SampleHeightGrid(heights, data.Columns, data.Rows, data.CellWidth, x, z);
                worst = MathF.Max(worst, MathF.Abs(drawn - ground.HeightAt(x + ground.Origin.X, z + ground.Origin.Y)));
            }
            Assert.True(worst < 0.01f, $"scene {scene}: the drawn ground is up to {worst:F2} m off the driven one");
        }
    }

    static bool OnRoad(LevelData level, Vector2 p)
    {
        foreach (var road in level.Roads)
            for (int i = 1; i < road.Points.Length; i++)
            {
                var a = new Vector2(road.Points[i - 1][0], road.Points[i - 1][1]);
                var d = new Vector2(road.Points[i][0], road.Points[i][1]) - a;
                float t = Math.Clamp(Vector2.Dot(p - a, d) / MathF.Max(d.LengthSquared(), 1e-6f), 0f, 1f);
                if (Vector2.Distance(p, a + d * t) < road.Width / 2f - 1f) return true;
            }
        return false;
    }
}
