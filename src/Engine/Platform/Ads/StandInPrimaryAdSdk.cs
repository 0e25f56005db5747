namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The desktop's make-believe primary ad network. Requests answer after the configured latency;
/// loads find an advert at the configured fill rate; a shown advert is a full-window overlay on
/// the <see cref="AdOverlayBoard"/>. Nothing leaves the computer.
/// </summary>
public sealed class StandInPrimaryAdSdk(AdStandInSettings settings, AdStandInClock clock, StandInCallbacks callbacks, AdOverlayBoard board)
    : IPrimaryAdSdk
{
    public const string NetworkName = "Primary ad network (make-believe)";

    readonly Random random = new(settings.Seed);
    int served;

    internal AdStandInSettings Settings => settings;
    internal StandInCallbacks Callbacks => callbacks;
    internal AdOverlayBoard Board => board;

    public void Initialize(Action<IReadOnlyList<AdapterStatus>> done)
    {
        var adapters = settings.Adapters.ToArray();
        if (settings.FailInitialization)
            for (int i = 0; i < adapters.Length; i++) adapters[i] = adapters[i] with { State = AdapterState.NotReady };
        clock.After(settings.LatencySeconds, () => callbacks.Deliver(() => done(adapters)));
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> done) =>
        Load(adUnitId, done, (unit, n) => new StandInInterstitialAdvert(this, unit, n));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAdvert?, AdError?> done) =>
        Load(adUnitId, done, (unit, n) => new StandInRewardedAdvert(this, unit, n));

    public IBannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position) =>
        new StandInBannerView(this, clock, new AdBanner(NetworkName, adUnitId, AnchorOf(position), size));

    void Load<T>(string adUnitId, Action<T?, AdError?> done, Func<string, int, T> make) where T : class
    {
        clock.After(settings.LatencySeconds, () =>
        {
            var error = LoadError(adUnitId);
            var advert = error == null ? make(adUnitId, served++) : null;
            callbacks.Deliver(() => done(advert, error));
        });
    }

    internal AdError? LoadError(string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId)) return new AdError(1, "The ad-unit identifier is empty.");
        if (settings.FailLoads) return new AdError(0, "Internal error in the ad network.");
        if (random.NextDouble() >= settings.FillRate) return new AdError(3, "No advert to show (no fill).");
        return null;
    }

    static BannerAnchor AnchorOf(BannerPosition position) => position switch
    {
        BannerPosition.Top => BannerAnchor.TopCenter,
        BannerPosition.TopLeft => BannerAnchor.TopLeft,
        BannerPosition.TopRight => BannerAnchor.TopRight,
        BannerPosition.BottomLeft => BannerAnchor.BottomLeft,
        BannerPosition.BottomRight => BannerAnchor.BottomRight,
        BannerPosition.Center => BannerAnchor.Center,
        _ => BannerAnchor.BottomCenter,
    };
}

/// <summary>One loaded make-believe advert: shown once, then spent.</summary>
public abstract class StandInFullScreenAdvert : IFullScreenAdvert
{
    enum Phase { Ready, Showing, Spent, Destroyed }

    readonly StandInPrimaryAdSdk sdk;
    readonly int number;
    Phase phase;

    private protected StandInFullScreenAdvert(StandInPrimaryAdSdk sdk, string adUnitId, int number)
    {
        this.sdk = sdk;
        this.number = number;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    public bool CanShowAd() => phase == Phase.Ready;

    public void Destroy() => phase = Phase.Destroyed;

    public string GetResponseInfo() => $"{StandInPrimaryAdSdk.NetworkName}, ad unit {AdUnitId}, response {number}";

    private protected void Open(AdOverlayKind kind, float seconds, Action? rewardEarned)
    {
        var callbacks = sdk.Callbacks;
        if (phase != Phase.Ready)
        {
            callbacks.Deliver(() => FullScreenContentFailed?.Invoke(new AdError(2, "The advert was shown already or destroyed.")));
            return;
        }
        if (sdk.Settings.FailShows)
        {
            callbacks.Deliver(() => FullScreenContentFailed?.Invoke(new AdError(4, "The advert could not be shown.")));
            return;
        }
        var request = new AdOverlayRequest(kind, StandInPrimaryAdSdk.NetworkName, AdArt.Pick(number), seconds, Ended,
            rewardEarned == null ? null : _ => rewardEarned(),
            _ => { if (phase == Phase.Showing) callbacks.Deliver(() => Clicked?.Invoke()); });
        if (!sdk.Board.TryOpen(request))
        {
            callbacks.Deliver(() => FullScreenContentFailed?.Invoke(new AdError(5, "Another advert is on the screen.")));
            return;
        }
        phase = Phase.Showing;
        callbacks.Deliver(() => FullScreenContentOpened?.Invoke());
        callbacks.Deliver(() => ImpressionRecorded?.Invoke());
        callbacks.Deliver(() => Paid?.Invoke(new AdValue(1250, "USD")));
    }

    void Ended(AdOverlayRequest request, AdOverlayEnd end)
    {
        sdk.Board.Closed(request);
        if (phase != Phase.Showing) return;
        phase = Phase.Spent;
        sdk.Callbacks.Deliver(() => FullScreenContentClosed?.Invoke());
    }

    private protected StandInCallbacks Callbacks => sdk.Callbacks;
    private protected AdStandInSettings Settings => sdk.Settings;
}

public sealed class StandInInterstitialAdvert : StandInFullScreenAdvert, IInterstitialAdvert
{
    internal StandInInterstitialAdvert(StandInPrimaryAdSdk sdk, string adUnitId, int number) : base(sdk, adUnitId, number) { }

    public void Show() => Open(AdOverlayKind.Interstitial, Settings.InterstitialSeconds, null);
}

public sealed class StandInRewardedAdvert : StandInFullScreenAdvert, IRewardedAdvert
{
    public static readonly AdReward Reward = new(1, "StoreItem");

    internal StandInRewardedAdvert(StandInPrimaryAdSdk sdk, string adUnitId, int number) : base(sdk, adUnitId, number) { }

    public void Show(Action<AdReward> rewarded) =>
        Open(AdOverlayKind.Rewarded, Settings.RewardedSeconds, () => Callbacks.Deliver(() => rewarded(Reward)));
}

/// <summary>A banner strip: filled by a load, drawn by the host until destroyed.</summary>
public sealed class StandInBannerView(StandInPrimaryAdSdk sdk, AdStandInClock clock, AdBanner banner) : IBannerView
{
    bool destroyed;

    public AdBanner Banner => banner;

    public void Load(AdRequest request)
    {
        clock.After(sdk.Settings.LatencySeconds, () =>
        {
            if (destroyed || sdk.LoadError(banner.Placement) != null) return;
            banner.Visible = true;
            sdk.Board.Add(banner);
        });
    }

    public void Destroy()
    {
        destroyed = true;
        banner.Visible = false;
        sdk.Board.Remove(banner);
    }
}
