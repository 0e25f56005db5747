/*
 * Runs the consent step that precedes the ad SDK's start. InitializeConsent asks for a consent
 * update, whose answer reaches OnConsentInfoUpdated; that either loads a form, shows it and waits
 * for its dismissal, or moves straight on. Each outcome handled here, failures included, ends in
 * InitializeAds, which acts on the first call only. The handlers passed to the SDK are fields
 * filled in OnCreated, so that must have run first.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Platform.Ads;

namespace Kerbside.Game;

// Consent is asked until the player has answered once; whatever the answer, or the failure, the ad SDK starts next.
public partial class Final_ads
{
    void InitializeConsent()
    {
        if (consent == null)
        {
            Log.Warning("No consent service is set up; starting adverts without asking.");
            InitializeAds();
            return;
        }
        consent.ResetStoredState();
        Log.Info("Starting consent initialization");
        var deviceId = Runtime.GetService<IDeviceServices>()?.DeviceUniqueIdentifier ?? "";
        var request = new ConsentRequest(
            UnderAgeOfConsent: false,
            Debug: new ConsentDebugSettings(ConsentDebugRegion.Eea, [deviceId]));
        // Catches only what the request throws on the spot; a failure reported later arrives as
        // the error in OnConsentInfoUpdated.
        try
        {
            consent.RequestUpdate(request, consentInfoUpdated!);
        }
        catch (Exception e)
        {
            Log.Error(string.Format("Exception during consent initialization: {0}", e.Message));
            InitializeAds();
        }
    }

    void OnConsentInfoUpdated(ConsentError? error)
    {
        if (error != null)
        {
            Log.Error(string.Format("Consent update failed with error code: {0}", error.ErrorCode));
            Log.Error("Error message: " + error.Message);
            InitializeAds();
            return;
        }
        var sdk = consent!;
        Log.Info(ConsentStatusLine(sdk.State));
        if (sdk.IsConsentFormAvailable)
        {
            ShowConsentForm();
            return;
        }
        Log.Info("Consent form not available, proceeding with ads");
        InitializeAds();
    }

    void ShowConsentForm()
    {
        Log.Info("Attempting to show consent form");
        consent!.LoadForm(consentFormLoaded!);
    }

    void OnConsentFormLoaded(IConsentForm? form, ConsentError? error)
    {
        if (error != null)
        {
            Log.Error(string.Format("Consent form load failed with error code: {0}", error.ErrorCode));
            Log.Error("Error message: " + error.Message);
            InitializeAds();
            return;
        }
        // A load can also end with neither error nor form; without this branch the adverts would
        // never start.
        if (form == null)
        {
            Log.Error("Consent form is null after load");
            InitializeAds();
            return;
        }
        form.Show(consentFormDismissed!);
    }

    void OnConsentFormDismissed(ConsentError? error)
    {
        // No return here, unlike the earlier handlers: both branches fall through to
        // InitializeAds, but an answer is kept only without an error.
        if (error != null)
        {
            Log.Error(string.Format("Consent form show failed with error code: {0}", error.ErrorCode));
            Log.Error("Error message: " + error.Message);
        }
        else KeepConsentAnswer();
        InitializeAds();
    }

    /// <summary>
    /// Indexed by the state's numeric value, so names and values line up only while the states
    /// count up from 0 without gaps. A value outside the array, such as -1, which the uint cast
    /// turns into 4294967295, gets its text built on the spot.
    /// </summary>
    static readonly string[] ConsentStatusLines = Array.ConvertAll(Enum.GetNames<ConsentState>(), name => "Current consent status: " + name);

    /// <summary>"Current consent status: " and the state's name, made once for every state.</summary>
    static string ConsentStatusLine(ConsentState state) =>
        (uint)state < (uint)ConsentStatusLines.Length ? ConsentStatusLines[(int)state] : "Current consent status: " + state;

    /// <summary>The answer is kept, so the question is asked once; the settings can change it later.</summary>
    void KeepConsentAnswer()
    {
        // Asks the runtime again because the consent field holds the result of Wrap, which the
        // type test below might not recognise.
        var sdk = Runtime.GetService<IConsentSdk>();
        bool? given = sdk is StandInConsentSdk standIn ? standIn.LastAnswerWasConsent
            : sdk?.State == ConsentState.Obtained ? true : null;
        // The pattern lets false through as well, so a refusal is stored; only null is skipped.
        if (given is bool answer && Runtime.GetService<Kerbside.Engine.Storage.IKeyValueStore>() != null) GameSettings.Of(Runtime).SetConsent(answer);
    }
}
