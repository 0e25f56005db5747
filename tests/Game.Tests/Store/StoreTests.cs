/*
 * Plays the store panel through StoreGame, which brings together the menu, the saved settings and
 * the advert networks, and checks what gets saved and which items carry a mark. A test seeds a
 * RecordingStore or starts fresh, calls AtMenu and then OpenStore, presses buttons, watches
 * adverts, and reads back the values, the marks, the log and the ordered list of writes. Whatever
 * the store looks at on opening, such as the saved date or the clock, has to be set before
 * OpenStore. The order and number of writes are compared as well as the final values, so a
 * repeated save can fail a test.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.UI;
using Kerbside.Game.Scenes;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Store;

public class StoreTests
{
    /// <summary>
    /// StoreWrites compares the whole text before '=' with this list, so Player and Player_hearts
    /// stay apart. A newly saved store key has to be added here, or StoreWrites leaves its writes
    /// out.
    /// </summary>
    static readonly string[] StoreKeys =
    [
        Keys.PlayerHearts, Keys.QuickRepair, Keys.Weather, Keys.Player, Keys.LastAdWatchDate,
        Keys.Control(1), Keys.Control(2), Keys.Control(3), Keys.Control(4), Keys.Control(5),
    ];

    /// <summary>What the store wrote, in order (the menu's settings and the ad keys left out).</summary>
    static List<string> StoreWrites(StoreGame g) =>
        g.Store.Writes.FindAll(w => Array.IndexOf(StoreKeys, w[..w.IndexOf('=')]) >= 0);

    /// <summary>A player who visited the store today: three hearts, one quick repair left, no weather, skin 0.</summary>
    static RecordingStore VisitedToday(int hearts = 3, int repairs = 1, int weather = 0)
    {
        var store = new RecordingStore().With(Keys.PlayerHearts, hearts).With(Keys.QuickRepair, repairs).With(Keys.Weather, weather)
            .With(Keys.Player, 0);
        // The five first-choice flags are saved as 0, so no key is absent and reaching the menu
        // has no defaults to write.
        for (int k = 1; k <= 5; k++) store.With(Keys.Control(k), 0);
        // With today's date in place, opening the store does not run the daily reset, and the
        // values passed in survive.
        store.SetString(Keys.LastAdWatchDate, StoreGame.Today);
        // Seeding must not count as something the store wrote, so the list of writes starts empty.
        store.Writes.Clear();
        return store;
    }

    /// <summary>
    /// Presses a store button until its advert is on the screen. A network with nothing loaded
    /// (the second network before it is first asked) only warns and asks for one; the next press
    /// shows it.
    /// </summary>
    static void PressForAdvert(StoreGame g, Network network, string button)
    {
        // Counted before the press, because earlier presses in the same test may already have
        // logged this warning.
        int warned = g.Count(StoreGame.NotReadyLine(network));
        g.Tap(g.Item(button));
        if (g.Advert == null)
        {
            // A press that shows nothing must give exactly one new warning. Settle then lets the
            // requested advert arrive before the second press.
            Assert.Equal(warned + 1, g.Count(StoreGame.NotReadyLine(network)));
            g.Settle();
            g.Tap(g.Item(button));
        }
        // The log goes into the failure text, since it tells why no advert came.
        Assert.True(g.Advert != null, "no advert on the screen:\n" + string.Join("\n", g.Logged.Messages));
    }

    [Fact]
    public void First_opening_on_a_fresh_install_writes_the_defaults_then_the_daily_reset()
    {
        using var g = new StoreGame(Network.Primary).AtMenu();
        // Nine defaults in the order they are saved. The menu alone writes them, while the store
        // panel is still hidden.
        string[] defaults = ["Player_hearts=3", "QuickRepair=3", "Weather=0", "Player=0",
            "control1=0", "control2=0", "control3=0", "control4=0", "control5=0"];
        Assert.Equal(defaults, StoreWrites(g));
        Assert.False(g.StorePanel.ActiveSelf);

        g.OpenStore();
        // A fresh install has no date of today, so the first opening resets at once: quick repairs
        // go from the default 3 to 0, and the date is written last.
        Assert.Equal([.. defaults, "Player_hearts=3", "Weather=0", "QuickRepair=0", "LastAdWatchDate=" + StoreGame.Today], StoreWrites(g));
        Assert.Equal("", g.Marks());

        // Shown again the same day: nothing more is written and the reset does not run again.
        g.CloseStore();
        g.OpenStore();
        // Nine defaults and four reset writes make 13; a second reset would make 17.
        Assert.Equal(13, StoreWrites(g).Count);
    }

    /// <summary>
    /// Only an exact match with today's text keeps the items. A later date, or today in another
    /// format, counts as a different day.
    /// </summary>
    [Theory]
    [InlineData(StoreGame.Today, false)]
    [InlineData("2026-12-22", true)] // yesterday
    [InlineData("2026-12-24", true)] // the device's date was set back a day
    [InlineData("23/12/2026", true)] // today, but not in the store's own format
    public void The_daily_items_run_out_whenever_the_stored_date_is_not_today(string stored, bool reset)
    {
        // The values differ from what a reset leaves (3 hearts, no weather, no repairs), so either
        // outcome shows. Skin 3 is in use to check that a reset spares it.
        var saved = VisitedToday(hearts: 5, repairs: 3, weather: 1).With(Keys.Player, 3).With(Keys.Control(3), 1);
        saved.SetString(Keys.LastAdWatchDate, stored);
        saved.Writes.Clear();
        using var g = new StoreGame(Network.Primary, saved).AtMenu();
        // Reaching the menu writes nothing even with an old date; the reset belongs to the opening
        // of the store.
        Assert.Empty(StoreWrites(g));

        g.OpenStore();
        if (!reset)
        {
            Assert.Empty(StoreWrites(g));
            // Marks lists the skin first and then hearts, repair and weather, whatever order they
            // were earned in.
            Assert.Equal("skin3,hearts,repair,weather", g.Marks());
            return;
        }
        Assert.Equal(["Player_hearts=3", "Weather=0", "QuickRepair=0", "LastAdWatchDate=" + StoreGame.Today], StoreWrites(g));
        Assert.Equal("skin3", g.Marks());
        Assert.Equal(3, g.Store.GetInt(Keys.Player));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_daily_items_run_out_on_the_players_local_date_not_the_universal_one(bool systemClock)
    {
        // The zone has to be in force before any local time is worked out. Being declared before
        // the game, it is also disposed after it.
        using var zone = new FarTimeZone();
        // One row reads the real system clock, the other uses a chosen moment, so the result does
        // not hang on when the test runs.
        var local = systemClock ? DateTime.Now : zone.AcrossTheDateLine(new DateTime(2031, 3, 10));
        // The invariant culture keeps the digits and calendar the same on any machine, as the text
        // must equal what the store saves.
        string localDate = local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        string universalDate = local.ToUniversalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // If the two dates were equal, the checks below would pass with either way of telling the
        // day.
        Assert.NotEqual(localDate, universalDate);

        // The last reset was on the universal date of this moment: locally that is another day.
        var store = VisitedToday(hearts: 5, repairs: 3, weather: 1);
        store.SetString(Keys.LastAdWatchDate, universalDate);
        using var g = new StoreGame(Network.Primary, store);
        // The clock is put in place before AtMenu, so that the menu and the store both start with
        // it.
        if (systemClock) g.Runtime.SetService<IClock>(new SystemClock());
        else g.Platform.Clock.Now = local;
        g.AtMenu();
        g.OpenStore();

        Assert.Equal(localDate, g.Store.GetString(Keys.LastAdWatchDate));
        // A store that compared universal dates would see no new day and leave 5, 1 and 3 here.
        Assert.Equal((3, 0, 0), (g.Store.GetInt(Keys.PlayerHearts), g.Store.GetInt(Keys.Weather), g.Store.GetInt(Keys.QuickRepair)));
    }

    [Theory]
    [InlineData(Network.Primary, StorePanel.HeartsName, Keys.PlayerHearts, 5, "hearts")]
    [InlineData(Network.Primary, StorePanel.WeatherName, Keys.Weather, 1, "weather")]
    [InlineData(Network.Primary, StorePanel.QuickRepairName, Keys.QuickRepair, 3, "repair")]
    [InlineData(Network.Second, StorePanel.HeartsName, Keys.PlayerHearts, 5, "hearts")]
    [InlineData(Network.Second, StorePanel.WeatherName, Keys.Weather, 1, "weather")]
    [InlineData(Network.Second, StorePanel.QuickRepairName, Keys.QuickRepair, 3, "repair")]
    public void A_rewarded_advert_grants_its_item_when_it_closes(Network network, string button, string key, int granted, string mark)
    {
        using var g = new StoreGame(network, VisitedToday(repairs: 1)).AtMenu();
        g.OpenStore();
        // Kept to show that nothing is paid while the advert is still on the screen; the value may
        // change only after it closes.
        int before = g.Store.GetInt(key);
        PressForAdvert(g, network, button);
        Assert.Equal(AdOverlayKind.Rewarded, g.Advert!.Kind);
        g.Settle();
        Assert.Equal(before, g.Store.GetInt(key));

        g.WatchAdvert(AdOverlayKind.Rewarded);
        // The grant sets the value: one quick repair left becomes three, not four.
        Assert.Equal(granted, g.Store.GetInt(key));
        // The hearts and weather rows start with one quick repair left and still expect no repair
        // mark, so one left is not enough for it.
        Assert.Equal(mark, g.Marks());
        // The log line is expected once for hearts on the primary network and not at all in the
        // other five rows.
        bool logged = network == Network.Primary && key == Keys.PlayerHearts;
        Assert.Equal(logged ? 1 : 0, g.Count("Ad closed, rewarding user..."));

        // Earned again the same day: the same value once more.
        PressForAdvert(g, network, button);
        // This advert is skipped instead of watched to its end, and the item is granted all the
        // same.
        g.Advert!.Skip();
        g.Settle();
        // Two equal writes prove that the second grant happened, which the unchanged value alone
        // could not show.
        Assert.Equal(2, g.Store.Writes.FindAll(w => w == key + "=" + granted).Count);
    }

    [Theory]
    [InlineData(Network.Primary, false)]
    [InlineData(Network.Primary, true)]
    [InlineData(Network.Second, false)]
    public void The_first_press_after_a_rewarded_advert_shows_the_next_one(Network network, bool closedEarly)
    {
        using var g = new StoreGame(network, VisitedToday()).AtMenu();
        g.OpenStore();
        PressForAdvert(g, network, StorePanel.HeartsName);
        // Both ways of ending the advert must pay the hearts and leave the next advert ready.
        if (closedEarly) Assert.True(g.Advert!.Skip());
        else Assert.True(g.Advert!.Complete());
        g.Settle();
        Assert.Null(g.Advert);
        Assert.Equal(5, g.Store.GetInt(Keys.PlayerHearts));

        int warned = g.Count(StoreGame.NotReadyLine(network));
        // A plain Tap is used because PressForAdvert presses a second time when nothing shows,
        // which would hide the failure this test looks for.
        g.Tap(g.Item(StorePanel.WeatherName));
        Assert.True(g.Advert != null, "the press after an advert showed nothing:\n" + string.Join("\n", g.Logged.Messages));
        Assert.Equal(warned, g.Count(StoreGame.NotReadyLine(network)));
        g.WatchAdvert(AdOverlayKind.Rewarded);
        Assert.Equal(1, g.Store.GetInt(Keys.Weather));
        // Hearts still at 5 and weather at 1 show that the two grants did not disturb each other.
        Assert.Equal(5, g.Store.GetInt(Keys.PlayerHearts));
    }

    [Theory]
    [InlineData(Network.Primary)]
    [InlineData(Network.Second)]
    public void With_no_advert_to_be_had_a_button_warns_and_asks_for_one_and_nothing_changes(Network network)
    {
        // A fill rate of 0 means that no request is answered with an advert, so the presses below
        // can show none.
        using var g = new StoreGame(network, VisitedToday(), s => s.FillRate = 0).AtMenu();
        g.OpenStore();
        g.Store.Writes.Clear();
        // Loads already asked for before the presses are counted first, so that the checks see
        // only what the two buttons add.
        int rewardedLoads = g.Count("Loading rewarded ad."), interstitialLoads = g.Count("Loading interstitial ad.");

        g.Tap(g.Item(StorePanel.HeartsName));
        g.Tap(g.Item(StorePanel.SkinName(3)));
        g.Settle();

        Assert.Null(g.Advert);
        // One warning comes from the rewarded button and one from the interstitial button; both
        // log the same line.
        Assert.Equal(2, g.Count(StoreGame.NotReadyLine(network)));
        Assert.Contains((LogLevel.Warning, StoreGame.NotReadyLine(network)), g.Logged.Lines);
        if (network == Network.Primary)
        {
            Assert.Equal(rewardedLoads + 1, g.Count("Loading rewarded ad."));
            Assert.Equal(interstitialLoads + 1, g.Count("Loading interstitial ad."));
        }
        else
        {
            // The second network is checked by its load errors, one for each kind of advert, in
            // place of the "Loading" lines.
            Assert.Contains(g.Logged.Messages, m => m.StartsWith("Error loading Ad Unit: Android_Rewarded", StringComparison.Ordinal));
            Assert.Contains(g.Logged.Messages, m => m.StartsWith("Error loading Ad Unit: Android_Interstitial", StringComparison.Ordinal));
        }
        Assert.Empty(g.Store.Writes);
        Assert.Equal("", g.Marks());
    }

    [Theory]
    [InlineData(Network.Primary)]
    [InlineData(Network.Second)]
    public void A_skin_is_chosen_after_an_interstitial_the_first_time_and_every_time_after(Network network)
    {
        using var g = new StoreGame(network, VisitedToday(hearts: 5)).AtMenu();
        g.OpenStore();
        Assert.Equal("hearts", g.Marks());

        PressForAdvert(g, network, StorePanel.SkinName(3));
        // The skin must not change while the advert is still showing.
        Assert.Equal(0, g.Store.GetInt(Keys.Player));
        // Set by hand so that the check below can see the first choice of a skin clear it.
        g.Shop.isAdCompleted = true;
        g.WatchAdvert(AdOverlayKind.Interstitial);
        Assert.Equal(3, g.Store.GetInt(Keys.Player));
        Assert.Equal(1, g.Store.GetInt(Keys.Control(3)));
        Assert.False(g.Shop.isAdCompleted);
        Assert.Equal("skin3,hearts", g.Marks()); // the daily item keeps its mark

        // Skin 3 again: another advert, and its first-choice flag is not written again.
        g.Shop.isAdCompleted = true;
        PressForAdvert(g, network, StorePanel.SkinName(3));
        g.WatchAdvert(AdOverlayKind.Interstitial);
        // The filter "Player=" does not let Player_hearts through. The repeated choice adds
        // Player=3 alone, without a second control3=1.
        Assert.Equal(["Player=3", "control3=1", "Player=3"], g.Store.Writes.FindAll(w => w.StartsWith("Player=") || w.StartsWith("control")));
        // Choosing a skin that was chosen before leaves the flag as it was, unlike the first
        // choice.
        Assert.True(g.Shop.isAdCompleted);

        PressForAdvert(g, network, StorePanel.SkinName(1));
        g.WatchAdvert(AdOverlayKind.Interstitial);
        Assert.Equal("skin1,hearts", g.Marks());

        // Shown again, the panel marks only the skin in use among those ever chosen.
        g.CloseStore();
        g.OpenStore();
        Assert.Equal("skin1,hearts", g.Marks());
        Assert.Equal(1, g.Store.GetInt(Keys.Player));
    }

    [Fact]
    public void A_second_network_advert_pays_out_only_the_press_that_showed_it()
    {
        using var g = new StoreGame(Network.Second, VisitedToday()).AtMenu();
        g.OpenStore();
        PressForAdvert(g, Network.Second, StorePanel.HeartsName);
        g.WatchAdvert(AdOverlayKind.Rewarded);
        // Any later advert of the network, also one the store did not ask for, pays nothing more.
        AdsManager.instance!.ShowRewardedAd();
        // The hearts press was already paid, so this advert must add no write; the list checked
        // below has hearts only once.
        g.WatchAdvert(AdOverlayKind.Rewarded);
        PressForAdvert(g, Network.Second, StorePanel.SkinName(2));
        g.WatchAdvert(AdOverlayKind.Interstitial);
        Assert.Equal(["Player_hearts=5", "Player=2", "control2=1"], StoreWrites(g));

        // An advert that fails to show never closes: its item must not come with the next advert.
        g.Ads.Settings.FailShows = true;
        // The press leaves a quick repair waiting for an advert that cannot show. If that grant
        // stayed pending, the weather advert would pay it too.
        g.Tap(g.Item(StorePanel.QuickRepairName));
        g.Settle();
        Assert.Null(g.Advert);
        g.Ads.Settings.FailShows = false;
        PressForAdvert(g, Network.Second, StorePanel.WeatherName);
        g.WatchAdvert(AdOverlayKind.Rewarded);
        Assert.Equal(["Player_hearts=5", "Player=2", "control2=1", "Weather=1"], StoreWrites(g));
        // Still the one repair from the seeded store, so the failed advert paid nothing.
        Assert.Equal(1, g.Store.GetInt(Keys.QuickRepair));
    }

    [Fact]
    public void Every_item_sits_on_the_panel_apart_from_the_others_with_its_mark_on_it()
    {
        using var g = new StoreGame(Network.Primary).AtMenu();
        g.OpenStore();
        var background = g.StorePanel.Transform.Find("Background")!.GameObject.GetComponent<UiWidget>()!;
        string[] names = [StorePanel.HeartsName, StorePanel.WeatherName, StorePanel.QuickRepairName,
            StorePanel.SkinName(1), StorePanel.SkinName(2), StorePanel.SkinName(3), StorePanel.SkinName(4), StorePanel.SkinName(5), "Close"];
        var boxes = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var name in names)
        {
            var widget = g.Item(name).GetComponent<UiWidget>()!;
            // Size is the full width and height, so half of it on either side of the centre gives
            // the corners.
            var half = widget.Size * 0.5f;
            var box = (widget.ScreenCenter - half, widget.ScreenCenter + half);
            // The close button sits over the panel's corner on purpose.
            if (name != "Close")
                Assert.True(background.ContainsScreenPoint(box.Item1) && background.ContainsScreenPoint(box.Item2), name + " leaves the panel");
            // Each box is tested against those before it, which covers every pair once. The strict
            // comparisons let two buttons touch edge to edge.
            foreach (var other in boxes)
                Assert.False(box.Item1.X < other.Max.X && other.Min.X < box.Item2.X && box.Item1.Y < other.Max.Y && other.Min.Y < box.Item2.Y,
                    name + " overlaps another button");
            boxes.Add(box);
        }
        // Eight marks: three daily items and five skins. The centre of a mark has to lie within
        // the widget it hangs on.
        for (int i = 0; i < 8; i++)
        {
            var mark = g.Shop.ButtonsSelected[i];
            Assert.True(mark.Transform.Parent!.GameObject.GetComponent<UiWidget>()!.ContainsScreenPoint(mark.GetComponent<UiWidget>()!.ScreenCenter));
        }
    }
}
