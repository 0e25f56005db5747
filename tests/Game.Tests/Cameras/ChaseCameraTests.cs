/*
 * Checks how CarSmoothFollow settles its distance, height and heading. Chase() puts it on a
 * CameraBench behind a body without gravity or drag, so speed stays constant and the settled
 * values can be worked out by hand; BehindBy then measures the result from the two transforms. The
 * closing test builds its own host with the simulated car and the real rig, since it is about
 * uneven physics steps. It drives through static pedal and steering state, so it releases the
 * pedals before and after.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Render;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.TestScenes;
using Kerbside.Game.Tests.Car;

namespace Kerbside.Game.Tests.Cameras;

public class ChaseCameraTests
{
    /// <summary>A chase camera behind a weightless body that glides along +z at <paramref name="speed"/>.</summary>
    static (CameraBench Bench, CarSmoothFollow Chase) Chase(float speed = 0f, Action<CarSmoothFollow>? tune = null)
    {
        // Filled in by the callback, which runs while the CameraBench constructor loads its scene,
        // so it is set before the return. tune comes last there and can override the other
        // settings.
        CarSmoothFollow? chase = null;
        var bench = new CameraBench((camera, target) =>
        {
            var body = target.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.Drag = 0f;
            body.Velocity = new Vector3(0f, 0f, speed);
            chase = camera.AddComponent<CarSmoothFollow>();
            chase.target = target.Transform;
            chase.parentRigidbody = body;
            chase.distance = 10f;
            chase.height = 4f;
            tune?.Invoke(chase);
        });
        return (bench, chase!);
    }

    static float BehindBy(CameraBench bench)
    {
        // Height is left out: at 10 behind and 4 up the straight line would be about 10.8.
        var gap = bench.Target.Transform.Position - bench.CameraAt;
        return new Vector2(gap.X, gap.Z).Length();
    }

    [Theory]
    // speed, extra distance per unit of speed, distance it settles at
    [InlineData(0f, 0.5f, 10f)]
    [InlineData(8f, 0.5f, 14f)]
    [InlineData(8f, 0f, 10f)]
    public void The_distance_settles_at_the_base_distance_plus_speed_times_the_multiplier(float speed, float multiplier, float settled)
    {
        var (bench, chase) = Chase(speed, c =>
        {
            c.distanceMultiplier = multiplier;
            c.distanceSnapTime = 0.3f;
        });
        // 4 s is over 13 times the 0.3 s snap time, enough to settle. At speed 8 and multiplier
        // 0.5 the distance is 10 + 8 × 0.5 = 14.
        bench.Host.RunSeconds(4f);

        Assert.Equal(settled, chase.UsedDistance, 2);
        Assert.Equal(settled, BehindBy(bench), 2);
        Assert.Equal(4f, bench.CameraAt.Y - bench.Target.Transform.Position.Y, 2);
        Assert.True(bench.CameraAt.Z < bench.Target.Transform.Position.Z, "the camera should sit behind the car");
        var aim = Vector3.Normalize(bench.Target.Transform.Position - bench.CameraAt);
        Assert.True(Vector3.Dot(aim, bench.Camera.Transform.Forward) > 0.9999f, "the camera should look at the car");
    }

    [Fact]
    public void No_distance_smoothing_time_follows_a_new_distance_within_a_frame()
    {
        var (bench, chase) = Chase();
        bench.Host.Frame();
        Assert.Equal(10f, chase.UsedDistance, 3);

        // distanceSnapTime is left at its default here, so a changed distance must be in use by
        // the very next frame.
        chase.distance = 15f;
        bench.Host.Frame();
        Assert.Equal(15f, chase.UsedDistance, 3);
        Assert.Equal(15f, BehindBy(bench), 3);
    }

    [Theory]
    // height damping, share of the 9-unit height gap still left after one frame
    [InlineData(2f, 1f - 2f / 60f)]
    [InlineData(60f, 0f)]
    [InlineData(600f, 0f)]
    public void The_height_closes_its_gap_by_damping_times_the_frame_and_jumps_when_that_reaches_one(float damping, float left)
    {
        // The camera starts 5 up; the wanted height is 4 + 10 = 14 after the car is lifted.
        var (bench, _) = Chase(tune: c => c.heightDamping = damping);
        bench.Target.Transform.Position = new Vector3(0f, 10f, 0f);
        float before = bench.CameraAt.Y;
        bench.Host.Frame();
        // Damping 2 closes 2/60 of the gap of 9, from 5 to 5.3, leaving 0.967 of it. Damping 600
        // would give a factor of 10, which has to be capped at 1 or the camera would shoot far
        // past 14.
        Assert.Equal(left, (14f - bench.CameraAt.Y) / (14f - before), 3);
    }

    [Fact]
    public void Switched_off_and_on_it_carries_on_from_where_the_camera_is()
    {
        var (bench, chase) = Chase(tune: c => c.rotationSnapTime = 0.5f);
        bench.Host.RunSeconds(2f);
        chase.Enabled = false;
        bench.Target.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        bench.Host.Frames(10);
        Assert.Equal(0f, CameraBench.Heading(bench.Camera.Transform), 2);

        chase.Enabled = true;
        bench.Host.Frame();
        float heading = CameraBench.Heading(bench.Camera.Transform);
        // The lower bound shows that the swing has begun, and the upper one rules out a jump to
        // the 90 degrees the target took while the camera was off.
        Assert.InRange(heading, 0.1f, 20f); // swings round from behind, no jump to the new heading
        bench.Host.RunSeconds(3f);
        Assert.Equal(90f, CameraBench.Heading(bench.Camera.Transform), 1);
    }

    [Fact]
    public void Behind_the_real_car_the_camera_swings_smoothly_though_the_car_turns_in_uneven_steps()
    {
        // A 1/60 s frame takes one or two 0.01 s physics steps, so the car's turn per frame jumps
        // between two sizes. The camera places itself after physics, from the car's pose of that
        // frame, and eases its heading, so its own turn per frame changes gently.
        Log.SilenceConsole();
        // Pedals and steering angle are static and could still hold values from an earlier test.
        CarTrials.ReleasePedals();
        global::Kerbside.Game.Steering.angle = 0f;
        var host = new Engine.Hosting.HeadlessHost(new BuildList()
            .Add(new SceneDefinition(CarTestScene.Name, scene =>
            {
                CarTestScene.Build(scene, CarSetup.CityCar());
                CameraRig.Build(scene, scene.Find(TestCar.PlayerName)!);
            }))
            .AddNamed(new SceneDefinition(CarTestScene.HudName, static _ => { })))
        { FrameDelta = CameraBench.Frame };
        host.LoadScene(0);
        var car = host.Runtime.Scenes.Active!.Find(TestCar.PlayerName)!;
        var camera = host.Runtime.Scenes.Active.Find(CameraRig.Name)!;
        var view = camera.GetComponent<Camera>()!;
        try
        {
            host.RunSeconds(1f); // on its springs first
            CarControlScript.OnForwardClick = true;
            Assert.True(host.RunUntil(() => CarTrials.Speed(car) > 6f, 10f), "the car should get under way");
            host.Input.Acceleration = new Vector3(0.3f, 0f, -1f); // tilted right
            host.RunSeconds(0.5f);

            float carTurn = 0f, cameraTurn = 0f, carJolt = 0f, cameraJolt = 0f;
            float carYaw = CarFixture.Yaw(car), cameraYaw = CameraBench.Heading(camera.Transform);
            for (int i = 0; i < 90; i++)
            {
                host.Frame();
                // DeltaAngle takes the short way round, so going from 179 to −179 degrees counts
                // as a turn of 2 and not −358.
                float carNow = Smoothing.DeltaAngle(carYaw, CarFixture.Yaw(car));
                float cameraNow = Smoothing.DeltaAngle(cameraYaw, CameraBench.Heading(camera.Transform));
                // A jolt is the change in turn between neighbouring frames. At 60 degrees a second
                // one physics step turns 0.6 and two turn 1.2, a jolt of 0.6. The first frame has
                // no earlier turn to compare with.
                if (i > 0)
                {
                    carJolt = MathF.Max(carJolt, MathF.Abs(carNow - carTurn));
                    cameraJolt = MathF.Max(cameraJolt, MathF.Abs(cameraNow - cameraTurn));
                }
                carTurn = carNow;
                cameraTurn = cameraNow;
                carYaw = CarFixture.Yaw(car);
                cameraYaw = CameraBench.Heading(camera.Transform);
                // The heading may lag but the aim may not: the car stays at the middle of the
                // 1280-wide view in each frame.
                Assert.Equal(640f, view.WorldToScreenPoint(car.Transform.Position).X, 1);
            }
            // The first two checks keep the third meaningful: a camera that stood still, or a car
            // that turned evenly, would prove nothing about smoothing.
            Assert.True(cameraTurn > 0.2f, $"the camera should be swinging right, {cameraTurn} degrees a frame");
            Assert.True(carJolt > 0.3f, $"the car's turn per frame should jump with the physics steps ({carJolt})");
            Assert.True(cameraJolt < carJolt / 5f, $"the camera's turn per frame jumps by {cameraJolt}, the car's by {carJolt}");
        }
        finally
        {
            // Runs on a failed assertion too, so a held pedal does not carry over into the next
            // test.
            CarTrials.ReleasePedals();
        }
    }
}
