using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// Brings up the primary ad network at every launch: consent check, SDK start, a 3 s pause, then
/// it waits for this game's ad-unit identifiers from the ad-ID reader and loads an interstitial,
/// a rewarded advert and the banner view. The store and the quick-repair dialog show its adverts
/// when <see cref="AdmobadsUnable"/> is on.
/// </summary>
public partial class Final_ads : Behaviour
{
    const float PauseBeforeIdentifierWait = 3.0f;

    /// <summary>The live manager: the last one to wake up.</summary>
    public static Final_ads? instance;

    public GitHubFileReader? adIDsFetcher;
    public string Banner_adUnitId = "";
    public string Interstitial_adUnitId = "";
    public string Rewarded_adUnitId = "";
    /// <summary>The stored Facebook switch of this project is 1 (only logged).</summary>
    public bool FacebookadUnable;
    /// <summary>The stored AdMob switch of this project is 1: the screens ask this network, otherwise the second one.</summary>
    public bool AdmobadsUnable;
    public IBannerView? _bannerView;
    public IInterstitialAdvert? _interstitialAd;
    public IRewardedAdvert? _rewardedAd;

    IPrimaryAdSdk? ads;
    IConsentSdk? consent;
    bool adsInitializationRequested;

    protected override void OnCreated()
    {
        // A copy that is already on its way out (a second ads object) never becomes the live one.
        if (GameObject.DestroyPending) return;
        instance = this;
        var dispatcher = Runtime.Dispatcher;
        var adSdk = Runtime.GetService<IPrimaryAdSdk>();
        var consentSdk = Runtime.GetService<IConsentSdk>();
        ads = adSdk == null ? null : MainLoopPrimaryAdSdk.Wrap(adSdk, dispatcher);
        consent = consentSdk == null ? null : MainLoopConsentSdk.Wrap(consentSdk, dispatcher);
        if (ads == null) Log.Warning("No primary ad SDK is set up: the primary network serves no adverts.");
    }

    protected override void OnStarted() => InitializeConsent();

    void InitializeAds()
    {
        if (adsInitializationRequested || ads == null) return;
        adsInitializationRequested = true;
        ads.Initialize(OnAdsInitialized);
    }

    void OnAdsInitialized(IReadOnlyList<AdapterStatus> adapters)
    {
        for (int i = 0; i < adapters.Count; i++)
        {
            var adapter = adapters[i];
            Log.Info(adapter.State == AdapterState.Ready
                ? "Adapter: " + adapter.Name + " is initialized."
                : "Adapter: " + adapter.Name + " not ready.");
        }
        StartRoutine(WaitAndStartFetchingAdUnitIDs(PauseBeforeIdentifierWait), nameof(WaitAndStartFetchingAdUnitIDs));
    }

    IEnumerator<Wait> WaitAndStartFetchingAdUnitIDs(float delay)
    {
        yield return Wait.Seconds(delay);
        StartRoutine(WaitForAdUnitIDs(), nameof(WaitForAdUnitIDs));
    }

    IEnumerator<Wait> WaitForAdUnitIDs()
    {
        var fetcher = adIDsFetcher;
        if (fetcher == null)
        {
            Log.Warning("No ad-ID reader is set: the primary network loads no adverts.");
            yield break;
        }
        while (fetcher.bannerAdID.Length == 0 || fetcher.interstitialAdID.Length == 0 || fetcher.rewardedAdID.Length == 0)
            yield return Wait.NextFrame;

        Banner_adUnitId = fetcher.bannerAdID;
        Interstitial_adUnitId = fetcher.interstitialAdID;
        Rewarded_adUnitId = fetcher.rewardedAdID;

        var store = Runtime.Service<IKeyValueStore>();
        int n = fetcher.currentProjectNumber;
        FacebookadUnable = store.GetInt(GitHubFileReader.GetAdProviderKey(n, "facebook"), 0) == 1;
        AdmobadsUnable = store.GetInt(GitHubFileReader.GetAdProviderKey(n, "admob"), 0) == 1;
        Log.Info("Facebook Ads Enabled: " + (FacebookadUnable ? "True" : "False"));
        Log.Info("AdMob Ads Enabled: " + (AdmobadsUnable ? "True" : "False"));

        LoadInterstitialAd();
        LoadRewardedAd();
        CreateBannerView();
    }
}
