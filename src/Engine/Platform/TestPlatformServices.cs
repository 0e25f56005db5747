namespace Kerbside.Engine.Platform;

/// <summary>The bundle of test doubles; each part is reachable with its own type, to set answers and read what happened.</summary>
public sealed class TestPlatformServices()
    : PlatformServices(new TestDeviceServices(), new ManualClock(), new TestWebClient(), new TestResourceFolders())
{
    public override TestDeviceServices Device => (TestDeviceServices)base.Device;
    public override ManualClock Clock => (ManualClock)base.Clock;
    public override TestWebClient Web => (TestWebClient)base.Web;
    public override TestResourceFolders Resources => (TestResourceFolders)base.Resources;
}
