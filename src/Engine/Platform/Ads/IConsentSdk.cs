namespace Kerbside.Engine.Platform.Ads;

/// <summary>
/// The consent service that goes with the primary ad network: forget the stored answer, ask
/// whether consent is needed here, load and show the form. Callbacks may come on another thread;
/// wrap it in <see cref="MainLoopConsentSdk"/> to hear them on the main loop.
/// </summary>
public interface IConsentSdk
{
    void ResetStoredState();

    /// <summary>Completes with an error, or with null when the consent state is known.</summary>
    void RequestUpdate(ConsentRequest request, Action<ConsentError?> done);

    ConsentState State { get; }
    bool IsConsentFormAvailable { get; }

    void LoadForm(Action<IConsentForm?, ConsentError?> done);
}

public interface IConsentForm
{
    /// <summary><paramref name="dismissed"/> runs when the player has answered, with an error if the form could not be shown.</summary>
    void Show(Action<ConsentError?> dismissed);
}

public enum ConsentState { Unknown, NotRequired, Required, Obtained }

/// <summary>Where the consent service should pretend the device is, for testing.</summary>
public enum ConsentDebugRegion { Disabled, Eea, NotEea }

public sealed record ConsentDebugSettings(ConsentDebugRegion Region, IReadOnlyList<string> TestDeviceIds);

public sealed record ConsentRequest(bool UnderAgeOfConsent, ConsentDebugSettings? Debug);

public sealed record ConsentError(int ErrorCode, string Message);
