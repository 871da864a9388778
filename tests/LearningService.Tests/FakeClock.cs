namespace LearningService.Tests;

/// <summary>A clock that only moves when told to; its local zone is UTC so times of day are what the test writes.</summary>
public sealed class FakeClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public FakeClock() : this(new DateTimeOffset(2025, 3, 10, 10, 0, 0, TimeSpan.Zero)) { }

    public override DateTimeOffset GetUtcNow() => _now;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => _now += by;
    public void SetTimeOfDay(int hour, int minute, int second = 0) =>
        _now = new DateTimeOffset(_now.Year, _now.Month, _now.Day, hour, minute, second, TimeSpan.Zero);
}
