/*
 * Brings a level to the quick repair dialog through a lost last heart or a snow contact, then
 * follows one of its two ways out. Left alone, the dialog counts down five seconds and the scene
 * loads again; a tap on the repair button spends one stored repair, stops the countdown and frees
 * the car. The scene decides what a repair gives back: scene 12 refills the hearts, while the snow
 * scenes 26 and 27 keep the count as it is.
 */
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;
using Kerbside.Engine.UI;

namespace Kerbside.Game.Tests.LevelPlay;

public class QuickRepairTests
{
    static LevelFixture Level(int scene, int? hearts, int repairs) => LevelFixture.Start(scene, s =>
    {
        if (hearts is int h) s.SetInt(Keys.PlayerHearts, h);
        s.SetInt(Keys.QuickRepair, repairs);
    });

    /// <summary>
    /// Setting the count to 1 makes a single knock enough, whatever was saved. The frame is needed
    /// because the dialog opens on the frame after the knock.
    /// </summary>
    static void LoseLastHeart(LevelFixture level)
    {
        HealthScript.Lifes = 1;
        level.Touch(HealthScript.DamageTag);
        level.Host.Frame();
    }

    /// <summary>
    /// The path is resolved on each call, since a scene reload builds a new display and an older
    /// button would be stale.
    /// </summary>
    GameObject RepairButton(LevelFixture level) => level.Widget("QuickRepair/Frame/Repair");

    [Fact]
    public void With_no_repair_left_the_dialog_counts_down_and_the_level_starts_over_after_five_seconds()
    {
        var level = Level(2, 3, 0);
        var firstDisplay = level.Game;
        LoseLastHeart(level);
        Assert.Equal("x 0", level.Game.QuickRepairLabel!.Text);

        var seen = new List<string>();
        float opened = level.Runtime.Time.Now;
        while (level.Runtime.Time.Now - opened < 4.95f)
        {
            string text = firstDisplay.DeathTimer!.Text;
            // Adds a text only when it differs from the last one, so the list holds the changes
            // and not one entry per pass.
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            // The tap is also the only thing in this loop that moves time on, so the loop would
            // not end without it.
            level.Tap(RepairButton(level)); // no stock: nothing happens
        }
        Assert.Equal(["5", "4", "3", "2", "1"], seen);
        Assert.Same(firstDisplay, level.Game);

        // Carries the time past the five seconds. A different InGame object is the proof that the
        // scene was loaded again.
        level.Host.RunSeconds(0.1f);
        Assert.NotSame(firstDisplay, level.Game);
        Assert.Equal(2, level.SceneIndex);
        Assert.Equal(3, HealthScript.Lifes);
        Assert.False(level.IsShown(level.Game.QuickRepairObject));
    }

    /// <summary>
    /// With nothing saved a repair still gives 3 hearts, whereas a level start gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(3, 3)]
    [InlineData(null, 3)]
    public void A_repair_refills_the_hearts_restarts_the_clock_and_spends_one_repair(int? saved, int refilled)
    {
        var level = Level(12, saved, 2);
        level.Host.RunSeconds(4f);
        LoseLastHeart(level);
        level.Host.RunSeconds(1.5f);

        level.Tap(RepairButton(level));
        Assert.Equal(refilled, HealthScript.Lifes);
        Assert.Equal(1, level.Store.GetInt(Keys.QuickRepair));
        Assert.False(level.IsShown(level.Game.QuickRepairObject));
        Assert.True(level.IsShown(InGame.Controls));
        Assert.True(InGame.EnableControls);
        Assert.Equal("00", level.Game.Timer!.Text);
        Assert.Equal(refilled == 5 ? "Heart1,Heart2,Heart3,Heart4,Heart5" : "Heart1,Heart2,Heart3", level.Hearts());

        // The controls flag stays up for about half a second after the repair: still set at 0.45
        // s, cleared by 0.55 s.
        level.Host.RunSeconds(0.45f);
        Assert.True(InGame.EnableControls);
        level.Host.RunSeconds(0.1f);
        Assert.False(InGame.EnableControls);

        // The countdown is over for good: the level runs on.
        level.Host.RunSeconds(5f);
        // The clock counts from the repair: 0.45 + 0.1 + 5 is about 5.55 s, shown as 06. The 4 s
        // driven before it are gone.
        Assert.Equal("00.06", level.Game.Timer!.Text);
        Assert.True(level.Game.PauseButton.TrueForAll(b => b.GetComponent<HitArea>()!.Enabled));
    }

    [Fact]
    public void In_a_snow_scene_a_repair_keeps_the_hearts_and_puts_the_car_back_on_the_road()
    {
        var level = Level(27, 5, 1);
        level.Car.Transform.Position = new Vector3(3f, LevelFixture.RideHeight, 8f);
        level.Touch(HealthScript.SnowTag);
        level.Host.Frame();

        Assert.Equal(RigidBodyConstraints.FreezeAll, level.Car.GetComponent<RigidBody>()!.Constraints);
        level.Tap(RepairButton(level));
        Assert.Equal(RigidBodyConstraints.None, level.Car.GetComponent<RigidBody>()!.Constraints);
        Assert.Equal(5, HealthScript.Lifes);
        var pose = level.Car.Transform;
        Assert.Equal(new Vector3(-50.82776f, 12.09992f, 25.02808f), pose.LocalPosition);
        var expected = Rotation.Euler(359.963f, 231.9119f, 4.423111f);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared and not its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pose.LocalRotation)) > 0.99999f);
        Assert.False(HealthScript.QuickRepairCar);
    }

    [Fact]
    public void The_dialog_holds_the_car_still_and_a_repair_lets_it_go_where_it_stood()
    {
        var level = Level(12, 3, 1);
        var body = level.Car.GetComponent<RigidBody>()!;
        // The pedal stays down throughout, so the car would drive on if the dialog did not freeze
        // it.
        CarControlScript.OnForwardClick = true;
        level.Host.RunSeconds(2f);
        LoseLastHeart(level);
        Assert.Equal(RigidBodyConstraints.FreezeAll, body.Constraints);
        var held = level.Car.Transform.Position;
        level.Host.RunSeconds(2f);
        Assert.Equal(held, level.Car.Transform.Position);

        level.Tap(RepairButton(level));
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
        level.Host.Frame();
        // One frame of driving covers little ground, so a small distance shows that the car was
        // not moved to a reset position.
        Assert.True(Vector3.Distance(held, level.Car.Transform.Position) < 0.1f);
    }

    [Fact]
    public void After_the_last_heart_in_a_snow_scene_a_repair_leaves_no_heart_and_the_dialog_opens_again()
    {
        var level = Level(26, 3, 2);
        LoseLastHeart(level);
        level.Tap(RepairButton(level));
        // The repair is spent, 2 to 1, but the count stays at zero, which brings the dialog
        // straight back.
        Assert.Equal(0, HealthScript.Lifes);
        Assert.True(level.IsShown(level.Game.QuickRepairObject));
        Assert.Equal(1, level.Store.GetInt(Keys.QuickRepair));
    }

    [Fact]
    public void Two_snow_touches_start_two_countdowns_and_one_repair_stops_both()
    {
        var level = Level(2, 3, 1);
        var display = level.Game;
        level.Touch(HealthScript.SnowTag);
        level.Host.RunSeconds(0.5f);
        level.Touch(HealthScript.SnowTag);
        level.Host.RunSeconds(1f);
        level.Tap(RepairButton(level));
        // The countdowns would end 5 s and 5.5 s after the first touch. The repair comes at about
        // 1.5 s, so 6 s more outlasts both.
        level.Host.RunSeconds(6f);
        Assert.Same(display, level.Game);
        Assert.Equal(0, level.Store.GetInt(Keys.QuickRepair));
    }

    [Fact]
    public void While_the_dialog_is_up_the_level_cannot_be_paused()
    {
        var level = Level(2, 3, 0);
        LoseLastHeart(level);
        level.Tap(level.Widget("InPlay/Buttons/PauseButton"));
        level.Drive.Press(Key.P);
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.False(level.IsShown(level.Game.Screens[0]));
    }

    [Fact]
    public void A_paused_game_holds_the_countdown()
    {
        var level = Level(2, 3, 0);
        var display = level.Game;
        LoseLastHeart(level);
        level.Host.RunSeconds(2f);
        level.Runtime.Time.TimeScale = 0f;
        // Ten seconds of frames at time scale 0 add nothing, so the text stays at 5 - 2 = 3.
        level.Host.RunSeconds(10f);
        Assert.Same(display, level.Game);
        Assert.Equal("3", display.DeathTimer!.Text);
    }
}
