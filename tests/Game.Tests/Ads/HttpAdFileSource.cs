/*
 * Fetches small text replies for the advert tests and provides a local HTTP server to fetch them
 * from. Get starts Fetch on a pool thread, turns the expected failures into an unsuccessful reply
 * and posts the callback to the dispatcher, so the caller hears nothing until the main loop
 * handles the post. LoopbackServer starts listening in its constructor and answers one request at
 * a time in Serve until it is disposed. The request counter is shared between that loop and the
 * test's thread, hence the interlocked write and volatile read.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kerbside.Engine.Core;

namespace Kerbside.Game.Tests.Ads;

/// <summary>
/// A real GET on a background task (HttpClient, or a file read for file: addresses), with the
/// reply handed to the main loop and capped at 1 MiB, as the game's web client does it.
/// </summary>
sealed class HttpAdFileSource(MainLoopDispatcher dispatcher) : IAdFileSource
{
    static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public void Get(string address, AdFileReply done) => _ = Task.Run(async () =>
    {
        (bool Ok, string Text) reply;
        // A timeout in HttpClient arrives as TaskCanceledException, so it too becomes a failed
        // reply with the exception's message.
        try { reply = await Fetch(address); }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or UnauthorizedAccessException)
        {
            reply = (false, e.Message);
        }
        dispatcher.Post(() => done(reply.Ok, reply.Text));
    });

    static async Task<(bool, string)> Fetch(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return (false, "not an address: " + address);
        if (uri.IsFile)
        {
            var file = new FileInfo(uri.LocalPath);
            if (!file.Exists) return (false, "no such file: " + uri.LocalPath);
            // The length is checked before reading, so an oversized file is never loaded; one of
            // exactly MaxBytes still passes.
            if (file.Length > AdFileLimits.MaxBytes) return (false, "the reply is larger than 1 MiB");
            return (true, await File.ReadAllTextAsync(file.FullName));
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return (false, "unsupported address: " + uri.Scheme);
        // Returning at the headers leaves the body unread, so the loop below can give up early
        // instead of buffering a huge reply first.
        using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead);
        if (!response.IsSuccessStatusCode) return (false, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
        await using var body = await response.Content.ReadAsStreamAsync();
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        while ((read = await body.ReadAsync(chunk)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // Counting the bytes received works without a Content-Length header. The buffer can
            // pass the limit by at most one 16384-byte chunk.
            if (buffer.Length > AdFileLimits.MaxBytes) return (false, "the reply is larger than 1 MiB");
        }
        // GetBuffer hands back the whole backing array, spare capacity included, so the decode
        // must stop at Length.
        return (true, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }
}

/// <summary>An HTTP server on 127.0.0.1 that answers the n-th request (from 0) as the test says.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Func<int, (int Status, byte[] Body)> answer;
    int requests;

    public LoopbackServer(Func<int, (int Status, byte[] Body)> answer)
    {
        this.answer = answer;
        // Port 0 makes the system pick a free port. The probe has to be stopped before the
        // listener can bind that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Address = $"http://127.0.0.1:{port}/ads/ad-ids.txt";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Address { get; }
    public int Requests => Volatile.Read(ref requests);

    public static (int, byte[]) Text(string body, int status = 200) => (status, Encoding.UTF8.GetBytes(body));

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Closing the listener makes the pending wait throw, and that is how Dispose ends this
            // loop.
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Increment returns the new count, so the first request gives 1 - 1 = 0. It is counted
            // before it is answered.
            int n = Interlocked.Increment(ref requests) - 1;
            var (status, body) = answer(n);
            try
            {
                context.Response.StatusCode = status;
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose() => listener.Close();
}
