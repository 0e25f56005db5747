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

/// <summary>The bay of the shipped levels, with the player's own car put where a test needs it.</summary>
public class ShippedBayTests
{
    static (HeadlessHost Host, MemoryKeyValueStore Store) Open(int scene) => ShippedLevel.Open(scene, 0.5f);

    /// <summary>
    /// Sets the car down at rest, lined up with the bay as the level file lays it out, at a point
    /// in the bay's own frame (x across, z along).
    /// </summary>
    static void ParkCar(HeadlessHost host, int scene, Vector2 inBay)
    {
        var bay = host.Runtime.Find(TownBuilder.BayName)!.Transform;
        var car = host.Runtime.Find("Player")!;
        var turn = Rotation.Euler(0f, LevelLibrary.FromAssets().Load(scene).Bay[2], 0f);
        float ground = bay.Position.Y - TownBuilder.BaySize.Y / 2f;
        var offset = Vector3.Transform(new Vector3(inBay.X, 0f, inBay.Y), turn);
        car.Transform.Rotation = turn;
        car.Transform.Position = new Vector3(bay.Position.X + offset.X, ground + CarTestScene.RideHeight + 0.05f, bay.Position.Z + offset.Z);
        var body = car.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The first shipped level whose bay lies across the grid (a quarter turn).</summary>
    static int FirstQuarterTurnedBay()
    {
        var library = LevelLibrary.FromAssets();
        for (int scene = GameScenes.FirstLevelScene; scene <= GameScenes.LastLevelScene; scene++)
        {
            float yaw = library.Load(scene).Bay[2];
            if (MathF.Abs(MathF.IEEERemainder(yaw, 180f)) == 90f) return scene;
        }
        throw new InvalidOperationException("no shipped level has a bay turned a quarter");
    }

    [Fact]
    public void A_turned_bay_ends_the_level_for_a_car_inside_it_and_not_for_one_alongside()
    {
        int scene = FirstQuarterTurnedBay();
        float beside = TownBuilder.BaySize.X / 2f + 1.1f;

        var (host, _) = Open(scene);
        ParkCar(host, scene, new Vector2(beside, 0f));
        host.RunSeconds(0.3f);
        Assert.False(LoadNextLevel.isLevelFinished || LoadNextLevel.recentScore != null, $"scene {scene}: a car alongside the bay finished the level");

        ParkCar(host, scene, Vector2.Zero);
        Assert.True(host.RunUntil(() => LoadNextLevel.recentScore != null, 0.5f), $"scene {scene}: a car in the bay did not finish the level");
    }

    [Fact]
    public void Only_the_first_touch_of_the_bay_ends_the_level()
    {
        var (host, store) = Open(2);
        host.RunSeconds(6f);
        var bay = host.Runtime.Find(TownBuilder.BayName)!;
        var car = host.Runtime.Find("Player")!;
        int seconds = (int)ScoreCounter.seconds;

        // The car and then something else touch the bay in the same frame.
        host.Runtime.SendTrigger(bay, car);
        host.Runtime.SendTrigger(bay, host.Runtime.Find("Controls") ?? host.Runtime.CreateObject("Something"));
        host.Runtime.SendContact(bay, new Contact(car, bay.Transform.Position, Vector3.UnitY, Vector3.Zero));
        host.Frames(3);

        string time = "00." + seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(time, LoadNextLevel.recentScore);
        Assert.Equal(seconds / 100f, store.GetFloat("Level 2"), 4);
        Assert.True(StarThresholds.Rate(2, seconds / 100f) > 0);
        Assert.Equal(StarThresholds.Rate(2, seconds / 100f), store.GetInt(Keys.StarLevel(1)));
    }
}
