/*
 * Answers the engine's questions about the device on a desktop: its identifier, network, web links
 * and quitting. The identifier and network state are read under one lock, while the quit request
 * is a volatile flag that can be read without it.
 */
using System.Net.NetworkInformation;
using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform;

public sealed class DesktopDeviceServices(string dataFolder, string packageIdentifier) : IDeviceServices
{
    const long ReachabilityRefreshMilliseconds = 5000;

    readonly object gate = new();
    string? deviceId;
    NetworkReachability reachability;
    long reachabilityCheckedAt = long.MinValue;
    volatile bool quitRequested;

    public RuntimePlatform Platform => RuntimePlatform.Desktop;

    public string PackageIdentifier { get; } = packageIdentifier;

    public string DeviceUniqueIdentifier
    {
        get
        {
            // The file is read or created at the first request and the result kept. The lock stops
            // two threads from both finding no identifier and going to the file.
            lock (gate) return deviceId ??= DeviceIdFile.LoadOrCreate(Path.Combine(dataFolder, DeviceIdFile.FileName));
        }
    }

    /// <summary>A desktop on a working network counts as on the local area network; checked at most every few seconds.</summary>
    public NetworkReachability InternetReachability
    {
        get
        {
            lock (gate)
            {
                long now = Environment.TickCount64;
                if (now - reachabilityCheckedAt >= ReachabilityRefreshMilliseconds)
                {
                    reachability = NetworkInterface.GetIsNetworkAvailable()
                        ? NetworkReachability.ReachableViaLocalAreaNetwork
                        : NetworkReachability.NotReachable;
                    reachabilityCheckedAt = now;
                }
                return reachability;
            }
        }
    }

    public bool OpenUrl(string address) => UrlOpener.Open(address);

    /// <summary>
    /// Ends nothing itself: it raises a flag that the host has to watch through QuitRequested.
    /// Nothing here lowers it again.
    /// </summary>
    public void Quit()
    {
        if (!quitRequested) Log.Info("Quit requested");
        quitRequested = true;
    }

    public bool QuitRequested => quitRequested;
}
