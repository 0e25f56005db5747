/*
 * Drives one level with the autopilot and prints the car's position, speed and controls along the
 * way. It asserts nothing and is skipped in normal runs.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.LevelPlay;
using Xunit.Abstractions;

namespace Kerbside.Game.Tests.Levels;

public class AutopilotProbe(ITestOutputHelper output)
{
    [Fact(Skip = "a probe for tuning the autopilot; run it by hand")]
    public void Probe()
    {
        LevelFixture.FreshRun();
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.PlayerHearts, 3);
        var host = new HeadlessHost(GameScenes.Create(LevelLibrary.FromAssets(), autopilot: true), store) { FrameDelta = 1f / 60f };
        PlatformServices.CreateTest().Register(host.Runtime);
        host.LoadScene(4);
        var ap = host.Runtime.Find("Autopilot")!.GetComponent<Kerbside.Game.Autopilot.AutopilotDriver>()!;
        // 60 frames a second for 12 s gives 720 frames. The loop does not stop when the level is
        // finished.
        for (int i = 0; i < 60 * 12; i++)
        {
            host.Frame();
            var car = host.Runtime.Find("Player")!;
            // One line every 30 frames, that is every half second, which gives 24 lines. The last
            // field stays empty until a finishing time is set.
            if (i % 30 == 0) output.WriteLine($"{i / 60f:F1} pos {car.Transform.Position} v {car.GetComponent<RigidBody>()!.Velocity.Length():F2} target {ap.TargetSpeed:F1} steer {ap.Steer:F1} fwd {CarControlScript.OnForwardClick} brk {CarControlScript.OnBreakClick} done {LoadNextLevel.recentScore}");
        }
    }
}
