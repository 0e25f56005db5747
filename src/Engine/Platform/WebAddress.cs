using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform;

/// <summary>The one test of what may be handed to a browser: an absolute http or https address with a host.</summary>
public static class WebAddress
{
    public static bool TryParse(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (parsed.Host.Length == 0) return false;
        uri = parsed;
        return true;
    }

    internal static void LogRefused(string address) =>
        Log.Warning($"Refused to open \"{address}\": only http and https addresses are opened");
}
