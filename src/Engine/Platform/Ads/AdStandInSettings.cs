namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// How the desktop's make-believe ad networks behave: how long a request takes, how often an
/// advert is found, which steps fail, and on which thread answers come. Read on the main loop
/// whenever a request is made, so a change takes effect with the next request.
/// </summary>
public sealed class AdStandInSettings
{
    /// <summary>Real seconds an initialisation, load or consent step takes.</summary>
    public double LatencySeconds { get; set; } = 0.6;

    /// <summary>Share of loads that find an advert (0 to 1); the rest answer "no fill".</summary>
    public double FillRate { get; set; } = 1.0;

    public int Seed { get; set; } = 20240917;

    public bool FailInitialization { get; set; }
    /// <summary>Every load answers with an error (other than no fill).</summary>
    public bool FailLoads { get; set; }
    /// <summary>Every show answers with a show failure and no overlay.</summary>
    public bool FailShows { get; set; }

    /// <summary>Answers come on a worker thread of the SDK, as on a phone.</summary>
    public bool CallbacksOnOtherThread { get; set; }

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public float InterstitialSeconds { get; set; } = 3f;
    /// <summary>Seconds a rewarded advert must run to earn its reward.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    public List<AdapterStatus> Adapters { get; set; } =
    [
        new("KerbsideHouseAdapter", AdapterState.Ready),
        new("PartnerExchangeAdapter", AdapterState.NotReady),
    ];

    // Consent.
    /// <summary>The consent service says consent is needed here, and a form is offered.</summary>
    public bool ConsentRequired { get; set; } = true;
    public ConsentError? ConsentUpdateError { get; set; }
    /// <summary>Starting the consent update throws, as a broken service does.</summary>
    public bool ConsentUpdateThrows { get; set; }
    public ConsentError? ConsentFormLoadError { get; set; }
    /// <summary>The form load answers with neither a form nor an error.</summary>
    public bool ConsentFormLoadGivesNothing { get; set; }
    public ConsentError? ConsentFormShowError { get; set; }

    /// <summary>Every request answers at the next frame, every advert is found, nothing fails: for tests.</summary>
    public static AdStandInSettings Instant() => new() { LatencySeconds = 0 };
}
