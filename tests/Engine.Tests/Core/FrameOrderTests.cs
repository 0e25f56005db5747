/*
 * Pins down the order in which the runtime calls behaviours within a frame. Behaviours write their
 * moments into one shared list, and the tests compare that list with the full expected sequence.
 * Most tests load a small scene, run a frame to get the starts out of the way, clear the journal
 * and then record the frame of interest. Changing the order of phases in the runtime, or the order
 * of objects within a phase, breaks these expectations.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>
    /// Gives each label its own object but hands them the same list, so entries from different
    /// objects interleave as they happened. The scene is only defined here; its builder runs when
    /// the test calls LoadScene.
    /// </summary>
    static (HeadlessHost host, List<string> journal) SceneWith(params string[] labels)
    {
        var journal = new List<string>();
        var list = new BuildList().Add(new SceneDefinition("Fixture", scene =>
        {
            foreach (var label in labels)
            {
                var r = scene.Create(label).AddComponent<Recorder>();
                // Set after AddComponent, yet the journal is expected to hold "a.created": during
                // a scene build, the creation moments wait until the builder has filled in such
                // fields.
                r.Label = label;
                r.Journal = journal;
            }
        }));
        // One physics step a frame keeps the journals short.
        var host = new HeadlessHost(list) { FrameDelta = 0.01f };
        return (host, journal);
    }

    [Fact]
    public void Every_creation_step_of_a_scene_runs_before_any_start_and_start_before_the_first_frame()
    {
        var (host, journal) = SceneWith("a", "b");
        host.LoadScene(0);
        // Creation goes object by object, a complete before b begins. The phases of a frame go the
        // other way, each running over both objects before the next phase starts.
        Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled"], journal);
        journal.Clear();
        host.Frame();
        Assert.Equal(["a.start", "b.start", "a.physics", "b.physics", "a.frame", "b.frame", "a.after", "b.after", "a.gui", "b.gui"], journal);
    }

    [Fact]
    public void Routines_resume_after_frame_steps_and_end_of_frame_comes_last()
    {
        var (host, journal) = SceneWith("a");
        host.LoadScene(0);
        var rec = (Recorder)host.Runtime.Find("a")!.Components[0];
        // Hooked up after the load but still in time, because start only comes with the first
        // frame.
        rec.OnStart = r =>
        {
            r.StartRoutine(Body(r), "watch");
            // A delay of zero does not mean at once: the action runs in the following frame, right
            // after the resumed routine.
            r.Schedule("later", 0f, () => r.Journal.Add("scheduled"));
        };
        host.Runtime.Renderer = () => journal.Add("render");
        host.Frame();
        journal.Clear();
        host.Frame();
        // The routine parked on "next frame" at start resumes after this frame's steps, before after-frame.
        Assert.Equal(["a.physics", "a.frame", "routine.next", "scheduled", "a.after", "a.gui", "render", "routine.end"], journal);

        // Runs up to the first yield when started, then parks twice. Both notes land in the second
        // frame, one after the frame steps and the other after rendering.
        static IEnumerator<Wait> Body(Recorder r)
        {
            yield return Wait.NextFrame;
            r.Journal.Add("routine.next");
            yield return Wait.EndOfFrame;
            r.Journal.Add("routine.end");
        }
    }

    [Fact]
    public void Objects_made_during_a_frame_are_created_at_once_and_start_next_frame()
    {
        var (host, journal) = SceneWith("a");
        host.LoadScene(0);
        host.Frame();
        var spawner = (Recorder)host.Runtime.Find("a")!.Components[0];
        // A template under a hidden parent stays asleep; its copy comes alive.
        var shelf = host.Runtime.CreateObject("Templates");
        // Hidden before the template is added, so that the template notes no moments of its own.
        // The entries labelled "made" then come from the copy alone, which takes over the label
        // and the shared journal.
        shelf.SetActive(false);
        var template = host.Runtime.CreateObject("made", shelf).AddComponent<Recorder>();
        template.Label = "made";
        template.Journal = journal;
        spawner.OnEachFrame = r =>
        {
            r.Runtime.Instantiate(template.GameObject);
            // Unhooks itself so that a single copy is made and the second frame stays readable.
            r.OnEachFrame = null;
        };
        journal.Clear();
        host.Frame();
        // The copy is created in the middle of a's frame step, but gets no after-frame or GUI
        // moment until it has started.
        Assert.Equal(["a.physics", "a.frame", "made.created", "made.enabled", "a.after", "a.gui"], journal);
        journal.Clear();
        host.Frame();
        Assert.Equal("made.start", journal[0]);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var (host, journal) = SceneWith("a", "b");
        host.LoadScene(0);
        host.Frame();
        var a = host.Runtime.Find("a")!;
        var rec = (Recorder)host.Runtime.Find("b")!.Components[0];
        // Runs in b's frame step, when a has already had its own, so what a still receives
        // afterwards shows that the destruction is put off.
        rec.OnEachFrame = _ => a.Destroy();
        journal.Clear();
        host.Frame();
        // a still gets its after-frame and GUI moments in the frame it is destroyed.
        Assert.Equal(["a.physics", "b.physics", "a.frame", "b.frame", "a.after", "b.after", "a.gui", "b.gui", "a.disabled", "a.destroyed"], journal);
        Assert.Null(host.Runtime.Find("a"));
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Disabled_behaviours_and_hidden_objects_get_no_frame_steps_and_start_when_shown()
    {
        var (host, journal) = SceneWith("a");
        host.LoadScene(0);
        var a = host.Runtime.Find("a")!;
        journal.Clear();
        a.SetActive(false);
        host.Frames(2);
        // Hidden before its first frame, a never started. Once it is shown, the outstanding start
        // comes ahead of its first physics step.
        Assert.Equal(["a.disabled"], journal);
        journal.Clear();
        a.SetActive(true);
        host.Frame();
        Assert.Equal(["a.enabled", "a.start", "a.physics", "a.frame", "a.after", "a.gui"], journal);
        var rec = (Recorder)a.Components[0];
        journal.Clear();
        // Switching off the behaviour alone has the same effect as hiding its object, which stays
        // active here.
        rec.Enabled = false;
        host.Frame();
        Assert.Equal(["a.disabled"], journal);
    }

    [Fact]
    public void An_inactive_parent_hides_its_children_and_find_sees_only_active_objects()
    {
        var rt = new Runtime();
        var parent = rt.CreateObject("Panel");
        var child = rt.CreateObject("Label", parent);
        Assert.Same(child, rt.Find("Label"));
        parent.SetActive(false);
        // Hiding the parent leaves the child's own flag alone, so showing the parent again is
        // enough to bring the child back.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(rt.Find("Label"));
        parent.SetActive(true);
        Assert.Same(child, rt.Find("Label"));
    }

    // Kinds that answer some moments only, one through its base class.
    class FrameOnly : Behaviour
    {
        public List<string> Journal = [];
        public string Label = "";
        protected override void OnFrame() => Journal.Add(Label + ".frame");
    }

    /// <summary>
    /// Inherits the frame step and adds only the GUI one, so a runtime that looked for handlers on
    /// the concrete class alone would miss its frame.
    /// </summary>
    sealed class FrameAndGui : FrameOnly
    {
        protected override void OnGui() => Journal.Add(Label + ".gui");
    }

    /// <summary>
    /// Answers no moment at all; it must neither leave entries nor disturb the order of the others.
    /// </summary>
    sealed class Silent : Behaviour
    {
    }

    [Fact]
    public void Behaviours_that_answer_only_some_moments_keep_creation_order_in_each()
    {
        var journal = new List<string>();
        var list = new BuildList().Add(new SceneDefinition("Fixture", scene =>
        {
            scene.Create("s").AddComponent<Silent>();
            var g = scene.Create("g").AddComponent<FrameAndGui>();
            g.Label = "g";
            g.Journal = journal;
            var all = scene.Create("r").AddComponent<Recorder>();
            all.Label = "r";
            all.Journal = journal;
            var f = scene.Create("f").AddComponent<FrameOnly>();
            f.Label = "f";
            f.Journal = journal;
        }));
        var host = new HeadlessHost(list) { FrameDelta = 0.01f };
        host.LoadScene(0);
        host.Frame();
        journal.Clear();
        host.Frame();
        // Objects were created in the order s, g, r, f. Each phase keeps that order and drops
        // those without a handler: the frame phase gives g, r, f, the GUI phase g, r, and physics
        // only r.
        Assert.Equal(["r.physics", "g.frame", "r.frame", "f.frame", "r.after", "g.gui", "r.gui"], journal);
    }
}
