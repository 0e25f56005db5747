using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;

namespace Kerbside.Game;

/// <summary>The game's own page in the app store, opened by the like and rate buttons.</summary>
public static class StorePage
{
    public const string DetailsAddress = "https://play.google.com/store/apps/details";

    /// <summary>The page of the application with this package identifier.</summary>
    public static string Address(string packageIdentifier) =>
        DetailsAddress + "?id=" + Uri.EscapeDataString(packageIdentifier ?? "");

    /// <summary>Opens the page of the running application in the player's browser.</summary>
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
