/*
 * Checks that advert callbacks raised on a worker thread reach the game's handlers on the main
 * thread, for both ad networks. Each test builds a fixture with CallbacksOnOtherThread set, steps
 * it with RunUntil until an advert is loaded, shows and completes that advert on the overlay
 * board, and compares the thread ids its handlers recorded with the fixture's MainThread.
 */
using System.Collections.Concurrent;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game.Tests.Ads;

/// <summary>The SDKs answer on a worker thread of their own; every handler still runs on the main loop.</summary>
public class MainLoopDeliveryTests
{
    /// <summary>
    /// Starts from the instant settings and changes only the callback thread, so the thread hop is
    /// what these tests add.
    /// </summary>
    static AdStandInSettings OtherThread()
    {
        var s = AdStandInSettings.Instant();
        s.CallbacksOnOtherThread = true;
        return s;
    }

    [Fact]
    public void Primary_network_consent_loads_and_advert_notifications_run_on_the_main_loop()
    {
        using var rig = new FinalAdsRig(OtherThread(), AdIdFile.Record("7"));
        var fx = rig.Fx;
        fx.RunUntil(() => fx.Ads.Board.Current?.Kind == AdOverlayKind.ConsentForm, "the consent form");
        fx.Ads.Board.Current!.Consent();
        fx.RunUntil(() => rig.Ads._rewardedAd != null && rig.Ads._interstitialAd != null, "both adverts");

        // A concurrent queue keeps arrival order and stays usable even if a notification wrongly
        // arrives on another thread, so the asserts can report it.
        var threads = new ConcurrentQueue<(string What, int Thread)>();
        void Note(string what) => threads.Enqueue((what, Environment.CurrentManagedThreadId));
        rig.Ads.ShowRewardedAd();
        // The advert is taken and its handlers are attached before the next RunUntil, so
        // notifications that wait for the main loop cannot slip past them.
        var ad = rig.Ads._rewardedAd!;
        ad.FullScreenContentOpened += () => Note("opened");
        ad.Paid += _ => Note("paid");
        ad.FullScreenContentClosed += () => Note("closed");
        fx.RunUntil(() => fx.Ads.Board.Current?.Kind == AdOverlayKind.Rewarded, "the advert overlay");
        fx.Ads.Board.Current!.Complete();
        fx.RunUntil(() => threads.Any(t => t.What == "closed"), "the closed notification");

        Assert.Equal(["opened", "paid", "closed"], threads.Select(t => t.What));
        Assert.All(threads, t => Assert.Equal(fx.MainThread, t.Thread));
        fx.AssertInOrder("Rewarded ad granted a reward: 1 StoreItem", "Rewarded ad full screen content closed.");
    }

    [Fact]
    public void Second_network_notifications_run_on_the_main_loop()
    {
        using var fx = new AdsFixture(OtherThread());
        var manager = new AdsManager { _androidGameId = "5902417" };
        fx.CreateAdsObject().AddComponent(manager);
        // Managed thread ids are positive, so -1 means the handler has not run yet.
        int closedOn = -1;
        Action handler = () => closedOn = Environment.CurrentManagedThreadId;
        // OnAdClosed is static and would keep this handler after the test, so the finally block
        // removes it.
        AdsManager.OnAdClosed += handler;
        try
        {
            manager.LoadRewardedAd();
            fx.RunUntil(() => manager._isRewardedAdLoaded, "the rewarded advert");
            manager.ShowRewardedAd();
            fx.RunUntil(() => fx.Ads.Board.Current != null, "the advert overlay");
            fx.Ads.Board.Current!.Complete();
            fx.RunUntil(() => closedOn != -1, "the closed notification");

            Assert.Equal(fx.MainThread, closedOn);
            // Showing the advert uses it up, so the loaded flag must be down again by the time it
            // has closed.
            Assert.False(manager._isRewardedAdLoaded);
            fx.AssertInOrder("Second ad network initialization complete.", "Ad Loaded: Android_Rewarded", "Ad Completed: Android_Rewarded");
        }
        finally { AdsManager.OnAdClosed -= handler; }
    }
}
