using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;
using Kerbside.Engine.Render;

namespace Kerbside.Game;

/// <summary>
/// Sharing a result screenshot. Only a phone of the iOS kind has a share composer; everywhere else,
/// the desktop included, sharing quietly does nothing.
/// </summary>
public static class Sharing
{
    public const string ScreenshotFile = "screenshot.png";
    /// <summary>Receiver of the composer's answers (<see cref="ShareOption"/>).</summary>
    public const string ReceiverObject = "ShareOptions";

    public static void ShareScreenshotOnFacebook(string body)
    {
        if (!IsOkToCall()) return;
        var runtime = Runtime.Current;
        // The host saves the finished frame; a plain file name lands in the game's data folder.
        RenderView.Of(runtime).RequestScreenshot(ScreenshotFile);
        showFacebookComposer(ReceiverObject, body, StorePage.Address(runtime.Service<IDeviceServices>().PackageIdentifier), ScreenshotFile);
    }

    public static bool IsOkToCall() =>
        Runtime.CurrentOrNull?.GetService<IDeviceServices>()?.Platform == RuntimePlatform.IOS;

    // Entry points of the phone's share composer. No such composer exists on our platforms.

    static void showFacebookComposer(string receiverObject, string body, string link, string imagePath)
    {
    }

    static void saveImageToPhotoAlbum(string imagePath)
    {
    }

    static bool socialNetworksAvailable() => false;
}
