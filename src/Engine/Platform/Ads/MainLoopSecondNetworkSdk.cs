using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>The second network's SDK with every listener notification and banner callback handed to the main loop first.</summary>
public sealed class MainLoopSecondNetworkSdk : ISecondNetworkSdk
{
    readonly ISecondNetworkSdk inner;
    readonly MainLoopDispatcher dispatcher;

    MainLoopSecondNetworkSdk(ISecondNetworkSdk inner, MainLoopDispatcher dispatcher)
    {
        this.inner = inner;
        this.dispatcher = dispatcher;
    }

    public static ISecondNetworkSdk Wrap(ISecondNetworkSdk sdk, MainLoopDispatcher dispatcher) =>
        sdk is MainLoopSecondNetworkSdk ? sdk : new MainLoopSecondNetworkSdk(sdk, dispatcher);

    public void Initialize(string gameId, bool testMode, ISecondNetworkInitListener listener) =>
        inner.Initialize(gameId, testMode, new InitRelay(listener, dispatcher));

    public void Load(string placementId, ISecondNetworkLoadListener listener) =>
        inner.Load(placementId, new LoadRelay(listener, dispatcher));

    public void Show(string placementId, ISecondNetworkShowListener listener) =>
        inner.Show(placementId, new ShowRelay(listener, dispatcher));

    public void SetBannerPosition(BannerAnchor anchor) => inner.SetBannerPosition(anchor);

    public void LoadBanner(string placementId, Action loaded, Action<string> failed) =>
        inner.LoadBanner(placementId, () => dispatcher.Post(loaded), message => dispatcher.Post(() => failed(message)));

    public void ShowBanner(string placementId, Action shown, Action hidden, Action clicked) =>
        inner.ShowBanner(placementId, () => dispatcher.Post(shown), () => dispatcher.Post(hidden), () => dispatcher.Post(clicked));

    public void HideBanner(bool destroy) => inner.HideBanner(destroy);

    sealed class InitRelay(ISecondNetworkInitListener to, MainLoopDispatcher d) : ISecondNetworkInitListener
    {
        public void OnInitializationComplete() => d.Post(to.OnInitializationComplete);
        public void OnInitializationFailed(SecondNetworkInitError error, string message) => d.Post(() => to.OnInitializationFailed(error, message));
    }

    sealed class LoadRelay(ISecondNetworkLoadListener to, MainLoopDispatcher d) : ISecondNetworkLoadListener
    {
        public void OnAdsAdLoaded(string placementId) => d.Post(() => to.OnAdsAdLoaded(placementId));
        public void OnAdsFailedToLoad(string placementId, SecondNetworkLoadError error, string message) =>
            d.Post(() => to.OnAdsFailedToLoad(placementId, error, message));
    }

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
