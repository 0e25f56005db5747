/*
 * Puts a MainLoopDispatcher between a consent service and its caller, so that callbacks are run by
 * the dispatcher and not on whatever thread the service answered on. RequestUpdate, LoadForm and a
 * form's Show each take a relay from a pool, store the caller's delegate in it and pass its Heard
 * to the inner service. Heard keeps the answer and posts Run, which empties the relay, gives it
 * back and then calls the caller. State, IsConsentFormAvailable and ResetStoredState go straight
 * to the inner service on the calling thread.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>The consent SDK with every answer handed to the main loop first, through relays kept for use again.</summary>
public sealed class MainLoopConsentSdk : IConsentSdk
{
    readonly IConsentSdk inner;
    readonly MainLoopDispatcher dispatcher;
    readonly KeptCalls<ErrorRelay> updates;
    readonly KeptCalls<FormRelay> forms;
    readonly KeptCalls<ErrorRelay> dismissals;

    MainLoopConsentSdk(IConsentSdk inner, MainLoopDispatcher dispatcher)
    {
        this.inner = inner;
        this.dispatcher = dispatcher;
        updates = new(() => new ErrorRelay(this, dismissal: false));
        forms = new(() => new FormRelay(this));
        dismissals = new(() => new ErrorRelay(this, dismissal: true));
        keptForm = new Form(this);
    }

    /// <summary>
    /// An SDK that is already wrapped comes back as it is, with the dispatcher it had, so its
    /// answers are not posted twice.
    /// </summary>
    public static IConsentSdk Wrap(IConsentSdk sdk, MainLoopDispatcher dispatcher) =>
        sdk is MainLoopConsentSdk ? sdk : new MainLoopConsentSdk(sdk, dispatcher);

    public ConsentState State => inner.State;
    public bool IsConsentFormAvailable => inner.IsConsentFormAvailable;

    public void ResetStoredState() => inner.ResetStoredState();

    public void RequestUpdate(ConsentRequest request, Action<ConsentError?> done)
    {
        var relay = updates.Take();
        // Set before the inner call, because the service may answer before RequestUpdate returns.
        relay.Done = done;
        inner.RequestUpdate(request, relay.Heard);
    }

    public void LoadForm(Action<IConsentForm?, ConsentError?> done)
    {
        var relay = forms.Take();
        relay.Done = done;
        inner.LoadForm(relay.Heard);
    }

    /// <summary>An answer that is only an error or none: a consent update, or the form dismissed.</summary>
    sealed class ErrorRelay
    {
        readonly MainLoopConsentSdk sdk;
        /// <summary>
        /// Tells Run which pool to give this relay back to, so it must match the pool whose factory
        /// made it.
        /// </summary>
        readonly bool dismissal;
        public readonly Action<ConsentError?> Heard;
        readonly Action post;
        public Action<ConsentError?>? Done;
        ConsentError? error;

        public ErrorRelay(MainLoopConsentSdk sdk, bool dismissal)
        {
            this.sdk = sdk;
            this.dismissal = dismissal;
            Heard = e =>
            {
                error = e;
                sdk.dispatcher.Post(post!);
            };
            post = Run;
        }

        void Run()
        {
            // Copied out and cleared before Give: once back in the pool the relay can be taken by
            // another request, even one made inside done.
            var (done, answer) = (Done!, error);
            (Done, error) = (null, null);
            (dismissal ? sdk.dismissals : sdk.updates).Give(this);
            done(answer);
        }
    }

    sealed class FormRelay
    {
        readonly MainLoopConsentSdk sdk;
        public readonly Action<IConsentForm?, ConsentError?> Heard;
        readonly Action post;
        public Action<IConsentForm?, ConsentError?>? Done;
        IConsentForm? form;
        ConsentError? error;

        public FormRelay(MainLoopConsentSdk sdk)
        {
            this.sdk = sdk;
            Heard = (f, e) =>
            {
                (form, error) = (f, e);
                sdk.dispatcher.Post(post!);
            };
            post = Run;
        }

        void Run()
        {
            var (done, loaded, answer) = (Done!, form, error);
            (Done, form, error) = (null, null, null);
            sdk.forms.Give(this);
            // Only a form that was loaded is wrapped; after a failure the caller gets null and the
            // error.
            done(loaded == null ? null : sdk.FormOf(loaded), answer);
        }
    }

    // The wrapper of the inner service's form, made ahead: a service that hands out the same form
    // each time (the stand-in does) gets the same wrapper; another form gets one of its own.
    readonly Form keptForm;

    /// <summary>
    /// The first form seen stays in keptForm: forms A, A, B, A give keptForm, keptForm, a new
    /// wrapper, keptForm.
    /// </summary>
    Form FormOf(IConsentForm innerForm)
    {
        keptForm.Inner ??= innerForm;
        return ReferenceEquals(keptForm.Inner, innerForm) ? keptForm : new Form(this) { Inner = innerForm };
    }

    sealed class Form(MainLoopConsentSdk sdk) : IConsentForm
    {
        public IConsentForm? Inner;

        public void Show(Action<ConsentError?> dismissed)
        {
            var relay = sdk.dismissals.Take();
            relay.Done = dismissed;
            Inner!.Show(relay.Heard);
        }
    }
}
