using Kerbside.Engine.Platform;

namespace Kerbside.Game;

/// <summary>The ad-ID file through the game's web client, which posts its answer to the main loop and caps replies at 1 MiB.</summary>
public sealed class WebClientAdFileSource(IWebClient web) : IAdFileSource
{
    public void Get(string address, AdFileReply done) =>
        web.Get(address, result => done(result.Success, result.Success ? result.Text : result.Error));
}
