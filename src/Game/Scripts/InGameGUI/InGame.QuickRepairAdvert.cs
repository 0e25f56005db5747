using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game;

// The quick-repair dialog's advert button: a rewarded advert makes the stock of quick repairs
// exactly one and lets the car go; the player still presses Repair before the countdown ends.
// While no advert is ready it asks again every 2 s.
public partial class InGame
{
    const float AdvertRetrySeconds = 2f;
    const string AdvertRetry = nameof(ShowAdBeforeShowQuickRepairDialog);
    const string AdvertHold = nameof(ReleaseWhenAdvertCloses);

    AdReward? advertRepair;
    Action? retryAdvert;
    bool heldForAdvert;
    float timeScaleBeforeAdvert = 1f;

    partial void ShowAdBeforeShowQuickRepairDialog()
    {
        // One retry chain at a time, however often the button is pressed.
        CancelScheduled(AdvertRetry);
        var primary = Final_ads.instance;
        if (primary != null && primary.AdmobadsUnable)
        {
            var ad = primary._rewardedAd;
            if (ad != null && ad.CanShowAd())
            {
                primary.ShowRewardedAd();
                WaitForAdvertRepair(AdReward.WhenClosed(primary._rewardedAd ?? ad, this, PrimaryAdvertRepair));
                return;
            }
            Log.Warning(AdReward.NotReady);
            primary.LoadRewardedAd();
        }
        else if (AdsManager.instance is { } second)
        {
            if (second._isRewardedAdLoaded)
            {
                second.ShowRewardedAd();
                WaitForAdvertRepair(AdReward.WhenSecondNetworkCloses(this, GrantAdvertRepair));
                return;
            }
            Log.Warning(AdReward.SecondNetworkNotReady);
            second.LoadRewardedAd();
        }
        else Log.Warning("Quick repair: no ad network is running. Retrying...");
        Schedule(AdvertRetry, AdvertRetrySeconds, retryAdvert ??= RetryAdvert);
    }

    /// <summary>Asks again only while the dialog is up: no advert pops up once the car drives on.</summary>
    void RetryAdvert()
    {
        var dialog = QuickRepairObject;
        if (dialog != null && !dialog.IsDestroyed && !dialog.ActiveSelf) return;
        ShowAdBeforeShowQuickRepairDialog();
    }

    void WaitForAdvertRepair(AdReward reward)
    {
        advertRepair?.Drop();
        advertRepair = reward;
        HoldLevelWhileAdvertShows();
    }

    void PrimaryAdvertRepair()
    {
        Log.Info("Ad closed, rewarding user...");
        GrantAdvertRepair();
    }

    /// <summary>The stock becomes exactly one, whatever it was; the dialog and its countdown stay.</summary>
    void GrantAdvertRepair()
    {
        HealthScript.QuickRepairCar = true;
        Show(Controls, true);
        Store.SetInt(Keys.QuickRepair, 1);
        // The dialog is still up: its count shows the repair the advert just earned.
        ShowQuickRepairCount();
    }

    // A phone puts the game in the background behind a full-screen advert; here the advert is
    // drawn over a running level, so the level stands still until it is gone. Otherwise the
    // five-second countdown would run out during a five-second advert.

    void HoldLevelWhileAdvertShows()
    {
        var board = Runtime.GetService<AdOverlayBoard>();
        if (heldForAdvert || board?.Current is not { IsOpen: true }) return;
        heldForAdvert = true;
        timeScaleBeforeAdvert = Time.TimeScale;
        Time.TimeScale = 0f;
        StartRoutine(ReleaseWhenAdvertCloses(board), AdvertHold);
    }

    IEnumerator<Wait> ReleaseWhenAdvertCloses(AdOverlayBoard board)
    {
        while (board.Current is { IsOpen: true }) yield return Wait.NextFrame;
        ReleaseAdvertHold();
    }

    void ReleaseAdvertHold()
    {
        if (!heldForAdvert) return;
        heldForAdvert = false;
        Time.TimeScale = timeScaleBeforeAdvert;
    }

    protected override void OnDestroyed()
    {
        advertRepair?.Drop();
        ReleaseAdvertHold();
    }
}
