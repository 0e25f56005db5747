using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform;

/// <summary>
/// GET on a background task with HttpClient; "file:" addresses read a local file the same way.
/// A reply larger than the cap, a non-success status or a timeout gives an error result.
/// Redirects are followed by hand, at most <see cref="MaxRedirects"/>, never from https to http.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    /// <summary>Redirects followed for one fetch; a file that moves more often than this is not found.</summary>
    public const int MaxRedirects = 5;

    readonly object gate = new();
    Web? web;
    readonly TimeSpan timeout;
    readonly int maxBytes;

    public HttpWebClient(TimeSpan timeout, int maxBytes)
    {
        this.timeout = timeout;
        this.maxBytes = maxBytes;
    }

    /// <summary>
    /// The networking client, made at the first web address: a game that reads only its own
    /// files never loads the networking code, which would stay in memory for the whole run.
    /// </summary>
    sealed class Web : IDisposable
    {
        // Our own token times the whole fetch, body included; the client's timeout would stop at the headers.
        // Redirects are ours to follow: the handler's own would make 50 requests of a loop and then say only "HTTP 302".
        public readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

        public void Dispose() => Client.Dispose();
    }

    HttpClient Client()
    {
        lock (gate) return (web ??= new Web()).Client;
    }

    public void Get(string address, Action<WebResult> done)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(done);
        var dispatcher = Runtime.Current.Dispatcher;
        _ = Task.Run(async () =>
        {
            WebResult result;
            try
            {
                result = await Fetch(address).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Whatever went wrong, the caller hears back exactly once.
                result = WebResult.Failed(address, e.Message);
            }
            dispatcher.Post(() => done(result));
        });
    }

    async Task<WebResult> Fetch(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return WebResult.Failed(address, "not an address: \"" + address + "\"");
        if (uri.IsFile) return await ReadFile(address, uri).ConfigureAwait(false);
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) return await ReadWeb(address, uri).ConfigureAwait(false);
        return WebResult.Failed(address, "only http, https and file addresses are fetched");
    }

    async Task<WebResult> ReadWeb(string address, Uri uri)
    {
        using var timer = new CancellationTokenSource(timeout);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var response = await Client().GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timer.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (IsRedirect(status) && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (redirects == MaxRedirects)
                        return WebResult.Failed(address, "HTTP " + Decimal(status) + ": more than " + Decimal(MaxRedirects) + " redirects, not followed further", status);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return WebResult.Failed(address, "HTTP " + Decimal(status) + ": redirected to a " + next.Scheme + " address, not followed", status);
                    if (uri.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                        return WebResult.Failed(address, "HTTP " + Decimal(status) + ": redirected from https to http, not followed", status);
                    uri = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return WebResult.Failed(address, StatusText(status, response.ReasonPhrase), status);
                if (response.Content.Headers.ContentLength > maxBytes) return TooLarge(address, status);
                var stream = await response.Content.ReadAsStreamAsync(timer.Token).ConfigureAwait(false);
                await using (stream.ConfigureAwait(false))
                {
                    var body = await ReadCapped(stream, timer.Token).ConfigureAwait(false);
                    if (body == null) return TooLarge(address, status);
                    return WebResult.Ok(address, Decode(body, CharsetOf(response.Content.Headers.ContentType)), status);
                }
            }
        }
        catch (OperationCanceledException) when (timer.IsCancellationRequested)
        {
            return WebResult.Failed(address, "no answer within " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
    }

    static bool IsRedirect(int status) => status is 300 or 301 or 302 or 303 or 307 or 308;

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    async Task<WebResult> ReadFile(string address, Uri uri)
    {
        if (!string.IsNullOrEmpty(uri.Host) && !uri.IsLoopback)
            return WebResult.Failed(address, "files on other machines are not read");
        var file = new FileInfo(uri.LocalPath);
        if (!file.Exists) return WebResult.Failed(address, "no such file: " + uri.LocalPath);
        if (file.Length > maxBytes) return TooLarge(address, 0);
        var stream = file.OpenRead();
        await using (stream.ConfigureAwait(false))
        {
            var body = await ReadCapped(stream, CancellationToken.None).ConfigureAwait(false);
            return body == null ? TooLarge(address, 0) : WebResult.Ok(address, Decode(body, null));
        }
    }

    /// <summary>The body, or null once it grows past the cap.</summary>
    async Task<byte[]?> ReadCapped(Stream stream, CancellationToken token)
    {
        using var body = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) return body.ToArray();
            if (body.Length + n > maxBytes) return null;
            body.Write(buffer, 0, n);
        }
    }

    WebResult TooLarge(string address, int status) =>
        WebResult.Failed(address, "reply larger than " + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes", status);

    static string StatusText(int status, string? reason) =>
        string.IsNullOrEmpty(reason)
            ? "HTTP " + status.ToString(CultureInfo.InvariantCulture)
            : "HTTP " + status.ToString(CultureInfo.InvariantCulture) + " " + reason;

    static string? CharsetOf(MediaTypeHeaderValue? type) => type?.CharSet?.Trim('"', ' ');

    static string Decode(byte[] body, string? charset)
    {
        Encoding encoding = new UTF8Encoding(false);
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset); }
            catch (ArgumentException) { }
        }
        using var reader = new StreamReader(new MemoryStream(body), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        lock (gate) web?.Dispose();
    }
}
