/*
 * Imitates a second ad network driven by placement names and listeners. Initialisation, loads and
 * banner loads share one kind of kept call: it waits the latency, works out its result and changes
 * the network's state in OnAnswer, then tells the listener in OnDeliver through the callbacks
 * object. A full-screen placement has to be in the loaded set before Show will open its overlay on
 * the board, and showing uses that load up. There is one current banner at a time, put in place by
 * a load, made visible by ShowBanner and taken down by HideBanner.
 */
namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The desktop's make-believe second ad network: placements load after the configured latency
/// at the configured fill rate; a shown placement is a full-window overlay; the banner is a strip
/// the host draws. Nothing leaves the computer.
/// </summary>
public sealed class StandInSecondNetworkSdk : ISecondNetworkSdk
{
    public const string NetworkName = "Second ad network (make-believe)";

    /// <summary>Placements whose name contains this (any case) play as rewarded adverts.</summary>
    public const string RewardedMarker = "rewarded";

    readonly AdStandInSettings settings;
    readonly AdStandInClock clock;
    readonly StandInCallbacks callbacks;
    readonly AdOverlayBoard board;
    readonly Random random;
    /// <summary>
    /// Placements ready to show. Being a set, it holds a placement loaded twice once only, good for
    /// one showing.
    /// </summary>
    readonly HashSet<string> loaded = new(4, StringComparer.Ordinal);
    // Initialisation, loads and banner loads answer through calls kept for use again.
    readonly KeptCalls<Call> calls;

    public StandInSecondNetworkSdk(AdStandInSettings settings, AdStandInClock clock, StandInCallbacks callbacks, AdOverlayBoard board)
    {
        this.settings = settings;
        this.clock = clock;
        this.callbacks = callbacks;
        this.board = board;
        // Shifted by one so that this network does not repeat the sequence another Random would
        // give from the plain seed.
        random = new(settings.Seed + 1);
        calls = new(() => new Call(this), ahead: 2);
    }
    BannerAnchor bannerAnchor = BannerAnchor.BottomCenter;
    AdBanner? banner;
    /// <summary>
    /// Told when the visible banner is hidden; HideBanner clears it, so one showing is reported
    /// hidden once.
    /// </summary>
    Action? bannerHidden;
    int served;

    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode, ISecondNetworkInitListener listener)
    {
        var call = calls.Take();
        (call.What, call.Placement, call.TestMode, call.Init) = (CallKind.Initialize, gameId, testMode, listener);
        clock.After(settings.LatencySeconds, call.Answer);
    }

    public void Load(string placementId, ISecondNetworkLoadListener listener)
    {
        var call = calls.Take();
        (call.What, call.Placement, call.Load) = (CallKind.Load, placementId, listener);
        clock.After(settings.LatencySeconds, call.Answer);
    }

    public void Show(string placementId, ISecondNetworkShowListener listener)
    {
        if (!loaded.Contains(placementId))
        {
            callbacks.Deliver(() => listener.OnAdsShowFailure(placementId, SecondNetworkShowError.NotReady, "Nothing is loaded for this placement."));
            return;
        }
        if (settings.FailShows)
        {
            callbacks.Deliver(() => listener.OnAdsShowFailure(placementId, SecondNetworkShowError.Internal, "The advert could not be shown."));
            return;
        }
        // The placement name alone decides the kind: "Level_Rewarded" matches whatever its case
        // and plays as rewarded, while "level_end" plays as an interstitial.
        bool rewarded = placementId.Contains(RewardedMarker, StringComparison.OrdinalIgnoreCase);
        // The picture number moves on even if the board then refuses the overlay.
        var request = new AdOverlayRequest(
            rewarded ? AdOverlayKind.Rewarded : AdOverlayKind.Interstitial, NetworkName, AdArt.Pick(served++),
            rewarded ? settings.RewardedSeconds : settings.InterstitialSeconds,
            (r, end) => Ended(r, end, placementId, listener),
            clicked: _ => callbacks.Deliver(() => listener.OnAdsShowClick(placementId)));
        if (!board.TryOpen(request))
        {
            callbacks.Deliver(() => listener.OnAdsShowFailure(placementId, SecondNetworkShowError.AlreadyShowing, "Another advert is on the screen."));
            return;
        }
        // Used up only after the board has accepted the overlay. A refused or failed show leaves
        // the placement loaded, so it can be tried again without a new load.
        loaded.Remove(placementId);
        callbacks.Deliver(() => listener.OnAdsShowStart(placementId));
    }

    void Ended(AdOverlayRequest request, AdOverlayEnd end, string placementId, ISecondNetworkShowListener listener)
    {
        board.Closed(request);
        // Any end other than skipped or cancelled counts as completed.
        var completion = end switch
        {
            AdOverlayEnd.Skipped => ShowCompletion.Skipped,
            AdOverlayEnd.Cancelled => ShowCompletion.Undetermined,
            _ => ShowCompletion.Completed,
        };
        callbacks.Deliver(() => listener.OnAdsShowComplete(placementId, completion));
    }

    public void SetBannerPosition(BannerAnchor anchor)
    {
        bannerAnchor = anchor;
        // Moves the current strip at once. A load still on its way follows too, as OnAnswer reads
        // the anchor again when it lands.
        if (banner != null) banner.Anchor = anchor;
    }

    public void LoadBanner(string placementId, Action loadedCallback, Action<string> failed)
    {
        var call = calls.Take();
        (call.What, call.Placement, call.BannerLoaded, call.BannerFailed) = (CallKind.LoadBanner, placementId, loadedCallback, failed);
        // The strip a first load puts up is made with the request, not in the frame the answer lands.
        if (banner == null || banner.Placement != placementId) call.NewBanner = new AdBanner(NetworkName, placementId, bannerAnchor, BannerSize.Standard);
        clock.After(settings.LatencySeconds, call.Answer);
    }

    public void ShowBanner(string placementId, Action shown, Action hidden, Action clicked)
    {
        // A banner asked to show before its load has landed shows once it has.
        clock.After(settings.LatencySeconds, () =>
        {
            // Tested after the wait, not at the call. If there is no banner by then, or it belongs
            // to another placement, none of the three callbacks is called.
            if (banner == null || banner.Placement != placementId) return;
            banner.Visible = true;
            board.Add(banner);
            bannerHidden = hidden;
            banner.Clicked = () => callbacks.Deliver(clicked);
            callbacks.Deliver(shown);
        });
    }

    public void HideBanner(bool destroy)
    {
        if (banner == null) return;
        // Read before the flag is cleared, since hidden is reported only for a banner that was
        // really visible.
        bool wasVisible = banner.Visible;
        banner.Visible = false;
        board.Remove(banner);
        // Without destroy the banner is kept, so ShowBanner can bring it back with no new load.
        if (destroy) banner = null;
        var hidden = bannerHidden;
        bannerHidden = null;
        if (wasVisible && hidden != null) callbacks.Deliver(hidden);
    }

    (bool Failed, SecondNetworkLoadError Kind, string Message) LoadOutcome(string placementId)
    {
        // A forced failure or an empty placement returns before the random draw and so leaves the
        // sequence where it was.
        if (string.IsNullOrWhiteSpace(placementId)) return (true, SecondNetworkLoadError.Internal, "The placement identifier is empty.");
        if (settings.FailLoads) return (true, SecondNetworkLoadError.Internal, "Internal error in the ad network.");
        // A draw runs from 0 up to but not including 1: at a fill rate of 0.5, 0.49 fills and 0.50
        // does not.
        if (random.NextDouble() >= settings.FillRate) return (true, SecondNetworkLoadError.NoFill, "No advert to show (no fill).");
        // The error kind is only a filler here; callers must look at Failed first.
        return (false, SecondNetworkLoadError.NoFill, "");
    }

    enum CallKind { Initialize, Load, LoadBanner }

    /// <summary>One request on its way: what was asked, and its two steps (the answer, then its delivery).</summary>
    sealed class Call
    {
        readonly StandInSecondNetworkSdk sdk;
        public readonly Action Answer, Deliver;
        public CallKind What;
        public string Placement = "";
        /// <summary>
        /// Not cleared after delivery: only initialisation reads it, and Initialize sets it each
        /// time.
        /// </summary>
        public bool TestMode;
        public ISecondNetworkInitListener? Init;
        public ISecondNetworkLoadListener? Load;
        public Action? BannerLoaded;
        public Action<string>? BannerFailed;
        public AdBanner? NewBanner;
        bool failed;
        SecondNetworkInitError initError;
        SecondNetworkLoadError loadError;
        string message = "";

        public Call(StandInSecondNetworkSdk sdk)
        {
            this.sdk = sdk;
            Answer = OnAnswer;
            Deliver = OnDeliver;
        }

        void OnAnswer()
        {
            var settings = sdk.settings;
            switch (What)
            {
                case CallKind.Initialize:
                    // Assigned in every case of the switch, so a result left from the call's last
                    // use cannot leak into this one.
                    failed = settings.FailInitialization || string.IsNullOrWhiteSpace(Placement);
                    if (failed)
                    {
                        initError = string.IsNullOrWhiteSpace(Placement) ? SecondNetworkInitError.InvalidArgument : SecondNetworkInitError.Internal;
                        message = "The game identifier was not accepted.";
                    }
                    else
                    {
                        sdk.IsInitialized = true;
                        sdk.TestMode = TestMode;
                    }
                    break;
                case CallKind.Load:
                    (failed, loadError, message) = sdk.LoadOutcome(Placement);
                    if (!failed) sdk.loaded.Add(Placement);
                    break;
                case CallKind.LoadBanner:
                    (failed, _, message) = sdk.LoadOutcome(Placement);
                    // A load for the placement already in place keeps its strip, visible or not,
                    // and just reports success.
                    if (!failed && (sdk.banner == null || sdk.banner.Placement != Placement))
                    {
                        if (sdk.banner != null) sdk.board.Remove(sdk.banner);
                        // The strip may be missing even here. With A in place, ask for B and then
                        // A: the second request makes none, as A is still current, but if B lands
                        // first, A needs a new one.
                        var made = NewBanner ?? new AdBanner(NetworkName, Placement, sdk.bannerAnchor, BannerSize.Standard);
                        made.Anchor = sdk.bannerAnchor;
                        sdk.banner = made;
                    }
                    break;
            }
            sdk.callbacks.Deliver(Deliver);
        }

        void OnDeliver()
        {
            // All is copied to locals and the call given back before the listener hears, because a
            // listener often asks for the next load at once and may get this same object.
            var (what, placement, fail, text) = (What, Placement, failed, message);
            var (init, load, bannerLoaded, bannerFailed) = (Init, Load, BannerLoaded, BannerFailed);
            var (initKind, loadKind) = (initError, loadError);
            (Placement, message, Init, Load, BannerLoaded, BannerFailed, NewBanner) = ("", "", null, null, null, null, null);
            sdk.calls.Give(this);
            switch (what)
            {
                case CallKind.Initialize when fail: init!.OnInitializationFailed(initKind, text); break;
                case CallKind.Initialize: init!.OnInitializationComplete(); break;
                case CallKind.Load when fail: load!.OnAdsFailedToLoad(placement, loadKind, text); break;
                case CallKind.Load: load!.OnAdsAdLoaded(placement); break;
                case CallKind.LoadBanner when fail: bannerFailed!(text); break;
                case CallKind.LoadBanner: bannerLoaded!(); break;
            }
        }
    }
}
