using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests.Menus;

public class MenuFrameAllocationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_steady_menu_frame_allocates_nothing(int scene)
    {
        using var f = new MenuFixture(new RecordingStore().With(Keys.SOUND, 1).With("Level3", 1)).Open(scene);
        // On the level selection the pointer rests on an open level, so its hover look is checked every frame.
        if (scene == 1) f.Host.Input.ReportMousePosition(MenuFixture.CanvasCentre(f.The<LevelSelection>().LevelButtons[2]));
        // Long enough a warm-up for the first-use caches and the JIT's second tier to settle.
        f.Driver.Frames(240);
        if (scene == 1) Assert.NotNull(f.The<LevelButtonHover>().Lit);
        Assert.Equal(0, AllocationMeter.SteadyBytes(() => f.Driver.Frames(120)));
    }
}
