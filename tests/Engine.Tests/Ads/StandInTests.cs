using System.Collections.Concurrent;
using Kerbside.Engine.Core;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Engine.Tests.Ads;

public class StandInTests
{
    sealed class Rig
    {
        public Rig(Action<AdStandInSettings>? configure = null)
        {
            Log.SilenceConsole();
            var settings = AdStandInSettings.Instant();
            configure?.Invoke(settings);
            Host = new HeadlessHost { FrameDelta = 0.1f };
            Ads = AdStandIns.Install(Host.Runtime, settings);
        }

        public HeadlessHost Host { get; }
        public AdStandIns Ads { get; }
        /// <summary>
        /// Looks at the board afresh on each read and throws when nothing is up, so a test that
        /// presses a button without an overlay stops here rather than on a null.
        /// </summary>
        public AdOverlayRequest Overlay => Ads.Board.Current ?? throw new InvalidOperationException("no overlay");

        /// <summary>
        /// Alternates a frame with a wait for the callback queue to empty, because a callback may
        /// hand work to the next frame and that work may queue another callback. The last frame
        /// follows the last wait, so that whatever those callbacks left for the main loop also
        /// runs. The default is four frames, or 0.4 s of host time.
        /// </summary>
        public void Settle(int frames = 3)
        {
            for (int i = 0; i < frames; i++)
            {
                Host.Frame();
                Assert.True(Ads.Callbacks.WaitUntilIdle(TimeSpan.FromSeconds(5)));
            }
            Host.Frame();
        }

        /// <summary>
        /// Loads through the given SDK, or through the bare primary one when none is given. The
        /// callback only fills a local, so Settle has to come before the return. The error is
        /// dropped, and a failed load shows up as the exception.
        /// </summary>
        public IRewardedAdvert LoadRewarded(IPrimaryAdSdk? sdk = null)
        {
            IRewardedAdvert? loaded = null;
            (sdk ?? Ads.Primary).LoadRewarded("unit-r", new AdRequest(), (ad, _) => loaded = ad);
            Settle();
            return loaded ?? throw new InvalidOperationException("nothing loaded");
        }
    }

    /// <summary>Notes what the second network told it.</summary>
    sealed class Listener : ISecondNetworkInitListener, ISecondNetworkLoadListener, ISecondNetworkShowListener
    {
        /// <summary>
        /// Concurrent, because callbacks may arrive on another thread than the one that asserts; it
        /// also keeps the order of arrival, which the tests compare.
        /// </summary>
        public readonly ConcurrentQueue<string> Heard = new();
        public void OnInitializationComplete() => Heard.Enqueue("init");
        public void OnInitializationFailed(SecondNetworkInitError error, string message) => Heard.Enqueue("init failed " + error);
        public void OnAdsAdLoaded(string placementId) => Heard.Enqueue("loaded " + placementId);
        public void OnAdsFailedToLoad(string placementId, SecondNetworkLoadError error, string message) => Heard.Enqueue($"load failed {placementId} {error}");
        public void OnAdsShowFailure(string placementId, SecondNetworkShowError error, string message) => Heard.Enqueue($"show failed {placementId} {error}");
        public void OnAdsShowStart(string placementId) => Heard.Enqueue("start " + placementId);
        public void OnAdsShowClick(string placementId) => Heard.Enqueue("click " + placementId);
        public void OnAdsShowComplete(string placementId, ShowCompletion completion) => Heard.Enqueue($"complete {placementId} {completion}");
    }

    [Fact]
    public void Requests_take_their_latency_in_real_time_even_while_the_game_is_paused()
    {
        // At 0.1 s a frame, four frames reach 0.4 s and the request is still waiting; two more
        // reach 0.6 s and it must be done. The boundary at exactly 0.5 s is not tested, so
        // rounding in the sum cannot upset the result. With the time scale at zero, scaled game
        // time would never get there.
        var rig = new Rig(s => s.LatencySeconds = 0.5);
        rig.Host.Runtime.Time.TimeScale = 0f;
        bool done = false;
        rig.Ads.Primary.LoadInterstitial("unit-i", new AdRequest(), (_, _) => done = true);
        rig.Host.Frames(4);
        Assert.False(done);
        rig.Host.Frames(2);
        Assert.True(done);
    }

    /// <summary>
    /// Null in the last two columns means that the load succeeds. The third row shows that
    /// FailLoads wins over a full fill rate. The second network reports Internal for both of the
    /// last rows, while the primary one tells them apart by code 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(1.0, false, "unit", null, null)]
    [InlineData(0.0, false, "unit", 3, SecondNetworkLoadError.NoFill)]
    [InlineData(1.0, true, "unit", 0, SecondNetworkLoadError.Internal)]
    [InlineData(1.0, false, "", 1, SecondNetworkLoadError.Internal)]
    public void Loads_fill_or_fail_as_the_settings_say(double fill, bool fail, string placement, int? primaryCode, SecondNetworkLoadError? secondKind)
    {
        var rig = new Rig(s => { s.FillRate = fill; s.FailLoads = fail; });
        (IInterstitialAdvert? Ad, AdError? Error) primary = default;
        rig.Ads.Primary.LoadInterstitial(placement, new AdRequest(), (ad, error) => primary = (ad, error));
        var listener = new Listener();
        rig.Ads.SecondNetwork.Load(placement, listener);
        rig.Settle();

        Assert.Equal(primaryCode, primary.Error?.Code);
        // Needed beside the code check: had the callback never come, Error would be null as well
        // and the first row would pass without an advert.
        Assert.Equal(primaryCode == null, primary.Ad != null);
        // Single also proves that the listener heard one answer and no more.
        Assert.Equal(secondKind == null ? "loaded " + placement : $"load failed {placement} {secondKind}", Assert.Single(listener.Heard));
    }

    [Theory]
    [InlineData("skip", ShowCompletion.Skipped)]
    [InlineData("complete", ShowCompletion.Completed)]
    [InlineData("wait then close", ShowCompletion.Completed)]
    [InlineData("cancel", ShowCompletion.Undetermined)]
    public void A_second_network_advert_ends_with_the_completion_its_buttons_give(string how, ShowCompletion expected)
    {
        // One second is ten frames of 0.1 s, which leaves room to press Skip or Complete before
        // the countdown ends and keeps the waiting case short.
        var rig = new Rig(s => s.RewardedSeconds = 1f);
        var listener = new Listener();
        rig.Ads.SecondNetwork.Load("Android_Rewarded", listener);
        rig.Settle();
        rig.Ads.SecondNetwork.Show("Android_Rewarded", listener);
        var overlay = rig.Overlay;
        Assert.Equal(AdOverlayKind.Rewarded, overlay.Kind);
        Assert.False(overlay.Close()); // not before the countdown
        overlay.Click();
        // Skip and Complete are accepted while the countdown runs. Cancel gives no result to check
        // and ends the advert as Undetermined.
        switch (how)
        {
            case "skip": Assert.True(overlay.Skip()); break;
            case "complete": Assert.True(overlay.Complete()); break;
            case "cancel": overlay.Cancel(); break;
            default:
                // Eleven frames make 1.1 s, one frame past the countdown. From then on the buttons
                // swap roles: Skip is refused, and Close is accepted and counts as Completed.
                rig.Host.Frames(11);
                Assert.False(overlay.Skip());
                Assert.True(overlay.Close());
                break;
        }
        rig.Settle();
        Assert.Null(rig.Ads.Board.Current);
        Assert.Equal(["loaded Android_Rewarded", "start Android_Rewarded", "click Android_Rewarded", $"complete Android_Rewarded {expected}"], listener.Heard);

        rig.Ads.SecondNetwork.Show("Android_Rewarded", listener); // spent: load again first
        rig.Settle();
        // The queue still holds the four notes from the first showing, so only the last one is
        // looked at.
        Assert.Equal("show failed Android_Rewarded NotReady", listener.Heard.Last());
    }

    /// <summary>
    /// The reward has to arrive between opened and closed, and only after Complete; Skip leaves it
    /// out but still closes the advert. The overlay is on the board as soon as Show returns, so no
    /// settling is needed before a button is pressed. Either way the advert is used up and cannot
    /// be shown again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_primary_rewarded_advert_rewards_only_when_watched_and_closes_either_way(bool watched)
    {
        var rig = new Rig();
        var ad = rig.LoadRewarded();
        var heard = new List<string>();
        ad.FullScreenContentOpened += () => heard.Add("opened");
        ad.FullScreenContentClosed += () => heard.Add("closed");
        Assert.True(ad.CanShowAd());
        ad.Show(r => heard.Add($"reward {r.Amount} {r.Type}"));
        Assert.True(watched ? rig.Overlay.Complete() : rig.Overlay.Skip());
        rig.Settle();

        Assert.Equal(watched ? ["opened", "reward 1 StoreItem", "closed"] : ["opened", "closed"], heard);
        Assert.False(ad.CanShowAd());
    }

    /// <summary>
    /// The first overlay is left open on purpose, so both later shows meet an occupied board. The
    /// primary network reports this as code 5, the second one as AlreadyShowing.
    /// </summary>
    [Fact]
    public void One_overlay_at_a_time()
    {
        var rig = new Rig();
        var first = rig.LoadRewarded();
        var second = rig.LoadRewarded();
        var listener = new Listener();
        rig.Ads.SecondNetwork.Load("Android_Interstitial", listener);
        rig.Settle();
        AdError? failure = null;
        second.FullScreenContentFailed += e => failure = e;

        first.Show(_ => { });
        second.Show(_ => { });
        rig.Ads.SecondNetwork.Show("Android_Interstitial", listener);
        rig.Settle();

        Assert.Equal(5, failure?.Code);
        // A refused show does not use the advert up, so it can be tried again once the board is
        // free.
        Assert.True(second.CanShowAd());
        Assert.Equal("show failed Android_Interstitial AlreadyShowing", listener.Heard.Last());
    }

    [Fact]
    public void The_consent_form_is_a_dialog_and_any_answer_obtains_consent()
    {
        var rig = new Rig();
        var consent = rig.Ads.Consent;
        // Starts as a real error, so that finding null afterwards proves that the callback ran and
        // reported success.
        ConsentError? updateError = new(0, "not called");
        consent.RequestUpdate(new ConsentRequest(false, null), e => updateError = e);
        rig.Settle();
        Assert.Null(updateError);
        Assert.Equal(ConsentState.Required, consent.State);
        Assert.True(consent.IsConsentFormAvailable);

        IConsentForm? form = null;
        consent.LoadForm((f, _) => form = f);
        rig.Settle();
        bool dismissed = false;
        // Turns true only if the callback comes and brings no error, so one flag covers both.
        form!.Show(e => dismissed = e == null);
        Assert.Equal(AdOverlayKind.ConsentForm, rig.Overlay.Kind);
        // The form cannot be closed without an answer. Declining is an answer too: the state
        // becomes Obtained, and LastAnswerWasConsent alone tells a refusal from an agreement.
        Assert.False(rig.Overlay.Close());
        Assert.True(rig.Overlay.Decline());
        rig.Settle();

        Assert.True(dismissed);
        Assert.Equal(ConsentState.Obtained, consent.State);
        Assert.False(consent.LastAnswerWasConsent);
        consent.ResetStoredState();
        Assert.Equal(ConsentState.Unknown, consent.State);
    }

    [Fact]
    public void Callbacks_come_on_the_sdk_thread_in_order_and_the_main_loop_wrapper_brings_them_home()
    {
        // The test thread runs the host's frames, so its id stands for the main loop in the
        // comparisons below. The same events are then heard twice, first straight from the primary
        // network and then through the wrapper.
        var rig = new Rig(s => s.CallbacksOnOtherThread = true);
        int main = Environment.CurrentManagedThreadId;

        var raw = rig.LoadRewarded();
        var rawHeard = new ConcurrentQueue<(string, int)>();
        raw.FullScreenContentOpened += () => rawHeard.Enqueue(("opened", Environment.CurrentManagedThreadId));
        raw.ImpressionRecorded += () => rawHeard.Enqueue(("impression", Environment.CurrentManagedThreadId));
        raw.Show(_ => { });
        rig.Overlay.Complete();
        // Also clears the first advert off the board, which must be free before the wrapped one
        // can be shown.
        rig.Settle();
        Assert.Equal(["opened", "impression"], rawHeard.Select(h => h.Item1));
        Assert.All(rawHeard, h => Assert.NotEqual(main, h.Item2));

        var wrapped = rig.LoadRewarded(MainLoopPrimaryAdSdk.Wrap(rig.Ads.Primary, rig.Host.Runtime.Dispatcher));
        // A plain list is enough here, since the wrapper is expected to run these handlers on the
        // main thread; the last assertion checks just that.
        var heard = new List<(string, int)>();
        wrapped.FullScreenContentOpened += () => heard.Add(("opened", Environment.CurrentManagedThreadId));
        // An ordinary multicast event stops at the first handler that throws. Hearing "still runs"
        // from the next one shows that the wrapper keeps a faulty handler from silencing the
        // others.
        wrapped.FullScreenContentOpened += () => throw new InvalidOperationException("a faulty screen handler");
        wrapped.FullScreenContentOpened += () => heard.Add(("still runs", Environment.CurrentManagedThreadId));
        wrapped.Paid += _ => heard.Add(("paid", Environment.CurrentManagedThreadId));
        wrapped.FullScreenContentClosed += () => heard.Add(("closed", Environment.CurrentManagedThreadId));
        wrapped.Show(_ => heard.Add(("reward", Environment.CurrentManagedThreadId)));
        // Lets opened and paid reach the main loop before Complete adds the reward and the
        // closing, which gives the order expected below.
        rig.Settle();
        rig.Overlay.Complete();
        rig.Settle();

        Assert.Equal(["opened", "still runs", "paid", "reward", "closed"], heard.Select(h => h.Item1));
        Assert.All(heard, h => Assert.Equal(main, h.Item2));
    }
}
