using Kerbside.Engine.Core;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game.Tests.Ads;

public class FinalAdsStartTests
{
    /// <summary>
    /// Logged once the ad SDK has started, so the tests use it as the sign that the consent step is
    /// over.
    /// </summary>
    const string HouseReady = "Adapter: KerbsideHouseAdapter is initialized.";

    public enum ConsentCase { UpdateError, FormUnavailable, Consented, Declined, FormShowError, FormLoadError, FormLoadGivesNothing, UpdateThrows }

    /// <summary>
    /// Each row gives the case, the complete list of expected error lines, and the information
    /// lines that must appear in order, with others allowed between them.
    /// </summary>
    public static TheoryData<ConsentCase, string[], string[]> ConsentPaths => new()
    {
        { ConsentCase.UpdateError, ["Consent update failed with error code: 3", "Error message: offline"], [] },
        { ConsentCase.FormUnavailable, [], ["Current consent status: NotRequired", "Consent form not available, proceeding with ads"] },
        { ConsentCase.Consented, [], ["Current consent status: Required", "Attempting to show consent form"] },
        { ConsentCase.Declined, [], ["Current consent status: Required", "Attempting to show consent form"] },
        { ConsentCase.FormShowError, ["Consent form show failed with error code: 8", "Error message: window lost"], ["Attempting to show consent form"] },
        { ConsentCase.FormLoadError, ["Consent form load failed with error code: 5", "Error message: form offline"], ["Attempting to show consent form"] },
        { ConsentCase.FormLoadGivesNothing, ["Consent form is null after load"], ["Attempting to show consent form"] },
        { ConsentCase.UpdateThrows, ["Exception during consent initialization: The consent service is not reachable."], [] },
    };

    [Theory]
    [MemberData(nameof(ConsentPaths))]
    public void Every_consent_path_ends_in_starting_the_ad_sdk(ConsentCase path, string[] errors, string[] infoInOrder)
    {
        var s = AdStandInSettings.Instant();
        // Consented and Declined need no setting: by default the form is required and shown, and
        // the test answers it below.
        switch (path)
        {
            case ConsentCase.UpdateError: s.ConsentUpdateError = new(3, "offline"); break;
            case ConsentCase.FormUnavailable: s.ConsentRequired = false; break;
            case ConsentCase.FormShowError: s.ConsentFormShowError = new(8, "window lost"); break;
            case ConsentCase.FormLoadError: s.ConsentFormLoadError = new(5, "form offline"); break;
            case ConsentCase.FormLoadGivesNothing: s.ConsentFormLoadGivesNothing = true; break;
            case ConsentCase.UpdateThrows: s.ConsentUpdateThrows = true; break;
        }
        using var rig = new FinalAdsRig(s, holdFile: true);
        var fx = rig.Fx;
        fx.Settle(6);
        if (path is ConsentCase.Consented or ConsentCase.Declined)
        {
            var form = fx.Ads.Board.Current;
            Assert.Equal(AdOverlayKind.ConsentForm, form?.Kind);
            Assert.DoesNotContain(HouseReady, fx.Messages); // nothing starts while the form is up
            Assert.True(path == ConsentCase.Consented ? form!.Consent() : form!.Decline());
            fx.Settle();
            // Declining also counts as an obtained answer; only the stored value tells the two
            // apart, 1 for consent and 0 for refusal. The fallback of -1 means that a missing key
            // matches neither.
            Assert.Equal(ConsentState.Obtained, fx.Ads.Consent.State);
            // The answer is kept, so the next start does not ask again; the settings can change it.
            Assert.Equal(path == ConsentCase.Consented ? 1 : 0, fx.Store.GetInt(SettingKeys.AdConsent, -1));
            Assert.True(GameSettings.Of(fx.Runtime).ConsentAsked);
        }
        else Assert.False(fx.Store.HasKey(SettingKeys.AdConsent));

        Assert.Equal(errors, fx.At(LogLevel.Error));
        fx.AssertInOrder(["Starting consent initialization", .. infoInOrder, HouseReady]);
        // Exactly one start of the SDK on each path, including those where both an error and a
        // later step could lead to it.
        Assert.Equal(1, fx.Lines.Count(HouseReady));
        if (path != ConsentCase.UpdateThrows)
        {
            var request = fx.Ads.Consent.LastRequest!;
            Assert.False(request.UnderAgeOfConsent);
            Assert.Equal(ConsentDebugRegion.Eea, request.Debug!.Region);
            Assert.Equal([AdsFixture.DeviceId], request.Debug.TestDeviceIds);
        }
    }

    [Fact]
    public void Adapter_lines_then_3_seconds_of_game_time_then_the_loads_in_order()
    {
        var s = AdStandInSettings.Instant();
        s.ConsentRequired = false;
        // No file is scripted, so the source answers with a failure, and the identifiers preset on
        // the reader are the ones that reach the manager.
        using var rig = new FinalAdsRig(s, presetReader: r => { r.bannerAdID = "b-7"; r.interstitialAdID = "i-7"; r.rewardedAdID = "r-7"; });
        var fx = rig.Fx;
        fx.RunUntil(() => fx.Messages.Contains(HouseReady), "the adapter lines");
        fx.AssertInOrder(HouseReady, "Adapter: PartnerExchangeAdapter not ready.");

        // A paused game holds the wait: it runs in game time.
        fx.Runtime.Time.TimeScale = 0f;
        // At 0.1 seconds a frame this would be 10 seconds at normal speed, well past the wait, but
        // with a time scale of 0 none of it counts.
        fx.Host.Frames(100);
        fx.Runtime.Time.TimeScale = 1f;
        // Still short of 3 seconds, so no load may have begun. The next 0.4 brings the total to
        // 3.2, which leaves room for the 0.1-second frame steps around the limit.
        fx.RunGameSeconds(2.8f);
        Assert.DoesNotContain("Loading interstitial ad.", fx.Messages);
        fx.RunGameSeconds(0.4f);

        fx.AssertInOrder("Facebook Ads Enabled: False", "AdMob Ads Enabled: False",
            "Loading interstitial ad.", "Loading rewarded ad.", "Creating banner view");
        Assert.Equal("i-7", rig.Ads.Interstitial_adUnitId);
        Assert.NotNull(rig.Ads._bannerView);
        fx.Settle();
        Assert.Contains("i-7", rig.Ads._interstitialAd!.GetResponseInfo());
        Assert.True(rig.Ads._rewardedAd!.CanShowAd());
        Assert.Empty(fx.Ads.Board.Banners); // the view holds no advert until ShowBanner
    }

    [Fact]
    public void The_identifier_wait_lasts_until_the_ad_id_file_has_been_read()
    {
        var s = AdStandInSettings.Instant();
        s.ConsentRequired = false;
        // The switch is preset to false while the file says admob=1, so the value of true at the
        // end can only come from the file.
        using var rig = new FinalAdsRig(s, AdIdFile.Record("7"), holdFile: true, presetAds: a => a.AdmobadsUnable = false);
        var fx = rig.Fx;
        // Ten times the fixed wait, which shows that passing time alone does not let the loads
        // begin without identifiers.
        fx.RunGameSeconds(30);
        Assert.DoesNotContain("Loading interstitial ad.", fx.Messages);
        Assert.Null(rig.Ads._rewardedAd);
        Assert.False(rig.Ads.AdmobadsUnable); // the scene's value until the switches are read

        // Hands over the held reply, which reaches the reader through the dispatcher during the
        // frames of Settle.
        rig.Source.Release();
        fx.Settle();
        fx.AssertInOrder("Fetched ad IDs for Project 7.", "AdMob Ads Enabled: True", "Loading interstitial ad.");
        Assert.Equal(("banner-a", "inter-a", "rewarded-a"), (rig.Ads.Banner_adUnitId, rig.Ads.Interstitial_adUnitId, rig.Ads.Rewarded_adUnitId));
        Assert.True(rig.Ads.AdmobadsUnable);
    }

    [Theory]
    [InlineData("facebook=0", "admob=1", false, true)]
    [InlineData("facebook=1", "admob=0", true, false)]
    [InlineData("facebook=2", "admob=2", false, false)] // only 1 means on
    [InlineData(null, null, false, false)]              // keys absent
    public void The_switches_come_from_the_stored_provider_keys(string? facebookLine, string? admobLine, bool facebook, bool admob)
    {
        var s = AdStandInSettings.Instant();
        s.ConsentRequired = false;
        // The row without provider keys uses no file at all. Its identifiers are preset on the
        // reader instead, since the start would otherwise wait for them and never reach the
        // switches.
        bool fromFile = admobLine != null;
        // AdmobadsUnable starts as the opposite of the expected value, so the test passes only if
        // the start really writes it.
        using var rig = new FinalAdsRig(s, fromFile ? AdIdFile.Record("7", facebookLine: facebookLine, admobLine: admobLine) : null,
            presetReader: fromFile ? null : r => { r.bannerAdID = "b"; r.interstitialAdID = "i"; r.rewardedAdID = "r"; },
            presetAds: a => a.AdmobadsUnable = !admob);
        var fx = rig.Fx;
        fx.RunUntil(() => fx.Messages.Contains("Loading interstitial ad."), "the loads");

        // Despite their names, both fields are true when the provider is on, as the "Enabled"
        // lines below confirm.
        Assert.Equal((facebook, admob), (rig.Ads.FacebookadUnable, rig.Ads.AdmobadsUnable));
        Assert.Contains("Facebook Ads Enabled: " + (facebook ? "True" : "False"), fx.Messages);
        Assert.Contains("AdMob Ads Enabled: " + (admob ? "True" : "False"), fx.Messages);
    }
}
