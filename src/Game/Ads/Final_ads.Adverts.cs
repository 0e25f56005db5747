/*
 * Holds the current interstitial, rewarded advert and banner view in _interstitialAd, _rewardedAd
 * and _bannerView. A Load method destroys the advert still held and sends a request; the result
 * arrives in OnInterstitialLoaded or OnRewardedLoaded, which stores the advert and attaches the
 * shared handlers. The closed and failed handlers call Load again, which completes the cycle.
 * MakeAdvertHandlers must run before the first advert arrives, because the handler fields are null
 * until then. While ads is null, the methods that create or load return at once.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game;

// Interstitial, rewarded advert and banner view of the primary network. Either advert is asked for
// again as soon as it closes or fails to show, so the next press in the store finds one ready.
// Every notification arrives on the main loop (the SDK is wrapped on wake-up).
public partial class Final_ads
{
    /// <summary>The game asks for adverts without targeting: one request serves every load.</summary>
    static readonly AdRequest NoTargeting = new();

    // Each advert's handlers, made once with the manager; every loaded advert gets the same ones.
    Action<AdValue>? interstitialPaid, rewardedPaid;
    Action? interstitialImpression, interstitialClicked, interstitialOpened, interstitialClosed;
    Action? rewardedImpression, rewardedClicked, rewardedOpened, rewardedClosed;
    Action<AdError>? interstitialFailed, rewardedFailed;

    void MakeAdvertHandlers()
    {
        interstitialPaid = value => Log.Info(string.Format("Interstitial ad paid {0} {1}.", value.Value, value.CurrencyCode));
        interstitialImpression = () => Log.Info("Interstitial ad recorded an impression.");
        interstitialClicked = () => Log.Info("Interstitial ad was clicked.");
        interstitialOpened = () => Log.Info("Interstitial ad full screen content opened.");
        // The field still refers to the advert just closed, so this load destroys it, sets the
        // field to null and then sends the request.
        interstitialClosed = () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            LoadInterstitialAd();
        };
        interstitialFailed = error =>
        {
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
            LoadInterstitialAd();
        };
        rewardedPaid = value => Log.Info(string.Format("Rewarded ad paid {0} {1}.", value.Value, value.CurrencyCode));
        rewardedImpression = () => Log.Info("Rewarded ad recorded an impression.");
        rewardedClicked = () => Log.Info("Rewarded ad was clicked.");
        rewardedOpened = () => Log.Info("Rewarded ad full screen content opened.");
        // The spent advert is destroyed here, before the screens' handlers run: they hear it anyway.
        rewardedClosed = () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            LoadRewardedAd();
        };
        rewardedFailed = error =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + error);
            LoadRewardedAd();
        };
    }

    /// <summary>
    /// Replaces a view that already exists: the old one is destroyed first, so its reference is not
    /// lost undestroyed. Nothing is loaded into the new view here; ShowBanner does that.
    /// </summary>
    public void CreateBannerView()
    {
        if (ads == null) return;
        Log.Info("Creating banner view");
        if (_bannerView != null) DestroyBannerAd();
        _bannerView = ads.CreateBannerView(Banner_adUnitId, BannerSize.Standard, BannerPosition.Bottom);
    }

    public void ShowBanner()
    {
        if (ads == null) return;
        // With ads checked above, CreateBannerView gets past its own guard and assigns the field.
        // A second call finds the view and loads into it again instead of building another.
        if (_bannerView == null) CreateBannerView();
        Log.Info("Loading banner ad.");
        _bannerView!.Load(new AdRequest());
    }

    public void DestroyBannerAd()
    {
        if (_bannerView == null) return;
        Log.Info("Destroying banner ad.");
        _bannerView.Destroy();
        // Null marks the view as gone: a repeated call returns early, and the next ShowBanner
        // builds a new one.
        _bannerView = null;
    }

    // Interstitial.

    public void LoadInterstitialAd()
    {
        if (ads == null) return;
        // From here until the request succeeds no interstitial is held, so a ShowInterstitialAd in
        // between only logs that none is ready.
        if (_interstitialAd != null) DestroyInterstitialAd();
        Log.Info("Loading interstitial ad.");
        // The callback field must be set by now; the ! only silences the null warning and checks
        // nothing.
        ads.LoadInterstitial(Interstitial_adUnitId, NoTargeting, interstitialLoaded!);
    }

    /// <summary>
    /// Exactly one path stores an advert: no error and a non-null ad. The other two log and leave
    /// the field as it was, without asking again.
    /// </summary>
    void OnInterstitialLoaded(IInterstitialAdvert? ad, AdError? error)
    {
        if (error != null)
        {
            Log.Error("Interstitial ad failed to load an ad with error : " + error);
            return;
        }
        if (ad == null)
        {
            Log.Error("Unexpected error: Interstitial load event fired with null ad and null error.");
            return;
        }
        Log.Info("Interstitial ad loaded with response : ", ad.GetResponseInfo());
        _interstitialAd = ad;
        RegisterEventHandlers(ad);
    }

    public void ShowInterstitialAd()
    {
        // Holding an advert is not enough, since the SDK may still refuse to show it; both tests
        // must pass.
        if (_interstitialAd != null && _interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            // The advert stays in the field while it is on screen; the load started by its closed
            // or failed handler destroys it.
            _interstitialAd.Show();
            return;
        }
        Log.Error("Interstitial ad is not ready yet.");
    }

    public void DestroyInterstitialAd()
    {
        if (_interstitialAd == null) return;
        Log.Info("Destroying interstitial ad.");
        _interstitialAd.Destroy();
        _interstitialAd = null;
    }

    public void LogResponseInfo()
    {
        if (_interstitialAd != null) Log.Info(_interstitialAd.GetResponseInfo());
    }

    /// <summary>
    /// Call once per loaded advert. A second call on the same one would attach the handlers twice,
    /// and a single close would then send two requests.
    /// </summary>
    void RegisterEventHandlers(IInterstitialAdvert ad)
    {
        ad.Paid += interstitialPaid;
        ad.ImpressionRecorded += interstitialImpression;
        ad.Clicked += interstitialClicked;
        ad.FullScreenContentOpened += interstitialOpened;
        ad.FullScreenContentClosed += interstitialClosed;
        ad.FullScreenContentFailed += interstitialFailed;
    }

    // Rewarded.

    public void LoadRewardedAd()
    {
        if (ads == null) return;
        if (_rewardedAd != null) DestroyRewardedAd();
        Log.Info("Loading rewarded ad.");
        ads.LoadRewarded(Rewarded_adUnitId, NoTargeting, rewardedLoaded!);
    }

    /// <summary>
    /// Works as OnInterstitialLoaded does, for the rewarded field and handlers.
    /// </summary>
    void OnRewardedLoaded(IRewardedAdvert? ad, AdError? error)
    {
        if (error != null)
        {
            Log.Error("Rewarded ad failed to load an ad with error : " + error);
            return;
        }
        if (ad == null)
        {
            Log.Error("Unexpected error: Rewarded load event fired with null ad and null error.");
            return;
        }
        Log.Info("Rewarded ad loaded with response : ", ad.GetResponseInfo());
        _rewardedAd = ad;
        RegisterEventHandlers(ad);
    }

    public void ShowRewardedAd()
    {
        if (_rewardedAd != null && _rewardedAd.CanShowAd())
        {
            Log.Info("Showing rewarded ad.");
            // The reward callback only writes the amount and type to the log and changes no state
            // here.
            _rewardedAd.Show(reward =>
                Log.Info(string.Format("Rewarded ad granted a reward: {0} {1}", reward.Amount, reward.Type)));
            return;
        }
        Log.Error("Rewarded ad is not ready yet. - Admob");
        // A press that finds nothing ready starts a request, so a load that failed earlier is
        // tried again here. An advert that is held but cannot be shown is destroyed by the same
        // call.
        LoadRewardedAd();
    }

    public void DestroyRewardedAd()
    {
        if (_rewardedAd == null) return;
        Log.Info("Destroying rewarded ad.");
        _rewardedAd.Destroy();
        // Cleared so that the spent advert can be neither shown nor destroyed again through this
        // field.
        _rewardedAd = null;
    }

    void RegisterEventHandlers(IRewardedAdvert ad)
    {
        ad.Paid += rewardedPaid;
        ad.ImpressionRecorded += rewardedImpression;
        ad.Clicked += rewardedClicked;
        ad.FullScreenContentOpened += rewardedOpened;
        ad.FullScreenContentClosed += rewardedClosed;
        ad.FullScreenContentFailed += rewardedFailed;
    }
}
