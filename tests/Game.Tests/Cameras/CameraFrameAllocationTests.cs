/*
 * Measures the memory allocated by a level's frames while the car drives, once in the orbit view
 * (0) and once in a chase view (1).
 */
using Kerbside.Engine.Hosting;

namespace Kerbside.Game.Tests.Cameras;

public class CameraFrameAllocationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Steady_frames_of_a_driving_level_allocate_nothing_in_either_camera(int view)
    {
        var level = CameraLevel.Start(2, view);
        CarControlScript.OnForwardClick = true;
        level.Host.RunSeconds(1f);
        // Between ticks of the clock, whose label is new text once a second.
        void NextSecond()
        {
            float second = ScoreCounter.seconds;
            level.Drive.RunUntil(() => ScoreCounter.seconds != second, 2f, "the next clock second");
            level.Host.Frame();
        }

        // 45 frames at 1/60 s last 0.75 s, so a measurement begun just after a clock tick ends
        // before the next one.
        long allocated = AllocationMeter.SteadyBytes(() => level.Host.Frames(45), NextSecond);
        CarControlScript.OnForwardClick = false;
        Assert.Equal(0, allocated);
    }
}
