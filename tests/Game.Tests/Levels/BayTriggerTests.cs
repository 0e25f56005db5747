using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.TestScenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

/// <summary>The bay's small trigger: a car half inside the painted lines has not parked, a car inside them has.</summary>
public class BayTriggerTests
{
    const float CarHalfLength = 1.7f;

    [Theory]
    [InlineData(2)]  // bay
    [InlineData(4)]  // reverse-bay down a lane
    [InlineData(5)]  // angled
    [InlineData(7)]  // parallel
    [InlineData(8)]  // garage
    [InlineData(10)] // gate
    [InlineData(11)] // car-park
    [InlineData(16)] // reverse-bay off a street
    public void Half_in_the_lines_is_not_parked_and_inside_them_is(int scene)
    {
        var level = LevelLibrary.FromAssets().Load(scene);
        float length = level.Bay[4];
        bool parallel = level.Task == "parallel";
        var (host, store) = ShippedLevel.Open(scene);

        // Lined up with the slot; a parallel slot's length runs across the kerb, the car along it.
        float half = parallel ? 0.8f : CarHalfLength;
        Place(host, level, parallel, -length / 2f);
        host.RunSeconds(0.4f);
        Assert.True(LoadNextLevel.recentScore == null, $"scene {scene}: a car half in the lines finished the level");

        Place(host, level, parallel, length / 2f - half - 0.1f);
        Assert.True(host.RunUntil(() => LoadNextLevel.recentScore != null, 0.5f), $"scene {scene}: a car inside the lines did not finish the level");
    }

    /// <summary>Sets the car down at rest on the slot's middle line, <paramref name="along"/> metres from its middle toward its far end.</summary>
    static void Place(HeadlessHost host, LevelData level, bool across, float along)
    {
        float yaw = level.Bay[2];
        var turn = Rotation.Euler(0f, yaw, 0f);
        var offset = Vector3.Transform(new Vector3(0f, 0f, along), turn);
        var car = host.Runtime.Find("Player")!;
        var bay = host.Runtime.Find(TownBuilder.BayName)!.Transform;
        float ground = bay.Position.Y - TownBuilder.BaySize.Y / 2f;
        car.Transform.Rotation = Rotation.Euler(0f, across ? yaw + 90f : yaw, 0f);
        car.Transform.Position = new Vector3(level.Bay[0] + offset.X, ground + CarTestScene.RideHeight + 0.05f, level.Bay[1] + offset.Z);
        var body = car.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
