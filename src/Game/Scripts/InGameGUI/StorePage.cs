using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;

namespace Kerbside.Game;

/// <summary>The game's product page in the store, opened by the rate and like buttons.</summary>
public static class StorePage
{
    public const string AppDetails = "https://play.google.com/store/apps/details";

    /// <summary>The page of the application with this package identifier.</summary>
    public static string Address(string packageIdentifier) => AppDetails + "?id=" + Uri.EscapeDataString(packageIdentifier);

    public static void Open(Runtime runtime)
    {
        var device = runtime.GetService<IDeviceServices>();
        if (device == null)
        {
            Log.Warning("No device services: the store page cannot be opened");
            return;
        }
        device.OpenUrl(Address(device.PackageIdentifier));
    }
}
