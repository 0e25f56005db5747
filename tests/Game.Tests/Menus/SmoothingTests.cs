/*
 * Checks the Smoothing functions on bare numbers, without a scene or a host. The caller keeps the
 * velocity and passes it by ref into every step, so each test loop carries value and velocity from
 * one frame to the next. Scalar, angle and vector forms are covered, along with zero frame time
 * and zero smoothing time.
 */
using System.Numerics;

namespace Kerbside.Game.Tests.Menus;

public class SmoothingTests
{
    const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0f, 10f, 0.3f)]
    [InlineData(10f, -4f, 0.3f)]
    [InlineData(5f, 5.5f, 2f)]
    public void Eases_in_without_passing_the_goal_and_settles(float from, float goal, float smoothTime)
    {
        float value = from, velocity = 0f, last = from;
        // Runs for eight smoothing times, about 144 frames for 0.3 seconds, which leaves the value
        // within two decimals of the goal.
        for (int i = 0; i < 60 * 8 * smoothTime; i++)
        {
            value = Smoothing.Damp(value, goal, ref velocity, smoothTime, Frame);
            Assert.True(MathF.Abs(goal - value) <= MathF.Abs(goal - last) + 1e-6f, "moved away from the goal");
            Assert.True(goal > from ? value <= goal : value >= goal, $"passed the goal: {value}");
            last = value;
        }
        Assert.Equal(goal, value, 2);
    }

    [Fact]
    public void One_step_matches_the_critically_damped_formula()
    {
        // ω = 2 / 0.5 = 4, x = 0.4, k = 1 / (1 + 0.4 + 0.0768 + 0.01504)
        float velocity = 1f;
        float value = Smoothing.Damp(0f, 10f, ref velocity, 0.5f, 0.1f);
        float k = 1f / 1.49184f;
        // Here t = (1 - 40) * 0.1 = -3.9, so the value becomes 10 - 13.9 / 1.49184, about 0.683,
        // and the velocity 16.6 / 1.49184, about 11.13.
        float t = (1f + 4f * -10f) * 0.1f;
        Assert.Equal(10f + (-10f + t) * k, value, 5);
        Assert.Equal((1f - 4f * t) * k, velocity, 5);
    }

    [Theory]
    // from, goal, starting velocity: a push past the goal lands on it and stops
    [InlineData(0f, 1f, 500f)]
    [InlineData(1f, 0f, -500f)]
    public void A_step_that_would_pass_the_goal_lands_on_it(float from, float goal, float push)
    {
        float velocity = push;
        Assert.Equal(goal, Smoothing.Damp(from, goal, ref velocity, 0.3f, Frame));
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void No_game_time_moves_nothing_and_no_smoothing_time_follows_at_once()
    {
        float velocity = 3f;
        // With no time passed the velocity must survive too, or a pause would break the motion.
        Assert.Equal(2.5f, Smoothing.Damp(2.5f, 9f, ref velocity, 0.3f, 0f));
        Assert.Equal(3f, velocity);
        velocity = 0f;
        Assert.Equal(9f, Smoothing.Damp(2.5f, 9f, ref velocity, 0f, Frame), 3);
    }

    /// <summary>
    /// The result lies above -180 and up to 180: a half turn stays +180, while 181 becomes -179.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(720f, 5f, 5f)]
    [InlineData(-90f, 90f, 180f)]
    public void Angles_turn_the_shorter_way(float from, float to, float delta) =>
        Assert.Equal(delta, Smoothing.DeltaAngle(from, to), 3);

    [Fact]
    public void A_turn_from_350_to_10_goes_through_0()
    {
        float yaw = 350f, velocity = 0f;
        for (int i = 0; i < 120; i++)
        {
            yaw = Smoothing.DampAngle(yaw, 10f, ref velocity, 0.3f, Frame);
            // The yaw is not wrapped at 360: the goal 10 is taken as 350 + 20 = 370.
            Assert.InRange(yaw, 350f, 370f);
        }
        Assert.Equal(370f, yaw, 1);
    }

    [Fact]
    public void The_vector_form_eases_every_axis_alike_and_lands_on_the_goal()
    {
        var value = new Vector3(0f, 4f, -2f);
        var goal = new Vector3(6f, 4f, 1f);
        var velocity = Vector3.Zero;
        float x = 0f, vx = 0f;
        for (int i = 0; i < 10; i++)
        {
            value = Smoothing.Damp(value, goal, ref velocity, 0.4f, Frame);
            x = Smoothing.Damp(x, 6f, ref vx, 0.4f, Frame);
        }
        Assert.Equal(x, value.X, 5);
        Assert.Equal(4f, value.Y);
        // A zero cross product means that the way still to go lies along the line from start to
        // goal.
        Assert.Equal(0f, Vector3.Cross(goal - new Vector3(0f, 4f, -2f), goal - value).Length(), 4);

        // At 1/60 second this push covers about 16.7 units in x, more than the whole way of 6.
        velocity = new Vector3(1000f, 0f, 500f);
        Assert.Equal(goal, Smoothing.Damp(value, goal, ref velocity, 0.4f, Frame));
        Assert.Equal(Vector3.Zero, velocity);
    }
}
