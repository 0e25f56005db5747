
namespace Kerbside.Engine.Platform;

/// <summary>A device for tests: every answer settable, opened addresses recorded, nothing launched.</summary>
public sealed class TestDeviceServices : IDeviceServices
{
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;
    public string PackageIdentifier { get; set; } = PlatformSettings.DefaultPackageIdentifier;
    public string DeviceUniqueIdentifier { get; set; } = "0123456789abcdef0123456789abcdef";
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Addresses that would have opened in the browser, in order.</summary>
    public List<string> OpenedUrls { get; } = [];

    /// <summary>Addresses refused because they were not http or https.</summary>
    public List<string> RefusedUrls { get; } = [];

    public bool OpenUrl(string address)
    {
        if (!WebAddress.TryParse(address, out var uri))
        {
            WebAddress.LogRefused(address);
            RefusedUrls.Add(address);
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        return true;
    }

    public void Quit() => QuitRequested = true;

    public bool QuitRequested { get; set; }
}
