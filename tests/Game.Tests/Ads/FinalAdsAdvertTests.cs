/*
 * Follows the interstitial, rewarded and banner adverts of Final_ads from request to closing,
 * mostly by the order of the logged lines. Most tests begin from FinalAdsRig.Running, where the
 * start is over and its loads have been answered. Those about missing identifiers hold the ad-ID
 * file back instead. Overlays on the Board play the part of the user, and Settle carries the
 * results back to the main loop.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game.Tests.Ads;

public class FinalAdsAdvertTests
{
    /// <summary>
    /// Returns the messages from the first occurrence of a line onward, so that a comparison
    /// demands direct neighbours, where AssertInOrder allows others in between. It gives fewer than
    /// count if the log ends sooner.
    /// </summary>
    static List<string> From(AdsFixture fx, string first, int count)
    {
        int at = fx.IndexOf(first);
        Assert.True(at >= 0, first + " missing");
        return fx.Messages.Skip(at).Take(count).ToList();
    }

    [Fact]
    public void Interstitial_shown_and_closed_is_asked_for_again_before_the_screens_handlers_run()
    {
        using var rig = FinalAdsRig.Running();
        var (fx, ads) = (rig.Fx, rig.Ads);
        // Keeps the advert that is shown, because the manager replaces its field with a new one
        // after closing.
        var ad = ads._interstitialAd!;
        Assert.True(ad.CanShowAd());
        ads.ShowInterstitialAd();
        // Subscribes after the show call, as a screen would. The manager's own closing work must
        // still come first, so this line is expected fourth, after the new load has been asked
        // for.
        ad.FullScreenContentClosed += () => Log.Info("store: skin 3 chosen");
        fx.Settle();
        var overlay = fx.Ads.Board.Current!;
        Assert.Equal(AdOverlayKind.Interstitial, overlay.Kind);
        Assert.False(overlay.Close()); // its countdown runs first
        fx.AssertInOrder("Showing interstitial ad.", "Interstitial ad full screen content opened.",
            "Interstitial ad recorded an impression.", "Interstitial ad paid 1250 USD.");

        // Ends the countdown that made Close return false above, and closes the advert.
        overlay.Complete();
        fx.Settle();
        Assert.Equal(
            ["Interstitial ad full screen content closed.", "Destroying interstitial ad.", "Loading interstitial ad.", "store: skin 3 chosen"],
            From(fx, "Interstitial ad full screen content closed.", 4));
        Assert.Null(fx.Ads.Board.Current);
        Assert.NotSame(ad, ads._interstitialAd);
        Assert.True(ads._interstitialAd!.CanShowAd());
        Assert.Empty(fx.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rewarded_closed_is_asked_for_again_before_the_screens_handlers_run(bool watchedToTheEnd)
    {
        using var rig = FinalAdsRig.Running();
        var (fx, ads) = (rig.Fx, rig.Ads);
        ads.ShowRewardedAd();
        var ad = ads._rewardedAd!;
        ad.FullScreenContentClosed += () => Log.Info("first screen handler");
        ad.FullScreenContentClosed += () => Log.Info("second screen handler");
        fx.Settle();
        var overlay = fx.Ads.Board.Current!;
        Assert.Equal(AdOverlayKind.Rewarded, overlay.Kind);
        // Both ways close the advert and so lead to the same reload; they differ only in the
        // reward, which is granted for watching to the end.
        Assert.True(watchedToTheEnd ? overlay.Complete() : overlay.Skip());
        fx.Settle();

        Assert.Equal(watchedToTheEnd, fx.Messages.Contains("Rewarded ad granted a reward: 1 StoreItem"));
        Assert.Equal(["Rewarded ad full screen content closed.", "Destroying rewarded ad.", "Loading rewarded ad.", "first screen handler", "second screen handler"],
            From(fx, "Rewarded ad full screen content closed.", 5));
        // One load from the start and one after closing.
        Assert.Equal(2, fx.Lines.Count("Loading rewarded ad."));
        Assert.NotSame(ad, ads._rewardedAd);
        Assert.True(ads._rewardedAd!.CanShowAd());
        Assert.Empty(fx.At(LogLevel.Error));

        // The next show plays the new advert at once.
        ads.ShowRewardedAd();
        fx.Settle();
        Assert.Equal(AdOverlayKind.Rewarded, fx.Ads.Board.Current!.Kind);
        Assert.DoesNotContain("Rewarded ad is not ready yet. - Admob", fx.Messages);
    }

    [Fact]
    public void ShowRewardedAd_before_anything_loaded_asks_for_one_once()
    {
        // With the file held back the reader gets no identifiers, so the rewarded unit stays empty
        // and the load asked for by the show fails with code 1.
        using var rig = new FinalAdsRig(holdFile: true);
        var (fx, ads) = (rig.Fx, rig.Ads);
        fx.Host.Frame();
        ads.ShowRewardedAd();
        fx.Settle();
        // Gives a timed retry room to appear; the count of one below shows that there is none.
        fx.RunGameSeconds(5);

        Assert.Equal(
            ["Rewarded ad is not ready yet. - Admob",
             "Rewarded ad failed to load an ad with error : The ad-unit identifier is empty. (code 1)"],
            fx.At(LogLevel.Error));
        Assert.Equal(1, fx.Lines.Count("Loading rewarded ad."));
        Assert.Null(ads._rewardedAd);
    }

    [Fact]
    public void A_failed_interstitial_load_is_logged_once_and_not_retried()
    {
        var s = AdStandInSettings.Instant();
        // Set before Running, so the load made during the start is the one that fails. Running
        // still returns, because it waits for the banner view and not for a loaded advert.
        s.FailLoads = true;
        using var rig = FinalAdsRig.Running(s);
        var (fx, ads) = (rig.Fx, rig.Ads);
        fx.RunGameSeconds(10);
        // Unlike the rewarded case, showing an interstitial that is not ready only logs the error:
        // the load count below stays at one.
        ads.ShowInterstitialAd();
        fx.Settle();

        Assert.Equal(1, fx.Lines.Count("Interstitial ad failed to load an ad with error : Internal error in the ad network. (code 0)"));
        Assert.Equal(1, fx.Lines.Count("Loading interstitial ad."));
        Assert.Contains("Interstitial ad is not ready yet.", fx.At(LogLevel.Error));
        Assert.Null(ads._interstitialAd);
    }

    [Theory]
    [InlineData("Interstitial")]
    [InlineData("Rewarded")]
    public void An_advert_that_cannot_open_is_asked_for_again(string kind)
    {
        using var rig = FinalAdsRig.Running();
        var (fx, ads) = (rig.Fx, rig.Ads);
        // Set after Running, so the adverts load normally and only opening them fails.
        fx.Ads.Settings.FailShows = true;
        if (kind == "Interstitial") ads.ShowInterstitialAd();
        else ads.ShowRewardedAd();
        fx.Settle();

        string failed = kind + " ad failed to open full screen content with error : The advert could not be shown. (code 4)";
        string lower = kind.ToLowerInvariant();
        Assert.Equal([failed, $"Destroying {lower} ad.", $"Loading {lower} ad."], From(fx, failed, 3));
        Assert.Null(fx.Ads.Board.Current);
    }

    [Fact]
    public void ShowBanner_before_the_running_state_makes_the_view_and_fills_it()
    {
        // The identifier is set on the manager itself and the file is held back, so nothing from
        // the file can take its place.
        using var rig = new FinalAdsRig(holdFile: true, presetAds: a => a.Banner_adUnitId = "scene-banner");
        var (fx, ads) = (rig.Fx, rig.Ads);
        fx.Host.Frame();
        ads.ShowBanner();
        fx.Settle();

        fx.AssertInOrder("Creating banner view", "Loading banner ad.");
        var banner = Assert.Single(fx.Ads.Board.Banners);
        Assert.Equal(("scene-banner", BannerAnchor.BottomCenter, BannerSize.Standard, true),
            (banner.Placement, banner.Anchor, banner.Size, banner.Visible));

        // Called while a banner is visible: the old view is destroyed first, and the new one shows
        // nothing until it is filled, so the Board is empty.
        ads.CreateBannerView(); // a new view replaces the old one
        Assert.Contains("Destroying banner ad.", fx.Messages);
        Assert.Empty(fx.Ads.Board.Banners);
    }
}
