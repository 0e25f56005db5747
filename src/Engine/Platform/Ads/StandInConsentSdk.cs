/*
 * Plays the consent steps on the desktop with no real service behind them. An update request or
 * form load takes a kept call object, waits the configured latency on the clock, works out its
 * answer from the settings and then reaches the caller through the callbacks object. Showing the
 * form opens an overlay on the board; its end comes back to Answered, which frees the board,
 * records the outcome and sends the dismissal. The state field ties these steps together: updates
 * and answers write it, and it decides whether a form counts as available.
 */
namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The desktop's make-believe consent service. Whether consent is needed, and which step fails,
/// comes from the settings; the form is a dialog overlay with consent and decline buttons.
/// Requests and answers go through calls kept for use again, so they make nothing mid-level.
/// </summary>
public sealed class StandInConsentSdk : IConsentSdk
{
    public const string NetworkName = "Consent service (make-believe)";

    static readonly ConsentError AnotherDialog = new(7, "Another dialog is on the screen.");

    readonly AdStandInSettings settings;
    readonly AdStandInClock clock;
    readonly StandInCallbacks callbacks;
    readonly AdOverlayBoard board;
    readonly KeptCalls<UpdateCall> updates;
    readonly KeptCalls<FormCall> forms;
    readonly KeptCalls<DismissCall> dismissals;
    readonly Form form;
    readonly Action<AdOverlayRequest, AdOverlayEnd> answered;
    // The form's overlay, made with the service and used again once the last showing was answered.
    readonly AdOverlayRequest formOverlay;
    /// <summary>
    /// False until the first showing, when the overlay is still fresh and opens as made; from then
    /// on it has to be reopened.
    /// </summary>
    bool formOverlayUsed;
    /// <summary>
    /// Whom to tell when the form on the screen ends. Answered clears it on taking it, so one
    /// showing is dismissed once.
    /// </summary>
    Action<ConsentError?>? shownDismissed;
    ConsentState state;

    public StandInConsentSdk(AdStandInSettings settings, AdStandInClock clock, StandInCallbacks callbacks, AdOverlayBoard board)
    {
        this.settings = settings;
        this.clock = clock;
        this.callbacks = callbacks;
        this.board = board;
        updates = new(() => new UpdateCall(this));
        forms = new(() => new FormCall(this));
        dismissals = new(() => new DismissCall(this));
        form = new Form(this);
        answered = Answered;
        formOverlay = new AdOverlayRequest(AdOverlayKind.ConsentForm, NetworkName, AdArt.ConsentForm, 0f, answered);
    }

    /// <summary>The last update request, as it was made.</summary>
    public ConsentRequest? LastRequest { get; private set; }
    /// <summary>
    /// Null until the player answers, and again after a reset; a cancelled form leaves it as it
    /// was.
    /// </summary>
    public bool? LastAnswerWasConsent { get; private set; }

    public ConsentState State => state;
    public bool IsConsentFormAvailable => state is ConsentState.Required or ConsentState.Obtained;

    /// <summary>
    /// Requests on their way are not called back: an update still waiting can set the state again
    /// when it lands.
    /// </summary>
    public void ResetStoredState()
    {
        state = ConsentState.Unknown;
        LastAnswerWasConsent = null;
    }

    public void RequestUpdate(ConsentRequest request, Action<ConsentError?> done)
    {
        // Thrown to the caller at once, before the request is recorded or a call is taken, so done
        // is not called in this case.
        if (settings.ConsentUpdateThrows) throw new InvalidOperationException("The consent service is not reachable.");
        LastRequest = request;
        var call = updates.Take();
        call.Done = done;
        clock.After(settings.LatencySeconds, call.Answer);
    }

    public void LoadForm(Action<IConsentForm?, ConsentError?> done)
    {
        var call = forms.Take();
        call.Done = done;
        clock.After(settings.LatencySeconds, call.Answer);
    }

    /// <summary>The one form of the service: it holds nothing of its own, so every load hands out the same.</summary>
    sealed class Form(StandInConsentSdk sdk) : IConsentForm
    {
        public void Show(Action<ConsentError?> dismissed) => sdk.ShowForm(dismissed);
    }

    void ShowForm(Action<ConsentError?> dismissed)
    {
        var error = settings.ConsentFormShowError;
        if (error != null)
        {
            Dismiss(dismissed, error);
            return;
        }
        if (board.Current != null)
        {
            Dismiss(dismissed, AnotherDialog);
            return;
        }
        // The kept overlay serves unless it still counts as open; then a new one is made, so that
        // one object is not opened twice over.
        var overlay = formOverlay;
        if (!formOverlayUsed) formOverlayUsed = true;
        else if (!overlay.IsOpen) overlay.Reopen();
        else overlay = new AdOverlayRequest(AdOverlayKind.ConsentForm, NetworkName, AdArt.ConsentForm, 0f, answered);
        // Stored before the overlay opens, so that its answer finds whom to tell.
        shownDismissed = dismissed;
        board.TryOpen(overlay);
    }

    void Answered(AdOverlayRequest request, AdOverlayEnd end)
    {
        board.Closed(request);
        // Cancelled is no answer, so both values stay. Declining also leads to Obtained: the state
        // says the question was answered, and only LastAnswerWasConsent says how.
        if (end != AdOverlayEnd.Cancelled)
        {
            state = ConsentState.Obtained;
            LastAnswerWasConsent = end == AdOverlayEnd.Consented;
        }
        var dismissed = shownDismissed;
        shownDismissed = null;
        if (dismissed != null) Dismiss(dismissed, null);
    }

    void Dismiss(Action<ConsentError?> dismissed, ConsentError? error)
    {
        var call = dismissals.Take();
        call.Done = dismissed;
        call.Error = error;
        callbacks.Deliver(call.Deliver);
    }

    sealed class UpdateCall
    {
        readonly StandInConsentSdk sdk;
        public readonly Action Answer, Deliver;
        public Action<ConsentError?>? Done;
        ConsentError? error;

        public UpdateCall(StandInConsentSdk sdk)
        {
            this.sdk = sdk;
            Answer = OnAnswer;
            Deliver = OnDeliver;
        }

        void OnAnswer()
        {
            error = sdk.settings.ConsentUpdateError;
            // An answer already given outlasts later updates: Obtained stays until
            // ResetStoredState. An update that fails leaves the state alone too.
            if (error == null && sdk.state != ConsentState.Obtained)
                sdk.state = sdk.settings.ConsentRequired ? ConsentState.Required : ConsentState.NotRequired;
            sdk.callbacks.Deliver(Deliver);
        }

        void OnDeliver()
        {
            // Everything is copied out and cleared before the call is given back, because done may
            // make a new request and take this same object.
            var (done, answer) = (Done!, error);
            (Done, error) = (null, null);
            sdk.updates.Give(this);
            done(answer);
        }
    }

    sealed class FormCall
    {
        readonly StandInConsentSdk sdk;
        public readonly Action Answer, Deliver;
        public Action<IConsentForm?, ConsentError?>? Done;
        IConsentForm? form;
        ConsentError? error;

        public FormCall(StandInConsentSdk sdk)
        {
            this.sdk = sdk;
            Answer = OnAnswer;
            Deliver = OnDeliver;
        }

        void OnAnswer()
        {
            error = sdk.settings.ConsentFormLoadError;
            // The form can be null with no error as well, when the settings ask for a load that
            // gives nothing; callers must check both.
            form = error == null && !sdk.settings.ConsentFormLoadGivesNothing ? sdk.form : null;
            sdk.callbacks.Deliver(Deliver);
        }

        void OnDeliver()
        {
            var (done, loaded, answer) = (Done!, form, error);
            (Done, form, error) = (null, null, null);
            sdk.forms.Give(this);
            done(loaded, answer);
        }
    }

    sealed class DismissCall
    {
        readonly StandInConsentSdk sdk;
        public readonly Action Deliver;
        public Action<ConsentError?>? Done;
        public ConsentError? Error;

        public DismissCall(StandInConsentSdk sdk)
        {
            this.sdk = sdk;
            Deliver = OnDeliver;
        }

        void OnDeliver()
        {
            var (done, error) = (Done!, Error);
            (Done, Error) = (null, null);
            sdk.dismissals.Give(this);
            done(error);
        }
    }
}
