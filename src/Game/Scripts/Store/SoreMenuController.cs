using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// The store panel of the main menu. Five hearts, the weather control and three quick repairs are
/// earned with a rewarded advert and last until the calendar date changes; the five control skins
/// are chosen after an interstitial and stay. A mark shows what is active.
/// </summary>
public class SoreMenuController : Behaviour
{
    /// <summary>Marks: [0] to [4] control skins 1 to 5, [5] hearts, [6] quick repair, [7] weather.</summary>
    public List<GameObject> ButtonsSelected = [];

    public const string LAST_AD_WATCH_DATE = Keys.LastAdWatchDate;
    public const int MAX_HEARTS = 5;
    public const int MAX_QUICK_REPAIR = 3;

    /// <summary>Cleared when a skin is chosen for the first time.</summary>
    public bool isAdCompleted;

    internal const int HeartsMark = 5;
    internal const int QuickRepairMark = 6;
    internal const int WeatherMark = 7;
    const int DailyHearts = 3;
    const int FirstQuickRepairs = 3;
    const int SkinCount = 5;

    /// <summary>The advert this panel is waiting on; one at a time.</summary>
    AdReward? pending;

    IKeyValueStore Store => Runtime.Service<IKeyValueStore>();

    protected override void OnEnabled() => SetValues();

    protected override void OnStarted() => CheckDailyReset();

    protected override void OnDestroyed() => pending?.Drop();

    /// <summary>First-use defaults, then the marks of what is stored.</summary>
    public void SetValues()
    {
        var store = Store;
        if (!store.HasKey(Keys.PlayerHearts)) store.SetInt(Keys.PlayerHearts, DailyHearts);
        else if (store.GetInt(Keys.PlayerHearts, 0) == MAX_HEARTS) ShowMark(HeartsMark, true);

        if (!store.HasKey(Keys.QuickRepair)) store.SetInt(Keys.QuickRepair, FirstQuickRepairs);
        else if (store.GetInt(Keys.QuickRepair, 0) == MAX_QUICK_REPAIR) ShowMark(QuickRepairMark, true);

        if (!store.HasKey(Keys.Weather)) store.SetInt(Keys.Weather, 0);
        else if (store.GetInt(Keys.Weather, 0) == 1) ShowMark(WeatherMark, true);

        if (!store.HasKey(Keys.Player)) store.SetInt(Keys.Player, 0);

        for (int k = 1; k <= SkinCount; k++)
        {
            string key = Keys.Control(k);
            if (!store.HasKey(key)) store.SetInt(key, 0);
            else if (store.GetInt(key, 0) == 1) ShowMark(k - 1, store.GetInt(Keys.Player, 0) == k);
        }
    }

    /// <summary>The daily items run out as soon as the device's date differs from the last reset, either way.</summary>
    public void CheckDailyReset()
    {
        var store = Store;
        string stored = store.GetString(LAST_AD_WATCH_DATE, "");
        string today = Today();
        if (stored == today) return;
        store.SetInt(Keys.PlayerHearts, DailyHearts);
        store.SetInt(Keys.Weather, 0);
        store.SetInt(Keys.QuickRepair, 0);
        store.SetString(LAST_AD_WATCH_DATE, today);
        ShowMark(HeartsMark, false);
        ShowMark(QuickRepairMark, false);
        ShowMark(WeatherMark, false);
    }

    string Today()
    {
        var clock = Runtime.GetService<IClock>();
        if (clock == null) Log.Warning("Store: no clock service; the daily reset uses the system date");
        var date = clock?.Today ?? DateTime.Today;
        return date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    // Buttons.

    public void BuyHearts() => ShowAdBeforeSettingHearts();
    public void BuyWeatherControl() => ShowAdBeforeSettingWeather();
    public void BuyQuickRepair() => ShowAdBeforeSettingQuickRepair();
    public void BuyControls1() => ShowAdBeforeSettingControl(0);
    public void BuyControls2() => ShowAdBeforeSettingControl(1);
    public void BuyControls3() => ShowAdBeforeSettingControl(2);
    public void BuyControls4() => ShowAdBeforeSettingControl(3);
    public void BuyControls5() => ShowAdBeforeSettingControl(4);

    public void ShowAdBeforeSettingHearts() => ShowRewardedAdvert(OnAdRewardedHearts, logOnPrimary: true);
    public void ShowAdBeforeSettingWeather() => ShowRewardedAdvert(OnAdRewardedWeather, logOnPrimary: false);
    public void ShowAdBeforeSettingQuickRepair() => ShowRewardedAdvert(OnAdRewardedQuickRepair, logOnPrimary: false);

    /// <summary>A rewarded advert on the network in use; the item comes when it closes, watched to the end or not.</summary>
    void ShowRewardedAdvert(Action grant, bool logOnPrimary)
    {
        var primary = Final_ads.instance;
        if (primary != null && primary.AdmobadsUnable)
        {
            var ad = primary._rewardedAd;
            if (ad != null && ad.CanShowAd())
            {
                primary.ShowRewardedAd();
                Action onClosed = logOnPrimary ? () => { Log.Info("Ad closed, rewarding user..."); grant(); } : grant;
                WaitFor(AdReward.WhenClosed(primary._rewardedAd ?? ad, this, onClosed));
                return;
            }
            Log.Warning(AdReward.NotReady);
            primary.LoadRewardedAd();
            return;
        }

        var second = AdsManager.instance;
        if (second == null)
        {
            Log.Warning("Store: no ad network is running; nothing can be earned");
            return;
        }
        if (second._isRewardedAdLoaded)
        {
            second.ShowRewardedAd();
            WaitFor(AdReward.WhenSecondNetworkCloses(this, grant));
            return;
        }
        Log.Warning(AdReward.SecondNetworkNotReady);
        second.LoadRewardedAd();
    }

    /// <summary>Every skin button shows an interstitial first, also for a skin chosen before.</summary>
    public void ShowAdBeforeSettingControl(int controlIndex)
    {
        if (controlIndex is < 0 or >= SkinCount)
        {
            Log.Warning("Store: there is no control skin " + Keys.Decimal(controlIndex + 1));
            return;
        }
        var primary = Final_ads.instance;
        if (primary != null && primary.AdmobadsUnable)
        {
            var ad = primary._interstitialAd;
            if (ad != null && ad.CanShowAd())
            {
                ad.Show();
                WaitFor(AdReward.WhenClosed(ad, this, () => SetControl(controlIndex)));
                return;
            }
            Log.Warning(AdReward.NotReady);
            primary.LoadInterstitialAd();
            return;
        }

        var second = AdsManager.instance;
        if (second == null)
        {
            Log.Warning("Store: no ad network is running; no skin can be chosen");
            return;
        }
        if (second._isInterstitialAdLoaded)
        {
            second.ShowInterstitialAd();
            WaitFor(AdReward.WhenSecondNetworkCloses(this, () => SetControl(controlIndex)));
            return;
        }
        Log.Warning(AdReward.SecondNetworkNotReady);
        second.LoadInterstitialAd();
    }

    /// <summary>An advert that never closed (it failed to show) must not pay out with a later one.</summary>
    void WaitFor(AdReward reward)
    {
        pending?.Drop();
        pending = reward;
    }

    // Grants: each sets its value, it does not add to what is left.

    public void OnAdRewardedHearts()
    {
        Store.SetInt(Keys.PlayerHearts, MAX_HEARTS);
        ShowMark(HeartsMark, true);
    }

    public void OnAdRewardedWeather()
    {
        Store.SetInt(Keys.Weather, 1);
        ShowMark(WeatherMark, true);
    }

    public void OnAdRewardedQuickRepair()
    {
        Store.SetInt(Keys.QuickRepair, MAX_QUICK_REPAIR);
        ShowMark(QuickRepairMark, true);
    }

    /// <summary>Chooses skin <paramref name="controlIndex"/> + 1: its mark is the only skin mark shown; the daily items keep theirs.</summary>
    public void SetControl(int controlIndex)
    {
        for (int j = 0; j < SkinCount; j++) ShowMark(j, j == controlIndex);
        var store = Store;
        int skin = controlIndex + 1;
        store.SetInt(Keys.Player, skin);
        string key = Keys.Control(skin);
        if (store.GetInt(key, 0) != 1)
        {
            store.SetInt(key, 1);
            isAdCompleted = false;
        }
    }

    void ShowMark(int index, bool shown)
    {
        if (index < 0 || index >= ButtonsSelected.Count) return;
        var mark = ButtonsSelected[index];
        if (mark != null && !mark.IsDestroyed) mark.SetActive(shown);
    }
}
