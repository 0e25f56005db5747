using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The primary ad SDK with every answer and every advert notification handed to the main loop
/// first, whatever thread the SDK used. The adverts it hands out raise their notifications on
/// the main loop too, so the game's handlers and the screens' handlers never need a lock.
/// </summary>
public sealed class MainLoopPrimaryAdSdk : IPrimaryAdSdk
{
    readonly IPrimaryAdSdk inner;
    readonly MainLoopDispatcher dispatcher;

    MainLoopPrimaryAdSdk(IPrimaryAdSdk inner, MainLoopDispatcher dispatcher)
    {
        this.inner = inner;
        this.dispatcher = dispatcher;
    }

    public static IPrimaryAdSdk Wrap(IPrimaryAdSdk sdk, MainLoopDispatcher dispatcher) =>
        sdk is MainLoopPrimaryAdSdk ? sdk : new MainLoopPrimaryAdSdk(sdk, dispatcher);

    public void Initialize(Action<IReadOnlyList<AdapterStatus>> done) =>
        inner.Initialize(status => dispatcher.Post(() => done(status)));

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> done) =>
        inner.LoadInterstitial(adUnitId, request, (ad, error) => dispatcher.Post(() =>
            done(ad == null ? null : new MainLoopInterstitialAdvert(ad, dispatcher), error)));

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAdvert?, AdError?> done) =>
        inner.LoadRewarded(adUnitId, request, (ad, error) => dispatcher.Post(() =>
            done(ad == null ? null : new MainLoopRewardedAdvert(ad, dispatcher), error)));

    public IBannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position) =>
        inner.CreateBannerView(adUnitId, size, position);
}

/// <summary>An advert whose notifications are re-raised on the main loop, to handlers in subscription order.</summary>
public abstract class MainLoopFullScreenAdvert : IFullScreenAdvert
{
    readonly IFullScreenAdvert inner;
    private protected readonly MainLoopDispatcher Dispatcher;

    private protected MainLoopFullScreenAdvert(IFullScreenAdvert inner, MainLoopDispatcher dispatcher)
    {
        this.inner = inner;
        Dispatcher = dispatcher;
        inner.Paid += value => dispatcher.Post(() => MainLoopHandlers.Raise(Paid, value));
        inner.ImpressionRecorded += () => dispatcher.Post(() => MainLoopHandlers.Raise(ImpressionRecorded));
        inner.Clicked += () => dispatcher.Post(() => MainLoopHandlers.Raise(Clicked));
        inner.FullScreenContentOpened += () => dispatcher.Post(() => MainLoopHandlers.Raise(FullScreenContentOpened));
        inner.FullScreenContentClosed += () => dispatcher.Post(() => MainLoopHandlers.Raise(FullScreenContentClosed));
        inner.FullScreenContentFailed += error => dispatcher.Post(() => MainLoopHandlers.Raise(FullScreenContentFailed, error));
    }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    public bool CanShowAd() => inner.CanShowAd();
    public void Destroy() => inner.Destroy();
    public string GetResponseInfo() => inner.GetResponseInfo() ?? "";
}

public sealed class MainLoopInterstitialAdvert : MainLoopFullScreenAdvert, IInterstitialAdvert
{
    readonly IInterstitialAdvert inner;

    internal MainLoopInterstitialAdvert(IInterstitialAdvert inner, MainLoopDispatcher dispatcher) : base(inner, dispatcher) =>
        this.inner = inner;

    public void Show() => inner.Show();
}

public sealed class MainLoopRewardedAdvert : MainLoopFullScreenAdvert, IRewardedAdvert
{
    readonly IRewardedAdvert inner;

    internal MainLoopRewardedAdvert(IRewardedAdvert inner, MainLoopDispatcher dispatcher) : base(inner, dispatcher) =>
        this.inner = inner;

    public void Show(Action<AdReward> rewarded) => inner.Show(reward => Dispatcher.Post(() => rewarded(reward)));
}
