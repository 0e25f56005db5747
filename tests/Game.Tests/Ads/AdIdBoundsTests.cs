/*
 * Feeds the ad-ID reader oversized, outdated and garbled files and checks what it keeps, stores
 * and warns about. Read puts a scripted reply, and a store if one is given, into the fixture's
 * runtime, adds the reader and lets it settle. The tests then look at the parsed records, the
 * stored keys and the log. A store passed in outlives its fixture, which lets one test play two
 * launches over the same data.
 */
using System.Text;
using Kerbside.Engine.Core;
using Kerbside.Engine.Storage;
using Kerbside.Game.Tests.Menus;

namespace Kerbside.Game.Tests.Ads;

/// <summary>Ad-ID files no game's own would be: thousands of records, projects gone from the file, identifiers that are not ones.</summary>
public class AdIdBoundsTests
{
    /// <summary>
    /// The services are set before the component is added, so the reader finds them when it starts.
    /// Without a store argument the fixture's own is used.
    /// </summary>
    static GitHubFileReader Read(AdsFixture fx, string file, int project, IKeyValueStore? store = null)
    {
        if (store != null) fx.Runtime.SetService(store);
        fx.Runtime.SetService<IAdFileSource>(new ScriptedAdFileSource(fx.Runtime).Reply(file));
        var reader = new GitHubFileReader { githubFileURL = "file:///ads.txt", currentProjectNumber = project };
        fx.CreateAdsObject().AddComponent(reader);
        fx.Settle();
        return reader;
    }

    /// <summary>
    /// Line breaks go between records and not after the last one, because a final break would add a
    /// warning about an incomplete entry.
    /// </summary>
    static string Records(int first, int last)
    {
        var file = new StringBuilder();
        for (int n = first; n <= last; n++)
        {
            if (n > first) file.Append('\n');
            file.Append(AdIdFile.Record(n.ToString(System.Globalization.CultureInfo.InvariantCulture), "p" + n));
        }
        return file.ToString();
    }

    /// <summary>
    /// Counts by prefix alone, so a foreign key such as AdID_x_Banner is included and the caller
    /// has to subtract it.
    /// </summary>
    static int AdKeys(IKeyValueStore store)
    {
        var keys = new List<string>();
        store.CollectKeys("AppID_", keys);
        store.CollectKeys("AdID_", keys);
        store.CollectKeys("AdProvider_", keys);
        return keys.Count;
    }

    [Fact]
    public void A_file_of_7000_records_keeps_100_projects_and_always_this_games_own()
    {
        using var fx = new AdsFixture();
        string file = Records(1, 7000);
        // Makes sure that the record limit is what is tested here, not the size limit.
        Assert.True(file.Length < AdFileLimits.MaxBytes);
        var reader = Read(fx, file, project: 7000);

        // The first 100 projects are kept, and project 7000 comes on top as the game's own. That
        // leaves 7000 - 101 = 6899 for the warning.
        Assert.Equal(GitHubFileReader.MaxRecords + 1, reader.ParsedRecords.Count);
        Assert.Equal("banner-p7000", reader.bannerAdID);
        Assert.Equal(7 * (GitHubFileReader.MaxRecords + 1), AdKeys(fx.Store));
        Assert.Equal(["The ad ID file holds more than 100 projects; 6899 records past that are left out."], fx.At(LogLevel.Warning));
    }

    [Fact]
    public void Projects_gone_from_the_file_are_dropped_from_the_store_and_an_unchanged_file_writes_nothing()
    {
        var store = new RecordingStore();
        // Each project gets three of its seven keys, so dropping 57 projects removes 57 x 3 = 171
        // entries.
        for (int n = 1; n <= 60; n++)
        {
            store.SetString(Keys.AdId(n, "Banner"), "old");
            store.SetString(Keys.AppId(n, "iOS"), "old");
            store.SetInt(Keys.AdProvider(n, "admob"), 1);
        }
        // This key has the prefix but no project number, and the next has neither; both must
        // survive the clean-up.
        store.SetString("AdID_x_Banner", "not ours");
        store.SetInt("Level2", 1);
        using (var fx = new AdsFixture())
        {
            Read(fx, Records(7, 8), project: 12, store);
            // Projects 7 and 8 are in the file, 12 is this game's own; the other 57 are gone.
            Assert.Equal(7 + 7 + 3, AdKeys(store) - 1);
            Assert.Equal("banner-p7", store.GetString(Keys.AdId(7, "Banner")));
            // Project 12 is not in the file, but the game's own old values stay as a fallback.
            Assert.Equal("old", store.GetString(Keys.AdId(12, "Banner")));
            Assert.False(store.HasKey(Keys.AdId(3, "Banner")));
            Assert.Equal("not ours", store.GetString("AdID_x_Banner"));
            Assert.Equal(1, store.GetInt("Level2"));
            Assert.Contains("Dropped the 171 stored ad IDs of 57 projects no longer in the file.", fx.Messages);
        }

        // Forgets the first launch's writes, so that the second launch has to leave the list
        // empty.
        store.Writes.Clear();
        using (var fx = new AdsFixture())
        {
            Read(fx, Records(7, 8), project: 12, store);
            Assert.Empty(store.Writes);
        }
    }

    [Theory]
    [InlineData("", "the banner ID empty")]
    [InlineData("banner\u0007bell", "the banner ID with control characters")]
    [InlineData("banner\u001b[31mred", "the banner ID with control characters")]
    [InlineData("banner\u2028next", "the banner ID with control characters")]
    [InlineData("x201", "the banner ID longer than 200 characters")]
    [InlineData("x200", null)]
    public void A_garbled_identifier_is_warned_about_once(string banner, string? fault)
    {
        // Expands the shorthand, so "x201" becomes 201 letters, one over the limit, and "x200"
        // sits exactly on it.
        if (banner.StartsWith('x')) banner = new string('b', int.Parse(banner[1..], System.Globalization.CultureInfo.InvariantCulture));
        using var fx = new AdsFixture();
        var reader = Read(fx, AdIdFile.Record("7").Replace("banner-a", banner), project: 7);

        // A garbled identifier is only reported; the reader still takes it unchanged.
        Assert.Equal(banner, reader.bannerAdID);
        Assert.Equal(fault == null ? [] : ["Ad IDs for Project 7 look garbled: " + fault + "."], fx.At(LogLevel.Warning));
    }
}
