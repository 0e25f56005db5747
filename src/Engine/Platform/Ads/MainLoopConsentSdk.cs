using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform.Ads;

/// <summary>The consent SDK with every answer handed to the main loop first.</summary>
public sealed class MainLoopConsentSdk : IConsentSdk
{
    readonly IConsentSdk inner;
    readonly MainLoopDispatcher dispatcher;

    MainLoopConsentSdk(IConsentSdk inner, MainLoopDispatcher dispatcher)
    {
        this.inner = inner;
        this.dispatcher = dispatcher;
    }

    public static IConsentSdk Wrap(IConsentSdk sdk, MainLoopDispatcher dispatcher) =>
        sdk is MainLoopConsentSdk ? sdk : new MainLoopConsentSdk(sdk, dispatcher);

    public ConsentState State => inner.State;
    public bool IsConsentFormAvailable => inner.IsConsentFormAvailable;

    public void ResetStoredState() => inner.ResetStoredState();

    public void RequestUpdate(ConsentRequest request, Action<ConsentError?> done) =>
        inner.RequestUpdate(request, error => dispatcher.Post(() => done(error)));

    public void LoadForm(Action<IConsentForm?, ConsentError?> done) =>
        inner.LoadForm((form, error) => dispatcher.Post(() => done(form == null ? null : new Form(form, dispatcher), error)));

    sealed class Form(IConsentForm inner, MainLoopDispatcher dispatcher) : IConsentForm
    {
        public void Show(Action<ConsentError?> dismissed) => inner.Show(error => dispatcher.Post(() => dismissed(error)));
    }
}
