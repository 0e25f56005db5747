/*
 * Exercises the HTTP client against a loopback server, local files and bad addresses, and the
 * table-driven test client beside it. Tests register replies on the server and call Fetch, which
 * starts the request, waits for the answer to be queued on the host's dispatcher and runs one
 * frame to deliver it. Failures come back as results with an error text, not as exceptions. Both
 * clients pass through Fetch, so both are held to the same rule of delivery on the main loop.
 */
using System.Text;
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;

namespace Kerbside.Engine.Tests.Platform;

public sealed class WebClientTests : IDisposable
{
    /// <summary>
    /// The largest reply accepted, 65536 bytes; tests use exactly this size and one byte more to
    /// pin the limit.
    /// </summary>
    const int Cap = 64 * 1024;

    readonly LoopbackServer server = new();
    readonly TempFolder folder = new();
    // Patient enough for a busy machine: a cold first request can take longer than half a second there.
    readonly HttpWebClient client = new(TimeSpan.FromSeconds(5), Cap);
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        folder.Dispose();
    }

    /// <summary>Asks, waits until the answer is queued for the main loop, and checks it runs only in a frame.</summary>
    WebResult Fetch(IWebClient web, string address)
    {
        WebResult? got = null;
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        web.Get(address, result =>
        {
            got = result;
            ranOn = Environment.CurrentManagedThreadId;
        });
        // Polls without running a frame. The ten-second limit exceeds the client's five-second
        // timeout, so a timeout error still arrives within it.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (host.Runtime.Dispatcher.Pending == 0 && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(2);

        // The answer is already queued here, so a null proves that the callback did not run on a
        // network thread.
        Assert.Null(got);
        host.Frame();
        Assert.NotNull(got);
        Assert.Equal(mainThread, ranOn);
        return got;
    }

    [Fact]
    public void A_text_file_arrives_whole_on_the_main_loop()
    {
        // The accented letter takes two bytes in UTF-8, so a wrong decoding would change the text.
        const string text = "#project 1\nAppID=é\n";
        server.Answer("/ads.txt", new(200, "OK", Encoding.UTF8.GetBytes(text)));

        var result = Fetch(client, server.Address("/ads.txt"));

        Assert.True(result.Success, result.Error);
        Assert.Equal(text, result.Text);
        Assert.Equal(200, result.StatusCode);
        Assert.Equal("", result.Error);
    }

    [Fact]
    public void A_status_other_than_success_is_an_error_with_its_status_text()
    {
        // Nothing is registered for this path, so the server sends its own 404. That reply has a
        // body, yet Text must be empty.
        var result = Fetch(client, server.Address("/missing.txt"));

        Assert.False(result.Success);
        Assert.Equal(404, result.StatusCode);
        Assert.Equal("HTTP 404 Not Found", result.Error);
        Assert.Equal("", result.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reply_over_the_cap_is_an_error_whether_or_not_its_length_is_announced(bool chunked)
    {
        // With a length header the client can see the excess in advance; a chunked reply announces
        // no total, so the limit must hold while the body is being read.
        server.Answer("/huge.txt", new(200, "OK", new byte[Cap + 1], chunked));
        server.Answer("/just-fits.txt", new(200, "OK", new byte[Cap], chunked));

        var huge = Fetch(client, server.Address("/huge.txt"));
        var fits = Fetch(client, server.Address("/just-fits.txt"));

        Assert.False(huge.Success);
        Assert.Equal($"reply larger than {Cap} bytes", huge.Error);
        Assert.True(fits.Success, fits.Error);
        // Each zero byte decodes to one character, so the text length equals the byte count.
        Assert.Equal(Cap, fits.Text.Length);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_gives_an_error()
    {
        // The server waits 5000 ms against a client limit of 500 ms, a gap wide enough for a slow
        // machine.
        server.Answer("/slow.txt", new(200, "OK", "late"u8.ToArray(), DelayMilliseconds: 5000));
        using var impatient = new HttpWebClient(TimeSpan.FromMilliseconds(500), Cap);

        var result = Fetch(impatient, server.Address("/slow.txt"));

        Assert.False(result.Success);
        Assert.Equal("no answer within 0.5 s", result.Error);
    }

    [Fact]
    public void File_addresses_read_the_local_file()
    {
        // The space in the name becomes %20 in the file URI, so the client has to unescape it to
        // find the file.
        string path = folder.File("ad ids.txt");
        // The leading U+FEFF is a byte order mark, which must be missing from the text that
        // arrives.
        File.WriteAllText(path, "\uFEFFbundled\nids\n");
        File.WriteAllBytes(folder.File("big.txt"), new byte[Cap + 1]);

        var bundled = Fetch(client, new Uri(path).AbsoluteUri);
        var missing = Fetch(client, new Uri(folder.File("nothing.txt")).AbsoluteUri);
        // One byte over the limit: files are held to the same cap as web replies.
        var big = Fetch(client, new Uri(folder.File("big.txt")).AbsoluteUri);

        Assert.True(bundled.Success, bundled.Error);
        Assert.Equal("bundled\nids\n", bundled.Text);
        Assert.False(missing.Success);
        Assert.StartsWith("no such file", missing.Error);
        Assert.False(big.Success);
    }

    /// <summary>
    /// A scheme the client does not serve, text that is no address, and a port where the connection
    /// is expected to fail; each must still produce a callback, or Fetch would find nothing to
    /// deliver.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/ids.txt")]
    [InlineData("no address at all")]
    [InlineData("http://127.0.0.1:1/nobody-listens.txt")]
    public void Other_addresses_are_answered_with_an_error(string address)
    {
        var result = Fetch(client, address);
        Assert.False(result.Success);
        Assert.NotEqual("", result.Error);
    }

    [Fact]
    public void The_test_client_answers_from_its_table_in_a_frame()
    {
        var web = new TestWebClient();
        web.Answer("https://ids.example/ads.txt", "ids");
        web.Fail("https://ids.example/down.txt", "HTTP 503 Service Unavailable", 503);

        Assert.Equal("ids", Fetch(web, "https://ids.example/ads.txt").Text);
        Assert.Equal(503, Fetch(web, "https://ids.example/down.txt").StatusCode);
        // An address missing from the table is answered with 404, like an unknown path on a real
        // server.
        Assert.Equal(404, Fetch(web, "https://ids.example/other.txt").StatusCode);
        // Failed and unknown requests are recorded along with the successful one.
        Assert.Equal(3, web.Requests.Count);
    }

    /// <summary>
    /// Five hops mean /hop0 to /hop4 and then the file, six requests in all. With six hops the
    /// sixth request returns another redirect, which is one too many, so the count is again six but
    /// the file is not fetched. The hop count is unused for the loop and ftp cases.
    /// </summary>
    [Theory]
    // hops before the file, how the redirects are written, error (empty when the file arrives), requests made
    [InlineData(5, "absolute", "", 6)]
    [InlineData(5, "relative", "", 6)]
    [InlineData(6, "absolute", "HTTP 302: more than 5 redirects, not followed further", 6)]
    [InlineData(-1, "loop", "HTTP 302: more than 5 redirects, not followed further", 6)]
    [InlineData(1, "to ftp", "HTTP 302: redirected to a ftp address, not followed", 1)]
    public void Redirects_are_followed_a_few_times_and_a_loop_says_so(int hops, string how, string error, int requests)
    {
        const string text = "the file";
        server.Answer("/file.txt", new(200, "OK", Encoding.UTF8.GetBytes(text)));
        if (how == "loop") server.Answer("/hop0", new(302, "Found", [], Location: server.Address("/hop0")));
        else if (how == "to ftp") server.Answer("/hop0", new(302, "Found", [], Location: "ftp://127.0.0.1/file.txt"));
        else
            for (int i = 0; i < hops; i++)
            {
                // The last hop points to the file: with five hops, i = 3 leads to /hop4 and i = 4
                // to /file.txt.
                string next = i + 1 < hops ? "/hop" + (i + 1) : "/file.txt";
                // The relative form sends a bare path, which the client has to resolve against the
                // address it just asked.
                server.Answer("/hop" + i, new(302, "Found", [], Location: how == "relative" ? next : server.Address(next)));
            }

        var result = Fetch(client, server.Address("/hop0"));

        Assert.Equal(error, result.Error);
        Assert.Equal(error.Length == 0, result.Success);
        if (result.Success) Assert.Equal(text, result.Text);
        // The count shows that the client stopped at the limit, and that the ftp target caused no
        // further request to this server.
        Assert.Equal(requests, server.Requests);
    }
}
