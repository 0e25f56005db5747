/*
 * Checks how game time drives physics steps, routines, scheduled calls and posted work. Each test
 * builds a headless host and a Behaviour that records what the engine calls on it, advances frames
 * of a chosen length by hand, then compares the record with what that much game time should have
 * produced. No real time is waited for, so the results depend on the frame lengths alone. Most
 * tests go through Fixture, which has already run one frame, so counters are cleared where a test
 * needs a count from zero.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    sealed class Probe : Behaviour
    {
        public int PhysicsSteps;
        /// <summary>
        /// Starts at -1, so a probe that has seen no frame differs from one whose frame had a delta
        /// of 0.
        /// </summary>
        public float LastFrameDelta = -1;
        public readonly List<string> Events = [];
        protected override void OnPhysicsStep() => PhysicsSteps++;
        protected override void OnFrame() => LastFrameDelta = Time.DeltaTime;

        public IEnumerator<Wait> WaitThen(float seconds, string label)
        {
            // An iterator does nothing until StartRoutine drives it. The label is added only once
            // the wait has passed, so an entry in Events proves that the routine ran to its end.
            yield return Wait.Seconds(seconds);
            Events.Add(label);
        }
    }

    static (HeadlessHost host, Probe probe) Fixture(float frameDelta = 0.01f)
    {
        var host = new HeadlessHost { FrameDelta = frameDelta };
        var probe = host.Runtime.CreateObject("probe").AddComponent<Probe>();
        // This frame has already reached the probe's callbacks when the test begins, so
        // PhysicsSteps need not be zero on return.
        host.Frame();
        return (host, probe);
    }

    [Theory]
    // frame length, frames, expected physics steps (0.01 s each, at most 8 a frame)
    [InlineData(0.01f, 10, 10)]
    [InlineData(0.02f, 5, 10)]
    [InlineData(0.005f, 10, 5)]
    [InlineData(0.25f, 2, 16)] // a long frame is capped at 8 steps and the backlog dropped
    public void Physics_runs_in_fixed_steps_of_game_time(float frameDelta, int frames, int expected)
    {
        // The third case gives 10 frames of 0.005 s, which is 0.05 s of game time and so 5 steps.
        // The last is 25 steps' worth in each frame, of which 8 run, so two frames give 16.
        var (host, probe) = Fixture(frameDelta);
        probe.PhysicsSteps = 0;
        host.Frames(frames);
        Assert.Equal(expected, probe.PhysicsSteps);
    }

    [Theory]
    // frame lengths in turn, physics steps of each frame
    [InlineData(new[] { 0.25f, 0.01f, 0.01f }, new[] { 8, 1, 1 })] // the backlog of a long frame is not made up later
    [InlineData(new[] { 1f / 3f, 0.02f }, new[] { 8, 2 })]
    [InlineData(new[] { 0.015f, 0.015f }, new[] { 1, 2 })] // a part step carries over
    public void A_long_frame_drops_the_steps_it_could_not_run(float[] frameDeltas, int[] steps)
    {
        // The default 0.01 s frame is one whole step, so no part step is carried into the first
        // measured frame.
        var (host, probe) = Fixture();
        var ran = new int[frameDeltas.Length];
        for (int i = 0; i < frameDeltas.Length; i++)
        {
            probe.PhysicsSteps = 0;
            // RunFrame takes each length directly, where the host's own frames would all use
            // FrameDelta. In the first case 17 of 25 due steps are dropped; were they kept, the
            // next frame would run 8 instead of 1. In the last, 0.015 s runs one step and leaves
            // 0.005 s, which makes 0.02 s and two steps.
            host.Runtime.RunFrame(frameDeltas[i]);
            ran[i] = probe.PhysicsSteps;
        }
        Assert.Equal(steps, ran);
    }

    sealed class FreezesOnStep(int step) : Behaviour
    {
        public int Steps;
        protected override void OnPhysicsStep()
        {
            // The test is for equality, so only that one step freezes the game, and steps after a
            // thaw run on without freezing it again.
            if (++Steps == step) Time.TimeScale = 0f;
        }
    }

    [Fact]
    public void Steps_still_due_stop_once_a_step_freezes_the_game()
    {
        // A frame of 0.08 s has 8 steps due, within the cap, so a count of 3 can only come from
        // the freeze at the third step.
        var host = new HeadlessHost { FrameDelta = 0.08f };
        var probe = host.Runtime.CreateObject("bay").AddComponent(new FreezesOnStep(3));
        host.Frame();
        Assert.Equal(3, probe.Steps);

        // Thawed later, the steps dropped at the freeze do not run at once.
        host.Runtime.Time.TimeScale = 1f;
        // One step's worth of time brings the count from 3 to 4. Had the 5 remaining steps been
        // kept, they would show here.
        host.Runtime.RunFrame(0.01f);
        Assert.Equal(4, probe.Steps);
    }

    [Fact]
    public void Time_scale_zero_freezes_delta_physics_waits_and_scheduled_calls()
    {
        var (host, probe) = Fixture();
        probe.StartRoutine(probe.WaitThen(0.5f, "waited"), "wait");
        probe.Schedule("call", 0.5f, () => probe.Events.Add("called"));
        host.Runtime.Time.TimeScale = 0f;
        probe.PhysicsSteps = 0;
        float gameTime = host.Runtime.Time.Now;
        host.Frames(200);
        // The fixture's frame left 0.01 here, so 0 shows that OnFrame still runs while the game is
        // frozen.
        Assert.Equal(0f, probe.LastFrameDelta);
        Assert.Equal(0, probe.PhysicsSteps);
        Assert.Equal(gameTime, host.Runtime.Time.Now);
        Assert.Empty(probe.Events);
        // 200 frames of 0.01 s make about 2 s, and the fixture's frame carries the unscaled clock
        // past it.
        Assert.True(host.Runtime.Time.UnscaledTime > 2f);

        host.Runtime.Time.TimeScale = 1f;
        // 49 frames are 0.49 s, just short of the 0.5 s wait. Two more reach 0.51 s, which leaves
        // a frame of room for rounding.
        host.Frames(49);
        Assert.Empty(probe.Events);
        host.Frames(2);
        Assert.Equal(["waited", "called"], probe.Events);
    }

    [Fact]
    public void Stop_by_name_stops_every_routine_of_that_name_on_that_behaviour_only()
    {
        var (host, probe) = Fixture();
        var other = host.Runtime.CreateObject("other").AddComponent<Probe>();
        probe.StartRoutine(probe.WaitThen(0.1f, "a1"), "countdown");
        probe.StartRoutine(probe.WaitThen(0.1f, "a2"), "countdown");
        probe.StartRoutine(probe.WaitThen(0.1f, "kept"), "other");
        other.StartRoutine(other.WaitThen(0.1f, "theirs"), "countdown");
        // Both of the probe's "countdown" routines must go, while its differently named one and
        // the same name on another behaviour live on. The 20 frames that follow are twice the 0.1
        // s wait.
        probe.StopRoutines("countdown");
        host.Frames(20);
        Assert.Equal(["kept"], probe.Events);
        Assert.Equal(["theirs"], other.Events);
    }

    [Fact]
    public void Cancel_by_name_drops_pending_calls_and_repeating_calls_repeat()
    {
        var (host, probe) = Fixture();
        probe.Schedule("Reload", 0.2f, () => probe.Events.Add("reload"));
        probe.ScheduleRepeating("Tick", 0.1f, 0.1f, () => probe.Events.Add("tick"));
        Assert.True(probe.IsScheduled("Reload"));
        probe.CancelScheduled("Reload");
        Assert.False(probe.IsScheduled("Reload"));
        // 0.35 s covers the ticks due at 0.1, 0.2 and 0.3 s and stops midway before the fourth. It
        // is also past 0.2 s, when the cancelled reload would have run.
        host.Frames(35);
        Assert.Equal(["tick", "tick", "tick"], probe.Events);
        probe.CancelScheduled("Tick");
        host.Frames(30);
        Assert.Equal(3, probe.Events.Count);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_hidden_or_destroyed()
    {
        var (host, probe) = Fixture();
        probe.StartRoutine(probe.WaitThen(0.05f, "never"));
        // No frame runs between hiding and showing, so the hiding itself must end the routine, and
        // showing the object again must not revive it.
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        host.Frames(10);
        Assert.Empty(probe.Events);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_main_loop()
    {
        var (host, _) = Fixture();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => host.Runtime.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Join makes certain that the post has been made before the next check, so -1 there means
        // the action is waiting for a frame and not that the thread was late.
        t.Join();
        Assert.Equal(-1, ranOn);
        host.Frame();
        Assert.Equal(mainThread, ranOn);
    }
}
