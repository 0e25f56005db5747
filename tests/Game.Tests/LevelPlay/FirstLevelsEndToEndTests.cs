using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Input;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests.LevelPlay;

using Steering = Kerbside.Game.Steering;

/// <summary>
/// The first three levels played with the real car through the display: the forward pedal is
/// touched, the arrow keys turn the on-screen wheel, and the car parks in the bay.
/// </summary>
public class FirstLevelsEndToEndTests
{
    static readonly Vector3 SnowRestart = new(-50.97683f, 3.926512f, -4.122455f);

    static FixtureLevel Layout(int scene) => scene switch
    {
        // Rain: the bay is off to the right, a cone on the left of the road.
        11 => new FixtureLevel(new Vector3(0f, LevelFixture.RideHeight, 0f), 0f, new Vector3(12f, 0f, 32f)) { Obstacles = [new(-6f, 0f, 12f)] },
        // Snow: the road east runs into a snow bank; the restart pose looks north up the road to the bay.
        25 => new FixtureLevel(new Vector3(-90f, SnowRestart.Y, -30f), 90f, new Vector3(SnowRestart.X, SnowGround, SnowRestart.Z + 26f))
        {
            Obstacles = [new(-60f, SnowGround, 12f)],
            SnowBanks = [new(-75f, SnowGround, -30f)],
        },
        _ => FixtureLevel.Straight,
    };

    /// <summary>The snowy road lies under the restart pose's wheels.</summary>
    const float SnowGround = 3.926512f - LevelFixture.RideHeight;

    static LevelFixture Start(int scene, int repairs = 0) => LevelFixture.Start(scene, s =>
    {
        s.SetInt(Keys.PlayerHearts, 3);
        s.SetInt(Keys.QuickRepair, repairs);
        s.SetInt(Keys.SOUND, 1);
        s.SetInt(Keys.Controls, 1);
    }, Layout);

    /// <summary>
    /// Holds the forward pedal and steers at the bay with the arrow keys, which turn the on-screen
    /// wheel, until the level is finished.
    /// </summary>
    /// <returns>The furthest right the wheel steered.</returns>
    static float DriveToBay(LevelFixture level, float maxSeconds)
    {
        float furthestRight = 0f;
        var car = level.Car.Transform;
        var bay = level.Find("Bay").Transform.Position;
        level.Press(level.Game.Accelarator!.GameObject);
        level.Drive.RunUntil(() =>
        {
            var local = car.InverseTransformDirection(bay - car.Position);
            float heading = MathF.Atan2(local.X, local.Z) * Rotation.Rad2Deg;
            // Turn the wheel toward a steer angle that points the car at the bay, as a player would.
            float wanted = Math.Clamp(heading * 0.5f, -25f, 25f);
            level.Drive.Input.ReportKey(Key.Right, Steering.angle < wanted - 2f);
            level.Drive.Input.ReportKey(Key.Left, Steering.angle > wanted + 2f);
            furthestRight = MathF.Max(furthestRight, Steering.angle);
            return level.IsShown(level.Game.Screens[3]);
        }, maxSeconds, "the result panel");
        level.Drive.KeyUp(Key.Right).KeyUp(Key.Left);
        level.Release();
        return furthestRight;
    }

    static void AssertResult(LevelFixture level, int scene)
    {
        string time = LoadNextLevel.recentScore!;
        int stars = StarThresholds.Rate(scene, float.Parse(time, CultureInfo.InvariantCulture));
        var result = level.Game.Levelcomplete!;
        Assert.Equal(time, result.Timer!.Text);
        Assert.Equal(0f, level.Runtime.Time.TimeScale);
        Assert.False(level.IsShown(level.Game.Screens[2]));
        Assert.False(level.IsShown(InGame.Controls));
        int pictureShown = stars == 0 ? 3 : stars - 1;
        for (int i = 0; i < 4; i++) Assert.Equal(i == pictureShown, level.IsShown(result.StarSprite[i].GameObject));
        Assert.Equal(stars, level.Store.GetInt(Keys.StarLevel(scene - 1)));
        Assert.Equal(1, level.Store.GetInt(Keys.LevelOpen(scene)));
        Assert.Equal(float.Parse(time, CultureInfo.InvariantCulture), level.Store.GetFloat(Keys.BestTime(scene)));
        Assert.True(level.Find("Bay").GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(level.Car.GetComponent<AudioSource>()!.IsPlaying);
        Assert.False(level.Car.GetComponent<HealthScript>()!.Enabled);
    }

    [Fact]
    public void Level_1_is_a_short_straight_drive_worth_three_stars()
    {
        var level = Start(2);
        DriveToBay(level, 10f);
        AssertResult(level, 2);
        Assert.Equal("00.05", LoadNextLevel.recentScore);
        Assert.Equal(3, level.Store.GetInt("StarLevel1"));
        Assert.Equal(0.05f, level.Store.GetFloat("Level 2"));

        // On to level 2, with time running again.
        level.Tap(level.Widget("ResultPanel/Frame/Next"));
        Assert.Equal(3, level.SceneIndex);
        Assert.Equal(1f, level.Runtime.Time.TimeScale);
        Assert.Equal("00", level.Game.Timer!.Text);
    }

    [Fact]
    public void Level_10_starts_in_the_rain_and_parks_round_a_bend()
    {
        var level = Start(11);
        Assert.True(level.Find("Weather").ActiveSelf);
        float steered = DriveToBay(level, 15f);
        AssertResult(level, 11);
        Assert.Equal(3, HealthScript.Lifes);
        Assert.Equal(3, level.Store.GetInt("StarLevel10"));
        Assert.True(steered > 5f, "the wheel steered the car right");
        Assert.True(level.Car.Transform.Forward.X > 0.1f);
    }

    [Fact]
    public void Level_24_in_the_snow_is_saved_by_a_quick_repair_at_the_restart_pose()
    {
        var level = Start(25, repairs: 1);
        Assert.True(level.Find("Weather").ActiveSelf);

        // Straight into the snow bank: the dialog opens.
        level.Press(level.Game.Accelarator!.GameObject);
        level.Drive.RunUntil(() => level.IsShown(level.Game.QuickRepairObject), 10f, "the quick-repair dialog");
        level.Release();
        var body = level.Car.GetComponent<RigidBody>()!;
        Assert.Equal(RigidBodyConstraints.FreezeAll, body.Constraints);
        Assert.Equal(3, HealthScript.Lifes);
        Assert.Equal("x 1", level.Game.QuickRepairLabel!.Text);

        level.Host.RunSeconds(2f);
        level.Tap(level.Widget("QuickRepair/Frame/Repair"));
        Assert.Equal(SnowRestart, level.Car.Transform.LocalPosition);
        Assert.Equal(0, level.Store.GetInt(Keys.QuickRepair));
        Assert.Equal(3, HealthScript.Lifes);

        DriveToBay(level, 15f);
        AssertResult(level, 25);
        Assert.Equal(3, level.Store.GetInt("StarLevel24"));
    }
}
