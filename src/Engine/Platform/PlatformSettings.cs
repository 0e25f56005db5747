namespace Kerbside.Engine.Platform;

/// <summary>What the host tells the platform layer (from the command line and the environment).</summary>
public sealed record PlatformSettings
{
    public const string DefaultPackageIdentifier = "com.kerbside.parking";

    public string PackageIdentifier { get; init; } = DefaultPackageIdentifier;

    /// <summary>The assets folder; null finds the "assets" folder next to the program.</summary>
    public string? AssetsRoot { get; init; }

    public TimeSpan WebTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Replies larger than this are refused with an error.</summary>
    public int WebMaxBytes { get; init; } = 1024 * 1024;
}
