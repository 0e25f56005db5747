using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

/// <summary>Round props collide as the cylinders they are drawn as: a car that clears the drawn post by centimetres keeps its hearts.</summary>
public class NearMissTests
{
    const float CarHalfWidth = 0.8f;
    const float ConeRadius = 0.225f, LampRadius = 0.11f;

    /// <summary>
    /// The car drives diagonally (yaw 45) so that a box round the prop would stick out toward it
    /// by the box's half diagonal: with a cylinder the gap stays, with a box it is a knock.
    /// </summary>
    [Theory]
    [InlineData("cones", ConeRadius, 0.03f)]
    [InlineData("lamps", LampRadius, 0.03f)]
    [InlineData("trees", 0.25f, 0.03f)]
    public void Driving_past_a_round_prop_with_centimetres_to_spare_costs_no_heart(string list, float radius, float spare)
    {
        var dir = Vector2.Normalize(new Vector2(1f, 1f));
        var right = new Vector2(dir.Y, -dir.X);
        // One prop on each side, 12 m on: the car's flanks pass them `spare` metres off.
        var left = dir * 12f - right * (CarHalfWidth + radius + spare);
        var rightProp = dir * 16f + right * (CarHalfWidth + radius + spare);
        string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.###}, {p.Y:0.###}]");
        string json = $$"""
            { "name": "Near miss", "start": [0, 0, 45], "bay": [42, 42, 45],
              "roads": [ { "width": 10, "kerbs": false, "points": [[-10, -10], [50, 50]] } ],
              "{{list}}": [{{P(left)}}, {{P(rightProp)}}] }
            """;
        float closest = float.MaxValue;
        int hearts = Drive(json, dir, 9f, at =>
        {
            foreach (var prop in new[] { left, rightProp })
            {
                float across = MathF.Abs(Vector2.Dot(prop - at, right));
                float along = MathF.Abs(Vector2.Dot(prop - at, dir));
                if (along < 1.7f) closest = MathF.Min(closest, across - CarHalfWidth - radius);
            }
        }, out var passed);
        Assert.InRange(closest, 0.005f, 0.06f);
        Assert.Equal(3, hearts);
        Assert.True(Vector2.Dot(passed, dir) > 20f, $"the car stopped at {passed}");
    }

    [Fact]
    public void Touching_the_drawn_post_is_a_knock()
    {
        // The same drive, the post standing 2 cm into the car's flank.
        const string json = """{ "start": [0, 0, 0], "bay": [0, 30, 0], "roads": [ { "width": 10, "kerbs": false, "points": [[0, -10], [0, 40]] } ], "lamps": [[0.89, 8]] }""";
        Assert.Equal(2, Drive(json, Vector2.UnitY, 4f, _ => { }, out _));
    }

    /// <summary>Plays the level text as scene 2, the car held to a straight line at 3 m/s; the hearts left.</summary>
    static int Drive(string json, Vector2 dir, float seconds, Action<Vector2> eachFrame, out Vector2 end)
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-near-miss-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, LevelLibrary.FileName(2)), json);
            LevelFixture.FreshRun();
            var store = new MemoryKeyValueStore();
            store.SetInt(Keys.PlayerHearts, 3);
            var host = new HeadlessHost(GameScenes.Create(new LevelLibrary(folder.FullName)), store) { FrameDelta = 1f / 60f };
            PlatformServices.CreateTest().Register(host.Runtime);
            host.LoadScene(2);
            host.RunSeconds(0.3f);
            var car = host.Runtime.Find("Player")!;
            var body = car.GetComponent<RigidBody>()!;
            // As a careful driver creeps past: a walking pace, no swerve.
            for (int frame = 0; frame < (int)(60 * seconds); frame++)
            {
                body.Velocity = new Vector3(dir.X * 3f, body.Velocity.Y, dir.Y * 3f);
                body.AngularVelocity = Vector3.Zero;
                host.Frame();
                eachFrame(new Vector2(car.Transform.Position.X, car.Transform.Position.Z));
            }
            end = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
            return HealthScript.Lifes;
        }
        finally
        {
            folder.Delete(true);
        }
    }
}
