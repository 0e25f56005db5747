using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game;

/// <summary>
/// Drives the second ad network, which the store and the quick-repair dialog use while the
/// primary network is switched off: one loaded flag per advert kind, a new request after every
/// shown advert, and <see cref="OnAdClosed"/> after every advert that finished showing.
/// </summary>
public partial class AdsManager : Behaviour, ISecondNetworkInitListener, ISecondNetworkLoadListener, ISecondNetworkShowListener
{
    /// <summary>The live manager: the last one to wake up.</summary>
    public static AdsManager? instance;

    public string _androidGameId = "";
    public string _iOSGameId = "";
    public bool _testMode = true;
    public bool _isInterstitialAdLoaded;
    public bool _isRewardedAdLoaded;
    public string _androidBannerAdUnitId = "Android_Banner";
    public string _iOSBannerAdUnitId = "Android_Banner";
    public string _bannerAdUnitId = "";
    bool _isBannerAdLoaded;
    public string _androidInterstitialAdUnitId = "Android_Interstitial";
    public string _iOSInterstitialAdUnitId = "Android_Interstitial";
    public string _androidRewardedAdUnitId = "Android_Rewarded";
    public string _iOSRewardedAdUnitId = "Android_Rewarded";
    public string _interstitialAdUnitId = "";
    public string _rewardedAdUnitId = "";
    string? _gameId;

    static Action? adClosedHandlers;

    /// <summary>
    /// Raised on the main loop after every advert of this network finishes showing, whatever its
    /// completion. Raising keeps the subscribers; subscribing and unsubscribing swap the handler
    /// list in one compare-and-swap, so concurrent subscriptions are never lost.
    /// </summary>
    public static event Action OnAdClosed
    {
        add
        {
            Action? seen, next;
            do
            {
                seen = Volatile.Read(ref adClosedHandlers);
                next = (Action?)Delegate.Combine(seen, value);
            } while (Interlocked.CompareExchange(ref adClosedHandlers, next, seen) != seen);
        }
        remove
        {
            Action? seen, next;
            do
            {
                seen = Volatile.Read(ref adClosedHandlers);
                next = (Action?)Delegate.Remove(seen, value);
            } while (Interlocked.CompareExchange(ref adClosedHandlers, next, seen) != seen);
        }
    }

    ISecondNetworkSdk? sdk;
    // The banner's handlers, made once: a method handed over as it is would be a new delegate at every request.
    Action? bannerLoaded, bannerShown, bannerHidden, bannerClicked;
    Action<string>? bannerError;

    internal bool IsBannerAdLoaded => _isBannerAdLoaded;

    static bool RunsOnIos => OperatingSystem.IsIOS();
    string BannerPlacement => RunsOnIos ? _iOSBannerAdUnitId : _androidBannerAdUnitId;
    string InterstitialPlacement => RunsOnIos ? _iOSInterstitialAdUnitId : _androidInterstitialAdUnitId;
    string RewardedPlacement => RunsOnIos ? _iOSRewardedAdUnitId : _androidRewardedAdUnitId;

    protected override void OnCreated()
    {
        // A copy that is already on its way out (a second ads object) neither takes over nor starts the SDK.
        if (GameObject.DestroyPending) return;
        instance = this;
        (bannerLoaded, bannerShown, bannerHidden, bannerClicked, bannerError) = (OnBannerLoaded, OnBannerShown, OnBannerHidden, OnBannerClicked, OnBannerError);
        var network = Runtime.GetService<ISecondNetworkSdk>();
        if (network == null)
        {
            Log.Warning("No second ad network SDK is set up: the second network serves no adverts.");
            return;
        }
        sdk = MainLoopSecondNetworkSdk.Wrap(network, Runtime.Dispatcher);
        InitializeAds();
    }

    void InitializeAds()
    {
        _gameId = _androidGameId;
        sdk!.Initialize(_gameId, _testMode, this);
        LoadBannerAd();
    }

    public void LoadBannerAd() => sdk?.LoadBanner(_androidBannerAdUnitId, bannerLoaded!, bannerError!);

    public void ShowBannerAd(BannerAnchor position)
    {
        if (_isBannerAdLoaded || sdk == null) return;
        sdk.SetBannerPosition(position);
        sdk.LoadBanner(BannerPlacement, bannerLoaded!, bannerError!);
        sdk.ShowBanner(BannerPlacement, bannerShown!, bannerHidden!, bannerClicked!);
    }

    public void HideBannerAd() => sdk?.HideBanner(false);

    public void DestroyBannerAd()
    {
        sdk?.HideBanner(true);
        _isBannerAdLoaded = false;
    }

    public void LoadInterstitialAd() => sdk?.Load(InterstitialPlacement, this);

    public void LoadRewardedAd() => sdk?.Load(RewardedPlacement, this);

    public void ShowInterstitialAd()
    {
        if (_isInterstitialAdLoaded)
        {
            Log.Info("Showing interstitial ad.");
            sdk?.Show(InterstitialPlacement, this);
            return;
        }
        Log.Error("Interstitial ad is not ready yet.");
        LoadInterstitialAd();
    }

    public void ShowRewardedAd()
    {
        if (_isRewardedAdLoaded)
        {
            sdk?.Show(RewardedPlacement, this);
            return;
        }
        Log.Error("Rewarded ad not ready.");
        LoadRewardedAd();
    }

    void OnBannerLoaded()
    {
        Log.Info("Banner ad loaded.");
        _isBannerAdLoaded = true;
    }

    void OnBannerError(string message)
    {
        Log.Error("Banner ad failed to load: ", message);
        _isBannerAdLoaded = false;
    }

    void OnBannerShown() => Log.Info("Banner ad shown.");
    void OnBannerHidden() => Log.Info("Banner ad hidden.");
    void OnBannerClicked() => Log.Info("Banner ad clicked.");

    static void RaiseOnAdClosed()
    {
        var handlers = Volatile.Read(ref adClosedHandlers);
        if (handlers == null) return;
        // Each handler on its own: one that fails must not cost the others their grant.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error("advert closed handler failed: " + e); }
        }
    }
}
