// Connects the ad-ID reader to the game's web client. Compiled once the web client is part of
// the build (define KERBSIDE_WEB_CLIENT, or drop the #if lines).
#if KERBSIDE_WEB_CLIENT
using Kerbside.Engine.Platform;

namespace Kerbside.Game;

/// <summary>The ad-ID file through the game's web client, which posts its answer to the main loop and caps replies at 1 MiB.</summary>
public sealed class WebClientAdFileSource(IWebClient web) : IAdFileSource
{
    public void Get(string address, AdFileReply done) =>
        web.Get(address, result => done(result.Ok, result.Ok ? result.Text : result.Error));
}
#endif
