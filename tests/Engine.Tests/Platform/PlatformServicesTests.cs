/*
 * Checks the bundles of platform services that games run on. The test bundle is registered with a
 * headless runtime and looked up again by interface, the desktop bundle is built on a temporary
 * folder, and the in-memory resource folders are queried directly.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Engine.Platform;

namespace Kerbside.Engine.Tests.Platform;

public sealed class PlatformServicesTests
{
    [Fact]
    public void Registered_services_are_found_by_game_code_through_the_runtime()
    {
        var host = new HeadlessHost();
        var platform = PlatformServices.CreateTest();
        platform.Device.InternetReachability = NetworkReachability.NotReachable;
        platform.Clock.Now = new DateTime(2024, 3, 1, 23, 59, 0);

        platform.Register(host.Runtime);

        var runtime = host.Runtime;
        // Identity matters here: a test changes the bundle's own objects and game code must see
        // those changes through the interfaces.
        Assert.Same(platform, runtime.Service<PlatformServices>());
        Assert.Same(platform.Device, runtime.Service<IDeviceServices>());
        Assert.Same(platform.Web, runtime.Service<IWebClient>());
        Assert.Same(platform.Resources, runtime.Service<IResourceFolders>());
        Assert.Equal(NetworkReachability.NotReachable, runtime.Service<IDeviceServices>().InternetReachability);
        // The clock was set to 23:59, so Today has to drop the time and stay on the same date.
        Assert.Equal(new DateTime(2024, 3, 1), runtime.Service<IClock>().Today);

        runtime.Service<IDeviceServices>().Quit();
        Assert.True(platform.Device.QuitRequested);
    }

    [Fact]
    public void The_desktop_bundle_is_a_desktop_with_the_default_package_and_the_given_assets()
    {
        using var data = new TempFolder();
        // Declared after the folder, so it is disposed first, while the folder still exists.
        using var platform = PlatformServices.CreateDesktop(data.Path, new PlatformSettings { AssetsRoot = data.Path });

        Assert.Equal(RuntimePlatform.Desktop, platform.Device.Platform);
        Assert.Equal("com.kerbside.parking", platform.Device.PackageIdentifier);
        Assert.Equal(Path.GetFullPath(data.Path), ((ResourceFolders)platform.Resources).AssetsRoot);
        Assert.True(DeviceIdFile.IsValid(platform.Device.DeviceUniqueIdentifier));
        Assert.False(platform.Device.QuitRequested);
        platform.Device.Quit();
        Assert.True(platform.Device.QuitRequested);
    }

    [Fact]
    public void Test_resource_folders_keep_file_name_order()
    {
        var resources = new TestResourceFolders();
        // Added in reverse order, once with and once without the trailing slash: both must land in
        // one folder and come back sorted by name.
        resources.Add("gui/", "wheel2");
        resources.Add("gui", "wheel1", 256, 256);

        var textures = resources.LoadTextures("gui/");

        Assert.Equal(["gui/wheel1", "gui/wheel2"], textures.Select(t => t.Key));
        // A folder to which nothing was added gives an empty list rather than an exception.
        Assert.Empty(resources.LoadTextures("peddles/Up/"));
    }
}
