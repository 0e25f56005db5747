using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.LevelPlay;

namespace Kerbside.Game.Tests.Levels;

public class LevelFrameAllocationTests
{
    /// <summary>A busy level (traffic, the bay's marker, rain, the autopilot at the wheel) between two ticks of the clock.</summary>
    [Theory]
    [InlineData(19)]
    [InlineData(29)]
    public void A_driven_level_allocates_nothing_between_clock_ticks(int scene)
    {
        LevelFixture.FreshRun();
        var store = new MemoryKeyValueStore();
        store.SetInt(Keys.PlayerHearts, 3);
        var host = new HeadlessHost(GameScenes.Create(LevelLibrary.FromAssets(), autopilot: true), store) { FrameDelta = 1f / 60f };
        PlatformServices.CreateTest().Register(host.Runtime);
        host.LoadScene(scene);
        host.RunSeconds(5f);
        void NextSecond()
        {
            float second = ScoreCounter.seconds;
            host.RunUntil(() => ScoreCounter.seconds != second, 2f);
            host.Frame();
        }

        Assert.Equal(0, AllocationMeter.SteadyBytes(() => host.Frames(45), NextSecond));
    }
}
