/*
 * Plays the quick-repair dialog's advert button from press to payout on both ad networks, with a
 * scripted ad board in place of real adverts. DialogOpen brings a StoreGame through the menu into
 * a level and costs the player the last heart; the tests then tap, let game time pass and finish
 * or skip the advert. Results are read from the saved repair count, the log lines and whether the
 * level's InGame is still the same object. The later tests follow the grant back into the menu,
 * where the store's adverts must not trigger it again.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Physics;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Store;

public class QuickRepairAdvertTests
{
    /// <summary>The menu has brought up the ads; level 1 runs with the quick-repair dialog open.</summary>
    static StoreGame DialogOpen(Network network, int repairs, Action<AdStandInSettings>? adverts = null)
    {
        // AtMenu has to come before the level, because it waits until the chosen ad network is
        // running. In the small build list scene 0 is the menu and 1 the level selection, so scene
        // 2 is the first level.
        var g = new StoreGame(network, new RecordingStore().With(Keys.QuickRepair, repairs), adverts).AtMenu();
        g.OpenLevel(2);
        g.Host.RunSeconds(1f);
        g.LoseLastHeart();
        return g;
    }

    [Theory]
    [InlineData(Network.Primary)]
    [InlineData(Network.Second)]
    public void A_rewarded_advert_leaves_exactly_one_repair_and_the_player_saves_the_level(Network network)
    {
        using var g = DialogOpen(network, repairs: 2);
        var level = g.Game;
        var body = g.Object("Player").GetComponent<RigidBody>()!;
        Assert.Equal(RigidBodyConstraints.FreezeAll, body.Constraints);

        g.Tap(g.AdvertButton);
        if (network == Network.Second)
        {
            // Nothing was loaded before the first ask: the advert comes with the retry 2 s later.
            Assert.Null(g.Advert);
            Assert.Equal(1, g.Count(StoreGame.NotReadyLine(network)));
            g.Host.RunSeconds(2.1f);
        }
        Assert.NotNull(g.Advert);
        Assert.Equal(AdOverlayKind.Rewarded, g.Advert.Kind);

        // The level stands still behind the advert: the countdown cannot run out while it plays.
        string countdown = level.DeathTimer!.Text;
        // Eight seconds outlast the countdown, which restarts the level in under six when time
        // runs, so a clock still ticking would replace the InGame compared below.
        g.Host.RunSeconds(8f);
        Assert.Equal(0f, g.Runtime.Time.TimeScale);
        Assert.Same(level, g.Game);
        Assert.Equal(countdown, level.DeathTimer.Text);
        Assert.Equal(2, g.Store.GetInt(Keys.QuickRepair));

        g.WatchAdvert(AdOverlayKind.Rewarded);
        Assert.Equal(1f, g.Runtime.Time.TimeScale);
        // The reward sets the count to one instead of adding to it: 2 held becomes 1, not 3.
        Assert.Equal(1, g.Store.GetInt(Keys.QuickRepair));
        Assert.Equal(network == Network.Primary ? 1 : 0, g.Count("Ad closed, rewarding user..."));
        Assert.True(InGame.Controls!.ActiveInHierarchy);
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
        Assert.True(g.DialogShown); // the player still spends the repair

        g.Tap(g.RepairButton);
        Assert.False(g.DialogShown);
        Assert.Equal(0, g.Store.GetInt(Keys.QuickRepair));
        Assert.Equal(3, HealthScript.Lifes);
        // Longer than the countdown again, now with time running: the same InGame afterwards shows
        // that the repair stopped it.
        g.Host.RunSeconds(6f);
        Assert.Same(level, g.Game);
        // A single write of 1 shows that the grant ran once, which the final count of 0 could not
        // tell.
        Assert.Single(g.Store.Writes, w => w == Keys.QuickRepair + "=1");
    }

    [Fact]
    public void A_run_started_in_a_level_has_its_adverts_and_keeps_the_one_ads_object_into_the_menu()
    {
        // AtMenu is left out on purpose: the level is the first scene opened, so the ads object
        // has to come up without the menu.
        using var g = new StoreGame(Network.Primary, new RecordingStore().With(Keys.QuickRepair, 0), scenes: GameScenes.Create());
        g.OpenLevel(2);
        Assert.True(g.Host.RunUntil(() => g.Logged.Messages.Contains("Creating banner view"), 10f), "the primary network never ran");
        var kept = g.Object(MenuScenes.KeptObjectName);
        var primary = kept.GetComponent<Final_ads>();
        Assert.NotNull(primary);
        Assert.Same(primary, Final_ads.instance);
        Assert.True(primary.AdmobadsUnable);

        g.LoseLastHeart();
        g.Tap(g.AdvertButton);
        g.WatchAdvert(AdOverlayKind.Rewarded);
        Assert.Equal(1, g.Store.GetInt(Keys.QuickRepair));

        // Into the menu and a level again: still the one object, set up once.
        g.Driver.Load(0).Frames(2);
        g.Driver.Load(3).Frames(2);
        // Comparing the whole list catches both a duplicate brought by the menu and a replacement
        // of the first object.
        Assert.Equal([kept], g.Runtime.Objects.Where(o => !o.IsDestroyed && o.Name == MenuScenes.KeptObjectName));
        Assert.Same(primary, Final_ads.instance);
        Assert.Equal(1, g.Count("Creating banner view"));
    }

    [Theory]
    [InlineData(Network.Primary)]
    [InlineData(Network.Second)]
    public void With_no_advert_ready_it_asks_every_two_seconds_until_the_countdown_starts_the_level_over(Network network)
    {
        using var g = DialogOpen(network, repairs: 0, s => s.FillRate = 0);
        var level = g.Game;
        string line = StoreGame.NotReadyLine(network);
        float pressed = g.Runtime.Time.Now;
        var warnedAt = new List<float>();
        g.Tap(g.AdvertButton);
        // A restart builds a new InGame, so the loop ends once the display no longer returns the
        // old one. The six-second limit turns a countdown that never ends into a failure instead
        // of a hang.
        while (g.Game == level)
        {
            if (g.Count(line) > warnedAt.Count) warnedAt.Add(g.Runtime.Time.Now - pressed);
            g.Host.Frame();
            Assert.True(g.Runtime.Time.Now - pressed < 6f, "the level did not start over");
        }
        Assert.Equal(3, warnedAt.Count);
        // Tries are due at 0, 2 and 4 s after the press; the third must fall between 3.95 and 4.1
        // s. The slack covers the tap and whole frames of 1/60 s.
        for (int i = 0; i < 3; i++) Assert.InRange(warnedAt[i], 2f * i - 0.05f, 2f * i + 0.1f);
        Assert.Equal(LogLevel.Warning, g.Logged.Lines.First(l => l.Message == line).Level);
        if (network == Network.Primary) Assert.True(g.Count("Loading rewarded ad.") >= 4); // the start's load and one per try
        Assert.Null(g.Advert);
        Assert.Equal(0, g.Store.GetInt(Keys.QuickRepair));

        // The scene was left: no more tries.
        g.Host.RunSeconds(5f);
        // Five seconds leave room for at least two more tries, so a retry that outlived its scene
        // would raise the count.
        Assert.Equal(3, g.Count(line));
    }

    [Fact]
    public void A_second_press_does_not_start_a_second_round_of_tries()
    {
        using var g = DialogOpen(Network.Second, repairs: 0, s => s.FillRate = 0);
        g.Tap(g.AdvertButton);
        g.Host.RunSeconds(1f);
        g.Tap(g.AdvertButton);
        // Stops at about 4.9 s, just short of the next retry at 5 s. Had the first press kept its
        // own chain, tries at 2 and 4 s would make the count five.
        g.Host.RunSeconds(3.9f);
        // Presses at 0 s and 1 s, then one retry chain: 3 s.
        Assert.Equal(3, g.Count(AdReward.SecondNetworkNotReady));
    }

    [Fact]
    public void After_the_repair_the_dialogs_grant_does_not_come_again_with_the_stores_adverts()
    {
        using var g = DialogOpen(Network.Second, repairs: 0);
        g.Tap(g.AdvertButton);
        g.Host.RunSeconds(2.1f);
        g.WatchAdvert(AdOverlayKind.Rewarded);
        g.Tap(g.RepairButton);
        Assert.Equal(0, g.Store.GetInt(Keys.QuickRepair));

        // Back in the menu the store earns three quick repairs, then five hearts.
        g.Host.LoadScene(0);
        g.Host.Frame();
        g.OpenStore();
        g.Tap(g.Item(Scenes.StorePanel.QuickRepairName));
        g.WatchAdvert(AdOverlayKind.Rewarded);
        Assert.Equal(3, g.Store.GetInt(Keys.QuickRepair));
        g.Tap(g.Item(Scenes.StorePanel.HeartsName));
        g.WatchAdvert(AdOverlayKind.Rewarded);
        Assert.Equal(5, g.Store.GetInt(Keys.PlayerHearts));
        // A dialog grant still waiting would have answered the hearts advert and set the three
        // repairs back to one.
        Assert.Equal(3, g.Store.GetInt(Keys.QuickRepair));
        Assert.False(HealthScript.QuickRepairCar);
    }

    [Fact]
    public void An_advert_that_failed_to_show_pays_nothing_once_the_level_is_gone()
    {
        using var g = DialogOpen(Network.Second, repairs: 0);
        g.Tap(g.AdvertButton);
        g.Host.RunSeconds(2.1f);
        // Skipping pays nothing either, which the zero repairs at the end also cover. Settle then
        // gives the replacement time to load, so the next tap reaches the failing show and not the
        // not-ready path.
        g.Advert!.Skip(); // the first advert is let go: the next one is loaded again
        g.Settle();
        g.Ads.Settings.FailShows = true;
        g.Tap(g.AdvertButton); // the network cannot show it: no advert, no closing
        g.Settle();
        Assert.Null(g.Advert);
        // Shows must work again before the store is used, since the hearts advert is the one that
        // could wrongly pay out the dialog's unfinished grant.
        g.Ads.Settings.FailShows = false;
        g.Host.LoadScene(0);
        g.Host.Frame();

        g.OpenStore();
        g.Tap(g.Item(Scenes.StorePanel.HeartsName));
        g.WatchAdvert(AdOverlayKind.Rewarded);
        Assert.Equal(5, g.Store.GetInt(Keys.PlayerHearts));
        Assert.Equal(0, g.Store.GetInt(Keys.QuickRepair));
        Assert.False(HealthScript.QuickRepairCar);
    }
}
