namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The second ad network: a game identifier, placements addressed by text, listener
/// notifications and a banner. Wrap it in <see cref="MainLoopSecondNetworkSdk"/> so the listeners
/// hear everything on the main loop.
/// </summary>
public interface ISecondNetworkSdk
{
    void Initialize(string gameId, bool testMode, ISecondNetworkInitListener listener);
    void Load(string placementId, ISecondNetworkLoadListener listener);
    void Show(string placementId, ISecondNetworkShowListener listener);

    void SetBannerPosition(BannerAnchor anchor);
    void LoadBanner(string placementId, Action loaded, Action<string> failed);
    void ShowBanner(string placementId, Action shown, Action hidden, Action clicked);
    /// <summary>Hides the banner; with <paramref name="destroy"/> it is also thrown away.</summary>
    void HideBanner(bool destroy);
}

public interface ISecondNetworkInitListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(SecondNetworkInitError error, string message);
}

public interface ISecondNetworkLoadListener
{
    void OnAdsAdLoaded(string placementId);
    void OnAdsFailedToLoad(string placementId, SecondNetworkLoadError error, string message);
}

public interface ISecondNetworkShowListener
{
    void OnAdsShowFailure(string placementId, SecondNetworkShowError error, string message);
    void OnAdsShowStart(string placementId);
    void OnAdsShowClick(string placementId);
    void OnAdsShowComplete(string placementId, ShowCompletion completion);
}

public enum SecondNetworkInitError { Internal, InvalidArgument, Unreachable }
public enum SecondNetworkLoadError { NoFill, Internal, NotInitialized, Timeout }
public enum SecondNetworkShowError { NotReady, AlreadyShowing, Internal }
public enum ShowCompletion { Skipped, Completed, Undetermined }

/// <summary>The seven places a second-network banner can sit.</summary>
public enum BannerAnchor { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }
