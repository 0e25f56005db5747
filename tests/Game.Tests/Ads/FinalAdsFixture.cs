/*
 * Builds an ads object with the ad-ID reader and Final_ads on top of AdsFixture, for tests that
 * need the manager at its start or already running. The constructor leaves it at wake-up, while
 * Running plays the start through to loaded adverts.
 */
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game.Tests.Ads;

/// <summary>An ads object with the ad-ID reader and the primary manager, on the make-believe networks.</summary>
sealed class FinalAdsRig : IDisposable
{
    /// <summary>
    /// Order matters: the file source is registered before the reader is added, and each preset
    /// runs before its component joins the object. With no file given, a request is answered with a
    /// failure.
    /// </summary>
    public FinalAdsRig(AdStandInSettings? settings = null, string? file = null, bool holdFile = false,
        Action<GitHubFileReader>? presetReader = null, Action<Final_ads>? presetAds = null)
    {
        var s = settings ?? AdStandInSettings.Instant();
        Fx = new AdsFixture(s);
        Source = new ScriptedAdFileSource(Fx.Runtime) { Hold = holdFile };
        if (file != null) Source.Reply(file);
        Fx.Runtime.SetService<IAdFileSource>(Source);
        var go = Fx.CreateAdsObject();
        Reader = new GitHubFileReader { githubFileURL = "file:///ads.txt", currentProjectNumber = 7 };
        presetReader?.Invoke(Reader);
        go.AddComponent(Reader);
        Ads = new Final_ads { adIDsFetcher = Reader };
        presetAds?.Invoke(Ads);
        go.AddComponent(Ads);
    }

    public AdsFixture Fx { get; }
    public ScriptedAdFileSource Source { get; }
    public GitHubFileReader Reader { get; }
    public Final_ads Ads { get; }

    /// <summary>Consent not asked, the file read: both adverts loaded and the banner view made.</summary>
    public static FinalAdsRig Running(AdStandInSettings? settings = null, string admobLine = "admob=1")
    {
        // Consent is switched off on the caller's own settings object, so the change stays visible
        // to the caller.
        var s = settings ?? AdStandInSettings.Instant();
        s.ConsentRequired = false;
        // The record's number must equal the reader's currentProjectNumber, which the constructor
        // sets to 7.
        var rig = new FinalAdsRig(s, AdIdFile.Record("7", admobLine: admobLine));
        // The banner view comes after both load requests in the start, so its line marks the end
        // of the sequence. The Settle that follows lets the loads be answered.
        rig.Fx.RunUntil(() => rig.Fx.Messages.Contains("Creating banner view"), "the running state");
        rig.Fx.Settle();
        return rig;
    }

    public void Dispose() => Fx.Dispose();
}
