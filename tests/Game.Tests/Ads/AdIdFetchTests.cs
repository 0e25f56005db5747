/*
 * Follows the ad-ID file from request to result: the startup report, failed and empty replies,
 * retries, the size cap and the stored copy. A test first sets a file source, either a scripted
 * one or the HTTP one aimed at a loopback server or a local file, and then adds the reader.
 * Scripted replies are awaited with Settle, real ones with RunUntil, which waits for a visible
 * effect such as a warning. The log, the store and the server's request count then show what the
 * reader did.
 */
using Kerbside.Engine.Core;

namespace Kerbside.Game.Tests.Ads;

public class AdIdFetchTests
{
    /// <summary>
    /// Returns without waiting, so each test picks its own way to wait. The file source has to be
    /// set before this call.
    /// </summary>
    static GitHubFileReader StartReader(AdsFixture fx, string address, int project = 7)
    {
        var reader = new GitHubFileReader { githubFileURL = address, currentProjectNumber = project };
        fx.CreateAdsObject().AddComponent(reader);
        return reader;
    }

    [Fact]
    public void Start_reports_the_values_stored_last_launch_then_the_facebook_line_before_any_parse()
    {
        using var fx = new AdsFixture();
        fx.Store.SetString("AppID_7_Android", "old-android");
        fx.Store.SetString("AdID_7_Rewarded", "old-rewarded");
        fx.Store.SetInt("AdProvider_7_facebook", 1);
        // Hold keeps the reply back until Release, so the messages checked below can only come
        // from before the parse.
        var source = new ScriptedAdFileSource(fx.Runtime) { Hold = true }.Reply(AdIdFile.Record("7", facebookLine: "facebook=1"));
        fx.Runtime.SetService<IAdFileSource>(source);
        var reader = StartReader(fx, "https://files.example/ads.txt");
        fx.Settle();

        Assert.Equal(["https://files.example/ads.txt"], source.Addresses); // the request left before the report
        // Values missing from the store are reported as blank or 0. The last line says disabled
        // although the stored flag is 1, so it does not follow the stored value; it turns once the
        // file is parsed.
        Assert.Equal(
            ["Stored Values:", "Android App ID: old-android", "iOS App ID: ", "Banner Ad ID: ", "Interstitial Ad ID: ",
             "Rewarded Ad ID: old-rewarded", "Facebook Enabled: 1", "AdMob Enabled: 0", "Facebook Ads are disabled."],
            fx.Messages);
        source.Release();
        fx.Settle();
        Assert.True(reader.IsFacebookAdsEnabled());
        Assert.Equal("rewarded-a", reader.rewardedAdID);
    }

    [Theory]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_is_one_warning_and_nothing_is_stored(int status, string error)
    {
        using var fx = new AdsFixture();
        // The body is a valid record, so an empty store shows that the status alone made the
        // reader refuse it.
        using var server = new LoopbackServer(_ => LoopbackServer.Text(AdIdFile.Record("7"), status));
        fx.Runtime.SetService<IAdFileSource>(new HttpAdFileSource(fx.Runtime.Dispatcher));
        var reader = StartReader(fx, server.Address);
        fx.RunUntil(() => fx.At(LogLevel.Warning).Count > 0, "the fetch warning");
        // Leaves time for a second request, which the count below shows was not made: an error
        // status is not retried, unlike an empty reply.
        fx.RunGameSeconds(3);

        Assert.Equal(["Failed to fetch ad ID file. Error: " + error], fx.At(LogLevel.Warning));
        Assert.Equal(1, server.Requests);
        Assert.Empty(fx.Store.Values);
        Assert.Equal("", reader.bannerAdID);
    }

    [Fact]
    public void Empty_replies_are_asked_again_after_1_then_2_seconds_until_one_has_content()
    {
        using var fx = new AdsFixture();
        // Requests count from 0, so the first two replies are empty and the third has the record.
        using var server = new LoopbackServer(n => LoopbackServer.Text(n < 2 ? "" : AdIdFile.Record("7")));
        fx.Runtime.SetService<IAdFileSource>(new HttpAdFileSource(fx.Runtime.Dispatcher));
        var reader = StartReader(fx, server.Address);

        fx.RunUntil(() => fx.Messages.Contains("The ad ID file was empty; asking again in 1 s."), "the first empty reply");
        // Stops short of the 1 second wait, so a retry that came too early would show up in the
        // count.
        fx.RunGameSeconds(0.8f);
        Assert.Equal(1, server.Requests);
        fx.RunUntil(() => fx.Messages.Contains("The ad ID file was empty; asking again in 2 s."), "the second empty reply");
        // Also 0.2 seconds short, this time of the 2 second wait.
        fx.RunGameSeconds(1.8f);
        Assert.Equal(2, server.Requests);
        fx.RunUntil(() => reader.rewardedAdID.Length > 0, "the identifiers");

        Assert.Equal(3, server.Requests);
        Assert.Equal("banner-a", reader.bannerAdID);
        Assert.Equal("banner-a", fx.Store.GetString("AdID_7_Banner"));
        // Empty replies that are followed by a good one are logged as plain messages, not as
        // warnings.
        Assert.Empty(fx.At(LogLevel.Warning));
    }

    [Fact]
    public void A_file_that_stays_empty_is_asked_for_three_times_and_then_one_warning_says_so()
    {
        using var fx = new AdsFixture();
        using var server = new LoopbackServer(_ => LoopbackServer.Text(""));
        fx.Runtime.SetService<IAdFileSource>(new HttpAdFileSource(fx.Runtime.Dispatcher));
        var reader = StartReader(fx, server.Address);
        fx.RunUntil(() => fx.At(LogLevel.Warning).Count > 0, "the warning");
        // Runs far past both waits, so a fourth request would have been counted.
        fx.RunGameSeconds(60);

        Assert.Equal(["Failed to fetch ad ID file. Error: the file was empty 3 times; not asked for again this run"], fx.At(LogLevel.Warning));
        Assert.Equal(3, server.Requests);
        Assert.Empty(fx.Store.Values);
        Assert.Equal("", reader.bannerAdID);
    }

    [Fact]
    public void A_reply_over_1_MiB_is_a_fetch_error()
    {
        using var fx = new AdsFixture();
        // A good record comes first and the filler alone is as long as the cap, so the text is
        // over it. Nothing may be stored, not even the good record.
        var huge = AdIdFile.Record("7") + "\n" + new string('x', AdFileLimits.MaxBytes);
        using var server = new LoopbackServer(_ => LoopbackServer.Text(huge));
        fx.Runtime.SetService<IAdFileSource>(new HttpAdFileSource(fx.Runtime.Dispatcher));
        var reader = StartReader(fx, server.Address);
        fx.RunUntil(() => fx.At(LogLevel.Warning).Count > 0, "the fetch warning");

        Assert.Equal(["Failed to fetch ad ID file. Error: the reply is larger than 1 MiB"], fx.At(LogLevel.Warning));
        Assert.Empty(fx.Store.Values);
        Assert.Equal("", reader.bannerAdID);
    }

    [Fact]
    public void A_source_that_ignores_the_cap_is_still_refused()
    {
        using var fx = new AdsFixture();
        // The scripted source hands over the whole text, so the refusal has to come from the
        // reader's side. The padding is blanks, which shows that they count towards the size too.
        fx.Runtime.SetService<IAdFileSource>(new ScriptedAdFileSource(fx.Runtime).Reply(AdIdFile.Record("7") + new string(' ', AdFileLimits.MaxBytes)));
        StartReader(fx, "file:///ads.txt");
        fx.Settle();
        Assert.Equal(["Failed to fetch ad ID file. Error: the reply is larger than 1 MiB"], fx.At(LogLevel.Warning));
        Assert.Empty(fx.Store.Values);
    }

    [Fact]
    public void The_bundled_file_gives_this_games_identifiers()
    {
        using var fx = new AdsFixture();
        fx.Runtime.SetService<IAdFileSource>(new HttpAdFileSource(fx.Runtime.Dispatcher));
        var address = AdsSettings.BundledAdIdFileAddress(RepositoryRoot());
        Assert.StartsWith("file:///", address);
        var reader = StartReader(fx, address, AdsSettings.KerbsideProjectNumber);
        // The rewarded ID serves as the sign that the fetch and parse are done.
        fx.RunUntil(() => reader.rewardedAdID.Length > 0, "the identifiers");

        Assert.Empty(fx.At(LogLevel.Warning));
        // Ad units have a slash between the two numbers and app IDs a tilde, so these patterns
        // also catch the two kinds being swapped.
        Assert.Matches(@"^ca-app-pub-\d{16}/\d{10}$", reader.bannerAdID);
        Assert.Matches(@"^ca-app-pub-\d{16}~\d{10}$", reader.androidAppID);
        Assert.True(reader.IsAdMobAdsEnabled());
        Assert.Equal(3, reader.ParsedRecords.Count);
    }

    [Fact]
    public void A_file_equal_to_the_stored_copy_is_not_parsed()
    {
        using var fx = new AdsFixture();
        var file = AdIdFile.Record("7");
        // Only the copy of the file is stored, without the values per project. With the parse
        // skipped, project 7 is not found although the text contains it.
        fx.Store.SetString(Keys.AdIDData, file);
        fx.Runtime.SetService<IAdFileSource>(new ScriptedAdFileSource(fx.Runtime).Reply(file));
        var reader = StartReader(fx, "file:///ads.txt");
        fx.Settle();
        Assert.Empty(reader.ParsedRecords);
        Assert.Equal(["Ad IDs for Project 7 not found."], fx.At(LogLevel.Warning));
    }

    [Fact]
    public void Without_a_web_client_the_fetch_fails_with_the_fetch_warning()
    {
        // No file source is set in this test, and the reader reports that as a failed fetch
        // instead of throwing.
        using var fx = new AdsFixture();
        StartReader(fx, "file:///ads.txt");
        fx.Settle();
        Assert.Equal(["Failed to fetch ad ID file. Error: no web client is set up"], fx.At(LogLevel.Warning));
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder that holds the solution file. Past the
    /// drive's root the parent is null, which ends the loop and leads to the exception.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kerbside.sln"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
