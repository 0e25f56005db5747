/*
 * Covers how scenes are loaded, replaced, stacked and survived, and how an object tree is copied.
 * The host's LoadScene takes effect before it returns, whereas a load or reload asked of
 * Runtime.Scenes waits for the end of a frame, so tests run Frame before they look for the result.
 * Most tests share a small build list with a menu, a level and a display that the level brings in
 * by itself.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;

namespace Kerbside.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Asks for the second scene from its creation moment, while the level that holds it is still
    /// coming alive.
    /// </summary>
    sealed class AsksForHud : Behaviour
    {
        protected override void OnCreated() => Runtime.Scenes.LoadAdditive("Hud");
    }

    sealed class Marker : Behaviour
    {
        public static int Created;
        protected override void OnCreated() => Created++;
    }

    /// <summary>
    /// Menu has index 0 and Level index 1, the numbers the tests load by. Hud is added by name and
    /// is asked for by name.
    /// </summary>
    static BuildList Scenes() => new BuildList()
        .Add(new SceneDefinition("Menu", s => s.Create("MenuCamera")))
        .Add(new SceneDefinition("Level", s => s.Create("Player").AddComponent<AsksForHud>()))
        .AddNamed(new SceneDefinition("Hud", s => s.Create("UI Root (2D)")));

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end_and_replaces_the_old_scene()
    {
        var host = new HeadlessHost(Scenes());
        host.LoadScene(0);
        Assert.NotNull(host.Runtime.Find("MenuCamera"));
        host.Runtime.Scenes.Load(1);
        // The request alone changes nothing: the menu and its index stay until the frame has run.
        Assert.NotNull(host.Runtime.Find("MenuCamera"));
        Assert.Equal(0, host.Runtime.Scenes.ActiveIndex);
        host.Frame();
        Assert.Null(host.Runtime.Find("MenuCamera"));
        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_scene_can_load_another_additively_while_it_is_created()
    {
        var host = new HeadlessHost(Scenes());
        host.LoadScene(1);
        Assert.NotNull(host.Runtime.Find("Player"));
        Assert.NotNull(host.Runtime.Find("UI Root (2D)"));
        // The display counts as loaded but does not become the active scene, so the index remains
        // that of the level.
        Assert.Equal(1, host.Runtime.Scenes.ActiveIndex);
        Assert.Equal(2, host.Runtime.Scenes.Loaded.Count);
        // Reloading the level takes the display with it and brings a fresh one.
        host.Runtime.Scenes.Reload();
        host.Frame();
        Assert.Equal(2, host.Runtime.Scenes.Loaded.Count);
        // Exactly one display shows that the old one went with the level; were it left behind,
        // each reload would add another.
        Assert.Single(host.Runtime.Objects, o => o.Name == "UI Root (2D)");
    }

    [Fact]
    public void A_first_scene_built_on_another_thread_is_whole_before_the_first_frame_which_starts_it()
    {
        var host = new HeadlessHost(new BuildList()
            .Add(new SceneDefinition("Menu", s => s.Create("MenuCamera")))
            .Add(new SceneDefinition("Level", s =>
            {
                s.Create("Player").AddComponent<AsksForHud>();
                s.Create("Clock").AddComponent<Recorder>().Label = "clock";
            }))
            .AddNamed(new SceneDefinition("Hud", s => s.Create("UI Root (2D)"))));
        // As the window does: built on a worker while the main thread opens the window.
        var worker = new Thread(() => host.Runtime.BuildFirstScene(1));
        worker.Start();
        // Join makes sure that the build is finished and that the worker's changes are visible to
        // this thread before they are read.
        worker.Join();

        var active = host.Runtime.Scenes.Active!;
        Assert.Equal((1, 0L), (active.BuildIndex, active.BuiltInFrame));
        Assert.NotNull(host.Runtime.Find("UI Root (2D)"));
        var clock = host.Runtime.Find("Clock")!.GetComponent<Recorder>()!;
        // This recorder was given no shared list, so it holds only its own entries. Creation is
        // complete, but start waits for the first frame.
        Assert.Equal(["clock.created", "clock.enabled"], clock.Journal);
        host.Frame();
        // Only the first three entries are compared, because no frame length is set here and the
        // number of physics steps that follow is left open.
        Assert.Equal(["clock.created", "clock.enabled", "clock.start"], clock.Journal[..3]);
        Assert.Contains("clock.frame", clock.Journal);
        // Once frames run, scenes load at the end of a frame as usual.
        Assert.Throws<InvalidOperationException>(() => host.Runtime.BuildFirstScene(0));
    }

    [Fact]
    public void Kept_alive_objects_survive_loads()
    {
        var host = new HeadlessHost(Scenes());
        host.LoadScene(0);
        var keeper = host.Runtime.CreateObject("AdsManager");
        var child = host.Runtime.CreateObject("Banner", keeper);
        // Called on the parent only; the child has to move along to the kept-alive scene and
        // outlast both loads.
        keeper.KeepAlive();
        host.LoadScene(1);
        host.LoadScene(0);
        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.Same(keeper, host.Runtime.Find("AdsManager"));
        Assert.Same(host.Runtime.Scenes.KeptAlive, child.Scene);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_changes()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var host = new HeadlessHost(Scenes());
            host.LoadScene(0);
            // An index outside the build list must not throw. It leaves a message, and the menu is
            // still active after the frame in which the load would have happened.
            host.Runtime.Scenes.Load(40);
            host.Frame();
            Assert.Equal(0, host.Runtime.Scenes.ActiveIndex);
            Assert.Contains("Scene with build index 40 is not in the build list", sink.Messages);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Holds the kinds of reference a copy has to deal with: an object within the tree, a component
    /// within the tree and an object outside it.
    /// </summary>
    sealed class Link : Behaviour
    {
        public GameObject? Target;
        public Link? Sibling;
        public GameObject? Outside;
    }

    [Fact]
    public void A_copy_of_a_template_points_at_its_own_parts_and_keeps_outside_links()
    {
        var rt = new Runtime();
        var outside = rt.CreateObject("Camera");
        var root = rt.CreateObject("Button");
        var label = rt.CreateObject("Label", root);
        var link = root.AddComponent<Link>();
        var labelLink = label.AddComponent<Link>();
        // Target and Sibling point into the tree being copied, Outside does not. In the copy the
        // first two must lead to the copy's own label and its Link, or changing the copy would
        // alter the template, while Outside must still be the same camera.
        link.Target = label;
        link.Sibling = labelLink;
        link.Outside = outside;
        root.Tag = "Level";
        label.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);

        var copy = rt.Instantiate(root);
        var copyLink = copy.GetComponent<Link>()!;
        Assert.NotSame(root, copy);
        Assert.Equal("Level", copy.Tag);
        Assert.Same(copy.Transform.Find("Label")!.GameObject, copyLink.Target);
        Assert.Same(copyLink.Target!.GetComponent<Link>(), copyLink.Sibling);
        Assert.Same(outside, copyLink.Outside);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copyLink.Target.Transform.LocalPosition);
    }
}
