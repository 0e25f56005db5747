using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform;

/// <summary>Answers GETs from a table; like the real client, the answer arrives in a later frame's work drain.</summary>
public sealed class TestWebClient : IWebClient
{
    readonly Dictionary<string, WebResult> answers = new(StringComparer.Ordinal);

    /// <summary>Every address asked for, in order.</summary>
    public List<string> Requests { get; } = [];

    public void Answer(string address, string text, int statusCode = 200) => answers[address] = WebResult.Ok(address, text, statusCode);

    public void Fail(string address, string error, int statusCode = 0) => answers[address] = WebResult.Failed(address, error, statusCode);

    public void Get(string address, Action<WebResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Requests.Add(address);
        var result = answers.TryGetValue(address, out var answer)
            ? answer
            : WebResult.Failed(address, "HTTP 404 Not Found", 404);
        Runtime.Current.Dispatcher.Post(() => done(result));
    }
}
