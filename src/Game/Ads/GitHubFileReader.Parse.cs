using System.Globalization;
using Kerbside.Engine.Core;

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

    void ParseAdIDs(string fileData)
    {
        var lines = fileData.Split('\n');
        int count = lines.Length;
        int i = 0;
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
            projectAdIDs[number] = ids;
            i += RecordLines;
        }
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

    void SaveAdIDsToStore()
    {
        var store = Store;
        foreach (var (n, ids) in projectAdIDs)
        {
            store.SetString(GetAppIDKey(n, "Android"), ids.androidAppID);
            store.SetString(GetAppIDKey(n, "iOS"), ids.iosAppID);
            store.SetString(GetAdIDKey(n, "Banner"), ids.bannerAdID);
            store.SetString(GetAdIDKey(n, "Interstitial"), ids.interstitialAdID);
            store.SetString(GetAdIDKey(n, "Rewarded"), ids.rewardedAdID);
            store.SetInt(GetAdProviderKey(n, "facebook"), ids.facebook);
            store.SetInt(GetAdProviderKey(n, "admob"), ids.admob);
        }
        store.Save();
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
