/*
 * Checks that smoothing for drawing evens out the motion seen from frame to frame without altering
 * the physics beneath it. Gliding starts the same box at the same speed with smoothing on or off,
 * and FrameSteps measures how far its transform moves in each frame. The frames last 1/60 s, which
 * is no whole number of 0.01 s steps, so the unevenness that smoothing must hide does occur.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using static Kerbside.Engine.Tests.Physics.PhysicsFixture;

namespace Kerbside.Engine.Tests.Physics;

public class SmoothDrawingTests
{
    static (Kerbside.Engine.Hosting.HeadlessHost host, GameObject box) Gliding(bool smooth)
    {
        GameObject box = null!;
        var host = Load(scene =>
        {
            box = Box(scene, "Box", Vector3.Zero);
            var rb = box.GetComponent<RigidBody>()!;
            rb.UseGravity = false;
            rb.Velocity = new Vector3(6, 0, 0);
        }, frameDelta: 1f / 60f);
        host.World().SmoothForDrawing = smooth;
        // A few frames pass before anything is measured, so the start of the motion is left out.
        host.Frames(5);
        return (host, box);
    }

    static List<float> FrameSteps(Kerbside.Engine.Hosting.HeadlessHost host, GameObject box, int frames)
    {
        var steps = new List<float>();
        float last = box.Transform.Position.X;
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            steps.Add(box.Transform.Position.X - last);
            last = box.Transform.Position.X;
        }
        return steps;
    }

    [Fact]
    public void A_gliding_body_moves_the_same_distance_every_frame_when_drawing_is_smoothed()
    {
        var (rough, roughBox) = Gliding(smooth: false);
        var roughSteps = FrameSteps(rough, roughBox, 12);
        // One or two 0.01 s steps a frame: 6 or 12 cm.
        Assert.True(roughSteps.Max() - roughSteps.Min() > 0.05f, string.Join(", ", roughSteps));

        var (smooth, smoothBox) = Gliding(smooth: true);
        var smoothSteps = FrameSteps(smooth, smoothBox, 12);
        // 6 m/s over 1/60 s is 0.1 m, here allowed to be off by 5 mm.
        foreach (var d in smoothSteps) Assert.Equal(0.1f, d, 0.005f);
    }

    [Fact]
    public void Smoothing_never_changes_where_the_physics_goes_and_game_code_can_still_move_a_body()
    {
        var (rough, roughBox) = Gliding(smooth: false);
        var (smooth, smoothBox) = Gliding(smooth: true);
        rough.Frames(30);
        smooth.Frames(30);
        // With smoothing off for a frame, both transforms show the position of the last step and
        // can be compared directly.
        smooth.World().SmoothForDrawing = false;
        rough.Frame();
        smooth.Frame();
        Assert.Equal(roughBox.Transform.Position.X, smoothBox.Transform.Position.X, 4);

        smooth.World().SmoothForDrawing = true;
        smooth.Frame();
        smoothBox.Transform.Position = new Vector3(0, 3, 0);
        smooth.Frame();
        // The move must win over the smoothed position. At 6 m/s the box then glides about 0.1 m
        // in the frame, so X stays close to 0 instead of jumping back.
        Assert.InRange(smoothBox.Transform.Position.X, 0f, 0.2f);
        Assert.Equal(3f, smoothBox.Transform.Position.Y, 2);
    }
}
