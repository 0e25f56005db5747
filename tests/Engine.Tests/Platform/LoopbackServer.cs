/*
 * Serves canned HTTP replies over a real loopback socket so that web client tests need no outside
 * network. A test registers replies with Answer and builds URLs with Address; the accept loop,
 * started by the constructor, hands each connection to its own Serve task. Serve reads the request
 * head, looks up the path, waits if told to, writes the reply and closes. Replies and the request
 * count are shared between the test thread and those tasks, hence the lock and the interlocked
 * access. Dispose cancels the token that the waits and socket calls watch.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kerbside.Engine.Tests.Platform;

/// <summary>A tiny HTTP/1.1 server on 127.0.0.1 that answers each path as told, one reply per connection.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Chunked leaves out Content-Length and frames the body in chunks; the delay passes before the
    /// first byte of the head is sent.
    /// </summary>
    public sealed record Reply(int Status, string Reason, byte[] Body, bool Chunked = false, int DelayMilliseconds = 0, string? Location = null);

    int requests;

    /// <summary>Requests answered so far.</summary>
    public int Requests => Volatile.Read(ref requests);

    /// <summary>
    /// Port 0 lets the system pick a free port, which Address reads back from the listener once it
    /// has started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly Dictionary<string, Reply> replies = new(StringComparer.Ordinal);

    public LoopbackServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public string Address(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Answer(string path, Reply reply)
    {
        lock (replies) replies[path] = reply;
    }

    async Task AcceptLoop()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // Not awaited, so a delayed reply does not hold up the next connection.
                _ = Serve(client);
            }
        }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            string path = await ReadRequestPath(stream);
            // Counted before the reply is written, so a client that has its answer finds its
            // request already included; unknown paths count too.
            Interlocked.Increment(ref requests);
            Reply? reply;
            lock (replies) replies.TryGetValue(path, out reply);
            reply ??= new Reply(404, "Not Found", "no such page"u8.ToArray());
            if (reply.DelayMilliseconds > 0) await Task.Delay(reply.DelayMilliseconds, stop.Token);

            var head = new StringBuilder()
                .Append("HTTP/1.1 ").Append(reply.Status).Append(' ').Append(reply.Reason).Append("\r\n")
                .Append("Content-Type: text/plain; charset=utf-8\r\nConnection: close\r\n")
                .Append(reply.Location != null ? "Location: " + reply.Location + "\r\n" : "")
                .Append(reply.Chunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {reply.Body.Length}\r\n")
                .Append("\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
            if (!reply.Chunked)
            {
                await stream.WriteAsync(reply.Body, stop.Token);
                return;
            }
            // A body of 65537 bytes goes out as eight chunks headed "2000" (8192 in hex) and one
            // headed "1".
            for (int at = 0; at < reply.Body.Length; at += 8192)
            {
                int n = Math.Min(8192, reply.Body.Length - at);
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"{n:x}\r\n"), stop.Token);
                await stream.WriteAsync(reply.Body.AsMemory(at, n), stop.Token);
                await stream.WriteAsync("\r\n"u8.ToArray(), stop.Token);
            }
            // The zero-length chunk marks the end of the body.
            await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), stop.Token);
        }
        catch (IOException) { }               // the client hung up (too large, timed out)
        catch (OperationCanceledException) { }
        catch (ObjectDisposedException) { }
    }

    async Task<string> ReadRequestPath(NetworkStream stream)
    {
        var request = new List<byte>();
        var buffer = new byte[1024];
        while (!EndsHead(request))
        {
            int n = await stream.ReadAsync(buffer, stop.Token);
            // Zero bytes means the client closed its side; whatever has arrived is then parsed as
            // it is.
            if (n == 0) break;
            request.AddRange(buffer.AsSpan(0, n));
        }
        // "GET /ads.txt HTTP/1.1" splits into three parts and yields "/ads.txt"; a line without a
        // space yields "/".
        string firstLine = Encoding.ASCII.GetString(request.ToArray()).Split("\r\n")[0];
        var parts = firstLine.Split(' ');
        return parts.Length > 1 ? parts[1] : "/";
    }

    static bool EndsHead(List<byte> request)
    {
        // Looks for the blank line at the very end of the bytes, which fits requests that carry no
        // body.
        int n = request.Count;
        return n >= 4 && request[n - 4] == '\r' && request[n - 3] == '\n' && request[n - 2] == '\r' && request[n - 1] == '\n';
    }

    public void Dispose()
    {
        // Cancelling comes first so that pending waits end; a Serve task that asks for the token
        // after disposal gets an ObjectDisposedException, which it catches.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }
}
