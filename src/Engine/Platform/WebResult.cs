namespace Kerbside.Engine.Platform;

/// <summary>
/// The end of one GET. <see cref="StatusCode"/> is the HTTP status, 0 where there was none
/// (a local file, no connection, a timeout). <see cref="Error"/> is empty on success.
/// </summary>
public sealed record WebResult(string Address, bool Success, string Text, string Error, int StatusCode)
{
    public static WebResult Ok(string address, string text, int statusCode = 0) => new(address, true, text, "", statusCode);

    public static WebResult Failed(string address, string error, int statusCode = 0) => new(address, false, "", error, statusCode);
}
