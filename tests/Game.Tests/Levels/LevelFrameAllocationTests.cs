using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

public class LevelFrameAllocationTests
{
    /// <summary>A busy level (traffic, the bay's marker, rain, the autopilot at the wheel) over several ticks of its clock.</summary>
    [Theory]
    [InlineData(19)]
    [InlineData(29)]
    public void A_driven_level_allocates_nothing_while_its_clock_ticks(int scene)
    {
        LevelFixture.FreshRun();
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.PlayerHearts, 3);
        var host = new HeadlessHost(GameScenes.Create(LevelLibrary.FromAssets(), autopilot: true), store) { FrameDelta = 1f / 60f };
        PlatformServices.CreateTest().Register(host.Runtime);
        host.LoadScene(scene);
        host.RunSeconds(5f);
        var clock = host.Runtime.FindComponent<InGame>()!.Timer!;
        string shown = clock.Text;

        long allocated = AllocationMeter.SteadyBytes(() => host.Frames(150));

        // Two and a half seconds (more when a pass was run again): the label has moved on at least twice.
        Assert.NotEqual(shown, clock.Text);
        Assert.True(ScoreCounter.seconds >= 7f, $"the clock reads {clock.Text}");
        Assert.Equal(0, allocated);
    }
}
