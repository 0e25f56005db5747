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
    // Game time the SDK answered its start-up at; negative until then.
    double adsInitializedAt = -1;

    // The answers' handlers, made once as the manager wakes up: a method handed over as it is
    // would be a new delegate at every request, and the answers land in the middle of a level.
    Action<ConsentError?>? consentInfoUpdated, consentFormDismissed;
    Action<IConsentForm?, ConsentError?>? consentFormLoaded;
    Action<IReadOnlyList<AdapterStatus>>? adsInitialized;
    Action<IInterstitialAdvert?, AdError?>? interstitialLoaded;
    Action<IRewardedAdvert?, AdError?>? rewardedLoaded;

    protected override void OnCreated()
    {
        // A copy that is already on its way out (a second ads object) never becomes the live one.
        if (GameObject.DestroyPending) return;
        instance = this;
        consentInfoUpdated = OnConsentInfoUpdated;
        consentFormDismissed = OnConsentFormDismissed;
        consentFormLoaded = OnConsentFormLoaded;
        adsInitialized = OnAdsInitialized;
        interstitialLoaded = OnInterstitialLoaded;
        rewardedLoaded = OnRewardedLoaded;
        MakeAdvertHandlers();
        var dispatcher = Runtime.Dispatcher;
        var adSdk = Runtime.GetService<IPrimaryAdSdk>();
        var consentSdk = Runtime.GetService<IConsentSdk>();
        ads = adSdk == null ? null : MainLoopPrimaryAdSdk.Wrap(adSdk, Runtime);
        consent = consentSdk == null ? null : MainLoopConsentSdk.Wrap(consentSdk, dispatcher);
        if (ads == null) Log.Warning("No primary ad SDK is set up: the primary network serves no adverts.");
    }

    protected override void OnStarted()
    {
        InitializeConsent();
        // Started now, not when the SDK answers: a routine started then would be made mid-level.
        if (ads != null) StartRoutine(WaitAndStartFetchingAdUnitIDs(), nameof(WaitAndStartFetchingAdUnitIDs));
    }

    void InitializeAds()
    {
        if (adsInitializationRequested || ads == null) return;
        adsInitializationRequested = true;
        ads.Initialize(adsInitialized!);
    }

    void OnAdsInitialized(IReadOnlyList<AdapterStatus> adapters)
    {
        for (int i = 0; i < adapters.Count; i++)
        {
            var adapter = adapters[i];
            Log.Info("Adapter: ", adapter.Name, adapter.State == AdapterState.Ready ? " is initialized." : " not ready.");
        }
        if (adsInitializedAt < 0) adsInitializedAt = Time.GameTimeExact;
    }

    static bool IdentifiersKnown(GitHubFileReader fetcher) =>
        fetcher.bannerAdID.Length > 0 && fetcher.interstitialAdID.Length > 0 && fetcher.rewardedAdID.Length > 0;

    /// <summary>Once the reader has this game's identifiers, the SDK hears of them ahead of the loads; true then.</summary>
    bool ExpectAdUnits(GitHubFileReader? fetcher)
    {
        if (fetcher == null || ads == null || !IdentifiersKnown(fetcher)) return false;
        ads.Expect(fetcher.bannerAdID);
        ads.Expect(fetcher.interstitialAdID);
        ads.Expect(fetcher.rewardedAdID);
        return true;
    }

    /// <summary>The SDK's start-up answered, then 3 s of game time, then this game's ad-unit identifiers from the reader.</summary>
    IEnumerator<Wait> WaitAndStartFetchingAdUnitIDs()
    {
        // This project's switch keys, made before the waits.
        var fetcher = adIDsFetcher;
        int n = fetcher?.currentProjectNumber ?? 0;
        string facebookKey = GitHubFileReader.GetAdProviderKey(n, "facebook"), admobKey = GitHubFileReader.GetAdProviderKey(n, "admob");

        bool expected = false;
        while (adsInitializedAt < 0 || Time.GameTimeExact < adsInitializedAt + PauseBeforeIdentifierWait)
        {
            expected = expected || ExpectAdUnits(fetcher);
            yield return Wait.NextFrame;
        }

        if (fetcher == null)
        {
            Log.Warning("No ad-ID reader is set: the primary network loads no adverts.");
            yield break;
        }
        while (!IdentifiersKnown(fetcher))
            yield return Wait.NextFrame;

        Banner_adUnitId = fetcher.bannerAdID;
        Interstitial_adUnitId = fetcher.interstitialAdID;
        Rewarded_adUnitId = fetcher.rewardedAdID;

        var store = Runtime.Service<IKeyValueStore>();
        FacebookadUnable = store.GetInt(facebookKey, 0) == 1;
        AdmobadsUnable = store.GetInt(admobKey, 0) == 1;
        Log.Info(FacebookadUnable ? "Facebook Ads Enabled: True" : "Facebook Ads Enabled: False");
        Log.Info(AdmobadsUnable ? "AdMob Ads Enabled: True" : "AdMob Ads Enabled: False");

        LoadInterstitialAd();
        LoadRewardedAd();
        CreateBannerView();
    }
}
