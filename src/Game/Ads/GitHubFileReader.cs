using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

/// <summary>
/// Downloads the shared ad-ID file at every start, keeps every project's identifiers in the
/// saved store, and publishes this game's own identifiers in the five public fields, which the
/// primary ad manager waits for.
/// </summary>
public partial class GitHubFileReader : Behaviour
{
    const string FetchRoutineName = "FetchAdIDs";
    const float FirstEmptyReplyPause = 1f;
    const float LongestEmptyReplyPause = 30f;
    /// <summary>Empty replies taken before the reader gives up for this run.</summary>
    internal const int MaxEmptyReplies = 3;

    public string githubFileURL = "";
    public int currentProjectNumber;
    public string bannerAdID = "";
    public string interstitialAdID = "";
    public string rewardedAdID = "";
    public string androidAppID = "";
    public string iosAppID = "";
    Dictionary<int, AdIDs> projectAdIDs = [];

    /// <summary>The first reader to wake up; there is meant to be exactly one.</summary>
    public static GitHubFileReader? instance;

    internal IReadOnlyDictionary<int, AdIDs> ParsedRecords => projectAdIDs;

    IKeyValueStore Store => Runtime.Service<IKeyValueStore>();

    protected override void OnCreated()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnCopied(Component original) => projectAdIDs = [];

    protected override void OnStarted()
    {
        StartRoutine(FetchAdIDsRoutine(), FetchRoutineName);
        DisplayStoredValues();
        Log.Info(IsFacebookAdsEnabled() ? "Facebook Ads are enabled." : "Facebook Ads are disabled.");
    }

    /// <summary>Fetches the file again; records of the earlier fetch that the new file does not replace stay.</summary>
    public void FetchAdIDs() => StartRoutine(FetchAdIDsRoutine(), FetchRoutineName);

    public bool IsFacebookAdsEnabled() =>
        projectAdIDs.TryGetValue(currentProjectNumber, out var ids) && ids.facebook == 1;

    public bool IsAdMobAdsEnabled() =>
        projectAdIDs.TryGetValue(currentProjectNumber, out var ids) && ids.admob == 1;

    public int GetAdProviderStatus(string provider) =>
        Store.GetInt(GetAdProviderKey(currentProjectNumber, provider), 0);

    IEnumerator<Wait> FetchAdIDsRoutine()
    {
        var source = Runtime.GetService<IAdFileSource>();
        if (source == null)
        {
            Log.Warning("Failed to fetch ad ID file. Error: no web client is set up");
            yield break;
        }
        string fileData = "";
        float pause = FirstEmptyReplyPause;
        for (int tries = 1; fileData.Length == 0; tries++)
        {
            var reply = new PendingReply();
            source.Get(githubFileURL, reply.Complete);
            if (!reply.Done) yield return Wait.Until(reply.IsDone);
            if (!reply.Ok)
            {
                Log.Warning("Failed to fetch ad ID file. Error: " + reply.Text);
                yield break;
            }
            if (reply.Text.Length > AdFileLimits.MaxBytes)
            {
                Log.Warning("Failed to fetch ad ID file. Error: the reply is larger than 1 MiB");
                yield break;
            }
            fileData = reply.Text;
            if (fileData.Length > 0) break;
            if (tries == MaxEmptyReplies)
            {
                Log.Warning("Failed to fetch ad ID file. Error: the file was empty " + Keys.Decimal(tries) + " times; not asked for again this run");
                yield break;
            }
            // An empty reply is asked for again, a few times, without hammering the server.
            Log.Info("The ad ID file was empty; asking again in " + Keys.Decimal((int)pause) + " s.");
            yield return Wait.Seconds(pause);
            pause = Math.Min(pause * 2f, LongestEmptyReplyPause);
        }
        if (CompareDataWithStoredData(fileData))
        {
            ParseAdIDs(fileData);
            SaveAdIDsToStore();
        }
        SetCurrentAdIDs();
    }

    bool CompareDataWithStoredData(string fileData) => fileData != Store.GetString(Keys.AdIDData, "");

    public void DisplayStoredValues()
    {
        var store = Store;
        int n = currentProjectNumber;
        Log.Info("Stored Values:");
        Log.Info("Android App ID: " + store.GetString(GetAppIDKey(n, "Android"), ""));
        Log.Info("iOS App ID: " + store.GetString(GetAppIDKey(n, "iOS"), ""));
        Log.Info("Banner Ad ID: " + store.GetString(GetAdIDKey(n, "Banner"), ""));
        Log.Info("Interstitial Ad ID: " + store.GetString(GetAdIDKey(n, "Interstitial"), ""));
        Log.Info("Rewarded Ad ID: " + store.GetString(GetAdIDKey(n, "Rewarded"), ""));
        Log.Info("Facebook Enabled: " + Keys.Decimal(store.GetInt(GetAdProviderKey(n, "facebook"), 0)));
        Log.Info("AdMob Enabled: " + Keys.Decimal(store.GetInt(GetAdProviderKey(n, "admob"), 0)));
    }

    /// <summary>The reply of one request; the source completes it on the main loop.</summary>
    sealed class PendingReply
    {
        volatile bool done;

        public bool Done => done;
        public bool Ok { get; private set; }
        public string Text { get; private set; } = "";

        public bool IsDone() => done;

        public void Complete(bool ok, string textOrError)
        {
            if (done) return;
            Ok = ok;
            Text = textOrError ?? "";
            done = true;
        }
    }
}
