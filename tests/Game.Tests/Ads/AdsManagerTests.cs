using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>Passes everything to the stand-in and notes what the manager asked for.</summary>
    sealed class RecordingNetwork(ISecondNetworkSdk inner) : ISecondNetworkSdk
    {
        /// <summary>
        /// Requests stand in the order they were made. Each one is noted before it is passed on, so
        /// it is recorded even if the inner network answers at once or throws.
        /// </summary>
        public List<string> Calls { get; } = [];
        public void Initialize(string gameId, bool testMode, ISecondNetworkInitListener l) { Calls.Add($"initialize {gameId} test={testMode}"); inner.Initialize(gameId, testMode, l); }
        public void Load(string placementId, ISecondNetworkLoadListener l) { Calls.Add("load " + placementId); inner.Load(placementId, l); }
        public void Show(string placementId, ISecondNetworkShowListener l) { Calls.Add("show " + placementId); inner.Show(placementId, l); }
        public void SetBannerPosition(BannerAnchor anchor) { Calls.Add("position " + anchor); inner.SetBannerPosition(anchor); }
        public void LoadBanner(string placementId, Action loaded, Action<string> failed) { Calls.Add("load banner " + placementId); inner.LoadBanner(placementId, loaded, failed); }
        public void ShowBanner(string placementId, Action shown, Action hidden, Action clicked) { Calls.Add("show banner " + placementId); inner.ShowBanner(placementId, shown, hidden, clicked); }
        public void HideBanner(bool destroy) { Calls.Add("hide banner destroy=" + destroy); inner.HideBanner(destroy); }
    }

    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Keeps the delegates themselves, because removing a handler from the event needs a
        /// delegate equal to the one that was added.
        /// </summary>
        readonly List<Action> subscribed = [];

        public Rig(AdStandInSettings? settings = null, Action<AdsManager>? preset = null)
        {
            Fx = new AdsFixture(settings);
            Network = new RecordingNetwork(Fx.Ads.SecondNetwork);
            Fx.Runtime.SetService<ISecondNetworkSdk>(Network);
            Manager = new AdsManager { _androidGameId = "5902417" };
            // The preset runs before the manager joins the object, so its values already hold at
            // wake-up. A preset _testMode of true, for example, shows up as "initialize 5902417
            // test=True".
            preset?.Invoke(Manager);
            Fx.CreateAdsObject().AddComponent(Manager);
        }

        public AdsFixture Fx { get; }
        public RecordingNetwork Network { get; }
        public AdsManager Manager { get; }

        /// <summary>
        /// The handler writes to the same log as the manager, so one message list shows whether it
        /// ran, how often, and where it came relative to the manager's own lines.
        /// </summary>
        public void OnClosed(string line)
        {
            Action handler = () => Log.Info(line);
            AdsManager.OnAdClosed += handler;
            subscribed.Add(handler);
        }

        /// <summary>
        /// Without the removal, a handler from this test would also run in later tests, because the
        /// event is static. The fixture goes last and takes its log sink with it.
        /// </summary>
        public void Dispose()
        {
            foreach (var h in subscribed) AdsManager.OnAdClosed -= h;
            Fx.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wake_up_initialises_and_loads_the_banner_but_no_advert(bool testMode)
    {
        using var rig = new Rig(preset: m => m._testMode = testMode);
        Assert.Same(rig.Manager, AdsManager.instance);
        rig.Fx.Settle();
        // Comparing the whole list also proves that no interstitial or rewarded load was sent at
        // wake-up.
        Assert.Equal([$"initialize 5902417 test={testMode}", "load banner Android_Banner"], rig.Network.Calls);
        rig.Fx.AssertInOrder("Second ad network initialization complete.");
        Assert.Contains("Banner ad loaded.", rig.Fx.Messages);
        Assert.False(rig.Manager._isInterstitialAdLoaded || rig.Manager._isRewardedAdLoaded);
    }

    [Theory]
    [InlineData("complete")]
    [InlineData("skip")]
    [InlineData("cancel")]
    public void A_rewarded_advert_that_ends_in_any_way_reloads_then_runs_every_handler_in_order(string end)
    {
        using var rig = new Rig();
        var (fx, m) = (rig.Fx, rig.Manager);
        fx.Settle();
        // Nothing is loaded yet, so this call logs an error and sends a load instead of a show.
        // The advert has to be asked for a second time by the caller once it has arrived.
        m.ShowRewardedAd();
        Assert.Equal(["Rewarded ad not ready."], fx.At(LogLevel.Error));
        Assert.Equal("load Android_Rewarded", rig.Network.Calls[^1]);
        fx.Settle();
        Assert.Contains("Ad Loaded: Android_Rewarded", fx.Messages);
        Assert.True(m._isRewardedAdLoaded);

        rig.OnClosed("hearts granted");
        rig.OnClosed("quick repair granted");
        m.ShowRewardedAd();
        Assert.Equal("show Android_Rewarded", rig.Network.Calls[^1]);
        fx.Settle();
        Assert.Contains("Ad Started: Android_Rewarded", fx.Messages);
        var overlay = fx.Ads.Board.Current!;
        Assert.Equal(AdOverlayKind.Rewarded, overlay.Kind);
        switch (end)
        {
            case "complete": overlay.Complete(); break;
            case "skip": overlay.Skip(); break;
            default: overlay.Cancel(); break;
        }
        // A single frame is enough to deliver the end of the advert, but the answer to the reload
        // is still on its way, so the loaded flag is seen as false below. A full Settle would let
        // the new advert arrive and set it again.
        fx.Host.Frame();
        // The three lines must follow each other directly: the slice starts at the completion
        // line, so any message in between would break the comparison. The handlers run in the
        // order they subscribed.
        Assert.Equal(["Ad Completed: Android_Rewarded", "hearts granted", "quick repair granted"],
            fx.Messages.Skip(fx.IndexOf("Ad Completed: Android_Rewarded")).Take(3));
        Assert.False(m._isRewardedAdLoaded);
        Assert.Equal("load Android_Rewarded", rig.Network.Calls[^1]);

        // Raising keeps the subscribers: the next advert runs both again.
        fx.Settle();
        m.ShowRewardedAd();
        fx.Settle();
        fx.Ads.Board.Current!.Complete();
        fx.Settle();
        // One run for each of the two adverts that ended. The refused first show raised nothing.
        Assert.Equal(2, fx.Lines.Count("quick repair granted"));
    }

    [Fact]
    public void Interstitial_not_ready_asks_for_one_then_shows_it_and_announces_its_end()
    {
        using var rig = new Rig();
        var (fx, m) = (rig.Fx, rig.Manager);
        rig.OnClosed("skin chosen");
        fx.Settle();
        m.ShowInterstitialAd();
        Assert.Equal(["Interstitial ad is not ready yet."], fx.At(LogLevel.Error));
        fx.Settle();
        Assert.True(m._isInterstitialAdLoaded);
        m.ShowInterstitialAd();
        fx.Settle();
        fx.Ads.Board.Current!.Complete();
        fx.Settle();

        fx.AssertInOrder("Showing interstitial ad.", "Ad Started: Android_Interstitial", "Ad Completed: Android_Interstitial", "skin chosen");
        // Skip(2) leaves out the initialize and banner load of the wake-up. The first load comes
        // from the refused show, the second from the advert's end.
        Assert.Equal(["load Android_Interstitial", "show Android_Interstitial", "load Android_Interstitial"], rig.Network.Calls.Skip(2));
        Assert.True(m._isInterstitialAdLoaded); // the new one has arrived
    }

    [Fact]
    public void Notifications_set_only_the_flag_of_their_kind()
    {
        // Both kinds share one placement name, so a notification for "Same" matches either, and
        // the flag that changes shows which kind the manager tests first.
        using var rig = new Rig(preset: m => { m._androidInterstitialAdUnitId = "Same"; m._androidRewardedAdUnitId = "Same"; });
        var m = rig.Manager;
        rig.Fx.Settle();
        rig.OnClosed("closed handler");

        // The notifications are called on the manager directly, so the network has no part in them
        // and the recorded calls change only if the manager itself asks for something.
        m.OnAdsAdLoaded("Other_Placement");
        Assert.False(m._isInterstitialAdLoaded || m._isRewardedAdLoaded);
        Assert.Contains("Ad Loaded: Other_Placement", rig.Fx.Messages);

        m.OnAdsAdLoaded("Same"); // interstitial is tested first
        Assert.True(m._isInterstitialAdLoaded);
        Assert.False(m._isRewardedAdLoaded);

        // A failed show leaves the loaded flag as it was and does not raise OnAdClosed, so screens
        // waiting for the end of an advert hear nothing.
        m.OnAdsShowFailure("Same", SecondNetworkShowError.Internal, "broken");
        Assert.True(m._isInterstitialAdLoaded);
        Assert.Contains("Error showing Ad Unit Same: Internal - broken", rig.Fx.Messages);
        Assert.DoesNotContain("closed handler", rig.Fx.Messages);

        int calls = rig.Network.Calls.Count;
        m.OnAdsFailedToLoad("Same", SecondNetworkLoadError.NoFill, "nothing");
        Assert.False(m._isInterstitialAdLoaded);
        Assert.Contains("Error loading Ad Unit: Same - NoFill - nothing", rig.Fx.Messages);
        Assert.Equal(calls, rig.Network.Calls.Count); // no new request

        // An unknown placement causes no reload, yet the closed event is still raised, because the
        // manager does not compare the placement before raising it.
        m.OnAdsShowComplete("Other_Placement", ShowCompletion.Completed);
        Assert.Equal(calls, rig.Network.Calls.Count);
        Assert.Contains("closed handler", rig.Fx.Messages); // every placement announces its end
    }

    [Fact]
    public void ShowBannerAd_after_a_successful_start_load_does_nothing()
    {
        using var rig = new Rig();
        rig.Fx.Settle();
        // The count is taken after the wake-up's own requests, so an equal count later means
        // ShowBannerAd sent nothing, not even a position.
        int calls = rig.Network.Calls.Count;
        rig.Manager.ShowBannerAd(BannerAnchor.TopCenter);
        rig.Fx.Settle();
        Assert.Equal(calls, rig.Network.Calls.Count);
        Assert.Empty(rig.Fx.Ads.Board.Banners);
    }

    [Fact]
    public void ShowBannerAd_after_a_banner_error_places_loads_and_shows_it()
    {
        var s = AdStandInSettings.Instant();
        s.FailLoads = true;
        using var rig = new Rig(s);
        var (fx, m) = (rig.Fx, rig.Manager);
        fx.Settle();
        Assert.Equal(["Banner ad failed to load: Internal error in the ad network."], fx.At(LogLevel.Error));

        s.FailLoads = false;
        int calls = rig.Network.Calls.Count;
        m.ShowBannerAd(BannerAnchor.TopCenter);
        // Checked before any frame runs: the manager sends all three requests within the call and
        // does not wait for the load's answer before asking to show.
        Assert.Equal(["position TopCenter", "load banner Android_Banner", "show banner Android_Banner"], rig.Network.Calls.Skip(calls));
        fx.Settle();
        fx.AssertInOrder("Banner ad loaded.", "Banner ad shown.");
        Assert.Equal(BannerAnchor.TopCenter, Assert.Single(fx.Ads.Board.Banners).Anchor);

        m.DestroyBannerAd();
        fx.Settle();
        Assert.Contains("Banner ad hidden.", fx.Messages);
        Assert.False(m.IsBannerAdLoaded);
        Assert.Empty(fx.Ads.Board.Banners);
    }

    [Fact]
    public void Subscriptions_from_many_threads_at_once_are_all_kept_and_all_removed()
    {
        using var rig = new Rig();
        int runs = 0;
        var handlers = Enumerable.Range(0, 400).Select(_ => (Action)(() => Interlocked.Increment(ref runs))).ToArray();
        // Adding to an event replaces its delegate list, so two threads that both start from the
        // same old list could lose a handler. With 400 handlers over up to 8 threads, a single
        // lost one would give a count below 400.
        Parallel.For(0, handlers.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => AdsManager.OnAdClosed += handlers[i]);
        rig.Manager.OnAdsShowComplete("Other_Placement", ShowCompletion.Completed);
        Assert.Equal(400, runs);

        Parallel.For(0, handlers.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => AdsManager.OnAdClosed -= handlers[i]);
        // The count stays at 400 only if no handler is left; one that survived the removal would
        // make it 401.
        rig.Manager.OnAdsShowComplete("Other_Placement", ShowCompletion.Completed);
        Assert.Equal(400, runs);
    }
}
