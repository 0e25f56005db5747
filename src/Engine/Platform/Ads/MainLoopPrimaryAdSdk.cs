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

    readonly KeptCalls<InitRelay> inits;
    readonly KeptCalls<LoadRelay> loads;
    // Wrappers made ahead (with the SDK and, given the runtime, at every scene load), one handed
    // out per loaded advert: an answer that lands mid-level makes none. Never used twice.
    readonly Stack<MainLoopInterstitialAdvert> spareInterstitials = new(SpareWrappers);
    readonly Stack<MainLoopRewardedAdvert> spareRewarded = new(SpareWrappers);

    const int SpareWrappers = 2;
    readonly object spareLock = new();

    MainLoopPrimaryAdSdk(IPrimaryAdSdk inner, MainLoopDispatcher dispatcher)
    {
        this.inner = inner;
        this.dispatcher = dispatcher;
        inits = new(() => new InitRelay(this));
        loads = new(() => new LoadRelay(this), ahead: 2);
        MakeSpares();
    }

    public static IPrimaryAdSdk Wrap(IPrimaryAdSdk sdk, MainLoopDispatcher dispatcher) =>
        sdk is MainLoopPrimaryAdSdk ? sdk : new MainLoopPrimaryAdSdk(sdk, dispatcher);

    /// <summary>As <see cref="Wrap(IPrimaryAdSdk, MainLoopDispatcher)"/>; the wrappers it hands out are made ahead again at every scene load.</summary>
    public static IPrimaryAdSdk Wrap(IPrimaryAdSdk sdk, Runtime runtime)
    {
        if (sdk is MainLoopPrimaryAdSdk) return sdk;
        var wrapped = new MainLoopPrimaryAdSdk(sdk, runtime.Dispatcher);
        runtime.AddSystem(new SpareMaker(wrapped));
        return wrapped;
    }

    sealed class SpareMaker(MainLoopPrimaryAdSdk sdk) : IRuntimeSystem
    {
        public void OnFrameStage(FrameStage stage) { }
        public void OnSceneLoaded(Scene scene) => sdk.MakeSpares();
    }

    void MakeSpares()
    {
        lock (spareLock)
        {
            while (spareInterstitials.Count < SpareWrappers) spareInterstitials.Push(new MainLoopInterstitialAdvert(dispatcher));
            while (spareRewarded.Count < SpareWrappers) spareRewarded.Push(new MainLoopRewardedAdvert(dispatcher));
        }
    }

    MainLoopInterstitialAdvert WrapperOf(IInterstitialAdvert ad)
    {
        var kept = Spare(spareInterstitials) ?? new MainLoopInterstitialAdvert(dispatcher);
        kept.Bind(ad);
        return kept;
    }

    MainLoopRewardedAdvert WrapperOf(IRewardedAdvert ad)
    {
        var kept = Spare(spareRewarded) ?? new MainLoopRewardedAdvert(dispatcher);
        kept.Bind(ad);
        return kept;
    }

    /// <summary>A wrapper made ahead, if one is left (answers may come on the SDK's own thread).</summary>
    T? Spare<T>(Stack<T> spares) where T : class
    {
        lock (spareLock) return spares.Count > 0 ? spares.Pop() : null;
    }

    public void Expect(string adUnitId) => inner.Expect(adUnitId);

    public void Initialize(Action<IReadOnlyList<AdapterStatus>> done)
    {
        var relay = inits.Take();
        relay.Done = done;
        inner.Initialize(relay.Heard);
    }

    sealed class InitRelay
    {
        readonly MainLoopPrimaryAdSdk sdk;
        public readonly Action<IReadOnlyList<AdapterStatus>> Heard;
        readonly Action post;
        public Action<IReadOnlyList<AdapterStatus>>? Done;
        readonly List<AdapterStatus> status = new(4);

        public InitRelay(MainLoopPrimaryAdSdk sdk)
        {
            this.sdk = sdk;
            // The SDK's list is copied as it is heard: it may be the SDK's own, used again.
            Heard = adapters =>
            {
                lock (status)
                {
                    status.Clear();
                    for (int i = 0; i < adapters.Count; i++) status.Add(adapters[i]);
                }
                sdk.dispatcher.Post(post!);
            };
            post = Run;
        }

        void Run()
        {
            var done = Done!;
            Done = null;
            try { done(status); }
            finally { sdk.inits.Give(this); }
        }
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> done)
    {
        var relay = loads.Take();
        relay.InterstitialDone = done;
        inner.LoadInterstitial(adUnitId, request, relay.HeardInterstitial);
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAdvert?, AdError?> done)
    {
        var relay = loads.Take();
        relay.RewardedDone = done;
        inner.LoadRewarded(adUnitId, request, relay.HeardRewarded);
    }

    public IBannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position) =>
        inner.CreateBannerView(adUnitId, size, position);

    /// <summary>One load on its way: the SDK's answer is kept and handed on from the main loop, the advert in its wrapper.</summary>
    sealed class LoadRelay
    {
        readonly MainLoopPrimaryAdSdk sdk;
        public readonly Action<IInterstitialAdvert?, AdError?> HeardInterstitial;
        public readonly Action<IRewardedAdvert?, AdError?> HeardRewarded;
        readonly Action post;
        public Action<IInterstitialAdvert?, AdError?>? InterstitialDone;
        public Action<IRewardedAdvert?, AdError?>? RewardedDone;
        IInterstitialAdvert? interstitial;
        IRewardedAdvert? rewarded;
        AdError? error;

        public LoadRelay(MainLoopPrimaryAdSdk sdk)
        {
            this.sdk = sdk;
            post = Run;
            HeardInterstitial = (ad, e) =>
            {
                (interstitial, error) = (ad, e);
                sdk.dispatcher.Post(post);
            };
            HeardRewarded = (ad, e) =>
            {
                (rewarded, error) = (ad, e);
                sdk.dispatcher.Post(post);
            };
        }

        void Run()
        {
            var (interstitialDone, rewardedDone, i, r, answer) = (InterstitialDone, RewardedDone, interstitial, rewarded, error);
            (InterstitialDone, RewardedDone, interstitial, rewarded, error) = (null, null, null, null, null);
            sdk.loads.Give(this);
            if (interstitialDone != null) interstitialDone(i == null ? null : sdk.WrapperOf(i), answer);
            else rewardedDone!(r == null ? null : sdk.WrapperOf(r), answer);
        }
    }
}

/// <summary>An advert whose notifications are re-raised on the main loop, to handlers in subscription order.</summary>
public abstract class MainLoopFullScreenAdvert : IFullScreenAdvert
{
    IFullScreenAdvert? inner;
    private protected readonly MainLoopDispatcher Dispatcher;
    // What it hangs on the inner advert's notifications, made with the wrapper.
    readonly Action<AdValue> paid;
    readonly Action impression, clicked, opened, closed;
    readonly Action<AdError> failed;

    private protected MainLoopFullScreenAdvert(MainLoopDispatcher dispatcher)
    {
        Dispatcher = dispatcher;
        paid = value => dispatcher.Post(() => MainLoopHandlers.Raise(Paid, value));
        Action raiseImpression = () => MainLoopHandlers.Raise(ImpressionRecorded);
        Action raiseClicked = () => MainLoopHandlers.Raise(Clicked);
        Action raiseOpened = () => MainLoopHandlers.Raise(FullScreenContentOpened);
        Action raiseClosed = () => MainLoopHandlers.Raise(FullScreenContentClosed);
        impression = () => dispatcher.Post(raiseImpression);
        clicked = () => dispatcher.Post(raiseClicked);
        opened = () => dispatcher.Post(raiseOpened);
        closed = () => dispatcher.Post(raiseClosed);
        failed = error => dispatcher.Post(() => MainLoopHandlers.Raise(FullScreenContentFailed, error));
    }

    /// <summary>Wraps <paramref name="advert"/>: a wrapper made ahead wraps one advert, once.</summary>
    private protected void Wrap(IFullScreenAdvert advert)
    {
        inner = advert;
        advert.Paid += paid;
        advert.ImpressionRecorded += impression;
        advert.Clicked += clicked;
        advert.FullScreenContentOpened += opened;
        advert.FullScreenContentClosed += closed;
        advert.FullScreenContentFailed += failed;
    }

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    public bool CanShowAd() => inner!.CanShowAd();
    public void Destroy() => inner!.Destroy();
    public string GetResponseInfo() => inner!.GetResponseInfo() ?? "";
}

public sealed class MainLoopInterstitialAdvert : MainLoopFullScreenAdvert, IInterstitialAdvert
{
    IInterstitialAdvert? inner;

    internal MainLoopInterstitialAdvert(MainLoopDispatcher dispatcher) : base(dispatcher) { }

    internal void Bind(IInterstitialAdvert advert)
    {
        inner = advert;
        Wrap(advert);
    }

    public void Show() => inner!.Show();
}

public sealed class MainLoopRewardedAdvert : MainLoopFullScreenAdvert, IRewardedAdvert
{
    IRewardedAdvert? inner;

    internal MainLoopRewardedAdvert(MainLoopDispatcher dispatcher) : base(dispatcher) { }

    internal void Bind(IRewardedAdvert advert)
    {
        inner = advert;
        Wrap(advert);
    }

    public void Show(Action<AdReward> rewarded) => inner!.Show(reward => Dispatcher.Post(() => rewarded(reward)));
}
