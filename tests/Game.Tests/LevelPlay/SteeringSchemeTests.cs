/*
 * Starts scene 2 with a given stored controls value and checks whether the HUD's steering wheel is
 * active as soon as the fixture returns.
 */
namespace Kerbside.Game.Tests.LevelPlay;

public class SteeringSchemeTests
{
    [Theory]
    // stored "Controls" (absent = -1), wheel shown
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Tilt_steering_hides_the_on_screen_wheel_of_the_display_before_the_first_frame(int controls, bool wheelShown)
    {
        var level = LevelFixture.Start(2, store =>
        {
            // The -1 row writes nothing, so the key stays absent.
            if (controls >= 0) store.SetInt(Keys.Controls, controls);
        });
        var wheel = level.Runtime.Scenes.Find(HudScene.Name)!.Find("Steering");
        Assert.NotNull(wheel);
        Assert.Equal(wheelShown, wheel!.ActiveInHierarchy);
    }
}
