/*
 * Wraps a second-network SDK so that what it reports reaches the caller's listeners and delegates
 * through a MainLoopDispatcher. Load and LoadBanner expect one answer each, so they borrow a relay
 * from a pool: it stores the answer, posts its Run, and Run gives it back before telling the
 * caller. Initialize and Show make a new relay per call, and ShowBanner new delegates, so nothing
 * there has to be given back. SetBannerPosition and HideBanner go straight to the inner SDK on the
 * calling thread.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>The second network's SDK with every listener notification and banner callback handed to the main loop first.</summary>
public sealed class MainLoopSecondNetworkSdk : ISecondNetworkSdk
{
    readonly ISecondNetworkSdk inner;
    readonly MainLoopDispatcher dispatcher;

    readonly KeptCalls<LoadRelay> loads;
    readonly KeptCalls<BannerRelay> banners;

    MainLoopSecondNetworkSdk(ISecondNetworkSdk inner, MainLoopDispatcher dispatcher)
    {
        this.inner = inner;
        this.dispatcher = dispatcher;
        loads = new(() => new LoadRelay(this));
        banners = new(() => new BannerRelay(this));
    }

    public static ISecondNetworkSdk Wrap(ISecondNetworkSdk sdk, MainLoopDispatcher dispatcher) =>
        sdk is MainLoopSecondNetworkSdk ? sdk : new MainLoopSecondNetworkSdk(sdk, dispatcher);

    public void Initialize(string gameId, bool testMode, ISecondNetworkInitListener listener) =>
        inner.Initialize(gameId, testMode, new InitRelay(listener, dispatcher));

    public void Load(string placementId, ISecondNetworkLoadListener listener)
    {
        var relay = loads.Take();
        // The relay itself is the listener the inner SDK sees, so To must be in place before Load:
        // the answer may come before Load returns.
        relay.To = listener;
        inner.Load(placementId, relay);
    }

    public void Show(string placementId, ISecondNetworkShowListener listener) =>
        inner.Show(placementId, new ShowRelay(listener, dispatcher));

    public void SetBannerPosition(BannerAnchor anchor) => inner.SetBannerPosition(anchor);

    public void LoadBanner(string placementId, Action loaded, Action<string> failed)
    {
        // Two banner loads out at once hold two relays, so each answer finds its own pair of
        // delegates.
        var relay = banners.Take();
        (relay.Loaded, relay.Failed) = (loaded, failed);
        inner.LoadBanner(placementId, relay.HeardLoaded, relay.HeardFailed);
    }

    /// <summary>
    /// Shown, hidden and clicked can each arrive for one banner, so there is no single last answer
    /// after which a kept relay could be reused.
    /// </summary>
    public void ShowBanner(string placementId, Action shown, Action hidden, Action clicked) =>
        inner.ShowBanner(placementId, () => dispatcher.Post(shown), () => dispatcher.Post(hidden), () => dispatcher.Post(clicked));

    public void HideBanner(bool destroy) => inner.HideBanner(destroy);

    sealed class InitRelay : ISecondNetworkInitListener
    {
        readonly ISecondNetworkInitListener to;
        readonly MainLoopDispatcher d;
        /// <summary>
        /// Success carries no arguments, so one delegate made up front serves; a failure needs a
        /// new one to hold its error and message.
        /// </summary>
        readonly Action complete;

        public InitRelay(ISecondNetworkInitListener to, MainLoopDispatcher d)
        {
            (this.to, this.d) = (to, d);
            complete = to.OnInitializationComplete;
        }

        public void OnInitializationComplete() => d.Post(complete);
        public void OnInitializationFailed(SecondNetworkInitError error, string message) => d.Post(() => to.OnInitializationFailed(error, message));
    }

    /// <summary>One load on its way: the answer is kept and handed on from the main loop by a delegate made with the relay.</summary>
    sealed class LoadRelay : ISecondNetworkLoadListener
    {
        readonly MainLoopSecondNetworkSdk sdk;
        readonly Action post;
        public ISecondNetworkLoadListener? To;
        string placement = "", message = "";
        /// <summary>
        /// Read only when failed is true, and OnAdsFailedToLoad sets both together, so Run can
        /// leave an old value here.
        /// </summary>
        SecondNetworkLoadError error;
        bool failed;

        public LoadRelay(MainLoopSecondNetworkSdk sdk)
        {
            this.sdk = sdk;
            post = Run;
        }

        public void OnAdsAdLoaded(string placementId)
        {
            (placement, failed) = (placementId, false);
            sdk.dispatcher.Post(post);
        }

        public void OnAdsFailedToLoad(string placementId, SecondNetworkLoadError error, string message)
        {
            (placement, this.error, this.message, failed) = (placementId, error, message, true);
            sdk.dispatcher.Post(post);
        }

        void Run()
        {
            // Everything is read into locals first, because after Give another load may overwrite
            // these fields.
            var (to, id, kind, text, fail) = (To!, placement, error, message, failed);
            (To, placement, message) = (null, "", "");
            // Given back before the listener is told: a listener that loads again from its handler
            // can take this same relay, and one that throws does not cost the pool a relay.
            sdk.loads.Give(this);
            if (fail) to.OnAdsFailedToLoad(id, kind, text);
            else to.OnAdsAdLoaded(id);
        }
    }

    sealed class BannerRelay
    {
        readonly MainLoopSecondNetworkSdk sdk;
        public readonly Action HeardLoaded;
        public readonly Action<string> HeardFailed;
        readonly Action post;
        public Action? Loaded;
        public Action<string>? Failed;
        string? failure;

        public BannerRelay(MainLoopSecondNetworkSdk sdk)
        {
            this.sdk = sdk;
            post = Run;
            HeardLoaded = () =>
            {
                // Null is what tells Run that the banner loaded, so a failure has to bring a
                // non-null message; an empty one still counts as a failure.
                failure = null;
                sdk.dispatcher.Post(post);
            };
            HeardFailed = message =>
            {
                failure = message;
                sdk.dispatcher.Post(post);
            };
        }

        void Run()
        {
            var (loaded, failed, message) = (Loaded!, Failed!, failure);
            (Loaded, Failed, failure) = (null, null, null);
            sdk.banners.Give(this);
            if (message == null) loaded();
            else failed(message);
        }
    }

    /// <summary>
    /// One show can report start, click and completion before the loop runs any of them. Each is
    /// posted as its own delegate holding its own arguments, so a later one cannot overwrite an
    /// earlier one, as it would in shared fields.
    /// </summary>
    sealed class ShowRelay(ISecondNetworkShowListener to, MainLoopDispatcher d) : ISecondNetworkShowListener
    {
        public void OnAdsShowFailure(string placementId, SecondNetworkShowError error, string message) =>
            d.Post(() => to.OnAdsShowFailure(placementId, error, message));
        public void OnAdsShowStart(string placementId) => d.Post(() => to.OnAdsShowStart(placementId));
        public void OnAdsShowClick(string placementId) => d.Post(() => to.OnAdsShowClick(placementId));
        public void OnAdsShowComplete(string placementId, ShowCompletion completion) =>
            d.Post(() => to.OnAdsShowComplete(placementId, completion));
    }
}
