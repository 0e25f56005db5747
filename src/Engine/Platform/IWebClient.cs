namespace Kerbside.Engine.Platform;

/// <summary>One GET of a text file. The answer comes later, on the main loop, in a frame's work drain.</summary>
public interface IWebClient
{
    /// <summary>
    /// Call on the main loop. <paramref name="done"/> runs exactly once, on the main loop, with
    /// the text or an error; never inside this call.
    /// </summary>
    void Get(string address, Action<WebResult> done);
}
