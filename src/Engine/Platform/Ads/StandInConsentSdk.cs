namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The desktop's make-believe consent service. Whether consent is needed, and which step fails,
/// comes from the settings; the form is a dialog overlay with consent and decline buttons.
/// </summary>
public sealed class StandInConsentSdk(AdStandInSettings settings, AdStandInClock clock, StandInCallbacks callbacks, AdOverlayBoard board)
    : IConsentSdk
{
    public const string NetworkName = "Consent service (make-believe)";

    ConsentState state;

    /// <summary>The last update request, as it was made.</summary>
    public ConsentRequest? LastRequest { get; private set; }
    public bool? LastAnswerWasConsent { get; private set; }

    public ConsentState State => state;
    public bool IsConsentFormAvailable => state is ConsentState.Required or ConsentState.Obtained;

    public void ResetStoredState()
    {
        state = ConsentState.Unknown;
        LastAnswerWasConsent = null;
    }

    public void RequestUpdate(ConsentRequest request, Action<ConsentError?> done)
    {
        if (settings.ConsentUpdateThrows) throw new InvalidOperationException("The consent service is not reachable.");
        LastRequest = request;
        clock.After(settings.LatencySeconds, () =>
        {
            var error = settings.ConsentUpdateError;
            if (error == null && state != ConsentState.Obtained)
                state = settings.ConsentRequired ? ConsentState.Required : ConsentState.NotRequired;
            callbacks.Deliver(() => done(error));
        });
    }

    public void LoadForm(Action<IConsentForm?, ConsentError?> done)
    {
        clock.After(settings.LatencySeconds, () =>
        {
            var error = settings.ConsentFormLoadError;
            IConsentForm? form = error == null && !settings.ConsentFormLoadGivesNothing ? new Form(this) : null;
            callbacks.Deliver(() => done(form, error));
        });
    }

    sealed class Form(StandInConsentSdk sdk) : IConsentForm
    {
        public void Show(Action<ConsentError?> dismissed) => sdk.ShowForm(dismissed);
    }

    void ShowForm(Action<ConsentError?> dismissed)
    {
        var error = settings.ConsentFormShowError;
        if (error != null)
        {
            callbacks.Deliver(() => dismissed(error));
            return;
        }
        var request = new AdOverlayRequest(AdOverlayKind.ConsentForm, NetworkName, AdArt.ConsentForm, 0f,
            (r, end) => Answered(r, end, dismissed));
        if (!board.TryOpen(request))
            callbacks.Deliver(() => dismissed(new ConsentError(7, "Another dialog is on the screen.")));
    }

    void Answered(AdOverlayRequest request, AdOverlayEnd end, Action<ConsentError?> dismissed)
    {
        board.Closed(request);
        if (end != AdOverlayEnd.Cancelled)
        {
            state = ConsentState.Obtained;
            LastAnswerWasConsent = end == AdOverlayEnd.Consented;
        }
        callbacks.Deliver(() => dismissed(null));
    }
}
