/*
 * Loads a scene whose build fails in one of two ways and checks that only its fallback remains.
 * Both cases use the same builder; the fault name decides whether it throws itself or returns and
 * leaves the oversized wall to fail afterwards. The counter in the fallback shows that the
 * replacement really runs.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;

namespace Kerbside.Engine.Tests.Core;

/// <summary>A scene whose build fails, in its own code or as its objects come alive, is replaced whole by its fallback.</summary>
public class SceneFallbackTests
{
    sealed class Counter : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Theory]
    [InlineData("throws while building")]
    [InlineData("a wall too far for the physics")]
    public void A_failed_build_gives_the_fallback_and_nothing_of_the_failed_one(string fault)
    {
        var scenes = new BuildList().Add(new SceneDefinition("Town", s =>
        {
            s.Create("Half Built").AddComponent<Counter>();
            var wall = s.Create("Wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(1e19f, 10f, 10f);
            if (fault == "throws while building") throw new InvalidOperationException("builder gave up");
        })
        {
            Fallback = s =>
            {
                s.Create("Plain").AddComponent<Counter>();
                s.Create("Floor").AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            },
        });
        // Has to be listening before LoadScene, since that is when the failure is logged.
        using var log = new LogCapture();
        // With rethrow off, the failure goes to the log and the test can go on to look at the
        // fallback.
        var host = new HeadlessHost(scenes, rethrow: false);
        host.LoadScene(0);
        host.Frames(5);

        var scene = host.Runtime.Scenes.Active!;
        Assert.Null(scene.Find("Half Built"));
        Assert.Null(scene.Find("Wall"));
        // Five frames counted out of five: the fallback is live from the very first one.
        Assert.Equal(5, scene.Find("Plain")!.GetComponent<Counter>()!.Frames);
        Assert.Single(log.Lines(LogLevel.Error, "Scene 'Town' failed"));
        Assert.Contains("building its fallback", log.Lines(LogLevel.Error, "Scene 'Town' failed")[0], StringComparison.Ordinal);
    }
}
