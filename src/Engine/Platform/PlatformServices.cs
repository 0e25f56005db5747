using Kerbside.Engine.Core;

namespace Kerbside.Engine.Platform;

/// <summary>
/// The device and application services, as one bundle the host makes and registers. Game code
/// finds each part as a runtime service: <c>Runtime.Current.Service&lt;IDeviceServices&gt;()</c>,
/// <c>IClock</c>, <c>IWebClient</c>, <c>IResourceFolders</c>, or the bundle itself.
/// </summary>
public class PlatformServices(IDeviceServices device, IClock clock, IWebClient web, IResourceFolders resources) : IDisposable
{
    public virtual IDeviceServices Device { get; } = device;
    public virtual IClock Clock { get; } = clock;
    public virtual IWebClient Web { get; } = web;
    public virtual IResourceFolders Resources { get; } = resources;

    public void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.SetService<PlatformServices>(this);
        runtime.SetService<IDeviceServices>(Device);
        runtime.SetService<IClock>(Clock);
        runtime.SetService<IWebClient>(Web);
        runtime.SetService<IResourceFolders>(Resources);
    }

    /// <summary>The real services of a desktop; <paramref name="dataFolder"/> keeps the device id.</summary>
    public static PlatformServices CreateDesktop(string dataFolder, PlatformSettings? settings = null)
    {
        settings ??= new PlatformSettings();
        string? assets = ResourceFolders.FindAssetsRoot(settings.AssetsRoot);
        if (assets == null)
        {
            assets = Path.Combine(AppContext.BaseDirectory, ResourceFolders.AssetsFolderName);
            Log.Warning($"No assets folder found near {AppContext.BaseDirectory}; textures will be missing");
        }
        return new PlatformServices(
            new DesktopDeviceServices(dataFolder, settings.PackageIdentifier),
            new SystemClock(),
            new HttpWebClient(settings.WebTimeout, settings.WebMaxBytes),
            new ResourceFolders(assets));
    }

    /// <summary>Test doubles for every service, each settable through the typed properties.</summary>
    public static TestPlatformServices CreateTest() => new();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing && Web is IDisposable web) web.Dispose();
    }
}
