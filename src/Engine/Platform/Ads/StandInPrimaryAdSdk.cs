/*
 * Imitates an ad network that answers late, sometimes without an advert. A load takes a kept call,
 * waits the latency on the clock, asks LoadError for the outcome, gets an advert from Issue if
 * there is no error, and reports through the callbacks object. The advert then runs on its own:
 * Show opens an overlay on the board, and the overlay's end spends the advert and raises its
 * closed event. Banner views share LoadError, and so the same random sequence, but put a strip on
 * the board instead of an overlay. MakeSpares and Expect do work ahead, so that loads and banner
 * requests can use what is ready.
 */
namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The desktop's make-believe primary ad network. Requests answer after the configured latency;
/// loads find an advert at the configured fill rate; a shown advert is a full-window overlay on
/// the <see cref="AdOverlayBoard"/>. Nothing leaves the computer.
/// </summary>
public sealed class StandInPrimaryAdSdk : IPrimaryAdSdk
{
    public const string NetworkName = "Primary ad network (make-believe)";

    readonly AdStandInSettings settings;
    readonly AdStandInClock clock;
    readonly StandInCallbacks callbacks;
    readonly AdOverlayBoard board;
    /// <summary>
    /// Seeded from the settings, so the same seed and the same order of loads give the same run of
    /// fills and no-fills.
    /// </summary>
    readonly Random random;
    readonly KeptCalls<InitCall> inits;
    readonly KeptCalls<LoadCall> loads;
    // Adverts made ahead (with the network and at every scene load), handed out one per load:
    // an answer that lands mid-level makes none. Each is handed out once, never used again.
    readonly Stack<StandInInterstitialAdvert> spareInterstitials = new(SpareAdverts);
    readonly Stack<StandInRewardedAdvert> spareRewarded = new(SpareAdverts);
    /// <summary>
    /// A list to be searched, not a stack: a banner's unit and size are fixed when it is made, so a
    /// spare fits only a request for the same two.
    /// </summary>
    readonly List<StandInBannerView> spareBanners = new(SpareAdverts);
    // The response text of each ad unit, made when the unit is first named.
    readonly Dictionary<string, string> responseTexts = new(4, StringComparer.Ordinal);
    /// <summary>
    /// Counts adverts issued. Each takes the next number, which later picks its picture.
    /// </summary>
    int served;

    const int SpareAdverts = 2;

    public StandInPrimaryAdSdk(AdStandInSettings settings, AdStandInClock clock, StandInCallbacks callbacks, AdOverlayBoard board)
    {
        this.settings = settings;
        this.clock = clock;
        this.callbacks = callbacks;
        this.board = board;
        random = new(settings.Seed);
        inits = new(() => new InitCall(this));
        loads = new(() => new LoadCall(this), ahead: 2);
        MakeSpares();
    }

    /// <summary>Adverts ready for the next loads; the stand-ins call it at every scene load.</summary>
    public void MakeSpares()
    {
        // This one lock guards both stacks, and Issue takes it too, so a refill and a pop cannot
        // mix. Anything new that touches spareRewarded needs this lock as well.
        lock (spareInterstitials)
        {
            while (spareInterstitials.Count < SpareAdverts) spareInterstitials.Push(new StandInInterstitialAdvert(this));
            while (spareRewarded.Count < SpareAdverts) spareRewarded.Push(new StandInRewardedAdvert(this));
        }
    }

    /// <summary>Makes the unit's response text and a banner view for it now, not when its first advert lands.</summary>
    public void Expect(string adUnitId)
    {
        ResponseText(adUnitId);
        lock (spareBanners)
        {
            // A unit with a spare waiting gets no second one, and four spares are the limit: a
            // fifth unit has its view made in CreateBannerView instead. The anchor given here is
            // provisional, as the request sets its own.
            if (SpareBanner(adUnitId, BannerSize.Standard) < 0 && spareBanners.Count < 4)
                spareBanners.Add(new StandInBannerView(this, clock, new AdBanner(NetworkName, adUnitId, BannerAnchor.BottomCenter, BannerSize.Standard)));
        }
    }

    internal string ResponseText(string adUnitId)
    {
        lock (responseTexts)
        {
            if (!responseTexts.TryGetValue(adUnitId, out var text))
                responseTexts[adUnitId] = text = $"{NetworkName}, ad unit {adUnitId}";
            return text;
        }
    }

    internal AdStandInSettings Settings => settings;
    internal StandInCallbacks Callbacks => callbacks;
    internal AdOverlayBoard Board => board;

    /// <summary>A loaded advert: one made ahead if there is one left, with its unit and number.</summary>
    StandInFullScreenAdvert Issue(bool rewarded, string adUnitId)
    {
        StandInFullScreenAdvert? advert = null;
        lock (spareInterstitials)
        {
            if (!rewarded && spareInterstitials.Count > 0) advert = spareInterstitials.Pop();
            else if (rewarded && spareRewarded.Count > 0) advert = spareRewarded.Pop();
        }
        // Runs when the spares are used up. With two interstitials ready and three loads landing
        // before the next MakeSpares, the third advert is made here.
        advert ??= rewarded ? new StandInRewardedAdvert(this) : new StandInInterstitialAdvert(this);
        advert.Issue(adUnitId, served++, ResponseText(adUnitId));
        return advert;
    }

    public void Initialize(Action<IReadOnlyList<AdapterStatus>> done)
    {
        var call = inits.Take();
        call.Done = done;
        // The adapters as they stand when asked.
        call.Adapters.Clear();
        // FailInitialization does not stop the answer: done still gets the full list, with each
        // adapter marked NotReady. The with expression makes a changed copy, so the settings keep
        // their own entries.
        foreach (var adapter in settings.Adapters)
            call.Adapters.Add(settings.FailInitialization ? adapter with { State = AdapterState.NotReady } : adapter);
        clock.After(settings.LatencySeconds, call.Answer);
    }

    sealed class InitCall
    {
        readonly StandInPrimaryAdSdk sdk;
        public readonly Action Answer, Deliver;
        /// <summary>
        /// Lent to the callback, not copied. A caller that holds on to the list will see it cleared
        /// and refilled when this call is used again.
        /// </summary>
        public readonly List<AdapterStatus> Adapters = new(4);
        public Action<IReadOnlyList<AdapterStatus>>? Done;

        public InitCall(StandInPrimaryAdSdk sdk)
        {
            this.sdk = sdk;
            // The lambda reads Deliver when it runs, not when it is made, so it does not matter
            // that the field is assigned only on the next line.
            Answer = () => sdk.callbacks.Deliver(Deliver!);
            Deliver = OnDeliver;
        }

        void OnDeliver()
        {
            // The call goes back in a finally block, so a callback that throws does not lose it.
            var done = Done!;
            Done = null;
            // The list is read by the callback; the call is given back only after it.
            try { done(Adapters); }
            finally { sdk.inits.Give(this); }
        }
    }

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAdvert?, AdError?> done)
    {
        var call = loads.Take();
        (call.Unit, call.InterstitialDone) = (adUnitId, done);
        clock.After(settings.LatencySeconds, call.Answer);
    }

    public void LoadRewarded(string adUnitId, AdRequest request, Action<IRewardedAdvert?, AdError?> done)
    {
        var call = loads.Take();
        (call.Unit, call.RewardedDone) = (adUnitId, done);
        clock.After(settings.LatencySeconds, call.Answer);
    }

    public IBannerView CreateBannerView(string adUnitId, BannerSize size, BannerPosition position)
    {
        lock (spareBanners)
        {
            int kept = SpareBanner(adUnitId, size);
            if (kept >= 0)
            {
                var view = spareBanners[kept];
                // Taken off the list so that the view belongs to one caller only.
                spareBanners.RemoveAt(kept);
                view.Banner.Anchor = AnchorOf(position);
                return view;
            }
        }
        return new StandInBannerView(this, clock, new AdBanner(NetworkName, adUnitId, AnchorOf(position), size));
    }

    /// <summary>
    /// Gives an index into spareBanners, or -1 for none. Callers must hold the spareBanners lock,
    /// and the index is good only while they do.
    /// </summary>
    int SpareBanner(string adUnitId, BannerSize size)
    {
        for (int i = 0; i < spareBanners.Count; i++)
            if (spareBanners[i].Banner.Placement == adUnitId && spareBanners[i].Banner.Size == size) return i;
        return -1;
    }

    /// <summary>One load on its way: the unit, whom to tell, and its two steps (the answer, then its delivery).</summary>
    sealed class LoadCall
    {
        readonly StandInPrimaryAdSdk sdk;
        public readonly Action Answer, Deliver;
        public string Unit = "";
        /// <summary>
        /// Exactly one of the two callbacks is set for a load, and which one it is also tells the
        /// kind of advert wanted.
        /// </summary>
        public Action<IInterstitialAdvert?, AdError?>? InterstitialDone;
        public Action<IRewardedAdvert?, AdError?>? RewardedDone;
        StandInFullScreenAdvert? advert;
        AdError? error;

        public LoadCall(StandInPrimaryAdSdk sdk)
        {
            this.sdk = sdk;
            Answer = OnAnswer;
            Deliver = OnDeliver;
        }

        void OnAnswer()
        {
            // Decided when the answer lands, not at the request, so settings changed during the
            // wait count. An advert is issued only for a load that succeeds, which keeps spares
            // and numbers from being used up by failures.
            error = sdk.LoadError(Unit);
            if (error == null) advert = sdk.Issue(rewarded: InterstitialDone == null, Unit);
            sdk.callbacks.Deliver(Deliver);
        }

        void OnDeliver()
        {
            // Copied out and cleared before the call is given back: the callback may start the
            // next load and take this same object. Clearing InterstitialDone matters most, since
            // one left behind would turn a later rewarded load into an interstitial one.
            var (interstitialDone, rewardedDone, made, answer) = (InterstitialDone, RewardedDone, advert, error);
            (Unit, InterstitialDone, RewardedDone, advert, error) = ("", null, null, null, null);
            sdk.loads.Give(this);
            if (interstitialDone != null) interstitialDone((IInterstitialAdvert?)made, answer);
            else rewardedDone!((IRewardedAdvert?)made, answer);
        }
    }

    static readonly AdError EmptyUnit = new(1, "The ad-unit identifier is empty.");
    static readonly AdError InternalError = new(0, "Internal error in the ad network.");
    static readonly AdError NoFill = new(3, "No advert to show (no fill).");

    /// <summary>
    /// Null means the load succeeds. The checks run in order, and the random draw is made only if
    /// the first two pass, so an empty unit or a forced failure does not move the sequence on.
    /// </summary>
    internal AdError? LoadError(string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId)) return EmptyUnit;
        if (settings.FailLoads) return InternalError;
        // The draw is at least 0 and below 1, so a fill rate of 1 fills every time and 0 not at
        // all. At 0.75, a draw of 0.60 fills and one of 0.80 does not.
        if (random.NextDouble() >= settings.FillRate) return NoFill;
        return null;
    }

    static BannerAnchor AnchorOf(BannerPosition position) => position switch
    {
        BannerPosition.Top => BannerAnchor.TopCenter,
        BannerPosition.TopLeft => BannerAnchor.TopLeft,
        BannerPosition.TopRight => BannerAnchor.TopRight,
        BannerPosition.BottomLeft => BannerAnchor.BottomLeft,
        BannerPosition.BottomRight => BannerAnchor.BottomRight,
        BannerPosition.Center => BannerAnchor.Center,
        _ => BannerAnchor.BottomCenter,
    };
}

/// <summary>One loaded make-believe advert: shown once, then spent.</summary>
public abstract class StandInFullScreenAdvert : IFullScreenAdvert
{
    /// <summary>
    /// An advert starts Ready, becomes Showing once the board accepts it, and Spent when its
    /// overlay ends. Destroy leads to Destroyed from any phase, and nothing leads back to Ready.
    /// </summary>
    enum Phase { Ready, Showing, Spent, Destroyed }

    readonly StandInPrimaryAdSdk sdk;
    int number;
    string responseText = "";
    Phase phase;

    private protected StandInFullScreenAdvert(StandInPrimaryAdSdk sdk) => this.sdk = sdk;

    /// <summary>Handed out by a load: made ahead, it learns its unit and number now.</summary>
    internal void Issue(string adUnitId, int number, string responseText)
    {
        AdUnitId = adUnitId;
        this.number = number;
        this.responseText = responseText;
    }

    public string AdUnitId { get; private set; } = "";

    public event Action<AdValue>? Paid;
    public event Action? ImpressionRecorded;
    public event Action? Clicked;
    public event Action? FullScreenContentOpened;
    public event Action? FullScreenContentClosed;
    public event Action<AdError>? FullScreenContentFailed;

    public bool CanShowAd() => phase == Phase.Ready;

    /// <summary>
    /// Changes the phase only: an overlay already on the screen stays until it ends by itself.
    /// </summary>
    public void Destroy() => phase = Phase.Destroyed;

    public string GetResponseInfo() => responseText;

    private protected void Open(AdOverlayKind kind, float seconds, Action? rewardEarned)
    {
        // Each event is raised from inside a delivered lambda, so its handlers are looked up at
        // delivery. One attached after Show but before delivery is still called.
        var callbacks = sdk.Callbacks;
        if (phase != Phase.Ready)
        {
            callbacks.Deliver(() => FullScreenContentFailed?.Invoke(new AdError(2, "The advert was shown already or destroyed.")));
            return;
        }
        // The phase stays Ready here and when the board refuses below, so the same advert can be
        // tried again.
        if (sdk.Settings.FailShows)
        {
            callbacks.Deliver(() => FullScreenContentFailed?.Invoke(new AdError(4, "The advert could not be shown.")));
            return;
        }
        // The click handler tests the phase at the moment of the click, so an advert destroyed
        // while on the screen reports no clicks.
        var request = new AdOverlayRequest(kind, StandInPrimaryAdSdk.NetworkName, AdArt.Pick(number), seconds, Ended,
            rewardEarned == null ? null : _ => rewardEarned(),
            _ => { if (phase == Phase.Showing) callbacks.Deliver(() => Clicked?.Invoke()); });
        if (!sdk.Board.TryOpen(request))
        {
            callbacks.Deliver(() => FullScreenContentFailed?.Invoke(new AdError(5, "Another advert is on the screen.")));
            return;
        }
        // Set only now that the board has accepted the overlay. Opened, impression and paid are
        // then handed over in that order.
        phase = Phase.Showing;
        callbacks.Deliver(() => FullScreenContentOpened?.Invoke());
        callbacks.Deliver(() => ImpressionRecorded?.Invoke());
        callbacks.Deliver(() => Paid?.Invoke(new AdValue(1250, "USD")));
    }

    void Ended(AdOverlayRequest request, AdOverlayEnd end)
    {
        // The board is freed before the phase is tested, so an advert destroyed while showing
        // still gives up the screen, though it raises no closed event.
        sdk.Board.Closed(request);
        if (phase != Phase.Showing) return;
        phase = Phase.Spent;
        sdk.Callbacks.Deliver(() => FullScreenContentClosed?.Invoke());
    }

    private protected StandInCallbacks Callbacks => sdk.Callbacks;
    private protected AdStandInSettings Settings => sdk.Settings;
}

public sealed class StandInInterstitialAdvert : StandInFullScreenAdvert, IInterstitialAdvert
{
    internal StandInInterstitialAdvert(StandInPrimaryAdSdk sdk) : base(sdk) { }

    public void Show() => Open(AdOverlayKind.Interstitial, Settings.InterstitialSeconds, null);
}

public sealed class StandInRewardedAdvert : StandInFullScreenAdvert, IRewardedAdvert
{
    public static readonly AdReward Reward = new(1, "StoreItem");

    internal StandInRewardedAdvert(StandInPrimaryAdSdk sdk) : base(sdk) { }

    /// <summary>
    /// The reward has its own path: it is delivered when the overlay reports it earned, apart from
    /// the closed event that Ended sends.
    /// </summary>
    public void Show(Action<AdReward> rewarded) =>
        Open(AdOverlayKind.Rewarded, Settings.RewardedSeconds, () => Callbacks.Deliver(() => rewarded(Reward)));
}

/// <summary>A banner strip: filled by a load, drawn by the host until destroyed.</summary>
public sealed class StandInBannerView : IBannerView
{
    readonly StandInPrimaryAdSdk sdk;
    readonly AdStandInClock clock;
    readonly AdBanner banner;
    /// <summary>
    /// The delegate is made once, so repeated loads need no new one.
    /// </summary>
    readonly Action filled;
    bool destroyed;

    public StandInBannerView(StandInPrimaryAdSdk sdk, AdStandInClock clock, AdBanner banner)
    {
        (this.sdk, this.clock, this.banner) = (sdk, clock, banner);
        filled = Filled;
    }

    public AdBanner Banner => banner;

    public void Load(AdRequest request) => clock.After(sdk.Settings.LatencySeconds, filled);

    void Filled()
    {
        // A view destroyed during the wait must not put its strip back on the board. Testing that
        // first also spares a random draw. A load that fails leaves the strip as it was and
        // reports nothing.
        if (destroyed || sdk.LoadError(banner.Placement) != null) return;
        banner.Visible = true;
        sdk.Board.Add(banner);
    }

    public void Destroy()
    {
        // Never set back, so a load still waiting, or one made later, does nothing.
        destroyed = true;
        banner.Visible = false;
        sdk.Board.Remove(banner);
    }
}
