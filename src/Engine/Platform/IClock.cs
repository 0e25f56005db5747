namespace Kerbside.Engine.Platform;

/// <summary>The device's local date and time.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime Today { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public DateTime Today => DateTime.Today;
}

/// <summary>A clock that stands still until a test moves it (also backwards, as a player may).</summary>
public sealed class ManualClock(DateTime now) : IClock
{
    public ManualClock() : this(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local)) { }

    public DateTime Now { get; set; } = now;
    public DateTime Today => Now.Date;

    public void Advance(TimeSpan by) => Now += by;
}
