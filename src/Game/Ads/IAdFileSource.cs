namespace Kerbside.Game;

/// <summary>The answer to one ad-ID file request: the body text, or an error text when <paramref name="ok"/> is false.</summary>
public delegate void AdFileReply(bool ok, string textOrError);

/// <summary>
/// Fetches the ad-ID file with one GET request (http:, https: or file:). The reply is handed to
/// the main loop; a reply larger than <see cref="AdFileLimits.MaxBytes"/> is an error.
/// </summary>
public interface IAdFileSource
{
    void Get(string address, AdFileReply done);
}

public static class AdFileLimits
{
    /// <summary>The ad-ID file is a few kilobytes; anything past 1 MiB is not it.</summary>
    public const int MaxBytes = 1 << 20;
}
