namespace Kerbside.Engine.Platform;

/// <summary>What the game runs on. Every desktop counts as <see cref="Desktop"/>: neither Android nor iOS.</summary>
public enum RuntimePlatform
{
    Desktop,
    Android,
    IOS,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>The device and the application around the game.</summary>
public interface IDeviceServices
{
    RuntimePlatform Platform { get; }

    /// <summary>The application's package identifier, e.g. "com.kerbside.parking".</summary>
    string PackageIdentifier { get; }

    /// <summary>Made once on this machine and kept; the same on every run.</summary>
    string DeviceUniqueIdentifier { get; }

    NetworkReachability InternetReachability { get; }

    /// <summary>Opens an http or https address in the user's browser; anything else is refused with a log line.</summary>
    bool OpenUrl(string address);

    /// <summary>Asks the host to end the game; the host reads <see cref="QuitRequested"/>.</summary>
    void Quit();

    bool QuitRequested { get; }
}
