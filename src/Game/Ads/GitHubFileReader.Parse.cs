using System.Globalization;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;

namespace Kerbside.Game;

// The ad-ID file: 13-line records, one after another.
//  1 project number         5 iOS app id             9 interstitial id     13 <label>=<admob switch>
//  2 ANDROID_APPID          6 label                 10 label
//  3 Android app id         7 banner id             11 rewarded id
//  4 label                  8 label                 12 facebook=<switch>   (12 and 13 optional)
public partial class GitHubFileReader
{
    const int RecordLines = 13;
    const string AndroidLabel = "ANDROID_APPID";
    const string FacebookSwitchPrefix = "facebook=";
    /// <summary>Projects kept from one file: it serves a few games, not thousands. This game's own is always kept.</summary>
    internal const int MaxRecords = 100;
    /// <summary>An identifier longer than this is not one.</summary>
    internal const int MaxIdentifierLength = 200;
    const int MaxGarbledWarnings = 10;

    static readonly string[] AppIdPlatforms = ["Android", "iOS"];
    static readonly string[] AdTypes = ["Banner", "Interstitial", "Rewarded"];
    static readonly string[] Providers = ["facebook", "admob"];

    void ParseAdIDs(string fileData)
    {
        var lines = fileData.Split('\n');
        int count = lines.Length;
        int i = 0;
        int leftOut = 0, garbled = 0;
        while (i < count)
        {
            if (i + 11 >= count)
            {
                Log.Warning("Invalid ad ID data. Skipping the last incomplete entry.");
                break;
            }
            if (!int.TryParse(lines[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                Log.Warning("Invalid project number. Skipping entry: " + lines[i]);
                i += RecordLines;
                continue;
            }
            if (lines[i + 1].Trim() != AndroidLabel)
            {
                Log.Warning("Invalid ad ID data. Skipping entry: " + lines[i + 1]);
                i += RecordLines;
                continue;
            }
            var ids = new AdIDs
            {
                androidAppID = lines[i + 2].Trim(),
                iosAppID = lines[i + 4].Trim(),
                bannerAdID = lines[i + 6].Trim(),
                interstitialAdID = lines[i + 8].Trim(),
                rewardedAdID = lines[i + 10].Trim(),
            };
            if (i + 12 < count)
            {
                string facebookLine = lines[i + 11].Trim();
                if (facebookLine.StartsWith(FacebookSwitchPrefix, StringComparison.Ordinal))
                {
                    ids.facebook = SwitchValue(facebookLine);
                    ids.admob = SwitchValue(lines[i + 12].Trim());
                }
            }
            i += RecordLines;
            if (projectAdIDs.Count >= MaxRecords && number != currentProjectNumber && !projectAdIDs.ContainsKey(number))
            {
                leftOut++;
                continue;
            }
            projectAdIDs[number] = ids;
            if (WarnIfGarbled(number, ids, garbled < MaxGarbledWarnings)) garbled++;
        }
        if (garbled > MaxGarbledWarnings)
            Log.Warning("Ad IDs of " + Keys.Decimal(garbled - MaxGarbledWarnings) + " more projects look garbled too.");
        if (leftOut > 0)
            Log.Warning("The ad ID file holds more than " + Keys.Decimal(MaxRecords) + " projects; " + Keys.Decimal(leftOut) + " records past that are left out.");
        SaveAdIDsToStore();
        SetCurrentAdIDs();
    }

    /// <summary>The integer between the first and the second "=" (or the end); 0 when there is none.</summary>
    static int SwitchValue(string line)
    {
        int first = line.IndexOf('=');
        if (first < 0) return 0;
        int second = line.IndexOf('=', first + 1);
        var value = second < 0 ? line.AsSpan(first + 1) : line.AsSpan(first + 1, second - first - 1);
        return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }

    /// <summary>
    /// One warning for a record whose identifiers cannot be ones (empty, control characters, too
    /// long), when <paramref name="say"/>; true when it is such a record. The values stay as given.
    /// </summary>
    static bool WarnIfGarbled(int number, AdIDs ids, bool say)
    {
        string? faults = null;
        Check(ref faults, "Android app ID", ids.androidAppID);
        Check(ref faults, "iOS app ID", ids.iosAppID);
        Check(ref faults, "banner ID", ids.bannerAdID);
        Check(ref faults, "interstitial ID", ids.interstitialAdID);
        Check(ref faults, "rewarded ID", ids.rewardedAdID);
        if (faults == null) return false;
        if (say) Log.Warning("Ad IDs for Project " + Keys.Decimal(number) + " look garbled: " + faults + ".");
        return true;
    }

    static void Check(ref string? faults, string what, string id)
    {
        string? fault = id.Length == 0 ? "empty"
            : id.Length > MaxIdentifierLength ? "longer than " + Keys.Decimal(MaxIdentifierLength) + " characters"
            : HasControlCharacters(id) ? "with control characters"
            : null;
        if (fault == null) return;
        faults = faults == null ? "the " + what + " " + fault : faults + ", the " + what + " " + fault;
    }

    static bool HasControlCharacters(string id)
    {
        foreach (char c in id)
            if (char.IsControl(c) || c is '\u2028' or '\u2029') return true;
        return false;
    }

    /// <summary>
    /// Writes the keys of every record that differ from what is stored (a file unchanged since the
    /// last start writes nothing), and drops the stored keys of other projects the records no
    /// longer hold. This game's own stored keys stay for the report.
    /// </summary>
    void SaveAdIDsToStore()
    {
        var store = Store;
        foreach (var (n, ids) in projectAdIDs)
        {
            PutText(store, GetAppIDKey(n, "Android"), ids.androidAppID);
            PutText(store, GetAppIDKey(n, "iOS"), ids.iosAppID);
            PutText(store, GetAdIDKey(n, "Banner"), ids.bannerAdID);
            PutText(store, GetAdIDKey(n, "Interstitial"), ids.interstitialAdID);
            PutText(store, GetAdIDKey(n, "Rewarded"), ids.rewardedAdID);
            PutInt(store, GetAdProviderKey(n, "facebook"), ids.facebook);
            PutInt(store, GetAdProviderKey(n, "admob"), ids.admob);
        }
        if (projectAdIDs.Count > 0) DropStaleKeys(store);
        store.Save();
    }

    const string NotStored = "\uFFFF(not stored)";

    static void PutText(IKeyValueStore store, string key, string value)
    {
        if (store.GetString(key, NotStored) != value) store.SetString(key, value);
    }

    static void PutInt(IKeyValueStore store, string key, int value)
    {
        // A default other than the value: a key of another kind reads as it and is written.
        if (store.GetInt(key, unchecked(value + 1)) != value) store.SetInt(key, value);
    }

    void DropStaleKeys(IKeyValueStore store)
    {
        var keys = new List<string>();
        store.CollectKeys("AppID_", keys);
        store.CollectKeys("AdID_", keys);
        store.CollectKeys("AdProvider_", keys);
        var projects = new HashSet<int>();
        int dropped = 0;
        foreach (var key in keys)
        {
            if (!TryProjectOf(key, out int n) || n == currentProjectNumber || projectAdIDs.ContainsKey(n)) continue;
            store.DeleteKey(key);
            projects.Add(n);
            dropped++;
        }
        if (dropped > 0)
            Log.Info("Dropped the " + Keys.Decimal(dropped) + " stored ad IDs of " + Keys.Decimal(projects.Count) + " projects no longer in the file.");
    }

    /// <summary>The project number of a key the reader writes; false for any other key.</summary>
    static bool TryProjectOf(string key, out int number)
    {
        number = 0;
        int first = key.IndexOf('_');
        int second = first < 0 ? -1 : key.IndexOf('_', first + 1);
        if (second < 0 || !int.TryParse(key.AsSpan(first + 1, second - first - 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
            return false;
        string prefix = key[..(first + 1)];
        string suffix = key[(second + 1)..];
        string[] suffixes = prefix == "AppID_" ? AppIdPlatforms : prefix == "AdID_" ? AdTypes : prefix == "AdProvider_" ? Providers : [];
        foreach (var s in suffixes)
            if (s == suffix) return key == (prefix == "AppID_" ? GetAppIDKey(number, s) : prefix == "AdID_" ? GetAdIDKey(number, s) : GetAdProviderKey(number, s));
        return false;
    }

    void SetCurrentAdIDs()
    {
        int n = currentProjectNumber;
        if (!projectAdIDs.TryGetValue(n, out var ids))
        {
            Log.Warning("Ad IDs for Project " + Keys.Decimal(n) + " not found.");
            return;
        }
        androidAppID = ids.androidAppID;
        iosAppID = ids.iosAppID;
        bannerAdID = ids.bannerAdID;
        interstitialAdID = ids.interstitialAdID;
        rewardedAdID = ids.rewardedAdID;
        Log.Info("Fetched ad IDs for Project " + Keys.Decimal(n) + ".");
    }

    internal static string GetAppIDKey(int projectNumber, string platform) => Keys.AppId(projectNumber, platform);
    internal static string GetAdIDKey(int projectNumber, string adType) => Keys.AdId(projectNumber, adType);
    internal static string GetAdProviderKey(int projectNumber, string provider) => Keys.AdProvider(projectNumber, provider);
}
