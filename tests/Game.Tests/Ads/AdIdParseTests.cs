/*
 * Checks how the text of an ad-ID file becomes records, reader fields, stored keys and warnings.
 * Read replies with the given text from a scripted source and returns the fixture together with
 * the settled reader; the caller disposes the fixture. The table of files covers the format's odd
 * cases through one shared test, and the remaining tests look at exact keys, preset fields and
 * negative project numbers.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Tests.Ads;

public class AdIdParseTests
{
    const string Incomplete = "Invalid ad ID data. Skipping the last incomplete entry.";
    /// <summary>
    /// Expected twice whenever a parse ran and project 7 was not among the records.
    /// </summary>
    const string Missing7 = "Ad IDs for Project 7 not found.";

    /// <summary>
    /// The preset runs before the component is added, so the reader starts with those fields
    /// already filled.
    /// </summary>
    static (AdsFixture fx, GitHubFileReader reader) Read(string file, int project = 7, Action<GitHubFileReader>? preset = null)
    {
        var fx = new AdsFixture();
        fx.Runtime.SetService<IAdFileSource>(new ScriptedAdFileSource(fx.Runtime).Reply(file));
        var reader = new GitHubFileReader { githubFileURL = "file:///ads.txt", currentProjectNumber = project };
        preset?.Invoke(reader);
        fx.CreateAdsObject().AddComponent(reader);
        fx.Settle();
        return (fx, reader);
    }

    /// <summary>
    /// Writes each record as number:banner:facebook:admob in order of number, e.g.
    /// "7:banner-a:0:1", so that one string compares the whole result.
    /// </summary>
    static string Describe(GitHubFileReader reader) => string.Join(" ", reader.ParsedRecords.OrderBy(p => p.Key)
        .Select(p => $"{p.Key}:{p.Value.bannerAdID}:{p.Value.facebook}:{p.Value.admob}"));

    public static TheoryData<string, string, string, string[]> Files => new()
    {
        { "one record, no final line break", AdIdFile.Record("7"), "7:banner-a:0:1", [] },
        { "final line break", AdIdFile.Record("7") + "\n", "7:banner-a:0:1", [Incomplete] },
        { "windows line endings", AdIdFile.Record("7", facebookLine: "facebook=1").Replace("\n", "\r\n"), "7:banner-a:1:1", [] },
        { "12-line last record", AdIdFile.Record("7", admobLine: null), "7:banner-a:0:0", [] },
        { "line 12 not facebook=", AdIdFile.Record("7", facebookLine: "fb=1", admobLine: "admob=1"), "7:banner-a:0:0", [] },
        { "facebook= empty, admob 1", AdIdFile.Record("7", facebookLine: "facebook=", admobLine: "admob=1"), "7:banner-a:0:1", [] },
        { "value between first and second =", AdIdFile.Record("7", facebookLine: "facebook=1=x", admobLine: "on=1=2"), "7:banner-a:1:1", [] },
        { "duplicate numbers: the later wins", AdIdFile.Join(AdIdFile.Record("7", "a"), AdIdFile.Record("7", "b")), "7:banner-b:0:1", [] },
        { "a word as project number", AdIdFile.Join(AdIdFile.Record("seven", "a"), AdIdFile.Record("7", "b")), "7:banner-b:0:1",
            ["Invalid project number. Skipping entry: seven"] },
        { "label followed by blanks", AdIdFile.Record("7", label: "ANDROID_APPID   "), "7:banner-a:0:1", [] },
        { "label in lower case", AdIdFile.Join(AdIdFile.Record("7", "a", label: "android_appid"), AdIdFile.Record("8", "b")), "8:banner-b:0:1",
            ["Invalid ad ID data. Skipping entry: android_appid", Missing7, Missing7] },
        // A line 13 without "=" reads as 0 and the file goes on; the next record still counts.
        { "line 13 without =", AdIdFile.Join(AdIdFile.Record("7", "a", facebookLine: "facebook=1", admobLine: "admob1"), AdIdFile.Record("8", "b")),
            "7:banner-a:1:0 8:banner-b:0:1", [] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Parses_records_and_warns_about_bad_ones(string name, string file, string records, string[] warnings)
    {
        var (fx, reader) = Read(file);
        using (fx)
        {
            // Compares by hand so that a failure names the row and shows what was parsed.
            Assert.True(records == Describe(reader), name + ": " + Describe(reader));
            Assert.Equal(warnings, fx.At(LogLevel.Warning));
            foreach (var (n, ids) in reader.ParsedRecords)
            {
                Assert.Equal(ids.bannerAdID, fx.Store.GetString(Keys.AdId(n, "Banner")));
                Assert.Equal(ids.rewardedAdID, fx.Store.GetString(Keys.AdId(n, "Rewarded")));
                // The fallback of -1 tells a missing key from a stored 0.
                Assert.Equal(ids.admob, fx.Store.GetInt(Keys.AdProvider(n, "admob"), -1));
            }
            // Rows where project 7 was skipped have no fields to compare.
            if (reader.ParsedRecords.TryGetValue(7, out var mine))
            {
                Assert.Equal(mine.androidAppID, reader.androidAppID);
                Assert.Equal(mine.iosAppID, reader.iosAppID);
                Assert.Equal(mine.bannerAdID, reader.bannerAdID);
                Assert.Equal(mine.interstitialAdID, reader.interstitialAdID);
                Assert.Equal(mine.rewardedAdID, reader.rewardedAdID);
                // Guards the row with Windows line endings, where a carriage return could cling to
                // the end of an identifier.
                Assert.DoesNotContain('\r', mine.rewardedAdID + mine.androidAppID);
                Assert.Contains("Fetched ad IDs for Project 7.", fx.Messages);
            }
        }
    }

    [Fact]
    public void One_record_writes_its_seven_keys_and_flushes()
    {
        var (fx, _) = Read(AdIdFile.Record("7", facebookLine: "facebook=1"));
        using (fx)
        {
            // The full key list is compared, so an eighth key would fail the test as well. Ordinal
            // order puts capitals before small letters, hence Android before iOS.
            Assert.Equal(
                ["AdID_7_Banner", "AdID_7_Interstitial", "AdID_7_Rewarded", "AdProvider_7_admob", "AdProvider_7_facebook", "AppID_7_Android", "AppID_7_iOS"],
                fx.Store.Values.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(1, fx.Store.GetInt("AdProvider_7_facebook"));
            Assert.Equal("ios-a", fx.Store.GetString("AppID_7_iOS"));
            // Only asks for at least one save, so the number of flushes may change.
            Assert.True(fx.Store.SaveCount >= 1);
        }
    }

    [Fact]
    public void Project_missing_keeps_the_preset_fields()
    {
        var (fx, reader) = Read(AdIdFile.Record("8"), preset: r => r.bannerAdID = "preset-banner");
        using (fx)
        {
            Assert.Equal([Missing7, Missing7], fx.At(LogLevel.Warning));
            // A missing project leaves the reader's fields alone; they are neither cleared nor
            // filled from project 8.
            Assert.Equal("preset-banner", reader.bannerAdID);
            Assert.Equal("", reader.rewardedAdID);
            Assert.Equal("banner-a", fx.Store.GetString("AdID_8_Banner")); // other projects are stored too
        }
    }

    [Fact]
    public void A_negative_project_number_keeps_its_sign_in_every_key()
    {
        var (fx, reader) = Read(AdIdFile.Record("-3"), project: -3);
        using (fx)
        {
            // The keys are spelled out instead of built with the Keys helper, so a change to the
            // stored format shows up here.
            Assert.Equal("android-a", fx.Store.GetString("AppID_-3_Android"));
            Assert.Equal("ios-a", fx.Store.GetString("AppID_-3_iOS"));
            Assert.Equal("inter-a", fx.Store.GetString("AdID_-3_Interstitial"));
            Assert.Equal(1, fx.Store.GetInt("AdProvider_-3_admob"));
            // The facebook value is 0 in this record, so the test asks whether the key exists.
            Assert.True(fx.Store.HasKey("AdProvider_-3_facebook"));
            Assert.Equal("banner-a", reader.bannerAdID);
            Assert.Equal(1, reader.GetAdProviderStatus("admob"));
            Assert.True(reader.IsAdMobAdsEnabled());
        }
    }
}
