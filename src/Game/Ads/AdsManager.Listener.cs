/*
 * Turns the network's callbacks into the two loaded flags that the Show methods test before they
 * show anything. A successful load sets the flag of its kind and a failed load clears it. A
 * completed show clears the flag, requests the next advert and then raises OnAdClosed. The
 * placement id alone ties a callback to its kind; an id that matches neither kind changes no flag.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game;

// What the second network tells the manager, always on the main loop.
public partial class AdsManager
{
    const string NetworkName = "Second ad network";

    /// <summary>
    /// Accepts the id of either platform, so the callbacks need no platform check; the comparison
    /// is case-sensitive.
    /// </summary>
    bool IsInterstitial(string placementId) =>
        placementId == _androidInterstitialAdUnitId || placementId == _iOSInterstitialAdUnitId;

    bool IsRewarded(string placementId) =>
        placementId == _androidRewardedAdUnitId || placementId == _iOSRewardedAdUnitId;

    public void OnInitializationComplete() => Log.Info(NetworkName + " initialization complete.");

    public void OnInitializationFailed(SecondNetworkInitError error, string message) =>
        Log.Info(NetworkName + " initialization failed: " + error + " - " + message);

    public void OnAdsAdLoaded(string placementId)
    {
        Log.Info("Ad Loaded: ", placementId);
        if (IsInterstitial(placementId)) _isInterstitialAdLoaded = true;
        else if (IsRewarded(placementId)) _isRewardedAdLoaded = true;
    }

    public void OnAdsFailedToLoad(string placementId, SecondNetworkLoadError error, string message)
    {
        Log.Info("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);
        if (IsInterstitial(placementId)) _isInterstitialAdLoaded = false;
        else if (IsRewarded(placementId)) _isRewardedAdLoaded = false;
    }

    public void OnAdsShowFailure(string placementId, SecondNetworkShowError error, string message) =>
        Log.Info("Error showing Ad Unit " + placementId + ": " + error + " - " + message);

    public void OnAdsShowStart(string placementId) => Log.Info("Ad Started: ", placementId);

    public void OnAdsShowClick(string placementId) => Log.Info("Ad Clicked: ", placementId);

    public void OnAdsShowComplete(string placementId, ShowCompletion completion)
    {
        Log.Info("Ad Completed: ", placementId);
        if (IsInterstitial(placementId))
        {
            // Cleared before the request, so a load callback that came during the call would still
            // have the last word.
            _isInterstitialAdLoaded = false;
            LoadInterstitialAd();
        }
        else if (IsRewarded(placementId))
        {
            _isRewardedAdLoaded = false;
            LoadRewardedAd();
        }
        // Comes after the new request, and is reached for an unknown placement id too.
        RaiseOnAdClosed();
    }
}
