namespace Kerbside.Game.Tests.Store;

/// <summary>
/// Puts the process in a time zone where the local date is not the universal one right now (a
/// player far east or far west of Greenwich), and back again when disposed.
/// </summary>
sealed class FarTimeZone : IDisposable
{
    readonly string? before = Environment.GetEnvironmentVariable("TZ");

    public FarTimeZone()
    {
        // Fourteen hours ahead turns the date from 10:00 universal time, twelve behind until 12:00.
        AheadOfUniversal = DateTime.UtcNow.Hour >= 10;
        Environment.SetEnvironmentVariable("TZ", AheadOfUniversal ? "Pacific/Kiritimati" : "Etc/GMT+12");
        TimeZoneInfo.ClearCachedData();
    }

    public bool AheadOfUniversal { get; }

    /// <summary>A local time on <paramref name="day"/> whose universal date is the day before (ahead) or after (behind).</summary>
    public DateTime AcrossTheDateLine(DateTime day) =>
        DateTime.SpecifyKind(day.Date + (AheadOfUniversal ? new TimeSpan(0, 30, 0) : new TimeSpan(23, 30, 0)), DateTimeKind.Local);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", before);
        TimeZoneInfo.ClearCachedData();
    }
}
