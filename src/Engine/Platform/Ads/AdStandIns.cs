using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>The make-believe ad networks and consent service of one runtime, and the board the host draws.</summary>
public sealed class AdStandIns
{
    AdStandIns(Runtime runtime, AdStandInSettings settings)
    {
        Settings = settings;
        Clock = new AdStandInClock(runtime);
        Board = new AdOverlayBoard(runtime);
        Callbacks = new StandInCallbacks(settings);
        Primary = new StandInPrimaryAdSdk(settings, Clock, Callbacks, Board);
        Consent = new StandInConsentSdk(settings, Clock, Callbacks, Board);
        SecondNetwork = new StandInSecondNetworkSdk(settings, Clock, Callbacks, Board);
    }

    public AdStandInSettings Settings { get; }
    public AdStandInClock Clock { get; }
    public AdOverlayBoard Board { get; }
    public StandInCallbacks Callbacks { get; }
    public StandInPrimaryAdSdk Primary { get; }
    public StandInConsentSdk Consent { get; }
    public StandInSecondNetworkSdk SecondNetwork { get; }

    /// <summary>
    /// Registers the stand-ins as the runtime's ad services (<see cref="IPrimaryAdSdk"/>,
    /// <see cref="IConsentSdk"/>, <see cref="ISecondNetworkSdk"/>, <see cref="AdOverlayBoard"/>)
    /// and lets their clock and overlay run with the frame.
    /// </summary>
    public static AdStandIns Install(Runtime runtime, AdStandInSettings? settings = null)
    {
        var set = new AdStandIns(runtime, settings ?? new AdStandInSettings());
        runtime.AddSystem(set.Clock);
        runtime.AddSystem(set.Board);
        runtime.AddSystem(new SpareAdverts(set.Primary));
        runtime.SetService<IPrimaryAdSdk>(set.Primary);
        runtime.SetService<IConsentSdk>(set.Consent);
        runtime.SetService<ISecondNetworkSdk>(set.SecondNetwork);
        runtime.SetService(set.Board);
        runtime.SetService(set);
        return set;
    }

    /// <summary>The primary network's adverts are made ahead again as every scene loads.</summary>
    sealed class SpareAdverts(StandInPrimaryAdSdk primary) : IRuntimeSystem
    {
        public void OnFrameStage(FrameStage stage) { }
        public void OnSceneLoaded(Scene scene) => primary.MakeSpares();
    }
}
