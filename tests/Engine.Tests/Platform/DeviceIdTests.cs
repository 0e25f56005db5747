/*
 * Checks that the device id is created once, stored in a file and replaced when the stored text is
 * unusable. Each test gets its own temporary folder and log capture, both released in Dispose.
 */
using Kerbside.Engine.Core;
using Kerbside.Engine.Platform;

namespace Kerbside.Engine.Tests.Platform;

public sealed class DeviceIdTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();

    string IdPath => folder.File(DeviceIdFile.FileName);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void The_id_is_made_once_and_kept_across_runs()
    {
        string first = new DesktopDeviceServices(folder.Path, "com.kerbside.parking").DeviceUniqueIdentifier;
        // A new instance on the same folder plays the second run, so the equal id has to come from
        // the file.
        string second = new DesktopDeviceServices(folder.Path, "com.kerbside.parking").DeviceUniqueIdentifier;

        Assert.True(DeviceIdFile.IsValid(first));
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(IdPath).Trim());
        Assert.Empty(log.Lines(LogLevel.Warning, IdPath));
    }

    /// <summary>
    /// The last two cases are near misses: 32 hex digits in upper case, and 33 in lower case.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("not-an-id")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF")]
    [InlineData("0123456789abcdef0123456789abcdef0")]
    public void A_spoilt_file_gives_a_new_id_with_a_log_line(string content)
    {
        File.WriteAllText(IdPath, content);

        string id = DeviceIdFile.LoadOrCreate(IdPath);

        Assert.True(DeviceIdFile.IsValid(id));
        // Getting the same id again shows that the replacement was written back, and the single
        // warning below shows that this second load was quiet.
        Assert.Equal(id, DeviceIdFile.LoadOrCreate(IdPath));
        Assert.Single(log.Lines(LogLevel.Warning, IdPath));
    }
}
