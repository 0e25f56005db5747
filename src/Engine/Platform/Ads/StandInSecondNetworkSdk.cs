namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The desktop's make-believe second ad network: placements load after the configured latency
/// at the configured fill rate; a shown placement is a full-window overlay; the banner is a strip
/// the host draws. Nothing leaves the computer.
/// </summary>
public sealed class StandInSecondNetworkSdk(AdStandInSettings settings, AdStandInClock clock, StandInCallbacks callbacks, AdOverlayBoard board)
    : ISecondNetworkSdk
{
    public const string NetworkName = "Second ad network (make-believe)";

    /// <summary>Placements whose name contains this (any case) play as rewarded adverts.</summary>
    public const string RewardedMarker = "rewarded";

    readonly Random random = new(settings.Seed + 1);
    readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    BannerAnchor bannerAnchor = BannerAnchor.BottomCenter;
    AdBanner? banner;
    Action? bannerHidden;
    int served;

    public bool IsInitialized { get; private set; }
    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode, ISecondNetworkInitListener listener)
    {
        clock.After(settings.LatencySeconds, () =>
        {
            if (settings.FailInitialization || string.IsNullOrWhiteSpace(gameId))
            {
                var kind = string.IsNullOrWhiteSpace(gameId) ? SecondNetworkInitError.InvalidArgument : SecondNetworkInitError.Internal;
                callbacks.Deliver(() => listener.OnInitializationFailed(kind, "The game identifier was not accepted."));
                return;
            }
            IsInitialized = true;
            TestMode = testMode;
            callbacks.Deliver(listener.OnInitializationComplete);
        });
    }

    public void Load(string placementId, ISecondNetworkLoadListener listener)
    {
        clock.After(settings.LatencySeconds, () =>
        {
            var (failed, kind, message) = LoadOutcome(placementId);
            if (failed)
            {
                callbacks.Deliver(() => listener.OnAdsFailedToLoad(placementId, kind, message));
                return;
            }
            loaded.Add(placementId);
            callbacks.Deliver(() => listener.OnAdsAdLoaded(placementId));
        });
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
        bool rewarded = placementId.Contains(RewardedMarker, StringComparison.OrdinalIgnoreCase);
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
        loaded.Remove(placementId);
        callbacks.Deliver(() => listener.OnAdsShowStart(placementId));
    }

    void Ended(AdOverlayRequest request, AdOverlayEnd end, string placementId, ISecondNetworkShowListener listener)
    {
        board.Closed(request);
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
        if (banner != null) banner.Anchor = anchor;
    }

    public void LoadBanner(string placementId, Action loadedCallback, Action<string> failed)
    {
        clock.After(settings.LatencySeconds, () =>
        {
            var (didFail, _, message) = LoadOutcome(placementId);
            if (didFail)
            {
                callbacks.Deliver(() => failed(message));
                return;
            }
            if (banner == null || banner.Placement != placementId)
            {
                if (banner != null) board.Remove(banner);
                banner = new AdBanner(NetworkName, placementId, bannerAnchor, BannerSize.Standard);
            }
            callbacks.Deliver(loadedCallback);
        });
    }

    public void ShowBanner(string placementId, Action shown, Action hidden, Action clicked)
    {
        // A banner asked to show before its load has landed shows once it has.
        clock.After(settings.LatencySeconds, () =>
        {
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
        bool wasVisible = banner.Visible;
        banner.Visible = false;
        board.Remove(banner);
        if (destroy) banner = null;
        var hidden = bannerHidden;
        bannerHidden = null;
        if (wasVisible && hidden != null) callbacks.Deliver(hidden);
    }

    (bool Failed, SecondNetworkLoadError Kind, string Message) LoadOutcome(string placementId)
    {
        if (string.IsNullOrWhiteSpace(placementId)) return (true, SecondNetworkLoadError.Internal, "The placement identifier is empty.");
        if (settings.FailLoads) return (true, SecondNetworkLoadError.Internal, "Internal error in the ad network.");
        if (random.NextDouble() >= settings.FillRate) return (true, SecondNetworkLoadError.NoFill, "No advert to show (no fill).");
        return (false, SecondNetworkLoadError.NoFill, "");
    }
}
