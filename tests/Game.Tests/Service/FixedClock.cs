namespace Game.Tests.Service;

/// <summary>A service clock that stands still at the given time, in UTC, so the service's hours are the test's.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
