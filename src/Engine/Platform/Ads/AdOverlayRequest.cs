namespace Kerbside.Engine.Platform.Ads;

public enum AdOverlayKind { Interstitial, Rewarded, ConsentForm }

/// <summary>How an overlay went away.</summary>
public enum AdOverlayEnd
{
    Open,
    /// <summary>An interstitial closed after its countdown.</summary>
    Closed,
    /// <summary>A rewarded advert left before its countdown ran out: no reward.</summary>
    Skipped,
    /// <summary>A rewarded advert watched to the end and closed.</summary>
    Completed,
    /// <summary>The host had to drop the overlay (window closing): the outcome is unknown.</summary>
    Cancelled,
    Consented,
    Declined,
}

/// <summary>
/// One full-window overlay the desktop host draws over the game: an advert with a countdown and
/// a close (or skip) button, or the consent form with consent and decline buttons. The host's
/// buttons call the methods below; the countdown runs in real time, so it runs on over a paused
/// level.
/// </summary>
public sealed class AdOverlayRequest
{
    readonly Action<AdOverlayRequest>? rewardEarned;
    readonly Action<AdOverlayRequest>? clicked;
    readonly Action<AdOverlayRequest, AdOverlayEnd> ended;

    internal AdOverlayRequest(AdOverlayKind kind, string network, AdArt art, float seconds,
        Action<AdOverlayRequest, AdOverlayEnd> ended, Action<AdOverlayRequest>? rewardEarned = null,
        Action<AdOverlayRequest>? clicked = null)
    {
        Kind = kind;
        Network = network;
        Art = art;
        Duration = Math.Max(0f, seconds);
        SecondsLeft = Duration;
        this.ended = ended;
        this.rewardEarned = rewardEarned;
        this.clicked = clicked;
    }

    public AdOverlayKind Kind { get; }
    /// <summary>Which make-believe network serves it, for the small print.</summary>
    public string Network { get; }
    /// <summary>What the advert shows: our own little adverts about the game.</summary>
    public AdArt Art { get; }
    public float Duration { get; }
    public float SecondsLeft { get; private set; }
    public AdOverlayEnd End { get; private set; } = AdOverlayEnd.Open;
    public bool IsOpen => End == AdOverlayEnd.Open;
    public bool RewardEarned { get; private set; }

    bool IsAdvert => Kind != AdOverlayKind.ConsentForm;
    bool CountdownOver => SecondsLeft <= 0f;

    /// <summary>The close button: an advert whose countdown has run out.</summary>
    public bool CanClose => IsOpen && IsAdvert && CountdownOver;
    /// <summary>The skip button: a rewarded advert still counting down.</summary>
    public bool CanSkip => IsOpen && Kind == AdOverlayKind.Rewarded && !CountdownOver;

    public bool Close()
    {
        if (!CanClose) return false;
        Tick(0f); // a reward due is given before the advert goes
        Finish(Kind == AdOverlayKind.Rewarded ? AdOverlayEnd.Completed : AdOverlayEnd.Closed);
        return true;
    }

    public bool Skip()
    {
        if (!CanSkip) return false;
        Finish(AdOverlayEnd.Skipped);
        return true;
    }

    /// <summary>Runs the countdown out and closes: the advert watched to the end.</summary>
    public bool Complete()
    {
        if (!IsOpen || !IsAdvert) return false;
        Tick(SecondsLeft);
        return Close();
    }

    /// <summary>The player clicked the advert itself.</summary>
    public void Click()
    {
        if (IsOpen && IsAdvert) clicked?.Invoke(this);
    }

    public bool Consent() => Answer(AdOverlayEnd.Consented);
    public bool Decline() => Answer(AdOverlayEnd.Declined);

    /// <summary>The host cannot show the overlay any longer.</summary>
    public void Cancel()
    {
        if (IsOpen) Finish(AdOverlayEnd.Cancelled);
    }

    bool Answer(AdOverlayEnd answer)
    {
        if (!IsOpen || IsAdvert) return false;
        Finish(answer);
        return true;
    }

    /// <summary>A request that has ended shown again, as new (the consent form keeps its one overlay).</summary>
    internal void Reopen()
    {
        End = AdOverlayEnd.Open;
        SecondsLeft = Duration;
        RewardEarned = false;
    }

    internal void Tick(float realSeconds)
    {
        if (!IsOpen || !IsAdvert) return;
        if (!CountdownOver) SecondsLeft = Math.Max(0f, SecondsLeft - Math.Max(0f, realSeconds));
        if (CountdownOver && Kind == AdOverlayKind.Rewarded && !RewardEarned)
        {
            RewardEarned = true;
            rewardEarned?.Invoke(this);
        }
    }

    void Finish(AdOverlayEnd end)
    {
        End = end;
        ended(this, end);
    }
}

/// <summary>The picture and words of one make-believe advert; the host draws its own art for <see cref="Index"/>.</summary>
public readonly record struct AdArt(int Index, string Headline, string Caption)
{
    static readonly AdArt[] All =
    [
        new(0, "Kerbside Gold Cones", "Every cone knocked is a heart lost. Gold cones glitter so you see them first."),
        new(1, "Snow Chains Deluxe", "The snow bank does not forgive. Neither do our chains."),
        new(2, "Parking Coach", "Three stars in level 23? Learn the reverse turn in five minutes."),
        new(3, "Steering Wheel Covers", "Five looks for your wheel and pedals. Pick yours in the store."),
    ];

    public static AdArt Pick(int n) => All[(int)((uint)n % (uint)All.Length)];

    public static AdArt ConsentForm => new(-1, "Your choice about adverts",
        "Kerbside shows make-believe adverts to earn store items. May the advert networks use data about this device to pick them?");
}
