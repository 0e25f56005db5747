/*
 * Runs a small fixture level and checks how knocks and snow change the heart count, the heart
 * icons, the burst and the quick repair dialog. LevelFixture.Start resets the static state, loads
 * the scene and runs its first frame, so the tests set or read HealthScript and InGame only after
 * it. Touch sends a contact that changes the count at once, while the icons, the burst and the
 * dialog for a lost last heart follow on the next Host.Frame. Snow is the exception, as its dialog
 * opens inside the contact.
 */
using Kerbside.Engine.Audio;
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;

namespace Kerbside.Game.Tests.LevelPlay;

public class HeartsTests
{
    /// <summary>
    /// A null leaves the key out of the store altogether, which is a different case from saving a
    /// zero.
    /// </summary>
    static LevelFixture WithHearts(int? hearts, int scene = 2) =>
        LevelFixture.Start(scene, s => { if (hearts is int h) s.SetInt(Keys.PlayerHearts, h); });

    [Theory]
    [InlineData(5, "Heart1,Heart2,Heart3,Heart4,Heart5")]
    [InlineData(3, "Heart1,Heart2,Heart3")]
    // Other counts keep the display as built.
    [InlineData(4, "Heart1,Heart2,Heart3,Heart4,Heart5")]
    [InlineData(null, "Heart1,Heart2,Heart3,Heart4,Heart5")]
    public void The_hearts_drawn_at_the_start_are_the_saved_count(int? saved, string shown)
    {
        var level = WithHearts(saved);
        // FreshRun sets the count to 20, so a 0 here shows that the level start overwrites it even
        // when no count is saved.
        Assert.Equal(saved ?? 0, HealthScript.Lifes);
        Assert.Equal(shown, level.Hearts());
    }

    /// <summary>
    /// The burst index is the new count, because icons count from zero: with 4 hearts left,
    /// lifes[4] is Heart5, the one just lost. At -1 the redraw matches no case and leaves the icons
    /// alone.
    /// </summary>
    [Theory]
    // hearts left, icons shown, icon that bursts (-1: none), dialog open
    [InlineData(5, "Heart1,Heart2,Heart3,Heart4,Heart5", -1, false)]
    [InlineData(4, "Heart1,Heart2,Heart3,Heart4", 4, false)]
    [InlineData(3, "Heart1,Heart2,Heart3", 3, false)]
    [InlineData(2, "Heart1,Heart2", 2, false)]
    [InlineData(1, "Heart1", 1, false)]
    [InlineData(0, "", 0, true)]
    [InlineData(-1, "Heart1,Heart2,Heart3,Heart4,Heart5", -1, false)]
    public void A_redraw_shows_the_hearts_left_and_bursts_the_lost_one(int hearts, string shown, int burstAt, bool dialog)
    {
        var level = WithHearts(5);
        HealthScript.Lifes = hearts;
        // Raising the flag by hand asks for a redraw without a knock, so counts such as 5 and -1
        // can be tried too.
        InGame.RunOnce = true;
        level.Host.Frame();

        Assert.False(InGame.RunOnce);
        Assert.Equal(shown, level.Hearts());
        Assert.Equal(dialog, level.IsShown(level.Game.QuickRepairObject));
        var burst = level.Runtime.Find("LifeParticle");
        if (burstAt < 0) Assert.Null(burst);
        else
        {
            Assert.NotNull(burst);
            // The burst sits where the lost icon was, although that icon is already hidden.
            Assert.Equal(level.Game.lifes[burstAt].Transform.Position, burst!.Transform.Position);
            Assert.Same(level.Display.Transform, burst.Transform.Parent);
        }
    }

    [Fact]
    public void A_burst_plays_out_and_removes_itself()
    {
        var level = WithHearts(5);
        level.Touch(HealthScript.DamageTag);
        level.Host.Frame();
        Assert.NotNull(level.Runtime.Find("LifeParticle"));
        level.Host.RunSeconds(1f);
        Assert.Null(level.Runtime.Find("LifeParticle"));
    }

    /// <summary>
    /// The first knock takes 5 to 4. A second after 0.3 s falls in the grace time and is ignored,
    /// while one after 0.6 s counts and leaves 3.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 4)]
    [InlineData(0.6f, 3)]
    public void Knocks_inside_the_half_second_of_grace_cost_one_heart(float apart, int left)
    {
        var level = WithHearts(5);
        level.Touch(HealthScript.DamageTag);
        level.Host.RunSeconds(apart);
        level.Touch(HealthScript.DamageTag);
        level.Host.Frame();
        Assert.Equal(left, HealthScript.Lifes);
        Assert.Equal(left == 4 ? "Heart1,Heart2,Heart3,Heart4" : "Heart1,Heart2,Heart3", level.Hearts());
    }

    [Fact]
    public void Two_knocks_from_five_take_icon_five_then_icon_four()
    {
        var level = WithHearts(5);
        level.Touch(HealthScript.DamageTag);
        level.Host.Frame();
        Assert.Equal("Heart1,Heart2,Heart3,Heart4", level.Hearts());
        level.Host.RunSeconds(0.6f);
        level.Touch(HealthScript.DamageTag);
        level.Host.Frame();
        Assert.Equal("Heart1,Heart2,Heart3", level.Hearts());
    }

    [Fact]
    public void The_last_heart_zeroes_the_clock_and_the_next_frame_opens_the_quick_repair()
    {
        var level = WithHearts(3);
        // Moves the clock off zero, or the zero checks below would pass without any reset.
        level.Host.RunSeconds(3f);
        for (int i = 0; i < 3; i++)
        {
            level.Touch(HealthScript.DamageTag);
            // There is no wait after the third knock, so the checks below see the state before the
            // next frame opens the dialog.
            if (i < 2) level.Host.RunSeconds(0.6f);
        }
        Assert.Equal(0, HealthScript.Lifes);
        Assert.Equal(0f, ScoreCounter.seconds);
        Assert.Equal(0, ScoreCounter.minutes);
        Assert.False(level.IsShown(level.Game.QuickRepairObject));

        level.Host.Frame();
        Assert.True(level.IsShown(level.Game.QuickRepairObject));
        Assert.Equal("", level.Hearts());
        Assert.False(level.IsShown(InGame.Controls));
    }

    /// <summary>
    /// The count starts at 0 and drops to -1, and the dialog opens on exactly zero, so it stays
    /// shut.
    /// </summary>
    [Fact]
    public void Without_saved_hearts_a_knock_goes_below_zero_and_opens_nothing()
    {
        var level = WithHearts(null);
        level.Touch(HealthScript.DamageTag);
        level.Host.Frame();
        Assert.Equal(-1, HealthScript.Lifes);
        Assert.False(level.IsShown(level.Game.QuickRepairObject));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_knock_plays_the_hit_sound_only_with_sound_on(int sound, bool heard)
    {
        var level = LevelFixture.Start(2, s =>
        {
            s.SetInt(Keys.PlayerHearts, 5);
            s.SetInt(Keys.SOUND, sound);
        });
        level.Touch(HealthScript.DamageTag);
        var knock = level.Car.GetComponent<AudioSource>()!;
        // The clip is the same with sound off; only the playing differs.
        Assert.Equal("hit", knock.Clip);
        Assert.Equal(heard, knock.IsPlaying);
    }

    [Fact]
    public void Snow_costs_no_heart_and_opens_the_quick_repair_even_in_the_grace_time()
    {
        var level = WithHearts(5);
        level.Touch(HealthScript.DamageTag);
        level.Host.RunSeconds(0.1f);
        level.Touch(HealthScript.SnowTag);
        // The one heart lost is from the cone knock, 5 to 4.
        Assert.Equal(4, HealthScript.Lifes);
        Assert.Equal(RigidBodyConstraints.FreezeAll, level.Car.GetComponent<RigidBody>()!.Constraints);
        Assert.True(level.IsShown(level.Game.QuickRepairObject));
        Assert.Equal("5", level.Game.DeathTimer!.Text);
        Assert.False(level.IsShown(InGame.Controls));
    }

    [Fact]
    public void Untagged_and_other_tags_cost_nothing()
    {
        var level = WithHearts(5);
        var wall = level.Runtime.CreateObject("Wall");
        wall.Tag = "Building";
        // The contacts are built by hand because Touch only reaches the cone and the snow bank.
        level.Runtime.SendContact(level.Car, new Contact(wall, default, default, default));
        level.Runtime.SendContact(level.Car, new Contact(level.Runtime.CreateObject("Kerb"), default, default, default));
        level.Host.Frame();
        Assert.Equal(5, HealthScript.Lifes);
        Assert.False(InGame.RunOnce);
    }
}
